namespace WheelWorks.Engine;

public enum ButtonTransition { None, ColorTint }

/// <summary>
/// A tappable control. A click runs <see cref="AnyClicked"/>, then the <see cref="onClick"/> listeners. A button
/// that is not interactable (itself or through a canvas group above it) still catches the pointer, so a tap on
/// it never reaches what lies below, but it does nothing. The colour transition tints <see cref="targetGraphic"/>
/// with the normal, pressed or disabled colour.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Raised for every click of any button of the current host, before its own listeners (the click sound listens
    /// here).
    /// </summary>
    public static event Action<Button>? AnyClicked
    {
        add => CurrentHost.ButtonClicked += value;
        remove => CurrentHost.ButtonClicked -= value;
    }

    private static EngineHost CurrentHost => EngineHost.Current ?? throw new InvalidOperationException("no engine host");

    public bool interactable = true;
    /// <summary>Whether keyboard and controller focus stops on the button.</summary>
    public bool focusable = true;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    /// <summary>The graphic the transition tints; the first graphic of the node when not set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public UIEvent onClick { get; } = new();

    /// <summary>Whether the pointer is down on the button right now.</summary>
    public bool isPressed { get; private set; }

    /// <summary>The target graphic when it is an image (what the grey material is put on).</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public bool IsInteractable() => interactable && GroupsAllow();

    // What the canvas groups above allowed, and when that was looked up.
    private bool _groupsAllow;
    private int _groupsEpoch;
    private EngineHost? _groupsHost;

    private bool GroupsAllow()
    {
        var host = node.scene?.host;
        if (host == null) return CanvasGroup.GroupsAllowInteraction(node);
        if (host != _groupsHost || host.InteractionEpoch != _groupsEpoch)
        {
            _groupsAllow = CanvasGroup.GroupsAllowInteraction(node);
            _groupsHost = host;
            _groupsEpoch = host.InteractionEpoch;
        }
        return _groupsAllow;
    }

    protected override void Awake() => targetGraphic ??= node.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        isPressed = false;
        if (targetGraphic != null && transition == ButtonTransition.ColorTint) targetGraphic.stateTint = Color.White;
    }

    protected override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (targetGraphic == null || transition != ButtonTransition.ColorTint) return;
        targetGraphic.stateTint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData e)
    {
        isPressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Clicks the button from code, as a tap would: nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        try { (node.scene?.host ?? EngineHost.Current)?.RaiseButtonClicked(this); }
        catch (Exception ex) { UIEventReport.Unhandled(ex); }
        onClick.Invoke();
    }
}

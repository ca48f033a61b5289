using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The base of every pop-up panel. Each time the panel becomes shown its content rectangle <see cref="rect"/>
/// springs from its current scale to 1; a panel closed by its <see cref="PanelClose"/> stands at scale 0, so
/// every reopening springs open from nothing. Open panels register with the <see cref="PanelStack"/> above
/// them, which sends Escape to the top one.
/// </summary>
public abstract class NormalPanel : ZebBehavior
{
    public const float OpenSeconds = 0.5f;

    public Node? rect;
    public PanelClose? closer;
    /// <summary>What Enter does while nothing else has the focus (the choice that loses nothing), or none.</summary>
    public Button? defaultButton;

    private PanelStack? _stack;

    /// <summary>
    /// A question or an offer the player answers before going on: it stays centred behind its dim backdrop in a
    /// landscape view, where other panels dock beside the floor.
    /// </summary>
    public virtual bool modal => false;

    /// <summary>True while the closing animation runs; the panel's actions do nothing then.</summary>
    public bool Closing => closer?.Closing == true;

    /// <summary>Activates the panel; showing a shown panel changes nothing.</summary>
    public void Show() => node.SetActive(true);

    protected override void OnEnable()
    {
        base.OnEnable();
        // Every panel is a focus layer of its own; Escape stays with the panel stack.
        var layer = GetComponent<FocusLayer>() ?? node.AddComponent<FocusLayer>();
        layer.defaultButton ??= defaultButton;
        rect?.TweenScale(1f, OpenSeconds).SetEase(Ease.OutElastic).SetUpdate(true);
        WheelWorks.Game.UI.PanelDock.Attach(this);
        _stack = GetComponentInParent<PanelStack>();
        _stack?.Opened(this);
        // Outside the panel stack (a page over the consent dialog) the panel's layer takes Escape itself.
        if (_stack == null) layer.cancel ??= Back;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _stack?.Closed(this);
    }

    /// <summary>What Escape and the × do: close through the closer.</summary>
    public virtual void Back()
    {
        if (!Closing) closer?.Close();
    }
}

/// <summary>
/// The closing control of a panel, on a node whose parent is the panel's content and whose grandparent is the
/// panel: shrinks the content to 0 in 0.2 s, then hides (or, for pages made per opening, destroys) the panel.
/// </summary>
public sealed class PanelClose : Component
{
    public const float CloseSeconds = 0.2f;

    public bool closing;
    /// <summary>Destroys the panel instead of hiding it.</summary>
    public bool destroyOnClose;

    public bool Closing => closing;

    public void Close()
    {
        var content = node.parent;
        var panel = content?.parent;
        if (content == null || panel == null) return;
        closing = true;
        content.TweenScale(0f, CloseSeconds).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() =>
        {
            closing = false;
            if (destroyOnClose) Destroy(panel);
            else panel.SetActive(false);
        });
    }
}

/// <summary>
/// The root of the pop-up panels: keeps the open panels in the order they opened, stays drawn above the rest of
/// the canvas, and sends Escape to the top-most open panel that is not already closing (none while a video plays).
/// </summary>
public sealed class PanelStack : Component
{
    private readonly List<NormalPanel> _open = new();

    public IReadOnlyList<NormalPanel> open => _open;


    public NormalPanel? Top
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
                if (_open[i].node.activeInHierarchy && !_open[i].Closing) return _open[i];
            return null;
        }
    }

    internal void Opened(NormalPanel panel)
    {
        _open.Remove(panel);
        _open.Add(panel);
        // The panel opened last is the top one: drawn and hit above the others, whatever order they were built in.
        if (panel.node.parent == node) panel.node.SetAsLastSibling();
        node.SetAsLastSibling();
    }

    internal void Closed(NormalPanel panel) => _open.Remove(panel);

    protected override void Awake() => WheelWorks.Game.Keys.KeyBindings.Register(this, WheelWorks.Game.Keys.KeyBindings.Escape);

    protected override void Start() => node.SetAsLastSibling();

    protected override void Update()
    {
        if (!WheelWorks.Game.Keys.KeyBindings.Escape.Pressed() || ADS.ADSPlaying) return;
        if (Top is { } top) top.Back();
        else if (!_open.Exists(p => p.node.activeInHierarchy)) host.Channel.Publish(new MenuAsked());
    }
}

/// <summary>Springs a rectangle open.</summary>
public static class NormalUIShow
{
    public static Tweener<Vector2> Show(Node rect) => rect.TweenScale(1f, 0.5f);
}

/// <summary>A button's particle burst bookkeeping: every hide takes one particle time off the time left to show.</summary>
public sealed class ButtonClickEffect : Component
{
    public Node? particle;
    public float shakeTime = 0.1f;
    public float shakeStrength = 0.1f;
    public float particleTime = 1f;
    public float showTime;

    public void HideParticle()
    {
        showTime -= particleTime;
        if (showTime < 0.1f)
        {
            showTime = 0;
            particle?.SetActive(false);
        }
    }
}

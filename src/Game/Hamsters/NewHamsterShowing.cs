using WheelWorks.Engine;
using WheelWorks.Engine.Skeletal;

/// <summary>The popup that presents the hamster of a line that has just been opened; a click anywhere, Escape or Enter closes it.</summary>
public sealed class NewHamsterShowing : Component, IPointerClickHandler, IQuietClickTarget
{
    public const string Caption = "A new hamster joins the factory!";
    public const string Hint = "Click anywhere to go on";

    public Image? wheel;
    public SkeletonAnimation? sp;
    public FrameAnimator? ani;
    public int index;
    public readonly int[] showingEvaluateIndex = [3, 8, 12, 16, 20];

    protected override void Awake() => WheelWorks.Game.Keys.KeyBindings.Register(this, WheelWorks.Game.Keys.KeyBindings.CloseNewHamster);

    public void Initialize(int lineIndex, Sprite? sprite, SkeletonData? graphic, FrameAnimator? ani_controller)
    {
        index = lineIndex;
        node.SetActive(true);
        if (wheel != null) wheel.sprite = sprite;
        if (graphic != null && sp != null)
        {
            sp.node.SetActive(true);
            sp.Initialize(graphic, "Run", true);
            if (ani != null) ani.node.SetActive(false);
        }
        else if (ani != null)
        {
            ani.node.SetActive(true);
            ani.speed = Time.timeScale > 0 ? 1f / Time.timeScale : 1f;
            ani.Play("Run");
        }
    }

    /// <summary>The popup's wheel turns once a second of real time, however long the game has run or whatever its time scale.</summary>
    public const float TurnsPerSecond = 1f;

    protected override void Update()
    {
        if (WheelWorks.Game.Keys.KeyBindings.CloseNewHamster.Pressed()) Hide();
        if (wheel != null) wheel.node.localRotation = (wheel.node.localRotation - 360f * TurnsPerSecond * Time.unscaledDeltaTime) % 360f;
    }

    public void OnPointerClick(PointerEventData e) => Hide();

    public void Hide()
    {
        if (!node.activeSelf) return;
        node.SetActive(false);
        if (GameController.GetUserEvalute()) return;
        int shown = index + 1;
        Tweens.Delay(5f, () =>
        {
            if (Array.IndexOf(showingEvaluateIndex, shown) >= 0) host.Channel.Publish(new RatingPanelAsked());
        });
    }
}

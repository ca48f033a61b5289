using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The wheel of one slot: turns while its slot is workable, and credits the line once per completed
/// revolution. A tap speeds up the whole line.
/// </summary>
public sealed class WheelAnimation : ZebBehavior, IPointerClickHandler
{
    public ProductItem product = null!;
    public ClickWheel clickWheel = null!;
    /// <summary>The turning picture.</summary>
    public Node? wheel;
    public Image? sp;
    public Color mat_normal = Color.White;
    public Color mat_highLight = new(1.35f, 1.35f, 1.1f);
    public float currAngle;
    private Sequence? _highlight;

    public ProductItem _product => product;

    /// <summary>One frame of the wheel, stepped by its line's <see cref="ClickWheel.TurnWheels"/>: turns while its slot is workable.</summary>
    internal void Turn()
    {
        var line = product.line;
        if (!line.line_on || !product.workable) return;
        var fps = clickWheel.Fps;
        currAngle += 360f / fps;
        if (line._inView && wheel != null) wheel.localRotation = -currAngle;
        if (currAngle >= 360f)
        {
            currAngle = 0;
            product.onFinishOnce?.Invoke();
        }
    }

    public void OnClickSpeedup()
    {
        if (GameController.GetGuideStep() == 0 && product.staff is { onPosition: true }) host.Channel.Publish(new GuideHideAsked(0));
        clickWheel.wheelSpeedupScale = 2f;
        if (sp != null)
        {
            sp.color = mat_highLight;
            _highlight?.Kill();
            _highlight = Tweens.Delay(0.1f, () => { if (sp != null) sp.color = mat_normal; });
        }
        if (product.State == WheelState.unlock) product.workable = true;
    }

    public void AnimationSpeedController(float speed)
    {
        if (product.staff is { onPosition: true } h) h.SetAnimationScale(speed);
    }

    public void OnPointerClick(PointerEventData e)
    {
        GameController.WheelClickCount();
        clickWheel.SpeedUp();
    }
}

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
    /// <summary>The angle turned since the last completed revolution, in degrees; setting it restarts the line's count.</summary>
    public float currAngle
    {
        get
        {
            clickWheel?.SyncAngles();
            return angle;
        }
        set
        {
            angle = value;
            clickWheel?.WheelsChanged();
        }
    }

    // The angle as last written, by a frame's turn or by the line's counted turns.
    internal float angle;
    private Sequence? _highlight;

    public ProductItem _product => product;

    /// <summary>
    /// One frame of the wheel, stepped by its open line's <see cref="ClickWheel.TurnWheels"/>: turns by
    /// <paramref name="step"/> degrees while its slot is workable, and shows the angle when <paramref name="drawn"/>.
    /// </summary>
    internal void Turn(float step, bool drawn)
    {
        if (!product.workable) return;
        angle += step;
        if (drawn && wheel != null) wheel.localRotation = -angle;
        if (angle >= 360f)
        {
            angle = 0;
            product.onFinishOnce?.Invoke();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        clickWheel?.WheelsChanged();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        clickWheel?.WheelsChanged();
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

using WheelWorks.Engine;

/// <summary>
/// A line's tap area: a tap speeds the line's wheels up to twice their speed for a hold time, after which the
/// speed decays. It measures, once a frame before the wheels step, how many frames a revolution takes.
/// </summary>
[ExecutionOrder(-20)]
public sealed class ClickWheel : Component, IPointerClickHandler, IQuietClickTarget
{
    public ProductLine line = null!;
    public List<WheelAnimation> wheels = new(10);
    public float wheelSpeedupScale = 1f;
    public float wheelSpeedCache;
    public int speedLevel = -1;
    private float fps;
    public float haveBeen;
    public double speedupStartTime;
    public bool isSetBeatingTripSpeed;

    public float Fps => fps;

    public float WheelSpeed
    {
        get
        {
            int lv = line.level;
            if (lv == speedLevel && wheelSpeedupScale <= 1f) return wheelSpeedCache;
            speedLevel = lv;
            wheelSpeedCache = GameAlgorithm.WheelSpeed(lv, wheelSpeedupScale);
            return wheelSpeedCache;
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var ws = WheelSpeed;
        fps = dt > 0 ? ws / dt : float.PositiveInfinity;
        if (wheelSpeedupScale <= 1f) return;
        haveBeen = (float)(Time.time - speedupStartTime);
        if (haveBeen > GameAlgorithm.GetWheelClickSpeedupDuration())
        {
            wheelSpeedupScale -= dt / GameAlgorithm.GetWheelClickSpeedupAttenuation();
            line.SetbeattripAnmationSpeed(wheelSpeedupScale);
        }
        foreach (var w in wheels) w.AnimationSpeedController(wheelSpeedupScale);
    }

    /// <summary>One frame of every wheel of the line, in slot order (called by the line's own step).</summary>
    public void TurnWheels()
    {
        if (FloorHooks.GuideStep <= 0 || fps <= 0 || float.IsInfinity(fps) || !line.line_on) return;
        // Every wheel of the line turns by the same angle this frame, and is drawn turning only while the line is in view.
        float step = 360f / fps;
        bool drawn = line._inView;
        var all = wheels;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (w.isActiveAndEnabled) w.Turn(step, drawn);
        }
    }

    public void SpeedUp()
    {
        wheelSpeedupScale = 2f;
        haveBeen = 0;
        speedupStartTime = Time.time;
        foreach (var w in wheels) w.OnClickSpeedup();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!line.line_on)
        {
            FloorHooks.ClosedLineTapped?.Invoke(line);
            return;
        }
        GameController.WheelClickCount();
        SpeedUp();
        line.SetbeattripAnmationSpeed(2f);
        isSetBeatingTripSpeed = true;
    }
}

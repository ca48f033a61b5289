namespace WheelWorks.Engine;

/// <summary>
/// How often the window draws, as the player set it: the frame rate while the window has the focus (a number of
/// frames a second, <see cref="DisplayRate"/> for the monitor's own rate, <see cref="Unlimited"/> for no cap), whether
/// frames wait for the display (VSync), and the cap while the window is in the background. The window host reads
/// it every frame and applies a change when <see cref="revision"/> moves; headless runs ignore it.
/// </summary>
public sealed class DisplayOptions
{
    public const int DisplayRate = -1, Unlimited = 0;
    public const int DefaultFrameRate = 60, DefaultBackgroundFrameRate = 15;

    private int _frameRate = DefaultFrameRate, _background = DefaultBackgroundFrameRate;
    private bool _vsync = true;

    public int revision { get; private set; }

    public int frameRate
    {
        get => _frameRate;
        set { if (value != _frameRate) { _frameRate = value < DisplayRate ? DefaultFrameRate : value; revision++; } }
    }

    public bool vsync
    {
        get => _vsync;
        set { if (value != _vsync) { _vsync = value; revision++; } }
    }

    public int backgroundFrameRate
    {
        get => _background;
        set { if (value != _background) { _background = Math.Max(1, value); revision++; } }
    }

    /// <summary>The cap to use (0: none), given the focus and the monitor's refresh rate.</summary>
    public int TargetFps(bool focused, int monitorRate)
    {
        int rate = _frameRate == DisplayRate ? (monitorRate > 0 ? monitorRate : DefaultFrameRate) : _frameRate;
        if (focused) return rate;
        return rate == Unlimited ? _background : Math.Min(rate, _background);
    }
}

namespace WheelWorks.Engine;

/// <summary>
/// The host's clock. Scaled game time follows <see cref="timeScale"/>; unscaled time follows the frames' real
/// (or virtual) durations. Totals are doubles because idle sessions run for days.
/// </summary>
public sealed class GameClock
{
    public float timeScale = 1f;
    /// <summary>Longest frame the game is told about; a longer hitch is cut to this.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public float fixedDeltaTime = 0.02f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double realtimeSinceStartup { get; private set; }
    public double fixedTime { get; internal set; }
    public int frameCount { get; private set; }
    internal bool inFixedStep;

    /// <summary>What <see cref="Time.deltaTime"/> (or, <paramref name="unscaled"/>, <see cref="Time.unscaledDeltaTime"/>) reads on this clock.</summary>
    internal float FrameDelta(bool unscaled) =>
        unscaled ? unscaledDeltaTime : inFixedStep ? fixedDeltaTime * MathF.Max(0, timeScale) : deltaTime;

    /// <summary>
    /// Moves every total forward by <paramref name="seconds"/> without running a frame, as if the host had already run
    /// that long: a session days old, for tests and measurements. The wall clock is the host's own and does not move.
    /// </summary>
    public void SkipAhead(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        time += seconds;
        unscaledTime += seconds;
        realtimeSinceStartup += seconds;
        fixedTime += seconds;
    }

    internal void Advance(float realDt)
    {
        if (realDt < 0 || float.IsNaN(realDt)) realDt = 0;
        realtimeSinceStartup += realDt;
        unscaledDeltaTime = MathF.Min(realDt, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * MathF.Max(0, timeScale);
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}

/// <summary>The running host's clock, as components read it.</summary>
public static class Time
{
    internal static GameClock Clock => EngineHost.CurrentClock ?? Fallback;
    private static readonly GameClock Fallback = new();

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float deltaTime => Clock.FrameDelta(false);
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    /// <summary>Scaled seconds since the start, in double precision: a float's step grows to 0.125 s after 12 days of one session.</summary>
    public static double time => Clock.time;
    /// <summary>The same as <see cref="time"/>.</summary>
    public static double timeAsDouble => Clock.time;
    /// <summary>Unscaled seconds since the start, in double precision.</summary>
    public static double unscaledTime => Clock.unscaledTime;
    /// <summary>The same as <see cref="unscaledTime"/>.</summary>
    public static double unscaledTimeAsDouble => Clock.unscaledTime;
    public static double realtimeSinceStartup => Clock.realtimeSinceStartup;
    public static int frameCount => Clock.frameCount;
    public static float fixedDeltaTime { get => Clock.fixedDeltaTime; set => Clock.fixedDeltaTime = value; }

    /// <summary>The global time scale: it speeds up scaled waits, tweens and physics, not real-time waits.</summary>
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = MathF.Max(0, value); }
}

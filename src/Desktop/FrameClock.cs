using System.Diagnostics;

namespace WheelWorks.Desktop;

/// <summary>
/// Paces presented frames to a frame rate by deadlines: frame n starts n periods after the pace was set, so a
/// frame that ran a little long is made up by a shorter wait after the next, and the rate holds on average (a
/// wait measured from each frame's end would lose its overshoot every frame, 59.5 fps for 60). A frame late by
/// more than a whole period starts the count again from now rather than rushing frames to catch up.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Below this much left, the wait spins rather than sleeps (a sleep can overrun by a millisecond).</summary>
    public const double SpinSeconds = 0.0015;

    private readonly Func<long> _now;
    private readonly Action<long> _wait;
    private readonly long _frequency;
    private long _period;
    private long _next;

    /// <summary>A clock on the stopwatch, waiting by sleeping and then spinning.</summary>
    public FrameClock() : this(Stopwatch.GetTimestamp, null, Stopwatch.Frequency) { }

    /// <summary><paramref name="wait"/> waits until the given timestamp (null: sleep, then spin).</summary>
    public FrameClock(Func<long> now, Action<long>? wait, long frequency)
    {
        _now = now;
        _frequency = frequency;
        _wait = wait ?? WaitUntil;
    }

    /// <summary>Frames a second to pace to; 0 or less: unpaced.</summary>
    public void SetRate(int fps)
    {
        long period = fps > 0 ? _frequency / fps : 0;
        if (period == _period) return;
        _period = period;
        _next = 0;
    }

    /// <summary>Called after a frame was presented: waits until the next frame is due.</summary>
    public void FramePresented()
    {
        if (_period <= 0) return;
        long now = _now();
        if (_next == 0)
        {
            // The first frame paced: the count starts with the next one, now.
            _next = now;
            return;
        }
        _next += _period;
        if (now >= _next)
        {
            // Already due: go on at once; more than a period late, the pace starts again from here.
            if (now - _next >= _period) _next = now;
            return;
        }
        _wait(_next);
    }

    /// <summary>
    /// After a pause in presenting (a hidden window's frames), the next frame presented starts the count again
    /// instead of being owed to an old deadline.
    /// </summary>
    public void Restart() => _next = 0;

    private void WaitUntil(long deadline)
    {
        long spin = (long)(SpinSeconds * _frequency);
        while (true)
        {
            long left = deadline - _now();
            if (left <= 0) return;
            if (left > spin) Thread.Sleep(Math.Max(1, (int)((left - spin) * 1000 / _frequency)));
            else Thread.SpinWait(20);
        }
    }
}

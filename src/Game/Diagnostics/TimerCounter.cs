using System.Diagnostics;
using System.Globalization;
using WheelWorks.Engine;

/// <summary>A stopwatch for timing a call: made before it, <see cref="Log"/> after it.</summary>
public sealed class TimerCounter
{
    public readonly string logTag;
    /// <summary>Monotonic timestamp of creation (<see cref="Stopwatch.GetTimestamp"/>).</summary>
    public readonly long orginTime;
    public readonly float threshold;

    public TimerCounter(string logTag, float threshold)
    {
        this.logTag = logTag;
        this.threshold = threshold;
        orginTime = Stopwatch.GetTimestamp();
    }

    public double ElapsedMilliseconds => Stopwatch.GetElapsedTime(orginTime).TotalMilliseconds;

    public void Log() => WheelWorks.Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Invoke:{0} 耗时:{1}毫秒", logTag, ElapsedMilliseconds));
}

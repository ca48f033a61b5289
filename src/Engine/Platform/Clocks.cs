namespace WheelWorks.Engine;

/// <summary>The wall clock: UTC seconds since 1970 and the local date and time.</summary>
public interface IWallClock
{
    double UtcSeconds { get; }
    DateTime LocalNow { get; }
}

/// <summary>A wall clock that can be moved forward at once, as a machine waking from sleep sees it (scripted stalls).</summary>
public interface IJumpableWallClock : IWallClock
{
    void Jump(double seconds);
}

public sealed class SystemWallClock : IWallClock
{
    public double UtcSeconds => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>
/// A wall clock that moves only when told: headless runs advance it by each virtual frame, tests set it.
/// The local date uses the machine's time zone (or the one given).
/// </summary>
public sealed class VirtualWallClock(double startUtcSeconds, TimeZoneInfo? zone = null) : IJumpableWallClock
{
    private readonly TimeZoneInfo _zone = zone ?? TimeZoneInfo.Local;
    public double UtcSeconds { get; set; } = startUtcSeconds;
    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(UtcSeconds), _zone);
    public void Advance(double seconds) => UtcSeconds += seconds;
    public void Jump(double seconds) => UtcSeconds += seconds;
}

/// <summary>Uniform random numbers with the game's conventions: integer ranges exclude the maximum, float ranges include it.</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A float in [0, 1].</summary>
    float Value { get; }
}

public sealed class SeededRandom(int? seed = null) : IRandom
{
    private readonly Random _r = seed is { } s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _r.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble never returns 1; scale by a hair over 1 and clamp so the maximum can occur.
        var t = Math.Min(1.0, _r.NextDouble() * (1.0 + 1e-7));
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    public float Value => Range(0f, 1f);
}

/// <summary>The running host's random source for the game's rules (hiring, buffs, crates): what it draws can change what is produced.</summary>
public static class GameRandom
{
    private static readonly IRandom Fallback = new SeededRandom();
    private static IRandom R => EngineHost.Current?.Random ?? Fallback;

    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);
    public static float value => R.Value;
}

/// <summary>
/// The running host's random source for looks only (rise heights, tilts, moods, particles): a generator of its own,
/// so what is drawn, and what is in view, never moves the game's sequence.
/// </summary>
public static class PresentationRandom
{
    private static readonly IRandom Fallback = new SeededRandom();
    private static IRandom R => EngineHost.Current?.PresentationRandom ?? Fallback;

    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);
    public static float value => R.Value;
}

/// <summary>The running host's wall clock.</summary>
public static class WallClock
{
    private static readonly IWallClock Fallback = new SystemWallClock();
    private static IWallClock C => EngineHost.Current?.WallClock ?? Fallback;

    public static double UtcSeconds => C.UtcSeconds;
    public static long UtcSecondsLong => (long)Math.Floor(C.UtcSeconds);
    public static DateTime LocalNow => C.LocalNow;
}

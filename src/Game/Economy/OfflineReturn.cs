using WheelWorks.Game;
using System.Globalization;
using WheelWorks.Engine;

/// <summary>
/// What a return to the game was worth: time away, the time that counted (a double boost counts twice), the cap,
/// whether the counted time reached it (so further time away earned nothing more) and the amount.
/// </summary>
public readonly record struct OfflineAway(long AwaySeconds, long CountedSeconds, int CapHours, BigInteger Amount, bool CapHit)
{
    public OfflineAway(long awaySeconds, long countedSeconds, int capHours, BigInteger amount)
        : this(awaySeconds, countedSeconds, capHours, amount, capHours > 0 && countedSeconds >= capHours * 3600L) { }

    /// <summary>Two absences whose offers add up into one.</summary>
    public OfflineAway Plus(OfflineAway later) =>
        new(AwaySeconds + later.AwaySeconds, CountedSeconds + later.CountedSeconds, later.CapHours, Amount + later.Amount, CapHit || later.CapHit);

    /// <summary>Time as h:mm (hours unbounded, minutes truncated).</summary>
    public static string Clock(long seconds)
    {
        long m = Math.Max(0, seconds) / 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", m / 60, m % 60);
    }

    /// <summary>Time as h:mm:ss.</summary>
    public static string ClockSeconds(long seconds)
    {
        long s = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
    }
}

/// <summary>
/// Where the controller reports a computed return: keeps the last one, logs a return of more than five minutes
/// in one line, and tells listeners (the statistics) about it.
/// </summary>
public static class OfflineReturn
{
    public const long LogAfterSeconds = 300;

    internal sealed class State
    {
        public OfflineAway? last;
    }

    private static State S => GameContext.Current.Part<State>();

    public static OfflineAway? Last { get => S.last; private set => S.last = value; }


    public static OfflineAway Note(long awaySeconds, long countedSeconds, BigInteger amount)
    {
        var away = new OfflineAway(awaySeconds, countedSeconds, GameAlgorithm.MaxOfflineProfitHours(), amount);
        Last = away;
        if (awaySeconds > LogAfterSeconds)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Back after {0} (h:mm) away: cap {1} h {2}, offered {3}, average {4}/s",
                OfflineAway.Clock(awaySeconds), away.CapHours, away.CapHit ? "reached" : "not reached",
                amount.ToAmount(1), MoneyText.Average(amount, awaySeconds)));
        GameContext.Channel.Publish(away);
        return away;
    }
}


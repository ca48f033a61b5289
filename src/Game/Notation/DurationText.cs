using System.Globalization;
using ZebFrame;

/// <summary>
/// Spans of time as the player reads them, in the current language: "45 s" under a minute, "3 min" under an hour,
/// "1 h 05 min" from there (whole units, cut). <see cref="Precise"/> keeps the seconds under an hour ("3 min 20 s")
/// and writes days past 99 hours.
/// </summary>
public static class DurationText
{
    public const string Seconds = "{0} s";
    public const string Minutes = "{0} min";
    public const string MinutesSeconds = "{0} min {1} s";
    public const string HoursMinutes = "{0} h {1} min";
    public const string Days = "{0} d";

    /// <summary>The keys this writer looks up, for the translation checks.</summary>
    public static readonly string[] Keys = [Seconds, Minutes, MinutesSeconds, HoursMinutes, Days];

    /// <summary>"45 s", "3 min", "1 h 05 min".</summary>
    public static string Short(long seconds)
    {
        long s = Math.Max(0, seconds);
        if (s < 60) return F(Seconds, s);
        if (s < 3600) return F(Minutes, s / 60);
        return F(HoursMinutes, s / 3600, (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>"45 s", "3 min 20 s", "1 h 05 min", "12 d".</summary>
    public static string Precise(long seconds)
    {
        long s = Math.Max(0, seconds);
        if (s < 60) return F(Seconds, s);
        if (s < 3600) return s % 60 == 0 ? F(Minutes, s / 60) : F(MinutesSeconds, s / 60, s % 60);
        if (s < 100 * 3600L) return F(HoursMinutes, s / 3600, (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture));
        return F(Days, s / 86400);
    }

    private static string F(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(key), args);
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using WheelWorks.Engine;

/// <summary>
/// The player's lifetime statistics. Stored under their own preference key (<see cref="PrefKey"/>) as one JSON
/// object, apart from the save record. Amounts are written as decimal strings, counts and seconds as numbers.
/// </summary>
public sealed class GameStatistics
{
    public const string PrefKey = "statistics";
    /// <summary>Where an unreadable statistics text is kept, so a fresh start loses nothing of it.</summary>
    public const string UnreadableKey = "statisticsUnreadable";

    public double playSeconds;
    public long awaySeconds;
    public BigInteger moneyEarned = 0;
    public long packsDelivered;
    public long wheelTaps;
    public long swipes;
    public long hamstersHired;
    public long linesOpened;
    public long resets;
    public BigInteger bestIncome = 0;
    /// <summary>Seconds since 1970 (UTC) of the first start.</summary>
    public long firstStart;

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["playSeconds"] = Math.Round(playSeconds, 3),
            ["awaySeconds"] = awaySeconds,
            ["moneyEarned"] = moneyEarned.ToString(),
            ["packsDelivered"] = packsDelivered,
            ["wheelTaps"] = wheelTaps,
            ["swipes"] = swipes,
            ["hamstersHired"] = hamstersHired,
            ["linesOpened"] = linesOpened,
            ["resets"] = resets,
            ["bestIncome"] = bestIncome.ToString(),
            ["firstStart"] = firstStart,
        };
        return o.ToJsonString();
    }

    /// <summary>Reads a stored object; a missing key keeps its zero. Throws <see cref="FormatException"/> on bad text.</summary>
    public static GameStatistics FromJson(string json)
    {
        JsonObject o;
        try
        {
            o = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the statistics are not a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException("the statistics are not valid JSON: " + e.Message, e);
        }
        var s = new GameStatistics
        {
            playSeconds = Number(o, "playSeconds"),
            awaySeconds = Count(o, "awaySeconds"),
            moneyEarned = Amount(o, "moneyEarned"),
            packsDelivered = Count(o, "packsDelivered"),
            wheelTaps = Count(o, "wheelTaps"),
            swipes = Count(o, "swipes"),
            hamstersHired = Count(o, "hamstersHired"),
            linesOpened = Count(o, "linesOpened"),
            resets = Count(o, "resets"),
            bestIncome = Amount(o, "bestIncome"),
            firstStart = Count(o, "firstStart"),
        };
        return s;
    }

    private static double Number(JsonObject o, string key)
    {
        if (o[key] is not JsonValue v) return 0;
        if (!v.TryGetValue(out double d) || double.IsNaN(d) || double.IsInfinity(d) || d < 0)
            throw new FormatException($"the statistic {key} is not a non-negative number");
        return d;
    }

    private static long Count(JsonObject o, string key)
    {
        double d = Number(o, key);
        if (d > long.MaxValue || d != Math.Floor(d)) throw new FormatException($"the statistic {key} is not a whole number");
        return (long)d;
    }

    private static BigInteger Amount(JsonObject o, string key)
    {
        if (o[key] is not JsonValue v) return 0;
        if (!v.TryGetValue(out string? text) || text.Length == 0 || !text.All(char.IsAsciiDigit))
            throw new FormatException($"the statistic {key} is not a non-negative whole amount");
        return new BigInteger(text);
    }

    /// <summary>
    /// The statistics stored in <paramref name="prefs"/>, or fresh ones. Unreadable text is logged as an error and
    /// kept under <see cref="UnreadableKey"/> before the fresh start.
    /// </summary>
    public static GameStatistics Load(PrefStore prefs, long now)
    {
        if (prefs.HasKey(PrefKey))
        {
            var text = prefs.GetString(PrefKey);
            try
            {
                var s = FromJson(text);
                if (s.firstStart <= 0) s.firstStart = now;
                return s;
            }
            catch (FormatException e)
            {
                Log.Error($"Statistics unreadable ({e.Message}); starting them afresh and keeping the old text under \"{UnreadableKey}\"");
                prefs.SetString(UnreadableKey, text);
            }
        }
        return new GameStatistics { firstStart = now };
    }

    /// <summary>The local date (yyyy-MM-dd) of a moment, in the wall clock's own time zone.</summary>
    public static string Date(long unixSeconds)
    {
        var utcNow = DateTime.UnixEpoch.AddSeconds(WallClock.UtcSeconds);
        var offset = TimeSpan.FromMinutes(Math.Round((WallClock.LocalNow - utcNow).TotalMinutes));
        return DateTime.UnixEpoch.AddSeconds(Math.Max(0, unixSeconds)).Add(offset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }
}

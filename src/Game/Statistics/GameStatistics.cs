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
    public const string PrefKey = PrefsKeys.Statistics;
    /// <summary>Where an unreadable statistics text is kept, so a fresh start loses nothing of it.</summary>
    public const string UnreadableKey = PrefsKeys.StatisticsUnreadable;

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

    /// <summary>
    /// Every statistic, in the order of the stored object and of the page's rows: its key in the stored JSON, its
    /// row's name (a key of the translations), how it is written and read back, and how the page shows it.
    /// </summary>
    public static readonly StatisticDefinition[] Definitions =
    [
        new("playSeconds", "Time played", s => Math.Round(s.playSeconds, 3), (s, o, k) => s.playSeconds = Number(o, k),
            s => OfflineAway.ClockSeconds((long)s.playSeconds)),
        Count("awaySeconds", "Time away", s => s.awaySeconds, (s, v) => s.awaySeconds = v, OfflineAway.ClockSeconds),
        Amount("moneyEarned", "Money earned", s => s.moneyEarned, (s, v) => s.moneyEarned = v, v => MoneyText.Of(v)),
        Count("packsDelivered", "Packs delivered", s => s.packsDelivered, (s, v) => s.packsDelivered = v, Grouped),
        Count("wheelTaps", "Wheel taps", s => s.wheelTaps, (s, v) => s.wheelTaps = v, Grouped),
        Count("swipes", "Swipes", s => s.swipes, (s, v) => s.swipes = v, Grouped),
        Count("hamstersHired", "Hamsters hired", s => s.hamstersHired, (s, v) => s.hamstersHired = v, Grouped),
        Count("linesOpened", "Lines opened", s => s.linesOpened, (s, v) => s.linesOpened = v, Grouped),
        Count("resets", "Resets", s => s.resets, (s, v) => s.resets = v, Grouped),
        Amount("bestIncome", "Best income", s => s.bestIncome, (s, v) => s.bestIncome = v, MoneyText.PerSecond),
        Count("firstStart", "First start", s => s.firstStart, (s, v) => s.firstStart = v, Date),
    ];

    private static StatisticDefinition Count(string key, string label, Func<GameStatistics, long> get, Action<GameStatistics, long> set, Func<long, string> show) =>
        new(key, label, s => get(s), (s, o, k) => set(s, Count(o, k)), s => show(get(s)));

    private static StatisticDefinition Amount(string key, string label, Func<GameStatistics, BigInteger> get, Action<GameStatistics, BigInteger> set, Func<BigInteger, string> show) =>
        new(key, label, s => get(s).ToString(), (s, o, k) => set(s, Amount(o, k)), s => show(get(s)));

    private static string Grouped(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public string ToJson()
    {
        var o = new JsonObject();
        foreach (var d in Definitions) o[d.key] = d.write(this);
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
        var s = new GameStatistics();
        foreach (var d in Definitions) d.read(s, o, d.key);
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
        if (d != Math.Floor(d)) throw new FormatException($"the statistic {key} is not a whole number");
        if (d >= long.MaxValue)
        {
            Log.Warning($"The statistic {key} is past the largest count; {long.MaxValue} is kept");
            return long.MaxValue;
        }
        return (long)d;
    }

    /// <summary>The largest amount the number type holds: a statistic past it is held there.</summary>
    public static readonly BigInteger MaxAmount = new((System.Numerics.BigInteger.Pow(2, BigInteger.maxLength * 32 - 1) - 1).ToString(CultureInfo.InvariantCulture));

    private static BigInteger Amount(JsonObject o, string key)
    {
        if (o[key] is not JsonValue v) return 0;
        if (!v.TryGetValue(out string? text) || text.Length == 0 || !text.All(char.IsAsciiDigit))
            throw new FormatException($"the statistic {key} is not a non-negative whole amount");
        try { return new BigInteger(text); }
        catch (ArithmeticException)
        {
            Log.Warning($"The statistic {key} ({text.Length} digits) is past the largest amount; the largest is kept");
            return MaxAmount;
        }
    }

    /// <summary><paramref name="total"/> plus <paramref name="more"/>, held at <see cref="MaxAmount"/>.</summary>
    public static BigInteger Add(BigInteger total, BigInteger more)
    {
        try { return total + more; }
        catch (ArithmeticException) { return MaxAmount; }
    }

    /// <summary>
    /// The statistics stored in <paramref name="prefs"/>, or fresh ones. Unreadable text is logged as an error and
    /// kept under <see cref="UnreadableKey"/> before the fresh start.
    /// </summary>
    public static GameStatistics Load(PrefStore prefs, long now)
    {
        if (prefs.HasKey(PrefKey) && !prefs.IsString(PrefKey))
        {
            // Another JSON kind (an object, array, number, null) is kept as it stands.
            var json = prefs.GetJson(PrefKey)!;
            Log.Error($"Statistics unreadable (they are {(json.Length > 40 ? json[..40] + "…" : json)}, not a text); starting them afresh and keeping the old value under \"{UnreadableKey}\"");
            prefs.SetJson(UnreadableKey, json);
        }
        else if (prefs.HasKey(PrefKey))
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

/// <summary>One statistic: its key in the stored object, its row's name, and how its value is written, read and shown.</summary>
public sealed class StatisticDefinition
{
    public readonly string key;
    /// <summary>The name of its row on the page: a key of the translations.</summary>
    public readonly string label;
    /// <summary>Its value as the stored object holds it.</summary>
    public readonly Func<GameStatistics, JsonNode> write;
    /// <summary>Reads it from the stored object (under the key given); a missing key leaves the value as it is.</summary>
    public readonly Action<GameStatistics, JsonObject, string> read;
    /// <summary>Its value as the page shows it.</summary>
    public readonly Func<GameStatistics, string> text;

    public StatisticDefinition(string key, string label, Func<GameStatistics, JsonNode> write, Action<GameStatistics, JsonObject, string> read, Func<GameStatistics, string> text)
    {
        this.key = key;
        this.label = label;
        this.write = write;
        this.read = read;
        this.text = text;
    }
}

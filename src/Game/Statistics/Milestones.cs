using System.Globalization;
using System.Text.Json;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>What a milestone's condition reads: the statistics and the save record, with the record's per-line figures summed up once.</summary>
public sealed class MilestoneFacts
{
    public readonly GameStatistics stats;
    public readonly UserData record;
    public readonly int OpenLines, MostWheels, MostResets, TopLevel;
    /// <summary>Lines, counted from the first, that were all reset at least once.</summary>
    public readonly int LinesReset;

    public MilestoneFacts(GameStatistics stats, UserData record)
    {
        this.stats = stats;
        this.record = record;
        foreach (var l in record.line_level)
        {
            if (l > 0) OpenLines++;
            TopLevel = Math.Max(TopLevel, l);
        }
        foreach (var w in record.line_wheelCount) MostWheels = Math.Max(MostWheels, w);
        foreach (var r in record.resetLevel) MostResets = Math.Max(MostResets, r);
        while (LinesReset < record.resetLevel.Count && record.resetLevel[LinesReset] >= 1) LinesReset++;
    }
}

/// <summary>
/// One milestone: its id in the store, its name and line of text (localization keys, with one argument each
/// where the key has a placeholder, written when shown so it follows the notation) and the condition that earns it (none for those an event earns). Milestones give nothing; they mark progress.
/// </summary>
public sealed record Milestone(string id, string nameKey, string textKey, Func<MilestoneFacts, bool>? earned, Func<string>? argument = null)
{
    public string Name => Format(nameKey);
    public string Text => Format(textKey);

    private string Format(string key)
    {
        var t = LocalizedText.GetCurrentLanguageText(key);
        return argument == null ? t : string.Format(CultureInfo.InvariantCulture, t, argument());
    }
}

/// <summary>
/// The milestones and the player's earned ones: kept in prefs under <see cref="PrefKey"/> as one JSON object of
/// id to the Unix second it was earned, outside the save record. A stored text that cannot be read is logged as an
/// error, kept under <see cref="UnreadableKey"/> and started afresh.
/// </summary>
public sealed class Milestones
{
    public const string PrefKey = PrefsKeys.Milestones;
    public const string UnreadableKey = PrefsKeys.MilestonesUnreadable;

    /// <summary>Money earned in all that marks a milestone: 10^6 … 10^60.</summary>
    public static readonly int[] MoneyPowers = [6, 9, 12, 15, 18, 24, 30, 40, 50, 60];

    public static readonly IReadOnlyList<Milestone> All = Build();

    /// <summary>The keys of every name and text, for the translation checks.</summary>
    public static IEnumerable<string> Keys => All.SelectMany(m => new[] { m.nameKey, m.textKey }).Distinct();

    private static List<Milestone> Build()
    {
        var list = new List<Milestone>
        {
            new("firstWheel", "First wheel", "Buy a second wheel for a line.", f => f.MostWheels >= 2),
            new("fullLine", "Full house", "Open all ten wheels of a line.", f => f.MostWheels >= 10),
        };
        foreach (var n in new[] { 5, 10, 20, 30 })
            list.Add(new("lines" + n, "{0} lines open", "Have {0} lines open at once.", f => f.OpenLines >= n, () => n.ToString(CultureInfo.InvariantCulture)));
        list.Add(new("topLevel", "Top of the line", "Bring a line to its top level.",
            f => f.TopLevel >= GameAlgorithm.GetProductLineLevelMax()));
        list.Add(new("firstReset", "Fresh start", "Reset a line for the first time.", f => f.MostResets >= 1 || f.stats.resets >= 1));
        list.Add(new("goldenLine", "Golden line", "Reset a line three times.", f => f.MostResets >= 3));
        list.Add(new("everyLineReset", "Every line reset", "Reset every line of the factory at least once.",
            f => f.LinesReset >= GameAlgorithm.ProductLineCount && GameAlgorithm.ProductLineCount > 0));
        foreach (var p in MoneyPowers)
        {
            var amount = ((BigInteger)10).pow(p);
            list.Add(new("money" + p, "Earned {0}", "Earn {0} in all.", f => f.stats.moneyEarned >= amount, () => MoneyText.Of(amount)));
        }
        foreach (var n in new[] { 10, 50 })
            list.Add(new("warehouse" + n, "Warehouse Lv. {0}", "Upgrade the warehouse to level {0}.", f => f.record.storageLevel + 1 >= n, () => n.ToString(CultureInfo.InvariantCulture)));
        foreach (var n in new[] { 10, 50 })
            list.Add(new("playerLevel" + n, "Player level {0}", "Reach player level {0}.", f => f.record.level + 1 >= n, () => n.ToString(CultureInfo.InvariantCulture)));
        list.Add(new("doubleBoost", "Double time", "Take a double boost.", f => f.record.doubleCount > 0 || f.record.doubleDuration > 0));
        list.Add(new("crate", "Caught a crate", "Catch a falling crate.", null));
        list.Add(new("randomBuff", "Lucky break", "Take a random buff.", null));
        list.Add(new("taps", "Busy fingers", "Tap the wheels 1,000 times.", f => f.stats.wheelTaps >= 1000));
        list.Add(new("hires", "A crowd of hamsters", "Hire 100 hamsters.", f => f.stats.hamstersHired >= 100));
        list.Add(new("packs", "On the move", "Deliver 10,000 packs.", f => f.stats.packsDelivered >= 10000));
        list.Add(new("hourPlayed", "An hour in", "Play for an hour.", f => f.stats.playSeconds >= 3600));
        list.Add(new("dayPlayed", "A day of play", "Play for 24 hours in all.", f => f.stats.playSeconds >= 86400));
        list.Add(new("away48", "Long weekend", "Come back after 48 hours away.", null));
        return list;
    }

    /// <summary>Earned milestones by id: the Unix second each was earned.</summary>
    public readonly Dictionary<string, long> earned = new(StringComparer.Ordinal);

    public bool Has(string id) => earned.ContainsKey(id);

    public static Milestones Load(PrefStore prefs)
    {
        var m = new Milestones();
        var text = prefs.GetString(PrefKey, "");
        if (string.IsNullOrEmpty(text)) return m;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var at)) m.earned[p.Name] = at;
                else Log.Warning($"Milestone \"{p.Name}\" has no readable date; it is dropped");
        }
        catch (JsonException e)
        {
            Log.Error($"The milestones in prefs.json cannot be read ({e.Message}); kept under {UnreadableKey}, started afresh");
            prefs.SetString(UnreadableKey, text);
        }
        return m;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var (id, at) in earned) w.WriteNumber(id, at);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}

using System.Reflection;
using System.Text.Json;
using WheelWorks.Engine;

/// <summary>
/// Reads a stored save text field by field and brings every field into its range. A text that is not a JSON
/// object is unreadable; anything else loads: a field of the wrong kind keeps the default of a new record, a
/// value out of range is clamped, each with a warning that names the field. Nothing here throws.
/// </summary>
public static class UserDataValidation
{
    public const int WheelSlots = 10;
    public const int MaxResets = 3;
    /// <summary>The longest double-boost time a record may hold: a day.</summary>
    public const int MaxDoubleDurationSeconds = 86_400;
    /// <summary>The latest time a record may carry: the end of year 9999.</summary>
    public const long LatestTime = 253_402_300_799;

    /// <summary>
    /// The highest line level a record may carry before its migration, which scales older, higher levels down
    /// (so a load does not cut them first).
    /// </summary>
    public const int PreMigrationLineLevelMax = 1000;

    /// <summary>The upper limits the tuning gives; the defaults fit when no tuning is loaded.</summary>
    public readonly record struct Limits(int lineLevelMax, int lineCount, int playerLevelMax, int storageLevelMax)
    {
        /// <summary>The tuning's limits; before the migration (<paramref name="migrated"/> false) line levels may stand up to <see cref="PreMigrationLineLevelMax"/>.</summary>
        public static Limits FromTuning(bool migrated = false)
        {
            int lineMax = migrated ? GameAlgorithm.GetProductLineLevelMax() : Math.Max(PreMigrationLineLevelMax, GameAlgorithm.GetProductLineLevelMax());
            int lines = GameAlgorithm.ProductLineCount;
            int levels = GameAlgorithm.levelNeed.Count;
            int storage = GameAlgorithm.StorageLevelCount;
            return new Limits(
                lineMax > 0 ? lineMax : 1000,
                lines > 0 ? Math.Min(lines, UserData.LineSlots) : UserData.LineSlots,
                levels > 0 ? levels - 1 : 10_000,
                storage > 0 ? storage - 1 : 10_000);
        }
    }

    private static readonly FieldInfo[] StoredFields = typeof(UserData)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.GetCustomAttribute<System.Text.Json.Serialization.JsonIgnoreAttribute>() == null)
        .ToArray();

    /// <summary>
    /// The record a stored text describes, or null with the reason when the text is not a JSON object. The
    /// returned record has its amounts built and its fields in range; <paramref name="repairs"/> counts the
    /// fields that had to be changed.
    /// </summary>
    public static UserData? Read(string text, Limits limits, out string fault, out int repairs)
    {
        repairs = 0;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e)
        {
            fault = e.Message.Split('\n')[0].TrimEnd('\r');
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                fault = $"the record is a JSON {Kind(doc.RootElement.ValueKind)}, not an object";
                return null;
            }
            var data = new UserData();
            var fresh = new UserData();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var field = Array.Find(StoredFields, f => f.Name == p.Name);
                if (field == null || !seen.Add(p.Name)) continue;
                // A list stored as null is an absent list: the start-up repair fills it.
                if (p.Value.ValueKind == JsonValueKind.Null && field.FieldType.IsGenericType) { field.SetValue(data, null); continue; }
                if (!TryConvert(p.Value, field.FieldType, out var value, out var why))
                {
                    Warn(ref repairs, p.Name, $"{why}; the default of a new record is used");
                    value = field.GetValue(fresh);
                }
                else if (why.Length > 0) Warn(ref repairs, p.Name, why);
                field.SetValue(data, value);
            }
            repairs += CheckAmountTexts(data);
            repairs += Check(data, limits);
            fault = "";
            return data;
        }
    }

    /// <summary>Makes each amount text a decimal of 0 or more that fits the number type, then builds the amounts from them.</summary>
    private static int CheckAmountTexts(UserData data)
    {
        int repairs = 0;
        data.money = Amount(ref repairs, "money", data.money);
        data.storageStock = Amount(ref repairs, "storageStock", data.storageStock);
        data.exp = Amount(ref repairs, "exp", data.exp);
        data.Deserialize();
        return repairs;
    }

    /// <summary>Brings every field of <paramref name="data"/> (its amounts as built) into its range; returns the count of repairs.</summary>
    public static int Check(UserData data, Limits limits)
    {
        int repairs = 0;
        if (data.MONEY < 0) { Warn(ref repairs, "money", "negative; set to 0"); data.MONEY = 0; }
        if (data.STORAGESTOCK < 0) { Warn(ref repairs, "storageStock", "negative; set to 0"); data.STORAGESTOCK = 0; }
        if (data.EXP < 0) { Warn(ref repairs, "exp", "negative; set to 0"); data.EXP = 0; }
        data.level = Clamp(ref repairs, "level", data.level, 0, limits.playerLevelMax);
        data.storageLevel = Clamp(ref repairs, "storageLevel", data.storageLevel, 0, limits.storageLevelMax);
        data.resetLevel = List(ref repairs, "resetLevel", data.resetLevel, 0, MaxResets);
        data.line_level = List(ref repairs, "line_level", data.line_level, 0, limits.lineLevelMax);
        data.line_wheelCount = List(ref repairs, "line_wheelCount", data.line_wheelCount, 0, WheelSlots);
        data.line_adWatchedCount = List(ref repairs, "line_adWatchedCount", data.line_adWatchedCount, 0, int.MaxValue);
        // Line 0 is open from the first start; a closed line has no wheels and no resets, an open one at least one wheel.
        if (data.line_level[0] < 1) { Warn(ref repairs, "line_level", "line 0 is closed; it is opened at level 1"); data.line_level[0] = 1; }
        for (int i = 0; i < UserData.LineSlots; i++)
        {
            if (i >= limits.lineCount && data.line_level[i] != 0)
            {
                Warn(ref repairs, "line_level", $"line {i} does not exist; it is closed");
                data.line_level[i] = 0;
            }
            if (data.line_level[i] == 0)
            {
                if (data.line_wheelCount[i] != 0) { Warn(ref repairs, "line_wheelCount", $"line {i} is closed but has {data.line_wheelCount[i]} wheels; set to 0"); data.line_wheelCount[i] = 0; }
                if (data.resetLevel[i] != 0) { Warn(ref repairs, "resetLevel", $"line {i} is closed but was reset {data.resetLevel[i]} times; set to 0"); data.resetLevel[i] = 0; }
            }
            else if (data.line_wheelCount[i] < 1) { Warn(ref repairs, "line_wheelCount", $"open line {i} has no wheel; set to 1"); data.line_wheelCount[i] = 1; }
        }
        data.lastTime = Clamp(ref repairs, "lastTime", data.lastTime, 0, LatestTime);
        data.doubleCount = Clamp(ref repairs, "doubleCount", data.doubleCount, 0, 1_000_000);
        data.doubleDuration = Clamp(ref repairs, "doubleDuration", data.doubleDuration, 0, MaxDoubleDurationSeconds);
        if (!Enum.IsDefined(data.guide)) { Warn(ref repairs, "guide", $"{(int)data.guide} is no tutorial state; set to {GuideType.FlowGuideComplete}"); data.guide = GuideType.FlowGuideComplete; }
        data.guideStep = Clamp(ref repairs, "guideStep", data.guideStep, 0, 1000);
        data.randomBuffCount = Clamp(ref repairs, "randomBuffCount", data.randomBuffCount, 0, int.MaxValue);
        data.createTime = Clamp(ref repairs, "createTime", data.createTime, 0, int.MaxValue);
        data.evaluateShowCount = Clamp(ref repairs, "evaluateShowCount", data.evaluateShowCount, 0, int.MaxValue);
        data.wheelClickCount = Clamp(ref repairs, "wheelClickCount", data.wheelClickCount, 0, int.MaxValue);
        data.leftConveyorSlideCount = Clamp(ref repairs, "leftConveyorSlideCount", data.leftConveyorSlideCount, 0, int.MaxValue);
        data.topConveyorSlideCount = Clamp(ref repairs, "topConveyorSlideCount", data.topConveyorSlideCount, 0, int.MaxValue);
        if (data.VersionNum is not (14 or UserData.MigratedVersionNum)) { Warn(ref repairs, "VersionNum", $"{data.VersionNum} is no record version; set to 14"); data.VersionNum = 14; }
        if (!IsLanguage(data.language)) { Warn(ref repairs, "language", $"\"{Short(HttpListenUtility.Printable(data.language ?? "null"))}\" is not a language of the game; set to en"); data.language = "en"; }
        data.launchTime ??= "";
        data.condition ??= new List<bool>();
        return repairs;
    }

    private static void Warn(ref int repairs, string field, string what)
    {
        repairs++;
        Log.Warning($"Save field '{field}': {what}");
    }

    private static int Clamp(ref int repairs, string field, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        var fixedValue = Math.Clamp(value, min, max);
        Warn(ref repairs, field, $"{value} is outside {min} … {max}; set to {fixedValue}");
        return fixedValue;
    }

    private static long Clamp(ref int repairs, string field, long value, long min, long max)
    {
        if (value >= min && value <= max) return value;
        var fixedValue = Math.Clamp(value, min, max);
        Warn(ref repairs, field, $"{value} is outside {min} … {max}; set to {fixedValue}");
        return fixedValue;
    }

    private static List<int> List(ref int repairs, string field, List<int>? list, int min, int max)
    {
        list ??= new List<int>();
        if (list.Count > UserData.LineSlots)
        {
            Warn(ref repairs, field, $"{list.Count} entries; trimmed to {UserData.LineSlots}");
            list.RemoveRange(UserData.LineSlots, list.Count - UserData.LineSlots);
        }
        while (list.Count < UserData.LineSlots) list.Add(0);
        for (int i = 0; i < list.Count; i++)
            if (list[i] < min || list[i] > max)
            {
                var fixedValue = Math.Clamp(list[i], min, max);
                Warn(ref repairs, field, $"entry {i} is {list[i]}, outside {min} … {max}; set to {fixedValue}");
                list[i] = fixedValue;
            }
        return list;
    }

    /// <summary>A decimal amount that is not negative and fits the number type; anything else becomes "0".</summary>
    private static string Amount(ref int repairs, string field, string? text)
    {
        if (string.IsNullOrEmpty(text)) return "0";
        if (text.Length > 700 || !text.All(char.IsAsciiDigit))
        {
            Warn(ref repairs, field, $"\"{Short(text)}\" is not an amount of 0 or more; set to 0");
            return "0";
        }
        try { _ = new BigInteger(text); }
        catch (ArithmeticException) { Warn(ref repairs, field, $"\"{Short(text)}\" is too large; set to 0"); return "0"; }
        return text;
    }

    /// <summary>"en", or a code with a translation table among the game's resources.</summary>
    public static bool IsLanguage(string? code) =>
        code == "en" || code is { Length: >= 2 and <= 16 } && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')
            && (EngineHost.Current == null || Resources.List("Localization").Any(p => Path.GetFileNameWithoutExtension(p) == code));

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static bool TryConvert(JsonElement e, Type type, out object? value, out string why)
    {
        why = "";
        value = null;
        if (type == typeof(int) || type == typeof(GuideType))
        {
            if (!TryInt(e, out var i, out why)) return false;
            value = type == typeof(int) ? i : (GuideType)i;
            return true;
        }
        if (type == typeof(long))
        {
            if (e.ValueKind != JsonValueKind.Number) { why = $"{Describe(e)} is not a number"; return false; }
            if (e.TryGetInt64(out var l)) { value = l; return true; }
            if (e.TryGetDouble(out var d) && double.IsFinite(d))
            {
                value = d <= long.MinValue ? long.MinValue : d >= long.MaxValue ? long.MaxValue : (long)d;
                why = $"{e.GetRawText()} is not a whole 64-bit number; taken as {value}";
                return true;
            }
            why = $"{Describe(e)} is not a finite number";
            return false;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            why = $"{Describe(e)} is not true or false";
            return false;
        }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
            if (e.ValueKind == JsonValueKind.Number && e.GetRawText().All(char.IsAsciiDigit)) { value = e.GetRawText(); why = "a number where a text belongs; taken as its digits"; return true; }
            why = $"{Describe(e)} is not a text";
            return false;
        }
        if (type == typeof(List<int>) || type == typeof(List<bool>))
        {
            if (e.ValueKind != JsonValueKind.Array) { why = $"{Describe(e)} is not a list"; return false; }
            bool ints = type == typeof(List<int>);
            var ints1 = new List<int>();
            var bools = new List<bool>();
            int bad = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (ints)
                {
                    if (TryInt(item, out var i, out _)) ints1.Add(i);
                    else { ints1.Add(0); bad++; }
                }
                else
                {
                    if (item.ValueKind is JsonValueKind.True or JsonValueKind.False) bools.Add(item.GetBoolean());
                    else { bools.Add(false); bad++; }
                }
            }
            if (bad > 0) why = $"{bad} entries of the wrong kind; set to {(ints ? "0" : "false")}";
            value = ints ? ints1 : bools;
            return true;
        }
        why = "a field of no known kind";
        return false;
    }

    /// <summary>A JSON number as a 32-bit whole number; beyond that range it is saturated (and said so).</summary>
    private static bool TryInt(JsonElement e, out int value, out string why)
    {
        value = 0;
        why = "";
        if (e.ValueKind != JsonValueKind.Number) { why = $"{Describe(e)} is not a number"; return false; }
        if (e.TryGetInt32(out value)) return true;
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d)) { why = $"{Describe(e)} is not a finite number"; return false; }
        if (Math.Floor(d) != d) { why = $"{e.GetRawText()} is not a whole number"; return false; }
        value = d < int.MinValue ? int.MinValue : d > int.MaxValue ? int.MaxValue : (int)d;
        why = $"{e.GetRawText()} is not a plain 32-bit whole number; taken as {value}";
        return true;
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? "a JSON " + Kind(e.ValueKind) : e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };
}

using System.Text.Json;
using System.Text.Json.Serialization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The player's whole progress, stored as one JSON text (keys in field order, no white space) under the
/// preference "userData". A key the stored text lacks keeps the default of a new record.
/// </summary>
public class UserData : SerializableAsStringData
{
    /// <summary>Entries of every per-line list after start-up.</summary>
    public const int LineSlots = 40;

    /// <summary>The record version written by the set-1 migration.</summary>
    public const int MigratedVersionNum = 15;

    public int level = 0;
    public int storageLevel = 0;
    public List<int> resetLevel = new();
    public List<int> line_level = FirstLineOpen();
    public List<int> line_wheelCount = FirstLineOpen();
    public List<int> line_adWatchedCount = new();
    public bool evaluate = false;
    public long lastTime = 0;
    public int doubleCount = 0;
    public int doubleDuration = 0;
    public string language = "en";
    public GuideType guide = GuideType.NotGuide;
    public List<bool> condition = new() { false, true, false, true, true, true };
    public int guideStep = 0;
    public int randomBuffCount = 0;
    public int createTime = CreateTimeNow();
    public int evaluateShowCount = 0;
    public string money = "0";
    public string storageStock = "0";
    public string exp = "0";
    public string launchTime = "";
    public int wheelClickCount = 0;
    public int leftConveyorSlideCount = 0;
    public int topConveyorSlideCount = 0;
    public int VersionNum = 14;

    [JsonIgnore, SerializableAsString("money")] public BigInteger MONEY;
    /// <summary>The warehouse stock; changes made through <see cref="AddStock"/> reach it when it is next read through <see cref="Stock"/> or saved.</summary>
    [JsonIgnore, SerializableAsString("storageStock")] public BigInteger STORAGESTOCK;
    [JsonIgnore, SerializableAsString("exp")] public BigInteger EXP;

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    // The stock changes with every battery a line releases, many times a second: the changes are summed in place and
    // written to STORAGESTOCK as one value only when it is read. _stockWritten is STORAGESTOCK as this record last
    // wrote or took it; a different value there means something wrote the field itself, and that value then counts.
    private BigSum? _stockSum;
    private BigInteger _stockWritten;
    private bool _stockAhead;

    private BigSum StockSum()
    {
        if (_stockSum == null || STORAGESTOCK != _stockWritten)
        {
            (_stockSum ??= new BigSum()).Set(STORAGESTOCK);
            _stockWritten = STORAGESTOCK;
            _stockAhead = false;
        }
        return _stockSum;
    }

    /// <summary>Adds to the stock (a negative amount takes out), without making a new value.</summary>
    public void AddStock(BigInteger amount)
    {
        StockSum().Add(amount);
        _stockAhead = true;
    }

    /// <summary>The stock with every change made so far.</summary>
    [JsonIgnore]
    public BigInteger Stock
    {
        get
        {
            var sum = StockSum();
            if (_stockAhead)
            {
                STORAGESTOCK = _stockWritten = sum.Value;
                _stockAhead = false;
            }
            return STORAGESTOCK;
        }
    }

    /// <summary>The stock compared with <paramref name="value"/>, as <see cref="BigInteger.CompareTo(BigInteger)"/>, without making the stock a value.</summary>
    public int CompareStock(BigInteger value) => StockSum().CompareTo(value);

    protected override void BeforeBinding() => _ = Stock;

    private static List<int> FirstLineOpen()
    {
        var list = new List<int>(LineSlots) { 1 };
        for (int k = 1; k < LineSlots; k++) list.Add(0);
        return list;
    }

    /// <summary>The creation time as the record's 32-bit field holds it: saturated past early 2038.</summary>
    public static int CreateTimeNow() => (int)Math.Clamp(NowSeconds(), 0, int.MaxValue);

    /// <summary>Seconds since 1970-01-01 UTC, rounded to the nearest second.</summary>
    public static long NowSeconds() => (long)Math.Round(WallClock.UtcSeconds, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The stored record, or a new one when there is none or the stored text cannot be read. A loaded record has
    /// every field in range (see <see cref="UserDataValidation"/>). Text that cannot be read, or that needed
    /// repairs, is first kept in a copy of prefs.json beside it; an unreadable save is also announced to the
    /// player through <see cref="SaveNotices"/>.
    /// </summary>
    public static UserData Initialize()
    {
        var store = EngineHost.Current?.Prefs;
        UserData? data = null;
        string? fault = store?.LoadFault;
        if (store != null && store.HasKey(FileUtility.PrefKey) && !store.IsString(FileUtility.PrefKey))
        {
            var json = store.GetJson(FileUtility.PrefKey) ?? "";
            fault = $"the stored record is {(json.Length > 40 ? json[..40] + "…" : json)}, not a text";
        }
        else if (FileUtility.Exist(FileUtility.userDataFileName))
        {
            data = TryParse(FileUtility.Load(FileUtility.userDataFileName), out var why, out var repairs);
            if (data == null) fault = why;
            else if (repairs > 0)
            {
                var copy = store?.KeepCorruptCopy();
                Log.Warning($"The save record needed {repairs} repairs; the text as it was is kept in {copy ?? "no copy"}");
            }
        }
        if (data == null && fault != null)
        {
            string? copy = store?.CorruptCopies.LastOrDefault();
            if (store?.LoadFault == null) copy = store?.KeepCorruptCopy();
            if (copy != null) Log.Error($"The save record could not be read ({fault}); it is kept in {copy} and a new record starts");
            else Log.Error($"The save record could not be read ({fault}) and could not be kept; a new record starts and the old file is not overwritten");
            // A store without a file (a test host) loses nothing by starting anew.
            if (store?.FilePath != null) SaveNotices.Unreadable(copy, store.SaveBlockedReason);
        }
        if (data == null)
        {
            Log.Info("新建存档");
            data = new UserData { createTime = CreateTimeNow() };
            CoreAnalytics.ProgressionStart("Level-1");
            data.Deserialize();
        }
        return data;
    }

    /// <summary>Reads a stored text, amounts included, with every field brought into range; null (with the reason) when it is not a record.</summary>
    public static UserData? TryParse(string text, out string fault) => TryParse(text, out fault, out _);

    public static UserData? TryParse(string text, out string fault, out int repairs) =>
        UserDataValidation.Read(text, UserDataValidation.Limits.FromTuning(), out fault, out repairs);

    /// <summary>The record's JSON text as it is now (the text fields as last bound).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Stamps the save time, binds the amounts to text and replaces the stored record.</summary>
    public new void SerializeToString() => SerializeToString(NowSeconds());

    /// <summary>As <see cref="SerializeToString()"/>, with the save time given.</summary>
    public void SerializeToString(long saveTime)
    {
        Observer.Send(null, UniEventType.OnGameSaveBefore);
        lastTime = saveTime;
        base.SerializeToString();
        FileUtility.Save(ToJson(), FileUtility.userDataFileName);
    }

    /// <summary>All start-up migration and repair steps, in order.</summary>
    public static void Migrate(UserData data, int configIndex, int wheelInterval)
    {
        CheckUserVersionNum(data, configIndex, wheelInterval);
        Repair(data);
    }

    /// <summary>Set 1 only, once per record: line levels above 30 scaled down, version 15, wheels brought up to the levels.</summary>
    public static void CheckUserVersionNum(UserData data, int configIndex, int wheelInterval)
    {
        if (configIndex == 0 || data.VersionNum != 14) return;
        ChangeUserLevel50To30(data);
        data.VersionNum = MigratedVersionNum;
        CheckUnlockWleel(data, wheelInterval);
    }

    public static void ChangeUserLevel50To30(UserData data)
    {
        data.line_level ??= new List<int>();
        for (int i = 0; i < data.line_level.Count; i++)
        {
            if (data.line_level[i] <= 30) continue;
            float x = data.line_level[i] * 0.6f;
            if (x > 30f) x = 30f;
            data.line_level[i] = (int)x;
        }
    }

    /// <summary>Raises each line's wheel count to its level divided by the interval.</summary>
    public static void CheckUnlockWleel(UserData data, int wheelInterval)
    {
        data.line_level ??= new List<int>();
        data.line_wheelCount ??= new List<int>();
        while (data.line_wheelCount.Count < data.line_level.Count) data.line_wheelCount.Add(0);
        for (int i = 0; i < data.line_level.Count; i++)
        {
            int target = wheelInterval == 0 ? 0 : data.line_level[i] / wheelInterval;
            if (data.line_wheelCount[i] < target)
            {
                data.line_wheelCount[i] = target;
                Log.Error(i + " 的生产线笼子换算成:  " + target);
            }
            else Log.Error("笼子照旧!");
        }
    }

    /// <summary>
    /// Per-line lists padded to 40, an empty language to "en", a condition list of the wrong size refilled, and
    /// every field checked against the tuning's ranges now that the migration has run.
    /// </summary>
    public static void Repair(UserData data)
    {
        UserDataValidation.Check(data, UserDataValidation.Limits.FromTuning(migrated: true));
        data.resetLevel = Pad(data.resetLevel);
        data.line_level = Pad(data.line_level);
        data.line_wheelCount = Pad(data.line_wheelCount);
        data.line_adWatchedCount = Pad(data.line_adWatchedCount);
        if (string.IsNullOrEmpty(data.language)) data.language = "en";
        data.launchTime ??= "";
        if (data.condition == null || data.condition.Count != 6)
        {
            var done = data.level >= 2;
            data.condition = new List<bool> { true };
            for (int k = 1; k < 6; k++) data.condition.Add(done);
        }
    }

    private static List<int> Pad(List<int>? list)
    {
        list ??= new List<int>();
        while (list.Count < LineSlots) list.Add(0);
        return list;
    }
}

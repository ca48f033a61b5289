using WheelWorks.Game;
using System.Text.Json;
using WheelWorks.Engine;

/// <summary>
/// The tuning record (JSON keys are the field names) and the loader of the chosen tuning set: set 0 under
/// "Config/", set 1 under "Config1/". A key missing from the tuning text keeps the default given here.
/// </summary>
public class Config
{
    internal sealed class State
    {
        public Dictionary<string, string> dic_current_type_path = dic_type_path_0;
        public string currentConfig = "Config/Config";
        public Func<string, string?> loadText = Resources.LoadText;
    }

    private static State S => GameContext.Current.Part<State>();

    public int CageCostBase = 400;
    public int BatteryCapacityA = 3;
    public int BatteryCapacityB = 10;
    public int BatteryCapacityC = 140;
    public float WheelSpeedFast = 1.0f;
    public float WheelSpeedSlow = 2.4f;
    public int WorthBase = 50;
    public int WorthFactory = 4;
    public int ProductLineLevelupA = 20;
    public int ProductLineLevelupB = 12;
    public int ProductLineLevelupC = 400;
    public int ProductLineLevelMax = 51;
    public float EntrySpeedSlow = 1.0f;
    public float EntrySpeedFast = 2.0f;
    public float DPSScale = 0.8f;
    public int MaxOfflineProfitHours = 48;
    public float HamalSpawnInterval = 1.8f;
    public float HamalSpawnIntervalFast = 0.9f;
    public float HamalSpawnSlideScale = 4.0f;
    public float HamalMoveSlideScale = 2.0f;
    public float ConveyorSpeedSlideScale = 1.5f;
    public float ConveyorSpeedSlideDuration = 1.5f;
    public float ConveyorSpeedSlideAttenuation = 1.0f;
    public int ProductLineUnlockLevelInterval = 5;
    public float HamalSpeedupScaleWithStorageLevelMaxScale = 2.0f;
    public float ConveyorSpeedupScaleMax = 4.0f;
    public int DoubleBuffShowMin = 4;
    public float DeliverySpeedupDuration = 1.0f;
    public float DeliverSpeedupAttenuation = 1.0f;
    public float WheelClickSpeedupDuration = 1.5f;
    public float WheelClickSpeedupAttenuation = 0.5f;
    public float WheelClickSpeedupScale = 2.0f;
    public int RandomBuffNewbieProtect = 2;
    public float LeftConveyorAndBatterySpeedScaleMax = 10.0f;
    public float LeftConveyorAndBatterySpeedScaleIncrement = 0.025f;
    public float DoubleBuffCount0 = 5.0f;
    public float RandomBuff_SpeedScale = 2.0f;
    public float RandomBuff_ValueScale = 6.0f;
    public int CoefficientEffectLevelRange = 19;
    public float CoefficientLevelupScale = 1.0f;
    public float CoefficientOtherLevelScale = 0.5f;
    public int ProductlineCountMax = 30;
    public int ProductLineUnlockWheelLevelInterval = 3;
    public List<string> list_productLineName = new()
    {
        "badass", "goodass", "niceass", "canass", "bigass", "holyass", "classicass", "popass", "advanceass", "customass",
    };

    public static readonly Dictionary<string, string> dic_type_path_0 = new()
    {
        [nameof(StorageDataList)] = "Config/Storage",
        [nameof(LevelsData)] = "Config/Levels",
        [nameof(BatteryCapacityData)] = "Config/BatteryCapacity",
        [nameof(WheelCostData)] = "Config/WheelCost",
        [nameof(ProductLineUnlockData)] = "Config/LineUnlock",
        [nameof(ProductlineUnlockLevelData)] = "Config/productlineUnlockLevel",
        [nameof(ProductLineCostRate)] = "Config/ProductLineCostRate",
        [nameof(ProductLineResetRate)] = "Config/ResetRate",
    };

    public static readonly Dictionary<string, string> dic_type_path_1 = new()
    {
        [nameof(StorageDataList)] = "Config1/Storage",
        [nameof(LevelsData)] = "Config1/Levels",
        [nameof(BatteryCapacityData)] = "Config1/BatteryCapacity",
        [nameof(WheelCostData)] = "Config1/WheelCost",
        [nameof(ProductLineUnlockData)] = "Config1/LineUnlock",
        [nameof(ProductlineUnlockLevelData)] = "Config1/productlineUnlockLevel",
        [nameof(ProductLineCostRate)] = "Config1/ProductLineCostRate",
        [nameof(ProductLineResetRate)] = "Config1/ResetRate",
    };

    public static Dictionary<string, string> dic_current_type_path { get => S.dic_current_type_path; set => S.dic_current_type_path = value; }

    public static string currentConfig { get => S.currentConfig; set => S.currentConfig = value; }

    /// <summary>Where text resources come from; the engine's resources unless a test supplies its own.</summary>
    internal static Func<string, string?> loadText { get => S.loadText; set => S.loadText = value; }

    internal static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>How many tuning sets there are: indexes 0 … SetCount - 1.</summary>
    public const int SetCount = 2;

    /// <summary>Chooses the tuning set: 0 is set 0, every other value set 1.</summary>
    public static void Initialize(int index)
    {
        if (index == 0)
        {
            dic_current_type_path = dic_type_path_0;
            currentConfig = "Config/Config";
        }
        else
        {
            dic_current_type_path = dic_type_path_1;
            currentConfig = "Config1/Config";
        }
    }

    /// <summary>
    /// The tuning record of the chosen set; all defaults when the set has none.
    /// Throws <see cref="TuningException"/> when the text is there but unusable.
    /// </summary>
    public static Config LoadGameConfig()
    {
        var text = loadText(currentConfig);
        if (text == null) return new Config();
        Log.Info("读取Resources中的config");
        return Parse<Config>(currentConfig, text);
    }

    /// <summary>
    /// The table record <typeparamref name="T"/> of the chosen set, or null for a type that is not a table.
    /// Throws <see cref="TuningException"/> when the resource is missing or is not a table of that shape.
    /// </summary>
    public static T? LoadConfig<T>() where T : class, new()
    {
        if (!dic_current_type_path.TryGetValue(typeof(T).Name, out var path)) return null;
        var text = loadText(path) ?? throw TuningException.Missing(path);
        return Parse<T>(path, text);
    }

    private static T Parse<T>(string path, string text) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, ReadOptions);
        }
        catch (JsonException e)
        {
            throw TuningException.Malformed(path, FirstLine(e.Message));
        }
        return value ?? throw TuningException.Malformed(path, "the text is null, not an object");
    }

    private static string FirstLine(string message)
    {
        var cut = message.IndexOfAny(['\r', '\n']);
        return cut < 0 ? message : message[..cut];
    }

}

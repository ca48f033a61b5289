/*
 * Turns the tuning record and its tables into prices, profits, capacities and pace factors.
 * Initialize has to run before table-based amounts are asked for: it loads and checks everything
 * first, then stores the results in State, which the static properties reach through the current
 * GameContext. Several amounts come as a pair of overloads: the short one asks ResetCountProvider
 * for the line's reset count, and the long one builds a base value, scales it by line and finishes
 * in WithReset. The pace methods need only the config record. Line indexes count from 0 and line
 * levels from 1.
 */
using WheelWorks.Game;
/// <summary>
/// Every economy amount and pace factor, computed from the tuning record and tables loaded once by
/// <see cref="Initialize"/>. Small integer parts are 32-bit, speeds 32-bit floats, amounts <see cref="BigInteger"/>.
/// </summary>
public static class GameAlgorithm
{
    /// <summary>
    /// Until Initialize succeeds, the config defaults already serve the pace formulas, but the
    /// tables are empty, so a look-up by row throws.
    /// </summary>
    internal sealed class State
    {
        public Config config = new();
        public StorageDataList storageData = new();
        public BatteryCapacityData batteryCapacity = new();
        public List<BigInteger> productlineCostRate = new();
        public List<BigInteger> wheelCost = new();
        public List<BigInteger> productLineUnlock = new();
        public List<BigInteger> productLineUnlockLevel = new();
        public List<int> resetRate = new();
        public List<BigInteger> levelNeed = new();
        public List<BigInteger> storageCost = new();
        public List<BigInteger> storageProfit = new();
        public List<BigInteger> batteryRows = new();
        /// <summary>
        /// Answers 0 for every line until a provider is set, which makes WithReset leave amounts
        /// unscaled. Initialize does not touch it, so it may be set before or after loading.
        /// </summary>
        public Func<int, int> ResetCountProvider = _ => 0;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>
    /// A record assigned here directly does not pass through CheckConfig, so it must already keep
    /// the rules checked there.
    /// </summary>
    public static Config config { get => S.config; set => S.config = value; }
    public static StorageDataList storageData { get => S.storageData; set => S.storageData = value; }
    public static BatteryCapacityData batteryCapacity { get => S.batteryCapacity; set => S.batteryCapacity = value; }
    public static List<BigInteger> productlineCostRate { get => S.productlineCostRate; set => S.productlineCostRate = value; }
    public static List<BigInteger> wheelCost { get => S.wheelCost; set => S.wheelCost = value; }
    public static List<BigInteger> productLineUnlock { get => S.productLineUnlock; set => S.productLineUnlock = value; }
    public static List<BigInteger> productLineUnlockLevel { get => S.productLineUnlockLevel; set => S.productLineUnlockLevel = value; }
    public static List<int> resetRate { get => S.resetRate; set => S.resetRate = value; }

    /// <summary>Experience needed per player level (the Levels table).</summary>
    public static List<BigInteger> levelNeed { get => S.levelNeed; set => S.levelNeed = value; }

    /// <summary>
    /// Parsed columns of the Storage and BatteryCapacity tables. The amount methods read these, not
    /// the raw storageData and batteryCapacity records, so replacing a raw record changes no price
    /// or capacity.
    /// </summary>
    private static List<BigInteger> storageCost { get => S.storageCost; set => S.storageCost = value; }
    private static List<BigInteger> storageProfit { get => S.storageProfit; set => S.storageProfit = value; }
    private static List<BigInteger> batteryRows { get => S.batteryRows; set => S.batteryRows = value; }

    /// <summary>The reset count of a line; the game controller points this at its record.</summary>
    public static Func<int, int> ResetCountProvider { get => S.ResetCountProvider; set => S.ResetCountProvider = value; }

    /// <summary>
    /// Fewest rows the wheel price table may have. WheelUnlockCost uses the current wheel count as
    /// row number, so counts 0 to 9 are covered.
    /// </summary>
    private const int WheelSlots = 10;

    /// <summary>
    /// Loads the tuning record and the eight tables of the chosen set and checks them. Throws
    /// <see cref="TuningException"/>, naming the resource and the fault, when one is missing or unusable.
    /// </summary>
    public static void Initialize()
    {
        // Everything up to the first assignment to config works on locals, so a TuningException
        // thrown on the way leaves the previously loaded tuning fully in place.
        var cfg = Config.LoadGameConfig();
        CheckConfig(cfg);

        var storage = Load<StorageDataList>();
        var battery = Load<BatteryCapacityData>();
        var costRate = Load<ProductLineCostRate>();
        var wheels = Load<WheelCostData>();
        var unlock = Load<ProductLineUnlockData>();
        var unlockLevel = Load<ProductlineUnlockLevelData>();
        var reset = Load<ProductLineResetRate>();
        var levels = Load<LevelsData>();

        // Resource path of a table in the chosen set, used to name the culprit in error messages.
        // It uses the same type-name key as Config.LoadConfig.
        string P<T>() => Config.dic_current_type_path[typeof(T).Name];

        if (storage.data == null || storage.data.Count < 2) throw TuningException.Malformed(P<StorageDataList>(), "\"data\" needs at least 2 rows");
        var sCost = new List<BigInteger>(storage.data.Count);
        var sProfit = new List<BigInteger>(storage.data.Count);
        // Storage rows hold two amounts each, so they are parsed here rather than by Amounts. A
        // cost may be 0, while a profit must be at least 1. Row numbers in messages count from 0.
        for (int k = 0; k < storage.data.Count; k++)
        {
            var row = storage.data[k] ?? throw TuningException.Malformed(P<StorageDataList>(), $"row {k} is null");
            sCost.Add(Amount(P<StorageDataList>(), k, row.cost, "cost", 0));
            sProfit.Add(Amount(P<StorageDataList>(), k, row.profit, "profit", 1));
        }

        // BatteryCapacity reads row level - 1 without clamping, so the table needs a row for each
        // level up to ProductLineLevelMax: with a maximum of 51, rows 0 to 50.
        var bRows = Amounts(P<BatteryCapacityData>(), battery.data, cfg.ProductLineLevelMax, 1);
        // This list and the wheel, lineUnlock and lineLevel lists below serve only to check the
        // text and count rows; the stored lists are parsed again from the same strings further
        // down.
        var rate = Amounts(P<ProductLineCostRate>(), costRate.data, 1, 1);
        var wheel = Amounts(P<WheelCostData>(), wheels.data, WheelSlots, 0);
        var lineUnlock = Amounts(P<ProductLineUnlockData>(), unlock.data, 1, 0);
        var lineLevel = Amounts(P<ProductlineUnlockLevelData>(), unlockLevel.data, 1, 0);
        var need = Amounts(P<LevelsData>(), levels.data, 1, 1);

        // The three per-line tables are indexed by the same line index, and ProductLineCount is
        // taken from the cost rates. Equal lengths make each index below that count valid in all
        // three.
        if (lineUnlock.Count != rate.Count)
            throw TuningException.Malformed(P<ProductLineUnlockData>(), $"has {lineUnlock.Count} rows but {P<ProductLineCostRate>()} has {rate.Count}; one row per line");
        if (lineLevel.Count != rate.Count)
            throw TuningException.Malformed(P<ProductlineUnlockLevelData>(), $"has {lineLevel.Count} rows but {P<ProductLineCostRate>()} has {rate.Count}; one row per line");

        if (reset.data == null || reset.data.Count < 4) throw TuningException.Malformed(P<ProductLineResetRate>(), "\"data\" needs at least 4 rows (reset counts 0 to 3)");
        // Rates multiply profits, capacities and prices alike, so a 0 would wipe them out and a
        // negative one would turn them below zero.
        for (int k = 0; k < reset.data.Count; k++)
            if (reset.data[k] < 1) throw TuningException.Malformed(P<ProductLineResetRate>(), $"row {k} is {reset.data[k]}, below 1");

        // All checks have passed, so the new tuning replaces the old from here on. The strings
        // parsed below were already accepted by Amounts.
        config = cfg;
        storageData = storage;
        batteryCapacity = battery;
        storageCost = sCost;
        storageProfit = sProfit;
        batteryRows = bRows;
        // Fresh lists are needed because TransformStringToBiginteger appends: filling the old ones
        // on a second Initialize would put the new rows behind the stale ones, and look-ups would
        // still find the stale ones.
        productlineCostRate = new List<BigInteger>();
        wheelCost = new List<BigInteger>();
        productLineUnlock = new List<BigInteger>();
        productLineUnlockLevel = new List<BigInteger>();
        TransformStringToBiginteger(costRate.data!, productlineCostRate);
        TransformStringToBiginteger(wheels.data!, wheelCost);
        TransformStringToBiginteger(unlock.data!, productLineUnlock);
        TransformStringToBiginteger(unlockLevel.data!, productLineUnlockLevel);
        resetRate = reset.data;
        levelNeed = need;
    }

    /// <summary>
    /// LoadConfig returns null only for a type without a path entry. Both path tables in Config
    /// list all eight types loaded here, and a missing resource throws instead.
    /// </summary>
    private static T Load<T>() where T : class, new() => Config.LoadConfig<T>()!;

    private static void CheckConfig(Config c)
    {
        var path = Config.currentConfig;
        // WheelSpeed and EntrySpeed divide by ProductLineLevelMax - 1, so a maximum of 1 would
        // divide by zero.
        if (c.ProductLineLevelMax < 2) throw TuningException.Malformed(path, $"ProductLineLevelMax is {c.ProductLineLevelMax}, below 2");
        // WheelSpeed clamps between these two, and Math.Clamp throws when the lower bound exceeds
        // the upper. A fast value above 0 also keeps the division by WheelSpeed in
        // GetProductLineDPS finite. The negated form rejects NaN as well.
        if (!(c.WheelSpeedFast > 0 && c.WheelSpeedFast <= c.WheelSpeedSlow))
            throw TuningException.Malformed(path, "WheelSpeedFast must be above 0 and not above WheelSpeedSlow");
        // The same ordering rule, needed by the clamp in GetHamalSpawnInterval.
        if (!(c.HamalSpawnIntervalFast > 0 && c.HamalSpawnIntervalFast <= c.HamalSpawnInterval))
            throw TuningException.Malformed(path, "HamalSpawnIntervalFast must be above 0 and not above HamalSpawnInterval");
        if (c.list_productLineName == null) throw TuningException.Malformed(path, "list_productLineName is null");
    }

    private static List<BigInteger> Amounts(string path, List<string>? rows, int minRows, int minValue)
    {
        // Only an explicit null in the JSON gets here; without the key the record keeps its empty
        // default list, which the row count check then rejects.
        if (rows == null) throw TuningException.Malformed(path, "\"data\" is missing or null");
        if (rows.Count < minRows) throw TuningException.Malformed(path, $"\"data\" has {rows.Count} rows, needs at least {minRows}");
        var list = new List<BigInteger>(rows.Count);
        for (int k = 0; k < rows.Count; k++) list.Add(Amount(path, k, rows[k], null, minValue));
        return list;
    }

    /// <summary>
    /// Parses one cell and enforces its lower bound. The key is given only for Storage, whose rows
    /// have two columns, so a message reads "row 3 cost is -5, below 0" there and "row 3 is -5,
    /// below 0" elsewhere.
    /// </summary>
    private static BigInteger Amount(string path, int row, string? text, string? key, int minValue)
    {
        var where = key == null ? $"row {row}" : $"row {row} {key}";
        BigInteger value;
        try { value = new BigInteger(text); }
        // The tables hold plain decimal digits; anything else (a letter, a point, an exponent) is not an amount.
        catch (ArithmeticException) { throw TuningException.Malformed(path, $"{where}: \"{text}\" is not a whole number"); }
        if (value < minValue) throw TuningException.Malformed(path, $"{where} is {value}, below {minValue}");
        return value;
    }

    /// <summary>Appends one number per string, in order.</summary>
    public static void TransformStringToBiginteger(List<string> list_string, List<BigInteger> list_bigint)
    {
        foreach (var s in list_string) list_bigint.Add(new BigInteger(s));
    }

    /// <summary>
    /// Reset count 0 skips the rate table, so row 0 never affects an amount. Count 2 multiplies by
    /// row 2, and a count outside the table multiplies by 1.
    /// </summary>
    private static BigInteger WithReset(BigInteger amount, int resetCount) =>
        resetCount != 0 ? amount * GetProductLineResetRate(resetCount) : amount;

    private static BigInteger Pow10(int i) => ((BigInteger)10).pow(i);

    public static int GetProductLineResetRate(int resetCount) =>
        resetCount >= 0 && resetCount < resetRate.Count ? resetRate[resetCount] : 1;

    /// <summary>What one wheel turn of line i at level L earns.</summary>
    public static BigInteger LevelProfit(int productlineLevel, int productlineIndex) =>
        LevelProfit(productlineLevel, productlineIndex, ResetCountProvider(productlineIndex));

    public static BigInteger LevelProfit(int productlineLevel, int productlineIndex, int resetCount)
    {
        int b = config.WorthBase + config.WorthFactory * (productlineLevel - 1);
        return WithReset((BigInteger)b * Pow10(productlineIndex), resetCount);
    }

    /// <summary>The goods one battery of line i at level L holds.</summary>
    public static BigInteger BatteryCapacity(int productlineLevel, int productlineIndex) =>
        BatteryCapacity(productlineLevel, productlineIndex, ResetCountProvider(productlineIndex));

    /// <summary>
    /// Level 1 reads row 0. Unlike the storage look-ups this one is not clamped, so a level of 0 or
    /// one past the table throws.
    /// </summary>
    public static BigInteger BatteryCapacity(int productlineLevel, int productlineIndex, int resetCount) =>
        WithReset(batteryRows[productlineLevel - 1] * Pow10(productlineIndex), resetCount);

    /// <summary>Price of going from level L to L + 1 on line i.</summary>
    public static BigInteger ProductLineLevelupCost(int productlineLevel, int productlineIndex) =>
        ProductLineLevelupCost(productlineLevel, productlineIndex, ResetCountProvider(productlineIndex));

    public static BigInteger ProductLineLevelupCost(int productlineLevel, int productlineIndex, int resetCount)
    {
        // Quadratic in the level being left, computed in int and widened before the line's rate is
        // applied. With the defaults, level 10 gives 2000 + 120 + 400 = 2520 times the rate.
        int L = productlineLevel;
        int b = config.ProductLineLevelupA * (L * L) + config.ProductLineLevelupB * L + config.ProductLineLevelupC;
        return WithReset((BigInteger)b * productlineCostRate[productlineIndex], resetCount);
    }

    /// <summary>How many levels the multi-level step buys from level L: 5, fewer near the top, 0 at the top.</summary>
    public static int CountProductlineLvUpNum(int productlineLevel)
    {
        // With a maximum of 51, levels 45 and 46 both give 5, the latter through the subtraction;
        // level 47 gives 4 and level 51 gives 0. Math.Max covers levels above the maximum.
        int max = config.ProductLineLevelMax;
        if (productlineLevel + 5 < max) return 5;
        return Math.Max(0, max - productlineLevel);
    }

    /// <summary>Price of the multi-level step from level L.</summary>
    public static BigInteger ProductLineCostWithFiveLevel(int productlineLevel, int productlineIndex)
    {
        // The reset count is read once, so all steps of the sum use the same rate. From level 49
        // of 51 the sum holds two prices, 49 to 50 and 50 to 51; at the top it is 0.
        int r = ResetCountProvider(productlineIndex);
        BigInteger sum = 0;
        int n = CountProductlineLvUpNum(productlineLevel);
        for (int k = 0; k < n; k++) sum += ProductLineLevelupCost(productlineLevel + k, productlineIndex, r);
        return sum;
    }

    /// <summary>Price of line i's next wheel, c being the wheels it has now.</summary>
    public static BigInteger WheelUnlockCost(int currentUnlockCount, int currentProductLineIndex) =>
        WheelUnlockCost(currentUnlockCount, currentProductLineIndex, ResetCountProvider(currentProductLineIndex));

    /// <summary>
    /// The wheel count picks the base price and the line picks the multiplier. Neither index is
    /// clamped, so a count at or past the table's length throws.
    /// </summary>
    public static BigInteger WheelUnlockCost(int currentUnlockCount, int currentProductLineIndex, int resetCount) =>
        WithReset(wheelCost[currentUnlockCount] * productlineCostRate[currentProductLineIndex], resetCount);

    /// <summary>
    /// The opening price is taken from the table as it is; no reset rate applies.
    /// </summary>
    public static BigInteger ProductLineUnlockCost(int currenProductLineIndex) => productLineUnlock[currenProductLineIndex];

    /// <summary>Player level from which line i may be opened; reports the look-up to analytics.</summary>
    public static BigInteger GetProductLineUnlockLevel(int productLineIndex)
    {
        // Each call sends a report, so this is not a plain getter to poll. The report goes out
        // before the row is read, even if the index then throws.
        CoreAnalytics.LineUnlockLookedUp(productLineIndex);
        return productLineUnlockLevel[productLineIndex];
    }

    /// <summary>Number of lines the per-line tables describe.</summary>
    public static int ProductLineCount => productlineCostRate.Count;

    /// <summary>Income per second shown on a line.</summary>
    public static BigInteger GetProductLineDPS(int productLineLevel, int productlineIndex, int unlockCount) =>
        GetProductLineDPS(productLineLevel, productlineIndex, unlockCount, ResetCountProvider(productlineIndex));

    public static BigInteger GetProductLineDPS(int productLineLevel, int productlineIndex, int unlockCount, int resetCount)
    {
        var p = LevelProfit(productLineLevel, productlineIndex, resetCount);
        p = p.MutiplyFloat(unlockCount * config.DPSScale);
        return p.MutiplyFloat(1f / WheelSpeed(productLineLevel, 1f));
    }

    /// <summary>Price of the next warehouse level; past the table's end the last row holds.</summary>
    public static BigInteger GetStorageLevelCost(int storageLevel) => storageCost[ClampRow(storageLevel, storageCost.Count)];

    /// <summary>Most stock one pack takes at a warehouse level; past the table's end the last row holds.</summary>
    public static BigInteger GetStorageLevelProfit(int storageLevel) => storageProfit[ClampRow(storageLevel, storageProfit.Count)];

    /// <summary>Number of warehouse levels the Storage table describes.</summary>
    public static int StorageLevelCount => storageProfit.Count;

    /// <summary>Experience needed to finish a player level; past the table's end the last row holds.</summary>
    public static BigInteger GetLevelNeed(int level) => levelNeed[ClampRow(level, levelNeed.Count)];

    /// <summary>
    /// Negative indexes get the first row. The count must be at least 1, since Math.Clamp throws
    /// when its upper bound is below 0; the row minimums in Initialize see to that.
    /// </summary>
    private static int ClampRow(int index, int count) => Math.Clamp(index, 0, count - 1);

    public static int GetProductLineLevelMax() => config.ProductLineLevelMax;
    public static int MaxOfflineProfitHours() => config.MaxOfflineProfitHours;
    public static int ProductLineUnlockWheelInterval() => config.ProductLineUnlockWheelLevelInterval;
    public static int GetDoubleBuffMinLevelShow() => config.DoubleBuffShowMin;
    public static int GetRandomBuffNewbieProtect() => config.RandomBuffNewbieProtect;

    /// <summary>Seconds one wheel turn takes at line level L; scale above 1 while the wheels are tapped.</summary>
    public static float WheelSpeed(int productlineLevel, float scale)
    {
        float slow = config.WheelSpeedSlow, fast = config.WheelSpeedFast;
        // With the defaults a step is 1.4 / 50 = 0.028 seconds. Level 1 is already one step below
        // slow, at 2.372, level 50 reaches fast, and level 51 would be 0.972 but is clamped to 1.
        float step = (slow - fast) / (config.ProductLineLevelMax - 1);
        float t = slow - productlineLevel * step;
        // Dividing before the clamp keeps a tapped wheel from turning faster than WheelSpeedFast:
        // at level 30, 1.56 seconds at scale 2 becomes 0.78 and is raised to 1.
        t /= scale;
        return Math.Clamp(t, fast, slow);
    }

    /// <summary>Speed factor of hamsters entering a line at level L (not clamped).</summary>
    public static float EntrySpeed(int productlineLevel)
    {
        // Here fast is the larger number, so subtracting the negative difference raises the
        // factor. With the defaults level 50 gives 2 and level 51 gives 2.02, slightly past
        // EntrySpeedFast.
        float slow = config.EntrySpeedSlow, fast = config.EntrySpeedFast;
        return slow - productlineLevel * (slow - fast) / (config.ProductLineLevelMax - 1);
    }

    public static float GetHamalSpawnInterval(int storageLevel)
    {
        // Each warehouse level adds 1 percent to the spawn rate, which shortens the interval ever
        // more slowly. With the defaults level 50 gives 1.8 / 1.5 = 1.2 seconds, and from level
        // 100 on it stays at 0.9.
        float t = config.HamalSpawnInterval / (1f + 0.01f * storageLevel);
        return Math.Clamp(t, config.HamalSpawnIntervalFast, config.HamalSpawnInterval);
    }

    /// <summary>
    /// Rises by 0.01 per warehouse level and, with the default cap of 2, stops growing at level
    /// 100.
    /// </summary>
    public static float GetMoveSpeedScaleWithStorageLevel(int storageLevel) =>
        Math.Clamp(1f + 0.01f * storageLevel, 1f, config.HamalSpeedupScaleWithStorageLevelMaxScale);

    /// <summary>
    /// With the default increment of 0.025 and cap of 10, the limit is reached at level 360.
    /// </summary>
    public static float GetLeftConveyorAndBatterySpeedScaleWithStroageLevel(int storageLevel) =>
        Math.Clamp(1f + config.LeftConveyorAndBatterySpeedScaleIncrement * storageLevel, 1f, config.LeftConveyorAndBatterySpeedScaleMax);

    public static float GetHamalSpawnIntervalFastInterval() => config.HamalSpawnIntervalFast;
    public static float GetHamalSpawnSlideScale() => config.HamalSpawnSlideScale;
    public static float GetHamalMoveSlideScale() => config.HamalMoveSlideScale;
    public static float GetConveyorSpeedSlideScale() => config.ConveyorSpeedSlideScale;
    public static float GetConveyorSpeedSlideDuration() => config.ConveyorSpeedSlideDuration;
    public static float GetConveyorSpeedSlideAttenuation() => config.ConveyorSpeedSlideAttenuation;
    public static float GetDeliverySpeedupDuration() => config.DeliverySpeedupDuration;
    public static float GetDeliverSpeedupAttenuation() => config.DeliverSpeedupAttenuation;
    public static float GetWheelClickSpeedupDuration() => config.WheelClickSpeedupDuration;
    public static float GetWheelClickSpeedupAttenuation() => config.WheelClickSpeedupAttenuation;
    public static float GetRandomBuff_SpeedScale() => config.RandomBuff_SpeedScale;
    public static float GetRandomBuffValueScale() => config.RandomBuff_ValueScale;

    /// <summary>The localization key of line i's name; a line without a key gets a plain "Line n".</summary>
    public static string GetProductLineName(int productLineIndex) =>
        productLineIndex >= 0 && productLineIndex < config.list_productLineName.Count
            ? config.list_productLineName[productLineIndex]
            : $"Line {productLineIndex + 1}";

}

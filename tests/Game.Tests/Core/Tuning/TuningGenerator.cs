using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace WheelWorks.Game.Tests.Core.Tuning;

/// <summary>
/// Builds the two shipped tuning sets from a handful of curve parameters, so the tables are reproducible.
/// <see cref="TuningFilesTests"/> checks that the committed resources equal this output; run it with
/// WW_WRITE_TUNING=1 to rewrite them after changing a curve. The curves are explained in
/// src/Game/Resources/Config/README.md.
/// </summary>
public static class TuningGenerator
{
    public const int Lines = 30;

    /// <summary>Curve parameters of one set.</summary>
    public sealed record Curves(
        string folder,
        int levelMax,
        int wheelLevelInterval,
        int levelupA, int levelupB, int levelupC,
        double firstUnlock,        // price of line index 1
        double unlockStep,         // price ratio of line i+1 to line i, before the growth term
        double unlockStepGrowth,   // added to the ratio per line
        double costRateStep,       // ratio of ProductLineCostRate between neighbouring lines, before growth
        double costRateGrowth,
        double[] wheelCost,
        double levelsPerLine,      // player levels between two line openings
        double firstNeed,          // experience of player level 0
        double needGrowth,         // ratio of one level's need to the previous one's
        double storageFirstProfit,
        double storageProfitStep,
        double storageCostSeconds, // an upgrade costs this many seconds of the warehouse's full throughput
        double storageCostGrowth,  // the seconds grow by this factor per 100 levels
        int[] resetRate);

    public static readonly Curves Set0 = new(
        folder: "Config",
        levelMax: 51,
        wheelLevelInterval: 3,
        levelupA: 20, levelupB: 12, levelupC: 400,
        firstUnlock: 2_500,
        unlockStep: 12.5,
        unlockStepGrowth: 0,
        costRateStep: 11,
        costRateGrowth: 0,
        wheelCost: [0, 200, 600, 1_500, 3_500, 8_000, 18_000, 40_000, 90_000, 200_000],
        levelsPerLine: 3,
        firstNeed: 300,
        needGrowth: 2.25,
        storageFirstProfit: 60,
        storageProfitStep: 1.4,
        storageCostSeconds: 20,
        storageCostGrowth: 1.6,
        resetRate: [1, 3, 8, 20]);

    public static readonly Curves Set1 = Set0 with
    {
        folder = "Config1",
        levelMax = 30,
        levelupA = 30, levelupB = 20, levelupC = 500,
    };

    /// <summary>Resource path (without extension) to JSON text, for one set.</summary>
    public static SortedDictionary<string, string> Build(Curves c)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var f = c.folder;
        files[$"{f}/Config"] = ConfigJson(c);

        var unlock = new List<string>();
        var unlockLevel = new List<string>();
        var costRate = new List<string>();
        double u = c.firstUnlock, rate = 1;
        for (int i = 0; i < Lines; i++)
        {
            unlock.Add(i == 0 ? "0" : Amount(u));
            if (i >= 1) u *= c.unlockStep + c.unlockStepGrowth * (i - 1);
            unlockLevel.Add(i == 0 ? "0" : ((int)Math.Round((i - 1) * c.levelsPerLine) + 1).ToString(CultureInfo.InvariantCulture));
            costRate.Add(Amount(rate));
            rate *= c.costRateStep + c.costRateGrowth * i;
        }
        files[$"{f}/LineUnlock"] = Table(unlock);
        files[$"{f}/productlineUnlockLevel"] = Table(unlockLevel);
        files[$"{f}/ProductLineCostRate"] = Table(costRate);
        files[$"{f}/WheelCost"] = Table(c.wheelCost.Select(Amount));
        files[$"{f}/ResetRate"] = "{\"data\":[" + string.Join(",", c.resetRate) + "]}";

        // A battery holds about four wheel turns at its level, so one wheel fills one every few seconds and ten
        // wheels stay well below the line's limit of five batteries a second.
        var battery = new List<string>();
        for (int L = 1; L <= c.levelMax; L++)
        {
            double profit = 50 + 4 * (L - 1);
            battery.Add(Amount(4 * profit / WheelSeconds(c, L)));
        }
        files[$"{f}/BatteryCapacity"] = Table(battery);

        var levels = new List<string>();
        double need = c.firstNeed;
        for (int l = 0; l < 320; l++)
        {
            levels.Add(Amount(need));
            // Past the last line the levels keep coming, but each asks a gentler step more.
            double growth = l < (Lines - 1) * c.levelsPerLine + 1 ? c.needGrowth : 1 + (c.needGrowth - 1) * 0.5;
            need *= growth;
        }
        files[$"{f}/Levels"] = Table(levels);

        var storage = new StringBuilder("{\"data\":[");
        double profitRow = c.storageFirstProfit;
        for (int s = 0; s < 1200; s++)
        {
            double period = PackPeriod(s);
            double seconds = c.storageCostSeconds * Math.Pow(c.storageCostGrowth, s / 100.0);
            double cost = profitRow / period * seconds;
            if (s > 0) storage.Append(',');
            storage.Append("{\"cost\":\"").Append(Amount(cost)).Append("\",\"profit\":\"").Append(Amount(profitRow)).Append("\"}");
            profitRow *= s < 300 ? c.storageProfitStep : 1 + (c.storageProfitStep - 1) * 0.3;
        }
        files[$"{f}/Storage"] = storage.Append("]}").ToString();
        return files;
    }

    /// <summary>Seconds per wheel turn with the default wheel speeds (2.4 s at level 0, 1.0 s at the top).</summary>
    public static double WheelSeconds(Curves c, int level) =>
        Math.Clamp(2.4 - level * (1.4 / (c.levelMax - 1)), 1.0, 2.4);

    /// <summary>Seconds between two packs: the launch interval, or the time a pack needs to clear 250 units at 120 units/s.</summary>
    public static double PackPeriod(int storageLevel)
    {
        double interval = Math.Clamp(1.8 / (1 + 0.01 * storageLevel), 0.9, 1.8);
        double clear = 250 / (120 * Math.Clamp(1 + 0.01 * storageLevel, 1, 2));
        return Math.Max(interval, clear);
    }

    private static string ConfigJson(Curves c)
    {
        var names = new List<string>
        {
            "Basic Assembly", "Good Assembly", "Fine Assembly", "Cannery Line", "Big Assembly",
            "Holy Assembly", "Classic Assembly", "Pop Assembly", "Advanced Assembly", "Custom Assembly",
            "Whirlbrook Works", "Pebblepaw Mills", "Cogsworth & Daughters", "Nutmeg Dynamo", "Burrow Bright", "Spindle Hollow",
            "Tumbleseed Foundry", "Clover Crank Co.", "Whisker Volt", "Acorn Axle", "Hazel Hub Industries", "Pip & Piston",
            "Marigold Motors", "Thistledown Turbines", "Sunflower Spokes", "Barleycorn Bearings", "Juniper Joule",
            "Chestnut Current", "Millet Magneto", "Grand Gerbil Generator",
        };
        var o = new JsonObject
        {
            ["CageCostBase"] = 400,
            ["BatteryCapacityA"] = 3,
            ["BatteryCapacityB"] = 10,
            ["BatteryCapacityC"] = 140,
            ["WheelSpeedFast"] = 1.0,
            ["WheelSpeedSlow"] = 2.4,
            ["WorthBase"] = 50,
            ["WorthFactory"] = 4,
            ["ProductLineLevelupA"] = c.levelupA,
            ["ProductLineLevelupB"] = c.levelupB,
            ["ProductLineLevelupC"] = c.levelupC,
            ["ProductLineLevelMax"] = c.levelMax,
            ["EntrySpeedSlow"] = 1.0,
            ["EntrySpeedFast"] = 2.0,
            ["DPSScale"] = 0.8,
            ["MaxOfflineProfitHours"] = 48,
            ["HamalSpawnInterval"] = 1.8,
            ["HamalSpawnIntervalFast"] = 0.9,
            ["HamalSpawnSlideScale"] = 4.0,
            ["HamalMoveSlideScale"] = 2.0,
            ["ConveyorSpeedSlideScale"] = 1.5,
            ["ConveyorSpeedSlideDuration"] = 1.5,
            ["ConveyorSpeedSlideAttenuation"] = 1.0,
            ["ProductLineUnlockLevelInterval"] = 5,
            ["HamalSpeedupScaleWithStorageLevelMaxScale"] = 2.0,
            ["ConveyorSpeedupScaleMax"] = 4.0,
            ["DoubleBuffShowMin"] = 4,
            ["DeliverySpeedupDuration"] = 1.0,
            ["DeliverSpeedupAttenuation"] = 1.0,
            ["WheelClickSpeedupDuration"] = 1.5,
            ["WheelClickSpeedupAttenuation"] = 0.5,
            ["WheelClickSpeedupScale"] = 2.0,
            ["RandomBuffNewbieProtect"] = 2,
            ["LeftConveyorAndBatterySpeedScaleMax"] = 10.0,
            ["LeftConveyorAndBatterySpeedScaleIncrement"] = 0.025,
            ["DoubleBuffCount0"] = 5.0,
            ["RandomBuff_SpeedScale"] = 2.0,
            ["RandomBuff_ValueScale"] = 6.0,
            ["CoefficientEffectLevelRange"] = 19,
            ["CoefficientLevelupScale"] = 1.0,
            ["CoefficientOtherLevelScale"] = 0.5,
            ["ProductlineCountMax"] = Lines,
            ["ProductLineUnlockWheelLevelInterval"] = c.wheelLevelInterval,
            ["list_productLineName"] = new JsonArray(names.Select(n => (JsonNode)n).ToArray()),
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    private static string Table(IEnumerable<string> rows) => "{\"data\":[" + string.Join(",", rows.Select(r => "\"" + r + "\"")) + "]}";

    /// <summary>A whole amount rounded to three significant digits, as a decimal string.</summary>
    public static string Amount(double value)
    {
        if (value < 1000) return ((long)Math.Round(value)).ToString(CultureInfo.InvariantCulture);
        int exp = (int)Math.Floor(Math.Log10(value));
        var mant = (long)Math.Round(value / Math.Pow(10, exp - 2));
        if (mant >= 1000) { mant /= 10; exp++; }
        return mant.ToString(CultureInfo.InvariantCulture) + new string('0', exp - 2);
    }

    /// <summary>Resource folder of the game project, found from the test's working directory.</summary>
    public static string ResourcesDirectory()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "WheelWorks.slnx"))) return Path.Combine(d.FullName, "src", "Game", "Resources");
        }
        throw new DirectoryNotFoundException("src/Game/Resources not found above " + AppContext.BaseDirectory);
    }
}

/*
 * Checks how tuning data reaches Config and the GameAlgorithm tables, and how bad data is refused.
 * Each case builds a TuningFixture holding resource texts by path, then either calls Load for the
 * whole start-up or Install followed by Config.Initialize and a single loader. Config and
 * GameAlgorithm keep their results in static state, so the constructor and Dispose reset
 * GameContext around every case; xUnit creates a new instance for each one.
 */
namespace WheelWorks.Game.Tests.Core;

public class ConfigTests : IDisposable
{
    public ConfigTests() => GameContext.ResetDetached();
    public void Dispose() => GameContext.ResetDetached();

    [Theory]
    [InlineData(0, "Config")]
    [InlineData(1, "Config1")]
    [InlineData(2, "Config1")]
    public void Config_index_chooses_the_set_for_the_record_and_every_table(int index, string folder)
    {
        var set = new TuningFixture(folder, """{"DPSScale":0.8}""");
        set.Load(index);
        // The record has to be the first read; the order of the tables after it is left open.
        Assert.Equal($"{folder}/Config", set.reads[0]);
        Assert.Contains($"{folder}/Storage", set.reads);
        // Nine reads are the record plus eight tables, so a new table resource means raising this
        // count.
        Assert.Equal(9, set.reads.Count);
        // The slash matters: without it, the prefix "Config" would also accept paths under
        // "Config1/".
        Assert.All(set.reads, p => Assert.StartsWith(folder + "/", p));
        Assert.Equal($"{folder}/Config", Config.currentConfig);
    }

    [Fact]
    public void No_tuning_record_gives_exactly_the_defaults()
    {
        // With no config text the fixture supplies no record, so LoadGameConfig must fall back to
        // the field initial values instead of failing.
        new TuningFixture().Install();
        Config.Initialize(0);
        var c = Config.LoadGameConfig();
        Assert.Equal(51, c.ProductLineLevelMax);
        Assert.Equal(48, c.MaxOfflineProfitHours);
        Assert.Equal(2.4f, c.WheelSpeedSlow);
        Assert.Equal(0.025f, c.LeftConveyorAndBatterySpeedScaleIncrement);
        Assert.Equal(3, c.ProductLineUnlockWheelLevelInterval);
        Assert.Equal(["badass", "goodass", "niceass", "canass", "bigass", "holyass", "classicass", "popass", "advanceass", "customass"], c.list_productLineName);
    }

    [Fact]
    public void A_tuning_text_naming_one_key_changes_only_that_field()
    {
        new TuningFixture(config: """{"DPSScale":0.5}""").Install();
        Config.Initialize(0);
        var c = Config.LoadGameConfig();
        Assert.Equal(0.5f, c.DPSScale);
        var defaults = new Config();
        // Reflection makes a newly added public instance field join the comparison by itself. The
        // changed field is left out, and the name list is compared separately below by its
        // elements.
        foreach (var f in typeof(Config).GetFields().Where(f => !f.IsStatic && f.Name != nameof(Config.DPSScale) && f.Name != nameof(Config.list_productLineName)))
            Assert.Equal(f.GetValue(defaults), f.GetValue(c));
        Assert.Equal(defaults.list_productLineName, c.list_productLineName);
    }

    [Fact]
    public void A_type_that_is_not_a_table_loads_nothing()
    {
        new TuningFixture().Install();
        // An unsupported type gives null, not an exception, so a caller has to check the result.
        Assert.Null(Config.LoadConfig<StorageData>());
        Assert.NotNull(Config.LoadConfig<StorageDataList>());
    }

    /// <summary>
    /// Row numbers in messages count from 0, so a bad second storage row is reported as row 1. Some
    /// minimums depend on other data: 51 battery rows match the default ProductLineLevelMax, and
    /// two LineUnlock rows fail against three in ProductLineCostRate. Expected texts ending in
    /// "malformed: " leave the remaining detail open.
    /// </summary>
    [Theory]
    [InlineData("Config/Storage", null, "Tuning resource Config/Storage is missing")]
    [InlineData("Config/Storage", """{"data":[{"cost":"1","profit":"5"},{"cost":"x9","profit":"5"}]}""", "Tuning resource Config/Storage is malformed: row 1 cost: \"x9\" is not a whole number")]
    [InlineData("Config/Storage", """{"data":[{"cost":"1","profit":"5"},{"cost":"2","profit":"1.5"}]}""", "Tuning resource Config/Storage is malformed: row 1 profit: \"1.5\" is not a whole number")]
    [InlineData("Config/Storage", """{"data":[{"cost":"1","profit":"5"}]}""", "Tuning resource Config/Storage is malformed: \"data\" needs at least 2 rows")]
    [InlineData("Config/Levels", """{"data":["300",""", "Tuning resource Config/Levels is malformed: ")]
    [InlineData("Config/Levels", """{"data":null}""", "Tuning resource Config/Levels is malformed: \"data\" is missing or null")]
    [InlineData("Config/Levels", """["300"]""", "Tuning resource Config/Levels is malformed: ")]
    [InlineData("Config/BatteryCapacity", """{"data":["1","2"]}""", "Tuning resource Config/BatteryCapacity is malformed: \"data\" has 2 rows, needs at least 51")]
    [InlineData("Config/WheelCost", """{"data":["0","200"]}""", "Tuning resource Config/WheelCost is malformed: \"data\" has 2 rows, needs at least 10")]
    [InlineData("Config/LineUnlock", """{"data":["0","2500"]}""", "Tuning resource Config/LineUnlock is malformed: has 2 rows but Config/ProductLineCostRate has 3; one row per line")]
    [InlineData("Config/ResetRate", """{"data":[1,2,3]}""", "Tuning resource Config/ResetRate is malformed: \"data\" needs at least 4 rows (reset counts 0 to 3)")]
    [InlineData("Config/ResetRate", """{"data":["1","2","3","4"]}""", "Tuning resource Config/ResetRate is malformed: ")]
    [InlineData("Config/Config", """{"ProductLineLevelMax":1}""", "Tuning resource Config/Config is malformed: ProductLineLevelMax is 1, below 2")]
    [InlineData("Config/Config", """{"DPSScale":"high"}""", "Tuning resource Config/Config is malformed: ")]
    public void A_missing_or_malformed_resource_stops_initialization_with_one_line_naming_it(string path, string? text, string expected)
    {
        var set = new TuningFixture();
        // A null text stands for a missing resource; any other text replaces the fixture's valid
        // one, so just one resource is bad per case.
        if (text == null) set.files.Remove(path); else set.files[path] = text;
        var e = Assert.Throws<TuningException>(() => set.Load());
        Assert.StartsWith(expected, e.Message);
        Assert.Equal(path, e.ResourceName);
        Assert.DoesNotContain('\n', e.Message);
        // Nothing of the failed load is half-applied.
        Assert.Empty(GameAlgorithm.productlineCostRate);
    }
}

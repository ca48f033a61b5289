/*
 * Pins the numbers GameAlgorithm computes from the fixture's tables and the default Config record:
 * costs, profits, speeds, shown income and look-ups. The constructor resets GameContext and then
 * loads a fresh fixture, in that order, so each case starts from the same static tables. Some
 * tests then change shared state, such as ResetCountProvider or a channel subscription, and
 * Dispose resets the context afterwards. Expected values are worked out by hand from the small
 * tables, so changing the fixture or a default means recalculating them.
 */
namespace WheelWorks.Game.Tests.Core;

public class GameAlgorithmTests : IDisposable
{
    public GameAlgorithmTests()
    {
        GameContext.ResetDetached();
        new TuningFixture().Load();
    }

    public void Dispose() => GameContext.ResetDetached();

    /// <summary>
    /// Attributes cannot carry a BigInteger, and some values exceed 64 bits, so amounts are written
    /// as text.
    /// </summary>
    private static BigInteger B(string s) => new(s);

    [Fact]
    public void Transform_appends_parsed_numbers_in_order()
    {
        // The list starts with 7 to prove that parsing appends and does not clear the target.
        var list = new List<BigInteger> { 7 };
        GameAlgorithm.TransformStringToBiginteger(["12", "", "12345678901234567890123"], list);
        Assert.Equal([7, 12, 0, B("12345678901234567890123")], list);
    }

    /// <summary>
    /// The table has four rows, for reset counts 0 to 3. Counts below or above that give 1, which
    /// leaves amounts unscaled.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 1)]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    public void Reset_rate_falls_back_to_one_outside_the_table(int resets, int rate) =>
        Assert.Equal(rate, GameAlgorithm.GetProductLineResetRate(resets));

    [Fact]
    public void Amounts_follow_the_formulas_and_a_reset_line_scales_by_its_rate()
    {
        Assert.Equal(50, GameAlgorithm.LevelProfit(1, 0));
        Assert.Equal(86 * 100, GameAlgorithm.LevelProfit(10, 2));
        Assert.Equal(432, GameAlgorithm.ProductLineLevelupCost(1, 0));
        Assert.Equal(2520 * 11, GameAlgorithm.ProductLineLevelupCost(10, 1));
        Assert.Equal(600 * 121, GameAlgorithm.WheelUnlockCost(2, 2));
        Assert.Equal(90 * 10, GameAlgorithm.BatteryCapacity(1, 1));
        Assert.Equal(31000, GameAlgorithm.ProductLineUnlockCost(2));

        // These amounts are taken before the provider is replaced, as the unscaled baseline.
        var plain = (GameAlgorithm.LevelProfit(7, 1), GameAlgorithm.BatteryCapacity(7, 1), GameAlgorithm.ProductLineLevelupCost(7, 1),
            GameAlgorithm.WheelUnlockCost(3, 1), GameAlgorithm.ProductLineCostWithFiveLevel(7, 1));
        GameAlgorithm.ResetCountProvider = i => i == 1 ? 2 : 0;
        Assert.Equal(plain.Item1 * 3, GameAlgorithm.LevelProfit(7, 1));
        Assert.Equal(plain.Item2 * 3, GameAlgorithm.BatteryCapacity(7, 1));
        Assert.Equal(plain.Item3 * 3, GameAlgorithm.ProductLineLevelupCost(7, 1));
        Assert.Equal(plain.Item4 * 3, GameAlgorithm.WheelUnlockCost(3, 1));
        Assert.Equal(plain.Item5 * 3, GameAlgorithm.ProductLineCostWithFiveLevel(7, 1));
        Assert.Equal(50, GameAlgorithm.LevelProfit(1, 0));
    }

    /// <summary>
    /// The step is the smaller of 5 and 51 - level, never below 0: level 47 leaves 4 and level 53
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(46, 5)]
    [InlineData(47, 4)]
    [InlineData(49, 2)]
    [InlineData(50, 1)]
    [InlineData(51, 0)]
    [InlineData(53, 0)]
    public void Multi_level_step_counts_down_near_the_top(int level, int n) =>
        Assert.Equal(n, GameAlgorithm.CountProductlineLvUpNum(level));

    [Fact]
    public void Five_level_cost_sums_the_single_steps()
    {
        // Each step is priced at the level it starts from, so levels 10 to 14 are summed: 17320
        // before the line rate of 11. Level 50 has one step left and level 51 none.
        BigInteger sum = 0;
        for (int L = 10; L < 15; L++) sum += GameAlgorithm.ProductLineLevelupCost(L, 1);
        Assert.Equal(sum, GameAlgorithm.ProductLineCostWithFiveLevel(10, 1));
        Assert.Equal(GameAlgorithm.ProductLineLevelupCost(50, 1), GameAlgorithm.ProductLineCostWithFiveLevel(50, 1));
        Assert.Equal(0, GameAlgorithm.ProductLineCostWithFiveLevel(51, 1));
    }

    /// <summary>
    /// Seconds per turn are (2.4 - 0.028 * level) / scale, held between 1.0 and 2.4. Level 25 at
    /// scale 2 would be 0.85 and is raised to 1.0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 2.4f)]
    [InlineData(1, 1f, 2.372f)]
    [InlineData(10, 1f, 2.12f)]
    [InlineData(25, 1f, 1.7f)]
    [InlineData(50, 1f, 1.0f)]
    [InlineData(51, 1f, 1.0f)]
    [InlineData(0, 2f, 1.2f)]
    [InlineData(25, 2f, 1.0f)]
    public void Wheel_speed_is_clamped_between_fast_and_slow(int level, float scale, float seconds) =>
        Assert.Equal(seconds, GameAlgorithm.WheelSpeed(level, scale), 4);

    /// <summary>
    /// Speed is 1 + 0.02 * level, so level 51 goes past the configured fast value of 2.0.
    /// </summary>
    [Theory]
    [InlineData(1, 1.02f)]
    [InlineData(50, 2.0f)]
    [InlineData(51, 2.02f)]
    public void Entry_speed_is_not_clamped(int level, float speed) =>
        Assert.Equal(speed, GameAlgorithm.EntrySpeed(level), 4);

    /// <summary>
    /// The interval is 1.8 / (1 + 0.01 * level) down to 0.9, and the move scale is 1 + 0.01 * level
    /// up to 2; both stop at level 100. The left belt gains 0.025 per level and reaches its limit
    /// of 10 at level 360.
    /// </summary>
    [Theory]
    [InlineData(0, 1.8f, 1f, 1f)]
    [InlineData(40, 1.2857143f, 1.4f, 2f)]
    [InlineData(50, 1.2f, 1.5f, 2.25f)]
    [InlineData(100, 0.9f, 2f, 3.5f)]
    [InlineData(360, 0.9f, 2f, 10f)]
    [InlineData(1000, 0.9f, 2f, 10f)]
    public void Warehouse_level_speeds_up_packs_and_belts_up_to_their_limits(int level, float interval, float move, float left)
    {
        Assert.Equal(interval, GameAlgorithm.GetHamalSpawnInterval(level), 4);
        Assert.Equal(move, GameAlgorithm.GetMoveSpeedScaleWithStorageLevel(level), 4);
        Assert.Equal(left, GameAlgorithm.GetLeftConveyorAndBatterySpeedScaleWithStroageLevel(level), 4);
    }

    [Theory]
    [InlineData(1, 0, 1, "16")]
    [InlineData(1, 0, 0, "0")]
    [InlineData(1, 2, 1, "1680")]
    [InlineData(51, 0, 10, "2000")]
    public void Shown_income_per_second_uses_the_two_decimal_steps(int level, int line, int wheels, string dps) =>
        Assert.Equal(B(dps), GameAlgorithm.GetProductLineDPS(level, line, wheels));

    [Fact]
    public void Storage_and_level_rows_hold_the_last_row_past_the_table()
    {
        Assert.Equal(250, GameAlgorithm.GetStorageLevelCost(1));
        Assert.Equal(90, GameAlgorithm.GetStorageLevelProfit(2));
        Assert.Equal(600, GameAlgorithm.GetStorageLevelCost(3));
        Assert.Equal(90, GameAlgorithm.GetStorageLevelProfit(500));
        Assert.Equal(700, GameAlgorithm.GetLevelNeed(1));
        Assert.Equal(1500, GameAlgorithm.GetLevelNeed(3));
        // The largest int checks that the index is limited without overflowing.
        Assert.Equal(1500, GameAlgorithm.GetLevelNeed(int.MaxValue));
    }

    [Fact]
    public void Unlock_level_look_up_reports_the_line()
    {
        var seen = new List<int>();
        // Subscribing must come before the look-ups, since each one publishes its line as a side
        // effect.
        GameContext.Channel.Subscribe<LineUnlockLookedUp>(looked => seen.Add(looked.line));
        Assert.Equal(4, GameAlgorithm.GetProductLineUnlockLevel(2));
        Assert.Equal(1, GameAlgorithm.GetProductLineUnlockLevel(1));
        Assert.Equal([2, 1], seen);
    }

    [Fact]
    public void Line_names_come_from_the_record_and_unnamed_lines_get_a_plain_name()
    {
        Assert.Equal("badass", GameAlgorithm.GetProductLineName(0));
        Assert.Equal("customass", GameAlgorithm.GetProductLineName(9));
        // Index 10 lies past the ten default names, and the fallback name counts from 1.
        Assert.Equal("Line 11", GameAlgorithm.GetProductLineName(10));
    }
}

/*
 * Checks the tuning resources in three ways: file text against what TuningGenerator builds, the
 * row counts and order of the loaded tables, and the pace of a simulated player against time
 * ranges. The last two go through LoadShipped, which fills the static Config and GameAlgorithm
 * from the resources embedded in the game assembly. Because that state is static,
 * GameContext.ResetDetached runs before each load and again when a test case is disposed.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Core.Tuning;
using Xunit.Abstractions;

namespace WheelWorks.Game.Tests.Core;

/// <summary>The shipped tuning sets: generated, loadable, and playable to the last line.</summary>
public class TuningFilesTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => GameContext.ResetDetached();

    public static TheoryData<int> Sets => new() { 0, 1 };

    private static TuningGenerator.Curves CurvesOf(int set) => set == 0 ? TuningGenerator.Set0 : TuningGenerator.Set1;

    /// <summary>Initializes the formulas from the resources embedded in the game assembly.</summary>
    internal static void LoadShipped(int set)
    {
        GameContext.ResetDetached();
        var store = new ResourceStore();
        store.AddAssembly(typeof(GameAlgorithm).Assembly);
        // The loader goes in before Config.Initialize chooses the set, and the formulas come last
        // because they are built from the chosen set.
        Config.loadText = store.LoadText;
        Config.Initialize(set);
        GameAlgorithm.Initialize();
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Committed_resources_are_the_generator_output(int set)
    {
        var dir = TuningGenerator.ResourcesDirectory();
        var files = TuningGenerator.Build(CurvesOf(set));
        // With the variable at 1, each file is written first and then compared, so the run passes
        // and leaves updated files behind. The embedded copies that LoadShipped reads change only
        // with the next build.
        var rewrite = Environment.GetEnvironmentVariable("WW_WRITE_TUNING") == "1";
        foreach (var (path, text) in files)
        {
            var file = Path.Combine(dir, path + ".json");
            if (rewrite)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
            Assert.True(File.Exists(file), $"{file} is missing; run the tests with WW_WRITE_TUNING=1");
            // The whole text is compared exactly, so one changed space or line ending is enough to
            // fail.
            Assert.True(File.ReadAllText(file) == text, $"{file} differs from the generator; run the tests with WW_WRITE_TUNING=1");
        }
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Shipped_set_loads_with_the_row_counts_the_game_needs(int set)
    {
        LoadShipped(set);
        Assert.Equal(TuningGenerator.Lines, GameAlgorithm.ProductLineCount);
        Assert.Equal(TuningGenerator.Lines, GameAlgorithm.config.list_productLineName.Count);
        Assert.Equal(TuningGenerator.Lines, GameAlgorithm.productLineUnlock.Count);
        Assert.Equal(10, GameAlgorithm.wheelCost.Count);
        // Battery capacity needs one row for each level a product line can reach; raising the
        // level maximum means adding rows.
        Assert.Equal(GameAlgorithm.GetProductLineLevelMax(), GameAlgorithm.batteryCapacity.data.Count);
        Assert.True(GameAlgorithm.levelNeed.Count >= 300);
        Assert.True(GameAlgorithm.StorageLevelCount >= 1000);
        Assert.True(GameAlgorithm.resetRate.Count >= 4);
        Assert.Equal(set == 0 ? "Config/Config" : "Config1/Config", Config.currentConfig);
        // Every amount of the curves grows (or holds) row by row.
        for (int k = 1; k < GameAlgorithm.StorageLevelCount; k++)
        {
            Assert.True(GameAlgorithm.GetStorageLevelProfit(k) >= GameAlgorithm.GetStorageLevelProfit(k - 1));
            Assert.True(GameAlgorithm.GetStorageLevelCost(k) >= GameAlgorithm.GetStorageLevelCost(k - 1));
        }
        for (int i = 1; i < TuningGenerator.Lines; i++)
        {
            // Unlock amounts must rise strictly, while the unlock levels below may repeat from one
            // line to the next.
            Assert.True(GameAlgorithm.productLineUnlock[i] > GameAlgorithm.productLineUnlock[i - 1]);
            Assert.True(GameAlgorithm.productLineUnlockLevel[i] >= GameAlgorithm.productLineUnlockLevel[i - 1]);
        }
        Assert.InRange(int.Parse(GameAlgorithm.GetProductLineDPS(1, 0, 1).ToString()), 16, 17);
    }

    [Theory]
    [InlineData(0, 60, 300, 300, 1800, 900, 3 * 3600, 8 * 3600, 60 * 3600)]
    [InlineData(1, 60, 300, 300, 1800, 900, 3 * 3600, 8 * 3600, 60 * 3600)]
    public void Greedy_player_reaches_the_milestones(int set, double line2Min, double line2Max, double line5Min, double line5Max,
        double line10Min, double line10Max, double line30Min, double line30Max)
    {
        LoadShipped(set);
        var sim = new EconomySimulator(wheelsWithLevels: set != 0, log: m => output.WriteLine($"set {set}: {m}"));
        sim.Run(TuningGenerator.Lines, 100 * 3600);
        output.WriteLine($"set {set}: player level {sim.level}, warehouse level {sim.storage}, {sim.purchases} purchases, income {sim.Income:G3}/s");

        Assert.Equal(TuningGenerator.Lines, sim.openLines);
        Assert.InRange(sim.TimeToLines(2), line2Min, line2Max);
        Assert.InRange(sim.TimeToLines(5), line5Min, line5Max);
        Assert.InRange(sim.TimeToLines(10), line10Min, line10Max);
        Assert.InRange(sim.TimeToLines(30), line30Min, line30Max);
        // Late lines come roughly hourly, not in a rush and not after a wall.
        var late = sim.TimeToLines(30) - sim.TimeToLines(20);
        Assert.InRange(late / 10, 20 * 60, 4 * 3600);
    }
}

using BenchmarkDotNet.Attributes;
using WheelWorks.Engine;
using WheelWorks.Game;

namespace WheelWorks.Bench;

/// <summary>
/// One headless frame of the real game scene at work (a saved game with three busy lines, the tutorial done)
/// against one frame of an empty scene, the baseline, in the same run.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float Dt = 1f / 60f;
    private EngineHost _empty = null!, _game = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _empty = new EngineHost(new EngineOptions { LogToConsole = false });
        _empty.RegisterScene("Empty", s => s.CreateRoot("Nothing"));
        _empty.LoadSceneNow("Empty");
        _empty.RunFrames(10);

        _dataDir = Directory.CreateTempSubdirectory("ww-bench").FullName;
        _game = new EngineHost(new EngineOptions
        {
            LogToConsole = false,
            DataDirectory = _dataDir,
            WallClock = new VirtualWallClock(1_800_000_000, TimeZoneInfo.Utc),
            Random = new SeededRandom(3),
            AdvanceWallClockWithFrames = true,
        });
        _game.Prefs.SetString("userData", BusyRecord());
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        GameApp.Start(_game, options);
        // Through the loading screen, then a minute of play so hamsters run and packs ride the belts.
        for (int i = 0; i < 60 * 60; i++) _game.Step(Dt);
        if (_game.ActiveScene.name != GameApp.MainScene) throw new InvalidOperationException("the game scene did not load");
    }

    /// <summary>A player a few minutes in: level 6, three lines open with wheels, the tutorial done, no offline offer.</summary>
    private static string BusyRecord()
    {
        var record = new UserData
        {
            level = 6,
            storageLevel = 5,
            guide = GuideType.FlowGuideComplete,
            guideStep = 4,
            evaluate = true,
            condition = [true, true, true, true, true, true],
            money = "50000",
            createTime = 1_800_000_000,
        };
        record.line_level[0] = 12; record.line_wheelCount[0] = 6;
        record.line_level[1] = 6; record.line_wheelCount[1] = 3;
        record.line_level[2] = 3; record.line_wheelCount[2] = 2;
        return record.ToJson();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _game.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.MakeCurrent();
        _empty.Step(Dt);
    }

    [Benchmark]
    public void GameFrame()
    {
        _game.MakeCurrent();
        _game.Step(Dt);
    }
}

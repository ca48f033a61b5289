using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using WheelWorks.Engine;

namespace WheelWorks.Bench;

/// <summary>
/// One headless 1/60 s frame of the real game scene from a late-game save (<see cref="Lines"/> lines open at high
/// levels, ten wheels each, the warehouse busy; 30 is the late game, 1 and 10 the series) against one frame of an
/// empty scene, the baseline. Bytes per frame come from the memory diagnoser; the "series" mode of this program
/// adds p99 from per-frame timings.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class FrameBenchmarks
{
    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P95, StatisticColumn.Max);
    }

    [Params(1, 10, 30)]
    public int Lines;

    private EngineHost _empty = null!;
    private LateGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new EngineHost(new EngineOptions { LogToConsole = false });
        _empty.RegisterScene("Empty", s => s.CreateRoot("Nothing"));
        _empty.LoadSceneNow("Empty");
        _empty.RunFrames(10);

        _game = new LateGame(Lines);
        // A minute of play so hamsters run, batteries ride and packs are on the belt.
        _game.Run(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.MakeCurrent();
        _empty.Step(LateGame.Dt);
    }

    [Benchmark]
    public void GameFrame()
    {
        _game.Host.MakeCurrent();
        _game.Step();
    }
}

using WheelWorks.Engine;
using WheelWorks.Game;

namespace WheelWorks.Bench;

/// <summary>
/// A headless game started from the late-game save (<see cref="LateGameSave"/>) with its first <c>lines</c> lines open. The process-wide registries of the
/// game are cleared before the host is made, so several of these can run one after another in one process.
/// </summary>
public sealed class LateGame : IDisposable
{
    public const float Dt = 1f / 60f;
    public const double StartUtc = LateGameSave.StartUtc;

    public EngineHost Host { get; }
    private readonly string _dataDir;

    /// <summary>Wall seconds of the start's phases, in order: the host, the save record, <see cref="GameApp.Start"/>, the loading scene's frames.</summary>
    public (double Host, double Record, double AppStart, double Loading) StartPhases { get; }
    /// <summary>Frames the loading scene took before the game scene was in.</summary>
    public int LoadingFrames { get; }

    public LateGame(int lines, int seed = 3)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _dataDir = Directory.CreateTempSubdirectory("ww-bench").FullName;
        Host = new EngineHost(new EngineOptions
        {
            LogToConsole = false,
            DataDirectory = _dataDir,
            WallClock = new VirtualWallClock(StartUtc, TimeZoneInfo.Utc),
            Seed = seed,
            AdvanceWallClockWithFrames = true,
        });
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.Prefs.SetString("userData", LateGameSave.Record(lines));
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        GameApp.Start(Host, options);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        int frames = 0;
        for (; frames < 60 * 10 && Host.ActiveScene.name != GameApp.MainScene; frames++) Host.Step(Dt);
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        LoadingFrames = frames;
        static double S(long a, long b) => (double)(b - a) / System.Diagnostics.Stopwatch.Frequency;
        StartPhases = (S(t0, t1), S(t1, t2), S(t2, t3), S(t3, t4));
        if (Host.ActiveScene.name != GameApp.MainScene) throw new InvalidOperationException("the game scene did not load");
    }

    public void Step() => Host.Step(Dt);

    public void Run(double virtualSeconds)
    {
        int frames = (int)Math.Round(virtualSeconds * 60);
        for (int i = 0; i < frames; i++) Host.Step(Dt);
    }

    /// <summary>Money in the bank now, as the game shows it in full.</summary>
    public string Money => GameController.GetMoney().ToString();

    public int Bodies => Host.Physics.BodyCount;
    public int Listeners => ZebFrame.Observer.TotalListenerCount;
    public int PooledInUse => Host.Pools.TotalInUse;
    public int Nodes => CountNodes();

    private int CountNodes()
    {
        int n = 0;
        foreach (var root in Host.ActiveScene.roots) n += Count(root);
        return n;
        static int Count(Node node)
        {
            int c = 1;
            foreach (var child in node.children) c += Count(child);
            return c;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

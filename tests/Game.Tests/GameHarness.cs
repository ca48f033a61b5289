using WheelWorks.Engine;
using WheelWorks.Game;

namespace WheelWorks.Game.Tests;

/// <summary>
/// A fresh headless game: a new host with a temporary data directory, captured logs, scripted input and
/// a virtual wall clock. The game's state lives in the host, so each harness starts a game of its own.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public EngineHost Host { get; }
    public CaptureLogSink Logs { get; } = new();
    public ManualInput Input { get; }
    public VirtualWallClock Clock { get; }
    public string DataDir { get; }

    /// <param name="pointer">Real input under the scripted one, as the window feeds it (the scripted actions come first).</param>
    public GameHarness(double startUtc = 1_800_000_000, string? dataDir = null, int seed = 7, IInputSource? pointer = null)
    {
        Input = new ManualInput(pointer);
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("ww-game").FullName;
        Clock = new VirtualWallClock(startUtc, TimeZoneInfo.Utc);
        Host = new EngineHost(new EngineOptions
        {
            LogToConsole = false,
            DataDirectory = DataDir,
            Input = Input,
            WallClock = Clock,
            Seed = seed,
            AdvanceWallClockWithFrames = true,
        });
        Host.Logger.AddSink(Logs);
    }

    /// <summary>Starts the game on its loading scene.</summary>
    public GameHarness Start(GameLaunchOptions? options = null)
    {
        GameApp.Start(Host, options);
        return this;
    }

    /// <summary>Starts the game, waits for the game scene and accepts the consent dialog the way a player does.</summary>
    public GameHarness StartInMain(GameLaunchOptions? options = null)
    {
        Start(options);
        Until(() => Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        Frames(1);
        if (Host.ActiveScene.Find("Consent") != null) Click("ContinueButton");
        return this;
    }

    /// <summary>Taps the centre of the first active node with this name (or path) and lets the tap land.</summary>
    public void Click(string path)
    {
        var node = InputScript.FindActive(Host, path) ?? throw new InvalidOperationException($"no active node '{path}'");
        var at = node.worldRect.center;
        Input.Press(at);
        Input.Release(at);
        Frames(3);
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.RunFor(s);

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/> of game frames.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 30, string what = "condition")
    {
        var frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Host.Step(1f / 60f);
        }
        Assert.Fail($"{what} did not happen within {maxSeconds} s");
    }

    public IEnumerable<string> Unhandled => Logs.Messages(LogLevel.Error).Where(m => m.StartsWith("Unhandled", StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

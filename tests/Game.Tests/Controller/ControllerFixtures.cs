using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Controller;

internal sealed class RecordingOffer : IOfflineOffer
{
    public readonly List<BigInteger> Offers = new();
    public int Shown;
    public void Initialize(BigInteger profit) => Offers.Add(profit);
    public void Show() => Shown++;
}

internal sealed class RecordingPrompt : IRatingPrompt
{
    public readonly List<double> AskedAt = new();
    public bool Accept { get; set; }
    public bool Initialize()
    {
        AskedAt.Add(Time.unscaledTimeAsDouble);
        return Accept;
    }
}

/// <summary>Counts the events of the kinds it is registered for.</summary>
internal sealed class EventRecorder : IObserver
{
    public readonly List<UniEventArgs> Events = new();
    public EventRecorder(params UniEventType[] kinds) => Observer.AddListener(this, kinds);
    public void UniEventHandler(UniEventArgs arg) => Events.Add(arg);
    public int Count(UniEventType kind) => Events.Count(e => e.eventType == kind);
}

internal static class Game
{
    /// <summary>Starts the real game and runs until the Main scene is up and its first frame has passed.</summary>
    public static GameHarness StartMain(this GameHarness g, GameLaunchOptions? options = null)
    {
        g.Start(options);
        g.Until(() => g.Host.ActiveScene.name == "Main", what: "the Main scene");
        g.Frames(2);
        return g;
    }

    public static GameController Controller(this GameHarness g) => g.Host.Find("GameController")!.GetComponent<GameController>()!;

    /// <summary>Marks the tutorial flow done, so that saves are allowed.</summary>
    public static void FinishTutorial() => GameController.SetGuideType(GuideType.FlowGuideComplete);

    public static List<string> LevelReports(this AnalyticsSink sink) =>
        sink.Recent.Where(l => l.Contains("\"kind\":\"level_")).Select(l =>
        {
            var o = CommonWorkFlow.JsonObject.Parse(l)!;
            return (o.GetString("kind") == "level_start" ? "start " : "complete ") + o.GetString("level");
        }).ToList();
}

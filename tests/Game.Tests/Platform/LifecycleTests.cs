/*
 * Checks the edges of a run: pause, focus and quit callbacks, the feature switches logged at
 * start, and the encoding of the files a session leaves behind. Callbacks go in through
 * GameEvent.Initialize, the host is then driven with NotifyPause, NotifyFocus and Shutdown, and
 * the recorded order or count is compared. The other tests run a scene for a frame, or a whole
 * game from PanelFixture, and read the log or the data directory.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Pause_then_resume_runs_the_focus_callbacks_with_false_then_true()
    {
        using var g = new GameHarness();
        var seen = new List<bool>();
        int quits = 0;
        GameEvent.Initialize(() => quits++, seen.Add);
        Assert.NotNull(g.Host.Find("GameEvent")?.GetComponent<GameEvent>());

        g.Host.NotifyPause(true);
        g.Host.NotifyPause(false);
        g.Host.NotifyFocus(false);
        g.Host.NotifyFocus(true);
        // Pausing arrives inverted, so NotifyPause(true) gives the same false as losing focus. A
        // callback cannot tell the two apart.
        Assert.Equal([false, true, false, true], seen);
        Assert.Equal(0, quits);
        g.Host.Shutdown();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Initialize_twice_runs_each_callback_once_per_entry_per_object()
    {
        using var g = new GameHarness();
        var order = new List<string>();
        Action quit = () => order.Add("quit");
        Action<bool> focus = f => order.Add("focus " + f);
        GameEvent.Initialize(quit, focus);
        // The second call adds the same delegates again and a second GameEvent node. Both nodes
        // run the shared lists, so one notification makes 2 entries times 2 objects, or 4 calls.
        GameEvent.Initialize(quit, focus);
        Assert.Equal(2, g.Host.ActiveScene.roots.Count(r => r.name == "GameEvent"));

        g.Host.NotifyFocus(true);
        Assert.Equal(4, order.Count(e => e == "focus True"));
        g.Host.Shutdown();
        Assert.Equal(4, order.Count(e => e == "quit"));
    }

    [Fact]
    public void Quit_callbacks_run_in_the_order_added()
    {
        using var g = new GameHarness();
        var order = new List<int>();
        GameEvent.Initialize(() => order.Add(1), _ => { });
        // An entry added straight to the list comes after the one Initialize put there.
        GameEvent.OnQuit.Add(() => order.Add(2));
        g.Host.Shutdown();
        Assert.Equal([1, 2], order);
    }

    [Fact]
    public void The_feature_switches_are_logged_as_set_by_the_scene()
    {
        using var g = new GameHarness();
        var node = new Node("GameFunctionController");
        var c = node.AddComponent<GameFunctionController>();
        // Set before the node joins the scene, so the value is in place when the switches are
        // logged.
        c.IsOpenUnlockWleelByProductlineLvUp = true;
        g.Host.ActiveScene.AddRoot(node);
        // The instance is already registered here, before a frame has run; the log lines are
        // looked for after one.
        Assert.Same(c, GameFunctionController._ins);
        g.Frames(1);
        // The switches are logged at Error level although they report plain state, so a search at
        // another level would miss them.
        var errors = g.Logs.Messages(LogLevel.Error).ToList();
        Assert.Contains("是否开启轮子解锁随着生产线升级True", errors);
        Assert.Contains("是否开启一次升五级False", errors);
    }

    /// <summary>
    /// The two configurations set the switches to opposite values, which shows that each line
    /// follows the chosen configuration.
    /// </summary>
    [Theory]
    [InlineData("0", "是否开启轮子解锁随着生产线升级False", "是否开启一次升五级True")]
    [InlineData("1", "是否开启轮子解锁随着生产线升级True", "是否开启一次升五级False")]
    public void The_game_scene_logs_its_feature_switches_at_start(string configIndex, string unlockLine, string fiveLine)
    {
        using var g = Panels.PanelFixture.StartGame(settings: ("configIndex", configIndex));
        Assert.Same(g.Host.ActiveScene.Find("GameFunctionController")!.GetComponent<GameFunctionController>(), GameFunctionController._ins);
        var errors = g.Logs.Messages(LogLevel.Error).ToList();
        Assert.Contains(unlockLine, errors);
        Assert.Contains(fiveLine, errors);
        Assert.Equal(GameController.IsOpenUnlockWleelByProductlineLvUp(), GameFunctionController._ins!.IsOpenUnlockWleelByProductlineLvUp);
    }

    [Fact]
    public void Every_text_file_the_game_writes_starts_without_a_byte_order_mark()
    {
        using var g = Panels.PanelFixture.StartGame();
        // The steps from here to the loss of focus play through sending feedback, so that the
        // analytics, preferences and feedback files exist before they are inspected.
        GameController.SetGuideType(GuideType.FlowGuideComplete);
        var panel = EvaluatePanel.Instance!;
        Assert.True(panel.Initialize());
        g.Seconds(0.6);
        g.Click("EvaluatePanel/Content/Stars/Star2");
        g.Click("EvaluatePanel/Content/EvaButton");
        Panels.PanelFixture.Type(g, "ok");
        g.Click("EvaluatePanel/Content/SendButton");
        g.Seconds(2);
        g.Host.NotifyFocus(false);
        g.Frames(2);

        var files = Directory.GetFiles(g.DataDir);
        // The expected names are checked first, because Assert.All passes on an empty list and
        // would say nothing about a missing file.
        foreach (var name in new[] { "analytics.jsonl", "prefs.json", EvaluatePanel.FeedbackFile })
            Assert.Contains(Path.Combine(g.DataDir, name), files);
        // Read as bytes, since reading as text would drop a leading EF BB BF unnoticed.
        Assert.All(files, f => Assert.False(File.ReadAllBytes(f).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), f));
    }
}

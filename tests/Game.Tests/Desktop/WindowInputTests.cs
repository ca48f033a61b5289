using WheelWorks.Engine;
using WheelWorks.Desktop;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>The window's pointer events as they reach the game: through the event queue into the real Main scene.</summary>
public class WindowInputTests
{
    private static (GameHarness g, PointerEventQueue q) InMain()
    {
        var q = new PointerEventQueue();
        var g = new GameHarness(pointer: q).Start();
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(1);
        return (g, q);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)] // two taps on the dimmed backdrop come first: the one on Continue is not dropped behind them
    public void A_press_and_release_between_two_frames_is_a_click(int tapsBefore)
    {
        var (g, q) = InMain();
        using var _ = g;
        var at = InputScript.FindActive(g.Host, "ContinueButton")!.worldRect.center;
        var backdrop = new Vector2(0, -800);
        // All of it arrives before the next frame, as quick taps on a touchpad do.
        for (int i = 0; i < tapsBefore; i++) { q.Press(backdrop); q.Release(backdrop); }
        q.Press(at);
        q.Release(at);
        Assert.Equal(2 * tapsBefore + 2, q.Pending);
        g.Frames(2 * tapsBefore + 1);
        Assert.True(q.Held);
        Assert.NotNull(InputScript.FindActive(g.Host, "ContinueButton"));
        g.Frames(2);
        Assert.False(q.Held);
        Assert.Equal(0, q.Pending);
        Assert.Null(InputScript.FindActive(g.Host, "ContinueButton"));
    }

    [Theory]
    [InlineData(0, -500)]     // over the floor
    [InlineData(-1200, -500)] // over the hall beside the design canvas, as a landscape window shows it
    public void The_mouse_wheel_scrolls_the_floor(float x, float y)
    {
        var (g, q) = InMain();
        using var _ = g;
        g.Click("ContinueButton");
        var scroll = g.Host.Find("FloorScroll")!.GetComponent<ScrollView>()!;
        scroll.vertical = true; // the first tutorial step holds the floor still; after it the floor scrolls
        var content = scroll.content!;
        var before = content.anchoredPosition.Y;
        q.MoveTo(new Vector2(x, y));
        q.Wheel(-3); // three notches down
        g.Frames(1);
        Assert.True(content.anchoredPosition.Y > before + 1, $"the floor moved from {before} to {content.anchoredPosition.Y}");
    }
}

/// <summary>window.json: the window's size, position and fullscreen state kept between runs.</summary>
public class WindowStateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ww-window").FullName;
    private readonly Logger _log = new();
    private readonly CaptureLogSink _logs = new();

    public WindowStateTests() => _log.AddSink(_logs);

    public void Dispose() => Directory.Delete(_dir, true);

    private static CommandLine Args(params string[] args) => CommandLine.Parse(args, out _)!;

    [Fact]
    public void The_window_comes_back_as_it_was_left_unless_a_size_is_given()
    {
        Assert.Null(WindowState.Load(_dir, _log));
        Assert.Equal(WindowState.Default, WindowState.ForStart(Args(), null));

        new WindowState(700, 1000, 40, 30, true).Save(_dir, _log);
        var kept = WindowState.Load(_dir, _log);
        Assert.Equal(new WindowState(700, 1000, 40, 30, true), kept);
        Assert.Equal(kept, WindowState.ForStart(Args(), kept));
        // --window-size wins for this run: a window of that size, where the last one was.
        Assert.Equal(new WindowState(540, 1170, 40, 30, false), WindowState.ForStart(Args("--window-size", "540x1170"), kept));
        Assert.Equal(new WindowState(540, 1170, null, null, false), WindowState.ForStart(Args("--window-size=540x1170"), null));
        Assert.Empty(_logs.Entries);
        // A size the window cannot take (below its minimum, which window.json would then refuse) is a usage error.
        Assert.Equal(new WindowState(WindowState.MinWidth, WindowState.MinHeight, null, null, false),
            WindowState.ForStart(Args($"--window-size={WindowState.MinWidth}x{WindowState.MinHeight}"), null));
        foreach (var bad in new[] { "200x960", "540x300", "540x20000", "540", "axb" })
        {
            Assert.Null(CommandLine.Parse(["--window-size", bad], out var error));
            Assert.Contains("--window-size", error);
        }
    }

    [Theory]
    [InlineData("{ \"width\": 700, ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"width\": 100, \"height\": 100 }")]
    [InlineData("{ \"width\": 700, \"height\": 1000, \"x\": 99999999, \"y\": 0 }")]
    public void A_damaged_file_is_reported_and_the_default_size_used(string json)
    {
        File.WriteAllText(Path.Combine(_dir, WindowState.FileName), json);
        Assert.Null(WindowState.Load(_dir, _log));
        Assert.True(_logs.Contains(LogLevel.Warning, WindowState.FileName));
    }
}

/// <summary>Every window shape shows the whole of each dialog and panel.</summary>
public class WindowShapeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(540, 1170)]
    [InlineData(1280, 900)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(WindowState.MinWidth, WindowState.MinHeight)]
    public void Dialogs_and_panels_lie_wholly_inside_the_window(int w, int h)
    {
        using var g = new GameHarness();
        var pixels = new Vector2(w, h);
        g.Host.SetView(ViewMapping.ForWindow(w, h).view, pixels);
        g.Start();
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(1);
        var view = Camera.main!.ViewRect(pixels);

        void Inside(string path)
        {
            var node = InputScript.FindActive(g.Host, path) ?? throw new InvalidOperationException($"no active {path}");
            var r = node.worldRect;
            Assert.True(r.width > 50 && r.height > 50, $"{path} is only {r} (not open yet?)");
            Assert.True(r.xMin >= view.xMin - 0.5f && r.xMax <= view.xMax + 0.5f && r.yMin >= view.yMin - 0.5f && r.yMax <= view.yMax + 0.5f,
                $"{path} {r} is not inside the view {view} of a {w}x{h} window");
        }

        foreach (var part in new[] { "Background_0/Frame", "Background_0/CloseButton", "ContinueButton" }) Inside(part);
        g.Click("ContinueButton");
        g.Click("TopBar/SettingsButton");
        g.Frames(30);
        Inside("SettingPanel/Content/BG");
        g.Click("LanguageButton");
        g.Frames(30);
        Inside("LanguageSelectionPanel/Content");
        Inside("TopBar");
    }
}

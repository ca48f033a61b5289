/*
 * Checks that a JSON input script is parsed strictly and played at the right frames.
 * InputScript.Load gives a script or null, and Play then alternates script.Update with a host
 * step, noting the input each frame saw. Step times are compared with the host's clock, so with
 * the default 0.1 s frames a time maps directly to a frame number. Tests of clicks use nodes
 * placed at known positions, and results are read from the recorded frames, the logs or small
 * recorder components.
 */
namespace WheelWorks.Engine.Tests;

public class InputScriptTests
{
    private readonly record struct FrameInput(int frame, Vector2 pointer, bool held, bool pressed, bool released, Key[] keys);

    /// <summary>Runs the script the way the desktop loop does: update the script, then step the host.</summary>
    private static List<FrameInput> Play(TestHost t, InputScript script, int frames, float dt = 0.1f)
    {
        var seen = new List<FrameInput>();
        for (int k = 1; k <= frames; k++)
        {
            // The script goes first so that the input it sets is seen by the very frame stepped
            // below.
            script.Update(t.Host, t.Input);
            // A quit is noticed before the host steps, so the frame that would have followed is
            // neither run nor recorded.
            if (t.Host.QuitRequested) break;
            t.Host.Step(dt);
            var f = t.Host.InputFrame;
            // The pressed keys are copied into an array, so the record holds this frame's keys
            // whatever happens to the source later.
            seen.Add(new FrameInput(k, f.pointer, f.pointerHeld, f.pointerPressed, f.pointerReleased, f.keysPressed.ToArray()));
        }
        return seen;
    }

    private static Node Button(Node parent, string name, Vector2 at)
    {
        var n = parent.AddChild(name);
        n.sizeDelta = new Vector2(200, 100);
        n.anchoredPosition = at;
        return n;
    }

    private static TestHost SceneWithButtons()
    {
        var t = new TestHost();
        var canvas = t.Scene.CreateRoot("Canvas");
        var hidden = canvas.AddChild("Hidden");
        // This inactive node has the same name as the ones below and comes first in the tree. A
        // lookup that ignored activity would send the pointer to (999, 999).
        Button(hidden, "OkButton", new Vector2(999, 999));
        hidden.SetActive(false);
        Button(canvas.AddChild("Panel"), "OkButton", new Vector2(100, 50));
        // The second active OkButton can be told apart only by its path, "Dialog/OkButton"; the
        // bare name finds the one under Panel.
        Button(canvas.AddChild("Dialog"), "OkButton", new Vector2(-300, 400));
        var overlay = t.Scene.CreateRoot("Overlay");
        Button(overlay, "CloseButton", new Vector2(0, -700));
        // The overlay leaves the ordinary scene here, so the click on CloseButton also shows that
        // persistent nodes are searched.
        t.Host.DontDestroyOnLoad(overlay);
        return t;
    }

    [Fact]
    public void Steps_press_and_release_on_the_frames_their_time_comes()
    {
        using var t = SceneWithButtons();
        // The steps are listed out of time order while the expected frames follow the clock, so
        // playing them in file order would fail.
        var script = InputScript.Load("""
            [
              {"at": 0.8, "tap": [10, -20]},
              {"at": 0.2, "click": "OkButton"},
              {"at": 0.5, "click": "Dialog/OkButton"},
              {"at": 0, "key": "escape"},
              {"at": 1.1, "click": "CloseButton"},
              {"at": 1.5, "quit": true}
            ]
            """)!;
        Assert.Equal(6, script.Count);

        var frames = Play(t, script, 30);

        // The frame that sees time T is the one after the host's clock reached T: frame k starts at (k - 1) * 0.1 s.
        var edges = frames.Where(f => f.pressed || f.released).Select(f => (f.frame, f.pointer, f.pressed)).ToArray();
        // A click or tap is pressed on one frame and released on the next at the same point. The
        // step at 0.2 is pressed on frame 3, because two frames of 0.1 s have passed by then, and
        // released on frame 4.
        Assert.Equal(
        [
            (3, new Vector2(100, 50), true), (4, new Vector2(100, 50), false),
            (6, new Vector2(-300, 400), true), (7, new Vector2(-300, 400), false),
            (9, new Vector2(10, -20), true), (10, new Vector2(10, -20), false),
            (12, new Vector2(0, -700), true), (13, new Vector2(0, -700), false),
        ], edges);
        Assert.True(frames.Single(f => f.frame == 3).held);
        Assert.False(frames.Single(f => f.frame == 4).held);
        Assert.Equal([Key.Escape], frames[0].keys);
        // A key step lasts a single frame: escape at time 0 shows up on frame 1 and on no later
        // one.
        Assert.All(frames.Skip(1), f => Assert.Empty(f.keys));

        Assert.True(t.Host.QuitRequested);
        // The clock reaches 1.5 after 15 frames, so the quit comes before a sixteenth is stepped.
        Assert.Equal(15, frames.Count);
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_drag_moves_the_held_pointer_over_its_duration_and_releases_at_the_end()
    {
        using var t = new TestHost();
        var script = InputScript.Load("""[{"at": 0.1, "drag": [[0, 0], [100, 40]], "duration": 0.4}]""")!;

        var frames = Play(t, script, 8);

        Assert.True(frames[1].pressed);
        // The drag starts at 0.1, which is frame 2 or index 1. Its 0.4 s take four frames of 0.1
        // s, so there are five points, 25 apart in x, from 0 to 100.
        var path = frames.Skip(1).Take(5).ToArray();
        float[] expectedX = [0, 25, 50, 75, 100];
        for (int i = 0; i < path.Length; i++)
        {
            Assert.Equal(expectedX[i], path[i].pointer.X, 0.01f);
            // The drag goes to (100, 40), so y is 0.4 of x at each point.
            Assert.Equal(expectedX[i] * 0.4f, path[i].pointer.Y, 0.01f);
        }
        Assert.All(path.Take(4), f => Assert.True(f.held));
        Assert.True(path[4].released);
        // The last point is reached on the release frame itself, where the pointer already counts
        // as not held.
        Assert.False(path[4].held);
        Assert.Equal(1, frames.Count(f => f.pressed));
        Assert.Equal(1, frames.Count(f => f.released));
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_click_on_a_missing_or_inactive_node_warns_and_the_next_step_still_plays()
    {
        using var t = SceneWithButtons();
        var script = InputScript.Load("""
            [{"at": 0, "click": "NoSuchButton"}, {"at": 0, "click": "Hidden/OkButton"}, {"at": 0, "tap": [5, 6]}]
            """)!;

        var frames = Play(t, script, 3);

        var warnings = t.Logs.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("NoSuchButton", warnings[0]);
        Assert.Contains("Hidden/OkButton", warnings[1]);
        // The steps share time 0, and the two that fail take up no frame: the tap is still pressed
        // on the first one.
        Assert.True(frames[0].pressed);
        Assert.Equal(new Vector2(5, 6), frames[0].pointer);
    }

    [Fact]
    public void A_screenshot_step_calls_the_window_handler_or_is_skipped_without_one()
    {
        using var t = new TestHost();
        const string json = """[{"at": 0.2, "screenshot": "shot.png"}]""";
        var shots = new List<(string file, double time)>();
        var withWindow = InputScript.Load(json)!;
        withWindow.screenshotHandler = f => shots.Add((f, t.Host.Clock.unscaledTime));
        var headless = InputScript.Load(json)!;

        // Five frames leave the host's clock at about 0.5, which is why the headless script below
        // needs only one frame to reach its step at 0.2.
        Play(t, withWindow, 5);
        Play(t, headless, 1);

        var shot = Assert.Single(shots);
        Assert.Equal("shot.png", shot.file);
        // The handler runs before the third frame is stepped, when the clock shows the two
        // finished frames, 0.2 s.
        Assert.Equal(0.2, shot.time, 1e-6);
        Assert.Contains(t.Logs.Messages(LogLevel.Info), m => m.Contains("screenshot shot.png skipped"));
    }

    /// <summary>
    /// The cases cover text that is not JSON, a root that is not an array, a missing or negative
    /// time, a step with no action or with two, an unknown action, and values of the wrong type,
    /// shape or range. A number in quotes is not accepted as a key name.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("""{"at": 1, "tap": [1, 2]}""")]
    [InlineData("""[{"tap": [1, 2]}]""")]
    [InlineData("""[{"at": -1, "tap": [1, 2]}]""")]
    [InlineData("""[{"at": 1}]""")]
    [InlineData("""[{"at": 1, "tap": [1]}]""")]
    [InlineData("""[{"at": 1, "tap": [1, 2], "key": "A"}]""")]
    [InlineData("""[{"at": 1, "key": "NotAKey"}]""")]
    [InlineData("""[{"at": 1, "key": "3"}]""")]
    [InlineData("""[{"at": 1, "click": ""}]""")]
    [InlineData("""[{"at": 1, "drag": [[0, 0]]}]""")]
    [InlineData("""[{"at": 1, "quit": false}]""")]
    [InlineData("""[{"at": 1, "jump": true}]""")]
    [InlineData("""[{"at": 1, "focus": "no"}]""")]
    [InlineData("""[{"at": 1, "minimize": 1}]""")]
    [InlineData("""[{"at": 1, "stall": 0}]""")]
    [InlineData("""[{"at": 1, "stall": -60}]""")]
    [InlineData("""[{"at": 1, "stall": "1h"}]""")]
    public void A_malformed_script_logs_one_error_and_is_not_played(string json)
    {
        using var t = new TestHost();

        Assert.Null(InputScript.Load(json, "bad.json"));

        // Single also rules out follow-up messages: one bad script leaves exactly one log entry,
        // and it names the source passed to Load.
        var entry = Assert.Single(t.Logs.Entries);
        Assert.Equal(LogLevel.Error, entry.level);
        Assert.Contains("bad.json", entry.message);
    }

    /// <summary>
    /// Notes each focus or pause call together with the wall clock at that moment, rounded to whole
    /// seconds, so the journal shows on which side of a clock jump the call came.
    /// </summary>
    private sealed class LifecycleRecorder : Component, IAppFocusHandler, IAppPauseHandler
    {
        public readonly List<string> seen = new();
        public void OnAppFocus(bool focused) => seen.Add($"focus {focused} at {EngineHost.Current!.WallClock.UtcSeconds:0}");
        public void OnAppPause(bool paused) => seen.Add($"pause {paused} at {EngineHost.Current!.WallClock.UtcSeconds:0}");
    }

    [Fact]
    public void Focus_minimise_and_stall_steps_reach_the_host_between_frames()
    {
        using var t = new TestHost();
        var clock = new VirtualWallClock(1000);
        t.Host.WallClock = clock;
        // With this on, each frame also moves the virtual clock by its length, so wall time is
        // 1000 plus the time played until the stall.
        t.Host.AdvanceWallClockWithFrames = true;
        var recorder = t.Scene.CreateRoot("Recorder").AddComponent<LifecycleRecorder>();
        var script = InputScript.Load("""
            [
              {"at": 1, "focus": false},
              {"at": 2, "minimize": true},
              {"at": 3, "stall": 7200},
              {"at": 3, "minimize": false},
              {"at": 4, "focus": true}
            ]
            """)!;

        Play(t, script, 50);

        // The stall at 3 moves the clock from 1003 to 8203 before the window is restored, so steps
        // with equal times play in the order they are listed. Focus comes back one played second
        // later, at 8204.
        Assert.Equal(["focus False at 1001", "pause True at 1002", "pause False at 8203", "focus True at 8204"], recorder.seen);
        Assert.Equal(1000 + 7200 + 5.0, clock.UtcSeconds, 3);
        // Unscaled time does not see the jump: no frame ran in it.
        Assert.Equal(5.0, t.Host.Clock.unscaledTime, 3);
    }

    [Fact]
    public void A_stall_on_a_clock_that_cannot_jump_is_skipped_with_a_warning()
    {
        // No virtual clock is installed here, and the host's own wall clock refuses the jump; the
        // step must then end in a warning, not an exception.
        using var t = new TestHost();
        var script = InputScript.Load("""[{"at": 0, "stall": 60}]""")!;
        Play(t, script, 2);
        Assert.Contains(t.Logs.Messages(LogLevel.Warning), m => m.Contains("cannot jump") && m.Contains("60 s"));
    }

    [Fact]
    public void A_missing_script_file_logs_one_error()
    {
        using var t = new TestHost();
        // The new Guid makes the name unique, so the file cannot happen to exist.
        var path = Path.Combine(Path.GetTempPath(), "wheelworks-no-such-script-" + Guid.NewGuid() + ".json");

        Assert.Null(InputScript.LoadFile(path));

        var entry = Assert.Single(t.Logs.Entries);
        Assert.Equal(LogLevel.Error, entry.level);
        Assert.Contains(path, entry.message);
    }

    [Fact]
    public void A_click_during_a_drag_ends_the_drag_cleanly_and_steps_at_one_time_all_play()
    {
        using var t = new TestHost();
        var canvas = UI.UI.Canvas(t);
        // The belt spans x -500 to 500 and y -700 to -100. The whole drag and the later tap fall
        // on it, while the button around y = 500 lies outside.
        var belt = UI.UI.Box(canvas, "Belt", new(0, -400), new(1000, 600));
        belt.AddComponent<Image>();
        var drags = belt.AddComponent<UI.DragLog>();
        drags.label = "belt";
        var taps = belt.AddComponent<UI.TapLog>();
        taps.label = "belt";
        var clicks = new List<string>();
        UI.UI.Button(canvas, "OkButton", new(0, 500), new(300, 150), clicks);
        // Left alone, the drag would run from 0.1 to 1.1. The click at 0.5 cuts it short, and two
        // screenshots share that same time.
        var script = InputScript.Load("""
            [
              {"at": 0.1, "drag": [[-300, -400], [300, -400]], "duration": 1},
              {"at": 0.5, "click": "OkButton"},
              {"at": 0.5, "screenshot": "a.png"},
              {"at": 0.5, "screenshot": "b.png"},
              {"at": 0.9, "tap": [0, -400]}
            ]
            """)!;
        var shots = new List<string>();
        script.screenshotHandler = shots.Add;

        Play(t, script, 30);

        Assert.Equal(0, t.Host.UnhandledCount);
        Assert.Equal(["OkButton"], clicks);
        Assert.Equal(["a.png", "b.png"], shots);
        // The belt's drag ended before the click, and the later tap on the belt is an ordinary tap.
        Assert.Equal("belt.begin", drags.journal[0]);
        Assert.Single(drags.journal, "belt.end");
        // The first down and up belong to the drag and give no click. The second pair is the tap,
        // which does.
        Assert.Equal(["belt.down", "belt.up", "belt.down", "belt.up", "belt.click"], taps.journal);
        Assert.True(script.Finished);
        // A press left behind by the interrupted drag would still be held here.
        Assert.Null(t.Host.Events.currentPress);
    }
}

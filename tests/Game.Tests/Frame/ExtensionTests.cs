/*
 * Checks the game's helper methods for clips, text, nodes, collections, buttons and screen
 * fitting. The routine tests attach an Owner to run the helper's coroutine, then step the host by
 * a fixed frame time, so each expected pose is plain arithmetic on the clip. The button tests
 * share one small node tree built by PurchaseButton. Helpers on collections and conditions need no
 * host and are called directly. Builders that return a harness leave its disposal to the calling
 * test.
 */
using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Frame;

public class ExtensionTests
{
    /// <summary>
    /// A bare component: StartRoutine needs one to run on.
    /// </summary>
    private sealed class Owner : Component;

    /// <summary>
    /// Drop moves X from 0 to 100 in 0.5 s, so a frame of 0.125 s is worth 25 units. Idle moves
    /// only Y, which keeps it out of the X checks. Automatic play is switched off before clips are
    /// added, so only the helper under test starts one. The caller must dispose the returned
    /// harness.
    /// </summary>
    private static (GameHarness g, ClipPlayer player, Owner owner) Animated(WrapMode wrap)
    {
        var g = new GameHarness();
        var n = g.Host.ActiveScene.CreateRoot("Crate");
        var player = n.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(new AnimClip("Drop", 0.5f, wrap).Curve("", ClipProperty.AnchoredX, (0, 0), (0.5f, 100)));
        player.AddClip(new AnimClip("Idle", 1f, WrapMode.Once).Curve("", ClipProperty.AnchoredY, (0, 0), (1, 10)));
        return (g, player, n.AddComponent<Owner>());
    }

    [Fact]
    public void Play_unscaled_advances_on_real_time_and_completes_one_end_of_frame_and_one_frame_after_the_last_pose()
    {
        var (g, player, owner) = Animated(WrapMode.Once);
        using var _ = g;
        Time.timeScale = 0; // paused game: the clip still moves
        int completed = 0;
        owner.StartRoutine(ZebExtension.Play(player, "Drop", false, () => completed++));

        // Three frames make 0.375 s, three quarters of the clip, hence 75; the fourth reaches the
        // end at 100.
        g.Host.RunFrames(3, 0.125f);
        Assert.Equal(75f, player.node.anchoredPosition.X, 3);
        g.Host.RunFrames(1, 0.125f);
        Assert.Equal(100f, player.node.anchoredPosition.X, 3); // last pose
        g.Host.RunFrames(1, 0.125f);
        Assert.Equal(0, completed); // one more end-of-frame wait
        g.Host.RunFrames(1, 0.125f);
        Assert.Equal(1, completed); // and one frame wait
        // Further frames must not call the completion again.
        g.Host.RunFrames(5, 0.125f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Play_unscaled_of_a_looping_clip_starts_over_and_never_completes()
    {
        var (g, player, owner) = Animated(WrapMode.Loop);
        using var _ = g;
        bool completed = false;
        var routine = owner.StartRoutine(ZebExtension.Play(player, "Drop", false, () => completed = true));
        // Four frames bring the clip to its end at 0.5 s. The fifth begins a new round and stands
        // at 25.
        g.Host.RunFrames(4, 0.125f);
        g.Host.RunFrames(1, 0.125f);
        Assert.Equal(25f, player.node.anchoredPosition.X, 3);
        // 200 frames are 25 s, or 50 rounds of the clip, and the routine is still running.
        g.Host.RunFrames(200, 0.125f);
        Assert.False(completed);
        Assert.True(g.Host.Routines.IsRunning(routine));
    }

    [Fact]
    public void Play_on_the_scaled_clock_starts_the_clip_and_ends_at_once_without_completion()
    {
        var (g, player, owner) = Animated(WrapMode.Once);
        using var _ = g;
        bool completed = false;
        var routine = owner.StartRoutine(ZebExtension.Play(player, "Drop", true, () => completed = true));
        // Checked before any frame is stepped: the routine has ended inside StartRoutine and left
        // the clip to the player. The ten frames below cover 1.25 s, well past the clip's end, yet
        // the callback stays uncalled.
        Assert.False(g.Host.Routines.IsRunning(routine));
        Assert.True(player.IsPlaying("Drop"));
        g.Host.RunFrames(10, 0.125f);
        Assert.Equal(100f, player.node.anchoredPosition.X, 3);
        Assert.False(completed);
    }

    [Fact]
    public void ReverseNonTimeScale_walks_the_pose_back_to_the_start_then_completes()
    {
        var (g, player, owner) = Animated(WrapMode.Once);
        using var _ = g;
        Time.timeScale = 0;
        int completed = 0;
        owner.StartRoutine(ZebExtension.ReverseNonTimeScale(player, "Drop", () => completed++));
        // The end pose is set as soon as the routine starts, before a frame has run. Each frame
        // then takes 25 off, so four frames lead from 100 to 0.
        Assert.Equal(100f, player.node.anchoredPosition.X, 3);
        Assert.Equal("Drop", player.clip!.name);
        Assert.True(g.Logs.Contains(LogLevel.Debug, "Drop"));
        g.Host.RunFrames(1, 0.125f);
        Assert.Equal(75f, player.node.anchoredPosition.X, 3);
        Assert.False(player.isPlaying); // posed, not advanced by the player
        g.Host.RunFrames(3, 0.125f);
        Assert.Equal(0f, player.node.anchoredPosition.X, 3);
        // The pose reaches 0 on the fourth frame, but completion comes on the sixth, the same
        // two-frame gap as in forward play.
        g.Host.RunFrames(1, 0.125f);
        Assert.Equal(0, completed);
        g.Host.RunFrames(1, 0.125f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Whole hours fall away: 3725 s is 1 h 2 min 5 s and gives "2:05", and exactly 3600 gives
    /// "0:00". Minutes are not padded, seconds are. Negative input gives "0:00".
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(10, "0:10")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(125, "2:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "0:00")]
    [InlineData(3725, "2:05")]
    [InlineData(-5, "0:00")]
    public void SecondToMinute_writes_minutes_and_two_digit_seconds_dropping_hours(int seconds, string expected) =>
        Assert.Equal(expected, ZebExtension.SecondToMinute(seconds));

    [Fact]
    public void TextInputMark_blinks_the_mark_at_the_end_of_the_text()
    {
        using var g = new GameHarness();
        var n = g.Host.ActiveScene.CreateRoot("Input");
        var text = n.AddComponent<Text>();
        text.text = "name";
        n.AddComponent<Owner>().StartRoutine(ZebExtension.TextInputMark(text, "_|", 0.5f));
        var seen = new List<string>();
        // With frames of 0.25 s and an interval of 0.5 s the text changes on every second frame,
        // at 0.5, 1.0, 1.5 and 2.0 s. Sampling after each frame therefore sees the mark for two
        // samples, then two without it.
        for (int i = 0; i < 8; i++) { g.Host.RunFrames(1, 0.25f); seen.Add(text.text); }
        Assert.Equal(["name", "name_|", "name_|", "name", "name", "name_|", "name_|", "name"], seen);
    }

    [Fact]
    public void Node_shortcuts_read_and_write_the_node()
    {
        using var g = new GameHarness();
        var parent = g.Host.ActiveScene.CreateRoot("Parent");
        parent.position = new Vector2(100, 50);
        var child = g.Host.ActiveScene.CreateRoot("Child");
        child.layer = 5;
        var owner = parent.AddComponent<Owner>();

        Assert.Equal(new Vector2(10, 20), child.SetPosition(new Vector2(10, 20)));
        // The child's local (10, 20) is kept and added to the parent's (100, 50), so its world
        // position becomes (110, 70). The target here is a component, and its node becomes the
        // parent.
        ZebExtension.SetParent(child, owner);
        Assert.Same(parent, child.parent);
        Assert.Equal(new Vector2(110, 70), child.GetPosition()); // local values kept under the new parent
        Assert.Equal(new Vector2(100, 50), owner.GetPosition());
        Assert.Equal(5, child.GetLayer());
        // AcitiveSelf reads the node's own flag: the child still reports true although its parent
        // is off.
        ZebExtension.SetActive(parent, false);
        Assert.False(parent.AcitiveSelf());
        Assert.True(child.AcitiveSelf());
        // The cast picks the overload that takes a node; null detaches the child.
        ZebExtension.SetParent(child, (Node?)null);
        Assert.Null(child.parent);
        // The argument has no effect. The text comes from the harness's virtual clock, so both
        // sides agree whatever the real time is.
        Assert.Equal(g.Clock.LocalNow.ToString(), ZebExtension.GetCurrentTime("ignored"));
    }

    [Fact]
    public void ForEach_reads_the_length_again_before_each_step()
    {
        var list = new List<int> { 10, 20 };
        var visited = new List<int>();
        // The callback gets the index, not the element. The list grows from 2 to 3 at index 0 and
        // to 4 at index 1, then stops growing, so indexes 0 to 3 are visited.
        Extensions.ForEach(list, i =>
        {
            visited.Add(i);
            if (list.Count < 4) list.Add(i);
        });
        Assert.Equal([0, 1, 2, 3], visited);

        list.Clear();
        list.AddRange([1, 2, 3, 4]);
        visited.Clear();
        // Each step drops the last element: the count is 3 after index 0 and 2 after index 1, so
        // index 2 is no longer in range and the loop ends without an error.
        Extensions.ForEach(list, i => { visited.Add(i); list.RemoveAt(list.Count - 1); });
        Assert.Equal([0, 1], visited);

        var array = new[] { "a", "b", "c" };
        visited.Clear();
        Extensions.ForEach(array, visited.Add);
        Assert.Equal([0, 1, 2], visited);
        // A null array is treated as empty: the callback is not run and the count stays 3. The
        // cast is needed to choose the array overload.
        Extensions.ForEach((int[]?)null, visited.Add);
        Assert.Equal(3, visited.Count);
    }

    /// <summary>
    /// hasTrue and hasFalse say whether a branch is passed or left null. A null branch for the
    /// chosen condition does nothing, so the result stays empty.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "T")]
    [InlineData(true, false, true, "")] // a true condition never runs the false branch
    [InlineData(false, true, true, "F")]
    [InlineData(false, true, false, "")]
    public void IsTrueTodo_runs_the_branch_of_the_condition(bool b, bool hasTrue, bool hasFalse, string expected)
    {
        var ran = "";
        Extensions.IsTrueTodo(b, hasTrue ? () => ran += "T" : null, hasFalse ? () => ran += "F" : null);
        Assert.Equal(expected, ran);
    }

    [Fact]
    public void IsNullTodo_and_the_emptiness_checks()
    {
        var ran = "";
        Extensions.IsNullTodo(null, () => ran += "N", () => ran += "V");
        Extensions.IsNullTodo(new object(), () => ran += "N", () => ran += "V");
        // The value is not null and its branch is missing, so nothing is added and the text stays
        // "NV".
        Extensions.IsNullTodo(new object(), () => ran += "N", null);
        Assert.Equal("NV", ran);

        Assert.True(Array.Empty<int>().IsZeroLength());
        Assert.False(new[] { 1 }.IsZeroLength());
        Assert.True(new List<string>().IsZeroCount());
        Assert.False(new List<string> { "x" }.IsZeroCount());
    }

    /// <summary>
    /// The face image sits on the same node as the button, while the texts and the icon are
    /// children handed to the helper explicitly. The caller must dispose the harness.
    /// </summary>
    private static (GameHarness g, Button btn, Image face, List<Text> texts, Image extra) PurchaseButton()
    {
        var g = new GameHarness();
        var n = g.Host.ActiveScene.CreateRoot("Buy");
        var face = n.AddComponent<Image>();
        var btn = n.AddComponent<Button>();
        var texts = new List<Text> { n.AddChild("Price").AddComponent<Text>(), n.AddChild("Label").AddComponent<Text>() };
        var extra = n.AddChild("Icon").AddComponent<Image>();
        return (g, btn, face, texts, extra);
    }

    [Fact]
    public void SetButtonInteraction_gives_the_disabled_and_enabled_looks()
    {
        var (g, btn, face, texts, extra) = PurchaseButton();
        using var _ = g;
        var black = new Color(0, 0, 0, 0.5f);
        var gold = Color.Hex("#FED15C");

        UIUtility.SetButtonInteraction(false, btn, texts, extra);
        Assert.False(btn.interactable);
        Assert.Same(Material.Gray, face.material);
        Assert.All(texts, t => Assert.Equal(black, t.color));
        Assert.Equal(black, extra.color);

        UIUtility.SetButtonInteraction(true, btn, texts, extra);
        Assert.True(btn.interactable);
        Assert.Null(face.material);
        Assert.All(texts, t => Assert.Equal(gold, t.color));
        Assert.Equal(gold, extra.color);

        // The icon keeps the gold of the previous call because it was not passed this time.
        UIUtility.SetButtonInteraction(false, btn, [], null); // no texts, no extra image
        Assert.False(btn.interactable);
        Assert.Equal(gold, extra.color);
    }

    /// <summary>
    /// The button already has the requested state but wears a look that belongs to neither: red
    /// texts and icon, and the opposite material. Any repaint would show up, so this proves that an
    /// equal state returns without touching the visuals.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetButtonInteraction_changes_nothing_when_the_state_is_unchanged(bool state)
    {
        var (g, btn, face, texts, extra) = PurchaseButton();
        using var _ = g;
        btn.interactable = state;
        var red = new Color(1, 0, 0);
        foreach (var t in texts) t.color = red;
        extra.color = red;
        face.material = state ? Material.Gray : null;

        UIUtility.SetButtonInteraction(state, btn, texts, extra);

        Assert.Equal(state, btn.interactable);
        Assert.All(texts, t => Assert.Equal(red, t.color));
        Assert.Equal(red, extra.color);
        Assert.Equal(state ? Material.Gray : null, face.material);
    }

    /// <summary>
    /// Worked example for 1080 x 2340: the view is 2340/1080 divided by 1920/1080 = 1.21875 times
    /// as tall as the reference. The camera's half height becomes 1.21875 * 960 = 1170, and to keep
    /// the top edge at 960 its centre moves to 960 - 1170 = -210. The time button follows by the
    /// same amount, from -760 to -970. At 540 x 960 the proportions equal the reference, so nothing
    /// moves.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, -760f)]
    [InlineData(1080, 2340, 1.21875f, -210f, -970f)]
    [InlineData(540, 960, 1f, 0f, -760f)]
    [InlineData(1280, 960, 1f, 0f, -760f)] // 4:3, not yet landscape: the whole height shows, the sides widen
    public void Adaptate_keeps_the_top_edge_and_places_the_screen_buttons(int w, int h, float diff, float camY, float timeBtnY)
    {
        using var g = new GameHarness();
        g.Host.SetView(new RectF(-540, -960, 1080, 1920), new Vector2(w, h));
        var scene = g.Host.ActiveScene;
        var cam = scene.CreateRoot("Camera").AddComponent<Camera>();
        // The X of 12 is there to show that fitting changes only Y and that the canvas follows the
        // camera on both axes.
        cam.node.position = new Vector2(12, 0);
        var canvas = scene.CreateRoot("Canvas");
        var timeBtn = canvas.AddChild("TimeBtn");
        timeBtn.anchoredPosition = new Vector2(-300, 0);
        var btn = canvas.AddChild("Btn");
        btn.anchoredPosition = new Vector2(300, 0);

        // The references are filled in before the component is attached, and no frame is stepped
        // before the checks, so the layout has to be in place without one.
        var fit = (ResolutionAdaptation)scene.CreateRoot("Fit").AddComponent(
            new ResolutionAdaptation { cam = cam, Canvas_ui = canvas, TimeBtn = timeBtn, btn = btn });

        Assert.Equal(diff, fit.GetIncrementScale(), 4);
        Assert.Equal(new Vector2(w, h), fit.sim_resolution);
        Assert.Equal(12f, cam.node.position.X);
        Assert.Equal(camY, cam.node.position.Y, 2);
        Assert.Equal(diff * 960f, cam.orthographicSize, 2);
        Assert.Equal(960f, cam.node.position.Y + cam.orthographicSize, 2); // the top edge stays
        Assert.Equal(new Vector2(12, camY), canvas.anchoredPosition, new Vec2Tolerance(0.01f));
        Assert.Equal(-300f, timeBtn.anchoredPosition.X);
        Assert.Equal(timeBtnY, timeBtn.anchoredPosition.Y, 2);
        Assert.Equal(300f, btn.anchoredPosition.X);
        Assert.Equal(timeBtnY + 100f, btn.anchoredPosition.Y, 2);
        Assert.Same(fit, Singleton.GetInstance<ResolutionAdaptation>());
    }

    /// <summary>
    /// Compares float positions within a distance. Two different vectors can count as equal, so the
    /// hash must be the same for all of them, hence the constant.
    /// </summary>
    private sealed class Vec2Tolerance(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        public int GetHashCode(Vector2 v) => 0;
    }
}

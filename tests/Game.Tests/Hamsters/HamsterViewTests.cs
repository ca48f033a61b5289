using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Hamsters;

/// <summary>Hamsters of a line out of view: what they show when the line comes back.</summary>
public sealed class HamsterViewTests : IDisposable
{
    private readonly GameHarness h = new GameHarness().StartInMain();

    public void Dispose() => h.Dispose();

    private ProductLine Line(int i) => h.Host.Find($"ProductLine{i:00}")!.GetComponent<ProductLine>()!;

    /// <summary>The animation each step of the trip plays: carried, dropping into the wheel, running, falling out, walking off.</summary>
    private static (string name, bool loop) Expected(HamsterGenerator g) =>
        g.tw_move_horizontal.IsActive ? ("Hang", true)
        : g.tw_move_vertical.IsActive ? ("Drop", false)
        : g.onPosition ? ("Run", true)
        : g.runAway ? ("Whereabouts", false)
        : ("Fall2", false);

    [Theory]
    [InlineData(3)]    // hired while away, still on the way in
    [InlineData(31)]   // whole trips made while away: out, back to the pool, hired again
    [InlineData(47)]
    public void Back_in_view_each_hamster_shows_the_animation_of_its_step(double awaySeconds)
    {
        GameController.SetGuideStep(4);
        var line = Line(0);
        h.Until(() => line.hamsters.Count > 0, 10, "a hamster on its way");
        var content = h.Host.Find("FloorScroll/Content")!;
        h.Host.Find("FloorScroll")!.GetComponent<ScrollView>()!.inertia = false;
        content.anchoredPosition = new Vector2(0, 1240);
        h.Frames(1);
        Assert.False(line._inView);
        h.Seconds(awaySeconds);
        Assert.NotEmpty(line.hamsters);

        content.anchoredPosition = Vector2.Zero;
        h.Frames(1);
        Assert.True(line._inView);
        foreach (var g in line.hamsters)
        {
            Assert.True(g.sp!.enabled);
            var cur = g.sp.AnimationState.GetCurrent(0)!;
            Assert.Equal(Expected(g), (cur.Animation.name, cur.Loop));
        }
    }

    [Theory]
    [InlineData(false)] // still carrying
    [InlineData(true)]  // running off
    public void A_claw_taken_while_its_line_was_away_starts_its_clip_when_the_line_is_back(bool letGo)
    {
        GameController.SetGuideStep(4);
        var line = Line(0);
        var content = h.Host.Find("FloorScroll/Content")!;
        h.Host.Find("FloorScroll")!.GetComponent<ScrollView>()!.inertia = false;
        content.anchoredPosition = new Vector2(0, 1240);
        h.Frames(1);
        Assert.False(line._inView);
        // A claw hired and, if asked, let go while the line is away; several trips first, so that pooled claws come back.
        h.Seconds(30);
        Claw? claw = null;
        h.Until(() => (claw = h.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<Claw>())
            .FirstOrDefault(c => c is { hamster: not null } && c.line == line && c.runaway == letGo && c.node.activeInHierarchy)) != null, 60, "a claw of the hidden line");
        Assert.False(claw!.showing);

        content.anchoredPosition = Vector2.Zero;
        h.Frames(1);
        Assert.True(claw.showing);
        // Closing while carrying, opening once it let go: from the start, as the clip rested while hidden.
        string playing = letGo ? "Claw_ani" : "Claw_ani_init", other = letGo ? "Claw_ani_init" : "Claw_ani";
        Assert.True(claw.ani!.IsPlaying(playing), $"{playing} plays");
        Assert.False(claw.ani.IsPlaying(other));
        Assert.Equal(0f, claw.ani[playing]!.time);
        h.Frames(2);
        Assert.True(claw.ani[playing]!.time > 0);
    }
}

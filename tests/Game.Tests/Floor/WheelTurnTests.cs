using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Floor;

/// <summary>Wheels turn alike, to the frame and to the last bit of their angle, whether their line is drawn or not.</summary>
public sealed class WheelTurnTests
{
    // The floor opens on the newest line, and the culling window spans four lines: the first line is out of view
    // unless the floor is held scrolled to the top.
    private const int Lines = 6;
    private const int Tapped = 0;

    private static ProductLine Line(GameHarness g, int i) => g.Host.Find($"ProductLine{i:00}")!.GetComponent<ProductLine>()!;

    /// <summary>
    /// Forty virtual seconds of six lines, the floor held at its top when <paramref name="atTop"/>: a tap speeds the first line
    /// up halfway (a new step, then one that changes every frame as the speed decays), and hamsters come and go (slots
    /// start and stop turning). Gives whether that line was in view, and every wheel's angle and the stock.
    /// </summary>
    private static (bool tappedInView, string state) Run(bool atTop)
    {
        using var g = new GameHarness(startUtc: LateGameSave.StartUtc, seed: 7);
        g.Host.Prefs.SetString("userData", LateGameSave.Record(lines: Lines));
        g.StartInMain();
        var content = g.Host.Find("FloorScroll/Content")!;
        g.Host.Find("FloorScroll")!.GetComponent<ScrollView>()!.inertia = false;
        void Seconds(int s)
        {
            for (int f = 0; f < s * 60; f++)
            {
                if (atTop) content.anchoredPosition = Vector2.Zero;
                g.Host.Step(1f / 60f);
            }
        }
        Seconds(20);
        Line(g, Tapped).clickWheel!.SpeedUp();
        Seconds(20);
        Assert.Empty(g.Unhandled);
        var parts = new List<string>();
        for (int i = 0; i < Lines; i++)
        {
            var line = Line(g, i);
            // The exact bits of every angle: a float sum that drifted by one step shows here.
            parts.Add(string.Join(" ", line.clickWheel!.wheels.Select(w => BitConverter.SingleToInt32Bits(w.currAngle).ToString("x8"))));
            parts.Add(line.stockCache.ToString());
        }
        parts.Add(GameController.GetStorageStock().ToString());
        return (Line(g, Tapped)._inView, string.Join(" | ", parts));
    }

    [Fact]
    public void A_line_out_of_view_ends_with_the_angles_and_the_stock_of_the_same_line_in_view()
    {
        var away = Run(atTop: false);
        var drawn = Run(atTop: true);
        Assert.False(away.tappedInView);
        Assert.True(drawn.tappedInView);
        Assert.Equal(drawn.state, away.state);
    }

    private static GameHarness SixLinesAfter(int seconds)
    {
        var g = new GameHarness(startUtc: LateGameSave.StartUtc, seed: 7);
        g.Host.Prefs.SetString("userData", LateGameSave.Record(lines: Lines));
        g.StartInMain();
        g.Seconds(seconds);
        return g;
    }

    [Fact]
    public void A_revolution_action_set_while_the_line_is_counted_out_of_view_runs_on_the_next_revolution()
    {
        using var g = SixLinesAfter(seconds: 20);
        var line = Line(g, Tapped);
        var slot = line.dic_products[0];
        g.Until(() => slot.workable, 30, "the first slot turning");
        g.Seconds(1);
        Assert.False(line._inView);
        var credit = slot.onFinishOnce!;
        int runs = 0;
        slot.onFinishOnce = () => { runs++; credit(); };
        // A revolution takes the measured frames, give or take the rounding of the angle sums.
        g.Frames((int)MathF.Ceiling(line.clickWheel!.Fps) + 2);
        Assert.True(slot.workable);
        Assert.InRange(runs, 1, 2);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void A_counted_line_out_of_view_releases_a_battery_the_frame_after_its_stock_reaches_one()
    {
        using var g = SixLinesAfter(seconds: 20);
        var line = Line(g, Tapped);
        // At several points of the wheels' turns: short of a battery's capacity, and a release would not come too
        // soon after the last one.
        for (int k = 0; k < 12; k++)
        {
            g.Frames(k);
            g.Until(() => line.stockCache < line.capacityCache && Time.time - line.lastSpawnTime > line.interval + 0.05, 10, "a line ready for a release");
            Assert.False(line._inView);
            line.stockCache = line.capacityCache;
            g.Frames(1);
            Assert.True(line.stockCache < line.capacityCache, $"stock {line.stockCache} of {line.capacityCache} at {k}");
        }
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void The_wheels_of_a_game_scene_loaded_again_are_measured_and_turn()
    {
        using var g = new GameHarness(startUtc: LateGameSave.StartUtc, seed: 7);
        g.Host.Prefs.SetString("userData", LateGameSave.Record(lines: 2));
        g.StartInMain();
        g.Seconds(2);
        g.Host.LoadSceneNow(GameApp.MainScene);
        g.Seconds(15);
        var wheel = Line(g, 0).clickWheel!;
        float before = wheel.wheels.Sum(w => w.currAngle);
        g.Frames(5);
        Assert.True(wheel.Fps > 0);
        Assert.NotEqual(before, wheel.wheels.Sum(w => w.currAngle));
        Assert.Empty(g.Unhandled);
    }
}

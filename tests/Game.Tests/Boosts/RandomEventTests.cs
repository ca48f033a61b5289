/*
 * Tests the crates that fall by parachute and the money offer they open. RandomEvent spawns a
 * crate after a wait in game time, and only once the tutorial is done; tapping the crate opens
 * RandomEventPanel, which pays a plain amount at once or five times as much after a video. Tests
 * of the offer call Spawn directly to skip the wait. The fall itself runs on real time, so the
 * tests use both clocks.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;

namespace WheelWorks.Game.Tests.Boosts;

public class RandomEventTests
{
    private static List<Parachute> Crates(GameHarness g) => g.Host.Find("Canvas/Crates")!.GetComponentsInChildren<Parachute>();

    [Fact]
    public void Crates_fall_after_45_75_105_and_115_seconds_of_game_time()
    {
        using var g = new GameHarness().Saved().StartInMain();
        var events = g.RandomEvent();
        Time.timeScale = 4; // game-time waits pass four times as fast
        var spawns = new List<double>();
        double start = Time.timeAsDouble;
        // The five spawns are due by 455 game seconds, so the limit of 600 only stops the loop
        // when crates fail to come.
        while (spawns.Count < 5 && Time.timeAsDouble - start < 600)
        {
            // Going one frame at a time and comparing the count dates each spawn to within a
            // frame.
            int before = events.count;
            g.Frames(1);
            if (events.count > before) spawns.Add(Time.timeAsDouble - start);
        }
        // Pairs each spawn time with the one before, starting from 0: times of 45, 120 and 225
        // become gaps of 45, 75 and 105.
        var gaps = spawns.Zip(spawns.Prepend(0)).Select(p => p.First - p.Second).ToArray();
        // Zip stops at the shorter list, so a missing spawn would go unnoticed without this check.
        Assert.Equal(5, gaps.Length);
        foreach (var (gap, expected) in gaps.Zip(new[] { 45.0, 75, 105, 115, 115 }))
            Assert.InRange(gap, expected - 0.1, expected + 0.1);
        Assert.Contains("RandomEvent_Appear", g.Design());
        var crate = Crates(g)[0].node;
        Assert.Equal(0, crate.siblingIndex);
        Assert.InRange(crate.anchoredPosition.X, -300f, 300f);
    }

    [Fact]
    public void No_crate_falls_while_the_tutorial_runs_and_the_wait_stays_the_same()
    {
        using var g = new GameHarness().StartInMain();
        var events = g.RandomEvent();
        Time.timeScale = 4;
        // 50 real seconds are 200 game seconds, more than four first waits. The next wait must
        // still be 45, so blocked attempts do not count as crates.
        g.Seconds(200 / 4.0);
        Assert.Equal(0, events.count);
        Assert.Empty(Crates(g));
        Assert.Equal(45f, events.NextWait());

        GameController.SetGuideType(GuideType.FlowGuideComplete);
        g.Seconds(46 / 4.0);
        Assert.Equal(1, events.count);
    }

    [Fact]
    public void A_tapped_crate_offers_a_fifth_of_the_level_need_plain_or_five_times_for_a_video()
    {
        using var g = new GameHarness().Saved(d => d.level = 10).StartInMain();
        // The offer is a fifth of what the current level needs, and the video pays five times this
        // already computed profit.
        var need = GameController.GetCurrentLevelupNeed();
        var profit = need.MutiplyFloat(0.2f);
        var crate = g.RandomEvent().Spawn()!;
        g.Seconds(4); // the aircraft has dropped it
        g.Click("Box");
        var panel = g.EventPanel();
        Assert.True(panel.node.activeSelf);
        Assert.Equal("$ " + profit.ToUnitDecimal(1), panel.txt_Money!.text);
        Assert.Equal("$" + profit.ToUnitDecimal(1), panel.txt_x1!.text);
        Assert.Equal("$" + (profit * 5).ToUnitDecimal(1), panel.txt_x2!.text);
        Assert.Contains("RandomEvent_Click", g.Design());
        g.Frames(2);
        Assert.True(crate.node.destroyed);

        var money = GameController.GetMoney();
        var exp = GameController.GetCurrentExp();
        g.Seconds(0.6);
        g.Click("PlainButton");
        // The second tap comes before the panel has closed and must not pay again: the money below
        // rises by one profit only.
        g.Click("PlainButton");
        Assert.Equal(money + profit, GameController.GetMoney());
        Assert.Equal(exp + profit, GameController.GetCurrentExp());
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);

        // The video choice: after the reward, five times the offer.
        g.Until(() => panel.btn_x2!.interactable, 5, "a video");
        g.RandomEvent().Spawn();
        g.Seconds(4);
        g.Click("Box");
        g.Seconds(0.6);
        // Read again because the plain choice has already raised the balance.
        money = GameController.GetMoney();
        g.Click("VideoButton");
        Assert.Equal(RandomEventPanel.AdPlace, BoostGame.Side.AdPlace);
        Assert.Equal(money, GameController.GetMoney());
        // Any change of the balance ends the wait; the next line then requires the exact amount.
        g.Until(() => GameController.GetMoney() != money, 7, "the reward");
        Assert.Equal(money + profit * 5, GameController.GetMoney());
        Assert.Contains("RandomEvent_ADS", g.Design());
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void An_untapped_crate_leaves_at_the_end_of_its_fall_on_real_time()
    {
        using var g = new GameHarness().Saved().StartInMain();
        var crate = g.RandomEvent().Spawn()!;
        // With the game clock three times as fast, a fall on game time would already be 24 seconds
        // along at the first check. The crate must still be there after 8 real seconds and gone
        // after 16.2.
        Time.timeScale = 3;
        var box = crate.node.Find("Crate")!;
        g.Seconds(8);
        Assert.False(crate.Gone);
        // The box's position is relative to the crate node, so it is converted before its height
        // is compared with the visible range.
        Assert.InRange(crate.node.TransformPoint(box.anchoredPosition).Y, -400f, 700f);
        g.Seconds(8.2);
        Assert.True(crate.Gone);
        Assert.True(crate.node.destroyed);
        Assert.False(g.EventPanel().node.activeSelf);
    }

    [Fact]
    public void Without_a_video_the_video_choice_is_greyed_and_the_plain_one_works()
    {
        using var g = new GameHarness().Saved().StartInMain(BoostGame.Options(ads: false));
        var events = new EventRecorder(UniEventType.OnUpdateMoney);
        g.Seconds(1.5);
        var panel = g.EventPanel();
        // Opens the offer state without a crate, so the buttons can be checked on their own.
        panel.Initialize();
        Assert.False(panel.btn_x2!.interactable);
        Assert.Equal(UIUtility.DisabledColor, panel.txt_x5content!.color);
        Assert.True(panel.btn_x1!.interactable);
        panel.GetProfit(1);
        // Filters by sender, so money updates from elsewhere in the game do not affect the count.
        Assert.Single(events.Events, e => e.sender == panel && e.eventType == UniEventType.OnUpdateMoney);
        Assert.Contains("RandomEvent_x1", g.Design());
    }
}

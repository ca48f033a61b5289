/*
 * Tests the double-money boost: how videos lengthen it, what its button and badge show, and how it
 * runs down in play and while the player is away. Every test starts its own GameHarness, changes
 * the boost through GameController's static methods or GameDoubleBuff, and lets simulated time
 * pass before reading the scene. The video count and the remaining seconds are separate: the count
 * picks the next stretch and caption, and running out resets it.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;

namespace WheelWorks.Game.Tests.Boosts;

public class DoubleBuffTests
{
    private const string Button = "Canvas/Boosts/DoubleBoost/DoubleButton";
    private const string Badge = "Canvas/Boosts/DoubleBoost/DoubleBadge";

    [Fact]
    public void Videos_add_300_600_then_900_seconds_and_the_caption_follows_the_count()
    {
        using var g = new GameHarness().StartInMain(BoostGame.Options(cheat: true));
        var d = g.DoubleBuff();
        g.Until(() => g.Active(Button), 6, "the boost button");
        Assert.Equal("5min BOOST!", d.txt_show!.text);
        Assert.False(g.Active(Badge));
        Assert.Contains("DoubleClick_x1_Appear", g.Design());

        g.Click("DoubleButton");
        Assert.Equal(GameDoubleBuff.AdPlace, BoostGame.Side.AdPlace);
        // The click only starts the video; the boost begins when the reward callback arrives,
        // hence the wait.
        g.Until(GameController.DoubleBuffOn, 7, "the reward");
        Assert.InRange(GameController.GetDoubleBuffDuration(), 299, 300);
        // This message is logged at Error level in a normal run, so finding it there is expected.
        Assert.Contains("doublebuff callback execute", g.Logs.Messages(LogLevel.Error));
        Assert.Contains("DoubleClick_x1:2", g.Design());
        Assert.Equal("10min BOOST!", d.txt_show.text);
        Assert.False(g.Active(Button));
        Assert.True(g.Active(Badge));
        // The prefix accepts both 00:05:00 and 00:04:59, as a second may have passed since the
        // reward.
        Assert.StartsWith("$ x2\r\n00:0", d.txt_timeShow!.text);

        // Stacked while running: the stretch grows with the count, the caption stops at 15.
        int before = GameController.GetDoubleBuffDuration();
        // Calling the action directly skips the video. The stretch depends on the count before the
        // call: 0 gives 300, 1 gives 600, and 2 or more gives 900.
        d.DoubleBuffAction();
        Assert.Equal(before + 600, GameController.GetDoubleBuffDuration());
        Assert.Equal("15min BOOST!", d.txt_show.text);
        for (int i = 0; i < 4; i++) d.DoubleBuffAction();
        Assert.Equal(before + 600 + 4 * 900, GameController.GetDoubleBuffDuration());
        Assert.Equal("15min BOOST!", d.txt_show.text);
        // Skip(1) drops the x1 event of the first video. The sixth video adds no event of this
        // kind: the numbering ends at x5 while the count goes on to 6.
        Assert.Equal(["DoubleClick_x2:2", "DoubleClick_x3:2", "DoubleClick_x4:2", "DoubleClick_x5:2"],
            g.Design().Where(e => e.StartsWith("DoubleClick_x", StringComparison.Ordinal) && e.EndsWith(":2", StringComparison.Ordinal)).Skip(1));
        Assert.Equal(6, GameController.GetDoubleBuffCount());

        // Running out resets the count, so the next video adds 300 again.
        GameController.AddDoubleBuffDuration(2 - GameController.GetDoubleBuffDuration());
        g.Seconds(2.1);
        Assert.False(GameController.DoubleBuffOn());
        Assert.Equal(0, GameController.GetDoubleBuffCount());
        Assert.False(g.Active(Badge));
        Assert.Equal("5min BOOST!", d.txt_show.text);
        d.DoubleBuffAction();
        Assert.Equal(300, GameController.GetDoubleBuffDuration());
        Assert.Empty(g.Unhandled);
    }

    [Theory]
    [InlineData(3725, "$ x2\r\n01:02:05")]
    [InlineData(59, "$ x2\r\n00:00:59")]
    [InlineData(360_000, "$ x2\r\n100:00:00")]
    public void The_badge_shows_hours_minutes_and_seconds(int seconds, string shown)
    {
        // 3725 seconds are 1 h, 2 min and 5 s. Hours are not folded into days, so 360000 shows as
        // 100. UpdateUI is called directly, so no time passes before the text is read.
        using var g = new GameHarness().StartInMain();
        GameController.AddDoubleBuffDuration(seconds);
        g.DoubleBuff().UpdateUI();
        Assert.Equal(shown, g.DoubleBuff().txt_timeShow!.text);
        Assert.True(g.Active(Badge));
    }

    [Fact]
    public void The_countdown_keeps_real_time_while_the_game_runs_twice_as_fast()
    {
        using var g = new GameHarness().StartInMain();
        GameController.AddDoubleBuffDuration(100);
        g.Seconds(0.5);
        int start = GameController.GetDoubleBuffDuration();
        // At double speed 30 real seconds are 60 game seconds. The boost must lose 30, so its
        // countdown cannot rest on scaled time.
        Time.timeScale = 2;
        double game = Time.timeAsDouble;
        g.Seconds(30);
        Assert.Equal(60, Time.timeAsDouble - game, 0);
        Assert.Equal(start - 30, GameController.GetDoubleBuffDuration());
    }

    [Fact]
    public void A_player_below_level_4_never_sees_the_button()
    {
        using var g = new GameHarness().Saved(d => d.level = 3).StartInMain();
        // With a video already loaded, the level is the only thing that can still hide the button.
        g.Until(() => BoostGame.Side.VideoLoaded, 5, "a video");
        g.Seconds(2);
        Assert.False(g.Active(Button));
        GameController.Levelup();
        g.Seconds(1.1);
        Assert.True(g.Active(Button));
    }

    /// <summary>
    /// Time away counts once, plus once more for the part the boost covers. With 600 seconds left,
    /// 1000 away counts 1000 + 600 = 1600, and 200 away counts 400 and leaves 400.
    /// </summary>
    [Theory]
    [InlineData(1000, 1600, 0, 0, "5min BOOST!")]
    [InlineData(600, 1200, 0, 2, "5min BOOST!")]
    [InlineData(200, 400, 400, 2, "15min BOOST!")]
    public void Time_away_runs_the_boost_down_and_counts_its_part_twice(int away, int counted, int left, int countAtReturn, string caption)
    {
        using var g = new GameHarness().StartInMain(BoostGame.Options(cheat: true));
        var offer = new RecordingOffer();
        g.Controller().offline = offer;
        GameController.SetGuideType(GuideType.FlowGuideComplete);
        var d = g.DoubleBuff();
        GameController.DoubleDurationReset();
        d.DoubleBuffAction();
        d.DoubleBuffAction();
        // Two videos give 300 + 600 = 900 seconds and a count of 2; the negative difference then
        // trims the time to 600 and keeps the count.
        GameController.AddDoubleBuffDuration(600 - GameController.GetDoubleBuffDuration());
        g.Host.NotifyFocus(false);

        g.Clock.Advance(away);
        g.Host.NotifyFocus(true);
        Assert.Equal([GameController.GetOfflineProfit(counted)], offer.Offers);
        Assert.Equal(left, GameController.GetDoubleBuffDuration());
        Assert.Equal(countAtReturn, GameController.GetDoubleBuffCount());

        g.Seconds(1.05);
        Assert.Equal(left > 0, g.Active(Badge));
        Assert.Equal(caption, d.txt_show!.text);
        // When the absence ends exactly as the boost does, the count is still 2 on return and is
        // cleared by the next update, so it is checked again a second later.
        Assert.Equal(left > 0 ? 2 : 0, GameController.GetDoubleBuffCount());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(720, 1280)]
    public void Boost_buttons_and_badges_keep_to_a_lane_below_the_floor_at_every_window_size(int w, int h)
    {
        using var g = new GameHarness();
        float height = 1080f * h / w;
        // The top edge stays at 960 and extra height goes downwards: 540 x 1170 gives a height of
        // 2340 and a lower edge at -1380. The view is set before the game starts.
        var view = new RectF(-540, 960 - height, 1080, height);
        g.Host.SetView(view, new Vector2(w, h));
        g.StartInMain(BoostGame.Options());
        g.Frames(2);
        var boosts = g.Host.Find("Canvas/Boosts")!;
        string[] parts = ["DoubleBoost/DoubleButton", "DoubleBoost/DoubleBadge", "RandomBuff/BuffButton", "RandomBuff/BuffBadge"];
        // Buttons and badges normally show at different times, so all are forced on and given two
        // frames before they are measured.
        foreach (var p in parts) boosts.Find(p)!.SetActive(true);
        g.Frames(2);

        var floor = g.Host.Find("FloorScroll")!.worldRect;
        Assert.Equal(view.yMin + WheelWorks.Game.Scenes.BoostsBuilder.LaneHeight, floor.yMin, 1f);
        foreach (var p in parts)
        {
            var r = boosts.Find(p)!.worldRect;
            Assert.True(r.yMax <= floor.yMin + 0.5f, $"{p} reaches {r.yMax}, the floor ends at {floor.yMin}");
            Assert.True(r.yMin >= view.yMin - 0.5f, $"{p} leaves the view");
        }
    }
}

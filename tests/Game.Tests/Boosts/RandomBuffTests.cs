/*
 * Tests the timed random buffs: when they are offered, which type comes, what they cost, and how
 * they change game speed and delivery value. RandomBuff waits, shows its button for a while, and
 * the panel's take button starts the buff at once or after a video. The first two buffs of a
 * player are free and come in a fixed order, speed then value. Waits and buff lengths are checked
 * in real seconds, although the speed buff doubles Time.timeScale.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;

namespace WheelWorks.Game.Tests.Boosts;

public class RandomBuffTests
{
    private const string Button = "Canvas/Boosts/RandomBuff/BuffButton";
    private const string Badge = "Canvas/Boosts/RandomBuff/BuffBadge";

    /// <summary>
    /// Needs the offer button to be visible already. It takes free buffs only, since it does not
    /// wait for a video reward.
    /// </summary>
    private static void TakeOffered(GameHarness g)
    {
        g.Click("BuffButton");
        Assert.True(g.BuffPanel().node.activeSelf);
        g.Seconds(0.6); // the card springs open
        g.Click("TakeButton");
    }

    [Fact]
    public void A_new_player_gets_a_free_speed_buff_then_a_free_value_buff_then_random_ones_that_need_a_video()
    {
        // With ads disabled only a free buff can be offered, which also makes the end of the
        // protection visible later on.
        using var g = new GameHarness().StartInMain(BoostGame.Options(ads: false));
        var buff = g.RandomBuff();
        var events = new EventRecorder(UniEventType.OnRandombuffClick, UniEventType.OnRandomBuffValueOn);

        g.Seconds(89.5);
        Assert.False(g.Active(Button));
        g.Seconds(1);
        Assert.True(g.Active(Button));
        Assert.Equal(RandomBuffType.Speed, buff.Type);
        Assert.Contains("RandomBuff1_Appear", g.Design());

        g.Click("BuffButton");
        var panel = g.BuffPanel();
        Assert.Equal("FREE", panel.txt_btn!.text);
        Assert.Equal("Increase three times  hamster speed  for 3 minutes", panel.txt!.text);
        Assert.False(panel.img_video!.node.activeSelf);
        Assert.True(panel.btn!.interactable);
        g.Seconds(0.6);
        // Taken just before the buff starts, so the later difference covers only the three boosted
        // minutes.
        double game = Time.timeAsDouble;
        g.Click("TakeButton");

        Assert.True(RandomBuff.RandomBuffSpeedOn && RandomBuff.Runing);
        // The texts promise three times the hamster speed, while the game clock itself runs at
        // twice the normal rate.
        Assert.Equal(2f, Time.timeScale);
        Assert.False(g.Active(Button));
        Assert.True(g.Active(Badge));
        Assert.Equal("Speed x3", buff.txt_tierIntro!.text);
        Assert.Equal("03:00", buff.txt_timer!.text);
        Assert.Equal(1, GameController.GetRandomBuffCount());
        Assert.Equal(1, events.Count(UniEventType.OnRandombuffClick));
        Assert.Equal(0, events.Count(UniEventType.OnRandomBuffValueOn));

        // Three real minutes; game time runs twice as fast meanwhile.
        g.Seconds(60);
        Assert.False(panel.node.activeSelf);
        Assert.Equal("02:00", buff.txt_timer.text);
        g.Seconds(119.5);
        Assert.True(RandomBuff.Runing);
        g.Seconds(0.6);
        // About 180 real seconds at double speed give 360 game seconds; the range leaves room for
        // the frames around the start and the end.
        Assert.InRange(Time.timeAsDouble - game, 359.5, 360.8);
        Assert.False(RandomBuff.Runing || RandomBuff.RandomBuffSpeedOn);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.Active(Badge));
        Assert.Contains("speed buff off", g.Infos());

        // The second free buff, after 90 + 30 s: the value buff.
        g.Seconds(119);
        Assert.False(g.Active(Button));
        g.Seconds(1.5);
        Assert.True(g.Active(Button));
        Assert.Equal(RandomBuffType.Value, buff.Type);
        TakeOffered(g);
        Assert.True(RandomBuff.RandomBuffValueOn);
        // The value buff raises earnings only, so the game clock keeps its normal rate.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("$ x5", buff.txt_tierIntro.text);
        Assert.Equal(1, events.Count(UniEventType.OnRandomBuffValueOn));
        Assert.Equal(2, GameController.GetRandomBuffCount());
        g.Seconds(180.5);
        Assert.False(RandomBuff.RandomBuffValueOn);

        // Protection is over: without a video nothing is offered, and the wait stays at 150 s.
        g.Seconds(2 * 150 + 5);
        Assert.False(g.Active(Button));
        Assert.Equal(3, g.Infos().Count(m => m == "开始计时buff:150"));
        Assert.Equal(["开始计时buff:90", "开始计时buff:120"], g.Infos().Where(m => m.StartsWith("开始计时buff:", StringComparison.Ordinal)).Take(2));
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void After_the_protection_a_random_buff_is_taken_for_a_video_at_place_3()
    {
        // A stored count of 2 means both free buffs are used up, so the offer asks for a video.
        using var g = new GameHarness().Saved(d => d.randomBuffCount = 2).StartInMain();
        var buff = g.RandomBuff();
        g.Seconds(90.5);
        Assert.True(g.Active(Button));
        // The type is random from here on, so it is kept to choose the matching analytics event
        // below.
        var offered = buff.Type;

        g.Click("BuffButton");
        var panel = g.BuffPanel();
        Assert.Equal("GAIN", panel.txt_btn!.text);
        Assert.True(panel.img_video!.node.activeSelf);
        Assert.Equal(new Vector2(58, 5), panel.txt_btn.node.anchoredPosition);
        g.Seconds(0.6);
        g.Click("TakeButton");
        // The click alone must not start the buff; it waits for the reward.
        Assert.False(RandomBuff.Runing);
        Assert.Equal(RandomBuff.AdPlace, BoostGame.Side.AdPlace);
        g.Until(() => RandomBuff.Runing, 7, "the reward");
        Assert.Contains(offered == RandomBuffType.Value ? "RandomBuff2_Ads:2" : "RandomBuff1_Ads:2", g.Design());
        Assert.Equal(3, GameController.GetRandomBuffCount());
    }

    [Fact]
    public void A_missed_buff_comes_back_later_each_time_and_its_panel_closes()
    {
        using var g = new GameHarness().StartInMain();
        var buff = g.RandomBuff();
        g.Seconds(90.5);
        g.Click("BuffButton");
        Assert.True(g.BuffPanel().node.activeSelf);
        // The offer appears at 90 s and stays for 15, so it is gone at 105.5 s. The open panel
        // closes within the next half second.
        g.Seconds(15);
        Assert.False(g.Active(Button));
        g.Seconds(0.5);
        Assert.False(g.BuffPanel().node.activeSelf);
        Assert.Equal(1, buff.Count);
        Assert.Equal(RandomBuffType.Speed, buff.Type);

        // From 106 s this leads to 587 s. The offers come at 90, 225, 390 and 585 s, each after a
        // wait 30 s longer than the last and 15 s on show, so the fourth is still visible.
        g.Seconds(120 + 15 + 150 + 15 + 180 + 1);
        var waits = g.Infos().Where(m => m.StartsWith("开始计时buff:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["开始计时buff:90", "开始计时buff:120", "开始计时buff:150", "开始计时buff:180"], waits);
        Assert.True(g.Active(Button));
        Assert.Equal(RandomBuffType.Speed, buff.Type); // still the first buff of the run
    }

    [Fact]
    public void A_value_buff_during_a_double_boost_pays_seven_times()
    {
        using var g = new GameHarness().StartInMain(BoostGame.Options(cheat: true));
        Assert.Equal(1f, RandomBuff.DeliveryValueFactor);
        g.DoubleBuff().DoubleBuffAction();
        Assert.True(GameDoubleBuff.DoubleOn);
        // The parts add up and do not multiply: 1 as the base, 1 more for the double boost and 5
        // more for the value buff. Both together give 7, and the value buff alone gives 6.
        Assert.Equal(2f, RandomBuff.DeliveryValueFactor);

        var buff = g.RandomBuff();
        buff.ShowBuffButton(0);
        buff.ShowBuffButton(0);
        Assert.Equal(RandomBuffType.Speed, buff.Type); // protection: the run's first buff is the speed buff
        buff.StartBuff();
        Assert.Equal(2f, RandomBuff.DeliveryValueFactor);
        // Outlasts the 180 s speed buff but not the 300 s double boost, which still counts in the
        // factor of 7 below.
        g.Seconds(181);
        buff.ShowBuffButton(1);
        Assert.Equal(RandomBuffType.Value, buff.Type);
        buff.StartBuff();
        Assert.Equal(7f, RandomBuff.DeliveryValueFactor);
        var pack = (BigInteger)1000;
        Assert.Equal((BigInteger)7000, pack.MutiplyFloat(RandomBuff.DeliveryValueFactor));

        GameController.DoubleDurationReset();
        Assert.Equal(6f, RandomBuff.DeliveryValueFactor);
    }
}

/*
 * Covers the panels that move money: the offer for time spent away, the level-up reward and the
 * storage upgrade. Returning and Ready start a game from a fixed save, bring the panel up and wait
 * until it has opened; the storage tests do this inline. The two reward panels have a plain choice
 * and a video choice, the latter paying only after the simulated video has run to its end.
 * Balances, experience and levels are read from GameController, so tests note the starting values
 * before they click.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;
using ZebFrame;

namespace WheelWorks.Game.Tests.Panels;

public class OfflinePanelTests
{
    /// <summary>A level-5 player who left an hour before the harness clock starts.</summary>
    private const string Away = """{"level":5,"lastTime":1799996400,"guide":2,"money":"1000","VersionNum":14}""";

    /// <summary>
    /// The offer opens by itself on loading the Away save; the wait lets it settle so that clicks
    /// land.
    /// </summary>
    private static (GameHarness g, OfflinePanel panel) Returning(bool adsDisabled = false, params (string, string)[] settings)
    {
        var g = PanelFixture.StartGame(Away, adsDisabled, settings: settings);
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        Assert.True(panel.node.activeSelf);
        g.Seconds(0.6);
        return (g, panel);
    }

    [Fact]
    public void The_offer_shows_the_amount_in_three_forms_and_a_later_offer_replaces_it()
    {
        var (g, panel) = Returning();
        using var _ = g;
        Assert.True(panel.profit > 0);
        Assert.Equal("$" + panel.profit.ToUnitDecimal(3), panel.txt_money!.text);

        // Called while the panel is already open: the new amount replaces the old one and is not
        // added to it.
        panel.Initialize(1234567);
        Assert.Equal("$" + ((BigInteger)1234567).ToUnitDecimal(3), panel.txt_money.text);
        Assert.Equal("$" + ((BigInteger)1234567).ToUnitDecimal(1), panel.tip_money_x1!.text);
        // 3703701 is 1234567 * 3. The field's name ends in x2, but the video choice pays three
        // times.
        Assert.Equal("$" + ((BigInteger)3703701).ToUnitDecimal(1), panel.tip_money_x2!.text);
        Assert.Equal(((BigInteger)1234567), panel.profit);
    }

    [Fact]
    public void The_plain_choice_pays_the_amount_to_money_and_experience_once_and_closes()
    {
        var (g, panel) = Returning();
        using var _ = g;
        // Taken before the click, as the payout below is measured as a difference from these
        // values.
        var a = panel.profit;
        var money = GameController.GetMoney();
        var exp = GameController.GetCurrentExp();
        g.Click("OfflinePanel/Content/CollectButton");
        Assert.Equal(money + a, GameController.GetMoney());
        Assert.Equal(exp + a, GameController.GetCurrentExp());
        Assert.True(panel.Closing);
        // A direct call while the panel is closing, as a second quick press would make; it must
        // not pay again.
        panel.Collect(1);
        Assert.Equal(money + a, GameController.GetMoney());
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);
    }

    [Fact]
    public void The_video_choice_pays_three_times_after_the_whole_video_and_nothing_when_it_is_closed_early()
    {
        var (g, panel) = Returning();
        using var _ = g;
        var a = panel.profit;
        var money = GameController.GetMoney();
        // The button becomes usable only when the poll reports a video, so a click before this
        // would start the waiting overlay instead.
        g.UntilVideo(() => panel.btn_double!.interactable);

        g.Click("OfflinePanel/Content/VideoButton");
        Assert.True(ADS.ADSPlaying);
        // Closes the video partway. The offer stays open and unpaid, and its button is off until
        // another video has loaded.
        g.Seconds(2);
        PanelFixture.Side.Close();
        g.Seconds(1.5);
        Assert.Equal(money, GameController.GetMoney());
        Assert.True(panel.node.activeSelf);
        Assert.False(panel.btn_double!.interactable);

        g.UntilVideo(() => panel.btn_double.interactable);
        g.Click("OfflinePanel/Content/VideoButton");
        // Half a second beyond the video's length leaves time for the callback that pays and
        // closes the panel.
        g.Seconds(PanelFixture.Side.VideoSeconds + 0.5);
        Assert.Equal(money + a * 3, GameController.GetMoney());
        Assert.Contains("offline callback execute", g.Logs.Messages(LogLevel.Error));
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);
    }

    [Fact]
    public void Without_a_video_the_button_greys_and_the_choice_does_nothing_and_a_tap_waits_ten_seconds_for_one()
    {
        var (g, panel) = Returning(adsDisabled: true);
        using var _ = g;
        // Just over a second, so the once-a-second poll has run at least once and set the button's
        // state.
        g.Seconds(1.1);
        Assert.False(panel.btn_double!.interactable);
        Assert.Equal(UIUtility.DisabledColor, panel.txt_double!.color);
        var money = GameController.GetMoney();
        // Calling Collect directly with no video does nothing, whereas the click below goes by way
        // of the button and starts a ten-second wait.
        panel.Collect(2);
        Assert.False(ADS.ADSPlaying);
        Assert.DoesNotContain(g.Logs.Messages(LogLevel.Error), m => m.StartsWith("显示视频广告的地方", StringComparison.Ordinal));

        g.Click("OfflinePanel/Content/VideoButton");
        Assert.True(panel.loadingAds!.activeSelf);
        Assert.Equal("10", panel.CountLoadingTimeSecond!.text);
        // The waits end just past the whole seconds: 1.05 shows 9, and 1.05 + 9.1 = 10.15 is past
        // the tenth, when the overlay closes with nothing paid.
        g.Seconds(1.05);
        Assert.Equal("9", panel.CountLoadingTimeSecond.text);
        g.Seconds(9.1);
        Assert.False(panel.loadingAds.activeSelf);
        Assert.False(ADS.ADSPlaying);
        Assert.Equal(money, GameController.GetMoney());
        Assert.True(panel.node.activeSelf);
    }

    [Fact]
    public void Waiting_plays_the_video_as_soon_as_one_is_available_and_cancel_stops_the_wait()
    {
        // A six-second reload leaves no video at the start, but brings one within the ten seconds
        // that the panel waits.
        var (g, panel) = Returning(settings: ("adReloadSeconds", "6"));
        using var _ = g;
        var a = panel.profit;
        var money = GameController.GetMoney();
        Assert.False(panel.btn_double!.interactable);

        g.Click("OfflinePanel/Content/VideoButton");
        // Cancelling must clear the flag as well as hide the overlay, so that the second click can
        // begin a new wait.
        g.Click("OfflinePanel/Content/LoadingAds/CancelButton");
        Assert.False(panel.loadingAds!.activeSelf);
        Assert.False(panel.isBeginLoingAds);

        g.Click("OfflinePanel/Content/VideoButton");
        g.Until(() => ADS.ADSPlaying, 10, "the video");
        Assert.False(panel.loadingAds.activeSelf);
        g.Seconds(PanelFixture.Side.VideoSeconds + 0.5);
        Assert.Equal(money + a * 3, GameController.GetMoney());
    }
}

public class LevelUpPanelTests
{
    /// <summary>
    /// Money starts at 0, so the balance after a payout equals the reward itself.
    /// </summary>
    private const string Player = """{"level":5,"guide":2,"money":"0","VersionNum":14}""";

    private static (GameHarness g, LevelUpPanel panel, BigInteger need) Ready(bool adsDisabled = false)
    {
        var g = PanelFixture.StartGame(Player, adsDisabled);
        var need = GameController.GetCurrentLevelupNeed();
        // The event carries an amount to add. Sending exactly the need fills the bar for level 5,
        // after which the level-up button opens the panel.
        Observer.Send(null, UniEventType.OnUpdateExperience, need);
        g.Seconds(0.5);
        g.Click("Button_Levelup");
        var panel = g.Panel<LevelUpPanel>("LevelUpPanel");
        Assert.True(panel.node.activeSelf);
        g.Seconds(0.6);
        return (g, panel, need);
    }

    [Fact]
    public void The_plain_choice_raises_the_level_pays_half_the_need_resets_the_experience_and_ignores_presses_while_closing()
    {
        var (g, panel, need) = Ready();
        using var _ = g;
        // Whole-number division drops the remainder, so a need of 101 gives 50.
        var reward = need / 2;
        Assert.Equal(reward, panel.value_base);
        Assert.Equal("$" + reward.ToUnitDecimal(1), panel.txt_money_x1!.text);
        Assert.Equal("$" + reward.ToUnitDecimal(1), panel.txt_ShowMoney!.text);
        Assert.Equal("$" + (reward * 3).ToUnitDecimal(1), panel.txt_money_x2!.text);
        var levelups = new EventRecorder(UniEventType.OnLevelup);
        // The -1 values cannot occur in play, so they would show that the probe was never called.
        int seenLevel = -1;
        BigInteger seenExp = -1;
        // Reads the state from inside the event, which proves that the level was raised and the
        // experience cleared before listeners were told.
        Observer.AddListener(new Probe(() => { seenLevel = GameController.GetLevel(); seenExp = GameController.GetCurrentExp(); }), UniEventType.OnLevelup);

        g.Click("LevelUpPanel/Content/CollectButton");
        Assert.Equal(6, GameController.GetLevel());
        Assert.Equal(reward, GameController.GetMoney());
        Assert.Equal((BigInteger)0, GameController.GetCurrentExp());
        Assert.Equal(1, levelups.Count(UniEventType.OnLevelup));
        Assert.Equal((6, (BigInteger)0), (seenLevel, seenExp));
        // A second request during the close is ignored, so the level stays at 6.
        panel.LevelUp(1);
        Assert.Equal(6, GameController.GetLevel());
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);
    }

    /// <summary>
    /// Lets a test run any action as an observer, at the moment the event is delivered.
    /// </summary>
    private sealed class Probe(Action onEvent) : IObserver
    {
        public void UniEventHandler(UniEventArgs arg) => onEvent();
    }

    [Fact]
    public void The_video_choice_pays_three_times_only_when_the_video_ends()
    {
        var (g, panel, need) = Ready();
        using var _ = g;
        g.UntilVideo(() => panel.btn_x2!.interactable);
        g.Click("LevelUpPanel/Content/VideoButton");
        g.Seconds(1);
        PanelFixture.Side.Close();
        g.Seconds(1);
        // Closing the video early changes neither level nor money and keeps the panel open for
        // another try.
        Assert.Equal(5, GameController.GetLevel());
        Assert.Equal((BigInteger)0, GameController.GetMoney());
        Assert.True(panel.node.activeSelf);

        g.UntilVideo(() => panel.btn_x2!.interactable);
        g.Click("LevelUpPanel/Content/VideoButton");
        g.Seconds(PanelFixture.Side.VideoSeconds + 0.5);
        Assert.Equal(6, GameController.GetLevel());
        // Halves first and then triples: 101 gives 50 * 3 = 150, where tripling first would give
        // 151.
        Assert.Equal(need / 2 * 3, GameController.GetMoney());
        Assert.Contains("levelup callback execute", g.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_video_the_video_button_is_disabled_and_escape_closes_without_a_level()
    {
        var (g, panel, _) = Ready(adsDisabled: true);
        using var __ = g;
        g.Seconds(1.1);
        Assert.False(panel.btn_x2!.interactable);
        Assert.Equal(UIUtility.DisabledColor, panel.txt_triple!.color);
        // Escape gives up the reward for now without raising the level.
        g.Key(Key.Escape);
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);
        Assert.Equal(5, GameController.GetLevel());
    }
}

public class StorageUpgradePanelTests
{
    [Fact]
    public void Exactly_the_cost_makes_both_buttons_usable_a_frame_later_and_buying_greys_them_again()
    {
        using var g = PanelFixture.StartGame();
        var button = g.Host.Find("Canvas/StorageUpgradeButton")!.GetComponent<StorageUpgradeUIEvent>()!;
        // Storage levels count from 0, while the labels show one more: level 0 reads Level:1, and
        // after buying level 1 the button reads Lv. 2.
        var cost = GameAlgorithm.GetStorageLevelCost(0);
        g.Frames(2);
        Assert.False(button.btn_grade!.interactable);

        // The event adds to the balance, so cost - 1 followed by 1 reaches the cost exactly and
        // tests the border from both sides.
        Observer.Send(null, UniEventType.OnUpdateMoney, cost - 1);
        g.Frames(2);
        Assert.False(button.btn_grade.interactable);
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)1);
        // Still grey straight after the event, since the button picks up the new balance in a
        // later frame.
        Assert.False(button.btn_grade.interactable);
        g.Frames(2);
        Assert.True(button.btn_grade.interactable);
        Assert.True(button.btn_levelup!.interactable);
        Assert.True(button.btnAnimation!.IsPlaying(StorageUpgradeUIEvent.JitterClip));
        Assert.Equal("Canvas/StorageUpgradeButton/BtnImg/Caption", button.txt!.node.path);

        g.Click("StorageUpgradeButton");
        var panel = g.Panel<StorageUpgrade>("StorageUpgrade");
        Assert.True(panel.node.activeSelf);
        Assert.Equal("$" + cost.ToUnitDecimal(1), panel.txt_cost!.text);
        g.Seconds(0.6);
        g.Click("StorageUpgrade/Content/BuyButton");
        Assert.Equal(1, GameController.GetStorageLevel());
        Assert.Equal((BigInteger)0, GameController.GetMoney());
        g.Frames(2);
        Assert.False(button.btn_grade.interactable);
        Assert.False(button.btn_levelup.interactable);
        Assert.False(button.btnAnimation.isPlaying);
        // Stopping the jitter must also reset the scale, or the button could stay stretched at
        // whatever size the clip had reached.
        Assert.Equal(Vector2.One, button.btnAnimation.node.localScale);
        Assert.Equal("Lv. 2", button.txt.text);
        // Unlike the reward panels, this one stays open after a purchase.
        Assert.True(panel.node.activeSelf);
    }

    [Fact]
    public void The_greyed_button_still_opens_the_panel()
    {
        using var g = PanelFixture.StartGame();
        var button = g.Host.Find("Canvas/StorageUpgradeButton")!.GetComponent<StorageUpgradeUIEvent>()!;
        // Being not interactable only greys this button; its click still arrives, so a player can
        // look at the price before having the money.
        Assert.False(button.btn_grade!.interactable);
        g.Click("StorageUpgradeButton");
        Assert.True(g.PanelNode("StorageUpgrade").activeSelf);
        Assert.Equal("Level:1", g.Panel<StorageUpgrade>("StorageUpgrade").txt_level!.text);
    }
}

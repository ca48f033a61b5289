/*
 * Tests the floor's line buttons and the two panels behind them: buying levels, unlocking a line
 * and resetting it by video. StartGame prepares a save and launch options and brings up the main
 * scene; the helpers below fetch the panels, lines and buttons of the running game. Many tests
 * write straight into GameController.userData to reach a rare state. Such writes raise no event,
 * so the test then calls CheckSelfState or opens the panel again before it reads the result.
 * ADUnlockTests shares these helpers.
 */
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.LinePanels;

/// <summary>The line's state button, the line panel with its press-and-hold buying and layouts, the unlock panel and the reset by video.</summary>
public sealed class LinePanelTests
{
    /// <summary>
    /// A given record is put into the prefs before the game starts, because the start is what loads
    /// it. Videos last one second and reload in half a second unless told otherwise, which keeps
    /// the tests short. The caller disposes the harness.
    /// </summary>
    internal static GameHarness StartGame(UserData? record = null, bool cheat = false, float videoSeconds = 1f, int? configIndex = null)
    {
        var h = new GameHarness();
        if (record != null)
        {
            record.SerializeToString();
            h.Host.Prefs.SetString(FileUtility.PrefKey, record.ToJson());
        }
        var options = new GameLaunchOptions { Cheat = cheat, ConfigIndex = configIndex };
        // The invariant culture writes the decimal point as a point on a machine whose language
        // uses a comma.
        options.Settings.Add(new("adVideoSeconds", videoSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        options.Settings.Add(new("adReloadSeconds", "0.5"));
        h.StartInMain(options);
        return h;
    }

    /// <summary>
    /// Fetched on each use, not kept in a field, so that each test reaches the objects of its own
    /// game.
    /// </summary>
    internal static PowerStationManager Station => Singleton.GetInstance<PowerStationManager>()!;
    internal static ProductLineUpgrade Upgrade => Station.upgrade!.GetComponent<ProductLineUpgrade>()!;
    internal static UnlockProductLinePanel UnlockPanel => Station.unlockLinePanel!.GetComponent<UnlockProductLinePanel>()!;

    /// <summary>
    /// Searches the whole scene by the line's index and throws if there is no such line, so a wrong
    /// index fails here and not later.
    /// </summary>
    internal static ProductLine Line(GameHarness h, int index) =>
        h.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<ProductLine>()).First(l => l != null && l.index == index)!;

    internal static ProductLineUIEvent StateButton(GameHarness h, int index) => Line(h, index).node.FindChild("StateButton")!.GetComponent<ProductLineUIEvent>()!;

    private static int Level(int line) => GameController.GetProductLineLevel(line);

    /// <summary>
    /// Opens the panel without a click, from the line's level at this moment. After a direct change
    /// of the data it has to be called again for the panel to show it.
    /// </summary>
    private static void Open(ProductLine line) =>
        Upgrade.Initialize(ProductLineIntros.Create(line.GetCurrentProductLineName(), line.level, line.index, line));

    [Fact]
    public void Speed_texts_cut_the_percent_at_the_point()
    {
        // At level 4 the speed factor is 1.0924, shown as 109%. Level 1 is the base of 100%, and
        // the argument looks that many levels ahead.
        var intro = new ProductLineIntro { level = 4 };
        Assert.Equal("109%", intro.GetSpeedRate(0));
        Assert.Equal("112%", intro.GetSpeedRate(1));
        Assert.Equal("100%", new ProductLineIntro { level = 1 }.GetSpeedRate(0));
        Assert.Equal(1.0924f, intro.GetSpeedRate(), 4);
    }

    [Fact]
    public void Holding_the_level_button_buys_once_per_interval_and_a_short_tap_buys_once_on_release()
    {
        using var h = StartGame(cheat: true);
        h.Click("StateButton");
        h.Seconds(0.6);
        Assert.True(Upgrade.node.activeSelf);
        var at = Upgrade.btn_levelup!.node.worldRect.center;
        int start = Level(0);

        // The button is held for about a quarter of a second in two parts. After the first 0.05 s
        // nothing has been bought, and 0.2 s later two purchases have been made.
        h.Input.Press(at);
        h.Frames(1);
        h.Seconds(0.05);
        Assert.Equal(start, Level(0));
        h.Seconds(0.2);
        Assert.Equal(start + 2, Level(0));
        // Releasing after a hold that has already bought must not add a level, or the player would
        // pay for one more than intended.
        h.Input.Release(at);
        h.Frames(2);
        Assert.Equal(start + 2, Level(0));
        Assert.Equal(start + 2, Upgrade.currentIntro!.level);

        // This press ends before the first interval is over, so the one purchase comes from the
        // release.
        h.Input.Press(at);
        h.Frames(1);
        h.Seconds(0.05);
        h.Input.Release(at);
        h.Frames(2);
        Assert.Equal(start + 3, Level(0));
        Assert.Equal("Level " + (start + 3), Upgrade.txt_level!.text);
    }

    [Fact]
    public void A_level_bought_while_the_floor_has_scrolled_the_line_out_of_view_is_still_given()
    {
        using var h = StartGame(cheat: true);
        h.Click("StateButton");
        h.Seconds(0.6);
        int start = Level(0);
        var money = GameController.userData.MONEY;

        var content = h.Host.Find("FloorScroll/Content")!;
        // With inertia on, the scroll view could move the content by itself; switching it off
        // keeps the position set on the next line.
        h.Host.Find("FloorScroll")!.GetComponent<ScrollView>()!.inertia = false;
        content.anchoredPosition = new Vector2(0, 620 * 6);
        h.Frames(2);
        Assert.False(Line(h, 0)._inView);

        // The line is out of view and does not serve the purchase as it does in view, yet the
        // level, the payment and the line's cached profit must all be up to date.
        Upgrade.Levelup();
        h.Frames(2);
        Assert.Equal(start + 1, Level(0));
        Assert.True(GameController.userData.MONEY < money);
        Assert.Equal(GameAlgorithm.LevelProfit(start + 1, 0), Line(h, 0).profitCache);

        // Back in view, the line's own listener takes over: one purchase, one level.
        content.anchoredPosition = Vector2.Zero;
        h.Frames(2);
        Assert.True(Line(h, 0).listening);
        Upgrade.Levelup();
        h.Frames(2);
        Assert.Equal(start + 2, Level(0));
    }

    [Fact]
    public void The_layout_follows_the_state_of_the_line_shown()
    {
        using var h = StartGame(cheat: true);
        var up = Upgrade;
        var line = Line(h, 0);
        // The top level decides between the upgrade view and the views for reset and MAX, so the
        // cases below are built around it.
        int max = GameAlgorithm.GetProductLineLevelMax();

        // Well below the top, the one-level button stands small at the left, with the five-level
        // and max buttons shown beside it.
        Open(line);
        Assert.Equal(ProductLineState.UPGRADE, up.state);
        Assert.True(up.btn_levelUpWithFive!.node.activeSelf);
        Assert.Equal(up.btnLevelUpRectTrLeftPos, up.btn_levelup!.node.anchoredPosition);
        Assert.Equal(up.SmallBtnSide, up.btn_levelup.node.sizeDelta);
        Assert.True(up.btn_levelUpMax!.node.activeSelf);
        Assert.Equal(up.btnLevelUpMaxPos, up.btn_levelUpMax.node.anchoredPosition);
        Assert.Equal("+ 3%", up.right_speed!.text);

        // Top level with ten wheels and no reset yet: the reset view with the first tier's icon.
        GameController.userData.line_level[0] = max;
        GameController.userData.line_wheelCount[0] = 10;
        Open(line);
        Assert.Equal(ProductLineState.RESET, up.state);
        Assert.True(up.go_reset!.activeSelf);
        Assert.False(up.go_upgrade!.activeSelf);
        Assert.True(up.img_icon!.enabled);
        Assert.Same(up.reset_icons[0], up.img_icon.sprite);

        // Right after it, a top-level line that cannot be reset: the upgrade view with "Max" and "MAX".
        var cases = new (int wheels, int resets)[] { (9, 0), (10, 3) };
        // The two cases fail the reset for different reasons: nine wheels are one too few, and
        // with ten wheels three resets have already been made. Both must undo what the reset view
        // changed, since the same panel object is used again.
        foreach (var (wheels, resets) in cases)
        {
            GameController.userData.line_wheelCount[0] = wheels;
            GameController.userData.resetLevel[0] = resets;
            Open(line);
            Assert.Equal(ProductLineState.MAX, up.state);
            Assert.True(up.go_upgrade.activeSelf);
            Assert.False(up.go_reset.activeSelf);
            Assert.Equal("MAX", up.cost!.text);
            Assert.Equal("Max", up.right_profit!.text);
            Assert.False(up.btn_levelUpWithFive.node.activeSelf);
            Assert.Equal(up.btnLevelUpRectTrMediatePos, up.btn_levelup.node.anchoredPosition);
            Assert.False(up.btn_levelup.interactable);
            Assert.False(up.btn_levelUpMax.node.activeSelf);
        }

        // Back to a line below the top: the five-level button returns beside the one-level button.
        GameController.userData.line_level[0] = 10;
        Open(line);
        Assert.True(up.btn_levelUpWithFive.node.activeSelf);
        Assert.Equal(up.btnLevelUpRectTrLeftPos, up.btn_levelup.node.anchoredPosition);
    }

    /// <summary>
    /// The note depends on the wheels alone: nine wheels show it after no reset and after two,
    /// while ten wheels with three resets have nothing left to open.
    /// </summary>
    [Theory]
    [InlineData(9, 0, true)]
    [InlineData(9, 2, true)]
    [InlineData(10, 3, false)]
    public void A_tap_on_the_grey_MAX_button_opens_the_max_view_which_names_the_missing_wheels(int wheels, int resets, bool note)
    {
        using var h = StartGame(cheat: true);
        GameController.userData.line_level[0] = GameAlgorithm.GetProductLineLevelMax();
        GameController.userData.line_wheelCount[0] = wheels;
        while (GameController.userData.resetLevel.Count < 1) GameController.userData.resetLevel.Add(0);
        // The list has been padded above so that entry 0 exists before it is written.
        GameController.userData.resetLevel[0] = resets;
        var button = StateButton(h, 0);
        // The data was changed without an event, so the button is told to look at it again.
        button.CheckSelfState();
        Assert.Equal(ProductLineState.MAX, button.state);
        Assert.False(button.selfButton!.interactable);

        // The button is greyed, yet a tap on its place still opens the panel; that is how the
        // player learns why the line is at MAX.
        h.Click("ProductLine00/StateButton");
        h.Seconds(0.6);
        Assert.True(Upgrade.node.activeSelf);
        Assert.Equal("MAX", Upgrade.cost!.text);
        var maxNote = Upgrade.node.Find("Rect/Upgrade/MaxNote");
        // The pattern treats a missing note and a hidden one alike, as both mean the player sees
        // none.
        Assert.Equal(note, maxNote is { activeInHierarchy: true });
        if (note) Assert.Equal("Open all ten wheels to reset this line.", maxNote!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_closed_line_drops_its_level_caption_once_the_player_reaches_that_level_and_follows_the_language()
    {
        using var h = StartGame();
        var line = Line(h, 1);
        var needed = GameAlgorithm.GetProductLineUnlockLevel(1);
        // The caption counts levels from 1 and the stored level from 0, hence the + 1: a stored
        // level of 4 is announced as \"Level 5\".
        Assert.Equal($"Level {needed + 1} to unlock", line.txt_intro!.text);

        while ((BigInteger)GameController.GetLevel() < needed) GameController.Levelup();
        // One event after the loop is enough, as the line reads the current level and not the
        // number of events.
        Observer.Send(null, UniEventType.OnLevelup);
        h.Frames(2);
        Assert.Equal(ProductLineState.UNLOCK, StateButton(h, 1).state);
        Assert.Equal(line.GetCurrentProductLineName(), line.txt_intro.text);

        // No event is sent here; the caption has to take up the new language within the next
        // frames.
        LocalizedText.CurrentLanguage = "zh";
        h.Frames(2);
        Assert.Equal(LocalizedText.GetCurrentLanguageText(line.GetCurrentProductLineName()), line.txt_intro.text);
        // Makes sure that the translation differs from the name itself, or the check above would
        // pass with an untranslated caption.
        Assert.NotEqual(line.GetCurrentProductLineName(), line.txt_intro.text);
    }

    [Fact]
    public void Without_the_five_level_step_the_one_level_and_max_buttons_stand_as_a_pair_and_levels_bring_wheels()
    {
        // This configuration turns off the five-level step and makes level-ups bring wheels, as
        // the two checks below confirm before the test relies on it.
        using var h = StartGame(cheat: true, configIndex: 1);
        Assert.False(GameController.IsOpenLvUpFiveLvButton());
        Assert.True(GameController.IsOpenUnlockWleelByProductlineLvUp());
        var up = Upgrade;
        Open(Line(h, 0));
        // With the five-level button gone, the other two take the pair positions, so that no gap
        // is left between them.
        Assert.False(up.btn_levelUpWithFive!.node.activeSelf);
        Assert.Equal(up.btnLevelUpPairPos, up.btn_levelup!.node.anchoredPosition);
        Assert.Equal(up.SmallBtnSide, up.btn_levelup.node.sizeDelta);
        Assert.Equal(up.btnLevelUpMaxPairPos, up.btn_levelUpMax!.node.anchoredPosition);

        // A line starts with one wheel and gains another at each multiple of the interval: one
        // short of it there is still 1, at the interval 2, and at three times the interval 1 + 3 =
        // 4.
        int interval = GameAlgorithm.ProductLineUnlockWheelInterval();
        while (Level(0) < interval - 1) up.Levelup();
        Assert.Equal(1, GameController.GetProductLineWheelCount(0));
        up.Levelup();
        Assert.Equal(2, GameController.GetProductLineWheelCount(0));
        while (Level(0) < 3 * interval) up.Levelup();
        Assert.Equal(4, GameController.GetProductLineWheelCount(0));
    }

    [Fact]
    public void Buying_up_to_the_top_level_closes_the_panel()
    {
        using var h = StartGame(cheat: true);
        var line = Line(h, 0);
        int max = GameAlgorithm.GetProductLineLevelMax();
        // Covers both ways of buying. The single step starts one level below the top; the
        // five-level step starts three below, so it must stop at the top and not run two levels
        // past it.
        foreach (bool five in new[] { false, true })
        {
            GameController.userData.line_level[0] = five ? max - 3 : max - 1;
            Open(line);
            h.Seconds(0.6);
            if (five) Upgrade.MangLevelup();
            else Upgrade.Levelup();
            Assert.Equal(max, Level(0));
            // Closing is set at once, but the node stays active while the panel goes away, so its
            // absence is checked 0.3 s later.
            Assert.True(Upgrade.Closing);
            h.Seconds(0.3);
            Assert.False(Upgrade.node.activeSelf);
        }
    }

    [Fact]
    public void Money_comparisons_strict_on_the_line_button_and_the_five_step_look_non_strict_on_purchase()
    {
        using var h = StartGame(cheat: true);
        var data = GameController.userData;
        var button = StateButton(h, 1);
        var price = GameAlgorithm.ProductLineUnlockCost(1);

        // With exactly the price in hand the line button stays grey; one more makes it usable. The
        // button compares strictly, unlike the purchase below.
        data.MONEY = price;
        button.CheckSelfState();
        Assert.Equal(ProductLineState.UNLOCK, button.state);
        Assert.False(button.selfButton!.interactable);
        data.MONEY = price + 1;
        button.CheckSelfState();
        Assert.True(button.selfButton.interactable);

        // The unlock panel takes exactly the price.
        data.MONEY = price;
        int unlocked = 0;
        UnlockPanel.Initialize(Line(h, 1), () => unlocked++, null);
        Assert.True(UnlockPanel.btn!.interactable);
        UnlockPanel.btn.Click();
        Assert.Equal(1, Level(1));
        Assert.Equal((BigInteger)0, GameController.GetMoney());
        Assert.True(UnlockPanel.Closing);
        // The money and the level change during the click, but the callback runs a frame later, so
        // code that relies on it must not expect it at once.
        Assert.Equal(0, unlocked);
        h.Frames(1);
        Assert.Equal(1, unlocked);

        // A line whose upper neighbour is closed cannot be bought, whatever the money.
        data.MONEY = Cheat.Money;
        var third = StateButton(h, 3);
        third.CheckSelfState();
        Assert.Equal(ProductLineState.UNLOCK, third.state);
        Assert.False(third.selfButton!.interactable);
        // The panel is still closing after the first purchase; the wait lets that end before it is
        // opened for another line.
        h.Seconds(0.3);
        UnlockPanel.Initialize(Line(h, 3), null, null);
        Assert.False(UnlockPanel.btn.interactable);
        // Called directly, past the grey button, to show that the purchase itself checks the
        // neighbour as well.
        UnlockPanel.UnlockProduct();
        Assert.Equal(0, Level(3));

        // The five-level step: exactly its price greys the button, yet the purchase goes through.
        data.line_level[0] = 1;
        Open(Line(h, 0));
        // The price of five levels is worked out when the panel opens, so the money is set to it
        // after that. From level 1 the step then leads to level 6 and leaves nothing.
        data.MONEY = Upgrade.cost_five;
        Upgrade.CheckSelfState();
        Assert.False(Upgrade.btn_levelUpWithFive!.interactable);
        Upgrade.MangLevelup();
        Assert.Equal(6, Level(0));
        Assert.Equal((BigInteger)0, GameController.GetMoney());
    }

    [Fact]
    public void A_money_change_while_the_unlock_panel_is_open_refreshes_its_button_a_frame_later()
    {
        using var h = StartGame(cheat: true);
        var price = GameAlgorithm.ProductLineUnlockCost(1);
        GameController.userData.MONEY = price - 1;
        UnlockPanel.Initialize(Line(h, 1), null, null);
        h.Frames(1);
        Assert.False(UnlockPanel.btn!.interactable);
        // The gain of 1 lifts the money from price - 1 to the price, which the panel accepts. The
        // button is read before and after one frame because the refresh is put off until then.
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)1);
        Assert.False(UnlockPanel.btn.interactable);
        h.Frames(1);
        Assert.True(UnlockPanel.btn.interactable);
    }

    [Fact]
    public void The_reset_is_paid_by_a_video_and_greys_out_while_none_is_available()
    {
        // Three seconds of video leave time to look at the panel while it plays.
        using var h = StartGame(cheat: true, videoSeconds: 3f);
        var ads = ADS.Instance!;
        int max = GameAlgorithm.GetProductLineLevelMax();
        GameController.userData.line_level[0] = max;
        GameController.userData.line_wheelCount[0] = 10;
        var button = StateButton(h, 0);
        // The reset is paid by a video, so one has to be on offer before the buttons are checked.
        h.Until(() => ads.hasVideoAD, 10, "a video");
        button.CheckSelfState();
        Assert.Equal(ProductLineState.RESET, button.state);
        Assert.Equal("RESET", button.selfText!.text);

        button.selfButton!.Click();
        h.Seconds(1.2);
        Assert.True(Upgrade.go_reset!.activeSelf);
        Assert.True(Upgrade.btn_reset!.interactable);
        h.Click("BtnReset");
        // Half of the video has run: both reset buttons are grey, and the level is untouched
        // because the reset is given at the end.
        h.Seconds(1.5);
        Assert.False(Upgrade.btn_reset.interactable);
        Assert.Equal(max, Level(0));
        button.CheckSelfState();
        Assert.False(button.selfButton.interactable);
        Assert.Equal("RESET", button.selfText.text);

        // Once the video ends, the reset is counted and the line falls back to level 1 with one
        // wheel, which makes it an ordinary line to upgrade again.
        h.Until(() => GameController.GetProdcutlineResetCount(0) == 1, 5, "the reset");
        Assert.Equal(1, Level(0));
        Assert.Equal(1, GameController.GetProductLineWheelCount(0));
        h.Seconds(0.5);
        Assert.False(Upgrade.node.activeSelf);
        Assert.Equal(ProductLineState.UPGRADE, button.state);
        Assert.Empty(h.Unhandled);
    }

    [Fact]
    public void Escape_closes_the_panel_and_its_backdrop_keeps_taps_off_the_floor()
    {
        using var h = StartGame(cheat: true);
        h.Click("StateButton");
        h.Seconds(0.6);
        int level = Level(0);
        // The line's own button lies under the backdrop.
        var under = StateButton(h, 0).node.worldRect.center;
        Assert.NotNull(h.Host.Events.Raycast(under));
        // The topmost hit at the line button's centre belongs to the panel, so a tap there cannot
        // reach the floor and buy or reopen something.
        Assert.True(h.Host.Events.Raycast(under)!.Value.node.IsChildOf(Upgrade.node));
        h.Input.Key(Key.Escape);
        h.Frames(2);
        Assert.True(Upgrade.Closing);
        h.Seconds(0.3);
        Assert.False(Upgrade.node.activeSelf);
        // An unchanged level shows that closing by Escape bought nothing on the way out.
        Assert.Equal(level, Level(0));
    }
}

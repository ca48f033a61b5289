/*
 * Presses the keyboard shortcuts in a running game and checks what they change: the floor's scroll
 * offset, the open panel, the wheel click count and the sound levels. HotkeyTests gets a new game
 * from Started for each test, since xUnit builds the class anew every time, and Dispose ends it.
 * Tests read the state straight after g.Key, but call Settle before checking that a panel has
 * closed. The second class builds its own games, because it needs the consent dialog or the save
 * notice that Started's game does not show.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Keys;
using WheelWorks.Game.Tests.Boosts;
using WheelWorks.Game.Tests.Panels;
using EngineSound = WheelWorks.Engine.SoundManager;

namespace WheelWorks.Game.Tests.Keys;

/// <summary>The keyboard shortcuts, pressed in the real game scene.</summary>
public sealed class HotkeyTests : IDisposable
{
    private readonly GameHarness g = Started();

    /// <summary>A factory past its tutorial with twelve open lines of two wheels each, so the floor scrolls.</summary>
    internal static GameHarness Started()
    {
        var g = new GameHarness().Saved(d =>
        {
            d.guideStep = 4;
            // Both lists are indexed by line and have 13 entries: indexes 0 to 11 are open, and
            // the closing 0 is a line not yet opened. The scroll test counts on 11 being the last
            // open one.
            d.line_level = [.. Enumerable.Repeat(3, 12), 0];
            d.line_wheelCount = [.. Enumerable.Repeat(2, 12), 0];
            d.MONEY = new BigInteger("1000000000");
            d.level = 20;
        });
        // With the consent dialog up the key list would not open, as KeyListUnderTopLayersTests
        // shows, so it is switched off here.
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        return g.StartInMain(options);
    }

    public void Dispose() => g.Dispose();

    private Node Content => g.Host.Find("FloorScroll/Content")!;
    private float Scrolled => Content.anchoredPosition.Y;
    private Hotkeys Hotkeys => g.Host.Find("Canvas/" + WheelWorks.Game.Scenes.KeysBuilder.HotkeysName)!.GetComponent<Hotkeys>()!;
    private KeyOverlay Overlay => g.Panel<KeyOverlay>(WheelWorks.Game.Scenes.KeysBuilder.OverlayName);
    private NormalPanel LinePanel => LinePanels.LinePanelTests.Upgrade;

    /// <summary>
    /// Gives a panel time to finish opening or closing; without the wait, a check that a closed
    /// panel is inactive could come too early.
    /// </summary>
    private void Settle() => g.Seconds(0.6);

    [Fact]
    public void The_scroll_keys_move_the_floor_by_a_page_and_to_either_end()
    {
        // Lines stand 620 units apart, so line index 11 gives an offset of 6820. The last argument
        // rounds both values to one decimal place before comparing.
        Assert.Equal(11 * 620, Scrolled, 1);        // the game starts at the last open line
        g.Key(Key.Home);
        Assert.Equal(0, Scrolled, 1);
        // A page is the visible height less an overlap, so a strip of the floor seen before the
        // key press stays in view after it.
        var page = Hotkeys.VisibleFloor.height - Hotkeys.PageOverlap;

        g.Key(Key.PageDown);
        Assert.Equal(page, Scrolled, 1);
        g.Key(Key.PageDown);
        Assert.Equal(2 * page, Scrolled, 1);
        g.Key(Key.PageUp);
        Assert.Equal(page, Scrolled, 1);
        g.Key(Key.End);
        var bottom = Scrolled;
        // The content is 30 lines of 620 plus 260, or 18860 units. The furthest offset is that
        // less the visible height, where the content's lower edge meets the view's.
        Assert.Equal(30 * 620 + 260 - Hotkeys.VisibleFloor.height, bottom, 1);
        g.Key(Key.PageDown);
        Assert.Equal(bottom, Scrolled, 1);         // no further than the last line
        Assert.Contains(29, Hotkeys.VisibleLines().Select(l => l.index));
        g.Key(Key.Home);
        Assert.Equal(0, Scrolled, 1);
        g.Key(Key.PageUp);
        Assert.Equal(0, Scrolled, 1);
    }

    [Fact]
    public void A_digit_opens_the_panel_of_that_line_in_view_and_no_digit_or_scroll_key_acts_while_a_panel_is_open()
    {
        g.Key(Key.Home);
        Assert.Equal([0, 1], Hotkeys.VisibleLines().Select(l => l.index));

        g.Key(Key.D9);                              // fewer lines in view than nine
        Assert.False(LinePanel.node.activeSelf);
        g.Key(Key.D1);
        Assert.True(LinePanel.node.activeSelf);
        Assert.Equal(0, LinePanels.LinePanelTests.Upgrade.currentIntro!.index);
        Settle();

        g.Key(Key.D2);
        g.Key(Key.Down);
        g.Key(Key.Space);
        // The panel would show index 1 had the digit acted, and the offset below would have moved
        // had Down scrolled the floor.
        Assert.Equal(0, LinePanels.LinePanelTests.Upgrade.currentIntro!.index);
        Assert.Equal(0, Scrolled, 1);
        Assert.Equal(1f, LinePanels.LinePanelTests.Line(g, 0).clickWheel!.wheelSpeedupScale);

        g.Key(Key.Escape);
        Settle();
        Assert.False(LinePanel.node.activeSelf);
        g.Key(Key.PageDown);
        g.Key(Key.D1);                              // the top line in view is now another one
        Assert.True(LinePanel.node.activeSelf);
        Assert.Equal(Hotkeys.VisibleLines()[0].index, LinePanels.LinePanelTests.Upgrade.currentIntro!.index);
        Assert.NotEqual(0, LinePanels.LinePanelTests.Upgrade.currentIntro!.index);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Space_taps_a_turning_wheel_near_the_middle_as_the_pointer_would()
    {
        // In view at the top: line 0 (wheels at y 205 and 0) and line 1 (-415 and -620); the floor's middle is at -270.
        g.Key(Key.Home);
        var lines = Enumerable.Range(0, 12).Select(i => LinePanels.LinePanelTests.Line(g, i)).ToList();
        // The count is compared as a difference from here on, so its starting value does not
        // matter.
        int clicks = GameController.GetWheelClickCount();
        g.Key(Key.Space);
        Assert.Equal(clicks + 1, GameController.GetWheelClickCount());
        Assert.Equal([1], lines.Where(l => l.clickWheel!.wheelSpeedupScale == 2f).Select(l => l.index));

        // At the end of the floor only closed lines are in view: Space taps no wheel out of view.
        g.Key(Key.End);
        g.Key(Key.Space);
        Assert.Equal(clicks + 1, GameController.GetWheelClickCount());
        g.Key(Key.Home);
        g.Key(Key.Space);
        // One more tap back at the top shows that the press without a target left the key working.
        Assert.Equal(clicks + 2, GameController.GetWheelClickCount());
    }

    [Fact]
    public void F1_and_question_mark_toggle_the_key_list_which_lists_every_key_and_Escape_closes_it()
    {
        g.Key(Key.F1);
        Assert.True(Overlay.node.activeSelf);
        Settle();
        // The search below compares whole strings, so a keycap must match exactly, double spaces
        // included.
        var captions = Overlay.node.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        foreach (var key in new[] { "Esc", "F1  ?", "F3", "F9", "F11  Alt+Enter", "M", "Space", "Tab  Shift+Tab", "Arrows", "Enter", "PgUp  PgDn", "Home  End", "1 - 9" })
            Assert.Contains(key, captions);
        g.Key(Key.D1);                              // the list is a panel: the floor keys wait
        Assert.False(LinePanel.node.activeSelf);

        // The question mark is sent as a typed character, while F1 is sent as a key; both must
        // reach the same toggle.
        g.Type("?");
        Settle();
        Assert.False(Overlay.node.activeSelf);
        g.Type("?");
        Settle();
        Assert.True(Overlay.node.activeSelf);
        g.Key(Key.Escape);
        Settle();
        Assert.False(Overlay.node.activeSelf);
    }

    [Fact]
    public void M_mutes_both_channels_and_brings_back_their_levels_and_the_choice_is_written_at_once()
    {
        // A level that is neither silent nor full, so that bringing back the old level can be told
        // from resetting it to 1.
        SoundLevels.SetMusic(0.4f);
        g.Key(Key.M);
        Assert.Equal((0f, 0f), (EngineSound.MusicVolume, EngineSound.SoundVolume));
        // The file is read while the game still runs, before any shutdown. The replacement turns
        // :0 into : 0, so compact and spaced JSON are read alike.
        Assert.Contains("\"GlobalBGM\": 0", File.ReadAllText(Path.Combine(g.DataDir, "prefs.json")).Replace(":0", ": 0"));

        g.Click("SettingsButton");
        Settle();
        var settings = g.Panel<SettingPanel>("SettingPanel");
        Assert.Equal("Off", settings.txt_music!.text);
        g.Key(Key.M);                               // works over the settings, which follow it
        g.Frames(1);
        Assert.Equal((0.4f, 1f), (EngineSound.MusicVolume, EngineSound.SoundVolume));
        // The slider counts in percent: a level of 0.4 shows as 40.
        Assert.Equal(40f, settings.sld_music!.value);
        Assert.Equal("On", settings.txt_music.text);
    }

    [Fact]
    public void No_key_acts_while_the_rating_prompt_takes_the_typing()
    {
        var prompt = EvaluatePanel.Instance!;
        Assert.True(prompt.Initialize());
        Settle();
        g.Click("EvaluatePanel/Content/Stars/Star3");
        g.Click("EvaluatePanel/Content/EvaButton");
        // Makes sure the text field is up before the keys are sent; otherwise the test would say
        // nothing about typing.
        Assert.True(prompt.field!.isActiveAndEnabled);

        // M goes in both as a key and as a character, as a stroke on a real keyboard does. Only
        // the character may have an effect, and the question mark must not open the key list.
        g.Input.Key(Key.M);
        g.Input.Key(Key.F1);
        g.Type("m?");
        g.Frames(2);
        Assert.Equal("m?", prompt.field.value);
        Assert.Equal(1f, EngineSound.MusicVolume);
        Assert.False(Overlay.node.activeSelf);
    }
}

/// <summary>The key list under the layers drawn above the panels, each in a game of its own.</summary>
public sealed class KeyListUnderTopLayersTests
{
    [Fact]
    public void The_key_list_waits_until_the_consent_dialog_is_answered()
    {
        // Started without the consentDialog setting, so that the question comes up.
        using var g = new GameHarness().Start();
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(1);
        Assert.NotNull(g.Host.ActiveScene.Find("Consent"));
        var overlay = g.Panel<KeyOverlay>(WheelWorks.Game.Scenes.KeysBuilder.OverlayName);
        g.Key(Key.F1);
        g.Type("?");
        g.Frames(2);
        Assert.False(overlay.node.activeSelf);

        g.Click("ContinueButton");
        g.Seconds(0.5);
        g.Key(Key.F1);
        Assert.True(overlay.node.activeSelf);
    }

    [Fact]
    public void The_key_list_waits_until_the_unreadable_save_notice_is_dismissed()
    {
        using var g = new GameHarness();
        // Stored before the start, so that the game finds a save it cannot parse when it loads.
        g.Host.Prefs.SetString("userData", "not a record{");
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        g.StartInMain(options);
        g.Seconds(0.5);
        var overlay = g.Panel<KeyOverlay>(WheelWorks.Game.Scenes.KeysBuilder.OverlayName);
        g.Key(Key.F1);
        Assert.False(overlay.node.activeSelf);

        // Escape answers the notice as OK does, and opens no menu under it.
        var card = g.Host.Find(WheelWorks.Game.Scenes.SavesBuilder.NoticeRoot)!.GetComponent<SaveNoticeCard>()!;
        Assert.NotNull(card.Showing);
        g.Key(Key.Escape);
        Assert.Null(card.Showing);
        g.Seconds(0.5);
        // The half second before this check gives a menu opened by the same Escape time to appear.
        Assert.False(g.PanelNode(WheelWorks.Game.Scenes.PauseBuilder.PanelName).activeSelf);
        g.Key(Key.F1);
        Assert.True(overlay.node.activeSelf);
    }
}

/*
 * Exercises what the game's panels share: opening and closing movement, Escape order, backdrops,
 * stacking, language choice, touch effects and the settings controls. Each test starts a real game
 * through PanelFixture, drives it with clicks, taps and keys, and advances time by hand between
 * steps, because panels move over several frames and refuse some input while closing. Sound
 * levels, language and preferences are read back through their static classes, so the checks cover
 * stored state as well as what the panel shows.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;
using ZebFrame;

namespace WheelWorks.Game.Tests.Panels;

public class PanelBaseTests
{
    [Fact]
    public void A_panel_springs_open_from_nothing_closes_in_a_fifth_of_a_second_and_a_show_during_the_close_does_not_stop_it()
    {
        using var g = PanelFixture.StartGame();
        var settings = g.Panel<SettingPanel>("SettingPanel");
        Assert.False(settings.node.activeSelf);
        // A closed panel rests at scale zero, the point from which the next opening grows.
        Assert.Equal(Vector2.Zero, settings.rect!.localScale);

        g.Click("SettingsButton");
        Assert.True(settings.node.activeSelf);
        g.Seconds(0.1);
        // Only a lower bound is checked here because the scale is still moving; the settled value
        // of 1 is checked after a further 0.6 seconds.
        Assert.True(settings.rect.localScale.X > 0.5f);
        g.Seconds(0.6);
        Assert.Equal(1f, settings.rect.localScale.X, 3);

        settings.closer!.Close();
        Assert.True(settings.Closing);
        g.Seconds(0.1);
        // Show arrives halfway through the close. The waits add up to 0.1 + 0.15 = 0.25 seconds,
        // past the 0.2 the close takes, so the panel is hidden despite the call.
        settings.Show();
        Assert.True(settings.node.activeSelf);
        g.Seconds(0.15);
        Assert.False(settings.node.activeSelf);
        Assert.False(settings.Closing);
        Assert.Equal(Vector2.Zero, settings.rect.localScale);

        // Once the close has ended, Show works again, and a scale above zero after 0.05 seconds
        // proves that the opening really restarted.
        settings.Show();
        g.Seconds(0.05);
        Assert.True(settings.rect.localScale.X > 0.01f);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Escape_closes_the_top_panel_first_and_the_backdrop_keeps_taps_off_the_floor()
    {
        using var g = PanelFixture.StartGame();
        // A floor control under the middle of the screen.
        var floor = g.Host.Find("Canvas")!.AddChild("FloorProbe");
        // The probe sits at a spot the tests can tap by position. The first tap proves that it
        // receives input, without which the unchanged count under the panels would prove nothing.
        floor.anchoredPosition = new Vector2(0, -700);
        floor.sizeDelta = new Vector2(300, 200);
        floor.AddComponent<Image>();
        int taps = 0;
        floor.AddComponent<Button>().onClick.AddListener(() => taps++);
        g.Tap(new Vector2(0, -700));
        Assert.Equal(1, taps);

        g.Click("SettingsButton");
        g.Seconds(0.6);
        g.Click("LanguageButton");
        var settings = g.Panel<SettingPanel>("SettingPanel");
        var language = g.Panel<LanguageSelectionPanel>("LanguageSelectionPanel");
        Assert.True(language.node.activeSelf);
        // Same spot as before, now with two panels open: the count stays at 1 because a backdrop
        // takes the tap.
        g.Tap(new Vector2(0, -700));
        Assert.Equal(1, taps);

        // Each Escape closes a single panel, the one opened last, so the language list goes first
        // and the settings need a second press.
        g.Key(Key.Escape);
        g.Seconds(0.3);
        Assert.False(language.node.activeSelf);
        Assert.True(settings.node.activeSelf);
        g.Key(Key.Escape);
        g.Seconds(0.3);
        Assert.False(settings.node.activeSelf);

        // With both panels closed the floor gets taps again, so no backdrop is left behind to
        // swallow them.
        g.Tap(new Vector2(0, -700));
        Assert.Equal(2, taps);
    }

    [Fact]
    public void Every_dimming_backdrop_reaches_the_edges_of_a_32_to_9_window()
    {
        using var g = PanelFixture.StartGame();
        var camera = g.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<Camera>()).First(c => c != null)!;
        // 3840 by 1080 is a 32 to 9 window; ViewRect gives the world area the camera would show at
        // that size, without resizing anything.
        var view = camera.ViewRect(new Vector2(3840, 1080));
        // Backdrops are recognised by their colour, so a new panel that uses PanelArt.Dim for its
        // image is included without a change here.
        var dims = g.Host.ActiveScene.AllNodes().Where(n => n.GetComponent<Image>() is { } i && i.color == WheelWorks.Game.Art.PanelArt.Dim).ToList();
        // Guards the loop below against passing on an empty list, and makes sure the key overlay's
        // backdrop is among those found.
        Assert.Contains(dims, n => n.name == "Backdrop" && n.parent?.name == WheelWorks.Game.Scenes.KeysBuilder.OverlayName);
        foreach (var n in dims)
        {
            var r = n.worldRect;
            // The backdrop must contain the view on all four sides. For a view from -1000 to 1000,
            // one spanning -900 to 900 fails.
            Assert.True(r.x <= view.x && r.x + r.width >= view.x + view.width && r.y <= view.y && r.y + r.height >= view.y + view.height,
                $"{n.parent?.name}/{n.name} spans {r.x}..{r.x + r.width} of {view.x}..{view.x + view.width}");
        }
    }

    [Fact]
    public void A_panel_that_opens_over_the_menu_is_drawn_and_hit_above_it_and_escape_closes_it_first()
    {
        // The rating prompt's timer may fire while the menu is up; the prompt was built earlier, so it lay hidden.
        using var g = PanelFixture.StartGame("""{"level":5,"lastTime":1800000000,"guide":2,"money":"1000","VersionNum":14}""");
        // The save's lastTime equals the start of the harness clock, so the player has not been
        // away.
        var menu = g.PanelNode("PauseMenu");
        var rating = g.Panel<EvaluatePanel>("EvaluatePanel");
        g.Key(Key.Escape);
        g.Seconds(0.6);
        Assert.True(menu.activeSelf);

        Assert.True(rating.Initialize());
        g.Seconds(0.6);
        // Later siblings are drawn on top, so opening must move the prompt behind the menu in
        // sibling order, although it was built first.
        Assert.True(rating.node.siblingIndex > menu.siblingIndex, "the prompt is drawn under the menu");
        // A tap where the menu's Quit lies lands on the prompt, which covers it.
        g.Tap(g.Host.Find("PauseMenu/Content/QuitButton")!.worldRect.center);
        Assert.False(g.Host.QuitRequested);

        g.Key(Key.Escape);
        g.Seconds(0.3);
        Assert.False(rating.node.activeSelf);
        Assert.True(menu.activeSelf);
        g.Key(Key.Escape);
        g.Seconds(0.3);
        Assert.False(menu.activeSelf);
    }

    [Fact]
    public void Choosing_a_language_selects_only_its_button_and_relabels_the_panels()
    {
        using var g = PanelFixture.StartGame();
        g.Click("SettingsButton");
        g.Seconds(0.6);
        g.Click("LanguageButton");
        g.Seconds(0.6);
        // The array is taken once and reused after the choice, so the same button objects are
        // compared before and after. Their order is that of the nodes, and each node is named by
        // its language code.
        var buttons = g.PanelNode("LanguageSelectionPanel").GetComponentsInChildren<SelectionButton>();
        Assert.Equal(["en", "zh", "ja", "es", "de", "fr", "pt", "ru"], buttons.Select(b => b.node.name));
        Assert.Equal(["en"], buttons.Where(b => b.selected).Select(b => b.node.name));

        g.Click("LanguageSelectionPanel/Content/Buttons/ja");
        Assert.Equal("ja", LocalizedText.CurrentLanguage);
        Assert.Equal(["ja"], buttons.Where(b => b.selected).Select(b => b.node.name));
        // Checks the unselected buttons too, so the one that was selected before must have gone
        // back to its plain colours.
        foreach (var b in buttons)
        {
            Assert.Equal(b.selected ? b.OnSelectedBtnColor : b.UnSelectBtnColor, b.btn!.color);
            Assert.Equal(b.selected ? b.OnSelectedTxtColor : b.UnSelectTxtColor, b.txt!.color);
        }
        var title = g.PanelNode("SettingPanel").Find("Content/Title")!.GetComponent<Text>()!;
        Assert.Equal(LocalizedText.GetCurrentLanguageText("Settings"), title.text);
        // Needed beside the line above: if the lookup fell back to the English key, both sides
        // there would match and hide a missing translation.
        Assert.NotEqual("Settings", title.text);
        // The group is static and shared by the buttons; choosing another language must not
        // reorder it, nor may an earlier game's button stay in first place.
        Assert.Same(buttons[0], SelectionButton.group[0]);
    }

    /// <summary>
    /// The rows sit on the borders of the play area: y must be below 240 and x above -430, so 239
    /// and -429 count while 240 and -430 do not.
    /// </summary>
    [Theory]
    [InlineData(0, 239, 1)]
    [InlineData(0, 240, 0)]
    [InlineData(-430, 0, 0)]
    [InlineData(-429, -900, 1)]
    public void A_press_in_the_play_area_shows_a_touch_effect_that_goes_back_to_the_pool(float x, float y, int effects)
    {
        using var g = PanelFixture.StartGame();
        var controller = g.Host.Find("Canvas/Panels/ClickEffects")!.GetComponent<ClickEffectController>()!;
        g.Input.Press(new Vector2(x, y));
        g.Frames(1);
        // Counts the pooled instances in use rather than nodes, so the zero at the end shows that
        // the effect was returned and not merely hidden.
        Assert.Equal(effects, g.Host.Pools.CountInUse(controller.clickEffctPrefab!));
        if (effects > 0)
            Assert.Equal(new Vector2(x, y), controller.node.GetComponentInChildren<ClickEffect>()!.node.position);
        g.Input.Release();
        g.Seconds(0.5);
        Assert.Equal(0, g.Host.Pools.CountInUse(controller.clickEffctPrefab!));
    }

    [Fact]
    public void Settings_rate_opens_the_store_and_closes_the_switches_store_the_volumes_and_privacy_opens_a_page_of_its_own()
    {
        using var g = PanelFixture.StartGame();
        g.Click("SettingsButton");
        g.Seconds(0.6);
        var settings = g.Panel<SettingPanel>("SettingPanel");
        Assert.Equal("On", settings.txt_music!.text);

        g.Click("SettingPanel/Content/Music/Switch");
        // The switch writes to the preferences at once: 0 for off, and 1 again when switched back,
        // as the level was never changed by slider here.
        Assert.Equal(0f, Prefs.GetFloat(CommonWorkFlow.SoundManager.MSoundManager.KeyGlobalBGM));
        Assert.Equal("Off", settings.txt_music.text);
        // Turning the music off must leave the sound level alone.
        Assert.Equal(1f, SoundManager.SoundVolume);
        g.Click("SettingPanel/Content/Music/Switch");
        Assert.Equal(1f, Prefs.GetFloat(CommonWorkFlow.SoundManager.MSoundManager.KeyGlobalBGM));
        g.Click("SettingPanel/Content/Sound/Switch");
        Assert.Equal(0f, SoundManager.SoundVolume);
        Assert.Equal("Off", settings.txt_sound!.text);

        g.Click("PrivacyButton");
        var page = g.Host.Find("Canvas/Panels/PrivacyPage")!;
        Assert.Equal(Vector2.Zero, page.anchoredPosition);
        Assert.NotNull(page.GetComponentInChildren<ScrollView>());
        g.Seconds(0.6);
        g.Click("PrivacyPage/Content/PolicyButton");
        Assert.Equal(GameSettings.Current.PrivacyUrl, g.Opened().Last());
        g.Key(Key.Escape);
        g.Seconds(0.3);
        // The privacy page is destroyed on closing, unlike the settings panel, which is only
        // deactivated; Escape takes the page and leaves the settings open.
        Assert.True(page.destroyed);
        Assert.True(settings.node.activeSelf);

        g.Click("RateButton");
        Assert.Equal(GameSettings.Current.StoreUrl, g.Opened().Last());
        g.Seconds(0.3);
        Assert.False(settings.node.activeSelf);

        // Reopened, each switch reads the word of its stored state, in the language of the moment.
        g.Click("SettingsButton");
        g.Seconds(0.6);
        Assert.Equal(("On", "Off"), (settings.txt_music.text, settings.txt_sound.text));
        settings.closer!.Close();
        g.Seconds(0.6);
        // The language changes while the panel is closed, so the words must be looked up again at
        // the next opening.
        LocalizedText.CurrentLanguage = "de";
        g.Click("SettingsButton");
        g.Seconds(0.6);
        Assert.Equal((LocalizedText.GetCurrentLanguageText("On"), LocalizedText.GetCurrentLanguageText("Off")), (settings.txt_music.text, settings.txt_sound.text));
        Assert.NotEqual("Off", settings.txt_sound.text);
    }

    [Fact]
    public void Extra_pages_share_the_settings_row_and_open_only_while_the_settings_are_not_closing()
    {
        using var g = PanelFixture.StartGame();
        var settings = g.Panel<SettingPanel>("SettingPanel");
        int first = 0, second = 0;
        WheelWorks.Game.Scenes.PanelsBuilder.AddSettingsExtra(settings, "FirstExtra", "Statistics", () => first++);
        WheelWorks.Game.Scenes.PanelsBuilder.AddSettingsExtra(settings, "SecondExtra", "Backups", () => second++);
        var a = settings.rect!.Find("Extras/FirstExtra")!;
        var b = settings.rect.Find("Extras/SecondExtra")!;
        // Right edge of the first button against left edge of the second, each being centre plus
        // or minus half the width; equal edges may touch but not overlap.
        Assert.True(a.anchoredPosition.X + a.sizeDelta.X / 2 <= b.anchoredPosition.X - b.sizeDelta.X / 2);

        g.Click("SettingsButton");
        g.Seconds(0.6);
        g.Click("SecondExtra");
        Assert.Equal((0, 1), (first, second));
        // Close only starts the closing, so the button is still there to click. The press must be
        // dropped, leaving the first counter at 0.
        settings.closer!.Close();
        g.Click("FirstExtra");
        Assert.Equal((0, 1), (first, second));
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void The_volume_sliders_set_the_levels_the_switches_bring_them_back_and_both_outlive_a_restart()
    {
        // Uses try and finally because a using variable cannot be reassigned, and g is replaced by
        // the restarted harness below; the finally disposes whichever one is current.
        var g = PanelFixture.StartGame();
        try
        {
            g.Click("SettingsButton");
            g.Seconds(0.6);
            var settings = g.Panel<SettingPanel>("SettingPanel");
            var track = settings.sld_music!.node.worldRect;
            float knob = track.height / 2;
            // Turns a share from 0 to 1 into a point on the track. The knob's centre stays half a
            // track height from either end, so for a track 400 wide and 40 high a share of 0.3
            // lies 20 + 0.3 * 360 = 128 from the left.
            Vector2 At(float share) => new(track.xMin + knob + share * (track.width - 2 * knob), track.center.Y);

            g.Input.Drag(At(0.9f), At(0.3f));
            g.Frames(10);
            // The slider counts from 0 to 100 while the volume runs from 0 to 1, so 30 matches
            // 0.3.
            Assert.Equal(30f, settings.sld_music.value);
            Assert.Equal(0.3f, SoundManager.MusicVolume, 3);
            Assert.Equal("30%", settings.txt_musicLevel!.text);
            Assert.Equal("On", settings.txt_music!.text);

            g.Click("SettingPanel/Content/Music/Switch");
            // Switching off also moves the slider to 0, yet the old level is remembered, since the
            // next press restores 0.3 and not 1.
            Assert.Equal((0f, 0f), (SoundManager.MusicVolume, settings.sld_music.value));
            Assert.Equal("Off", settings.txt_music.text);
            g.Click("SettingPanel/Content/Music/Switch");
            Assert.Equal(0.3f, SoundManager.MusicVolume, 3);

            g.Tap(At(0f) - new Vector2(10, 0));         // taps on the left caps of both tracks
            var sound = settings.sld_sound!.node.worldRect;
            g.Tap(new Vector2(sound.xMin + 2, sound.center.Y));
            // A press beyond the knob's lowest position counts as 0, and reaching 0 by slider
            // turns the word to Off just as the switch does.
            Assert.Equal(0f, SoundManager.MusicVolume);
            Assert.Equal(0f, SoundManager.SoundVolume);
            Assert.Equal("Off", settings.txt_sound!.text);
            // The track's centre is a share of 0.5, which gives the 50 checked after the restart.
            g.Input.Drag(new Vector2(sound.xMin + 2, sound.center.Y), new Vector2(sound.center.X, sound.center.Y));
            g.Frames(10);
            g.Key(Key.Escape);
            g.Seconds(0.3);

            g = g.Restarted();
            // The restarted harness is started directly and not through StartGame, so the consent
            // setting has to be given again.
            var options = new GameLaunchOptions();
            options.Settings.Add(new("consentDialog", "false"));
            g.StartInMain(options);
            Assert.Equal((0f, 0.5f), (SoundManager.MusicVolume, SoundManager.SoundVolume));
            g.Click("SettingsButton");
            g.Seconds(0.6);
            settings = g.Panel<SettingPanel>("SettingPanel");
            Assert.Equal((0f, 50f), (settings.sld_music!.value, settings.sld_sound!.value));
            Assert.Equal(("Off", "On"), (settings.txt_music!.text, settings.txt_sound!.text));
            g.Click("SettingPanel/Content/Music/Switch");
            Assert.Equal(0.3f, SoundManager.MusicVolume, 3);  // its last audible level
        }
        finally { g.Dispose(); }
    }
}

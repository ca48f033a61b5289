/*
 * Opens the game in windows of given sizes and checks where things land: the scale of the floor,
 * the side bar, and whether a panel docks beside the floor or covers it as a modal one. Positions
 * come from worldRect in canvas units, with the floor column running from -540 to 540, while
 * LayoutReport gives window pixels and says which controls are covered. A report is a snapshot, so
 * tests take a new one after each change. Input goes through presses and keys where reaching the
 * target is the point, and straight to OnClick where it is not.
 */
using WheelWorks.Engine;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Tests.Layout;

/// <summary>Windows wider than 4:3: the floor drawn larger, the top bar at its side, panels docked beside it.</summary>
public class LandscapeTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1366, 768)]
    public void The_floor_is_drawn_at_least_half_as_large_again_as_a_fit_to_the_height(int w, int h)
    {
        using var g = ReadableTextTests.InWindow(w, h, "en");
        // Window pixels over visible units gives the drawn scale. A fit to the height would show
        // 1920 units: at 1280x720 that is 0.375 pixels per unit, so at least 0.5625 is asked for,
        // which means a view no wider than about 2275 units. The small allowance absorbs float
        // rounding.
        var pixelsPerUnit = w / g.Host.ViewRect.width;
        Assert.True(pixelsPerUnit >= 1.5f * h / 1920f - 1e-4f, $"{pixelsPerUnit} px per unit");
        // The top bar stands beside the floor column, wholly in view; the column's left edge is in view too.
        var view = g.Host.ViewRect;
        var bar = InputScript.FindActive(g.Host, "TopBar")!.worldRect;
        // The column's left edge is at -540, so a bar that ends there or further left does not
        // overlap the floor.
        Assert.True(bar.xMax <= -540 && bar.xMin >= view.xMin && bar.yMax <= view.yMax, $"top bar {bar} in {view}");
        // The money and the income, which run long in some languages, end inside the card.
        foreach (var figure in new[] { "TopBar/Money", "TopBar/Income" })
            Assert.True(InputScript.FindActive(g.Host, figure)!.worldRect.xMax <= bar.xMax, $"{figure} past the side card");
        Assert.True(view.xMin < -540 && view.xMax > 540);
    }

    [Fact]
    public void A_docked_panel_leaves_the_floor_running_and_clickable_and_a_modal_one_does_not()
    {
        using var g = ReadableTextTests.InWindow(1280, 720, "en");
        g.Click("SettingsButton");
        g.Seconds(1);
        var settings = InputScript.FindActive(g.Host, "SettingPanel")!;
        // Docked and modal differ in two visible ways that these tests check together: the dock's
        // flag, and whether the Backdrop is active.
        Assert.True(settings.GetComponent<PanelDock>()!.docked);
        Assert.Null(InputScript.FindActive(g.Host, "SettingPanel/Backdrop"));
        var report = LayoutReport.Take(g.Host);
        var wheel = report.controls.First(c => c.path.EndsWith("ProductLine00/Slot0/Wheel"));
        Assert.False(wheel.covered, "the first wheel is covered by the docked settings");
        Assert.Contains(report.controls, c => c.path.EndsWith("SettingPanel/Content/CloseButton") || c.path.Contains("SettingPanel") && !c.covered);

        // A real tap on the wheel reaches it while the settings stay open.
        var taps = GameController.GetWheelClickCount();
        // Pressed by position, so a panel or backdrop lying over the wheel would take the tap and
        // the count would not rise.
        var at = InputScript.FindActive(g.Host, "ProductLine00/Slot0/Wheel")!.worldRect.center;
        g.Input.Press(at);
        g.Input.Release(at);
        g.Frames(3);
        Assert.Equal(taps + 1, GameController.GetWheelClickCount());
        Assert.True(settings.activeInHierarchy);
        // The floor's keys too: Space taps the wheel nearest the middle of the floor.
        g.Input.Key(Key.Space);
        g.Frames(3);
        Assert.Equal(taps + 2, GameController.GetWheelClickCount());

        // The menu is a question: centred, behind its backdrop, the floor covered.
        g.Input.Key(Key.Escape);
        // The open settings use up the first Escape, so the menu needs a second one once they have
        // gone.
        g.Seconds(0.5);
        g.Input.Key(Key.Escape);
        g.Seconds(1);
        var menu = g.Host.ActiveScene.AllNodes().First(n => n.activeInHierarchy && n.GetComponent<PauseMenu>() != null);
        Assert.False(menu.GetComponent<PanelDock>()!.docked);
        Assert.True(LayoutReport.Take(g.Host).controls.First(c => c.path.EndsWith("ProductLine00/Slot0/Wheel")).covered);
    }

    /// <summary>
    /// The same kind of page is opened from two places, and the opener decides: beside the floor
    /// from the settings, over it with a backdrop from the consent question.
    /// </summary>
    [Theory]
    [InlineData("PrivacyButton", "TextPrivacy", "PrivacyPage")]
    [InlineData("TermsLink", "TextService", "TermsPage")]
    public void Pages_from_the_settings_dock_beside_the_floor_and_pages_from_the_consent_question_stay_centred_over_it(string fromSettings, string fromConsent, string page)
    {
        using (var g = ReadableTextTests.InWindow(1280, 720, "de"))
        {
            g.Click("SettingsButton");
            g.Seconds(1);
            g.Click(fromSettings);
            g.Seconds(1);
            var node = InputScript.FindActive(g.Host, page)!;
            Assert.True(node.GetComponent<PanelDock>()!.docked);
            var card = node.Find("Content")!.worldRect;
            // The column's right edge is at 540, so the card must start there or further right and
            // still end inside the view.
            Assert.True(card.xMin >= 540 && Within(card, g.Host.ViewRect), $"{page} at {card}, beside the floor in {g.Host.ViewRect}");
        }
        // Built by hand, without the setting that turns the consent dialog off, because the link
        // to click is on that dialog.
        using (var g = new GameHarness())
        {
            ReadableTextTests.SetWindow(g, 1280, 720);
            g.Start(new GameLaunchOptions { Language = "de" });
            g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
            g.Frames(1);
            ReadableTextTests.SetWindow(g, 1280, 720);
            g.Frames(2);
            g.Click(fromConsent);
            g.Seconds(1);
            var node = InputScript.FindActive(g.Host, page)!;
            Assert.False(node.GetComponent<PanelDock>()!.docked);
            Assert.NotNull(InputScript.FindActive(g.Host, page + "/Backdrop"));
            var card = node.Find("Content")!.worldRect;
            Assert.True(Within(card, g.Host.ViewRect), $"{page} at {card}, in {g.Host.ViewRect}");
        }
    }

    [Theory]
    [InlineData(1280, 720, "de")]
    [InlineData(1366, 768, "ru")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "ru")]
    public void The_line_panel_says_what_holds_the_line_back_inside_the_docked_panel(int w, int h, string lang)
    {
        // Three lines whose goods the warehouse cannot ship: the panel names the level and the price that would.
        using var g = Boosts.BoostGame.Saved(new GameHarness(), d =>
        {
            d.guideStep = 4;
            d.level = 6;
            d.storageLevel = 5;
            // Three open lines and 37 closed ones make 40 entries, and the wheel counts below need
            // the same length, as both lists are indexed by line.
            d.line_level = [12, 6, 3, .. Enumerable.Repeat(0, 37)];
            d.line_wheelCount = [6, 3, 2, .. Enumerable.Repeat(0, 37)];
            d.MONEY = new BigInteger("50000");
        });
        var options = new GameLaunchOptions { Language = lang };
        options.Settings.Add(new("consentDialog", "false"));
        ReadableTextTests.SetWindow(g, w, h);
        g.StartInMain(options);
        ReadableTextTests.SetWindow(g, w, h);
        g.Input.Key(Key.Home);
        g.Seconds(0.5);
        g.Click("ProductLine00/StateButton");
        g.Seconds(2);
        var limit = InputScript.FindActive(g.Host, "ProductLineUpgrade/Rect/Upgrade/Limit")!.GetComponent<Text>()!;
        // The dollar sign shows that the text names a price and not only a level.
        Assert.Contains("$", limit.text);
        var faults = ReadableTextTests.Faults(g, "line panel");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(540, 960, "en", 100)]
    [InlineData(540, 1170, "de", 100)]
    [InlineData(1280, 720, "de", 100)]
    [InlineData(1366, 768, "ru", 100)]
    [InlineData(1920, 1080, "ja", 100)]
    [InlineData(1280, 720, "de", 200)]
    public void The_milestone_notice_covers_no_text_and_no_control(int w, int h, string lang, int percent)
    {
        using var g = ReadableTextTests.InWindow(w, h, lang, uiScale: percent);
        var notice = g.Host.Find("Canvas/MilestoneNotice")!.GetComponent<MilestoneNotice>()!;
        // The longest name makes the widest text to fit. The first one wins if several share that
        // length.
        notice.Announce(Milestones.All.First(m => m.Name.Length == Milestones.All.Max(n => n.Name.Length)));
        g.Seconds(0.5);
        Assert.True(notice.Showing);
        var report = LayoutReport.Take(g.Host);
        // The report's rectangles are in window pixels, so the notice's own is converted before it
        // is compared with them or with the window.
        var card = report.ToPixels(notice.node.worldRect);
        Assert.True(Within(card, new RectF(0, 0, w, h)), $"the notice at {card} is outside the {w}x{h} window");
        var faults = ReadableTextTests.Faults(g, "notice");
        // The notice's own texts lie inside the card and would count as covered, so they are
        // passed over by path. Faults are gathered rather than asserted one by one, so a failure
        // lists them together.
        foreach (var t in report.texts)
            if (!t.path.Contains("/MilestoneNotice/") && Overlap(t.rect, card))
                faults.Add($"the notice at {card} covers \"{t.text}\" at {t.rect}");
        // The notice lets taps through: what it must not hide is a button's face (an area such as the warehouse's
        // delivery area is tapped, not read).
        foreach (var c in report.controls)
            if (Overlap(c.rect, card) && g.Host.Find(c.path)?.GetComponent<Button>() != null)
                faults.Add($"the notice at {card} covers {c.path} at {c.rect}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Rectangles must share more than one unit on both axes, so edges that merely touch do not
    /// count. With a ending at x 100, a b that starts at 99.5 is clear of it, and one that starts
    /// at 98 overlaps.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.xMin < b.xMax - 1 && b.xMin < a.xMax - 1 && a.yMin < b.yMax - 1 && b.yMin < a.yMax - 1;

    /// <summary>
    /// Allows half a unit on each side for rounding: against an outer edge at 0, an inner one at
    /// -0.4 passes and one at -0.6 does not.
    /// </summary>
    private static bool Within(RectF inner, RectF outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Fact]
    public void Portrait_windows_keep_their_panels_over_the_floor()
    {
        using var g = ReadableTextTests.InWindow(540, 960, "en");
        g.Click("SettingsButton");
        g.Seconds(1);
        Assert.False(InputScript.FindActive(g.Host, "SettingPanel")!.GetComponent<PanelDock>()!.docked);
        Assert.NotNull(InputScript.FindActive(g.Host, "SettingPanel/Backdrop"));
        // The counterpart of the docked case: here the first wheel must be reported as covered
        // while the settings are open.
        Assert.True(LayoutReport.Take(g.Host).controls.First(c => c.path.EndsWith("ProductLine00/Slot0/Wheel")).covered);
    }

    [Fact]
    public void The_docked_line_panel_follows_the_line_the_player_presses_on()
    {
        using var g = ReadableTextTests.InWindow(1280, 720, "en", cheat: true);
        var unlock = LinePanels.LinePanelTests.UnlockPanel;
        // Calls the button directly, so it does not matter whether the second line is scrolled
        // into view.
        LinePanels.LinePanelTests.StateButton(g, 1).OnClick();
        g.Seconds(0.6);
        Assert.True(unlock.node.GetComponent<PanelDock>()!.docked);
        unlock.btn!.Click();
        g.Seconds(0.6);
        Assert.True(LinePanels.LinePanelTests.Line(g, 1).level > 0);
        // The new line's hamster is shown first; a tap sends it on.
        for (int i = 0; i < 5 && InputScript.FindActive(g.Host, "NewHamsterShowing") != null; i++)
        {
            // The loop stops as soon as the showing is gone and gives up after five taps, so one
            // that stays cannot hang the test.
            g.Click("NewHamsterShowing");
            g.Seconds(1);
        }

        LinePanels.LinePanelTests.StateButton(g, 0).OnClick();
        g.Seconds(0.6);
        var upgrade = LinePanels.LinePanelTests.Upgrade;
        Assert.True(upgrade.node.activeInHierarchy && upgrade.node.GetComponent<PanelDock>()!.docked);
        Assert.Equal(0, upgrade.currentIntro!.index);

        // A press on the second line where it shows in the floor's view, not on its button.
        var floorView = InputScript.FindActive(g.Host, "FloorScroll")!.worldRect;
        // Only the part of the line inside the floor's view can be pressed, so the press aims at
        // the centre of that part and not of the whole tap area.
        var lineArea = InputScript.FindActive(g.Host, "ProductLine01/TapArea")!.worldRect.Intersect(floorView);
        // Fails with its own message when there is too little of the line to press, so a layout
        // problem is not mistaken for the panel ignoring the press.
        Assert.True(lineArea.height > 20, "the second line is out of view");
        g.Input.Press(lineArea.center);
        g.Input.Release(lineArea.center);
        g.Frames(3);
        Assert.True(upgrade.node.activeInHierarchy);
        // The panel stays open and changes its line from 0 to 1, with no closing in between.
        Assert.Equal(1, upgrade.currentIntro!.index);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_backups_page_docks_but_its_restore_question_is_modal()
    {
        // A kept game, so that the start makes a backup to restore.
        var dir = Saves.SaveTests.DataDirWith("""{"level":5,"guide":2,"guideStep":10,"money":"0","VersionNum":14}""");
        using var g = ReadableTextTests.InWindow(1280, 720, "en", dataDir: dir);
        g.Click("SettingsButton");
        g.Seconds(0.6);
        g.Click("BackupsButton");
        g.Seconds(0.6);
        // Most nodes have no BackupsPanel and yield null, hence the null test before the node is
        // asked whether it is active.
        var backups = g.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<BackupsPanel>()).First(p => p != null && p.node.activeInHierarchy)!;
        var dock = backups.node.GetComponent<PanelDock>()!;
        Assert.True(dock.docked);
        // The restore below asks for entry 0, so there must be at least one backup.
        Assert.NotEmpty(backups.Shown);
        backups.AskRestore(0);
        g.Frames(2);
        // The same dock component is read before and after the question: the page itself turns
        // modal, rather than a second panel opening over it.
        Assert.False(dock.docked);
        Assert.True(backups.node.Find("Backdrop")!.activeSelf);
        Assert.True(LayoutReport.Take(g.Host).controls.First(c => c.path.EndsWith("ProductLine00/Slot0/Wheel")).covered);
    }
}

using WheelWorks.Engine;
using WheelWorks.Game.Tests.Boosts;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Focus;

/// <summary>Keyboard focus in the real game scene: dialogs answered with Enter and Escape, Tab order, the floor.</summary>
public sealed class FocusTests
{
    private static FocusNavigator Focus(GameHarness g) => g.Host.Focus;

    private static void Settle(GameHarness g) => g.Seconds(0.6);

    /// <summary>Opens a dialog and says, after a key, whether it did what that key should.</summary>
    private sealed record DialogCase(Func<GameHarness> open, Func<GameHarness, bool> afterEnter, Func<GameHarness, bool> afterEscape);

    private static GameHarness WithConsent()
    {
        var g = new GameHarness().Start();
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(2);
        Assert.NotNull(InputScript.FindActive(g.Host, "ContinueButton"));
        return g;
    }

    private static bool ConsentShown(GameHarness g) => InputScript.FindActive(g.Host, "ContinueButton") != null;

    private static GameHarness WithMenu()
    {
        var g = PanelFixture.StartGame();
        g.Key(Key.Escape);
        Settle(g);
        Assert.True(g.PanelNode(WheelWorks.Game.Scenes.PauseBuilder.PanelName).activeSelf);
        return g;
    }

    private static bool MenuShown(GameHarness g) => g.PanelNode(WheelWorks.Game.Scenes.PauseBuilder.PanelName).activeSelf;

    private static GameHarness WithRestoreQuestion()
    {
        // A game with a record on disk has its backup taken at the start.
        var g = new GameHarness().Saved(d => d.guideStep = 4);
        g.Host.Prefs.SaveIfDirty();
        g.StartInMain(BoostGame.Options());
        g.Click("SettingsButton");
        Settle(g);
        g.Click("BackupsButton");
        Settle(g);
        g.Click("Row1/RestoreButton");
        Assert.True(g.Panel<BackupsPanel>("BackupsPanel").confirm!.activeSelf);
        return g;
    }

    private static GameHarness WithImportQuestion()
    {
        var g = PanelFixture.StartGame();
        g.Click("SettingsButton");
        Settle(g);
        g.Click("BackupsButton");
        Settle(g);
        g.Click("ExportButton");
        g.Click("ImportButton");
        Assert.True(g.Panel<BackupsPanel>("BackupsPanel").confirm!.activeSelf);
        return g;
    }

    private static BackupsPanel Backups(GameHarness g) => g.Panel<BackupsPanel>("BackupsPanel");

    /// <summary>Enter confirmed: the game says it is done (this host cannot restart, so it closes soon).</summary>
    private static bool Confirmed(GameHarness g) => !Backups(g).confirm!.activeSelf && Backups(g).status!.text.Contains("closes now");

    /// <summary>Escape cancelled: the question is gone, the page is still open and nothing was replaced.</summary>
    private static bool Cancelled(GameHarness g) =>
        !Backups(g).confirm!.activeSelf && Backups(g).node.activeSelf && !Backups(g).status!.text.Contains("closes now");

    public static TheoryData<string, bool> Cases() => new()
    {
        { "consent", true }, { "consent", false },
        { "menu", true }, { "menu", false },
        { "restore", true }, { "restore", false },
        { "import", true }, { "import", false },
    };

    private static readonly Dictionary<string, DialogCase> Dialogs = new()
    {
        // Enter takes Continue; Escape must not dismiss the question or open the menu beneath it.
        ["consent"] = new(WithConsent, g => !ConsentShown(g) && !MenuShown(g), g => ConsentShown(g) && !MenuShown(g)),
        ["menu"] = new(WithMenu, g => !MenuShown(g), g => !MenuShown(g)),
        ["restore"] = new(WithRestoreQuestion, Confirmed, Cancelled),
        ["import"] = new(WithImportQuestion, Confirmed, Cancelled),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_dialog_answers_Enter_with_its_default_and_Escape_with_a_cancel_that_loses_nothing(string dialog, bool enter)
    {
        var c = Dialogs[dialog];
        using var g = c.open();
        Assert.True(Focus(g).ringVisible, "a dialog shows the ring on its default button");
        g.Key(enter ? Key.Enter : Key.Escape);
        Settle(g);
        Assert.True(enter ? c.afterEnter(g) : c.afterEscape(g), $"{dialog} after {(enter ? "Enter" : "Escape")}");
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Tab_walks_the_settings_card_in_reading_order_and_Shift_Tab_walks_back()
    {
        using var g = PanelFixture.StartGame();
        g.Click("SettingsButton");
        Settle(g);
        Assert.False(Focus(g).ringVisible);             // no default on this card: the ring waits for a key

        // Round the card once: Tab until the first stop comes back.
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            g.Key(Key.Tab);
            var f = Focus(g).focused!;
            var name = f.parent!.name + "/" + f.name;
            if (seen.Count > 0 && name == seen[0]) break;
            seen.Add(name);
        }
        Assert.True(Focus(g).ringVisible);
        Assert.Equal("Content/Close", Focus(g).focused!.parent!.name + "/" + Focus(g).focused!.name);
        Assert.Equal(["Content/Close", "Content/RateButton", "Content/PrivacyButton", "Content/LanguageButton"], seen.Take(4));
        // The switches and their volume sliders come row by row, then the notation, the extra pages and the terms link.
        Assert.Equal("Music/Switch", seen[4]);
        Assert.True(seen.IndexOf("Music/Switch") < seen.IndexOf("Sound/Switch"));
        Assert.True(seen.IndexOf("Notation/Units") < seen.IndexOf("Notation/Scientific"));
        Assert.True(seen.IndexOf("Notation/Scientific") < seen.IndexOf("Extras/StatisticsButton") || !seen.Contains("Extras/StatisticsButton"));
        Assert.Equal("Content/TermsLink", seen[^1]);

        g.Host.InputFrame.keysHeld.Add(Key.Shift);
        g.Key(Key.Tab);
        g.Host.InputFrame.keysHeld.Remove(Key.Shift);
        Assert.Equal(seen[^1], Focus(g).focused!.parent!.name + "/" + Focus(g).focused!.name);

        // Enter on the language button opens its panel, which then owns the focus; Escape closes it and the card has it back.
        while (Focus(g).focused!.name != "LanguageButton") g.Key(Key.Tab);
        g.Key(Key.Enter);
        Settle(g);
        Assert.True(g.PanelNode("LanguageSelectionPanel").activeSelf);
        Assert.Equal("LanguageSelectionPanel", Focus(g).topLayer!.node.name);
        g.Key(Key.Escape);
        Settle(g);
        Assert.False(g.PanelNode("LanguageSelectionPanel").activeSelf);
        Assert.Equal("SettingPanel", Focus(g).topLayer!.node.name);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void On_the_floor_the_arrows_move_between_lines_and_wheels_and_Enter_taps_the_wheel_or_opens_the_panel()
    {
        using var g = FocusFixture.Floor(6);
        g.Key(Key.Home);
        Assert.Equal("FloorScroll", Focus(g).topLayer!.node.name);
        Assert.False(Focus(g).ringVisible);

        g.Key(Key.Down);                                // the first arrow shows the ring near the middle
        Assert.True(Focus(g).ringVisible);
        var first = Focus(g).focused!;
        var firstLine = first.GetComponentInParent<ProductLine>()!.index;
        g.Key(Key.Down);
        Assert.Equal(firstLine + 1, Focus(g).focused!.GetComponentInParent<ProductLine>()!.index);
        g.Key(Key.Up);
        Assert.Equal(firstLine, Focus(g).focused!.GetComponentInParent<ProductLine>()!.index);

        // Along the line to a turning wheel: Enter taps it as the pointer would.
        while (Focus(g).focused!.name != "Wheel") g.Key(Key.Left);
        int taps = GameController.GetWheelClickCount();
        g.Key(Key.Enter);
        Assert.Equal(taps + 1, GameController.GetWheelClickCount());

        // Right to the end of the line is its state button: Enter opens the line's panel, Escape closes it.
        for (int i = 0; i < 12 && Focus(g).focused!.name != "StateButton"; i++) g.Key(Key.Right);
        Assert.Equal("StateButton", Focus(g).focused!.name);
        g.Key(Key.Enter);
        Settle(g);
        Assert.True(LinePanels.LinePanelTests.Upgrade.node.activeSelf);
        Assert.Equal(firstLine, LinePanels.LinePanelTests.Upgrade.currentIntro!.index);
        g.Key(Key.Escape);
        Settle(g);
        Assert.False(LinePanels.LinePanelTests.Upgrade.node.activeSelf);

        // A pointer press hides the ring again.
        g.Tap(new Vector2(0, -300));
        Assert.False(Focus(g).ringVisible);
        Assert.Empty(g.Unhandled);
    }
}

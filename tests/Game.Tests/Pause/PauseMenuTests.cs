/*
 * Drives the pause menu through a running game by key presses, clicks and elapsed time, and checks
 * which panels are active afterwards. Two tests start from the saved record in Played through
 * PanelFixture. The consent test builds the harness itself, because it has to reach the main scene
 * with the consent dialog still open. Waits between steps matter: a key or click is followed by
 * enough seconds for the panel to finish changing before the next input.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;
using WheelWorks.Game.Tests.Panels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Pause;

public class PauseMenuTests
{
    /// <summary>
    /// Money is stored as a string, so the quit test casts the saved value to string before
    /// comparing it.
    /// </summary>
    private const string Played = """{"level":5,"lastTime":1800000000,"guide":2,"money":"1000","VersionNum":14}""";

    [Fact]
    public void Escape_opens_the_menu_Escape_or_Resume_closes_it_and_an_open_panel_closes_first()
    {
        using var g = PanelFixture.StartGame(Played);
        var menu = g.PanelNode("PauseMenu");
        var settings = g.PanelNode("SettingPanel");
        Assert.False(menu.activeSelf);

        g.Key(Key.Escape);
        Assert.True(menu.activeSelf);
        g.Seconds(0.6);
        g.Key(Key.Escape);
        g.Seconds(0.3);
        Assert.False(menu.activeSelf);

        g.Key(Key.Escape);
        g.Seconds(0.6);
        // Game time is sampled with the menu open. One second later it must have advanced by more
        // than 0.9, which a menu that paused the clock would fail; the 0.1 margin absorbs frame
        // rounding.
        var wheelsTurning = Time.time;
        g.Seconds(1);
        Assert.True(Time.time > wheelsTurning + 0.9, "the factory keeps running behind the menu");
        g.Click("PauseMenu/Content/ResumeButton");
        g.Seconds(0.3);
        Assert.False(menu.activeSelf);

        // Settings from the menu take its place; Escape then closes the settings and opens nothing.
        g.Key(Key.Escape);
        g.Seconds(0.6);
        g.Click("PauseMenu/Content/SettingsButton");
        g.Seconds(0.6);
        Assert.True(settings.activeSelf);
        Assert.False(menu.activeSelf);
        g.Key(Key.Escape);
        g.Seconds(0.3);
        Assert.False(settings.activeSelf);
        Assert.False(menu.activeSelf);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Escape_waits_for_the_consent_dialog_and_opens_the_menu_once_it_is_answered()
    {
        using var g = new GameHarness();
        // The record has to be in the preferences before Start, so that the game starts with it.
        g.Host.Prefs.SetString("userData", Played);
        g.Start();
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(1);
        var menu = g.PanelNode("PauseMenu");
        Assert.NotNull(g.Host.Find("Consent/EUAgreement"));

        g.Key(Key.Escape);
        Assert.False(menu.activeSelf);

        g.Click("ContinueButton");
        // The same key that was ignored a moment ago must work as soon as the dialog is answered,
        // so no wait is placed here.
        g.Key(Key.Escape);
        Assert.True(menu.activeSelf);
    }

    [Fact]
    public void Quit_in_the_menu_saves_and_ends_the_run()
    {
        using var g = PanelFixture.StartGame(Played);
        g.Seconds(2);
        // Changes the money after loading, so the saved value can match only if quitting writes
        // the current state and not the loaded 1000.
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)12345);
        g.Key(Key.Escape);
        g.Seconds(0.6);

        g.Click("PauseMenu/Content/QuitButton");

        Assert.True(g.Host.QuitRequested);
        var record = TimeAwayTests.SavedRecord(g, out _)!;
        Assert.Equal(GameController.GetMoney().ToString(), (string)record["money"]!);
        Assert.Contains("Quit from the menu", g.Logs.Messages(LogLevel.Info));
    }
}

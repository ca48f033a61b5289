/*
 * Tests where the UI scale comes from and what a change of it does on screen. The theory starts
 * games on a prepared prefs file, with or without a scale for the run, and compares the resulting
 * percentage and warning. The stepping test works through the settings panel's buttons, then
 * through UiScale itself, and measures the top bar and the panel against their state at 100
 * percent.
 */
using WheelWorks.Engine;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Tests.Layout;

/// <summary>The UI scale: kept in prefs, given for one run, stepped by the player, reflowing the landscape view.</summary>
public class UiScaleTests
{
    /// <summary>
    /// The prefs file has to lie in the data directory before the harness is made on it, so that
    /// the game starts with these values.
    /// </summary>
    private static GameHarness WithPrefs(string prefsJson, int? forThisRun = null)
    {
        var dir = Directory.CreateTempSubdirectory("ww-ui").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefsJson);
        var g = new GameHarness(dataDir: dir);
        ReadableTextTests.SetWindow(g, 1280, 720);
        g.StartInMain(new GameLaunchOptions { UiScale = forThisRun });
        return g;
    }

    /// <summary>
    /// A value off the steps is rounded, as 140 to 150, but 500 is not pulled down to the largest
    /// step: like a text, it falls back to 100 with a warning. A scale for the run beats the kept
    /// one.
    /// </summary>
    [Theory]
    [InlineData("{\"uiScale\": 150}", null, 150, false)]
    [InlineData("{\"uiScale\": 140}", null, 150, false)] // the nearest step
    [InlineData("{\"uiScale\": 500}", null, 100, true)]
    [InlineData("{\"uiScale\": \"big\"}", null, 100, true)]
    [InlineData("{\"uiScale\": 150}", 75, 75, false)]
    [InlineData("{}", null, 100, false)]
    public void The_scale_comes_from_the_run_or_the_prefs(string prefs, int? forThisRun, int expected, bool warned)
    {
        using var g = WithPrefs(prefs, forThisRun);
        Assert.Equal(expected, UiScale.Percent);
        Assert.Equal(warned, g.Logs.Contains(LogLevel.Warning, UiScale.PrefsKey));
        // Given for one run, the kept one stays as it was.
        if (forThisRun != null) Assert.Equal(150, g.Host.Prefs.GetInt(UiScale.PrefsKey));
    }

    [Fact]
    public void Stepping_the_scale_keeps_it_and_reflows_the_side_area_and_the_docked_panels()
    {
        using var g = ReadableTextTests.InWindow(1280, 720, "en");
        g.Click("SettingsButton");
        g.Seconds(1);
        var settings = InputScript.FindActive(g.Host, "SettingPanel")!;
        var bar = InputScript.FindActive(g.Host, "TopBar")!;
        // The sizes are read before any step, as the baseline at 100 percent.
        var (barAt100, panelAt100) = (bar.worldRect, settings.localScale.X);
        Assert.Equal("100 %", InputScript.FindActive(g.Host, "UiScale/Percent")!.GetComponent<Text>()!.text);

        g.Click("UiScale/Larger");
        g.Click("UiScale/Larger");
        g.Frames(2);
        Assert.Equal(125, UiScale.Percent);
        Assert.Equal(125, g.Host.Prefs.GetInt(UiScale.PrefsKey));
        Assert.Equal("125 %", InputScript.FindActive(g.Host, "UiScale/Percent")!.GetComponent<Text>()!.text);
        // The view is computed when the window is set, so it is set again to take up the new scale
        // before measuring.
        ReadableTextTests.SetWindow(g, 1280, 720);
        g.Frames(2);
        // From 100 to 125 percent the bar should widen by about 1.25; the test asks for more than
        // 1.2.
        Assert.True(bar.worldRect.width > barAt100.width * 1.2f, $"{bar.worldRect} against {barAt100}");
        Assert.True(settings.GetComponent<PanelDock>()!.docked);
        Assert.Empty(ReadableTextTests.Faults(g, "at 125 %"));

        // Ten steps down are more than are needed, which shows that stepping stops at the first
        // entry instead of running past it.
        for (int i = 0; i < 10; i++) UiScale.Step(-1);
        g.Frames(2);
        Assert.Equal(UiScale.Steps[0], UiScale.Percent);
        Assert.False(InputScript.FindActive(g.Host, "UiScale/Smaller")!.GetComponent<Button>()!.interactable);
        Assert.True(settings.localScale.X < panelAt100);
        UiScale.Set(UiScale.Default);
        Assert.Equal(100, g.Host.Prefs.GetInt(UiScale.PrefsKey));
    }
}

/*
 * Checks how settings are layered: embedded defaults first, then the settings file in the data
 * directory, then single overrides given as text. A test makes its own GameHarness, writes the
 * file if it needs one, calls Load or Peek, and then compares both the values and what the harness
 * captured in its log. Load is the reporting path and also sets GameSettings.Current, while Peek
 * takes its overrides along and must stay silent.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Platform;

public class GameSettingsTests
{
    private static string Write(GameHarness g, string text)
    {
        // The file has to be in place before Load or Peek is called on the same directory.
        var path = Path.Combine(g.DataDir, GameSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Defaults_come_from_the_embedded_resource()
    {
        using var g = new GameHarness();
        var s = GameSettings.Load(g.DataDir);
        // Same object, not just equal values: an override applied to the returned settings is also
        // seen through Current.
        Assert.Same(s, GameSettings.Current);
        Assert.Equal(5f, s.AdVideoSeconds);
        Assert.Equal(3f, s.AdReloadSeconds);
        Assert.Equal(1f, s.AdFillRate);
        Assert.False(s.AdsDisabled);
        Assert.False(s.TestInstallation);
        Assert.True(s.ConsentDialog);
        Assert.Equal("", s.DebugLogServer);
        Assert.Equal(0, s.ConfigIndex);
        Assert.True(LevelReportClient.IsValidKey(s.AnalyticsKey));
        Assert.StartsWith("https://", s.StoreUrl);
        Assert.StartsWith("https://", s.PrivacyUrl);
        Assert.StartsWith("https://", s.TermsUrl);
        // A data directory without a settings file is a normal start, so nothing is logged at any
        // level.
        Assert.Empty(g.Logs.Entries);
    }

    [Fact]
    public void The_file_overrides_the_defaults_and_the_command_line_overrides_the_file()
    {
        using var g = new GameHarness();
        Write(g, """{ "adVideoSeconds": 8, "language": "zh", "consentDialog": false, "configIndex": 1 }""");
        var s = GameSettings.Load(g.DataDir);
        Assert.Equal(8f, s.AdVideoSeconds);
        Assert.Equal("zh", s.Language);
        Assert.False(s.ConsentDialog);
        Assert.Equal(1, s.ConfigIndex);

        // Overrides change the loaded object in place. Here adVideoSeconds goes from 5 (default)
        // to 8 (file) to 2.5.
        Assert.True(s.ApplyOverride("adVideoSeconds", "2.5"));
        Assert.True(s.ApplyOverride("adsDisabled", "true"));
        Assert.Equal(2.5f, s.AdVideoSeconds);
        Assert.True(s.AdsDisabled);
    }

    [Fact]
    public void A_malformed_file_is_one_error_naming_it_and_is_left_alone()
    {
        using var g = new GameHarness();
        // The text breaks off after a complete entry. Expecting 5 and not 8 below shows that a
        // half-readable file contributes nothing.
        const string text = """{ "adVideoSeconds": 8, """;
        var path = Write(g, text);
        var s = GameSettings.Load(g.DataDir);
        Assert.Equal(5f, s.AdVideoSeconds);
        var error = Assert.Single(g.Logs.Messages(LogLevel.Error));
        Assert.Contains(path, error);
        Assert.Contains("malformed", error);
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Bad_values_keep_the_earlier_value_and_the_rest_still_applies()
    {
        using var g = new GameHarness();
        // Three known keys have unusable values and give the three errors, "colour" is unknown and
        // gives a warning, and adsDisabled is good and must still apply.
        var path = Write(g, """{ "adFillRate": 2, "analyticsKey": "xyz", "adReloadSeconds": "soon", "adsDisabled": true, "colour": "red" }""");
        var s = GameSettings.Load(g.DataDir);
        Assert.Equal(1f, s.AdFillRate);
        Assert.Equal(3f, s.AdReloadSeconds);
        Assert.True(LevelReportClient.IsValidKey(s.AnalyticsKey));
        Assert.True(s.AdsDisabled);
        var errors = g.Logs.Messages(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains(path, e));
        Assert.Contains(g.Logs.Messages(LogLevel.Warning), w => w.Contains("\"colour\""));

        // Cleared so that the count of 2 below covers just the refused overrides, which are
        // warnings where a bad value in the file is an error.
        g.Logs.Clear();
        Assert.False(s.ApplyOverride("adFillRate", "-1"));
        Assert.False(s.ApplyOverride("noSuchKey", "1"));
        Assert.Equal(1f, s.AdFillRate);
        Assert.Equal(2, g.Logs.Messages(LogLevel.Warning).Count());
    }

    /// <summary>
    /// In order: neither source gives the default false, the file alone counts, the flag beats the
    /// file, the flag survives an unparsable file, and an unusable value falls back to false.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("""{ "msaa": true }""", null, true)]
    [InlineData("""{ "msaa": true }""", "false", false)]
    [InlineData("not json", "true", true)]
    [InlineData("""{ "msaa": "sometimes" }""", null, false)]
    public void The_window_reads_msaa_before_the_game_starts_and_says_nothing_of_a_bad_file(string? file, string? flag, bool on)
    {
        using var g = new GameHarness();
        if (file != null) Write(g, file);
        var overrides = flag == null ? [] : new[] { new KeyValuePair<string, string>("msaa", flag) };
        Assert.Equal(on, GameSettings.Peek(g.DataDir, overrides).Msaa);
        Assert.Empty(g.Logs.Entries);
    }
}

using System.Text.RegularExpressions;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Platform;

/// <summary>The game's version: one value, from the build's properties, shown on the settings card.</summary>
public sealed class VersionTests
{
    /// <summary>The version written in the repository's Directory.Build.props.</summary>
    private static string Declared()
    {
        var match = Regex.Match(File.ReadAllText(Repository.File("Directory.Build.props")), "<Version>([^<]+)</Version>");
        Assert.True(match.Success, "Directory.Build.props declares no <Version>");
        return match.Groups[1].Value;
    }

    [Fact]
    public void The_settings_card_shows_the_declared_version()
    {
        Assert.Equal(Declared(), BuildInfo.Version);
        using var g = new GameHarness().StartInMain();
        g.Click("SettingsButton");
        g.Seconds(0.6);
        var label = InputScript.FindActive(g.Host, "TermsLink/Version")?.GetComponent<Text>();
        Assert.NotNull(label);
        Assert.Equal("WheelWorks " + Declared(), label.text);
    }
}

/*
 * Plays a short session, saves, and reopens prefs.json to check that the keys on disk belong to
 * PrefsKeys.All, which must itself hold no duplicates.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>The catalogue of prefs keys is the whole of what a played game keeps in prefs.json.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class PrefsKeysTests
{
    [Fact]
    public void Every_key_a_played_game_keeps_is_in_the_catalogue_once()
    {
        Assert.Equal(PrefsKeys.All.Length, PrefsKeys.All.Distinct().Count());

        using var g = SaveTests.Play(SaveTests.DataDirWith(SaveTests.Record()));
        g.Key(Key.M);
        g.Key(Key.M);
        g.Click("SettingsButton");
        g.Seconds(40);
        g.Host.Prefs.Save();

        var kept = new PrefStore(Path.Combine(g.DataDir, "prefs.json")).Keys.ToList();
        // These two must be present, so an empty file cannot pass the check below, which ignores
        // catalogued keys that were not written.
        Assert.Contains(PrefsKeys.UserData, kept);
        Assert.Contains(PrefsKeys.Statistics, kept);
        Assert.Empty(kept.Except(PrefsKeys.All));
    }
}

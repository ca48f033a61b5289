using WheelWorks.Engine;
using WheelWorks.Game.Tests.Boosts;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>Each backup records why and when it was taken, and the Backups page lists it so.</summary>
public sealed class BackupReasonTests
{
    private static string WithMoney(string prefs, string money)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(prefs)!.AsObject();
        var record = System.Text.Json.Nodes.JsonNode.Parse((string)root["userData"]!)!.AsObject();
        record["money"] = money;
        root["userData"] = record.ToJsonString();
        return root.ToJsonString();
    }

    [Fact]
    public void Backups_taken_in_one_second_keep_their_own_time_and_reason_and_the_page_shows_both_to_the_second()
    {
        var g = new GameHarness(startUtc: 1_800_000_000).Saved(d => { d.guideStep = 4; d.MONEY = 500; });
        g.Host.Prefs.SaveIfDirty();
        using var _ = g;
        g.StartInMain(BoostGame.Options());
        var dir = g.DataDir;
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        // Two more in the same second as the one at start: their names move on, their own records do not.
        SaveBackups.Take(dir, WithMoney(prefs, "600"), SaveBackups.Periodic);
        SaveBackups.Take(dir, WithMoney(prefs, "700"), SaveBackups.BeforeImport);
        var list = SaveBackups.List(dir);
        Assert.Equal([SaveBackups.BeforeImport, SaveBackups.Periodic, SaveBackups.AtStart], list.Select(b => b.reason));
        var now = (long)g.Clock.UtcSeconds;
        Assert.All(list, b => Assert.InRange(b.time, now - 2, now));
        Assert.NotEqual(list[0].path, list[1].path);

        // A backup that holds the same save again is not taken twice, whatever its reason.
        SaveBackups.Take(dir, WithMoney(prefs, "700"), SaveBackups.Periodic);
        Assert.Equal(3, SaveBackups.List(dir).Count);

        g.Click("SettingsButton");
        g.Seconds(0.6);
        g.Click("BackupsButton");
        g.Seconds(0.6);
        var rows = g.Panel<BackupsPanel>("BackupsPanel").rows;
        Assert.StartsWith(BackupsPanel.When(list[0].time) + "  ·  before an import", rows[0].info.text);
        Assert.Contains("at start", rows[2].info.text);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d", rows[0].info.text);
        Assert.Empty(g.Unhandled);
    }
}

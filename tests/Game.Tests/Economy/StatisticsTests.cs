/*
 * Plays a session through the headless game and checks that its taps, swipes, deliveries and
 * earnings reach StatisticsTracker, the statistics page and the prefs file, and that a second run
 * goes on from them. Data goes from game events to the tracker's stats, then as JSON under
 * GameStatistics.PrefKey, and back through FromJson at the next start. Other tests feed unreadable
 * stored text, the cheat fortune and a fixed sample to the same path. The file on disk is read
 * only after Shutdown, and stored text must be in place before StartInMain.
 */
using System.Text.Json;
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Economy;

public class StatisticsTests
{
    /// <summary>
    /// The options switch the consentDialog setting off for sessions that tap and click through the
    /// main scene.
    /// </summary>
    private static GameLaunchOptions NoConsent()
    {
        var o = new GameLaunchOptions();
        o.Settings.Add(new("consentDialog", "false"));
        return o;
    }

    /// <summary>
    /// Reads the prefs from disk rather than from the running game, so the callers shut the host
    /// down first. Values stay JsonElement because the file may mix strings with other kinds.
    /// </summary>
    private static Dictionary<string, JsonElement> PrefsFile(string dir) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;

    [Fact]
    public void A_played_session_is_counted_kept_under_its_own_key_and_carried_into_the_next_run()
    {
        string saved;
        using (var g = new GameHarness().StartInMain(NoConsent()))
        {
            var canvas = g.Host.Find("Canvas")!;
            var wheel = canvas.GetComponentsInChildren<ClickWheel>().First(w => w.node.activeInHierarchy);
            for (int i = 0; i < 3; i++)
            {
                g.Input.Tap(wheel.node.worldRect.center);
                g.Seconds(0.5);
            }
            // A swipe up the delivery belt.
            g.Input.Drag(new Vector2(0, 460), new Vector2(40, 760), frames: 6);
            g.Seconds(2);
            var storage = canvas.Find("Storage")!.GetComponent<Storage>()!;
            // The cast matters: the amount travels as an object, and a handler that unboxes it to
            // BigInteger would throw on a boxed int. Four packs of 250 give the 1000 expected
            // below.
            for (int i = 0; i < 4; i++) Observer.Send(storage, UniEventType.CashCollect, (BigInteger)250);
            g.Seconds(10);

            var s = StatisticsTracker.Instance!.stats;
            Assert.Equal(3, s.wheelTaps);
            Assert.Equal(1, s.swipes);
            Assert.Equal(4, s.packsDelivered);
            Assert.Equal(1000, s.moneyEarned);
            Assert.Equal(1, s.linesOpened);
            Assert.True(s.hamstersHired >= 1);
            // The waits add up to 1.5 + 2 + 10 = 13.5 s, and the drag adds a few frames; the range
            // leaves room on both sides.
            Assert.InRange(s.playSeconds, 12, 14.5);
            Assert.Equal(1_800_000_000, s.firstStart);

            // The page shows them.
            g.Click("TopBar/SettingsButton");
            g.Seconds(0.6);
            g.Click("StatisticsButton");
            g.Seconds(0.6);
            var panel = g.Panel<StatisticsPanel>("StatisticsPanel");
            Assert.True(panel.node.activeSelf);
            // Labels and value texts are paired by position, so the page must keep its values in
            // the order of Rows.
            var shown = StatisticsPanel.Rows.Zip(panel.values, (k, v) => (k, v.text)).ToDictionary(p => p.k, p => p.text);
            Assert.Equal("3", shown["Wheel taps"]);
            Assert.Equal("$1000", shown["Money earned"]);
            // Two more waits of 0.6 s bring the session to about 14.8 s. The page shows whole
            // seconds without rounding up.
            Assert.Equal("0:00:14", shown["Time played"]);
            Assert.Equal("2027-01-15", shown["First start"]);

            g.Host.Shutdown();
            var prefs = PrefsFile(g.DataDir);
            var stats = JsonDocument.Parse(prefs[GameStatistics.PrefKey].GetString()!).RootElement;
            Assert.Equal(JsonValueKind.Object, stats.ValueKind);
            Assert.Equal(3, stats.GetProperty("wheelTaps").GetInt64());
            Assert.Equal("1000", stats.GetProperty("moneyEarned").GetString());
            // The counts must stay out of the game's own save record. That record may be missing
            // from the file, hence the TryGetValue.
            if (prefs.TryGetValue("userData", out var record)) Assert.DoesNotContain("wheelTaps", record.GetString());
            saved = File.ReadAllText(Path.Combine(g.DataDir, "prefs.json"));
        }

        var dir = Directory.CreateTempSubdirectory("ww-stats").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), saved);
        // The second run starts 100,000 s later on a copy of the first run's prefs. firstStart
        // must therefore stay at 1_800_000_000, not move to the new start, and playSeconds must go
        // on from the stored value instead of from zero.
        using (var g = new GameHarness(startUtc: 1_800_100_000, dataDir: dir).StartInMain(NoConsent()))
        {
            g.Seconds(2);
            var s = StatisticsTracker.Instance!.stats;
            Assert.Equal(3, s.wheelTaps);
            Assert.Equal(1000, s.moneyEarned);
            Assert.True(s.playSeconds > 14);
            Assert.Equal(1_800_000_000, s.firstStart);
        }
    }

    [Fact]
    public void The_development_fortune_is_not_counted_as_money_earned()
    {
        var options = NoConsent();
        options.Cheat = true;
        using var g = new GameHarness().StartInMain(options);
        g.Seconds(1);
        // Both sides are needed: the player does hold the fortune, while the earned total stays
        // below it.
        Assert.True(GameController.userData.MONEY >= Cheat.Money);
        Assert.True(StatisticsTracker.Instance!.stats.moneyEarned < Cheat.Money);
    }

    /// <summary>
    /// The four cases fail in different ways: text that is no JSON, JSON that is no object, a
    /// negative count, and an amount that is no number.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"wheelTaps":-4}""")]
    [InlineData("""{"moneyEarned":"12x"}""")]
    public void Unreadable_statistics_are_reported_kept_aside_and_started_afresh(string stored)
    {
        var g = new GameHarness();
        // The bad text goes in before the game starts, because the tracker loads its statistics
        // during the start.
        g.Host.Prefs.SetString(GameStatistics.PrefKey, stored);
        using (g)
        {
            g.StartInMain(NoConsent());
            Assert.Contains(g.Logs.Messages(LogLevel.Error), m => m.StartsWith("Statistics unreadable", StringComparison.Ordinal));
            Assert.Equal(stored, g.Host.Prefs.GetString(GameStatistics.UnreadableKey));
            Assert.Equal(0, StatisticsTracker.Instance!.stats.wheelTaps);
            g.Host.Shutdown();
            // After the shutdown the normal key holds a new record that parses, with the time
            // played since the start. The bad text was found under UnreadableKey, so saving afresh
            // does not lose it.
            var kept = GameStatistics.FromJson(PrefsFile(g.DataDir)[GameStatistics.PrefKey].GetString()!);
            Assert.True(kept.playSeconds > 0);
        }
    }
}

/// <summary>The statistic definitions: the stored text stays as saves hold it, and each statistic reads back, has its row and shows its value.</summary>
public class StatisticDefinitionTests
{
    /// <summary>
    /// The values all differ, so two swapped statistics would show up. The play time has more than
    /// three decimals and the money is too large for 64 bits, to exercise rounding and big amounts.
    /// </summary>
    private static GameStatistics Sample() => new()
    {
        playSeconds = 3725.12345, awaySeconds = 90, moneyEarned = new BigInteger("123456789012345678901234567890"), packsDelivered = 12345,
        wheelTaps = 7, swipes = 8, hamstersHired = 9, linesOpened = 10, resets = 2, bestIncome = 4321, firstStart = 1_800_000_000,
    };

    [Fact]
    public void The_stored_text_keeps_its_keys_order_and_forms_and_reads_back_whole()
    {
        // Play time is cut to 3725.123, and the two money amounts are stored as strings while the
        // counts are plain numbers. Changing a key, the order or a form here would change what
        // existing saves hold.
        const string expected = """{"playSeconds":3725.123,"awaySeconds":90,"moneyEarned":"123456789012345678901234567890","packsDelivered":12345,"wheelTaps":7,"swipes":8,"hamstersHired":9,"linesOpened":10,"resets":2,"bestIncome":"4321","firstStart":1800000000}""";
        Assert.Equal(expected, Sample().ToJson());
        Assert.Equal(expected, GameStatistics.FromJson(expected).ToJson());
        // Missing keys read as zero, so an empty object is a valid record and not an unreadable
        // one.
        Assert.Equal("""{"playSeconds":0,"awaySeconds":0,"moneyEarned":"0","packsDelivered":0,"wheelTaps":0,"swipes":0,"hamstersHired":0,"linesOpened":0,"resets":0,"bestIncome":"0","firstStart":0}""",
            GameStatistics.FromJson("{}").ToJson());
    }

    [Fact]
    public void The_page_has_a_row_for_each_definition_showing_its_value()
    {
        using var g = new GameHarness().StartInMain();
        var s = Sample();
        // The sample replaces the live statistics before Show, so the page fills its rows from
        // known values.
        StatisticsTracker.Instance!.stats = s;
        var panel = g.Panel<StatisticsPanel>("StatisticsPanel");
        panel.Show();
        g.Frames(2);
        var rows = g.PanelNode("StatisticsPanel").Find("Content/Rows")!;
        var defs = GameStatistics.Definitions;
        // Rows are found by index as Name0, Name1 and so on, and compared by originalText, which
        // does not depend on the language shown.
        Assert.Equal(defs.Select(d => d.label), defs.Select((_, i) => rows.Find("Name" + i)!.GetComponent<LocalizedText>()!.originalText));
        Assert.Equal(defs.Select(d => d.text(s)), panel.values.Select(v => v.text));
        // 3725 s is 1 h 2 min 5 s and 90 s is 1 min 30 s; these fixed texts also catch a wrong
        // formatter, which the comparison with d.text alone would let through.
        Assert.Equal(["1:02:05", "0:01:30", "12,345", "7", "2027-01-15"],
            new[] { "Time played", "Time away", "Packs delivered", "Wheel taps", "First start" }.Select(l => defs.Single(d => d.label == l).text(s)));
    }
}

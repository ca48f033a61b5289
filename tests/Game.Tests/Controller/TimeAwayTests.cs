/*
 * Runs the real game from a prepared save and a movable clock, and checks what an absence pays and
 * what reaches the disk. An absence comes from a clock jump, a scripted stall, a spell in the
 * background or a restart at a later time; the panel's profit is then held against
 * GetOfflineProfit for the expected seconds. Restart tests shut the game down, read prefs.json,
 * and hand its text to StartFrom, which writes it to a new directory before the next game starts.
 * SavedRecord and SavedTime read that file, not the game's memory.
 */
using System.Text.Json.Nodes;
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Controller;

/// <summary>Time away, the offline offer that is never lost, and when the game saves, through the real scene.</summary>
public class TimeAwayTests
{
    /// <summary>
    /// The lastTime in Played repeats this number and the one in Away is 3,600 less, so the three
    /// must change together.
    /// </summary>
    private const double Start = 1_800_000_000;
    /// <summary>A level-5 player past the tutorial whose last save is the harness's start time.</summary>
    private const string Played = """{"level":5,"lastTime":1800000000,"guide":2,"money":"1000","VersionNum":14}""";
    /// <summary>The same player, back after an hour away.</summary>
    private const string Away = """{"level":5,"lastTime":1799996400,"guide":2,"money":"1000","VersionNum":14}""";

    /// <summary>Plays an input script the way the desktop loop does, in 0.1 s frames, until <paramref name="until"/> s of run time.</summary>
    internal static void Play(GameHarness g, string json, double until)
    {
        var script = InputScript.Load(json) ?? throw new ArgumentException("bad script");
        // The margin absorbs rounding in the summed 0.1 s steps, which could otherwise add a
        // frame; a quit request ends the run early.
        while (g.Host.Clock.unscaledTime < until - 1e-6 && !g.Host.QuitRequested)
        {
            // Input goes in before the step, so the frame that follows already sees it.
            script.Update(g.Host, g.Input);
            g.Host.Step(0.1f);
        }
    }

    /// <summary>The record as written to prefs.json on disk, or null before the first write.</summary>
    internal static JsonNode? SavedRecord(GameHarness g, out JsonObject? prefs)
    {
        // prefs stays null when there is no file; a file without a record returns null but still
        // hands out prefs.
        prefs = null;
        var path = Path.Combine(g.DataDir, "prefs.json");
        if (!File.Exists(path)) return null;
        prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The record is stored as JSON text inside a JSON string, so it is parsed a second time.
        return prefs["userData"] is { } text ? JsonNode.Parse((string)text!) : null;
    }

    /// <summary>
    /// Gives 0 when the file, the record or its time is missing, which callers read as not yet
    /// saved.
    /// </summary>
    private static long SavedTime(GameHarness g) => SavedRecord(g, out _)?["lastTime"]?.GetValue<long>() ?? 0;

    private static GameHarness StartFrom(string prefsJson, double at)
    {
        var dir = Directory.CreateTempSubdirectory("ww-game").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefsJson);
        var g = new GameHarness(at, dir);
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        return g.StartInMain(options);
    }

    [Theory]
    [InlineData("""{"at": 1, "focus": false}""", """{"at": 301, "focus": true}""")]
    [InlineData("""{"at": 1, "minimize": true}""", """{"at": 301, "minimize": false}""")]
    public void Five_minutes_in_the_background_pay_no_time_away_and_run_the_boost_down_once(string leave, string back)
    {
        using var g = PanelFixture.StartGame(Played);
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        GameController.AddDoubleBuffDuration(1000);

        Play(g, $"[{leave}, {back}]", 320);

        Assert.False(panel.node.activeSelf);
        Assert.Equal((BigInteger)0, panel.Waiting);
        // 1,000 s of boost less 320 s of run time leaves 680, give or take 3. Charging the 300 s
        // in the background a second time would leave about 380.
        Assert.InRange(GameController.GetDoubleBuffDuration(), 677, 683);
        // Saved on leaving and kept saving in the background.
        Assert.InRange(SavedTime(g), (long)Start + 290, (long)Start + 321);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void A_two_hour_stall_is_time_away_with_the_boost_counted_twice_and_cleared()
    {
        using var g = PanelFixture.StartGame(Played);
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        GameController.AddDoubleBuffDuration(1000);
        GameController.AddDoubleBuffCount();

        Play(g, """[{"at": 2, "stall": 7200}]""", 3);

        // About 7,200 s away plus the 998 s of boost it covered: 136 whole minutes.
        Assert.True(panel.node.activeSelf);
        // The 8,198 s owed and the 8,200 s asked for here both lie between 8,160 and 8,219, the
        // 136th whole minute, so a few seconds of frame time do not change the sum.
        Assert.Equal(GameController.GetOfflineProfit(8200), panel.profit);
        Assert.Equal(0, GameController.GetDoubleBuffDuration());
        Assert.Equal(0, GameController.GetDoubleBuffCount());
        // The offer was saved with the record that no longer owes the time.
        var record = SavedRecord(g, out var prefs)!;
        // Two seconds of play and the 7,200 s stall put the save near Start + 7,202.
        Assert.InRange(record["lastTime"]!.GetValue<long>(), (long)Start + 7201, (long)Start + 7204);
        Assert.Equal(panel.profit.ToString(), (string)prefs![GameController.WaitingOfferKey]!);
    }

    /// <summary>
    /// With quitFirst false, the video ends and the next frame must open the panel. With true, the
    /// game shuts down while the video flag is still set, and the following start has to pay the
    /// same amount.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stall_during_a_video_is_paid_when_it_ends_or_at_the_next_start(bool quitFirst)
    {
        BigInteger offered;
        string prefs;
        long saved;
        using (var g = PanelFixture.StartGame(Played))
        {
            var panel = g.Panel<OfflinePanel>("OfflinePanel");
            g.Seconds(1);
            SDKSupervisorDemo._ins!.m_ADSPlaying = true;
            g.Clock.Jump(7200);
            g.Frames(3);
            Assert.False(panel.node.activeSelf);
            if (!quitFirst)
            {
                SDKSupervisorDemo._ins!.m_ADSPlaying = false;
                g.Frames(1);
                Assert.True(panel.node.activeSelf);
                Assert.Equal(GameController.GetOfflineProfit(7200), panel.profit);
                return;
            }
            // Worked out while this game is still up, for comparison with the offer of the next
            // one.
            offered = GameController.GetOfflineProfit(7200);
            g.Seconds(3);
            g.Host.Shutdown();
            prefs = File.ReadAllText(Path.Combine(g.DataDir, "prefs.json"));
            saved = SavedTime(g);
        }

        // About 4 s of play and none of the jump: had the save moved past the 7,200 s, the next
        // start would find nothing owed. Starting at Start + 7,205 then gives about 7,201 s away.
        Assert.InRange(saved, (long)Start + 1, (long)Start + 6);
        using var next = StartFrom(prefs, Start + 7205);
        Assert.Equal(offered, next.Panel<OfflinePanel>("OfflinePanel").profit);
    }

    [Fact]
    public void A_second_absence_while_the_offer_waits_adds_to_it()
    {
        using var g = PanelFixture.StartGame(Away);
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        var first = panel.profit;
        Assert.Equal(GameController.GetOfflineProfit(3600), first);
        g.Seconds(1);

        // The jump comes while the first offer is still open, so the panel has to raise both its
        // profit and its text to the sum.
        g.Clock.Jump(7200);
        g.Frames(2);

        var sum = first + GameController.GetOfflineProfit(7200);
        Assert.Equal(sum, panel.profit);
        Assert.Equal("$" + sum.ToUnitDecimal(3), panel.txt_money!.text);
        // The exact comparison below also requires that money stands still from this reading to
        // the click.
        var money = GameController.GetMoney();
        g.Seconds(0.6);
        g.Click("OfflinePanel/Content/CollectButton");
        Assert.Equal(money + sum, GameController.GetMoney());
    }

    [Fact]
    public void An_offer_open_at_quit_comes_back_at_the_next_start_with_the_new_time_added_and_ends_when_taken()
    {
        BigInteger first;
        string prefs;
        long saved;
        using (var g = PanelFixture.StartGame(Away))
        {
            first = g.Panel<OfflinePanel>("OfflinePanel").profit;
            Assert.True(first > 0);
            g.Seconds(5);
            g.Host.Shutdown();
            prefs = File.ReadAllText(Path.Combine(g.DataDir, "prefs.json"));
            saved = SavedTime(g);
        }

        BigInteger sum;
        // The second absence is measured from the saved time, so exactly 7,200 s are added to the
        // first offer.
        using (var g = StartFrom(prefs, saved + 7200))
        {
            var panel = g.Panel<OfflinePanel>("OfflinePanel");
            Assert.True(panel.node.activeSelf);
            sum = first + GameController.GetOfflineProfit(7200);
            Assert.Equal(sum, panel.profit);
            var money = GameController.GetMoney();
            g.Seconds(0.6);
            g.Click("OfflinePanel/Content/CollectButton");
            Assert.Equal(money + sum, GameController.GetMoney());
            g.Seconds(2);
            g.Host.Shutdown();
            SavedRecord(g, out var written);
            Assert.False(written!.ContainsKey(GameController.WaitingOfferKey));
            prefs = written.ToJsonString();
            saved = SavedTime(g);
        }

        // With just 30 s since the last save, this mainly checks that the collected offer does not
        // return.
        using (var g = StartFrom(prefs, saved + 30))
            Assert.False(g.Panel<OfflinePanel>("OfflinePanel").node.activeSelf);
    }

    [Fact]
    public void A_carried_offer_with_no_panel_to_show_it_waits_for_the_first_panel_there_is()
    {
        using var g = PanelFixture.StartGame(Played);
        RecordingOffer? panel = null;
        // The panel is looked up through a function over the local variable, so assigning that
        // variable later makes a panel appear to an OfflinePay already running.
        var pay = new OfflinePay(GameContext.Current.controller, () => panel);
        g.Host.Prefs.SetString(GameController.WaitingOfferKey, "123456");
        pay.Begin();

        pay.OfferCarried();
        Assert.Contains(g.Logs.Messages(LogLevel.Warning), m => m == "Offline earnings of 123456 not offered: there is no offline panel");
        Assert.Equal(123456, pay.Waiting);

        panel = new RecordingOffer();
        pay.OfferCarried();
        Assert.Equal([123456], panel.Offers);
        Assert.Equal(1, panel.Shown);
        Assert.Equal(0, pay.Waiting);
        // The amount was cleared when it was shown, so another call must not offer it twice.
        pay.OfferCarried();
        Assert.Single(panel.Offers);
    }

    [Fact]
    public void A_saved_offer_that_is_not_an_amount_is_dropped_with_an_error()
    {
        // Building the object in code escapes the record's quotes, since it must sit in the file
        // as a string.
        var prefs = new JsonObject { ["userData"] = Played, [GameController.WaitingOfferKey] = "12abc" }.ToJsonString();
        using var g = StartFrom(prefs, Start + 10);
        Assert.False(g.Panel<OfflinePanel>("OfflinePanel").node.activeSelf);
        Assert.Contains(g.Logs.Messages(LogLevel.Error), m => m.Contains("'12abc' is not an amount"));
    }

    [Fact]
    public void Play_is_saved_every_thirty_seconds_once_the_tutorial_is_done()
    {
        using var g = PanelFixture.StartGame(Played);
        var written = new SortedSet<long>();
        // 190 steps of 0.5 s make 95 s, enough for saves near 30, 60 and 90 s and short of a
        // fourth. The set folds repeated readings of one save together.
        for (int i = 0; i < 190; i++)
        {
            g.Seconds(0.5);
            if (SavedTime(g) is var t and > 0) written.Add(t);
        }

        var stamps = written.ToArray();
        Assert.Equal(3, stamps.Length);
        Assert.InRange(stamps[0] - (long)Start, 30, 31);
        Assert.Equal([30, 30], new[] { stamps[1] - stamps[0], stamps[2] - stamps[1] });
    }

    [Fact]
    public void Autosave_waits_quietly_for_the_end_of_the_tutorial()
    {
        using var g = PanelFixture.StartGame("""{"level":0,"lastTime":0,"guide":0,"VersionNum":14}""");
        // Two autosave periods of 30 s pass, and neither may write a record or log the refusal as
        // a warning.
        g.Seconds(65);
        Assert.Null(SavedRecord(g, out _));
        Assert.DoesNotContain("还没有完成新手引导,不存档!", g.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_clock_behind_the_last_save_still_saves_keeps_the_later_time_and_pays_only_past_it()
    {
        using var g = PanelFixture.StartGame(Played);
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        g.Seconds(2);
        GameController.SaveUserData();
        var saved = GameController.userData.lastTime;

        g.Clock.UtcSeconds -= 3600;
        g.Frames(2);
        // Changes the money, so the saved record can match it only if the save went through
        // despite the clock.
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)999);
        GameController.SaveUserData();
        g.Host.NotifyFocus(false);

        var record = SavedRecord(g, out _)!;
        Assert.Equal(GameController.GetMoney().ToString(), (string)record["money"]!);
        Assert.Equal(saved, record["lastTime"]!.GetValue<long>());
        // The explicit save and the loss of focus both meet the early clock, yet one warning is
        // logged.
        Assert.Single(g.Logs.Messages(LogLevel.Warning), m => m.Contains("behind the last save"));
        Assert.DoesNotContain("作弊??????", g.Logs.Messages(LogLevel.Error));
        // A start now finds no time away: the clock has not passed the save.
        g.Controller().OfflineProfitCount();
        Assert.False(panel.node.activeSelf);

        // The clock comes back and passes the save by ten minutes with no frame between: only those are paid.
        g.Clock.UtcSeconds = saved + 600;
        g.Frames(1);
        Assert.True(panel.node.activeSelf);
        Assert.Equal(GameController.GetOfflineProfit(600), panel.profit);
    }
}

/*
 * Checks the analytics reports that the supervisor sends: the repeat guard, the marking of test
 * installations, the new-player and day records, and the log on disk. Each test creates a harness,
 * which supplies the clock, preferences and data directory, then calls Supervise with a recording
 * native side before sending events. Results are read from AnalyticsSink.Current, from the
 * preferences or from the JSON lines file. Preferences that stand for an earlier run have to be
 * set before Supervise, since the day records are evaluated during start-up.
 */
using System.Globalization;
using WheelWorks.Engine;
using static WheelWorks.Game.Tests.Platform.Platform;

namespace WheelWorks.Game.Tests.Platform;

public class AnalyticsTests
{
    // 2027-01-15 00:00:00 UTC; the harness's local zone is UTC.
    private const double Midnight = 1_800_000_000 - 1_800_000_000 % 86_400;

    /// <summary>
    /// Builds the same yyyyMMdd text that the supervisor stores, with the invariant culture so that
    /// the machine's calendar cannot alter it.
    /// </summary>
    private static string Day(double utc) =>
        DateTime.UnixEpoch.AddSeconds(utc).ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    [Fact]
    public void The_guard_drops_a_repeat_for_30_seconds_of_game_time()
    {
        using var g = new GameHarness();
        Supervise(new RecordingNativeSide());
        var sink = AnalyticsSink.Current;

        SDKSupervisorDemo.NewDesignEvent("RandomEvent_Appear");
        g.Seconds(10);
        SDKSupervisorDemo.NewDesignEvent("RandomEvent_Appear");
        // Single with a value counts only the matching entries, so the new-player event that
        // start-up also sends does not disturb it.
        Assert.Single(sink.Design(), "RandomEvent_Appear");
        // Now 35 s after the accepted event but only 25 s after the dropped one. The event goes
        // out, so a dropped repeat does not restart the 30 s window.
        g.Seconds(25);
        SDKSupervisorDemo.NewDesignEvent("RandomEvent_Appear");
        Assert.Equal(2, sink.Design().Count(n => n == "RandomEvent_Appear"));
        // The warning is written for sent events only; the dropped repeat leaves no line, hence 2
        // and not 3.
        Assert.Equal(2, g.Logs.Messages(LogLevel.Warning).Count(m => m == "GA埋点:RandomEvent_Appear"));

        // Unguarded, and different names in one frame, all go out.
        SDKSupervisorDemo.NewDesignEventNoTimeCheck("RandomEvent_Appear");
        SDKSupervisorDemo.NewDesignEvent("RandomBuff1_Appear");
        SDKSupervisorDemo.NewDesignEvent("RandomBuff2_Appear");
        // Three RandomEvent_Appear entries are the two that passed the guard plus the unguarded
        // one. The start-up event for new players is filtered out.
        Assert.Equal(["RandomEvent_Appear", "RandomEvent_Appear", "RandomEvent_Appear", "RandomBuff1_Appear", "RandomBuff2_Appear"],
            sink.Design().Where(n => n != "新用户版本号:1.0.25"));
    }

    [Fact]
    public void Under_time_scale_2_the_guard_runs_out_after_15_real_seconds()
    {
        using var g = new GameHarness();
        Supervise(new RecordingNativeSide());
        Time.timeScale = 2;
        SDKSupervisorDemo.NewDesignEvent("OffLine_x2Click_ADS");
        // 14 real seconds are 28 game seconds, still inside the window. The further 1.1 s bring it
        // to 30.2, just past it.
        g.Seconds(14);
        SDKSupervisorDemo.NewDesignEvent("OffLine_x2Click_ADS");
        Assert.Single(AnalyticsSink.Current.Design(), "OffLine_x2Click_ADS");
        g.Seconds(1.1);
        SDKSupervisorDemo.NewDesignEvent("OffLine_x2Click_ADS");
        Assert.Equal(2, AnalyticsSink.Current.Design().Count(n => n == "OffLine_x2Click_ADS"));
    }

    [Fact]
    public void A_test_installation_sends_as_usual_and_adds_one_error_line_per_event()
    {
        using var g = new GameHarness();
        Supervise(new RecordingNativeSide { TestInstall = true });
        Assert.True(SDKSupervisorDemo.isTest());
        SDKSupervisorDemo.NewDesignEvent("Guide_ClickWheel");
        SDKSupervisorDemo.NewDesignEventNoTimeCheck("OffLine_Appear");
        Assert.Contains("Guide_ClickWheel", AnalyticsSink.Current.Design());
        Assert.Contains("OffLine_Appear", AnalyticsSink.Current.Design());
        // The suffix goes to the error log only; the event name that reaches the sink stays
        // unchanged, as the two checks above show.
        Assert.Single(g.Logs.Messages(LogLevel.Error), "Guide_ClickWheel   ----------测试数据-------------");
        Assert.Single(g.Logs.Messages(LogLevel.Error), "OffLine_Appear   ----------测试数据-------------");
    }

    [Fact]
    public void The_first_run_day_makes_a_new_player_until_local_midnight()
    {
        // Starting 30 s before midnight lets the 31 s step below cross into the next day within
        // the same run.
        using var g = new GameHarness(startUtc: Midnight - 30);
        Supervise(new RecordingNativeSide());
        g.Frames(1);
        var today = Day(Midnight - 30);
        Assert.Equal(today, SDKSupervisorDemo.getCurDayString());
        Assert.Equal(today, Prefs.GetString("birthDay"));
        Assert.Equal(today, Prefs.GetString("CurrentDay"));
        Assert.True(SDKSupervisorDemo.isNewPlayer());
        Assert.Equal("newPlayer", Analytics.Design.CustomDimension01);
        Assert.Contains("新用户版本号:1.0.25", AnalyticsSink.Current.Design());

        g.Seconds(31);
        Assert.Equal(Day(Midnight), SDKSupervisorDemo.getCurDayString());
        // The birth day is compared with the current day at each call, so the answer changes
        // without a restart.
        Assert.False(SDKSupervisorDemo.isNewPlayer());
    }

    [Fact]
    public void A_start_on_a_later_day_is_an_old_player_and_sends_no_new_player_event()
    {
        using var g = new GameHarness(startUtc: Midnight + 60);
        // The stored day ends one second before Midnight and the run starts 60 s after it. Only 61
        // s lie between them, yet the player is old, because calendar days count and not 24-hour
        // spans.
        Prefs.SetString("birthDay", Day(Midnight - 1));
        Supervise(new RecordingNativeSide());
        g.Frames(1);
        Assert.Equal(Day(Midnight - 1), Prefs.GetString("birthDay"));
        Assert.Equal("oldPlayer", Analytics.Design.CustomDimension01);
        Assert.DoesNotContain("新用户版本号:1.0.25", AnalyticsSink.Current.Design());
        Assert.Equal(Day(Midnight), Prefs.GetString("CurrentDay"));
    }

    /// <summary>
    /// Each row gives the seconds since the first midnight and whether CurrentDay is rewritten. The
    /// limit is inclusive: 8 * 86,400 = 691,200 still updates, 691,201 does not.
    /// </summary>
    public static TheoryData<double, bool> DayWindow => new()
    {
        { 7 * 86_400 + 86_399, true },  // the last second of day 7
        { 8 * 86_400, true },           // exactly 8 days after the first midnight
        { 8 * 86_400 + 1, false },
        { 9 * 86_400 + 3_600, false },
    };

    [Theory, MemberData(nameof(DayWindow))]
    public void CurrentDay_follows_the_first_eight_days_only(double sinceBirthMidnight, bool updated)
    {
        var now = Midnight + sinceBirthMidnight;
        using var g = new GameHarness(startUtc: now);
        Prefs.SetString("birthDay", Day(Midnight));
        // An old marker value, so an untouched record can be told from a rewritten one.
        Prefs.SetString("CurrentDay", "20000101");
        Supervise(new RecordingNativeSide());
        // No frame is run first: the record has to be settled by the time Supervise returns.
        Assert.Equal(updated ? Day(now) : "20000101", Prefs.GetString("CurrentDay"));
    }

    [Fact]
    public void Reports_are_appended_as_json_lines_to_the_data_directory()
    {
        using var g = new GameHarness();
        var sup = Supervise(new RecordingNativeSide());
        SDKSupervisorDemo.NewDesignEvent("Hamster2_Unlock");
        SDKSupervisorDemo.ReportLevelStart(2);
        SDKSupervisorDemo.ReportLevelComplete(2);

        var lines = File.ReadAllLines(Path.Combine(g.DataDir, AnalyticsSink.FileName)).Select(l => CommonWorkFlow.JsonObject.Parse(l)!).ToList();
        // The order is part of the check: the dimension is set before the start reports, so they
        // come after it. The indexes used below rely on these six positions.
        Assert.Equal(["dimension", "start", "start", "design", "level_start", "level_complete"], lines.Select(l => l.GetString("kind")));
        Assert.Equal("newPlayer", lines[0].GetString("dimension"));
        Assert.Equal("Android", lines[2].GetString("channel"));
        Assert.Equal(GameSettings.Current.AnalyticsKey, lines[2].GetString("key"));
        Assert.Equal("Hamster2_Unlock", lines[3].GetString("name"));
        Assert.Equal("Level-2", lines[5].GetString("level"));
        // A field that does not apply is left out of the line, not written empty.
        Assert.False(lines[4].Has("name"));
        Assert.Equal((int)g.Clock.UtcSeconds, lines[5].GetInt("time"));
    }

    [Fact]
    public void A_sink_that_cannot_write_warns_once_and_keeps_reports_in_memory()
    {
        using var g = new GameHarness();
        Directory.CreateDirectory(Path.Combine(g.DataDir, AnalyticsSink.FileName)); // a folder where the file should be
        Supervise(new RecordingNativeSide());
        SDKSupervisorDemo.NewDesignEvent("A");
        SDKSupervisorDemo.NewDesignEvent("B");
        // Start-up reports and two events all hit the unwritable path, but the warning must come
        // once, not once per report.
        Assert.Single(g.Logs.Messages(LogLevel.Warning), m => m.Contains(AnalyticsSink.FileName));
        // The length filter keeps the one-letter names sent here and drops the longer start-up
        // event.
        Assert.Equal(["A", "B"], AnalyticsSink.Current.Design().Where(n => n.Length == 1));
        Assert.Empty(g.Unhandled);
    }
}

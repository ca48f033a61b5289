/*
 * Starts a game from a save whose last time lies a chosen number of seconds in the past, then
 * checks what the returning player is offered. The panel's texts are compared with its own profit
 * and Away value, and the same absence is followed into the log and into StatisticsTracker. One
 * test adds a second absence while the first offer still waits; another repeats the long return in
 * Chinese. The tracker is reached through a static Instance, so it is read while the game of that
 * test is still running.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Economy;

public class OfflineSummaryTests
{
    /// <summary>
    /// The absence is counted back from 1_800_000_000, the time at which the test clock starts:
    /// 3600 seconds away stores lastTime 1_799_996_400.
    /// </summary>
    private static string Record(long awaySeconds, int doubleSeconds = 0) =>
        $$"""{"level":5,"lastTime":{{1_800_000_000 - awaySeconds}},"guide":2,"money":"1000","doubleDuration":{{doubleSeconds}},"VersionNum":14}""";

    /// <summary>
    /// The limit of 48 h is 172,800 s. 200,000 s is 55 h 33 min 20 s, so the limit is reached, yet
    /// the text still gives the full time away with the odd seconds dropped.
    /// </summary>
    [Theory]
    // away, double boost left, time text, cap text, logged
    [InlineData(3600, 0, "Time away: 1 h 00 min", "Limit: 48 h", true)]
    [InlineData(180, 0, "Time away: 3 min", "Limit: 48 h", false)]
    [InlineData(200_000, 0, "Time away: 55 h 33 min", "Limit: 48 h (reached)", true)]
    // 30 h away with 20 h of double boost count as 50 h: the cap is hit before the time away reaches it.
    [InlineData(108_000, 72_000, "Time away: 30 h 00 min", "Limit: 48 h (reached)", true)]
    public void The_offer_shows_time_away_cap_and_average_and_a_long_return_logs_one_line(long away, int boost, string time, string cap, bool logged)
    {
        using var g = PanelFixture.StartGame(Record(away, boost));
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        Assert.True(panel.node.activeSelf);
        Assert.Equal(time, panel.txt_away!.text);
        Assert.Equal(cap, panel.txt_cap!.text);
        Assert.Equal("Average: " + MoneyText.Average(panel.profit, away) + "/s", panel.txt_rate!.text);
        Assert.Equal(away, panel.Away!.Value.AwaySeconds);

        var lines = g.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("Back after", StringComparison.Ordinal)).ToList();
        if (logged)
        {
            var line = Assert.Single(lines);
            Assert.Contains(OfflineAway.Clock(away) + " (h:mm)", line);
            Assert.Contains(cap.EndsWith("(reached)") ? "cap 48 h reached" : "cap 48 h not reached", line);
            Assert.Contains("offered " + panel.profit.ToUnitDecimal(1), line);
        }
        else Assert.Empty(lines);
        // The statistic takes the real absence, not the boosted one: 108,000 s for the fourth
        // case, although its offer counts 50 h.
        Assert.Equal(away, StatisticsTracker.Instance!.stats.awaySeconds);
    }

    [Fact]
    public void A_second_absence_joins_the_waiting_offer_in_the_summary_too()
    {
        using var g = PanelFixture.StartGame(Record(3600));
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        var first = panel.Away!.Value;

        Controller.TimeAwayTests.Play(g, """[{"at": 2, "stall": 7200}]""", 3);

        var both = panel.Away!.Value;
        // The two absences make 10,800 s; the three seconds of slack allow for play around the
        // stall and still read as 3 h 00 min.
        Assert.InRange(both.AwaySeconds, 3600 + 7200, 3600 + 7203);
        Assert.Equal(panel.profit, both.Amount);
        Assert.True(both.Amount > first.Amount);
        Assert.Equal("Time away: 3 h 00 min", panel.txt_away!.text);
        Assert.Equal("Average: " + MoneyText.Average(panel.profit, both.AwaySeconds) + "/s", panel.txt_rate!.text);
        Assert.Equal(2, g.Logs.Messages(LogLevel.Info).Count(m => m.StartsWith("Back after", StringComparison.Ordinal)));
        Assert.Equal(both.AwaySeconds, StatisticsTracker.Instance!.stats.awaySeconds);
    }

    [Fact]
    public void The_summary_follows_the_language()
    {
        using var g = PanelFixture.StartGame(Record(200_000), settings: ("language", "zh"));
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        Assert.Equal("离开时长：55小时33分", panel.txt_away!.text);
        Assert.Equal("上限：48 小时（已达到）", panel.txt_cap!.text);
        Assert.StartsWith("平均：", panel.txt_rate!.text);
    }
}

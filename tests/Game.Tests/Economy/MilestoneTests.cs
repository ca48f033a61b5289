/*
 * Follows milestones from the event that earns them to the log line, the notice, the dated list
 * and the store in prefs. One test plays a session, restarts the game and checks that the earned
 * date is restored without a new announcement. The other starts from a prefs file with a long
 * absence and a damaged milestone store, then earns a money milestone by event. Both let the game
 * run after a change before asking the tracker.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Scenes;
using WheelWorks.Game.Tests.Panels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Economy;

/// <summary>Milestones earned by playing, announced, listed with their dates and kept across a restart outside the save record.</summary>
public sealed class MilestoneTests
{
    [Fact]
    public void A_scripted_session_earns_milestones_that_are_announced_listed_and_kept_across_a_restart()
    {
        // Line 0 with one wheel and the money for a few more.
        var g = PanelFixture.StartGame("""{"level":5,"guide":2,"guideStep":10,"money":"20000","line_level":[3],"line_wheelCount":[1],"VersionNum":14}""");
        // The variable is reassigned by the restart, which a using declaration forbids, so the
        // finally block disposes whichever game is current.
        try
        {
            var tracker = MilestoneTracker.Instance!;
            var notice = g.Host.Find("Canvas/MilestoneNotice")!.GetComponent<MilestoneNotice>()!;
            g.Seconds(1.5);
            // Starting with one wheel must not count as earning firstWheel; it takes the purchase
            // below.
            Assert.False(tracker.milestones.Has("firstWheel"));

            // The player opens the line panel and buys what wheels the money buys.
            g.Click("StateButton");
            g.Seconds(0.6);
            g.Click("BtnWheelsMax");
            g.Seconds(1.1);
            Assert.True(GameController.GetProductLineWheelCount(0) >= 2);
            Assert.True(tracker.milestones.Has("firstWheel"));
            Assert.False(tracker.milestones.Has("fullLine"));
            Assert.Equal("Milestone: First wheel", notice.Shown);
            long when = tracker.milestones.earned["firstWheel"];
            // The earned time is in whole seconds on the game's clock, and the range leaves room
            // for the few seconds played so far.
            Assert.InRange(when, 1_800_000_000, 1_800_000_010);
            Assert.Contains(g.Logs.Messages(LogLevel.Info), m => m == "Milestone earned: firstWheel");

            // The page lists it, lit, with its date; one not earned reads "not yet".
            g.Key(Key.G);
            g.Seconds(0.6);
            var page = g.Panel<MilestonesPanel>(MilestonesBuilder.PanelName);
            Assert.True(page.node.activeSelf);
            // Page rows follow the order of Milestones.All, so an index there is also the row
            // number.
            int row = Milestones.All.ToList().FindIndex(m => m.id == "firstWheel");
            Assert.Equal("First wheel", page.rows[row].name.text);
            Assert.Equal(GameStatistics.Date(when), page.rows[row].date.text);
            Assert.Equal("not yet", page.rows[Milestones.All.ToList().FindIndex(m => m.id == "fullLine")].date.text);
            Assert.StartsWith("1 of ", page.txt_count!.text);

            // Kept in prefs, outside the record, and read back by the next run without a new notice.
            Assert.DoesNotContain("firstWheel", GameController.userData.ToJson());
            g = g.Restarted();
            g.StartInMain();
            g.Seconds(1.5);
            // The exact earlier time must come back; earning it anew would give a later date.
            Assert.Equal(when, MilestoneTracker.Instance!.milestones.earned["firstWheel"]);
            Assert.DoesNotContain(g.Logs.Messages(LogLevel.Info), m => m == "Milestone earned: firstWheel");
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void Money_earned_and_a_long_absence_earn_their_milestones_and_an_unreadable_store_is_kept_aside()
    {
        var dir = Directory.CreateTempSubdirectory("ww-milestones").FullName;
        // Both values are strings holding JSON. The last-seen time is 180,000 seconds (50 hours)
        // before 1,800,000,000, past the 48 hours needed, and the milestone text breaks off before
        // its closing bracket.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{"userData":"{\"level\":5,\"guide\":2,\"guideStep\":10,\"money\":\"0\",\"lastTime\":1799820000,\"VersionNum\":14}","milestones":"[1,2"}""");
        using var g = new GameHarness(dataDir: dir);
        g.StartInMain(new GameLaunchOptions());
        g.Seconds(1.5);
        var tracker = MilestoneTracker.Instance!;
        Assert.Contains(g.Logs.Messages(LogLevel.Error), m => m.Contains("milestones in prefs.json cannot be read"));
        // The unreadable text is copied unchanged under its own key, so later saves of milestones
        // do not destroy it.
        Assert.Equal("[1,2", g.Host.Prefs.GetString(Milestones.UnreadableKey));
        // 50 hours away.
        Assert.True(tracker.milestones.Has("away48"));

        Assert.False(tracker.milestones.Has("money6"));
        Observer.Send(null, UniEventType.OnUpdateMoney, new BigInteger("1000000"));
        g.Seconds(1.5);
        // A single million reaches money6 and leaves money9 unearned, so thresholds are tested
        // separately.
        Assert.True(tracker.milestones.Has("money6"));
        Assert.False(tracker.milestones.Has("money9"));
        Assert.Equal("Earned $1M", Milestones.All.First(m => m.id == "money6").Name);
        // The name is built when read, so a change of notation shows in milestones that already
        // exist.
        AmountText.Current = NumberNotation.Scientific;
        Assert.Equal("Earned $1.00e6", Milestones.All.First(m => m.id == "money6").Name);
    }
}

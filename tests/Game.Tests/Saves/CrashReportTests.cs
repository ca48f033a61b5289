/*
 * Ends a headless session with an exception handed to Crashed and checks what is left on disk and
 * what the next two starts show. One data directory serves the crashed session and both later
 * plays, so the order matters: the save is compared and the report read before a new game can
 * write, then the notice is dismissed in the first play and must be gone in the second. The last
 * step writes more reports to test the limit on how many are kept.
 */
using WheelWorks.Desktop;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>An error that escapes the game loop: the report it leaves, the save it does not write, the notice at the next start.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = SaveTests.DataDirWith(SaveTests.Record(money: "777"));

    public void Dispose()
    {
        GameContext.ResetDetached();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_crash_writes_a_report_saves_nothing_and_the_next_start_names_the_report_once()
    {
        var before = File.ReadAllBytes(Path.Combine(_dir, "prefs.json"));
        GameContext.ResetDetached();
        var options = CommandLine.Parse(["--headless", "--data-dir", _dir, "--set", "consentDialog=false"], out _)!;
        using (var stop = new StopSignal())
        {
            // The clock is virtual and advances with the frames, so the 600 steps below are ten
            // seconds of game time without waiting.
            var session = new Session(options, stop, new EngineOptions { LogToConsole = false, WallClock = new VirtualWallClock(1_800_000_000), AdvanceWallClockWithFrames = true }, new ManualInput());
            session.StartGame();
            for (int i = 0; i < 600; i++) session.Step(1f / 60f);
            // Memory now differs from the 777 on disk, so a save written during the crash would
            // show in the byte comparison.
            GameController.userData.MONEY = 5;
            for (int i = 0; i < 250; i++) session.host.Logger.Write(LogLevel.Info, "line " + i);

            Assert.Equal(Session.CrashExitCode, session.Crashed(new InvalidOperationException("the loop broke")));
            session.host.Dispose();
        }
        // The state in memory was not vouched for: the save is as it was before the crash.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "prefs.json")));
        var report = Assert.Single(CrashReport.List(_dir));
        Assert.Matches(@"crash-\d+\.txt$", report);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(report));
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: the loop broke", text);
        Assert.Contains("WheelWorks " + CrashReport.Version, text);
        Assert.Contains("Flags: --headless --data-dir " + _dir + " --set consentDialog=false", text);
        Assert.Contains("The last 200 log lines:", text);
        Assert.Contains("INFO line 249", text);
        Assert.DoesNotContain("INFO line 49\n", text);

        for (int run = 0; run < 2; run++)
        {
            var g = SaveTests.Play(_dir);
            if (run == 0)
            {
                Assert.True(SaveTests.NoticeCard(g).activeSelf);
                Assert.Contains(report, SaveTests.NoticeText(g));
                g.Click("NoticeOkButton");
            }
            else Assert.False(SaveTests.NoticeCard(g).activeSelf);
            g.Clock.UtcSeconds += 5;
            g.Host.NotifyFocus(false);
            // The host alone is disposed, because disposing the harness would delete the directory
            // that the next run and the checks below need.
            g.Host.Dispose();
        }

        // With the report of the crash this makes eight. The list is cut to Kept and starts with
        // the newest, "again 6".
        for (int i = 0; i < 7; i++) CrashReport.Write(_dir, new Exception("again " + i), [], []);
        Assert.Equal(CrashReport.Kept, CrashReport.List(_dir).Count);
        Assert.Contains("again 6", File.ReadAllText(CrashReport.List(_dir)[0]));
    }
}

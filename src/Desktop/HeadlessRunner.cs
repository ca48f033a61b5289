using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Runs the game without a window and without any Raylib call: fixed 1/60 s frames as fast as the machine
/// allows, with a virtual wall clock that advances with the frames; with --real-time the frames keep pace with
/// the real clock and the wall clock is the system's (from --start-time, if given).
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(CommandLine options, StopSignal stop)
    {
        var start = options.StartTime ?? (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        var engine = options.RealTime
            ? new EngineOptions { WallClock = new OffsetWallClock(start) }
            : new EngineOptions { WallClock = new VirtualWallClock(start), AdvanceWallClockWithFrames = true };
        var session = new Session(options, stop, engine, new ManualInput());
        var host = session.host;
        try
        {
            session.Info($"WheelWorks {BuildInfo.Version} headless, data directory {options.DataDirectory}, wall clock from {start:0}, seed {session.Seed}, virtual view {options.WindowWidth}x{options.WindowHeight}");
            if (options.Screenshot != null) host.Logger.Write(LogLevel.Warning, $"Headless runs draw nothing; --screenshot {options.Screenshot} is skipped");
            session.LoadScript();
            if (options.Frames == null && options.Seconds == null) session.Info("No --frames or --seconds given: running until Ctrl+C");
            ViewMapping.Apply(host, options.WindowWidth, options.WindowHeight);
            session.StartGame();

            var pace = System.Diagnostics.Stopwatch.StartNew();
            string? reason;
            try
            {
                while ((reason = session.StopReason(stopOnFailure: true)) == null)
                {
                    // The virtual view is the --window-size one (540x960 by default), as a window of that size shows it.
                    ViewMapping.Apply(host, options.WindowWidth, options.WindowHeight);
                    session.Step(FrameSeconds);
                    if (!options.RealTime) continue;
                    var ahead = session.Frames * (double)FrameSeconds - pace.Elapsed.TotalSeconds;
                    if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException) { return session.Crashed(e); }
            session.Info($"Stopping after {session.Frames} frames ({host.Clock.unscaledTime:0.###} s): {reason}");
            host.Shutdown();
            if (GameController.StartupFailure is { } failure) Console.Error.WriteLine($"WheelWorks cannot start: {failure}");
            return session.ExitCode;
        }
        finally
        {
            host.Dispose();
        }
    }
}

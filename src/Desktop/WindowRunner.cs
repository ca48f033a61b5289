using Raylib_cs;
using WheelWorks.Engine;
using WheelWorks.Game.Keys;

namespace WheelWorks.Desktop;

/// <summary>Runs the game in a resizable Raylib window: one host step per displayed frame, drawing inside the step.</summary>
public static class WindowRunner
{
    /// <summary>Longest frame passed to the game; a longer one is made up in several frames of this length.</summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>
    /// Longest late frame made up (a window the system throttles in the background): beyond it the wall-clock
    /// gap is time away, which the game pays itself, so the frame is cut to <see cref="MaxFrameSeconds"/>.
    /// </summary>
    public const float CatchUpSeconds = 60f;
    /// <summary>How long a frame of a minimised or hidden window waits before its step (nothing is drawn then).</summary>
    public const int HiddenFrameMilliseconds = 50;

    public static int Run(CommandLine options, StopSignal stop)
    {
        // The real clock from --start-time or from now, movable by scripted stalls.
        var engine = new EngineOptions { WallClock = new OffsetWallClock(options.StartTime ?? (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds) };
        var raylibInput = new RaylibInput();
        var session = new Session(options, stop, engine, new ManualInput(raylibInput));
        var host = session.host;
        var log = host.Logger;
        // A background load takes a moment on a real machine; show the loading screen for as long.
        host.SceneLoadSeconds = 1.2f;
        try
        {
            session.Info($"WheelWorks {BuildInfo.Version} window, data directory {options.DataDirectory}");
            session.LoadScript();
            if (!HasDisplay())
            {
                log.Write(LogLevel.Error, "No display to open the window on (DISPLAY is not set); use xvfb-run or --headless");
                return 1;
            }
            var kept = WindowState.Load(options.DataDirectory, log);
            var place = new WindowPlace(WindowState.ForStart(options, kept), firstWindow: kept == null && !options.WindowSizeGiven, options.WindowSizeGiven);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Hidden until it has its place on the monitor, so it does not jump. Always run: the window library would
            // otherwise sleep in its event wait while the window is minimised, and the factory would stop with it.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow;
            if (GameSettings.Peek(options.DataDirectory, options.Settings).Msaa) flags |= ConfigFlags.Msaa4xHint;
            session.Info((flags & ConfigFlags.Msaa4xHint) != 0 ? "Multisampling 4x on" : "Multisampling off (setting msaa)");
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(place.state.width, place.state.height, "WheelWorks");
            if (!Raylib.IsWindowReady())
            {
                log.Write(LogLevel.Error, "The window could not be opened (no display or no OpenGL 3.3); try --headless or xvfb-run");
                return 1;
            }
            WindowIdentity.Apply(log);
            try
            {
                place.Restore(log);
                RunWindow(session, raylibInput, place);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { return session.Crashed(e); }
            finally
            {
                place.state.Save(options.DataDirectory, log);
                Raylib.CloseWindow();
            }
            // A refused start stays on screen until the player closes it, then ends with its own code.
            return session.ExitCode;
        }
        finally
        {
            host.Dispose();
        }
    }

    private static void RunWindow(Session session, RaylibInput raylibInput, WindowPlace place)
    {
        var host = session.host;
        var log = host.Logger;
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here (FrameClock), not by the window library.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        raylibInput.Pad = new RaylibPad(log);
        if (raylibInput.HookEvents() is { } why)
            log.Write(LogLevel.Warning, $"Mouse button events could not be hooked ({why}); a click shorter than a frame may be missed");

        IAudioBackend audio;
        AlsaQuiet.Install(log);
        // The game says itself when there is no sound device; the audio library's own warning would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) audio = new RaylibAudioBackend(log);
        else
        {
            log.Write(LogLevel.Info, "No sound device; running silent");
            audio = new NullAudioBackend();
        }

        using var fonts = FontSet.Load(log);
        var renderer = new RaylibRenderer(fonts);
        host.Renderer = renderer;
        host.Audio = audio;
        host.TextMeasurer = fonts;
        host.Platform = new DesktopPlatform(log, session.options.Arguments);
        if (session.script != null) session.script.screenshotHandler = renderer.RequestScreenshot;

        try
        {
            UpdateView(host, raylibInput);
            session.StartGame();
            host.MakeCurrent();
            KeyBindings.Register(typeof(WindowRunner), KeyBindings.Fullscreen, KeyBindings.ZoomIn, KeyBindings.ZoomOut, KeyBindings.ZoomReset);

            bool focused = true, minimized = false, firstShown = false;
            var frameClock = new FrameClock();
            var pace = new FramePace(host.Display, frameClock);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var report = session.options.FrameReport != null ? new FrameReport() : null;
            string? reason;
            while ((reason = session.StopReason()) == null)
            {
                report?.FrameStarted();
                if (Raylib.WindowShouldClose()) { reason = "the window was closed"; break; }
                var nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    log.Write(LogLevel.Info, focused ? "Window focused" : "Window lost focus");
                    host.NotifyFocus(focused);
                }
                var nowMinimized = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
                if (nowMinimized != minimized)
                {
                    minimized = nowMinimized;
                    log.Write(LogLevel.Info, minimized ? "Window minimised: drawing stops, the factory keeps running" : "Window restored: drawing again");
                    host.NotifyPause(minimized);
                }

                pace.Apply(focused);
                if (host.Hidden)
                {
                    // Nothing is drawn, so nothing polls the window's events or paces the frames: do both here.
                    Thread.Sleep(HiddenFrameMilliseconds);
                    Raylib.PollInputEvents();
                }

                raylibInput.BeginFrame();
                if (raylibInput.WasPressed(KeyBindings.Fullscreen))
                    place.ToggleFullscreen(log);
                ZoomKeys(raylibInput);
                place.Track(minimized);

                UpdateView(host, raylibInput);
                var elapsed = (float)clock.Elapsed.TotalSeconds;
                clock.Restart();
                if (elapsed > MaxFrameSeconds && elapsed <= CatchUpSeconds) elapsed = CatchUp(session, elapsed);
                session.Step(Math.Clamp(elapsed, 0f, MaxFrameSeconds));
                if (!firstShown)
                {
                    firstShown = true;
                    LogFirstFrame(session);
                }
                if (host.Hidden) frameClock.Restart();
                else
                {
                    report?.FramePresented(host.ActiveScene.name == WheelWorks.Game.GameApp.MainScene, renderer.Canvas.spriteCaptures, renderer.Canvas.layerCaptures, fonts.revision);
                    frameClock.FramePresented();
                }
            }
            report?.Stop();
            session.Info($"Stopping after {session.Frames} frames ({host.Clock.unscaledTime:0.###} s): {reason}");
            if (report != null) report.Write(session.options.FrameReport!, log);

            if (session.options.Screenshot is { } shot)
            {
                // Draw the final state once more and read it before the buffers swap.
                renderer.RequestScreenshot(shot);
                renderer.Render(host);
            }
            host.Shutdown();
        }
        finally
        {
            host.Renderer = null;
            host.Audio = new NullAudioBackend();
            (audio as IDisposable)?.Dispose();
        }
    }

    /// <summary>Ctrl+= (or Ctrl++), Ctrl+- and Ctrl+0 change the UI scale a step, as a browser's zoom keys do.</summary>
    private static void ZoomKeys(RaylibInput input)
    {
        if (!RaylibInput.Ctrl) return;
        if (input.WasPressed(KeyBindings.ZoomIn)) WheelWorks.Game.UI.UiScale.Step(+1);
        else if (input.WasPressed(KeyBindings.ZoomOut)) WheelWorks.Game.UI.UiScale.Step(-1);
        else if (input.WasPressed(KeyBindings.ZoomReset)) WheelWorks.Game.UI.UiScale.Set(WheelWorks.Game.UI.UiScale.Default);
    }

    /// <summary>Logs how long after the process started the first frame was presented.</summary>
    private static void LogFirstFrame(Session session)
    {
        try
        {
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
            var seconds = (DateTime.UtcNow - started).TotalSeconds;
            session.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "First frame presented {0:0.000} s after the process started", seconds));
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            session.Info("First frame presented (the process start time is not available)");
        }
    }

    /// <summary>
    /// Runs a late frame's time as undrawn frames of <see cref="MaxFrameSeconds"/>, so the factory keeps its pace
    /// while the system throttles the window; returns what is left for the drawn frame.
    /// </summary>
    private static float CatchUp(Session session, float elapsed)
    {
        var host = session.host;
        var renderer = host.Renderer;
        host.Renderer = null;
        try
        {
            while (elapsed > MaxFrameSeconds && session.StopReason() == null)
            {
                session.Step(MaxFrameSeconds);
                elapsed -= MaxFrameSeconds;
            }
        }
        finally { host.Renderer = renderer; }
        return elapsed;
    }

    /// <summary>The window library does not survive a failed start without a display, so that case is caught first.</summary>
    private static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static void UpdateView(EngineHost host, RaylibInput input)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        input.Mapping = ViewMapping.Apply(host, w, h);
    }

    /// <summary>Applies the player's frame rate and VSync, and the background cap while the window has no focus.</summary>
    private sealed class FramePace(DisplayOptions display, FrameClock clock)
    {
        private int _revision = -1, _fps = -1;
        private bool _focused, _vsync = true;

        public void Apply(bool focused)
        {
            if (display.revision == _revision && focused == _focused) return;
            _revision = display.revision;
            _focused = focused;
            int fps = display.TargetFps(focused, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
            if (fps != _fps) clock.SetRate(_fps = fps);
            if (display.vsync != _vsync)
            {
                _vsync = display.vsync;
                if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>The window's size, position and fullscreen state as the player left them, kept up to date while it runs.</summary>
    private sealed class WindowPlace(WindowState start, bool firstWindow, bool sizeAsked)
    {
        public WindowState state = start;

        private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

        /// <summary>
        /// Sizes and places the new window wholly on a monitor's work area (a first window from the monitor's
        /// size), shows it, and puts it back to fullscreen if it was.
        /// </summary>
        public void Restore(Logger log)
        {
            var areas = MonitorAreas.Read();
            if (areas.Count > 0)
            {
                var fitted = firstWindow ? WindowFit.First(areas[0]) : WindowFit.Clamp(state, areas);
                if (sizeAsked && (fitted.width, fitted.height) != (state.width, state.height))
                    log.Write(LogLevel.Info, $"The window size asked for, {state.width}x{state.height}, is larger than the monitor's work area ({areas[0].width}x{areas[0].height}); the window opens at {fitted.width}x{fitted.height}");
                else if (!firstWindow && !sizeAsked && fitted != state)
                    log.Write(LogLevel.Info, $"The kept window place {state.width}x{state.height} at {state.x},{state.y} does not lie wholly on a monitor; it opens at {fitted.width}x{fitted.height} at {fitted.x},{fitted.y}");
                state = fitted;
                Raylib.SetWindowSize(state.width, state.height);
                if (state is { x: { } x, y: { } y }) Raylib.SetWindowPosition(x, y);
            }
            else log.Write(LogLevel.Warning, "No monitor found; the window keeps its size and place");
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (state.fullscreen) ToggleFullscreen(log);
        }

        /// <summary>Borderless fullscreen on the window's monitor, or back to the window it was.</summary>
        public void ToggleFullscreen(Logger log)
        {
            bool was = Fullscreen;
            if (!was) Track(false);
            Raylib.ToggleBorderlessWindowed();
            state = state with { fullscreen = Fullscreen };
            if (state.fullscreen == was) log.Write(LogLevel.Warning, "The window could not switch to or from fullscreen");
            else log.Write(LogLevel.Info, state.fullscreen ? "Fullscreen" : $"Windowed, {state.width}x{state.height}");
        }

        /// <summary>Notes the windowed size and position (not while fullscreen or minimised, which are not places to come back to).</summary>
        public void Track(bool minimized)
        {
            if (minimized || Fullscreen) return;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w < WindowState.MinWidth || h < WindowState.MinHeight) return;
            var p = Raylib.GetWindowPosition();
            state = state with { width = w, height = h, x = (int)p.X, y = (int)p.Y, fullscreen = false };
        }
    }
}

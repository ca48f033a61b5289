using System.Runtime.InteropServices;
using WheelWorks.Engine;
using WheelWorks.Game;

namespace WheelWorks.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM, SIGHUP (the terminal closed, the user logged out), SIGUSR1, SIGUSR2 and SIGALRM as a request to
/// end the run the normal way, so the game still saves; a second one ends the process at once.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private volatile bool _requested;
    private readonly List<PosixSignalRegistration> _registrations = new();

    /// <summary>SIGUSR1, SIGUSR2 and SIGALRM by their numbers (the runtime names only the common signals).</summary>
    private static int[] OtherEndingSignals => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? [30, 31, 14] : [10, 12, 14];

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
        {
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerm));
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnTerm));
            // Signals whose default would end the process without the quit save end the run the normal way too.
            foreach (var number in OtherEndingSignals) _registrations.Add(PosixSignalRegistration.Create((PosixSignal)number, OnTerm));
        }
    }

    public bool Requested => _requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        if (_requested) return;
        e.Cancel = true;
        _requested = true;
    }

    private void OnTerm(PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        foreach (var r in _registrations) r.Dispose();
    }
}

/// <summary>What the window and the headless runner share: the host, the script, the game start and when to stop.</summary>
internal sealed class Session
{
    public readonly CommandLine options;
    public readonly EngineHost host;
    public readonly ManualInput input;
    public InputScript? script { get; private set; }
    private readonly StopSignal _stop;
    private int _frames;

    public Session(CommandLine options, StopSignal stop, EngineOptions engine, ManualInput input)
    {
        this.options = options;
        _stop = stop;
        this.input = input;
        engine.DataDirectory = options.DataDirectory;
        engine.VerboseLog = options.Verbose;
        engine.Input = input;
        Seed = options.Seed ?? Random.Shared.Next();
        engine.Seed = Seed;
        host = new EngineHost(engine);
        host.Logger.AddSink(_recent);
        if (options.Verbose) _recent.minimum = LogLevel.Debug;
    }

    private readonly RecentLogSink _recent = new(CrashReport.LogLines);

    /// <summary>
    /// An error escaped the game loop: the state in memory is not saved (the last save stands), a crash report is
    /// written to the data directory, and the run ends with <see cref="CrashExitCode"/>.
    /// </summary>
    public int Crashed(Exception error)
    {
        host.Prefs.Seal("the game stopped on an error; the save from before it is kept");
        host.Logger.Write(LogLevel.Error, $"Unhandled error outside the game's components, the run stops: {error.GetType().Name}: {error.Message}");
        var report = CrashReport.Write(options.DataDirectory, error, _recent.Lines, options.Arguments);
        Console.Error.WriteLine($"WheelWorks stopped on an error ({error.Message}); the report is in {report ?? "no file (it could not be written)"}");
        return CrashExitCode;
    }

    public const int CrashExitCode = 4;

    /// <summary>The seed of every generator of this run: --seed, or a fresh one (logged, so the run can be repeated).</summary>
    public int Seed { get; }

    /// <summary>Loads the --script file, if any; a bad one is logged and the run goes on without it.</summary>
    public void LoadScript()
    {
        if (options.Script == null) return;
        host.MakeCurrent();
        script = InputScript.LoadFile(options.Script);
        if (script != null) Info($"Playing input script {options.Script} ({script.Count} steps)");
    }

    public int Frames => _frames;

    public void StartGame()
    {
        var launch = new GameLaunchOptions
        {
            ConfigIndex = options.ConfigIndex,
            Language = options.Language,
            Fps = options.Fps,
            HttpListenPort = options.HttpListenPort,
            Cheat = options.Cheat,
            UiScale = options.UiScale,
        };
        launch.Settings.AddRange(options.Settings);
        if (options.NoAds) launch.Settings.Add(new("adsDisabled", "true"));
        GameApp.Start(host, launch);
    }

    /// <summary>One frame: the script's due steps, then the host's step.</summary>
    public void Step(float dt)
    {
        script?.Update(host, input);
        host.Step(dt);
        _frames++;
    }

    /// <summary>
    /// The process's exit code for a run that has ended: 2 when the game could not start (its tuning was
    /// refused), 3 when the last save before the end failed, else 0.
    /// </summary>
    public int ExitCode => GameController.StartupFailure != null ? 2 : host.Prefs.LastSaveFailed ? SaveFailedExitCode : 0;

    /// <summary>Why the run should end now, or null to go on. <paramref name="stopOnFailure"/>: a refused start ends the run at once.</summary>
    public string? StopReason(bool stopOnFailure = false)
    {
        if (stopOnFailure && GameController.StartupFailure is { } failure) return "the game cannot start: " + failure;
        if (host.QuitRequested) return "the game asked to quit";
        if (_stop.Requested) return "interrupted";
        if (options.Frames is { } f && _frames >= f) return $"{f} frames done";
        if (options.Seconds is { } s && host.Clock.unscaledTime >= s - 1e-6) return $"{s} seconds done";
        return null;
    }

    public void Info(string message) => host.Logger.Write(LogLevel.Info, message);

    public const int SaveFailedExitCode = 3;
}

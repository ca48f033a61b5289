namespace WheelWorks.Engine;

/// <summary>What the host's platform does for the game: open links, and the window's pixel size.</summary>
public interface IPlatform
{
    /// <summary>Opens a link in the system browser; returns false when that failed.</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// Starts this program again with its arguments, to run once this process has ended; false (with the reason
    /// logged) when it could not be started. Hosts that cannot restart themselves keep the default.
    /// </summary>
    bool Relaunch() => false;

    /// <summary>Shows the pointer as <paramref name="cursor"/>; hosts without a pointer ignore it.</summary>
    void SetCursor(PointerCursor cursor) { }
}

/// <summary>The headless platform: records what was asked of it. A relaunch is refused unless <see cref="CanRelaunch"/> is set.</summary>
public sealed class NullPlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    public int Relaunches { get; private set; }
    public bool CanRelaunch { get; set; }
    public bool OpenUrl(string url) { Opened.Add(url); return true; }
    public bool Relaunch() { Relaunches++; return CanRelaunch; }
    /// <summary>The cursor last asked for.</summary>
    public PointerCursor Cursor { get; private set; }
    public void SetCursor(PointerCursor cursor) => Cursor = cursor;
}

public interface IAppPauseHandler { void OnAppPause(bool paused); }
public interface IAppFocusHandler { void OnAppFocus(bool focused); }
public interface IAppQuitHandler { void OnAppQuit(); }

/// <summary>Application-level calls: links, quitting and the lifecycle notifications.</summary>
public static class App
{
    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("no engine host");

    /// <summary>Raised on pause (true) and resume (false), after the components were told; the current host's.</summary>
    public static event Action<bool>? Paused { add => Host.Paused += value; remove => Host.Paused -= value; }
    public static event Action<bool>? FocusChanged { add => Host.FocusChanged += value; remove => Host.FocusChanged -= value; }
    public static event Action? Quitting { add => Host.Quitting += value; remove => Host.Quitting -= value; }

    /// <summary>Opens an http or https link in the system browser; any other scheme is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https links are opened");
            return false;
        }
        return Host.Platform.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>Asks the host to end the run after this frame; quit notifications run then.</summary>
    public static void Quit() => Host.RequestQuit();

    /// <summary>
    /// Asks the platform to start the program again once this run has ended; true when the new run is on its way
    /// (it waits for this process to end, so the caller still ends the run with <see cref="Quit"/>).
    /// </summary>
    public static bool Restart() => Host.RequestRestart();
}

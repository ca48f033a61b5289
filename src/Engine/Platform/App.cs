namespace WheelWorks.Engine;

/// <summary>What the host's platform does for the game: open links, and the window's pixel size.</summary>
public interface IPlatform
{
    /// <summary>Opens a link in the system browser; returns false when that failed.</summary>
    bool OpenUrl(string url);
}

public sealed class NullPlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    public bool OpenUrl(string url) { Opened.Add(url); return true; }
}

public interface IAppPauseHandler { void OnAppPause(bool paused); }
public interface IAppFocusHandler { void OnAppFocus(bool focused); }
public interface IAppQuitHandler { void OnAppQuit(); }

/// <summary>Application-level calls: links, quitting and the lifecycle notifications.</summary>
public static class App
{
    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("no engine host");

    /// <summary>Raised on pause (true) and resume (false), after the components were told.</summary>
    public static event Action<bool>? Paused;
    public static event Action<bool>? FocusChanged;
    public static event Action? Quitting;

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

    internal static void RaisePaused(bool p) => Paused?.Invoke(p);
    internal static void RaiseFocus(bool f) => FocusChanged?.Invoke(f);
    internal static void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>Forgets every subscriber (a fresh host in tests).</summary>
    public static void ResetEvents() { Paused = null; FocusChanged = null; Quitting = null; }
}

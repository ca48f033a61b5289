using System.Diagnostics;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Opens links with the system's opener (xdg-open on Linux, open on macOS, explorer on Windows), starts the
/// game again with <paramref name="arguments"/> when it asks to restart, and reads and writes the window
/// library's clipboard.
/// </summary>
public sealed class DesktopPlatform(Logger log, IReadOnlyList<string>? arguments = null) : IPlatform, IClipboard
{
    public string? GetText() => Raylib_cs.Raylib.GetClipboardText_();

    public bool SetText(string text)
    {
        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }

    public bool Relaunch() => WheelWorks.Desktop.Relaunch.Start(arguments ?? [], log);

    public void SetCursor(PointerCursor cursor) =>
        Raylib_cs.Raylib.SetMouseCursor(cursor == PointerCursor.Hand ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write(LogLevel.Warning, $"Refused to open '{url}': only http and https links are opened");
            return false;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return false;
            log.Write(LogLevel.Info, $"Opened {uri.AbsoluteUri} with {opener}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write(LogLevel.Warning, $"Could not open {uri.AbsoluteUri} with {opener}: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// The system clock moved to start at a given moment: it follows the system's time (sleep and clock changes
/// included) and scripted stalls move it forward.
/// </summary>
public sealed class OffsetWallClock(double startUtcSeconds) : IJumpableWallClock
{
    private double _offset = startUtcSeconds - SystemNow;

    private static double SystemNow => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public double UtcSeconds => SystemNow + _offset;
    public void Jump(double seconds) => _offset += seconds;
    public DateTime LocalNow => DateTime.UnixEpoch.AddSeconds(UtcSeconds).ToLocalTime();
}

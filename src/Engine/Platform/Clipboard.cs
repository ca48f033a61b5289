namespace WheelWorks.Engine;

/// <summary>The system clipboard's text, as far as the host's platform offers one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none (or cannot be read).</summary>
    string? GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when that failed.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard in memory, for hosts without a system one (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public bool SetText(string text)
    {
        _text = text;
        return true;
    }
}

/// <summary>The running host's clipboard: its platform's when the platform has one, else one in memory for the host.</summary>
public static class Clipboard
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, MemoryClipboard> Fallback = new();

    public static IClipboard Current
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
            return host.Platform as IClipboard ?? Fallback.GetValue(host, _ => new MemoryClipboard());
        }
    }

    public static string? GetText() => Current.GetText();
    public static bool SetText(string text) => Current.SetText(text);
}

/// <summary>
/// Analytics reports raised by the game core. The platform layer subscribes to the events and forwards them
/// to the native SDK and the analytics clients; with no subscriber a report goes nowhere.
/// </summary>
internal static class CoreAnalytics
{
    /// <summary>A line's unlock level was looked up (the "unlock" data record), with the line index.</summary>
    public static event Action<int>? LineUnlockLookedUpHandlers;

    /// <summary>A progression level started, e.g. "Level-1" for a new save record.</summary>
    public static event Action<string>? ProgressionStartHandlers;

    public static void LineUnlockLookedUp(int line) => LineUnlockLookedUpHandlers?.Invoke(line);

    public static void ProgressionStart(string levelName) => ProgressionStartHandlers?.Invoke(levelName);

    internal static void Reset()
    {
        LineUnlockLookedUpHandlers = null;
        ProgressionStartHandlers = null;
    }
}

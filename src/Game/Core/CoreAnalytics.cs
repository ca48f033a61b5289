using WheelWorks.Game;
/// <summary>
/// Analytics reports raised by the game core: forwarded to the native SDK (the "unlock" record, when the
/// supervisor exists) and to the level-report client, and raised as events for observers.
/// </summary>
internal static class CoreAnalytics
{
    internal sealed class State
    {
        public Action<int>? LineUnlockLookedUpHandlers;
        public Action<string>? ProgressionStartHandlers;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>A line's unlock level was looked up (the "unlock" data record), with the line index.</summary>
    public static event Action<int>? LineUnlockLookedUpHandlers { add => S.LineUnlockLookedUpHandlers += value; remove => S.LineUnlockLookedUpHandlers -= value; }

    /// <summary>A progression level started, e.g. "Level-1" for a new save record.</summary>
    public static event Action<string>? ProgressionStartHandlers { add => S.ProgressionStartHandlers += value; remove => S.ProgressionStartHandlers -= value; }

    public static void LineUnlockLookedUp(int line)
    {
        if (SDKSupervisorDemo._ins is { node.destroyed: false } sdk) sdk.FBDataUnlock(line);
        S.LineUnlockLookedUpHandlers?.Invoke(line);
    }

    public static void ProgressionStart(string levelName)
    {
        Analytics.Levels.LevelStart(levelName);
        S.ProgressionStartHandlers?.Invoke(levelName);
    }

}

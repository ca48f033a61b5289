using WheelWorks.Game;
/// <summary>
/// Analytics reports raised by the game core: forwarded to the native SDK (the "unlock" record, when the
/// supervisor exists) and to the level-report client, and published on the game's channel.
/// </summary>
internal static class CoreAnalytics
{
    public static void LineUnlockLookedUp(int line)
    {
        if (SDKSupervisorDemo._ins is { node.destroyed: false } sdk) sdk.FBDataUnlock(line);
        GameContext.Channel.Publish(new LineUnlockLookedUp(line));
    }

    public static void ProgressionStart(string levelName)
    {
        Analytics.Levels.LevelStart(levelName);
        GameContext.Channel.Publish(new ProgressionStarted(levelName));
    }

}

/*
 * Starts a real game for the panel tests and gives the harness short helpers for finding panels,
 * sending input and reaching the simulated platform. StartGame comes first, since the other
 * helpers look things up in the running game. The input helpers run a few frames before they
 * return, so a test can check the result straight away.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Panels;

internal static class PanelFixture
{
    /// <summary>The real game in its Main scene; <paramref name="record"/> (a save record) is stored in the preferences first.</summary>
    public static GameHarness StartGame(string? record = null, bool adsDisabled = false, bool cheat = false, params (string key, string value)[] settings)
    {
        var g = new GameHarness();
        // Must precede StartInMain, so that the game finds the record when it loads.
        if (record != null)
            g.Host.Prefs.SetString("userData", record);
        var options = new GameLaunchOptions { Cheat = cheat };
        options.Settings.Add(new("consentDialog", "false"));
        if (adsDisabled) options.Settings.Add(new("adsDisabled", "true"));
        foreach (var (key, value) in settings) options.Settings.Add(new(key, value));
        g.StartInMain(options);
        return g;
    }

    /// <summary>
    /// Looks only directly under Canvas/Panels; a wrong name fails at once with a null reference.
    /// </summary>
    public static T Panel<T>(this GameHarness g, string name) where T : class =>
        g.Host.Find("Canvas/Panels/" + name)!.GetComponent<T>()!;

    public static Node PanelNode(this GameHarness g, string name) => g.Host.Find("Canvas/Panels/" + name)!;

    public static void Tap(this GameHarness g, Vector2 at)
    {
        g.Input.Tap(at);
        g.Frames(3);
    }

    public static void Key(this GameHarness g, Key key)
    {
        g.Input.Key(key);
        g.Frames(2);
    }

    public static void Type(this GameHarness g, string text)
    {
        g.Input.Type(text);
        g.Frames(2);
    }

    /// <summary>
    /// Reads a static, so it is valid only once a game has started.
    /// </summary>
    public static DesktopNativeSide Side => (DesktopNativeSide)NativeSide.Current!;

    /// <summary>Waits until the simulator has a video and the once-a-second poll has pushed it.</summary>
    public static void UntilVideo(this GameHarness g, Func<bool> pushed) =>
        g.Until(() => SDKSupervisorDemo._ins?.HasVideoADS == true && pushed(), 10, "a video to be available");

    /// <summary>
    /// Openings are listed in order, so tests read the newest with Last.
    /// </summary>
    public static List<string> Opened(this GameHarness g) => ((NullPlatform)g.Host.Platform).Opened;
}

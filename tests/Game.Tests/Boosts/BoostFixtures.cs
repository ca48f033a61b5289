/*
 * Sets up and reads the running game for the boost tests. Saved and Options prepare the save
 * record and launch settings before the harness starts; the other helpers look up scene nodes by
 * path, the native side and the logs once it runs. The native side and the analytics sink are
 * static, so they are read afresh on every call.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Platform;

namespace WheelWorks.Game.Tests.Boosts;

internal static class BoostGame
{
    public const double Start = 1_800_000_000;

    /// <summary>Stores a save record (tutorial done, current version) for the next start.</summary>
    public static GameHarness Saved(this GameHarness g, Action<UserData>? edit = null)
    {
        // The edit runs after these defaults, so it can override them, and before the record is
        // serialised, so its changes reach the stored JSON.
        var data = new UserData { guide = GuideType.FlowGuideComplete, VersionNum = UserData.MigratedVersionNum };
        edit?.Invoke(data);
        data.SerializeToString();
        g.Host.Prefs.SetString(FileUtility.PrefKey, data.ToJson());
        return g;
    }

    public static GameLaunchOptions Options(bool cheat = false, bool ads = true)
    {
        var o = new GameLaunchOptions { Cheat = cheat };
        if (!ads) o.Settings.Add(new("adsDisabled", "true"));
        return o;
    }

    /// <summary>
    /// Throws with the type and path when the node or component is missing, so a moved node fails
    /// here by name.
    /// </summary>
    public static T Component<T>(this GameHarness g, string path) where T : class =>
        g.Host.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public static GameDoubleBuff DoubleBuff(this GameHarness g) => g.Component<GameDoubleBuff>("Canvas/Boosts/DoubleBoost");
    public static RandomBuff RandomBuff(this GameHarness g) => g.Component<RandomBuff>("Canvas/Boosts/RandomBuff");
    public static RandomEvent RandomEvent(this GameHarness g) => g.Component<RandomEvent>("Canvas/Crates");
    public static RandomBuffPanel BuffPanel(this GameHarness g) => g.Component<RandomBuffPanel>("Canvas/Panels/RandomBuffPanel");
    public static RandomEventPanel EventPanel(this GameHarness g) => g.Component<RandomEventPanel>("Canvas/Panels/RandomEventPanel");

    public static DesktopNativeSide Side => (DesktopNativeSide)NativeSide.Current!;

    /// <summary>
    /// A missing node counts as inactive, so a false result does not prove that the path exists.
    /// </summary>
    public static bool Active(this GameHarness g, string path) => g.Host.Find(path)?.activeInHierarchy == true;

    public static List<string> Design(this GameHarness g) => AnalyticsSink.Current.Design();

    public static IEnumerable<string> Infos(this GameHarness g) => g.Logs.Messages(LogLevel.Info);
}

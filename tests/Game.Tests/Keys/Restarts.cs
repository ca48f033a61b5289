namespace WheelWorks.Game.Tests;

internal static class Restarts
{
    /// <summary>Ends a run as quitting does (the preferences are flushed) and makes a new harness on a copy of its preference file.</summary>
    public static GameHarness Restarted(this GameHarness old)
    {
        old.Host.Shutdown();
        var prefs = File.ReadAllText(Path.Combine(old.DataDir, "prefs.json"));
        old.Dispose();
        var dir = Directory.CreateTempSubdirectory("ww-restart").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        return new GameHarness(dataDir: dir);
    }
}

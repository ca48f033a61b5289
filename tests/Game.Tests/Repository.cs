namespace WheelWorks.Game.Tests;

/// <summary>The repository these tests were built from, for checks of the files kept in it.</summary>
internal static class Repository
{
    public static string File(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !System.IO.File.Exists(Path.Combine(dir.FullName, "WheelWorks.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir.FullName, .. parts]);
    }
}

namespace WheelWorks.Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ww-prefs").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_round_trip_through_one_json_object_with_typed_numbers()
    {
        using (var t = new TestHost(_dir))
        {
            Prefs.SetString("name", "仓库 \"A\"");
            Prefs.SetInt("count", 7);
            Prefs.SetFloat("volume", 0.25f);
            Assert.True(Prefs.Save());
        }
        var json = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(System.Text.Json.JsonValueKind.Number, doc.RootElement.GetProperty("count").ValueKind);
        using var t2 = new TestHost(_dir);
        Assert.Equal("仓库 \"A\"", Prefs.GetString("name"));
        Assert.Equal(7, Prefs.GetInt("count"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(3, Prefs.GetInt("absent", 3));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        var path = Path.Combine(_dir, "prefs.json");
        using var t = new TestHost(_dir);
        Prefs.SetString("userData", "old");
        Assert.True(Prefs.Save());
        var before = File.ReadAllText(path);

        Prefs.SetString("userData", "new");
        t.Host.Prefs.beforeReplace = () => throw new IOException("power cut");
        Assert.False(Prefs.Save());

        Assert.Equal(before, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(t.Logs.Contains(LogLevel.Error, "power cut"));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{ not json");
        using var t = new TestHost(_dir);
        Assert.False(Prefs.HasKey("userData"));
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
    }
}

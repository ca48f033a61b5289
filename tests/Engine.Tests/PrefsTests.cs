/*
 * Checks how preferences are stored in prefs.json by driving the static Prefs calls while a
 * TestHost is alive and then reading the file itself. The static calls act on the store that the
 * host exposes as Host.Prefs, so a test needs a live host before it touches Prefs. Opening a
 * second host on the same folder forces a reload from disk. Tests that need a failure plant a
 * throwing hook in the store, or write a bad file before the host is built.
 */
namespace WheelWorks.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so each one gets its own temporary folder,
/// deleted with its contents on disposal.
/// </summary>
public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ww-prefs").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_round_trip_through_one_json_object_with_typed_numbers()
    {
        // The block ends the first host before the file is read, so the values checked below come
        // from disk and not from memory.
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
        // The hook throws after the new text is prepared but before it takes the old file's place.
        // Save reports this by returning false and logging the message, and it removes the .tmp
        // file.
        t.Host.Prefs.beforeReplace = () => throw new IOException("power cut");
        Assert.False(Prefs.Save());

        Assert.Equal(before, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(t.Logs.Contains(LogLevel.Error, "power cut"));
    }

    [Fact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_corrupt_file_is_kept_in_its_own_owner_only_copy_and_the_store_starts_empty()
    {
        var path = Path.Combine(_dir, "prefs.json");
        foreach (var text in new[] { "{ not json", "[1,2]" })
        {
            File.WriteAllText(path, text);
            using var t = new TestHost(_dir);
            Assert.False(Prefs.HasKey("userData"));
            Assert.NotNull(t.Host.Prefs.LoadFault);
            // Saving puts a valid file in place, so the next round has to write its own bad text
            // and gets a second copy beside the first.
            Assert.True(Prefs.Save());
        }
        // Sorted by content, so the result does not depend on how the copies are named.
        var copies = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["[1,2]", "{ not json"], copies);
        // The pattern also matches prefs.json, so the saved store must be owner-only as well as
        // the copies.
        foreach (var f in Directory.GetFiles(_dir, "prefs.json*"))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
    }

    [Fact]
    public void When_the_unreadable_file_cannot_be_kept_it_is_never_overwritten()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{ broken");
        var log = Path.Combine(_dir, "wheelworks.log");
        // The hook is static and runs while the host loads, so it is set before the host exists
        // and cleared in the finally block, or it would leak into other tests.
        PrefStore.beforeCopy = _ => throw new IOException("No space left on device");
        try
        {
            using var t = new TestHost(_dir);
            Prefs.SetString("userData", "new game");
            Assert.False(Prefs.Save());
            Assert.True(t.Host.Prefs.LastSaveFailed);
            Assert.Contains("could not be copied aside", File.ReadAllText(log));
            Assert.DoesNotContain("kept as", File.ReadAllText(log));
        }
        finally { PrefStore.beforeCopy = null; }
        // Read after the host is disposed, so shutdown must leave the broken file alone too.
        Assert.Equal("{ broken", File.ReadAllText(path));
    }

    [Fact]
    public void Numbers_are_read_and_written_exactly_and_non_finite_ones_are_refused()
    {
        var path = Path.Combine(_dir, "prefs.json");
        // Each number passes a different limit: 12345678901 is above int's 2147483647, 1e39 is
        // above float's 3.4e38 but fits a double, and 1e400 is above even a double.
        File.WriteAllText(path, """{"big":12345678901,"huge":123456789012345678901234567890,"GlobalVolume":1e39,"over":1e400,"vol":0.1,"flag":true,"obj":{"a":[1]}}""");
        using (var t = new TestHost(_dir))
        {
            // Loading happens while the host is built, before TestHost attaches its sink, so this
            // warning has to be looked up in the log file.
            Assert.Contains("WARN Preference 'over'", File.ReadAllText(Path.Combine(_dir, "wheelworks.log")));
            Assert.False(Prefs.HasKey("over"));
            Assert.Equal(12345678901, t.Host.Prefs.GetLong("big"));
            // A stored number that does not fit the requested type yields the caller's default and
            // a warning naming the key; the entry itself stays.
            Assert.Equal(7, Prefs.GetInt("big", 7));
            Assert.True(t.Logs.Contains(LogLevel.Warning, "'big'"));
            Assert.Equal(1f, Prefs.GetFloat("GlobalVolume", 1f));
            Assert.True(t.Logs.Contains(LogLevel.Warning, "'GlobalVolume'"));
            Assert.Equal(0.1f, Prefs.GetFloat("vol"));
            Prefs.SetFloat("nan", float.NaN);
            Assert.False(Prefs.HasKey("nan"));
            Prefs.SetFloat("third", 1f / 3);
            Assert.True(Prefs.Save());
        }
        var written = File.ReadAllText(path);
        // Entries that were not set again keep their number text, so 1e39 is not expanded and the
        // 30-digit integer loses no digits.
        foreach (var part in new[] { "\"big\": 12345678901,", "123456789012345678901234567890,", "\"GlobalVolume\": 1e39,", "\"vol\": 0.1,", "\"flag\": true,", "\"obj\": {\"a\":[1]}" })
            Assert.Contains(part, written);
        using var again = new TestHost(_dir);
        Assert.Equal(1f / 3, Prefs.GetFloat("third"));
    }
}

/*
 * Runs the headless program through StartupTests.Run on a late-game save and compares the money
 * text it has saved by the end. Runs with the same seed must agree exactly, even when the window
 * size differs. Bad seeds are tested on CommandLine.Parse alone, without a run.
 */
using WheelWorks.Desktop;
using WheelWorks.Game.Tests.Saves;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>The headless program as a balance run or a check runs it: --seed and --window-size from the command line.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ww-headless").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>Two virtual minutes of the late game from a fresh copy of its save; the money it saved on the way out.</summary>
    private string MoneyAfterTwoMinutes(string name, params string[] flags)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        var store = new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json"));
        store.SetString("userData", LateGameSave.Record());
        Assert.True(store.Save());
        // The start time is pinned to the save's own and formatted without regard to culture, so
        // neither the real clock nor the machine's settings can change the result.
        var (code, output) = StartupTests.Run([
            "--headless", "--seconds", "120", "--data-dir", dir, "--set", "consentDialog=false",
            "--start-time", LateGameSave.StartUtc.ToString(System.Globalization.CultureInfo.InvariantCulture), .. flags]);
        Assert.True(code == 0, output);
        // The program has rewritten the file, so a new store is opened to read it.
        var saved = UserData.TryParse(new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!;
        return saved.money;
    }

    [Fact]
    public void A_seeded_run_repeats_to_the_digit_whatever_the_size_of_its_virtual_view()
    {
        var first = MoneyAfterTwoMinutes("a", "--seed", "5");
        // Without this check, runs that earned nothing would also count as equal.
        Assert.NotEqual(LateGameSave.Money, first);
        Assert.Equal(first, MoneyAfterTwoMinutes("b", "--seed", "5"));
        Assert.Equal(first, MoneyAfterTwoMinutes("c", "--seed", "5", "--window-size", "1920x1080"));
        var log = File.ReadAllText(Path.Combine(_root, "c", "wheelworks.log"));
        Assert.Contains("seed 5, virtual view 1920x1080", log);
    }

    [Theory]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "")]
    public void A_bad_seed_is_a_usage_error(string flag, string value)
    {
        Assert.Null(CommandLine.Parse([flag, value], out var error));
        Assert.Contains("--seed", error);
    }
}

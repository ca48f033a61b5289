/*
 * Plays the game on a temporary data directory and checks what becomes of prefs.json there:
 * damaged saves, failing writes, backups, restore, export and import. Most tests take the same
 * path: Record builds a save text, DataDirWith stores it under userData in a new prefs.json, and
 * Play starts the game on that directory. The test then drives the clock and the buttons and looks
 * at the panels, the log and the files. GameController is static, so a game must be started before
 * its state is read.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>The save as the player meets it: the real game scene over real files in a temporary data directory.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SaveTests
{
    private const double Start = 1_800_000_000;

    /// <summary>A save record past the tutorial, so that the game saves.</summary>
    public static string Record(int level = 3, string money = "5000", long lastTime = (long)Start - 30, Action<UserData>? edit = null)
    {
        // Repair runs before the edits below, so whatever edit sets reaches the JSON unrepaired,
        // even a value that is out of range.
        var data = new UserData { level = level, guide = GuideType.FlowGuideComplete, lastTime = lastTime, money = money };
        UserData.Repair(data);
        data.line_level[0] = 4;
        edit?.Invoke(data);
        return data.ToJson();
    }

    /// <summary>Writes a prefs.json holding <paramref name="record"/> into a new data directory.</summary>
    public static string DataDirWith(string? record, string? rawPrefs = null)
    {
        var dir = Directory.CreateTempSubdirectory("ww-saves").FullName;
        var store = new PrefStore(Path.Combine(dir, "prefs.json"));
        // rawPrefs wins over record and goes to disk as it stands, past the store, so a test can
        // write a broken file. No GlobalVolume is added then.
        if (rawPrefs != null) { File.WriteAllText(Path.Combine(dir, "prefs.json"), rawPrefs); return dir; }
        if (record != null) store.SetString("userData", record);
        store.SetFloat("GlobalVolume", 0.5f);
        Assert.True(store.Save());
        return dir;
    }

    /// <summary>
    /// The harness removes dir when it is disposed, so a test that needs the files after a run ends
    /// only g.Host.
    /// </summary>
    internal static GameHarness Play(string dir, double start = Start)
    {
        var g = new GameHarness(start, dir);
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        g.StartInMain(options);
        return g;
    }

    /// <summary>
    /// The card is found while it is inactive too: a test reads activeSelf as false through it
    /// after closing the notice.
    /// </summary>
    internal static Node NoticeCard(GameHarness g) => g.Host.Find(Scenes.SavesBuilder.NoticeRoot + "/Card")!;

    internal static string NoticeText(GameHarness g) => NoticeCard(g).Find("Content/Message")!.GetComponent<Text>()!.text;

    [Fact]
    public void An_unreadable_save_is_kept_and_the_player_is_told_where()
    {
        // The outer JSON is whole, but the text inside userData stops after money's colon. The
        // store can read the file, and it is the record that fails to parse.
        var dir = DataDirWith(null, rawPrefs: """{"userData":"{\"level\":3,\"money\":","GlobalVolume":0.5}""");
        using var g = Play(dir);
        var copy = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
        Assert.Equal("{\"level\":3,\"money\":", new PrefStore(copy).GetString("userData"));
        Assert.True(NoticeCard(g).activeSelf);
        Assert.Contains(copy, NoticeText(g));
        Assert.Contains("A new game has begun", NoticeText(g));
        g.Click("NoticeOkButton");
        Assert.False(NoticeCard(g).activeSelf);
        Assert.Equal(0, GameController.GetLevel());
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void When_no_copy_can_be_made_the_old_file_is_never_overwritten_and_the_notice_says_so()
    {
        var dir = DataDirWith("[\"not a record\"]");
        var before = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        // Play is not used because the directory must be swapped between its two steps: the
        // constructor, where the store reads prefs.json, and StartInMain, where the game loads the
        // save.
        var g = new GameHarness(Start, dir);
        // Once the store has read the file the directory is replaced by a file: nothing can be written beside prefs.json.
        var moved = dir + "-moved";
        Directory.Move(dir, moved);
        File.WriteAllText(dir, "");
        try
        {
            var options = new GameLaunchOptions();
            options.Settings.Add(new("consentDialog", "false"));
            g.StartInMain(options);
            Assert.Contains("no copy of it could be made", NoticeText(g));
            // The game saves only once the tutorial is done, so this gives the new game a reason
            // to write over the old file.
            Game.Tests.Controller.Game.FinishTutorial();
            Assert.False(g.Host.Prefs.Save());
            g.Host.Shutdown();
            Assert.True(g.Host.Prefs.LastSaveFailed);
        }
        finally
        {
            // Dispose comes first, while the path is still a plain file, so that neither a last
            // write nor the harness's clean-up can reach the old save. Only then is the directory
            // put back for the comparison.
            g.Dispose();
            File.Delete(dir);
            Directory.Move(moved, dir);
        }
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_failing_save_is_an_error_and_a_notice_and_the_run_ends_with_the_failure_noted()
    {
        var dir = DataDirWith(Record());
        using var g = Play(dir);
        g.Host.Prefs.beforeReplace = () => throw new IOException("No space left on device");
        g.Clock.UtcSeconds += 5;
        g.Host.NotifyFocus(false);
        g.Frames(2);
        Assert.True(g.Logs.Contains(LogLevel.Error, "No space left on device"));
        Assert.True(NoticeCard(g).activeSelf);
        Assert.Contains("The game could not be saved: No space left on device", NoticeText(g));
        Assert.True(g.Host.Prefs.LastSaveFailed);
        // The next good save clears the failure.
        g.Host.Prefs.beforeReplace = null;
        g.Clock.UtcSeconds += 5;
        g.Host.NotifyFocus(false);
        Assert.False(g.Host.Prefs.LastSaveFailed);
    }

    /// <summary>
    /// Each row puts one bad value into an otherwise good record. All the range checks at the end
    /// run for each row, so a repair that upsets another field fails too.
    /// </summary>
    [Theory]
    [InlineData("line_level", "[]")]
    [InlineData("line_level", "null")]
    [InlineData("line_level", "[-4,2]")]
    [InlineData("line_level", "[1000000000,1e9]")]
    [InlineData("line_wheelCount", "[99,-1]")]
    [InlineData("resetLevel", "[7]")]
    [InlineData("money", "\"-500\"")]
    [InlineData("level", "1e9")]
    [InlineData("storageLevel", "-2")]
    [InlineData("doubleDuration", "2147483647")]
    [InlineData("guide", "42")]
    [InlineData("lastTime", "1e15")]
    public void A_bad_field_is_repaired_with_a_warning_and_the_game_plays_on(string field, string value)
    {
        // The pattern tries an array, then a quoted string, then anything up to a comma or brace.
        // The order matters: for [4,0] the last form would take only "[4" and leave the rest
        // behind. The quotes around the name keep level from matching inside line_level.
        var text = System.Text.RegularExpressions.Regex.Replace(Record(), $"\"{field}\":(\\[[^\\]]*\\]|\"[^\"]*\"|[^,}}]+)", $"\"{field}\":{value}");
        // Replace returns the text unchanged when nothing matches, so this catches a field name
        // that is not in the record.
        Assert.Contains($"\"{field}\":{value}", text);
        using var g = Play(DataDirWith(text));
        g.Seconds(2);
        Assert.Empty(g.Unhandled);
        if (value != "null") Assert.True(g.Logs.Contains(LogLevel.Warning, $"Save field '{field}'"), field);
        var d = GameController.userData;
        Assert.InRange(GameController.GetProductLineLevel(0), 1, GameAlgorithm.GetProductLineLevelMax());
        Assert.All(d.line_level, l => Assert.InRange(l, 0, GameAlgorithm.GetProductLineLevelMax()));
        Assert.All(d.line_wheelCount, w => Assert.InRange(w, 0, 10));
        Assert.All(d.resetLevel, r => Assert.InRange(r, 0, 3));
        Assert.Equal(40, d.line_level.Count);
        Assert.InRange(d.level, 0, GameAlgorithm.levelNeed.Count - 1);
        Assert.InRange(d.storageLevel, 0, GameAlgorithm.StorageLevelCount - 1);
        Assert.InRange(d.doubleDuration, 0, 86_400);
        Assert.True(d.MONEY >= 0);
        Assert.InRange(d.lastTime, 0, 253_402_300_799);
    }

    [Fact]
    public void A_gap_of_two_to_the_31_seconds_earns_the_capped_offline_time_and_no_double_boost()
    {
        const double later = 4_000_000_000;
        // The saved time is 4,000,000,000 - 2,147,483,648 = 1,852,516,352. The gap is one more
        // than the largest int, so seconds held in an int would overflow. The shift needs 1L,
        // since 1 << 31 is a negative int.
        using var g = Play(DataDirWith(Record(lastTime: (long)later - (1L << 31), edit: d => d.doubleDuration = 300)), later);
        g.Frames(3);
        Assert.Equal(0, GameController.GetDoubleBuffDuration());
        Assert.True(g.PanelNode("OfflinePanel").activeSelf);
        // The expected profit is that of the longest paid absence, its hours times 3600 seconds,
        // and not that of the whole gap.
        Assert.Equal(GameController.GetOfflineProfit(GameAlgorithm.MaxOfflineProfitHours() * 3600), g.Panel<OfflinePanel>("OfflinePanel").profit);
        Assert.Empty(g.Unhandled);
    }

    internal static void OpenBackups(GameHarness g)
    {
        g.Click("SettingsButton");
        g.Seconds(0.6);
        g.Click("BackupsButton");
        g.Seconds(0.6);
    }

    [Fact]
    public void Backups_are_taken_at_start_and_every_ten_minutes_and_the_eight_newest_are_kept()
    {
        var dir = DataDirWith(Record(money: "111"));
        // The harness removes its data directory when disposed; this run's host is ended on its own to keep it.
        var g = Play(dir);
        {
            var first = Assert.Single(SaveBackups.List(dir));
            // A backup lists the level one higher than the record holds it, so the default 3
            // appears as 4. This 4 is not the one in line_level[0].
            Assert.Equal((4, "111"), (first.level, first.money));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.path));
            // Ten minutes of play with a save in between give one more backup, of that save.
            GameController.userData.MONEY = 222;
            g.Clock.UtcSeconds += 5;
            g.Host.NotifyFocus(false);
            // One second past the interval is enough for one more backup and too short for two.
            g.Host.RunFor(SaveKeeper.BackupIntervalSeconds + 1, 0.25f);
            var two = SaveBackups.List(dir);
            Assert.Equal(2, two.Count);
            Assert.Equal("111", two[1].money);
            Assert.NotEqual("111", two[0].money);
            g.Host.Dispose();
        }
        // The record is a JSON string inside prefs.json, so its quotes are escaped there and the
        // search text must include the backslashes. Each round puts i + 1 in front of the saved
        // digits: 222 would become 1222 in the first round and 10222 in the last. The newest
        // backup can thus be told by its leading 10.
        for (int i = 0; i < 10; i++)
            SaveBackups.Take(dir, File.ReadAllText(Path.Combine(dir, "prefs.json")).Replace("\\\"money\\\":\\\"", $"\\\"money\\\":\\\"{i + 1}"), "test");
        var kept = SaveBackups.List(dir);
        Assert.Equal(SaveBackups.Kept, kept.Count);
        Assert.Equal(SaveBackups.Kept, Directory.GetFiles(SaveBackups.Folder(dir)).Length);
        Assert.StartsWith("10", kept[0].money);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_backup_is_restored_after_a_confirmation_and_the_game_restarts_to_play_it()
    {
        // The first run backs up the 100 at its start and saves 900 at its end. The second run
        // backs up that 900 when it starts, which gives the two rows used below, newest first.
        var dir = DataDirWith(Record(level: 1, money: "100"));
        var g0 = Play(dir);
        GameController.userData.MONEY = 900;
        g0.Clock.UtcSeconds += 5;
        g0.Host.Dispose();
        using var g = Play(dir, Start + 30);
        // An offer waiting in the game being replaced does not come with the restored save.
        g.Host.Prefs.SetString(GameController.WaitingOfferKey, "123456");
        var platform = new NullPlatform { CanRelaunch = true };
        g.Host.Platform = platform;
        Assert.Equal(900, GameController.userData.MONEY);
        OpenBackups(g);
        var panel = g.Panel<BackupsPanel>("BackupsPanel");
        Assert.Equal(["900", "100"], panel.Shown.Select(b => b.money));
        Assert.Contains("Level 2", panel.rows[1].info.text);

        // Node names count rows from 1, so Row2 is rows[1], the older save with 100.
        g.Click("Row2/RestoreButton");
        Assert.True(panel.confirm!.activeSelf);
        g.Click("NoButton");
        Assert.False(panel.confirm.activeSelf);
        Assert.Contains("\"money\":\"900\"", new PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"));

        Assert.Equal(0, platform.Relaunches);
        g.Click("Row2/RestoreButton");
        g.Click("YesButton");
        // The save is on disk before the restart is asked for.
        Assert.Equal("Restarting…", panel.status!.text);
        Assert.Equal(1, platform.Relaunches);
        Assert.True(g.Host.RestartRequested);
        var stored = UserData.TryParse(new PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!;
        Assert.Equal(100, stored.MONEY);
        Assert.False(new PrefStore(Path.Combine(dir, "prefs.json")).HasKey(GameController.WaitingOfferKey));
        // The game in memory writes nothing more (a focus loss, the end of the run), and ends the run for the restart.
        GameController.userData.MONEY = 5;
        g.Host.NotifyFocus(false);
        g.Seconds(SaveKeeper.RestartDelaySeconds + 0.25);
        Assert.True(g.Host.QuitRequested);
        g.Host.Shutdown();
        Assert.Equal(100, UserData.TryParse(new PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!.MONEY);
        Assert.Contains(SaveBackups.List(dir), b => b.money == "900");
    }

    [Fact]
    public void Export_writes_the_fixed_file_and_import_reads_it_back_after_a_confirmation()
    {
        var dir = DataDirWith(Record(money: "4242"));
        using var g = Play(dir);
        OpenBackups(g);
        var panel = g.Panel<BackupsPanel>("BackupsPanel");
        var file = SaveTransfer.DefaultFile(dir);
        Assert.Contains(file, panel.hint!.text);

        g.Click("ImportButton");
        Assert.Contains("Nothing imported", panel.status!.text);

        g.Click("ExportButton");
        Assert.Equal($"Exported to {file}", panel.status.text);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(4242, SaveBackups.RecordOf(File.ReadAllText(file), out _, out _)!.MONEY);

        // The import is given a bare record here, not a prefs file with a userData string around
        // it.
        File.WriteAllText(file, Record(level: 7, money: "77"));
        g.Click("ImportButton");
        Assert.True(panel.confirm!.activeSelf);
        g.Click("YesButton");
        // This host cannot start the game again: it says so, logs the error and closes later, as a plain close.
        Assert.Contains("closes now", panel.status!.text);
        Assert.True(g.Logs.Contains(LogLevel.Error, "could not start itself again"));
        // The restart delay passes without a quit, since no restart can follow. The close comes
        // only after CloseDelaySeconds more, so the message stays up longer.
        g.Seconds(SaveKeeper.RestartDelaySeconds + 0.25);
        Assert.False(g.Host.QuitRequested);
        g.Seconds(SaveKeeper.CloseDelaySeconds);
        Assert.True(g.Host.QuitRequested);
        var stored = UserData.TryParse(new PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!;
        Assert.Equal((7, (BigInteger)77), (stored.level, stored.MONEY));
        // The volume written by DataDirWith survives, because the import replaces the save and
        // leaves this setting alone.
        Assert.Equal(0.5f, new PrefStore(Path.Combine(dir, "prefs.json")).GetFloat("GlobalVolume"));
        Assert.Contains(SaveBackups.List(dir), b => b.money == "4242");
    }
}

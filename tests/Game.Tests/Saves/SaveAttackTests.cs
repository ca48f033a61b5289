/*
 * Puts damaged, oversized or misplaced files in a data directory and checks what the game keeps,
 * repairs or refuses, through command line imports as well as in play. Where nothing may change,
 * prefs.json is read as bytes beforehand and compared at the end; elsewhere it is reopened with a
 * new PrefStore and its record parsed. To make a running game save, tests move the clock on five
 * seconds and take the focus away. Directories made under the root go in Dispose, the others with
 * their harness or by an explicit delete.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>Hostile and broken files in the data directory: what the game keeps, refuses and repairs.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveAttackTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ww-attack").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private static string PrefsOf(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>A data directory whose prefs.json holds a good record of <paramref name="money"/>.</summary>
    private string DataDir(string name, string money = "321")
    {
        var dir = Directory.CreateDirectory(Path.Combine(_root, name)).FullName;
        var store = new PrefStore(PrefsOf(dir));
        store.SetString("userData", SaveTests.Record(level: 2, money: money));
        Assert.True(store.Save());
        return dir;
    }

    [Fact]
    public void An_import_whose_backup_fails_exits_2_and_leaves_the_save_as_it_was()
    {
        var dir = DataDir("cli");
        // A regular file where the backups folder belongs: no backup can be written.
        File.WriteAllText(SaveBackups.Folder(dir), "not a folder");
        var before = File.ReadAllBytes(PrefsOf(dir));
        var incoming = Path.Combine(_root, "in.json");
        File.WriteAllText(incoming, SaveTests.Record(level: 8, money: "999"));

        var (code, output) = StartupTests.Run("--data-dir", dir, "--import-save", incoming);
        Assert.True(code == 2, output);
        Assert.Contains("could not be backed up", output);
        Assert.DoesNotContain("save imported", output);
        // Equal bytes show that the import stops before it touches the save, not that it writes
        // and rolls back.
        Assert.Equal(before, File.ReadAllBytes(PrefsOf(dir)));
    }

    [Fact]
    public void In_game_import_and_restore_stop_when_the_backup_fails()
    {
        var dir = SaveTests.DataDirWith(SaveTests.Record(money: "4242"));
        using var g = SaveTests.Play(dir);
        // With relaunching possible, a restart after a restore or import would be counted, so the
        // zero checked below has meaning.
        var platform = new NullPlatform { CanRelaunch = true };
        g.Host.Platform = platform;
        g.Host.RunFor(1);
        // Taken after a second of play, so that whatever the game writes at its start is already
        // included.
        var before = File.ReadAllBytes(PrefsOf(dir));
        SaveTests.OpenBackups(g);
        var panel = g.Panel<BackupsPanel>("BackupsPanel");
        Assert.NotEmpty(panel.Shown);
        // Folders stand where the next backups would be written, so writing one fails.
        long now = (long)g.Clock.UtcSeconds;
        // Backup names carry the time in seconds and move on when one is taken, so blocking a
        // single name would not be enough. This blocks 125 names, from five seconds ago to 119
        // ahead, and skips existing files so that there is still a backup to restore.
        for (long t = now - 5; t < now + 120; t++)
            if (Path.Combine(SaveBackups.Folder(dir), $"prefs-{t}.json") is var slot && !File.Exists(slot)) Directory.CreateDirectory(slot);

        g.Click("Row1/RestoreButton");
        // The failure shows up after the confirmation, since the current game is backed up as part
        // of the restore itself.
        g.Click("YesButton");
        Assert.StartsWith("Nothing restored: the current game could not be backed up", panel.status!.text);

        Directory.CreateDirectory(Path.GetDirectoryName(SaveTransfer.DefaultFile(dir))!);
        File.WriteAllText(SaveTransfer.DefaultFile(dir), SaveTests.Record(level: 7, money: "77"));
        g.Click("ImportButton");
        g.Click("YesButton");
        Assert.StartsWith("Nothing imported: the current game could not be backed up", panel.status!.text);

        Assert.Equal(before, File.ReadAllBytes(PrefsOf(dir)));
        Assert.Equal(0, platform.Relaunches);
        // Sealing keeps the preferences file from being written, so a store left sealed by a
        // refused restore would stop the game from saving later.
        Assert.Null(g.Host.Prefs.SealedReason);
        Assert.False(g.Logs.Contains(LogLevel.Info, "Save record replaced"));
    }

    [Fact]
    public void A_key_given_twice_keeps_its_first_value_and_the_file_is_kept_byte_for_byte_once()
    {
        var good = SaveTests.Record(money: "8765");
        // The good record comes first and the junk second: a reader that lets the last value win
        // would lose the 8765.
        var text = "{\"userData\": " + System.Text.Json.JsonSerializer.Serialize(good) + ", \"userData\": \"junk\", \"GlobalVolume\": 0.5}";
        var dir = SaveTests.DataDirWith(null, rawPrefs: text);
        var bytes = File.ReadAllBytes(PrefsOf(dir));
        for (int run = 0; run < 2; run++)
        {
            // The harness removes its data directory when disposed; its host is ended on its own to keep it.
            var g = SaveTests.Play(dir);
            Assert.Equal(8765, GameController.userData.MONEY);
            Assert.Contains("WARN Preferences file " + PrefsOf(dir) + " gives 'userData' more than once", File.ReadAllText(Path.Combine(dir, "wheelworks.log")));
            // The first run is sealed so that its end does not rewrite the file. The second start
            // then meets the same bytes and must not make another copy, and its loss of focus
            // writes the repaired file.
            if (run == 0) g.Host.Prefs.Seal("test: the file stays as it was");
            else
            {
                g.Clock.UtcSeconds += 5;
                g.Host.NotifyFocus(false);
            }
            g.Host.Dispose();
        }
        // One copy however many starts, holding the file's own bytes; the save then holds the good record alone.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"))));
        Assert.Equal(8765, UserData.TryParse(new PrefStore(PrefsOf(dir)).GetString("userData"), out _)!.MONEY);
        // The harness was not disposed and this directory is not under the root, so it is deleted
        // here.
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("{\"playSeconds\": 5}")]
    [InlineData("[1,  2]")]
    [InlineData("null")]
    [InlineData("12")]
    public void Statistics_of_another_json_kind_are_kept_byte_for_byte(string value)
    {
        // Statistics are normally stored as a JSON string; here the value goes in raw, as an
        // object, an array, null or a number.
        var dir = SaveTests.DataDirWith(null, rawPrefs: "{\"userData\": " + System.Text.Json.JsonSerializer.Serialize(SaveTests.Record()) + ", \"statistics\": " + value + "}");
        using (var g = SaveTests.Play(dir))
        {
            g.Clock.UtcSeconds += 5;
            g.Host.NotifyFocus(false);
            Assert.Contains("ERROR Statistics unreadable", File.ReadAllText(Path.Combine(dir, "wheelworks.log")));
            using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsOf(dir)));
            // GetRawText returns the characters as they stand in the file, so the two spaces in
            // "[1,  2]" must survive. Parsing and writing the value again would lose them.
            Assert.Equal(value, saved.RootElement.GetProperty(GameStatistics.UnreadableKey).GetRawText());
            // The regular key has meanwhile started over with a string, so the old value lives on
            // under the other key alone.
            Assert.True(new PrefStore(PrefsOf(dir)).IsString(GameStatistics.PrefKey));
        }
    }

    [Fact]
    public void Amounts_past_the_number_type_are_held_at_its_largest_and_an_offer_at_what_offline_time_pays()
    {
        // A 9 and 674 zeros make 675 digits, the count that the log line below must give.
        var huge = "9" + new string('0', 674);
        // The replacements match the exact serialised text, so they depend on ToJson writing
        // amounts as strings without spaces.
        var statistics = new GameStatistics { moneyEarned = 5 }.ToJson().Replace("\"moneyEarned\":\"5\"", $"\"moneyEarned\":\"{huge}\"").Replace("\"bestIncome\":\"0\"", $"\"bestIncome\":\"{huge}\"");
        // The offers have 674, 601 and 676 digits, and all three must come down to the same
        // OfferLimit().
        foreach (var offer in new[] { "9" + new string('9', 673), "1" + new string('0', 600), huge + "0" })
        {
            var prefs = new System.Text.Json.Nodes.JsonObject { ["userData"] = SaveTests.Record(), ["statistics"] = statistics, [GameController.WaitingOfferKey] = offer };
            var dir = SaveTests.DataDirWith(null, rawPrefs: prefs.ToJsonString());
            using var g = SaveTests.Play(dir);
            g.Seconds(0.5);
            var panel = g.Panel<OfflinePanel>("OfflinePanel");
            Assert.True(panel.node.activeSelf, offer[..10]);
            Assert.Equal(GameController.OfferLimit(), panel.profit);
            Assert.Empty(g.Unhandled);
            var log = File.ReadAllText(Path.Combine(dir, "wheelworks.log"));
            Assert.Contains("WARN The statistic moneyEarned (675 digits) is past the largest amount", log);
            Assert.Contains("more than the longest absence pays at this level", log);
            // The statistics save again, held at the largest amount, and keep counting without a fault.
            ZebFrame.Observer.Send(null, UniEventType.OnUpdateMoney, new BigInteger("1000"));
            g.Clock.UtcSeconds += 5;
            g.Host.NotifyFocus(false);
            var saved = GameStatistics.FromJson(new PrefStore(PrefsOf(dir)).GetString(GameStatistics.PrefKey));
            // The update of 1000 must leave the total at MaxAmount and not carry it past the
            // limit.
            Assert.Equal((GameStatistics.MaxAmount, GameStatistics.MaxAmount), (saved.moneyEarned, saved.bestIncome));
        }
    }

    [Fact]
    public void Junk_with_newer_names_is_moved_aside_and_the_newest_readable_backups_are_kept()
    {
        var dir = DataDir("junk");
        var folder = Directory.CreateDirectory(SaveBackups.Folder(dir)).FullName;
        // Ten digits beginning with nines lie far beyond the present time in seconds, so by name
        // these files rank as newer than any backup taken below and would push out the good ones.
        for (int i = 0; i < 8; i++) File.WriteAllText(Path.Combine(folder, $"prefs-999999999{i}.json"), "junk");
        // Opening a pipe that has no writer blocks, so this entry has to be recognised by its
        // kind, not by reading it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(folder, "prefs-9999999999.json"))) mkfifo.WaitForExit();
        using var g = new GameHarness(dataDir: dir);
        var prefs = File.ReadAllText(PrefsOf(dir));
        var taken = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // The number is put in front of the stored 321, giving 1321, 2321 and so on up to
            // 10321. Each text must differ because a backup equal to the latest is not taken
            // again. The quotes are matched in escaped form because the record is a string inside
            // the preferences JSON.
            var path = SaveBackups.Take(dir, prefs.Replace("\\\"money\\\":\\\"", $"\\\"money\\\":\\\"{i + 1}", StringComparison.Ordinal), "test")!;
            // Each backup the log names is there, and is the newest.
            Assert.True(File.Exists(path));
            Assert.Equal(path, SaveBackups.List(dir)[0].path);
            taken.Add(path);
        }
        // Ten were taken; the list runs from newest to oldest and holds the last Kept of them.
        Assert.Equal(taken.AsEnumerable().Reverse().Take(SaveBackups.Kept), SaveBackups.List(dir).Select(b => b.path));
        // GetFiles does not look into subfolders, so this shows that no junk is left beside the
        // kept backups.
        Assert.Equal(SaveBackups.Kept, Directory.GetFiles(folder).Length);
        var aside = Directory.GetFiles(Path.Combine(folder, SaveBackups.UnreadableFolderName));
        // Eight junk files and the pipe.
        Assert.Equal(9, aside.Length);
        Assert.All(g.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("Backup test: ", StringComparison.Ordinal)),
            m => Assert.Contains(m["Backup test: ".Length..], taken));
    }

    [Fact]
    public void An_import_is_checked_against_the_tuning_as_a_load_is_and_an_empty_record_is_refused()
    {
        var dir = DataDir("import");
        var before = File.ReadAllBytes(PrefsOf(dir));
        // A bare empty record, an empty record inside preferences, and a record with nothing but a
        // language: none holds any progress, so each is refused.
        foreach (var empty in new[] { "{}", "{\"userData\":\"{}\"}", "{\"userData\":\"{\\\"language\\\":\\\"de\\\"}\"}" })
        {
            var file = Path.Combine(_root, "empty.json");
            File.WriteAllText(file, empty);
            var (code, output) = StartupTests.Run("--data-dir", dir, "--import-save", file);
            Assert.True(code == 2, empty + ": " + output);
            Assert.DoesNotContain("save imported", output);
        }
        Assert.Equal(before, File.ReadAllBytes(PrefsOf(dir)));

        var big = Path.Combine(_root, "big.json");
        // Each value is well formed but beyond the tuning: level 1000, storage level 10000, and
        // all line slots in use at level 5 with one wheel.
        File.WriteAllText(big, SaveTests.Record(level: 1000, edit: d =>
        {
            d.storageLevel = 10_000;
            for (int i = 0; i < UserData.LineSlots; i++) (d.line_level[i], d.line_wheelCount[i]) = (5, 1);
        }));
        var (ok, said) = StartupTests.Run("--data-dir", dir, "--import-save", big);
        // Unlike an empty record, values out of range do not stop the import; they are lowered,
        // with a warning for each field checked below.
        Assert.True(ok == 0, said);
        Assert.Contains("WARN Save field 'level'", said);
        Assert.Contains("WARN Save field 'storageLevel'", said);
        // What was imported loads without a single further repair.
        using var g = SaveTests.Play(dir);
        // A repair during loading would have left a copy of the file under this name.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        var limits = UserDataValidation.Limits.FromTuning();
        Assert.Equal((limits.playerLevelMax, limits.storageLevelMax), (GameController.userData.level, GameController.userData.storageLevel));
        // Slots beyond the number of lines in the tuning are reset to 0, although the import gave
        // them level 5.
        Assert.All(GameController.userData.line_level.Skip(limits.lineCount), l => Assert.Equal(0, l));
    }

    [Fact]
    public void A_language_of_invalid_bytes_is_repaired_to_english_and_a_known_one_is_kept()
    {
        // 0xFF cannot occur in valid UTF-8. The second case sends "zh" through the same splice, so
        // a fallback to English is due to the bytes and not to how the file was built.
        foreach (var (bytes, language) in new[] { (new byte[] { 0xFF, 0xFE, 0x7A }, "en"), ("zh"u8.ToArray(), "zh") })
        {
            var text = SaveTests.Record().Replace("\"language\":\"en\"", "\"language\":\"@@\"", StringComparison.Ordinal);
            // The preferences are built by hand because a serialiser would not write invalid
            // bytes. The marker "@@" is cut out of the encoded text below and the test bytes take
            // its place.
            var record = System.Text.Encoding.UTF8.GetBytes("{\"userData\":\"" + text.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"}");
            var at = record.AsSpan().IndexOf("@@"u8);
            Assert.True(at > 0);
            var dir = Directory.CreateDirectory(Path.Combine(_root, "lang-" + language)).FullName;
            File.WriteAllBytes(PrefsOf(dir), [.. record[..at], .. bytes, .. record[(at + 2)..]]);
            using var g = SaveTests.Play(dir);
            Assert.Equal(language, GameController.userData.language);
            // The displayed language must follow the repaired record too.
            Assert.Equal(language, ZebFrame.LocalizedText.CurrentLanguage);
        }
    }

    [Fact]
    public void Copy_save_puts_one_line_on_the_clipboard_and_paste_save_plays_it_after_a_confirmation_and_a_backup()
    {
        var dir = SaveTests.DataDirWith(SaveTests.Record(money: "4242"));
        using var g = SaveTests.Play(dir);
        SaveTests.OpenBackups(g);
        var panel = g.Panel<BackupsPanel>("BackupsPanel");

        g.Click("CopySaveButton");
        var line = Clipboard.GetText()!;
        Assert.StartsWith("The save is on the clipboard", panel.status!.text);
        Assert.DoesNotContain('\n', line);
        // The copied line has to pass through the same reader that accepts imported text.
        Assert.Equal(4242, SaveTransfer.ReadImportText(line, out _)!.MONEY);

        // These are turned down on the first click: the reason appears in the status and the
        // confirmation stays closed.
        foreach (var (clip, why) in new[] { ("", "the clipboard holds no text"), ("hello", "not valid JSON"), ("{}", "holds no save record") })
        {
            Clipboard.SetText(clip);
            g.Click("PasteSaveButton");
            Assert.StartsWith("Nothing pasted: ", panel.status!.text);
            Assert.Contains(why, panel.status.text);
            Assert.False(panel.confirm!.activeSelf);
        }

        // The copied save is changed from 4242 to 99, so the pasted game can be told from the
        // running one on disk. The quotes are escaped because the record is a string inside the
        // copied JSON.
        Clipboard.SetText(line.Replace("\\\"money\\\":\\\"4242\\\"", "\\\"money\\\":\\\"99\\\"", StringComparison.Ordinal));
        g.Click("PasteSaveButton");
        Assert.True(panel.confirm!.activeSelf);
        g.Click("YesButton");
        Assert.Contains("closes now", panel.status!.text);
        // Read back from disk, where the pasted save must already stand for the next start.
        Assert.Equal(99, UserData.TryParse(new PrefStore(PrefsOf(dir)).GetString("userData"), out _)!.MONEY);
        // The game that was replaced must still be recoverable from a backup.
        Assert.Contains(SaveBackups.List(dir), b => b.money == "4242");
    }
}

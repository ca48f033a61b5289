/*
 * Exercises the UserData save record from creation through loading, repair and migration to
 * writing. Store puts a record's text into the preference file, UserData.Initialize reads it, and
 * Repair and Migrate are separate steps that a test calls when it needs them. SerializeToString
 * then writes the record back to the preferences. Text that can't be read, or that needs a field
 * repaired, also leaves a copy of the preference file in the data directory, which the later tests
 * look for.
 */
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Core;

public class UserDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each one has its own harness with its own
    /// clock, logs and preferences, released in Dispose.
    /// </summary>
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    private static string Zeros(int n) => string.Join(",", Enumerable.Repeat("0", n));

    /// <summary>Writes a prefs.json holding <paramref name="text"/> and has the store read it, as a start does.</summary>
    private void Store(string text)
    {
        var file = new PrefStore(game.Host.Prefs.FilePath);
        file.SetString("userData", text);
        Assert.True(file.Save());
        // The text was written through a second store, so the harness's own store must read the
        // file again before Initialize can find it.
        game.Host.Prefs.Reload();
    }

    private sealed class SaveListener : IObserver
    {
        /// <summary>
        /// Counts each event delivered, whatever its type; the test decides which by subscribing to
        /// OnGameSaveBefore only.
        /// </summary>
        public int saves;
        public void UniEventHandler(UniEventArgs arg) => saves++;
    }

    [Fact]
    public void First_start_makes_a_new_record_and_writes_nothing()
    {
        var started = new List<string>();
        GameContext.Channel.Subscribe<ProgressionStarted>(level => started.Add(level.levelName));
        var data = UserData.Initialize();
        // A start without a save logs an error that there is none and then an info line that a new
        // one is made. Other tests use the info line to tell a new record from a loaded one.
        Assert.True(game.Logs.Contains(LogLevel.Error, "错误,无存档!"));
        Assert.True(game.Logs.Contains(LogLevel.Info, "新建存档"));
        Assert.Equal(["Level-1"], started);
        Assert.Equal(1_800_000_000, data.createTime);
        Assert.Equal(0, data.MONEY);
        Assert.Equal(14, data.VersionNum);
        // Initialize only builds the record in memory; the key appears once SerializeToString has
        // run.
        Assert.False(Prefs.HasKey("userData"));
    }

    [Fact]
    public void Save_writes_the_keys_in_order_without_white_space_and_flushes_the_file()
    {
        var data = UserData.Initialize();
        UserData.Repair(data);
        data.guide = GuideType.FlowGuideComplete;
        data.MONEY = new BigInteger("1234");
        data.EXP = 56;
        // The clock now stands 100.6 seconds after the record was made. Saving rounds that to a
        // lastTime of 1800000101, while createTime must stay at 1800000000.
        game.Clock.UtcSeconds = 1_800_000_100.6;
        var listener = new SaveListener();
        Observer.AddListener(listener, UniEventType.OnGameSaveBefore);

        data.SerializeToString();

        // The whole text is compared, so adding, moving or renaming a saved field fails here.
        // MONEY and EXP are set as numbers but appear as the quoted money and exp, and each list
        // by line has 40 entries.
        var expected = "{\"level\":0,\"storageLevel\":0,\"resetLevel\":[" + Zeros(40) + "],\"line_level\":[1," + Zeros(39) +
            "],\"line_wheelCount\":[1," + Zeros(39) + "],\"line_adWatchedCount\":[" + Zeros(40) +
            "],\"evaluate\":false,\"lastTime\":1800000101,\"doubleCount\":0,\"doubleDuration\":0,\"language\":\"en\",\"guide\":1," +
            "\"condition\":[false,true,false,true,true,true],\"guideStep\":0,\"randomBuffCount\":0,\"createTime\":1800000000," +
            "\"evaluateShowCount\":0,\"money\":\"1234\",\"storageStock\":\"0\",\"exp\":\"56\",\"launchTime\":\"\",\"wheelClickCount\":0," +
            "\"leftConveyorSlideCount\":0,\"topConveyorSlideCount\":0,\"VersionNum\":14}";
        Assert.Equal(expected, Prefs.GetString("userData"));
        Assert.Equal(1, listener.saves);
        // A fresh store reads the file from disk, which proves the flush; Prefs.GetString alone
        // could be answering from memory.
        var onDisk = new PrefStore(Path.Combine(game.DataDir, "prefs.json"));
        Assert.Equal(expected, onDisk.GetString("userData"));
    }

    [Fact]
    public void An_older_record_keeps_defaults_for_the_keys_it_lacks()
    {
        Store("""{"level":3,"line_level":[5,2],"money":"77","VersionNum":14}""");
        var data = UserData.Initialize();
        Assert.False(game.Logs.Contains(LogLevel.Info, "新建存档"));
        // Lists are padded as the record loads.
        Assert.Equal(Enumerable.Repeat(0, 40), data.line_adWatchedCount);
        Assert.Equal("", data.launchTime);
        Assert.Equal(77, data.MONEY);
        // Repair meets lists that already have 40 entries and must leave them alone: line_level
        // keeps its stored 5 and 2, followed by 38 zeros.
        UserData.Repair(data);
        Assert.Equal(Enumerable.Repeat(0, 40), data.line_adWatchedCount);
        Assert.Equal([5, 2, .. Enumerable.Repeat(0, 38)], data.line_level);
        Assert.Equal(40, data.line_wheelCount.Count);
        Assert.Equal(3, data.level);
    }

    // Steps: "+n" adds through AddStock, "=n" writes the field itself, "?" reads Stock; then the record is saved.
    [Theory]
    [InlineData("+5 +7 -2", "10")]
    [InlineData("+5 ? +1", "6")]
    [InlineData("+5 =100 +1", "101")]
    [InlineData("+5 =100", "100")]
    [InlineData("=100 +5 ? =3 ? +1", "4")]
    public void Stock_summed_in_place_reads_and_saves_as_added_and_a_direct_write_counts(string steps, string saved)
    {
        Store("{\"storageStock\":\"0\"}");
        var data = UserData.Initialize();
        // The plain running total the record is held against. For "=100 +5 ? =3 ? +1" it goes to
        // 100 and 105, is compared at 105, drops to 3, is compared at 3, and ends at 4.
        BigInteger expected = 0;
        foreach (var step in steps.Split(' '))
        {
            if (step == "?") { Assert.Equal(expected, data.Stock); continue; }
            // Only "=" and "+" are trimmed, so "-2" keeps its sign and goes through AddStock as a
            // negative amount: 5 + 7 - 2 saves as 10.
            var amount = new BigInteger(step.TrimStart('=', '+'));
            // A direct write replaces all that was added before it, so "+5 =100 +1" must give 101,
            // not 106.
            if (step[0] == '=') data.STORAGESTOCK = expected = amount;
            else { data.AddStock(amount); expected += amount; }
        }
        data.SerializeToString();
        // After the save the text field, the number and the stored preferences must agree, so
        // amounts summed by AddStock have to reach all three.
        Assert.Equal(saved, data.storageStock);
        Assert.Equal(new BigInteger(saved), data.STORAGESTOCK);
        Assert.Contains("\"storageStock\":\"" + saved + "\"", Prefs.GetString("userData"));
    }

    /// <summary>
    /// The 23-digit amount is beyond the range of a long, so it survives only if no step passes
    /// through a smaller number type.
    /// </summary>
    [Theory]
    [InlineData("", "0")]
    [InlineData("12345678901234567890123", "12345678901234567890123")]
    public void Amounts_round_trip_through_their_text(string stored, string written)
    {
        Store("{\"money\":\"" + stored + "\",\"storageStock\":\"" + stored + "\",\"exp\":\"5\"}");
        var data = UserData.Initialize();
        Assert.Equal(new BigInteger(written), data.MONEY);
        Assert.Equal(new BigInteger(written), data.STORAGESTOCK);
        data.SerializeToString();
        Assert.Contains("\"money\":\"" + written + "\",\"storageStock\":\"" + written + "\",\"exp\":\"5\"", Prefs.GetString("userData"));
    }

    /// <summary>
    /// The list must have exactly six entries. Five, seven or null gets it refilled by level: at
    /// levels 0 and 1 only the first entry is true, at 2 and 3 all six are. A list of six is kept
    /// whatever it holds, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData("[true,true,true,true,true]", 0, "True,False,False,False,False,False")]
    [InlineData("[false,false,false,false,false]", 3, "True,True,True,True,True,True")]
    [InlineData("[false,false,false,false,false,false,false]", 1, "True,False,False,False,False,False")]
    [InlineData("null", 2, "True,True,True,True,True,True")]
    [InlineData("[false,true,false,false,true,false]", 0, "False,True,False,False,True,False")]
    public void Condition_list_of_the_wrong_size_is_refilled_by_level(string condition, int level, string expected)
    {
        Store($$"""{"level":{{level}},"condition":{{condition}},"language":""}""");
        var data = UserData.Initialize();
        UserData.Repair(data);
        Assert.Equal(expected, string.Join(",", data.condition));
        Assert.Equal("en", data.language);
    }

    [Fact]
    public void Set_one_migration_scales_high_line_levels_once_and_adds_wheels()
    {
        Store("""{"line_level":[50,40,31,12,0],"line_wheelCount":[3,10,1],"VersionNum":14}""");
        var data = UserData.Initialize();
        UserData.Migrate(data, configIndex: 1, wheelInterval: 3);
        // High levels come out at 0.6 of their value, rounded down: 50 to 30, 40 to 24, 31 to 18
        // (from 18.6). The 12 is low enough to stay.
        Assert.Equal([30, 24, 18, 12, 0], data.line_level.Take(5));
        Assert.Equal([10, 10, 6, 4, 0], data.line_wheelCount.Take(5));
        Assert.Equal(15, data.VersionNum);
        Assert.True(game.Logs.Contains(LogLevel.Error, "0 的生产线笼子换算成:  10"));
        Assert.True(game.Logs.Contains(LogLevel.Error, "笼子照旧!"));

        // The record is now at version 15, so migrating again must change nothing; otherwise high
        // levels could shrink with each start.
        UserData.Migrate(data, configIndex: 1, wheelInterval: 3);
        Assert.Equal([30, 24, 18, 12, 0], data.line_level.Take(5));
    }

    [Fact]
    public void Set_zero_never_migrates_the_version()
    {
        Store("""{"line_level":[50,40],"VersionNum":14}""");
        var data = UserData.Initialize();
        UserData.Migrate(data, configIndex: 0, wheelInterval: 3);
        Assert.Equal([50, 40], data.line_level.Take(2));
        // Version 14 is the one at which set 1 still scales the levels, so set 0 must not move it
        // on.
        Assert.Equal(14, data.VersionNum);
    }

    [Fact]
    public void New_record_on_set_one_only_gets_the_version_and_wheel_counts()
    {
        var data = UserData.Initialize();
        UserData.Migrate(data, configIndex: 1, wheelInterval: 3);
        Assert.Equal(15, data.VersionNum);
        // The starting level of 1 is too low to be scaled, and 1 / 3 gives no wheels, so the one
        // wheel the line starts with is kept.
        Assert.Equal([1, .. Enumerable.Repeat(0, 39)], data.line_level);
        Assert.Equal([1, .. Enumerable.Repeat(0, 39)], data.line_wheelCount);
    }

    private string[] CorruptCopies() => Directory.GetFiles(game.DataDir, "prefs.json.corrupt-*");

    /// <summary>
    /// All four are stored as ordinary strings, but none parses to a JSON object: one is cut short,
    /// the others are an array, a null and a string.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":3,")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    public void An_unreadable_record_is_kept_in_its_own_file_and_a_new_one_starts(string text)
    {
        Store(text);
        var data = UserData.Initialize();
        Assert.Equal(0, data.level);
        Assert.True(game.Logs.Contains(LogLevel.Info, "新建存档"));
        var copy = Assert.Single(CorruptCopies());
        // The log and the notice must both carry the full path of the copy.
        Assert.Single(game.Logs.Messages(LogLevel.Error), m => m.Contains(copy));
        // The copy is a complete preference file holding the text exactly as it was stored.
        Assert.Equal(text, new PrefStore(copy).GetString("userData"));
        var notice = Assert.Single(SaveNotices.Pending);
        Assert.Equal([copy], notice.args);
    }

    [Theory]
    [InlineData("{\"a\":1}")]
    [InlineData("[3]")]
    [InlineData("true")]
    [InlineData("null")]
    public void A_record_of_another_json_kind_is_kept_as_it_stands(string value)
    {
        // Here userData itself is a JSON value other than a string. SetString would quote it, so
        // the file is written by hand.
        File.WriteAllText(Path.Combine(game.DataDir, "prefs.json"), "{\"userData\":" + value + ",\"GlobalVolume\":0.5}");
        // The file changed behind the first harness's back, so a second one is started on the same
        // directory to read it.
        using var g = new GameHarness(dataDir: game.DataDir);
        UserData.Initialize();
        var copy = Assert.Single(Directory.GetFiles(game.DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(value, new PrefStore(copy).GetJson("userData"));
        Assert.Single(SaveNotices.Pending);
    }

    /// <summary>
    /// Only the bad field is reset; the good ones beside it survive, as the money of 77 does. Wrong
    /// types, fractions and negatives fall to 0, and a level of -1 in a row stands for the highest
    /// level the tuning allows, which is where 1e12 ends up.
    /// </summary>
    [Theory]
    [InlineData("""{"level":"three","money":"77"}""", "level", 0, "77")]
    [InlineData("""{"level":4,"money":"12a"}""", "money", 4, "0")]
    [InlineData("""{"level":4,"money":"-5"}""", "money", 4, "0")]
    [InlineData("""{"level":-3}""", "level", 0, "0")]
    [InlineData("""{"level":1e12}""", "level", -1, "0")]
    [InlineData("""{"level":2.5}""", "level", 0, "0")]
    [InlineData("""{"level":4,"language":"xx"}""", "language", 4, "0")]
    [InlineData("""{"level":4,"language":"\u0000"}""", "language", 4, "0")]
    [InlineData("""{"level":4,"language":"../zh"}""", "language", 4, "0")]
    public void A_bad_field_is_repaired_with_a_warning_naming_it_and_the_old_text_is_kept(string text, string field, int level, string money)
    {
        Store(text);
        var data = UserData.Initialize();
        Assert.False(game.Logs.Contains(LogLevel.Info, "新建存档"));
        Assert.True(game.Logs.Contains(LogLevel.Warning, $"Save field '{field}'"), string.Join("\n", game.Logs.Messages(LogLevel.Warning)));
        Assert.Equal(level >= 0 ? level : UserDataValidation.Limits.FromTuning().playerLevelMax, data.level);
        Assert.Equal(new BigInteger(money), data.MONEY);
        Assert.Equal(text, new PrefStore(Assert.Single(CorruptCopies())).GetString("userData"));
        // A repaired record is still in use, so it leaves a copy and a warning but no notice,
        // unlike one that can't be read.
        Assert.Empty(SaveNotices.Pending);
    }

    private sealed class BadBindings : SerializableAsStringData
    {
        /// <summary>
        /// The target of lost names no field. The target of number exists, but an int can only be
        /// written to its text here, not read back.
        /// </summary>
        [SerializableAsString("nowhere")] public BigInteger lost = 5;
        [SerializableAsString("text")] public int number = 3;
        public string text = "9";
    }

    [Fact]
    public void Binding_faults_are_logged_and_skipped()
    {
        var record = new BadBindings();
        record.SerializeToString();
        Assert.True(game.Logs.Contains(LogLevel.Error, "找不到目标属性名:nowhere"));
        Assert.Equal("3", record.text);
        record.Deserialize();
        Assert.True(game.Logs.Contains(LogLevel.Error, "反序列化失败,字段名:number"));
        // It started at 5: the missing target is skipped without an exception, yet loading still
        // leaves the field at 0.
        Assert.Equal(0, record.lost);
    }
}

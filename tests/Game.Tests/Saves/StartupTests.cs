/*
 * Starts the built program in separate processes and judges it by exit code, output and the files
 * it leaves. Run covers the calls that end by themselves; the two tests about the data directory
 * lock start a process by hand, because one run has to stay alive while another meets it. They
 * wait for the owner file first, as it shows that the first run holds the directory. Processes
 * must have ended before Dispose deletes _root. The analytics test alone uses its class directly
 * in the test process.
 */
using System.Diagnostics;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>The program's start checks and save flags, run as the player runs it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests do not share this directory, though the
    /// cases inside one test do.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ww-start").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>The program built beside these tests (same configuration).</summary>
    internal static string Program()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // From a base directory such as tests/Game.Tests/bin/Debug/net, five parents lead up to
        // the repository. The last two names are used again below, so the program must already be
        // built for the same configuration and framework folder.
        var repo = bin.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(repo, "src", "Desktop", "bin", bin.Parent!.Name, bin.Name, "WheelWorks.dll");
    }

    internal static (int code, string output) Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Program());
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is read here. Reading one
        // after the other could block, with the program waiting on a full pipe that nobody
        // empties.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(true); Assert.Fail("the program did not end: " + string.Join(" ", args)); }
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void Bad_starts_give_a_clear_message_and_exit_2()
    {
        var file = Path.Combine(_root, "afile");
        File.WriteAllText(file, "");
        // Opening a pipe for reading blocks until a writer opens it, so the program has to look at
        // the kind of file before it reads prefs.json.
        var fifoDir = Directory.CreateDirectory(Path.Combine(_root, "fifo")).FullName;
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(fifoDir, "prefs.json"))) Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0);
        var cases = new (string[] args, string message)[]
        {
            (["--data-dir", file], "is a file, not a directory"),
            (["--data-dir", Path.Combine(file, "sub")], "cannot be created"),
            (["--data-dir", fifoDir], "prefs.json is a pipe, not a regular file"),
            (["--config-index", "9", "--data-dir", _root], "--config-index needs a whole number from 0 to 1"),
            (["--start-time", "1e12", "--data-dir", _root], "within the years 2000"),
            (["--start-time", "900000000", "--data-dir", _root], "within the years 2000"),
            (["--import-save", Path.Combine(_root, "missing.json"), "--data-dir", _root], "does not exist"),
        };
        foreach (var (args, message) in cases)
        {
            // With two frames, a start that is wrongly accepted ends by itself with another code
            // instead of running on.
            var (code, output) = Run(["--headless", "--frames", "2", .. args]);
            Assert.True(code == 2, $"{string.Join(" ", args)} ended with {code}: {output}");
            Assert.Contains(message, output);
            Assert.DoesNotContain("Unhandled", output);
        }
        // Several cases name _root as a good data directory, so this shows that a refused start
        // writes no save there.
        Assert.False(File.Exists(Path.Combine(_root, "prefs.json")));
    }

    [Fact]
    public void A_second_instance_on_one_data_directory_names_the_holder_and_exits_2()
    {
        var dir = Path.Combine(_root, "shared");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // No --frames is given, so this run goes on until it is killed.
        foreach (var a in new[] { Program(), "--headless", "--data-dir", dir }) info.ArgumentList.Add(a);
        using var first = Process.Start(info)!;
        try
        {
            var owner = Path.Combine(dir, DataDirectoryLock.OwnerFileName);
            // Until the owner file is there, the second run might take the lock first.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(owner) && DateTime.UtcNow < until) Thread.Sleep(50);
            var (code, output) = Run("--headless", "--frames", "2", "--data-dir", dir);
            Assert.Equal(2, code);
            Assert.Contains($"in use by process {first.Id}", output);
        }
        finally
        {
            first.Kill(true);
            // Kill does not wait for the process to end, and the lock may be held until it has.
            first.WaitForExit();
        }
        // The lock goes with the process that held it, however it ended.
        Assert.Equal(0, Run("--headless", "--frames", "2", "--data-dir", dir).code);
    }

    [Fact]
    public async Task A_restarted_game_waits_for_the_run_it_follows_to_end_and_then_takes_the_data_directory()
    {
        var dir = Path.Combine(_root, "restart");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Program(), "--headless", "--data-dir", dir }) info.ArgumentList.Add(a);
        using var first = Process.Start(info)!;
        var owner = Path.Combine(dir, DataDirectoryLock.OwnerFileName);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(owner) && DateTime.UtcNow < until) Thread.Sleep(50);

        var next = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Program(), "--headless", "--frames", "2", "--data-dir", dir }) next.ArgumentList.Add(a);
        // This variable names the process to wait for. Without it the second run would end with 2
        // while the directory is in use, as in the test above.
        next.Environment["WHEELWORKS_RESTART_AFTER"] = first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var second = Process.Start(next)!;
        var output = second.StandardOutput.ReadToEndAsync();
        _ = second.StandardError.ReadToEndAsync();
        try
        {
            // While the first run goes on, the restart waits instead of failing on the lock.
            Assert.False(second.WaitForExit(1500));
            // TERM lets the first run close in its own way and exit with 0, which a hard kill
            // would not.
            using (var term = Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            Assert.True(first.WaitForExit(20_000));
            Assert.Equal(0, first.ExitCode);
            Assert.True(second.WaitForExit(30_000), "the restart did not run after the first run ended");
            Assert.True(second.ExitCode == 0, await output);
        }
        finally
        {
            if (!first.HasExited) first.Kill(true);
            if (!second.HasExited) second.Kill(true);
        }
    }

    [Fact]
    public void The_save_flags_export_and_import_with_a_backup_of_the_replaced_save()
    {
        var dir = Path.Combine(_root, "data");
        Directory.CreateDirectory(dir);
        var store = new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json"));
        store.SetString("userData", SaveTests.Record(level: 2, money: "321"));
        Assert.True(store.Save());
        // The out directory does not exist yet, so the export has to create it.
        var export = Path.Combine(_root, "out", "save.json");

        var (code, output) = Run("--data-dir", dir, "--export-save", export);
        Assert.True(code == 0, output);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "prefs.json")), File.ReadAllText(export));

        var bad = Path.Combine(_root, "bad.json");
        // The file itself is good JSON, but its userData is an array and no record. The import
        // must refuse it before making a backup, which the empty list below confirms.
        File.WriteAllText(bad, "{\"userData\":\"[1]\"}");
        Assert.Equal(2, Run("--data-dir", dir, "--import-save", bad).code);
        Assert.Empty(SaveBackups.List(dir));

        var incoming = Path.Combine(_root, "in.json");
        File.WriteAllText(incoming, SaveTests.Record(level: 8, money: "999"));
        (code, output) = Run("--data-dir", dir, "--import-save", incoming);
        Assert.True(code == 0, output);
        var now = UserData.TryParse(new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!;
        Assert.Equal((8, (BigInteger)999), (now.level, now.MONEY));
        Assert.Equal("321", Assert.Single(SaveBackups.List(dir)).money);
    }

    [Fact]
    public void Analytics_rotate_like_the_log()
    {
        var sink = new AnalyticsSink(_root) { maxFileBytes = 2000 };
        // A hundred lines pass 2000 bytes once they average more than 20 each, which forces a
        // rotation. The newest event must then be in the current file, not in the one ending in
        // .1.
        for (int i = 0; i < 100; i++) sink.Write("design", "event " + i);
        Assert.InRange(new FileInfo(Path.Combine(_root, AnalyticsSink.FileName)).Length, 1, 2000);
        Assert.True(File.Exists(Path.Combine(_root, AnalyticsSink.FileName + ".1")));
        Assert.Contains("event 99", File.ReadAllText(Path.Combine(_root, AnalyticsSink.FileName)));
    }
}

/*
 * Runs the built program as a separate process and checks that it refuses links and pipes in place
 * of its files, clears leftover temporary entries, gives new files owner-only modes, and still
 * saves when a signal ends it or descriptors are scarce. Test directories lie under one temporary
 * root, deleted in Dispose. Several tests store a record with lastTime 0 and parse prefs.json
 * again afterwards: a nonzero value proves that the run wrote its save. Tests that send signals
 * start the process themselves and watch wheelworks.log to learn when it is up.
 */
using System.Diagnostics;
using System.Globalization;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>The game's own files as links, pipes and folders, and the signals that end a run: the program as the player runs it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SafeFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ww-safe").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        // WaitForExit is tested first because ExitCode throws while the process is still running.
        Assert.True(p.WaitForExit(5000) && p.ExitCode == 0);
    }

    [Fact]
    public void A_link_pipe_or_folder_in_place_of_a_file_the_game_writes_is_refused_with_exit_2()
    {
        var victim = Path.Combine(_root, "victim");
        File.WriteAllText(victim, "keep me");
        var cases = new List<(string dir, string name, string kind)>();
        // Names ending in .tmp are left out because a leftover there can be cleared, as the next
        // test shows; a pipe at prefs.json.tmp is added as its own case below.
        foreach (var name in DataDirectoryLock.WrittenFiles.Where(n => !n.EndsWith(".tmp", StringComparison.Ordinal)))
        {
            foreach (var kind in new[] { "a symbolic link", "a pipe" })
            {
                // The slice gives "symb" or "pipe", so each case has its own directory, such as
                // "prefs.json-symb".
                var dir = Directory.CreateDirectory(Path.Combine(_root, $"{name}-{kind[2..6]}")).FullName;
                // The link for prefs.json points at nothing: it must be recognised as a link even
                // though no file exists behind it. The other links lead to the victim file.
                if (kind == "a pipe") Mkfifo(Path.Combine(dir, name));
                else File.CreateSymbolicLink(Path.Combine(dir, name), name == "prefs.json" ? Path.Combine(_root, "missing") : victim);
                cases.Add((dir, name, kind));
            }
        }
        var tmpDir = Directory.CreateDirectory(Path.Combine(_root, "tmp-pipe")).FullName;
        Mkfifo(Path.Combine(tmpDir, "prefs.json.tmp"));
        cases.Add((tmpDir, "prefs.json.tmp", "a pipe"));

        // Cases can run side by side because each has its own directory; the limit holds it to
        // four game processes at a time.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            var (code, output) = StartupTests.Run("--headless", "--frames", "2", "--data-dir", c.dir);
            Assert.True(code == 2, $"{c.name} as {c.kind}: exit {code}: {output}");
            Assert.Contains($"{Path.Combine(c.dir, c.name)} is {c.kind}, not a regular file", output);
            Assert.DoesNotContain("Unhandled", output);
        });
        // The links led here, so unchanged text shows that no run wrote through one.
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Fact]
    public void A_leftover_temporary_folder_is_removed_and_a_new_data_directory_is_the_owners_alone()
    {
        var dir = Path.Combine(_root, "fresh");
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp"));
        // The target does not exist in this test, so this is a dangling link, which a plain
        // existence check would overlook.
        File.CreateSymbolicLink(Path.Combine(dir, "window.json.tmp"), Path.Combine(_root, "victim"));
        var store = new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json"));
        store.SetString("userData", SaveTests.Record(lastTime: 0));
        // The store has to save while a folder still occupies prefs.json.tmp.
        Assert.True(store.Save());
        var (code, output) = StartupTests.Run("--headless", "--seconds", "5", "--data-dir", dir, "--set", "consentDialog=false");
        Assert.True(code == 0, output);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dir), e => e.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.NotEqual(0, UserData.TryParse(new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!.lastTime);

        // Neither "made" nor "data" exists yet, so the program creates the directory, and its mode
        // is the program's own choice.
        var made = Path.Combine(_root, "made", "data");
        Assert.Equal(0, StartupTests.Run("--headless", "--seconds", "5", "--data-dir", made).code);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(made));
        foreach (var file in new[] { "wheelworks.log", "wheelworks.lock", AnalyticsSink.FileName })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(made, file)));
    }

    [Theory]
    [InlineData("USR1")]
    [InlineData("USR2")]
    [InlineData("ALRM")]
    public void Signals_that_would_end_the_process_end_the_run_with_the_quit_save(string signal)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_root, signal)).FullName;
        var store = new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json"));
        store.SetString("userData", SaveTests.Record(lastTime: 0));
        Assert.True(store.Save());
        // Started without a shell in between, so game.Id is the process that must receive the
        // signal.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { StartupTests.Program(), "--headless", "--real-time", "--data-dir", dir, "--set", "consentDialog=false" }) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Both streams are drained, as a full pipe buffer would block the game.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir, "wheelworks.log");
        // The signal is meant for a game in play: the loop waits up to 20 seconds for the start
        // line in the log, and the pause after it lets the game run a little further.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !(File.Exists(log) && File.ReadAllText(log).Contains("初始化游戏", StringComparison.Ordinal))) Thread.Sleep(100);
        Thread.Sleep(1500);
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(game.WaitForExit(20_000));
        // Left unhandled, these signals would kill the process, so exit code 0 means that the game
        // caught the signal and quit in its normal way.
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("interrupted", File.ReadAllText(log));
        Assert.NotEqual(0, UserData.TryParse(new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!.lastTime);
    }

    [Fact]
    public void Thousands_of_idle_connections_to_the_listener_leave_descriptors_for_the_quit_save()
    {
        var dir = Directory.CreateDirectory(Path.Combine(_root, "listener")).FullName;
        var store = new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json"));
        store.SetString("userData", SaveTests.Record(lastTime: 0));
        Assert.True(store.Save());
        // Port 0 lets the system pick a free port; the probe is stopped so that the game can
        // listen on that number.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // A low descriptor limit, as a starved process has.
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        // The limit set in bash passes to the program it starts, and exec keeps the process id, so
        // game.Id is right for /proc and kill below.
        info.ArgumentList.Add($"ulimit -n 256; exec dotnet '{StartupTests.Program()}' --headless --real-time --data-dir '{dir}' --http-listen {port} --set consentDialog=false");
        using var game = Process.Start(info)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        var clients = new List<System.Net.Sockets.TcpClient>();
        try
        {
            var log = Path.Combine(dir, "wheelworks.log");
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !(File.Exists(log) && File.ReadAllText(log).Contains("Listen is runing.", StringComparison.Ordinal))) Thread.Sleep(100);
            // Far more attempts than the 256 descriptors allow. Refused ones are skipped, so fewer
            // than 2000 clients may be held.
            for (int i = 0; i < 2000; i++)
            {
                try { clients.Add(new System.Net.Sockets.TcpClient("127.0.0.1", port)); }
                catch (System.Net.Sockets.SocketException) { }
            }
            Thread.Sleep(500);
            // The entries under /proc are the game's open descriptors; at most 250 leaves six or
            // more of the 256 for writing the save.
            Assert.InRange(Directory.GetFiles($"/proc/{game.Id}/fd").Length, 1, 250);
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) term.WaitForExit();
            Assert.True(game.WaitForExit(20_000));
            Assert.Equal(0, game.ExitCode);
            Assert.NotEqual(0, UserData.TryParse(new WheelWorks.Engine.PrefStore(Path.Combine(dir, "prefs.json")).GetString("userData"), out _)!.lastTime);
        }
        finally
        {
            // The clients are held open until now so that the game has to quit with them
            // connected. The kill below is for a game that outlived a failed check.
            foreach (var c in clients) c.Dispose();
            if (!game.HasExited) game.Kill(true);
        }
    }
}

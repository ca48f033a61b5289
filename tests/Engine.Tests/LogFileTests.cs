/*
 * Checks that log files append, stay under a size limit and rotate into a single ".1" file,
 * through FileLogSink and through RotatingFile directly. The test class is created anew for each
 * test, so each works in its own temporary folder, which Dispose deletes.
 */
namespace WheelWorks.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ww-log").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_log_appends_to_what_is_there_and_rotates_at_its_size_keeping_one_old_file()
    {
        var path = Path.Combine(_dir, "wheelworks.log");
        File.WriteAllText(path, "INFO from the last run\n");
        // A line takes 34 bytes, so 60 of them with the 23 already there make 2063. That is more
        // than two files of 1000 can hold, so the oldest lines must go.
        using (var sink = new FileLogSink(path, maxBytes: 1000))
            for (int i = 0; i < 60; i++) sink.Write(LogLevel.Info, $"line {i:00} " + new string('x', 20));

        var old = File.ReadAllText(path + ".1");
        var current = File.ReadAllText(path);
        Assert.False(File.Exists(path + ".2"));
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1000);
        // Nothing of the newest lines is lost, and every line stays whole.
        Assert.EndsWith("line 59 " + new string('x', 20) + "\n", current);
        Assert.All((old + current).Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches("^INFO (line \\d\\d x{20}|from the last run)$", l));

        using (var again = new FileLogSink(path, maxBytes: 1000)) again.Write(LogLevel.Error, "next run");
        // The earlier content is still the beginning of the file, so reopening it neither
        // truncates nor rotates it.
        Assert.StartsWith(current, File.ReadAllText(path));
    }

    [Fact]
    public void Rotating_lines_of_another_file_work_the_same_way()
    {
        var path = Path.Combine(_dir, "a.jsonl");
        // The 100 lines of 8 or 9 bytes come to 890, which forces several rotations at 200.
        for (int i = 0; i < 100; i++) RotatingFile.AppendLine(path, "{\"n\":" + i + "}", 200);
        Assert.InRange(new FileInfo(path).Length, 1, 200);
        Assert.EndsWith("{\"n\":99}\n", File.ReadAllText(path));
        Assert.StartsWith("{\"n\":", File.ReadAllText(path + ".1"));
    }
}

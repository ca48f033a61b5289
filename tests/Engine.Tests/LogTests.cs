/*
 * Logs one line at each of three levels through a host writing to a temporary directory, then
 * compares the log file line by line with verbose logging off and on.
 */
namespace WheelWorks.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData(false, new[] { "INFO shown", "WARN careful" })]
    [InlineData(true, new[] { "DEBUG detail", "INFO shown", "WARN careful" })]
    public void The_log_file_records_debug_lines_only_when_verbose(bool verbose, string[] expected)
    {
        var dir = Directory.CreateTempSubdirectory("ww-log").FullName;
        try
        {
            using (var host = new EngineHost(new EngineOptions { LogToConsole = false, DataDirectory = dir, VerboseLog = verbose }))
            {
                Log.Debug("detail");
                Log.Info("shown");
                Log.Warning("careful");
            }
            // Read after the using block, once the host has been disposed.
            Assert.Equal(expected, File.ReadAllLines(Path.Combine(dir, "wheelworks.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}

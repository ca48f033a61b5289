using System.Diagnostics;
using System.Globalization;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Starting the game again (after a restored or imported save): the same program with the same flags, less the
/// ones that only make sense once. The new process waits for this one to end, so it finds the data directory's
/// lock free and the last log lines written.
/// </summary>
public static class Relaunch
{
    /// <summary>Set in the new process's environment: the id of the process it follows.</summary>
    public const string FollowsVariable = "WHEELWORKS_RESTART_AFTER";
    /// <summary>How long a restarted process waits for the one it follows to end.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>Flags that act once (with their values): a restarted game runs without them.</summary>
    private static readonly HashSet<string> OneShot = new(StringComparer.Ordinal)
    {
        "--import-save", "--export-save", "--script", "--frames", "--seconds", "--screenshot", "--start-time",
    };

    /// <summary>The flags a restarted game gets: <paramref name="args"/> without the one-shot flags and their values.</summary>
    public static List<string> Arguments(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            var name = eq > 2 ? arg[..eq] : arg;
            if (!OneShot.Contains(name)) { kept.Add(arg); continue; }
            if (eq <= 2) i++; // the value is the next argument
        }
        return kept;
    }

    /// <summary>Starts the program again with <paramref name="args"/> (filtered); false, with an error logged, when it could not be started.</summary>
    public static bool Start(IReadOnlyList<string> args, Logger log)
    {
        var program = Environment.ProcessPath;
        if (string.IsNullOrEmpty(program) || !File.Exists(program))
        {
            log.Write(LogLevel.Error, "Could not restart the game: the path of the running program is unknown");
            return false;
        }
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        // Run through the shared host ("dotnet WheelWorks.Desktop.dll"), the program's own file comes first.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry))
            {
                log.Write(LogLevel.Error, "Could not restart the game: the program's own file is unknown");
                return false;
            }
            psi.ArgumentList.Add(entry);
        }
        var kept = Arguments(args);
        foreach (var a in kept) psi.ArgumentList.Add(a);
        psi.Environment[FollowsVariable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            using var p = Process.Start(psi);
            if (p == null)
            {
                log.Write(LogLevel.Error, $"Could not restart the game: {program} did not start");
                return false;
            }
            log.Write(LogLevel.Info, $"Restarting: started {program} {string.Join(' ', kept)} (process {p.Id}); it waits for this one to end");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write(LogLevel.Error, $"Could not restart the game with {program}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// In a restarted process: waits (up to <see cref="WaitLimit"/>) for the process it follows to end, and keeps
    /// the variable from reaching any later restart. True when this process is a restart.
    /// </summary>
    public static bool WaitForPrevious()
    {
        var value = Environment.GetEnvironmentVariable(FollowsVariable);
        if (value == null) return false;
        Environment.SetEnvironmentVariable(FollowsVariable, null);
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid == Environment.ProcessId) return true;
        try
        {
            using var previous = Process.GetProcessById(pid);
            if (!previous.WaitForExit(WaitLimit))
                Console.Error.WriteLine($"WheelWorks: the previous run (process {pid}) has not ended after {WaitLimit.TotalSeconds:0} s; starting anyway");
        }
        catch (ArgumentException) { } // already gone
        catch (InvalidOperationException) { }
        return true;
    }
}

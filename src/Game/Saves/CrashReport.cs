using System.Globalization;
using System.Text;
using WheelWorks.Engine;

/// <summary>
/// What is kept when an error escapes the game loop: crash-&lt;unix time&gt;.txt in the data directory with the
/// exception, the last <see cref="LogLines"/> log lines, the version and the flags; the newest <see cref="Kept"/> are
/// kept. The next start tells the player about the newest one once.
/// </summary>
public static class CrashReport
{
    public const int LogLines = 200;
    public const int Kept = 5;
    public const string Prefix = "crash-";
    /// <summary>The preference holding the file name of the last report the player was told about.</summary>
    public const string ShownKey = PrefsKeys.CrashReportShown;
    public const string Notice = "The game stopped on an error last time; the save from before it is kept. A report is in {0}.";

    /// <summary>The game's version as its reports give it.</summary>
    public static string Version => GameController.VersionEvent[(GameController.VersionEvent.IndexOf(':') + 1)..];

    /// <summary>Writes the report (owner-only, never over another) and prunes to <see cref="Kept"/>; the path, or null when it could not be written.</summary>
    public static string? Write(string dataDirectory, Exception error, IReadOnlyList<string> logLines, IReadOnlyList<string> flags)
    {
        var now = DateTimeOffset.UtcNow;
        var text = new StringBuilder()
            .Append("WheelWorks ").Append(Version).Append(" stopped on an error at ")
            .Append(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append(" UTC\n")
            .Append("Flags: ").Append(flags.Count == 0 ? "(none)" : string.Join(' ', flags)).Append('\n')
            .Append(".NET ").Append(Environment.Version).Append(", ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append("\n\n")
            .Append(error).Append("\n\nThe last ").Append(logLines.Count).Append(" log lines:\n");
        foreach (var line in logLines) text.Append(line).Append('\n');
        var bytes = TextFiles.Utf8.GetBytes(text.ToString());
        try
        {
            // Named after the newest report at least, so pruning never takes the one just written.
            long first = now.ToUnixTimeSeconds();
            if (List(dataDirectory).FirstOrDefault() is { } newest) first = Math.Max(first, StampOf(newest) + 1);
            for (long stamp = first; ; stamp++)
            {
                var path = Path.Combine(dataDirectory, Prefix + stamp.ToString(CultureInfo.InvariantCulture) + ".txt");
                if (File.Exists(path) || FileSafety.NotRegular(path) != null) continue;
                FileSafety.WriteOwnerOnly(path, bytes, FileMode.CreateNew);
                Prune(dataDirectory);
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The crash report could not be written to {dataDirectory}: {e.Message}");
            return null;
        }
    }

    /// <summary>The reports in <paramref name="dataDirectory"/>, newest first.</summary>
    public static List<string> List(string dataDirectory)
    {
        var found = new List<(string path, long stamp)>();
        if (Directory.Exists(dataDirectory))
            foreach (var path in Directory.EnumerateFiles(dataDirectory, Prefix + "*.txt"))
                if (StampOf(path) is var stamp and >= 0) found.Add((path, stamp));
        // Newest first (a stable sort: reports of one stamp keep the folder's order). Most starts find none.
        if (found.Count > 1) found = found.OrderByDescending(x => x.stamp).ToList();
        var order = new List<string>(found.Count);
        foreach (var (path, _) in found) order.Add(path);
        return order;
    }

    private static long StampOf(string path) =>
        long.TryParse(Path.GetFileNameWithoutExtension(path)[Prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : -1;

    private static void Prune(string dataDirectory)
    {
        foreach (var old in List(dataDirectory).Skip(Kept))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Old crash report {old} could not be removed: {e.Message}"); }
        }
    }

    /// <summary>At a start: the newest report, when the player has not been told about it yet, becomes a notice.</summary>
    public static void Announce(string dataDirectory, PrefStore prefs)
    {
        if (List(dataDirectory).FirstOrDefault() is not { } newest) return;
        var name = Path.GetFileName(newest);
        if (prefs.GetString(ShownKey) == name) return;
        prefs.SetString(ShownKey, name);
        SaveNotices.Show(new SaveNotice(Notice, newest));
        Log.Warning($"The last run stopped on an error; its report is {newest}");
    }
}

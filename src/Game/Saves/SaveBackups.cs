using System.Globalization;
using System.Text;
using System.Text.Json;
using WheelWorks.Engine;

/// <summary>One kept backup: its file, when it was taken, and what the record in it shows; why it was taken (null for a backup that does not say).</summary>
public sealed record BackupInfo(string path, long time, int level, string money, string? reason = null);

/// <summary>
/// Rolling backups of the preference file in "backups/" of the data directory: each a complete prefs.json,
/// named prefs-&lt;unix time&gt;.json, the newest <see cref="Kept"/> kept. Only good files are kept: one whose save
/// record reads without a single repair.
/// </summary>
public static class SaveBackups
{
    public const int Kept = 8;
    public const string FolderName = "backups";
    public const string Prefix = "prefs-";

    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>Why a backup was taken, as it records it; the Backups page shows their translations.</summary>
    public const string AtStart = "at start", Periodic = "periodic", BeforeRestore = "before restore", BeforeImport = "before import";

    /// <summary>Keys a backup file adds to the prefs.json it copies: why it was taken and when (Unix seconds).</summary>
    public const string ReasonKey = PrefsKeys.BackupReason, TimeKey = PrefsKeys.BackupTime;

    /// <summary>The prefs text with the backup's own record of why and when; a text that is not a JSON object is kept as it is.</summary>
    private static string Annotate(string prefsText, string why, long time)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(prefsText) is not System.Text.Json.Nodes.JsonObject root) return prefsText;
            root[ReasonKey] = why;
            root[TimeKey] = time;
            return root.ToJsonString();
        }
        catch (JsonException) { return prefsText; }
    }

    /// <summary>The text without a backup's own keys, to tell whether two backups hold the same save.</summary>
    private static string Bare(string text)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(text) is not System.Text.Json.Nodes.JsonObject root) return text;
            root.Remove(ReasonKey);
            root.Remove(TimeKey);
            return root.ToJsonString();
        }
        catch (JsonException) { return text; }
    }

    /// <summary>What a backup file records of itself: its reason and time, when it has them.</summary>
    private static (string? reason, long? time) OwnRecord(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, null);
            string? reason = root.TryGetProperty(ReasonKey, out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            long? time = root.TryGetProperty(TimeKey, out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out var v) && v >= 0 ? v : null;
            return (reason, time);
        }
        catch (JsonException) { return (null, null); }
    }

    /// <summary>The save record held by a prefs.json text; null (with the reason) when the file holds no good record.</summary>
    public static UserData? RecordOf(string prefsText, out string fault, out string recordText)
    {
        recordText = "";
        try
        {
            using var doc = JsonDocument.Parse(prefsText);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { fault = "the file is not a JSON object"; return null; }
            if (doc.RootElement.TryGetProperty(FileUtility.PrefKey, out var stored))
            {
                if (stored.ValueKind != JsonValueKind.String) { fault = "its save record is not a text"; return null; }
                recordText = stored.GetString() ?? "";
            }
            // A bare record (an export of the record alone) is taken as it is.
            else if (doc.RootElement.TryGetProperty("line_level", out _)) recordText = prefsText;
            else { fault = "the file holds no save record"; return null; }
        }
        catch (JsonException e) { fault = "the file is not valid JSON (" + e.Message.Split('\n')[0].TrimEnd('\r') + ")"; return null; }
        var data = UserDataValidation.Read(recordText, UserDataValidation.Limits.FromTuning(), out fault, out var repairs);
        if (data != null && repairs > 0) { fault = $"its save record needed {repairs} repairs (see the log)"; return null; }
        return data;
    }

    /// <summary>Writes <paramref name="prefsText"/> as the newest backup (when it is good and differs from the newest one) and prunes to <see cref="Kept"/>.</summary>
    public static string? Take(string dataDirectory, string prefsText, string why)
    {
        if (RecordOf(prefsText, out var fault, out _) == null)
        {
            Log.Warning($"No backup {why}: {fault}");
            return null;
        }
        var folder = Folder(dataDirectory);
        try
        {
            var list = List(dataDirectory);
            if (list.Count > 0 && Bare(File.ReadAllText(list[0].path, Encoding.UTF8)) == Bare(prefsText)) return list[0].path;
            Directory.CreateDirectory(folder);
            long taken = WallClock.UtcSecondsLong;
            long time = Math.Max(taken, list.Count > 0 ? NameTime(list[0].path) + 1 : 0);
            string path;
            while (File.Exists(path = Path.Combine(folder, Prefix + time.ToString(CultureInfo.InvariantCulture) + ".json"))) time++;
            var bytes = Encoding.UTF8.GetBytes(Annotate(prefsText, why, taken));
            FileSafety.WriteOwnerOnly(path, bytes, FileMode.CreateNew);
            // The good backups are those listed above and, newest of all, the one just written when it is not too
            // large to be listed (its record is the one checked above): no second reading of every backup.
            var readable = new List<string>(list.Count + 1);
            if (bytes.Length <= SaveTransfer.MaxImportBytes) readable.Add(path);
            foreach (var b in list) readable.Add(b.path);
            Prune(folder, path, readable);
            Log.Info($"Backup {why}: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Backup {why} could not be written to {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Backs up the preference file as it is on disk now.</summary>
    public static string? TakeFile(string dataDirectory, string prefsPath, string why)
    {
        if (!File.Exists(prefsPath) || !FileSafety.IsRegularFile(prefsPath)) return null;
        string text;
        try { text = File.ReadAllText(prefsPath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"No backup {why}: {e.Message}"); return null; }
        return Take(dataDirectory, text, why);
    }

    /// <summary>The kept backups, newest first, with what each shows; files that hold no good record are left out.</summary>
    public static List<BackupInfo> List(string dataDirectory)
    {
        var result = new List<BackupInfo>();
        var folder = Folder(dataDirectory);
        if (!Directory.Exists(folder)) return result;
        List<string> files;
        try { files = Directory.EnumerateFiles(folder, Prefix + "*.json").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return result; }
        foreach (var path in files)
        {
            var stamp = Path.GetFileNameWithoutExtension(path)[Prefix.Length..];
            if (!long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out var time)) continue;
            string text;
            // A pipe or device is never opened (it could block); nothing larger than an import is read.
            try
            {
                if (!FileSafety.IsRegularFile(path) || new FileInfo(path).Length > SaveTransfer.MaxImportBytes) continue;
                text = File.ReadAllText(path, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var record = RecordOf(text, out _, out _);
            if (record == null) continue;
            // The time the file records of itself; the name's may have been moved on to keep names apart.
            var (reason, own) = OwnRecord(text);
            result.Add(new BackupInfo(path, own ?? time, record.level + 1, record.MONEY.ToAmount(2), reason));
        }
        result.Sort((a, b) => NameTime(b.path).CompareTo(NameTime(a.path)));
        return result;
    }

    private static long NameTime(string path) =>
        long.TryParse(Path.GetFileNameWithoutExtension(path)[Prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : 0;

    /// <summary>Where backups that cannot be read are moved, out of the count.</summary>
    public const string UnreadableFolderName = "unreadable";

    /// <summary>
    /// Keeps the <see cref="Kept"/> newest readable backups (never <paramref name="written"/>, the one just taken);
    /// files with a backup's name that hold no good record are moved to <see cref="UnreadableFolderName"/> and not counted.
    /// <paramref name="readable"/> holds the readable ones, newest first.
    /// </summary>
    private static void Prune(string folder, string written, List<string> readable)
    {
        var good = new HashSet<string>(readable, StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*.json").ToList())
        {
            if (good.Contains(path) || path == written) continue;
            MoveAside(folder, path);
        }
        foreach (var old in readable.Skip(Kept))
        {
            if (old == written) continue;
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Old backup {old} could not be removed: {e.Message}"); }
        }
    }

    private static void MoveAside(string folder, string path)
    {
        var aside = Path.Combine(folder, UnreadableFolderName);
        try
        {
            Directory.CreateDirectory(aside);
            var target = Path.Combine(aside, Path.GetFileName(path));
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = Path.Combine(aside, Path.GetFileName(path) + "." + n.ToString(CultureInfo.InvariantCulture));
            File.Move(path, target);
            Log.Warning($"Backup file {path} holds no good save; moved to {target}, not counted among the backups");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Backup file {path} holds no good save and could not be moved aside: {e.Message}");
        }
    }
}

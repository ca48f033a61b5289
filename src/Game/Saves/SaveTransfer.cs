using System.Text;
using WheelWorks.Engine;

/// <summary>
/// Export and import of the save: an export is a complete prefs.json; an import (a prefs.json, or a bare save
/// record) is read and repaired as a load is, the current save becomes a backup first, and then the imported
/// record replaces the stored one. Used by the --export-save/--import-save flags and by the Backups panel.
/// </summary>
public static class SaveTransfer
{
    public const string ExportFolder = "export";
    public const string ExportFileName = "wheelworks-save.json";
    public const long MaxImportBytes = 4 * 1024 * 1024;

    /// <summary>The fixed file that the window's Export writes and its Import reads.</summary>
    public static string DefaultFile(string dataDirectory) => Path.Combine(dataDirectory, ExportFolder, ExportFileName);

    /// <summary>Writes <paramref name="prefsText"/> to <paramref name="file"/> (owner-only); null on success, else the reason.</summary>
    public static string? Export(string prefsText, string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return $"{full} is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var tmp = full + ".tmp";
            if (File.Exists(tmp)) File.Delete(tmp);
            FileSafety.WriteOwnerOnly(tmp, Encoding.UTF8.GetBytes(prefsText), FileMode.CreateNew);
            File.Move(tmp, full, overwrite: true);
            Log.Info($"Save exported to {full}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The save could not be exported to {file}: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>The record an import file holds, repaired as a load is; null with the reason when it holds none.</summary>
    public static UserData? ReadImport(string file, out string fault)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (!File.Exists(full)) { fault = $"{full} does not exist"; return null; }
            if (!FileSafety.IsRegularFile(full)) { fault = $"{full} is not a regular file"; return null; }
            if (new FileInfo(full).Length > MaxImportBytes) { fault = $"{full} is larger than {MaxImportBytes / (1024 * 1024)} MB"; return null; }
            var text = File.ReadAllText(full, Encoding.UTF8);
            var record = SaveBackups.RecordOf(text, out fault, out var recordText);
            if (record != null) return record;
            if (recordText.Length == 0) return null;
            // A record that only needed repairs is taken repaired, as a load takes it.
            record = UserData.TryParse(recordText, out var why, out var repairs);
            if (record == null) { fault = "its save record cannot be read (" + why + ")"; return null; }
            Log.Warning($"The imported record needed {repairs} repairs (see the warnings above)");
            fault = "";
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            fault = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Puts <paramref name="record"/> into <paramref name="store"/> and writes it, after backing up
    /// <paramref name="currentPrefsText"/> (the save as it is now). Null on success, else the reason.
    /// </summary>
    public static string? Replace(PrefStore store, string dataDirectory, string currentPrefsText, UserData record, string why)
    {
        SaveBackups.Take(dataDirectory, currentPrefsText, "before " + why);
        store.SetString(FileUtility.PrefKey, record.ToJson());
        if (!store.Save()) return "the save file could not be written";
        Log.Info($"Save record replaced ({why}): level {record.level + 1}, money {record.money}");
        return null;
    }
}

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
            return ReadImportText(File.ReadAllText(full, Encoding.UTF8), out fault);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            fault = e.Message;
            return null;
        }
    }

    /// <summary>The record a save's text holds (a prefs.json or a bare record), repaired as a load is; null with the reason when it holds none.</summary>
    public static UserData? ReadImportText(string text, out string fault)
    {
        if (Encoding.UTF8.GetByteCount(text) > MaxImportBytes) { fault = $"the text is larger than {MaxImportBytes / (1024 * 1024)} MB"; return null; }
        var record = SaveBackups.RecordOf(text.Trim(), out fault, out var recordText);
        if (recordText.Length > 0 && !HasProgress(recordText)) { fault = "its save record holds no progress (no level, money or lines)"; return null; }
        if (record != null) return record;
        if (recordText.Length == 0) return null;
        // A record that only needed repairs is taken repaired, as a load takes it.
        record = UserData.TryParse(recordText, out var why, out var repairs);
        if (record == null) { fault = "its save record cannot be read (" + why + ")"; return null; }
        Log.Warning($"The imported record needed {repairs} repairs (see the warnings above)");
        fault = "";
        return record;
    }

    /// <summary>The fields that make a record a game in progress; a record with none of them is no save.</summary>
    private static readonly string[] ProgressFields = ["level", "money", "exp", "storageLevel", "storageStock", "line_level", "line_wheelCount", "guide", "resetLevel"];

    private static bool HasProgress(string recordText)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(recordText, new System.Text.Json.JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object
                || ProgressFields.Any(f => doc.RootElement.TryGetProperty(f, out _));
        }
        catch (System.Text.Json.JsonException) { return true; } // the record reader names the fault
    }

    /// <summary>
    /// Loads the tuning tables a start would use (the config index of --config-index, --set or settings.json), so an
    /// import is checked against the same limits as a load. Null when they loaded, else why not.
    /// </summary>
    public static string? LoadTuning(EngineHost host, string dataDirectory, int? configIndex, IEnumerable<KeyValuePair<string, string>> overrides)
    {
        host.MakeCurrent();
        host.Resources.AddAssembly(typeof(SaveTransfer).Assembly);
        var settings = GameSettings.Load(dataDirectory);
        foreach (var (key, value) in overrides) settings.ApplyOverride(key, value);
        if (configIndex is { } index) settings.ApplyOverride("configIndex", index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Config.Initialize(settings.ConfigIndex);
            GameAlgorithm.Initialize();
            return null;
        }
        catch (TuningException e) { return e.Message; }
    }

    /// <summary>
    /// Puts <paramref name="record"/> into <paramref name="store"/> and writes it, after backing up
    /// <paramref name="currentPrefsText"/> (the save as it is now). Null on success, else the reason.
    /// </summary>
    public static string? Replace(PrefStore store, string dataDirectory, string currentPrefsText, UserData record, string why)
    {
        if (store.SaveBlockedReason != null) return store.SaveBlockedReason;
        if (currentPrefsText.Length > 0 && KeepCurrent(store, dataDirectory, currentPrefsText, why) is { } notKept)
        {
            Log.Error($"Nothing {why}: {notKept}");
            return notKept;
        }
        store.SetString(FileUtility.PrefKey, record.ToJson());
        // An untaken offline offer was earned by the save being replaced, not by this one.
        store.DeleteKey(GameController.WaitingOfferKey);
        if (!store.Save()) return "the save file could not be written";
        Log.Info($"Save record replaced ({why}): level {record.level + 1}, money {record.money}");
        return null;
    }

    /// <summary>
    /// Keeps the save about to be replaced: as a backup when its record is good, else as a copy beside prefs.json.
    /// Null when it is kept, else why not (the replace must not go ahead then).
    /// </summary>
    private static string? KeepCurrent(PrefStore store, string dataDirectory, string currentPrefsText, string why)
    {
        if (SaveBackups.RecordOf(currentPrefsText, out _, out _) != null)
            return SaveBackups.Take(dataDirectory, currentPrefsText, why == "imported" ? SaveBackups.BeforeImport : SaveBackups.BeforeRestore) == null
                ? $"the current game could not be backed up in {SaveBackups.Folder(dataDirectory)} (see the log), so it was left as it is"
                : null;
        // A save not good enough for a backup is still kept, as a copy of its own text.
        return store.KeepCopy(Encoding.UTF8.GetBytes(currentPrefsText)) == null
            ? store.SaveBlockedReason ?? "the current save could not be kept"
            : null;
    }

    /// <summary>--export-save: copies the data directory's prefs.json, when it holds a save record, to <paramref name="file"/>.</summary>
    public static string? ExportFromDirectory(string dataDirectory, string file)
    {
        var prefs = Path.Combine(dataDirectory, DataDirectoryLock.PrefsFileName);
        if (!File.Exists(prefs)) return $"there is no save in {dataDirectory} yet";
        string text;
        try { text = File.ReadAllText(prefs, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{prefs} cannot be read ({e.Message})"; }
        if (SaveBackups.RecordOf(text, out var fault, out var recordText) == null && recordText.Length == 0)
            return $"{prefs} holds no save to export: {fault}";
        return Export(text, file);
    }

    /// <summary>--import-save: checks <paramref name="file"/>, backs up the current save and puts the imported record in its place.</summary>
    public static string? ImportIntoDirectory(string dataDirectory, string file)
    {
        var record = ReadImport(file, out var fault);
        if (record == null) return $"{file} cannot be imported: {fault}";
        var prefs = Path.Combine(dataDirectory, DataDirectoryLock.PrefsFileName);
        var store = new PrefStore(prefs);
        if (store.SaveBlockedReason != null) return store.SaveBlockedReason;
        var current = File.Exists(prefs) ? File.ReadAllText(prefs, Encoding.UTF8) : "";
        return Replace(store, dataDirectory, current, record, "imported");
    }
}

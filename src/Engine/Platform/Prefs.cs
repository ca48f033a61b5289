using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace WheelWorks.Engine;

/// <summary>
/// The key-value preference store: prefs.json in the data directory, one JSON object mapping each key to a
/// string or a number. Changes live in memory until <see cref="Save"/>, which replaces the file atomically
/// (temporary file, flush to disk, rename), so an interrupted save leaves the previous file whole.
/// Numbers keep the exact text they were read or set with; values of other JSON kinds are kept as they stand
/// and written back unchanged. A file that cannot be read is copied aside first (never over an earlier copy);
/// when even that fails the store refuses to overwrite the file.
/// </summary>
public sealed class PrefStore
{
    /// <summary>A stored number, kept as its JSON text so that integers of any size stay exact.</summary>
    private readonly record struct Number(string raw);

    /// <summary>A stored value of another JSON kind (object, array, boolean, null), kept as its JSON text.</summary>
    private readonly record struct Raw(string json);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;
    /// <summary>The file's bytes as they were read at load, for a copy of them.</summary>
    private byte[]? _loadedBytes;

    /// <summary>Test hook run between writing the temporary file and the rename.</summary>
    internal Action? beforeReplace;

    /// <summary>Test hook run before a copy of unreadable text is written (the store may still be loading).</summary>
    [ThreadStatic] internal static Action<string>? beforeCopy;

    public string? FilePath => _path;

    /// <summary>Why the file could not be read at load, or null when it was read (or did not exist).</summary>
    public string? LoadFault { get; private set; }

    /// <summary>Every copy of unreadable text kept so far in this run.</summary>
    public List<string> CorruptCopies { get; } = new();
    private string? _lastCopyStamp;
    private int _lastCopySuffix;

    /// <summary>
    /// Set when unreadable text could not be kept: <see cref="Save"/> then leaves the file alone, so nothing
    /// the player might still recover is overwritten.
    /// </summary>
    public string? SaveBlockedReason { get; private set; }

    /// <summary>
    /// Set once the file holds what the next start must read (a restored or imported save): later saves of
    /// this run write nothing, so the state still in memory cannot overwrite it.
    /// </summary>
    public string? SealedReason { get; private set; }

    public void Seal(string reason) => SealedReason = reason;

    /// <summary>True when the most recent <see cref="Save"/> did not reach the disk.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Raised after each save attempt with its outcome and, on failure, the reason.</summary>
    public event Action<bool, string?>? Saved;

    /// <summary>A store backed by <paramref name="path"/> (loaded now), or in memory only when null.</summary>
    public PrefStore(string? path)
    {
        _path = path;
        if (path != null) FileSafety.HoldReserve();
        if (path != null) Load(path);
    }

    /// <summary>Test hook: forgets what is in memory and reads the file again, as a new start would.</summary>
    internal void Reload()
    {
        _values.Clear();
        (_loadedBytes, LoadFault, _dirty) = (null, null, false);
        if (_path != null) Load(_path);
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        if (!FileSafety.IsRegularFile(path))
        {
            LoadFault = "it is not a regular file";
            SaveBlockedReason = $"{path} is not a regular file";
            Log.Error($"Preferences file {path} is not a regular file; it is left alone and nothing will be saved");
            return;
        }
        string text;
        try
        {
            _loadedBytes = File.ReadAllBytes(path);
            text = new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(_loadedBytes);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        }
        catch (Exception e)
        {
            LoadFault = e.Message;
            SaveBlockedReason = $"{path} could not be read ({e.Message})";
            Log.Error($"Preferences could not be read from {path}: {e.Message}; nothing will be saved over it");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            var repeated = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A key given twice keeps its first value; the file as it was is kept in a copy below.
                if (_values.ContainsKey(p.Name) || repeated.Contains(p.Name, StringComparer.Ordinal))
                {
                    if (!repeated.Contains(p.Name, StringComparer.Ordinal)) repeated.Add(p.Name);
                    continue;
                }
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number:
                        var raw = p.Value.GetRawText();
                        if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                            Log.Warning($"Preference '{p.Name}' in {path} is {raw}, not a finite number; the default is used");
                        else _values[p.Name] = new Number(raw);
                        break;
                    default: _values[p.Name] = new Raw(p.Value.GetRawText()); break;
                }
            }
            if (repeated.Count > 0)
            {
                var names = string.Join(", ", repeated.Select(n => "'" + n + "'"));
                var kept = KeepCorruptCopy();
                Log.Warning($"Preferences file {path} gives {names} more than once; the first value of each is used and the file as it was is kept in {kept ?? "no copy"}");
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            LoadFault = e.Message.Split('\n')[0].TrimEnd('\r');
            var kept = KeepCorruptCopy();
            if (kept != null) Log.Error($"Preferences file {path} is not valid JSON ({LoadFault}); kept as {kept}, starting empty");
            else Log.Error($"Preferences file {path} is not valid JSON ({LoadFault}) and could not be kept; starting empty without saving over it");
        }
    }

    /// <summary>
    /// Keeps the file's text as it was read (its own bytes) in a new prefs.json.corrupt-&lt;unix time&gt; beside it
    /// (owner-only, never over an earlier copy). Returns the copy's path; on failure returns null, logs the
    /// reason and blocks saving.
    /// </summary>
    public string? KeepCorruptCopy()
    {
        if (_path == null) return null;
        byte[] bytes;
        try { bytes = _loadedBytes ?? File.ReadAllBytes(_path); }
        catch (Exception e) { return CopyFailed(e); }
        return KeepCopy(bytes);
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> in a prefs.json.corrupt-&lt;unix time&gt; copy; when an earlier copy already holds
    /// exactly these bytes, that copy is the answer and nothing is written. Null (saving blocked) on failure.
    /// </summary>
    public string? KeepCopy(byte[] bytes)
    {
        if (_path == null) return null;
        try
        {
            if (ExistingCopyOf(bytes) is { } same)
            {
                CorruptCopies.Remove(same);
                CorruptCopies.Add(same);
                return same;
            }
            var stamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            // Several copies within one second take the next free suffix; start past the last one this store made.
            int first = stamp == _lastCopyStamp ? _lastCopySuffix + 1 : 0;
            for (int n = first; n < first + 1000; n++)
            {
                var target = _path + ".corrupt-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
                if (File.Exists(target) || Directory.Exists(target)) continue;
                beforeCopy?.Invoke(target);
                try { FileSafety.WriteOwnerOnly(target, bytes, FileMode.CreateNew); }
                catch (IOException) when (File.Exists(target)) { continue; }
                CorruptCopies.Add(target);
                (_lastCopyStamp, _lastCopySuffix) = (stamp, n);
                return target;
            }
            throw new IOException("no free name for the copy");
        }
        catch (Exception e) { return CopyFailed(e); }
    }

    private string? CopyFailed(Exception e)
    {
        SaveBlockedReason = $"the unreadable {_path} could not be kept ({e.Message})";
        Log.Error($"The unreadable preferences file {_path} could not be copied aside ({e.Message}); it will not be overwritten");
        return null;
    }

    /// <summary>An earlier copy (regular file) that holds exactly <paramref name="bytes"/>, or null.</summary>
    private string? ExistingCopyOf(byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path!))!;
        var name = Path.GetFileName(_path!) + ".corrupt-";
        if (!Directory.Exists(folder)) return null;
        foreach (var copy in Directory.EnumerateFiles(folder, name + "*"))
        {
            try
            {
                if (!FileSafety.IsRegularFile(copy) || new FileInfo(copy).Length != bytes.Length) continue;
                if (File.ReadAllBytes(copy).AsSpan().SequenceEqual(bytes)) return copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>True when the key holds a string (false for numbers, other JSON kinds and absent keys).</summary>
    public bool IsString(string key) => _values.TryGetValue(key, out var v) && v is string;

    /// <summary>The stored value's JSON text (a string quoted), or null when the key is absent.</summary>
    public string? GetJson(string key) => _values.TryGetValue(key, out var v) ? v switch
    {
        string s => JsonSerializer.Serialize(s),
        Number n => n.raw,
        Raw r => r.json,
        _ => null,
    } : null;

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v switch { string s => s, Number n => n.raw, _ => defaultValue } : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v) || v is not Number n) return defaultValue;
        if (int.TryParse(n.raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (double.TryParse(n.raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        Log.Warning($"Preference '{key}' is {n.raw}, outside the range of a whole number; the default {defaultValue} is used");
        return defaultValue;
    }

    public long GetLong(string key, long defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v) || v is not Number n) return defaultValue;
        if (long.TryParse(n.raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
        if (double.TryParse(n.raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= long.MinValue && d < 9.2e18)
            return (long)d;
        Log.Warning($"Preference '{key}' is {n.raw}, outside the range of a 64-bit number; the default {defaultValue} is used");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v) || v is not Number n) return defaultValue;
        var f = float.Parse(n.raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (float.IsFinite(f)) return f;
        Log.Warning($"Preference '{key}' is {n.raw}, beyond the range of a float; the default {defaultValue.ToString(CultureInfo.InvariantCulture)} is used");
        return defaultValue;
    }

    public void SetString(string key, string value) { _values[key] = value ?? ""; _dirty = true; }

    /// <summary>Stores a JSON value as it stands (as <see cref="GetJson"/> gives it); text that is not one JSON value is refused.</summary>
    public void SetJson(string key, string json)
    {
        try { using var _ = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ArgumentException($"'{key}' needs one JSON value: {e.Message}", nameof(json)); }
        _values[key] = json.Length > 0 && json[0] == '"' ? JsonSerializer.Deserialize<string>(json)! : new Raw(json);
        _dirty = true;
    }
    public void SetInt(string key, int value) { _values[key] = new Number(value.ToString(CultureInfo.InvariantCulture)); _dirty = true; }
    public void SetLong(string key, long value) { _values[key] = new Number(value.ToString(CultureInfo.InvariantCulture)); _dirty = true; }

    /// <summary>Stores the float's shortest exact text; a non-finite value is refused (logged) and the key keeps its value.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}' cannot hold {value.ToString(CultureInfo.InvariantCulture)}; not stored");
            return;
        }
        _values[key] = new Number(value.ToString("R", CultureInfo.InvariantCulture));
        _dirty = true;
    }

    public IEnumerable<string> Keys => _values.Keys;

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values)
            {
                switch (v)
                {
                    case string s: w.WriteString(k, s); break;
                    case Number n: w.WritePropertyName(k); w.WriteRawValue(n.raw, skipInputValidation: true); break;
                    case Raw r: w.WritePropertyName(k); w.WriteRawValue(r.json, skipInputValidation: true); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the store to its file now. Returns false (and logs an error) when the file could not be replaced.</summary>
    public bool Save()
    {
        if (_path == null) { _dirty = false; return Report(true, null); }
        if (SealedReason != null)
        {
            Log.Info($"Preferences not saved: {SealedReason}");
            return Report(true, null);
        }
        if (SaveBlockedReason != null)
        {
            Log.Error($"Preferences not saved: {SaveBlockedReason}");
            return Report(false, SaveBlockedReason);
        }
        var tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            ClearStale(tmp);
            var bytes = Encoding.UTF8.GetBytes(ToJson());
            try { FileSafety.WriteOwnerOnly(tmp, bytes, FileMode.CreateNew); }
            catch (IOException e) when (FileSafety.IsOutOfDescriptors(e) && FileSafety.ReleaseReserve())
            {
                // Every descriptor is taken: the one held back for this moment is given up, and the save tried again.
                Log.Warning($"Out of file descriptors while saving; retrying with the one kept in reserve");
                FileSafety.WriteOwnerOnly(tmp, bytes, FileMode.CreateNew);
            }
            beforeReplace?.Invoke();
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            return Report(true, null);
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* leave it */ }
            return Report(false, e.Message);
        }
    }

    /// <summary>Removes a temporary file left by an interrupted save (a link is removed, not followed; an empty folder too).</summary>
    private static void ClearStale(string tmp)
    {
        var what = FileSafety.NotRegular(tmp);
        if (what == "a folder")
        {
            try { Directory.Delete(tmp); }
            catch (IOException) { throw new IOException($"{tmp} is a folder that is not empty; move it away so the game can save"); }
            Log.Warning($"Removed the empty folder {tmp} that stood where the save is written first");
        }
        else if (what is null or "a symbolic link") { if (File.Exists(tmp) || what != null) File.Delete(tmp); }
        else throw new IOException($"{tmp} is {what}; move it away so the game can save");
    }

    private bool Report(bool ok, string? reason)
    {
        LastSaveFailed = !ok;
        try { Saved?.Invoke(ok, reason); }
        catch (Exception e) { Log.Error("A save listener failed: " + e.Message); }
        return ok;
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    public void SaveIfDirty() { if (_dirty) Save(); }
}

/// <summary>File checks and writes shared by the save files: what kind a path is, and owner-only writes.</summary>
public static partial class FileSafety
{
    private const int TypeMask = 0xF000, RegularType = 0x8000;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* status);

    /// <summary>The file-type bits of <paramref name="path"/> (following links), or null when it cannot be examined.</summary>
    private static unsafe int? TypeOf(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        // The runtime's own stat record: flags, then the mode word.
        var buffer = stackalloc byte[512];
        try { return Stat(path, buffer) == 0 ? (*(int*)(buffer + 4)) & TypeMask : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>True when <paramref name="path"/> is an ordinary file (not a FIFO, device, socket or directory).</summary>
    public static bool IsRegularFile(string path)
    {
        var type = TypeOf(path);
        if (type != null) return type == RegularType;
        return File.Exists(path);
    }

    /// <summary>Writes <paramref name="bytes"/> flushed to disk, to a file that only its owner can read and write.</summary>
    public static void WriteOwnerOnly(string path, byte[] bytes, FileMode mode = FileMode.Create)
    {
        var fs = Open(path, mode, FileAccess.Write, FileShare.None);
        try
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
            fs.Dispose();
        }
        catch
        {
            // A file this call created and could not fill (a full disk) is not left behind half written.
            try { fs.Dispose(); } catch (IOException) { }
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}

/// <summary>The running host's preference store.</summary>
public static class Prefs
{
    private static PrefStore Store => EngineHost.Current?.Prefs ?? throw new InvalidOperationException("no engine host");

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool Save() => Store.Save();
}

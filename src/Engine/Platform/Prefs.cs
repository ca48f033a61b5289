using System.Globalization;
using System.Text;
using System.Text.Json;

namespace WheelWorks.Engine;

/// <summary>
/// The key-value preference store: prefs.json in the data directory, one JSON object mapping each key to a
/// string or a number. Changes live in memory until <see cref="Save"/>, which replaces the file atomically
/// (temporary file, flush to disk, rename), so an interrupted save leaves the previous file whole.
/// </summary>
public sealed class PrefStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    /// <summary>Test hook run between writing the temporary file and the rename.</summary>
    internal Action? beforeReplace;

    public string? FilePath => _path;

    /// <summary>A store backed by <paramref name="path"/> (loaded now), or in memory only when null.</summary>
    public PrefStore(string? path)
    {
        _path = path;
        if (path != null) Load(path);
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) { Log.Error($"Preferences could not be read from {path}: {e.Message}"); return; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number:
                        if (p.Value.TryGetInt32(out var i) && !p.Value.GetRawText().Contains('.') && !p.Value.GetRawText().Contains('e', StringComparison.OrdinalIgnoreCase))
                            _values[p.Name] = i;
                        else _values[p.Name] = p.Value.GetSingle();
                        break;
                    default: Log.Warning($"Preference '{p.Name}' in {path} is neither a string nor a number; ignored"); break;
                }
            }
        }
        catch (JsonException e)
        {
            var keep = path + ".corrupt";
            try { File.Copy(path, keep, overwrite: true); } catch { /* best effort */ }
            Log.Error($"Preferences file {path} is not valid JSON ({e.Message}); kept as {keep}, starting empty");
            _values.Clear();
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v switch { string s => s, int i => i.ToString(CultureInfo.InvariantCulture), float f => f.ToString(CultureInfo.InvariantCulture), _ => defaultValue } : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public void SetString(string key, string value) { _values[key] = value ?? ""; _dirty = true; }
    public void SetInt(string key, int value) { _values[key] = value; _dirty = true; }
    public void SetFloat(string key, float value) { _values[key] = value; _dirty = true; }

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
                    case int i: w.WriteNumber(k, i); break;
                    case float f: w.WriteNumber(k, f); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the store to its file now. Returns false (and logs) when the file could not be replaced.</summary>
    public bool Save()
    {
        if (_path == null) { _dirty = false; return true; }
        var tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var bytes = Encoding.UTF8.GetBytes(ToJson());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* leave it */ }
            return false;
        }
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    public void SaveIfDirty() { if (_dirty) Save(); }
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

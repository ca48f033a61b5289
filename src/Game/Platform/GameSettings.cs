using WheelWorks.Game;
using System.Globalization;
using System.Text.Json;
using WheelWorks.Engine;

/// <summary>
/// The game's settings: defaults embedded in the game (Settings/defaults), then settings.json in the data
/// directory, then command-line overrides. A bad file or value is logged and the earlier value stays.
/// </summary>
public sealed class GameSettings
{
    internal sealed class State
    {
        public GameSettings? _current;
    }

    private static State S => GameContext.Current.Part<State>();

    public const string FileName = "settings.json";
    public const string DefaultsResource = "Settings/defaults";

    private static GameSettings? _current { get => S._current; set => S._current = value; }

    /// <summary>Every setting's key, as written in settings.json and on the command line.</summary>
    public static readonly IReadOnlySet<string> Keys = new HashSet<string>(StringComparer.Ordinal)
    {
        "storeUrl", "privacyUrl", "termsUrl", "debugLogServer", "analyticsKey", "adVideoSeconds", "adReloadSeconds",
        "adFillRate", "adsDisabled", "testInstallation", "configIndex", "language", "consentDialog", "msaa",
    };

    public string StoreUrl { get; private set; } = "";
    public string PrivacyUrl { get; private set; } = "";
    public string TermsUrl { get; private set; } = "";
    /// <summary>Where development logs are sent; empty sends none.</summary>
    public string DebugLogServer { get; private set; } = "";
    /// <summary>Application key of the level analytics client, 24 hexadecimal characters.</summary>
    public string AnalyticsKey { get; private set; } = "";
    public float AdVideoSeconds { get; private set; } = 5f;
    public float AdReloadSeconds { get; private set; } = 3f;
    /// <summary>Chance in [0, 1] that a video load succeeds.</summary>
    public float AdFillRate { get; private set; } = 1f;
    public bool AdsDisabled { get; private set; }
    public bool TestInstallation { get; private set; }
    public int ConfigIndex { get; private set; }
    /// <summary>Language code; empty follows the system.</summary>
    public string Language { get; private set; } = "";
    public bool ConsentDialog { get; private set; } = true;
    /// <summary>4x multisampling of the window. Off by default: in software GL it costs about half of each frame, and the
    /// art, drawn from textures, looks the same without it.</summary>
    public bool Msaa { get; private set; }

    /// <summary>The settings of this run; loaded from the host's data directory on first use when nobody loaded them.</summary>
    public static GameSettings Current
    {
        get => _current ??= Load(EngineHost.Current?.DataDirectory);
        set => _current = value;
    }

    /// <summary>The embedded defaults with <paramref name="dataDirectory"/>/settings.json over them; becomes <see cref="Current"/>.</summary>
    public static GameSettings Load(string? dataDirectory)
    {
        var s = new GameSettings();
        var defaults = EngineHost.Current?.Resources.LoadText(DefaultsResource) ?? ReadEmbeddedDefaults();
        if (defaults == null) Log.Error($"Embedded settings \"{DefaultsResource}\" are missing; built-in values used");
        else s.ApplyJson(defaults, $"embedded {DefaultsResource}");

        if (dataDirectory != null)
        {
            var path = Path.Combine(dataDirectory, FileName);
            if (File.Exists(path))
            {
                try { s.ApplyJson(File.ReadAllText(path), path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Settings file {path} could not be read ({e.Message}); defaults used");
                }
            }
        }
        _current = s;
        return s;
    }

    /// <summary>The embedded defaults when the host has not been given the game's resources (tests of the settings alone).</summary>
    private static string? ReadEmbeddedDefaults()
    {
        var store = new ResourceStore();
        store.AddAssembly(typeof(GameSettings).Assembly);
        return store.LoadText(DefaultsResource);
    }

    /// <summary>Applies a JSON object of settings. Invalid JSON changes nothing; a bad value leaves that setting alone.</summary>
    private void ApplyJson(string text, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Error($"Settings file {source} is malformed ({e.Message}); defaults used");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings file {source} is malformed (the top level is not an object); defaults used");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => null,
                };
                if (!Keys.Contains(p.Name))
                {
                    Log.Warning($"Settings file {source}: unknown setting \"{p.Name}\" ignored");
                    continue;
                }
                var fault = value == null ? $"holds a {p.Value.ValueKind}" : Set(p.Name, value);
                if (fault != null) Log.Error($"Settings file {source}: \"{p.Name}\" {fault}; the earlier value stays");
            }
        }
    }

    /// <summary>Applies one command-line override; false (with a warning) for an unknown key or a bad value.</summary>
    public bool ApplyOverride(string key, string value)
    {
        var fault = Set(key, value);
        if (fault == null) return true;
        Log.Warning($"Setting override \"{key}\" = \"{value}\" ignored: {fault}");
        return false;
    }

    /// <summary>Sets a setting from its text; returns what was wrong, or null.</summary>
    private string? Set(string key, string value)
    {
        switch (key)
        {
            case "storeUrl": StoreUrl = value; return null;
            case "privacyUrl": PrivacyUrl = value; return null;
            case "termsUrl": TermsUrl = value; return null;
            case "debugLogServer": DebugLogServer = value; return null;
            case "language": Language = value; return null;
            case "analyticsKey":
                if (!LevelReportClient.IsValidKey(value)) return "is not 24 hexadecimal characters";
                AnalyticsKey = value; return null;
            case "adVideoSeconds": return SetFloat(value, 0.1f, 3600f, v => AdVideoSeconds = v);
            case "adReloadSeconds": return SetFloat(value, 0f, 3600f, v => AdReloadSeconds = v);
            case "adFillRate": return SetFloat(value, 0f, 1f, v => AdFillRate = v);
            case "adsDisabled": return SetBool(value, v => AdsDisabled = v);
            case "testInstallation": return SetBool(value, v => TestInstallation = v);
            case "consentDialog": return SetBool(value, v => ConsentDialog = v);
            case "msaa": return SetBool(value, v => Msaa = v);
            case "configIndex":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i < 0 || i >= Config.SetCount)
                    return $"is not a tuning set (0 … {Config.SetCount - 1})";
                ConfigIndex = i; return null;
            default: return "is not a known setting";
        }
    }

    private static string? SetFloat(string text, float min, float max, Action<float> set)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return "is not a number";
        if (v < min || v > max) return $"is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}";
        set(v);
        return null;
    }

    private static string? SetBool(string text, Action<bool> set)
    {
        if (!bool.TryParse(text, out var v)) return "is not true or false";
        set(v);
        return null;
    }

    /// <summary>
    /// The settings as they stand before the game loads them (the window needs <see cref="Msaa"/> before it opens):
    /// the same sources in the same order, without a word in the log; the game's own load reports any fault.
    /// </summary>
    public static GameSettings Peek(string? dataDirectory, IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var s = new GameSettings();
        if (ReadEmbeddedDefaults() is { } defaults) s.ApplyQuietly(defaults);
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        if (path != null && File.Exists(path))
        {
            try { s.ApplyQuietly(File.ReadAllText(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var (key, value) in overrides) s.Set(key, value);
        return s;
    }

    private void ApplyQuietly(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (Keys.Contains(p.Name) && p.Value.ValueKind is JsonValueKind.String or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number)
                    Set(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
        }
        catch (JsonException) { }
    }

}

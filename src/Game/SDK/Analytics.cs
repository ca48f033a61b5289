using WheelWorks.Game;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using WheelWorks.Engine;

/// <summary>
/// Where the local analytics clients put their reports: one JSON line per report appended to analytics.jsonl in
/// the host's data directory, and the latest lines kept in memory. Without a data directory, or after a write
/// failed (one warning), reports stay in memory only. At <see cref="MaxFileBytes"/> the file becomes
/// analytics.jsonl.1 (replacing the older one) and a new file starts.
/// </summary>
public sealed class AnalyticsSink
{
    internal sealed class State
    {
        public AnalyticsSink? _current;
    }

    private static State S => GameContext.Current.Part<State>();

    public const string FileName = "analytics.jsonl";
    public const int KeptInMemory = 1000;
    public const long MaxFileBytes = 10L * 1024 * 1024;

    /// <summary>Size at which the file is rotated; tests lower it.</summary>
    public long maxFileBytes = MaxFileBytes;

    private static AnalyticsSink? _current { get => S._current; set => S._current = value; }

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly EngineHost? _host;
    private readonly Queue<string> _recent = new();
    private bool _fileFailed;

    public AnalyticsSink(string? dataDirectory, EngineHost? host = null)
    {
        _host = host;
        FilePath = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
    }

    /// <summary>The sink of the running host (a new one for each host).</summary>
    public static AnalyticsSink Current
    {
        get
        {
            var host = EngineHost.Current;
            if (_current == null || !ReferenceEquals(_current._host, host)) _current = new AnalyticsSink(host?.DataDirectory, host);
            return _current;
        }
    }

    /// <summary>The file written to, or null when reports are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The latest lines, oldest first.</summary>
    public IReadOnlyList<string> Recent => _recent.ToArray();

    /// <summary>Appends one report; empty fields are left out of the line.</summary>
    public void Write(string kind, string? name = null, string? dimension = null, string? level = null,
        IReadOnlyList<KeyValuePair<string, string>>? extra = null)
    {
        // The record is written into the sink's own buffer: its bytes go to the file as they are, and only the
        // line kept in memory is made anew.
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        else _writer.Reset(_buffer);
        WriteRecord(_writer, WallClock.UtcSeconds, kind, name, dimension, level, extra);
        _writer.Flush();
        var line = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        _recent.Enqueue(line);
        while (_recent.Count > KeptInMemory) _recent.Dequeue();
        if (FilePath == null || _fileFailed) return;
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        try { RotatingFile.Append(FilePath, _buffer.WrittenSpan, maxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Log.Warning($"Analytics could not be written to {FilePath} ({e.Message}); reports are kept in memory from now on");
        }
    }

    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _writer;

    private static void WriteRecord(Utf8JsonWriter w, double time, string kind, string? name, string? dimension, string? level,
        IReadOnlyList<KeyValuePair<string, string>>? extra)
    {
        w.WriteStartObject();
        w.WriteNumber("time", Math.Round(time, 3));
        w.WriteString("kind", kind);
        if (!string.IsNullOrEmpty(name)) w.WriteString("name", name);
        if (!string.IsNullOrEmpty(dimension)) w.WriteString("dimension", dimension);
        if (!string.IsNullOrEmpty(level)) w.WriteString("level", level);
        if (extra != null)
            foreach (var (k, v) in extra)
                if (!string.IsNullOrEmpty(v)) w.WriteString(k, v);
        w.WriteEndObject();
    }

}

/// <summary>The first analytics client: named design events and custom dimension 1.</summary>
public sealed class DesignEventClient
{
    public bool Started { get; private set; }
    public string CustomDimension01 { get; private set; } = "";

    public void Initialize()
    {
        Started = true;
        AnalyticsSink.Current.Write("start", name: "design");
    }

    public void SetCustomDimension01(string value)
    {
        CustomDimension01 = value;
        AnalyticsSink.Current.Write("dimension", dimension: value);
    }

    public void NewDesignEvent(string eventName) => AnalyticsSink.Current.Write("design", name: eventName, dimension: CustomDimension01);
}

/// <summary>The second analytics client: started with an application key and a channel; takes level reports.</summary>
public sealed class LevelReportClient
{
    public bool Started { get; private set; }
    public string AppKey { get; private set; } = "";
    public string Channel { get; private set; } = "";

    /// <summary>True when <paramref name="key"/> is 24 hexadecimal characters.</summary>
    public static bool IsValidKey(string? key) => key is { Length: 24 } && key.All(char.IsAsciiHexDigit);

    public void Initialize(string appKey, string channel)
    {
        if (!IsValidKey(appKey)) Log.Warning($"Analytics application key \"{appKey}\" is not 24 hexadecimal characters");
        AppKey = appKey;
        Channel = channel;
        Started = true;
        AnalyticsSink.Current.Write("start", name: "levels", extra: [new("channel", channel), new("key", appKey)]);
    }

    public void LevelStart(string levelName) => AnalyticsSink.Current.Write("level_start", level: levelName);

    public void LevelComplete(string levelName) => AnalyticsSink.Current.Write("level_complete", level: levelName);
}

/// <summary>The two analytics clients of the game run.</summary>
public static class Analytics
{
    internal sealed class State
    {
        public DesignEventClient Design = new();
        public LevelReportClient Levels = new();
    }

    private static State S => GameContext.Current.Part<State>();

    public static DesignEventClient Design { get => S.Design; private set => S.Design = value; }
    public static LevelReportClient Levels { get => S.Levels; private set => S.Levels = value; }

}

namespace WheelWorks.Engine;

/// <summary>Debug lines are development detail: the console and the log file leave them out unless asked for.</summary>
public enum LogLevel { Debug = -1, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes each message to its sinks. Lines start with the level word: DEBUG, INFO, WARN or ERROR.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must not break the game */ }
        }
    }

    public static string Word(LogLevel level) => level switch { LogLevel.Debug => "DEBUG", LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };

    /// <summary>One line per message: newlines inside a message are folded.</summary>
    public static string FormatLine(LogLevel level, string message) =>
        Word(level) + " " + message.Replace("\r\n", " | ").Replace('\n', '|').Replace('\r', ' ');
}

/// <summary>The running host's log; before a host exists it goes to the console.</summary>
public static class Log
{
    // Code run with no host current logs to its own thread's console logger, so a sink added there hears only that thread.
    [ThreadStatic] private static Logger? _fallback;
    private static Logger Fallback => _fallback ??= CreateFallback();

    private static Logger CreateFallback()
    {
        var l = new Logger();
        l.AddSink(new ConsoleLogSink());
        return l;
    }

    public static Logger Current => EngineHost.Current?.Logger ?? Fallback;

    public static void Debug(string message) => Current.Write(LogLevel.Debug, message);
    public static void Info(string message) => Current.Write(LogLevel.Info, message);
    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);
    public static void Error(string message) => Current.Write(LogLevel.Error, message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel minimum = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        var line = Logger.FormatLine(level, message);
        if (level <= LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
    }
}

/// <summary>
/// Appends lines to a file (wheelworks.log in the data directory), flushed after each line. When the file
/// reaches <see cref="MaxBytes"/> it becomes "&lt;name&gt;.1" (replacing the older one) and a new file starts.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 10L * 1024 * 1024;
    /// <summary>The lowest level written; <see cref="LogLevel.Debug"/> only for verbose runs.</summary>
    public LogLevel minimum = LogLevel.Info;

    private readonly string _path;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _length;

    public long MaxBytes { get; }

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = path;
        MaxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Open();
    }

    private void Open()
    {
        var stream = FileSafety.Open(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = stream.Length;
        _writer = new StreamWriter(stream, TextFiles.Utf8) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        var line = Logger.FormatLine(level, message);
        lock (_gate)
        {
            if (_writer == null) return;
            var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_length > 0 && _length + bytes > MaxBytes) Rotate();
            _writer.WriteLine(line);
            _length += bytes;
        }
    }

    private void Rotate()
    {
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
        try { File.Move(_path, _path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* keep appending to the full file */ }
        Open();
    }

    /// <summary>Closes the file; a failing final flush (a full disk) is swallowed, the lines are lost either way.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            _writer = null;
        }
    }
}

/// <summary>Appends whole lines to a file that is rotated like the log: at the size limit it becomes "&lt;name&gt;.1".</summary>
public static class RotatingFile
{
    public static void AppendLine(string path, string line, long maxBytes) =>
        Append(path, System.Text.Encoding.UTF8.GetBytes(line + "\n"), maxBytes);

    /// <summary>
    /// Appends bytes that end with a line break, first moving a file they would take past maxBytes to "&lt;name&gt;.1".
    /// The bytes go straight to the file's handle: a line at a time has no use for a stream's buffer.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> line, long maxBytes)
    {
        for (int attempt = 0; ; attempt++)
        {
            using var fs = FileSafety.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            long length = fs.Length;
            if (attempt == 0 && length > 0 && length + line.Length > maxBytes)
            {
                fs.Dispose();
                File.Move(path, path + ".1", overwrite: true);
                continue;
            }
            RandomAccess.Write(fs.SafeFileHandle, line, length);
            return;
        }
    }
}

/// <summary>Keeps messages in memory; tests read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(LogLevel level, string message) { lock (_entries) _entries.Add(new LogEntry(level, message)); }

    public void Clear() { lock (_entries) _entries.Clear(); }

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.level == level && e.message.Contains(text, StringComparison.Ordinal));

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.level == level).Select(e => e.message);
}

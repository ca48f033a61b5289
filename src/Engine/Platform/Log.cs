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
    private static readonly Logger Fallback = CreateFallback();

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

/// <summary>Appends lines to a file (wheelworks.log in the data directory), flushed after each line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    /// <summary>The lowest level written; <see cref="LogLevel.Debug"/> only for verbose runs.</summary>
    public LogLevel minimum = LogLevel.Info;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), TextFiles.Utf8) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        lock (_writer) _writer.WriteLine(Logger.FormatLine(level, message));
    }

    public void Dispose() { lock (_writer) _writer.Dispose(); }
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

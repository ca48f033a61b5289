namespace WheelWorks.Engine;

/// <summary>The last <see cref="Capacity"/> log lines in memory, as the log file has them, for a crash report.</summary>
public sealed class RecentLogSink(int capacity) : ILogSink
{
    private readonly Queue<string> _lines = new();

    public int Capacity { get; } = capacity;

    /// <summary>The lowest level kept; debug lines only when the run logs them.</summary>
    public LogLevel minimum = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        var line = Logger.FormatLine(level, message);
        lock (_lines)
        {
            _lines.Enqueue(line);
            while (_lines.Count > Capacity) _lines.Dequeue();
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
}

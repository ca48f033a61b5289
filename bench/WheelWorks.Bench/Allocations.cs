using System.Diagnostics.Tracing;
using System.Globalization;

namespace WheelWorks.Bench;

/// <summary>
/// <c>allocs [lines]</c>: what the late game allocates in steady state, by type. The runtime reports a sample about
/// every 100 KB allocated (its allocation tick), naming the type of the object that crossed the mark; over ten
/// virtual minutes after ten of warm-up the counts give each type's share of the bytes.
/// </summary>
public sealed class Allocations : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword at verbose level carries the allocation tick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int iType = e.PayloadNames!.IndexOf("TypeName"), iAmount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (iType < 0) return;
        string type = e.Payload[iType] as string ?? "?";
        long amount = iAmount >= 0 ? Convert.ToInt64(e.Payload[iAmount], CultureInfo.InvariantCulture) : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public static void Run(int lines)
    {
        using var game = new LateGame(lines);
        game.Run(600);
        using var listener = new Allocations();
        const int frames = 600 * 60;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        listener._on = true;
        game.Run(600);
        listener._on = false;
        double perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / frames;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "allocations of {0} lines over {1} frames after ten virtual minutes: {2:F0} bytes a frame", lines, frames, perFrame));
        long total;
        lock (listener._bytes) total = listener._bytes.Values.Sum();
        foreach (var (type, b) in listener._bytes.OrderByDescending(p => p.Value).Take(30))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,6:P1} {1,8:F1} B/frame  {2}", (double)b / total, (double)b / frames, type));
    }
}

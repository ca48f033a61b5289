using System.Diagnostics;
using System.Globalization;
using System.Text;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Frame times of a window run once the game is loaded (<see cref="SettleSeconds"/> after the main scene first
/// shows): the frame rate over that steady part, how many frames took longer than a 60 Hz frame and what happened
/// in them (a collection, copies drawn, a font atlas rebuilt), and the process's CPU time per frame over all its
/// threads. Written to a file at the end of the run and summed up in one log line.
/// </summary>
public sealed class FrameReport
{
    /// <summary>Seconds after the main scene first shows before frames count (first copies, tiering of hot code).</summary>
    public const double SettleSeconds = 3;
    /// <summary>A frame longer than this is later than a 60 Hz refresh (16.67 ms) by more than timer jitter.</summary>
    public const double SlowMs = 16.7;
    /// <summary>Slow frames listed one by one in the file, the slowest first.</summary>
    public const int ListedSlow = 40;

    /// <summary>What happened in one counted frame, beside its time.</summary>
    public readonly record struct Frame(double atSeconds, double ms, double busyMs, int gen0, int gen1, int gen2, int spriteCopies, int layerCopies, bool fontRebuilt);

    private readonly List<Frame> _frames = new(8192);
    private readonly Stopwatch _clock = new();
    private long _started;
    private long _allocStart, _allocEnd;
    private Frame? _pending;
    private TimeSpan _cpuStart;
    private TimeSpan _cpuEnd;
    private int _gc0, _gc1, _gc2, _sprites, _layers, _fontRevision;

    /// <summary>Called when a frame begins (after the wait for its turn); the frame before it ends here.</summary>
    public void FrameStarted()
    {
        if (!_clock.IsRunning) return;
        long now = _clock.ElapsedTicks;
        if (_pending is { } f)
        {
            _frames.Add(f with { ms = (now - _started) * 1000.0 / Stopwatch.Frequency });
        }
        _pending = null;
        _started = now;
    }

    /// <summary>Called once per displayed frame, after it was presented; <paramref name="loaded"/>: the main scene is up.</summary>
    public void FramePresented(bool loaded, int spriteCopies, int layerCopies, int fontRevision)
    {
        if (!_clock.IsRunning)
        {
            if (!loaded) return;
            _clock.Start();
            return;
        }
        long now = _clock.ElapsedTicks;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        double at = _started / (double)Stopwatch.Frequency;
        if (_started > 0 && at >= SettleSeconds)
        {
            if (_frames.Count == 0 && _pending == null)
            {
                _cpuStart = ProcessCpu();
                _allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            double busy = (now - _started) * 1000.0 / Stopwatch.Frequency;
            _pending = new Frame(at, 0, busy, g0 - _gc0, g1 - _gc1, g2 - _gc2, spriteCopies - _sprites, layerCopies - _layers, fontRevision != _fontRevision);
        }
        (_gc0, _gc1, _gc2, _sprites, _layers, _fontRevision) = (g0, g1, g2, spriteCopies, layerCopies, fontRevision);
    }

    /// <summary>Ends the count after the last frame's wait (what follows, the shutdown, is not a frame).</summary>
    public void Stop()
    {
        FrameStarted();
        if (_frames.Count == 0) return;
        _cpuEnd = ProcessCpu();
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    private static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    public double SteadySeconds => _frames.Count == 0 ? 0 : _frames.Sum(f => f.ms) / 1000.0;
    public double Fps => _frames.Count == 0 ? 0 : _frames.Count / SteadySeconds;
    public int Slow => _frames.Count(f => f.ms > SlowMs);
    /// <summary>Bytes the main thread allocated per counted frame (the game's update and the drawing).</summary>
    public double BytesPerFrame => _frames.Count == 0 ? 0 : (_allocEnd - _allocStart) / (double)_frames.Count;

    public double CpuMsPerFrame => _frames.Count == 0 ? 0 : (_cpuEnd - _cpuStart).TotalMilliseconds / _frames.Count;

    public int SlowBusy => _frames.Count(f => f.busyMs > SlowMs);

    private double Percentile(Func<Frame, double> of, double p)
    {
        if (_frames.Count == 0) return 0;
        var sorted = _frames.Select(of).OrderBy(x => x).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private double Share(int n) => _frames.Count == 0 ? 0 : 100.0 * n / _frames.Count;

    /// <summary>The one-line summary the log gets.</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "Frame report: {0} frames over {1:0.0} s after loading, {2:0.0} fps, {3} over {4:0.0} ms ({5:0.0} %), median {6:0.00} ms, 99th percentile {7:0.00} ms, longest {8:0.00} ms; "
        + "work a frame median {9:0.00} ms, 99th percentile {10:0.00} ms, {11} over {4:0.0} ms ({12:0.0} %); CPU {13:0.0} ms a frame over all threads; {14:0} bytes allocated a frame",
        _frames.Count, SteadySeconds, Fps, Slow, SlowMs, Share(Slow), Percentile(f => f.ms, 0.5), Percentile(f => f.ms, 0.99),
        _frames.Count == 0 ? 0 : _frames.Max(f => f.ms), Percentile(f => f.busyMs, 0.5), Percentile(f => f.busyMs, 0.99), SlowBusy, Share(SlowBusy), CpuMsPerFrame, BytesPerFrame);

    /// <summary>The summary, a histogram of frame times, the slow frames by what happened in them, and the slowest listed.</summary>
    public string Text()
    {
        var s = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        s.AppendLine(Summary());
        s.AppendLine(string.Format(inv, "Counted from {0:0.0} s after the main scene first showed. A frame's time runs from one presented frame to the next;", SettleSeconds));
        s.AppendLine("its work from its start to its presentation (update, drawing and the swap, without the wait for its turn).");
        s.AppendLine();
        s.AppendLine("ms           frames   work");
        double[] edges = [4, 8, 12, 16, SlowMs, 17.5, 20, 25, 33.4, 50, 100, double.PositiveInfinity];
        double lo = 0;
        foreach (var hi in edges)
        {
            int n = _frames.Count(f => f.ms > lo && f.ms <= hi), b = _frames.Count(f => f.busyMs > lo && f.busyMs <= hi);
            s.AppendLine(string.Format(inv, "{0,5:0.0}-{1,-6} {2,7} {3,6}", lo, double.IsInfinity(hi) ? "" : hi.ToString("0.0", inv), n, b));
            lo = hi;
        }
        s.AppendLine();
        var slow = _frames.Where(f => f.ms > SlowMs).ToList();
        s.AppendLine(string.Format(inv, "Slow frames ({0}) by what happened in them:", slow.Count));
        s.AppendLine(string.Format(inv, "  a collection: {0} (of gen 2: {1})", slow.Count(f => f.gen0 + f.gen1 + f.gen2 > 0), slow.Count(f => f.gen2 > 0)));
        s.AppendLine(string.Format(inv, "  sprite or text copies drawn: {0}", slow.Count(f => f.spriteCopies > 0)));
        s.AppendLine(string.Format(inv, "  screen layers drawn: {0}", slow.Count(f => f.layerCopies > 0)));
        s.AppendLine(string.Format(inv, "  a font atlas rebuilt: {0}", slow.Count(f => f.fontRebuilt)));
        s.AppendLine(string.Format(inv, "  none of these: {0}", slow.Count(f => f.gen0 + f.gen1 + f.gen2 == 0 && f.spriteCopies == 0 && f.layerCopies == 0 && !f.fontRebuilt)));
        s.AppendLine(string.Format(inv, "All counted frames: {0} with a collection, {1} with copies drawn.", _frames.Count(f => f.gen0 + f.gen1 + f.gen2 > 0), _frames.Count(f => f.spriteCopies > 0)));
        s.AppendLine();
        s.AppendLine("Slowest frames: at s, ms, work ms, collections gen0/1/2, copies, layers, font");
        foreach (var f in slow.OrderByDescending(f => f.ms).Take(ListedSlow))
            s.AppendLine(string.Format(inv, "  {0,8:0.000} {1,7:0.00} {2,7:0.00}  {3}/{4}/{5}  {6,3} {7,2} {8}", f.atSeconds, f.ms, f.busyMs, f.gen0, f.gen1, f.gen2, f.spriteCopies, f.layerCopies, f.fontRebuilt ? "rebuilt" : "-"));
        return s.ToString();
    }

    /// <summary>Writes <see cref="Text"/> to <paramref name="path"/> and the summary to the log.</summary>
    public void Write(string path, Logger log)
    {
        log.Write(LogLevel.Info, Summary());
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            File.WriteAllText(full, Text());
            log.Write(LogLevel.Info, $"Frame report written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Frame report could not be written to {path}: {e.Message}");
        }
    }
}

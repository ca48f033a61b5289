using System.Diagnostics;
using System.Globalization;

namespace WheelWorks.Bench;

/// <summary>
/// Timed runs of the real game outside BenchmarkDotNet:
/// <c>series [frames]</c>: per-frame CPU time (mean, p99) and bytes allocated per frame of an empty scene and of
/// saves with 1, 10 and 30 lines open, each after ten virtual minutes of warm-up;
/// <c>soak [hours]</c>: a 30-line save played for that many virtual hours (48 by default), one line per virtual
/// hour with its real time, physics bodies, bus listeners, pooled objects in use and managed memory;
/// <c>money [seconds]</c>: the money of the 30-line save after that many virtual seconds (seed 3);
/// <c>hour [lines]</c>: one virtual hour of the save with that many lines (30), timed from the process's start, so
/// start-up and JIT are paid as a balance run or a test pays them;
/// <c>start [lines]</c>: the start alone, from the process's start to the first frame of play, by phase;
/// <c>allocs [lines]</c>: the steady state's allocations by type (see <see cref="Allocations"/>).
/// </summary>
public static class Measurements
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static bool TryRun(string[] args)
    {
        switch (args[0])
        {
            case "series": Series(Arg(args, 1, 3600)); return true;
            case "soak": Soak(Arg(args, 1, 48)); return true;
            case "money": MoneyAfter(Arg(args, 1, 600)); return true;
            case "hour": Hour(Arg(args, 1, 30)); return true;
            case "start": Start(Arg(args, 1, 30)); return true;
            case "allocs": Allocations.Run(Arg(args, 1, 30)); return true;
            default: return false;
        }
    }

    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.Integer, Inv, out var v) && v > 0 ? v : fallback;

    /// <summary>Per frame: wall and main-thread CPU microseconds (mean), wall p99, bytes allocated; and the real-time factor of the CPU figure.</summary>
    public readonly record struct FrameStats(double MeanUs, double CpuUs, double P99Us, double BytesPerFrame, double RealTimeFactor)
    {
        /// <summary>The CPU figure as a share of a 60 Hz frame (16.7 ms).</summary>
        public double BudgetShare => CpuUs / (1e6 / 60);
    }

    /// <summary>Times <paramref name="frames"/> consecutive frames of <paramref name="step"/> after 120 frames of warm-up.</summary>
    public static FrameStats Measure(Action step, int frames)
    {
        var ticks = new long[frames];
        for (int i = 0; i < 120; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = ThreadCpu.Seconds();
        long total0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long total = Stopwatch.GetTimestamp() - total0;
        double cpu = ThreadCpu.Seconds() - cpu0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(ticks);
        double us = 1e6 / Stopwatch.Frequency;
        double mean = total * us / frames;
        double cpuUs = cpu * 1e6 / frames;
        double p99 = ticks[Math.Min(frames - 1, (int)(frames * 0.99))] * us;
        return new FrameStats(mean, cpuUs, p99, (double)bytes / frames, 1e6 / 60 / cpuUs);
    }

    private static void Series(int frames)
    {
        Console.WriteLine($"frame series: {frames} frames of 1/60 s each after ten virtual minutes of warm-up (Release: {!Debugger.IsAttached && IsOptimized()})");
        Console.WriteLine("case       wall us   cpu us    p99 us   bytes/frame   x real time   of 16.7 ms");
        using (var empty = new Engine.EngineHost(new Engine.EngineOptions { LogToConsole = false }))
        {
            empty.RegisterScene("Empty", s => s.CreateRoot("Nothing"));
            empty.LoadSceneNow("Empty");
            Print("empty", Measure(() => empty.Step(LateGame.Dt), frames));
        }
        foreach (var lines in new[] { 1, 10, 30 })
        {
            using var game = new LateGame(lines);
            // Ten virtual minutes first: the game keeps reaching new code for a while, and the JIT only moves
            // methods to optimised code once that settles.
            game.Run(600);
            Print($"{lines} lines", Measure(game.Step, frames));
        }
    }

    private static void Print(string name, FrameStats s) =>
        Console.WriteLine(string.Format(Inv, "{0,-9} {1,8:F1} {2,8:F1} {3,9:F1} {4,13:F0} {5,13:F0} {6,11:P2}", name, s.MeanUs, s.CpuUs, s.P99Us, s.BytesPerFrame, s.RealTimeFactor, s.BudgetShare));

    private static bool IsOptimized()
    {
        var a = typeof(Measurements).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return a.Length == 0 || !((DebuggableAttribute)a[0]).IsJITOptimizerDisabled;
    }

    private static void Soak(int hours)
    {
        Console.WriteLine($"soak: the 30-line save for {hours} virtual hours");
        Console.WriteLine("hour   real s   x real   bodies  listeners  in use   nodes   managed KB   money digits");
        using var game = new LateGame(30);
        var sw = new Stopwatch();
        double first = 0, last = 0;
        for (int h = 1; h <= hours; h++)
        {
            sw.Restart();
            game.Run(3600);
            double s = sw.Elapsed.TotalSeconds;
            if (h == 1) first = s;
            last = s;
            long managed = GC.GetTotalMemory(forceFullCollection: true) / 1024;
            Console.WriteLine(string.Format(Inv, "{0,4} {1,8:F2} {2,8:F0} {3,8} {4,10} {5,7} {6,7} {7,12} {8,14}",
                h, s, 3600 / s, game.Bodies, game.Listeners, game.PooledInUse, game.Nodes, managed, game.Money.Length));
        }
        Console.WriteLine(string.Format(Inv, "last hour / first hour: {0:F3}", last / first));
    }

    private static void MoneyAfter(int seconds)
    {
        using var game = new LateGame(30);
        var sw = Stopwatch.StartNew();
        game.Run(seconds);
        Console.WriteLine(string.Format(Inv, "money after {0} virtual s: {1} (bodies {2}, listeners {3}; {4:F1} s real)",
            seconds, game.Money, game.Bodies, game.Listeners, sw.Elapsed.TotalSeconds));
    }

    /// <summary>
    /// Seconds since this process started. On Linux from the kernel's own figures (the start in clock ticks after boot,
    /// the boot clock now): the same source as <see cref="Process.StartTime"/>, without the local time zone and the
    /// process snapshot, whose first use alone took 10-15 ms and was counted in the figure it measured.
    /// </summary>
    internal static double SinceProcessStart()
    {
        if (OperatingSystem.IsLinux() && ThreadCpu.BootSeconds() is { } now)
        {
            try
            {
                var stat = File.ReadAllText("/proc/self/stat");
                // Fields after the command name (which may hold spaces), from field 3: the start is field 22.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (long.TryParse(fields[19], NumberStyles.None, Inv, out var ticks)) return now - ticks / ThreadCpu.ClockTicksPerSecond;
            }
            catch (IOException) { }
        }
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    private static void Start(int lines)
    {
        double entered = SinceProcessStart();
        double cpu0 = ThreadCpu.Seconds();
        using var game = new LateGame(lines);
        double ready = SinceProcessStart();
        double cpu = ThreadCpu.Seconds() - cpu0;
        var p = game.StartPhases;
        Console.WriteLine(string.Format(Inv,
            "start of {0} lines: {1:F3} s from the process's start to the first frame of play ({2:F3} s to Main, then host {3:F3}, save record {4:F3}, app start {5:F3}, loading {6} frames {7:F3}; main-thread CPU {8:F3} s, process CPU {9:F2} s)",
            lines, ready, entered, p.Host, p.Record, p.AppStart, game.LoadingFrames, p.Loading, cpu, Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds));
    }

    private static void Hour(int lines)
    {
        using var game = new LateGame(lines);
        double cpu0 = ThreadCpu.Seconds();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        game.Run(3600);
        double wall = sw.Elapsed.TotalSeconds;
        double perFrameCpu = (ThreadCpu.Seconds() - cpu0) * 1e6 / (3600 * 60);
        double perFrameBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / (3600 * 60);
        double sinceStart = SinceProcessStart();
        var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Format(Inv,
            "hour of {0} lines: {1:F2} s in the loop ({2:F0}x), {3:F2} s since the process started ({4:F0}x), {5:F1} us main-thread CPU and {6:F0} bytes a frame, process CPU {7:F2} s",
            lines, wall, 3600 / wall, sinceStart, 3600 / sinceStart, perFrameCpu, perFrameBytes, process.TotalProcessorTime.TotalSeconds));
    }
}

/// <summary>CPU time of the calling thread (Linux; elsewhere the process's, which is close while one thread works).</summary>
internal static class ThreadCpu
{
    private struct Timespec { public long seconds, nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec value);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    private const int ThreadCpuClock = 3, BootClock = 7, ClockTicksName = 2;

    /// <summary>The kernel's clock ticks a second, the unit of a process's start time in /proc.</summary>
    public static double ClockTicksPerSecond => SysConf(ClockTicksName) is var t and > 0 ? t : 100;

    /// <summary>Seconds since the machine booted (the clock /proc counts a process's start on), or null where there is none.</summary>
    public static double? BootSeconds() => ClockGetTime(BootClock, out var t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : null;

    public static double Seconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0) return t.seconds + t.nanoseconds * 1e-9;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }
}

using BenchmarkDotNet.Running;
using WheelWorks.Bench;

// "series" and "soak" are plain timed runs of the real game (see Measurements.cs); anything else goes to BenchmarkDotNet.
return args.Length > 0 && Measurements.TryRun(args) ? 0 : RunBenchmarks(args);

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(LateGame).Assembly).Run(args);
    return 0;
}

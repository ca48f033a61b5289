using BenchmarkDotNet.Attributes;
using WheelWorks.Engine;

namespace WheelWorks.Bench;

/// <summary>
/// One message published on a host's channel to <see cref="Listeners"/> listeners (as the floating money texts get
/// one per wheel revolution and per pack), against the same listeners called as one multicast delegate, the
/// baseline. The memory diagnoser shows what a publish allocates: nothing.
/// </summary>
[MemoryDiagnoser]
public class ChannelBenchmarks
{
    private readonly record struct Paid(object wheel, int amount);

    [Params(1, 10)]
    public int Listeners;

    private EngineHost _host = null!;
    private Action<Paid>? _multicast;
    private readonly object _wheel = new();
    private long _sum;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { LogToConsole = false });
        var owner = _host.ActiveScene.CreateRoot("Listeners").AddComponent<Owner>();
        for (int i = 0; i < Listeners; i++)
        {
            void Listen(Paid p) => _sum += p.amount;
            _host.Channel.Subscribe<Paid>(owner, Listen);
            _multicast += Listen;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void Delegate() => _multicast?.Invoke(new Paid(_wheel, 3));

    [Benchmark]
    public void Channel() => _host.Channel.Publish(new Paid(_wheel, 3));

    private sealed class Owner : Component;
}

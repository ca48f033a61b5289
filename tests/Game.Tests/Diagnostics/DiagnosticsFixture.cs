using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Diagnostics;

/// <summary>A game harness for the diagnostics, with a wait that gives background work real time.</summary>
internal sealed class DiagHarness : IDisposable
{
    public GameHarness G { get; }

    public DiagHarness()
    {
        G = new GameHarness();
    }

    public EngineHost Host => G.Host;
    public CaptureLogSink Logs => G.Logs;

    /// <summary>Steps frames until the condition holds, giving background work real time; fails after <paramref name="seconds"/> real seconds.</summary>
    public void UntilReal(Func<bool> condition, string what, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail($"{what} did not happen within {seconds} s");
            Thread.Sleep(2);
            Host.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        G.Dispose();
    }
}

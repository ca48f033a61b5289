/*
 * Wraps one engine host for a test, with hand-fed input, a fixed random seed and logs captured in
 * memory, so runs repeat exactly. Time advances when the test asks for frames. Recorders given the
 * same journal list show the order of hooks across components.
 */
namespace WheelWorks.Engine.Tests;

/// <summary>A fresh headless host with captured logs, disposed after the test.</summary>
public sealed class TestHost : IDisposable
{
    public EngineHost Host { get; }
    public CaptureLogSink Logs { get; } = new();
    public ManualInput Input { get; } = new();
    public Scene Scene => Host.ActiveScene;

    public TestHost(string? dataDir = null)
    {
        Host = new EngineHost(new EngineOptions { LogToConsole = false, DataDirectory = dataDir, Input = Input, Random = new SeededRandom(1) });
        // The sink joins once the host is built, so messages logged during construction are
        // missing from Logs.
        Host.Logger.AddSink(Logs);
    }

    public void Frames(int n, float dt = 1f / 60f) => Host.RunFrames(n, dt);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// While this is null, hooks pass without being recorded.
    /// </summary>
    public List<string>? journal;
    public string label = "";

    private void Note(string hook) => journal?.Add($"{label}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

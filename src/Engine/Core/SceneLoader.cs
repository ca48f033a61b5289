namespace WheelWorks.Engine;

/// <summary>A scene load in progress: progress goes from 0 to 1; <see cref="completed"/> runs when the new scene is active.</summary>
public sealed class SceneLoadOperation
{
    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public event Action<SceneLoadOperation>? completed;
    internal int requestedFrame;
    internal double startedAt;

    internal SceneLoadOperation(string name, int frame) { sceneName = name; requestedFrame = frame; }

    internal void Complete()
    {
        progress = 1; isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>Scenes are built in code: a builder per name fills a fresh scene.</summary>
public static class SceneLoader
{
    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("no engine host");

    /// <summary>Registers (or replaces) the builder of a named scene on the running host.</summary>
    public static void Register(string name, Action<Scene> builder) => Host.RegisterScene(name, builder);

    /// <summary>Starts replacing the active scene with the named one; it becomes active at the start of a later frame.</summary>
    public static SceneLoadOperation LoadAsync(string name) => Host.LoadSceneAsync(name);

    public static Scene? activeScene => EngineHost.Current?.ActiveScene;
}

using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>Turns the application's quit, pause and focus notifications into two static callback lists.</summary>
public sealed class GameEvent : Component, IAppPauseHandler, IAppFocusHandler, IAppQuitHandler
{
    internal sealed class State
    {
        public readonly List<Action> OnQuit = new();
        public readonly List<Action<bool>> OnFocus = new();
    }

    private static State S => GameContext.Current.Part<State>();

    public static List<Action> OnQuit => S.OnQuit;
    /// <summary>Run with true on focus gain or resume, with false on focus loss or pause.</summary>
    public static List<Action<bool>> OnFocus => S.OnFocus;

    /// <summary>Adds the callbacks, then creates one more "GameEvent" node that runs the whole lists on each notification.</summary>
    public static void Initialize(Action onQuit, Action<bool> onFocus)
    {
        OnQuit.Add(onQuit);
        OnFocus.Add(onFocus);
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
        var node = new Node("GameEvent");
        node.AddComponent<GameEvent>();
        host.ActiveScene.AddRoot(node);
    }

    public void OnAppQuit()
    {
        foreach (var cb in OnQuit.ToArray()) cb();
    }

    public void OnAppPause(bool paused) => RunFocus(!paused);

    public void OnAppFocus(bool focused) => RunFocus(focused);

    private static void RunFocus(bool value)
    {
        foreach (var cb in OnFocus.ToArray()) cb(value);
    }

}

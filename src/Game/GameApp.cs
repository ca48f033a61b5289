using WheelWorks.Engine;

namespace WheelWorks.Game;

/// <summary>Launch settings the host passes to the game (from flags and settings.json).</summary>
public sealed class GameLaunchOptions
{
    public int? ConfigIndex;
    public string? Language;
    public bool Cheat;
}

/// <summary>Wires the game into a host: resources, art, scenes; then opens the loading scene.</summary>
public static class GameApp
{
    public const string LoadingScene = "Loading";
    public const string MainScene = "Main";

    public static GameLaunchOptions Options { get; private set; } = new();

    /// <summary>Registers everything on <paramref name="host"/> and loads the first scene.</summary>
    public static void Start(EngineHost host, GameLaunchOptions? options = null)
    {
        Options = options ?? new GameLaunchOptions();
        host.MakeCurrent();
        host.Resources.AddAssembly(typeof(GameApp).Assembly);
        host.RegisterScene(LoadingScene, Scenes.LoadingSceneBuilder.Build);
        host.RegisterScene(MainScene, Scenes.MainSceneBuilder.Build);
        host.LoadSceneNow(LoadingScene);
    }
}

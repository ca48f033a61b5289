using WheelWorks.Engine;

namespace WheelWorks.Game;

/// <summary>Launch settings the host passes to the game (from flags and settings.json).</summary>
public sealed class GameLaunchOptions
{
    public int? ConfigIndex;
    public string? Language;
    public bool Cheat;
    /// <summary>Show the frame-rate label from the start.</summary>
    public bool Fps;
    /// <summary>Start the development query listener on 127.0.0.1 at this port.</summary>
    public int? HttpListenPort;
    /// <summary>Setting overrides from the command line, applied over settings.json (key as in settings.json).</summary>
    public List<KeyValuePair<string, string>> Settings = new();
    /// <summary>The UI scale in percent for this run, over the one kept in prefs.</summary>
    public int? UiScale;
}

/// <summary>Wires the game into a host: resources, art, scenes; then opens the loading scene.</summary>
public static class GameApp
{
    public const string LoadingScene = "Loading";
    public const string MainScene = "Main";

    private sealed class State { public GameLaunchOptions options = new(); }

    /// <summary>How this game was started.</summary>
    public static GameLaunchOptions Options { get => GameContext.Current.Part<State>().options; private set => GameContext.Current.Part<State>().options = value; }


    /// <summary>Registers everything on <paramref name="host"/> and loads the first scene.</summary>
    public static void Start(EngineHost host, GameLaunchOptions? options = null)
    {
        Options = options ?? new GameLaunchOptions();
        host.MakeCurrent();
        host.Resources.AddAssembly(typeof(GameApp).Assembly);
        var settings = GameSettings.Load(host.DataDirectory);
        if (Options.ConfigIndex is { } index) settings.ApplyOverride("configIndex", index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(Options.Language)) settings.ApplyOverride("language", Options.Language);
        foreach (var (key, value) in Options.Settings) settings.ApplyOverride(key, value);
        Art.WheelArt.Register(host.Resources.Sprites);
        host.RegisterScene(LoadingScene, Scenes.LoadingSceneBuilder.Build);
        host.RegisterScene(MainScene, scene =>
        {
            Scenes.MainSceneBuilder.Build(scene);
            if (Options.Cheat) scene.CreateRoot("Cheat").AddComponent<Cheat>();
        });
        host.LoadSceneNow(LoadingScene);
        AdVideoOverlay.Install();
        DiagnosticsInstaller.Install(Options.Fps, Options.HttpListenPort);
    }
}

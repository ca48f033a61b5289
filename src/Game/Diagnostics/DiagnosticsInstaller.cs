using System.Globalization;
using WheelWorks.Engine;

/// <summary>
/// The host's switch for the development aids. <see cref="Install"/> makes the persistent node "Diagnostics"
/// with the F3 frame-rate toggle and the line overlay; the frame-rate label and the HTTP listener start only
/// when asked (--fps, --http-listen PORT).
/// </summary>
public static class DiagnosticsInstaller
{
    public const string NodeName = "Diagnostics";

    /// <summary>Installs the diagnostics node (once) and starts what the flags ask for. Returns the node.</summary>
    public static Node Install(bool fps, int? httpListenPort)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
        var node = host.PersistentScene.Find(NodeName);
        if (node == null)
        {
            node = new Node(NodeName) { sizeDelta = new Vector2(1080, 1920) };
            node.AddComponent<DrawingOverlay>();
            node.AddComponent<FpsToggle>();
            host.ActiveScene.AddRoot(node);
            Component.DontDestroyOnLoad(node);
        }
        if (fps) node.GetComponent<FpsToggle>()?.Show(true);
        if (httpListenPort is { } port)
        {
            HttpListenUtility.StartListen(port, map => host.Post(() => Log.Info("HTTP query: " + Describe(map))));
            App.Quitting -= StopOnQuit;
            App.Quitting += StopOnQuit;
        }
        return node;
    }

    private static void StopOnQuit()
    {
        if (HttpListenUtility.IsListening) HttpListenUtility.StopListen();
    }

    private static string Describe(Dictionary<string, string> map) =>
        "{" + string.Join(", ", map.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{HttpListenUtility.Printable(kv.Key)}={HttpListenUtility.Printable(kv.Value)}"))) + "}";

}

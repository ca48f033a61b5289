using WheelWorks.Game;
using System.Globalization;
using WheelWorks.Engine;

/// <summary>
/// Sends log lines to the debug log server (the debugLogServer setting, port 35888) with an HTTP GET, the text
/// escaped into the query. While the setting is empty nothing is sent. Fetches run asynchronously; a failure
/// comes back to the main thread and is logged as a warning. Nothing is queued or retried.
/// </summary>
public sealed class RemoteDebug : Component
{
    internal sealed class State
    {
        public RemoteDebug? instance;
        public HttpMessageHandler? _handler;
        public HttpClient? _client;
    }

    private static State S => GameContext.Current.Part<State>();

    public const string NodeName = "RemoteDebug";
    public const int Port = 35888;
    public const string Query = "?Log={0}&LogType={1}";

    public static RemoteDebug? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The request template, or "" while no server is set.</summary>
    public static string remoteAddress => BuildTemplate(GameSettings.Current.DebugLogServer);

    private static HttpMessageHandler? _handler { get => S._handler; set => S._handler = value; }
    private static HttpClient? _client { get => S._client; set => S._client = value; }
    private readonly CancellationTokenSource _stop = new();

    /// <summary>Sends through <paramref name="handler"/> from now on (null: the system's network stack).</summary>
    public static void UseHandler(HttpMessageHandler? handler)
    {
        _client?.Dispose();
        _client = null;
        _handler = handler;
    }

    private static HttpClient Client => _client ??= _handler == null
        ? new HttpClient { Timeout = TimeSpan.FromSeconds(10) }
        : new HttpClient(_handler, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(10) };

    public static void InitializeRemoteDebug()
    {
        if (instance is { node.destroyed: false }) return;
        var host = EngineHost.Current;
        if (host == null) return;
        var node = new Node(NodeName);
        instance = node.AddComponent<RemoteDebug>();
        host.ActiveScene.AddRoot(node);
        DontDestroyOnLoad(node);
    }

    public static void Log(object log) => Send(log, 3);
    public static void Warning(object log) => Send(log, 2);
    public static void Error(object log) => Send(log, 0);

    /// <summary>"http://server:35888/?Log={0}&amp;LogType={1}" for a server given as a host name or an http(s) address (an explicit port is kept); "" when it is empty or unusable.</summary>
    public static string BuildTemplate(string server)
    {
        server = server.Trim();
        if (server.Length == 0) return "";
        var text = server.Contains("://", StringComparison.Ordinal) ? server : "http://" + server;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            return "";
        var port = uri.IsDefaultPort ? Port : uri.Port;
        return new UriBuilder(uri.Scheme, uri.Host, port, "/").Uri.AbsoluteUri + Query;
    }

    /// <summary>The address fetched for one message, or null while no server is set.</summary>
    public static string? BuildUrl(string server, object? log, int logType)
    {
        var template = BuildTemplate(server);
        if (template.Length == 0) return null;
        var text = Convert.ToString(log, CultureInfo.InvariantCulture) ?? "";
        return string.Format(CultureInfo.InvariantCulture, template, Uri.EscapeDataString(text), logType);
    }

    private static void Send(object log, int logType)
    {
        var url = BuildUrl(GameSettings.Current.DebugLogServer, log, logType);
        if (url == null) return;
        if (instance is not { node.destroyed: false }) InitializeRemoteDebug();
        instance?.Fetch(url);
    }

    private void Fetch(string url)
    {
        var host = node.scene?.host ?? EngineHost.Current;
        var token = _stop.Token;
        var client = Client; // taken here: the fetch runs where no host is current
        _ = Task.Run(async () =>
        {
            string? fault = null;
            try
            {
                using var response = await client.GetAsync(url, token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) fault = $"{(int)response.StatusCode} {response.ReasonPhrase}";
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { return; }
            catch (Exception e) { fault = e.Message; }
            if (fault != null && !token.IsCancellationRequested)
                host?.Post(() => WheelWorks.Engine.Log.Warning("RemoteDebug: " + fault));
        });
    }

    protected override void OnDestroy()
    {
        _stop.Cancel();
        if (instance == this) instance = null;
    }

}

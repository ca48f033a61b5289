using WheelWorks.Game;
using System.Net.Sockets;
using System.Text;
using WheelWorks.Engine;

/// <summary>
/// A development HTTP listener on the loopback address: each GET's query "a=1&amp;b=2" is split into a map and
/// handed to the callback, and the answer is "OK" (or the failure's message), always as plain text with
/// control characters escaped, so nothing a request carries is echoed as markup or as raw bytes; a malformed request
/// gets a plain-text 400 too. The listener (<see cref="QueryListener"/>) serves a bounded number of connections with a
/// header timeout. Requests are handled on a background thread, and so is the callback: post to the host to touch the game.
/// </summary>
public static class HttpListenUtility
{
    internal sealed class State
    {
        public int port;
        public QueryListener? httpListener;
        public Action<Dictionary<string, string>>? OnReceiveGetContent;
        public Logger? _log;
    }

    private static State S => GameContext.Current.Part<State>();

    public static int port { get => S.port; set => S.port = value; }
    public static QueryListener? httpListener { get => S.httpListener; set => S.httpListener = value; }
    public static Action<Dictionary<string, string>>? OnReceiveGetContent { get => S.OnReceiveGetContent; set => S.OnReceiveGetContent = value; }

    private static Logger? _log { get => S._log; set => S._log = value; }
    private static readonly object Gate = new();

    public static int Port => port;

    public static bool IsListening => httpListener?.IsListening == true;

    /// <summary>The one prefix served for a port: loopback only, never every interface.</summary>
    public static string PrefixFor(int port) => $"http://127.0.0.1:{port}/";

    public static void StartListen(int port, Action<Dictionary<string, string>> obj2)
    {
        _log = Log.Current;
        if (port is < 1 or > 65535)
        {
            _log.Write(LogLevel.Error, $"HTTP listener: port {port} is outside 1..65535");
            return;
        }
        lock (Gate)
        {
            if (httpListener == null)
            {
                _log.Write(LogLevel.Info, "Listen is Null.Set new one");
                httpListener = new QueryListener();
            }
            if (httpListener.IsListening) _log.Write(LogLevel.Warning, "已经启动,无法再次启动!");
            HttpListenUtility.port = port;
            OnReceiveGetContent = obj2;
            var listener = httpListener;
            try
            {
                var prefix = PrefixFor(port);
                if (!listener.Prefixes.Contains(prefix)) listener.Prefixes.Add(prefix);
                if (!listener.IsListening)
                {
                    // Requests are answered on a background thread, where no host is current: the answer keeps this game's state.
                    var state = S;
                    listener.Start((method, target) => Answer(state, method, target));
                }
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException)
            {
                _log.Write(LogLevel.Error, $"HTTP listener could not listen on {PrefixFor(port)}: {e.Message}");
                listener.Close();
                httpListener = null;
                OnReceiveGetContent = null;
                return;
            }
            _log.Write(LogLevel.Info, "Listen is runing.");
            _log.Write(LogLevel.Info, listener.IsListening.ToString());
        }
    }

    public static void StopListen()
    {
        var log = _log ?? Log.Current;
        lock (Gate)
        {
            if (IsListening) log.Write(LogLevel.Info, "Stop Listen");
            else log.Write(LogLevel.Warning, "未启动,无法停止!");
            if (httpListener == null) return;
            httpListener.Close();
            httpListener = null;
            OnReceiveGetContent = null;
            log.Write(LogLevel.Info, "Stoped");
        }
    }

    /// <summary>The body answering one request: "OK" once the callback has the query, or the failure's message.</summary>
    private static string Answer(State state, string method, string target)
    {
        try
        {
            int q = target.IndexOf('?');
            if (method == "GET" && q >= 0) state.OnReceiveGetContent?.Invoke(ParseQuery(target[(q + 1)..]));
            return "OK";
        }
        catch (Exception e) { return Printable(e.Message); }
    }

    /// <summary>
    /// Splits a query at "&amp;" and each piece at "="; only pieces with exactly one "=" become entries, their
    /// parts unescaped. A repeated key throws.
    /// </summary>
    public static Dictionary<string, string> ParseQuery(string query)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in query.Split('&'))
        {
            var kv = piece.Split('=');
            if (kv.Length != 2) continue;
            map.Add(Uri.UnescapeDataString(kv[0]), Uri.UnescapeDataString(kv[1]));
        }
        return map;
    }

    /// <summary>The text with every control character (line breaks, escape, NUL, ...) written as \uXXXX.</summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

}

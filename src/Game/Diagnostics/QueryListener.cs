using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// The development listener's own small HTTP server on the loopback address: at most <see cref="MaxConnections"/>
/// connections at once (one past that is closed at once), a request's header must arrive whole within
/// <see cref="HeaderTimeout"/> and <see cref="MaxHeaderBytes"/>, and every answer, errors included, is plain text
/// followed by the end of the connection. Requests are served on background threads.
/// </summary>
public sealed class QueryListener : IDisposable
{
    public const int MaxConnections = 32;
    public const int MaxHeaderBytes = 16 * 1024;
    public static readonly TimeSpan HeaderTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The one address served, "http://127.0.0.1:PORT/".</summary>
    public List<string> Prefixes { get; } = new();

    private TcpListener? _tcp;
    private int _open;
    private Func<string, string, string>? _answer;

    public bool IsListening { get; private set; }

    /// <summary>Connections being served now.</summary>
    public int OpenConnections => Volatile.Read(ref _open);

    /// <summary>
    /// Listens on the port of the first prefix; <paramref name="answer"/> gets each request's method and target
    /// ("/path?query") and gives the body of the answer. Throws <see cref="SocketException"/> when the port is taken.
    /// </summary>
    public void Start(Func<string, string, string> answer)
    {
        if (IsListening) return;
        var port = new Uri(Prefixes[0]).Port;
        _answer = answer;
        var tcp = new TcpListener(IPAddress.Loopback, port);
        tcp.Start(MaxConnections);
        _tcp = tcp;
        IsListening = true;
        _ = Task.Run(() => AcceptLoop(tcp));
    }

    public void Stop()
    {
        IsListening = false;
        try { _tcp?.Stop(); } catch (SocketException) { }
        _tcp = null;
    }

    public void Close() => Stop();

    public void Dispose() => Stop();

    private async Task AcceptLoop(TcpListener tcp)
    {
        while (true)
        {
            Socket socket;
            try { socket = await tcp.AcceptSocketAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            if (Interlocked.Increment(ref _open) > MaxConnections)
            {
                Interlocked.Decrement(ref _open);
                socket.Close(0);
                continue;
            }
            _ = Task.Run(() => Serve(socket));
        }
    }

    private async Task Serve(Socket socket)
    {
        try
        {
            using var stream = new NetworkStream(socket, ownsSocket: true);
            var (status, body) = await ReadRequest(stream).ConfigureAwait(false);
            if (status == 0) return; // the header never came: nothing to answer
            await Write(stream, status, body).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        finally { Interlocked.Decrement(ref _open); }
    }

    /// <summary>The status and body of the answer; status 0 when the header did not arrive in time.</summary>
    private async Task<(int status, string body)> ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[MaxHeaderBytes];
        int length = 0, end;
        using (var timeout = new CancellationTokenSource(HeaderTimeout))
        {
            while ((end = HeaderEnd(buffer, length)) < 0)
            {
                if (length == buffer.Length) return (431, "Request header too large");
                int read;
                try { read = await stream.ReadAsync(buffer.AsMemory(length), timeout.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return (0, ""); }
                if (read == 0) return (0, "");
                length += read;
            }
        }
        var header = Encoding.Latin1.GetString(buffer, 0, end);
        var line = header.Split("\r\n", 2)[0].Split(' ');
        if (line.Length != 3 || line[0].Length == 0 || !line[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return (400, "Bad request");
        if (!line[1].StartsWith('/')) return (404, "Not found");
        // The target's bytes are UTF-8 (escaped or not); the header as a whole is read byte for byte.
        var target = Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(line[1]));
        return (200, _answer?.Invoke(line[0], target) ?? "OK");
    }

    private static int HeaderEnd(byte[] buffer, int length)
    {
        for (int i = 3; i < length; i++)
            if (buffer[i] == '\n' && buffer[i - 1] == '\r' && buffer[i - 2] == '\n' && buffer[i - 3] == '\r') return i + 1;
        return -1;
    }

    private static async Task Write(NetworkStream stream, int status, string body)
    {
        var reason = status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", _ => "Request Header Fields Too Large" };
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nX-Content-Type-Options: nosniff\r\n" +
                   $"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        using var timeout = new CancellationTokenSource(WriteTimeout);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), timeout.Token).ConfigureAwait(false);
        await stream.WriteAsync(bytes, timeout.Token).ConfigureAwait(false);
    }
}

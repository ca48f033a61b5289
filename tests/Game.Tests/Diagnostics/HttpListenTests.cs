/*
 * Exercises the HTTP query listener over real loopback sockets, from parsing a query string to
 * starting, answering, refusing and stopping. Get sends well-formed requests through HttpClient,
 * while Raw writes bytes that HttpClient would not produce. The running listener is held in a
 * static field of HttpListenUtility, so a test that starts one must also leave it stopped. Log
 * messages are checked through the harness, which therefore has to exist before StartListen is
 * called.
 */
using System.Net;
using System.Net.Sockets;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Diagnostics;

public class HttpListenTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe is stopped before
    /// returning so that the listener under test can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The timeout turns a listener that never answers into a failed test instead of a hang.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>A synchronous GET: the body, or the request's failure.</summary>
    private static (string? body, string? mediaType) Get(string url)
    {
        // Send does not throw on an error status, so the body of a failure can be read too. It
        // does throw HttpRequestException when nothing accepts the connection, which the check
        // after StopListen relies on.
        using var response = Client.Send(new HttpRequestMessage(HttpMethod.Get, url));
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return (reader.ReadToEnd(), response.Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [InlineData("a=1&b&c=2=3", "a=1")]
    [InlineData("", "")]
    [InlineData("x=1&y=two&=3", "x=1;y=two;=3")]
    [InlineData("msg=hello%20world&k%26=v", "msg=hello world;k&=v")]
    public void Only_pieces_with_exactly_one_equals_sign_become_entries(string query, string expected)
    {
        // Splitting comes before decoding, so the %26 in "k%26=v" ends up in the key as "&" and
        // does not separate pieces. "b" has no equals sign and "c=2=3" has two, so both are
        // dropped, while "=3" is kept under an empty key.
        var map = HttpListenUtility.ParseQuery(query);
        Assert.Equal(expected, string.Join(";", map.Select(kv => kv.Key + "=" + kv.Value)));
    }

    [Fact]
    public void A_repeated_key_fails()
    {
        Assert.Throws<ArgumentException>(() => HttpListenUtility.ParseQuery("a=1&a=2"));
    }

    [Fact]
    public void A_real_request_on_loopback_gets_OK_and_hands_the_map_over()
    {
        using var d = new DiagHarness();
        var port = FreePort();
        Dictionary<string, string>? got = null;
        // The callback can run on another thread than the test, hence the volatile write here and
        // the volatile read below.
        HttpListenUtility.StartListen(port, map => Volatile.Write(ref got, map));

        Assert.True(HttpListenUtility.IsListening);
        Assert.Equal(port, HttpListenUtility.Port);
        Assert.Equal([$"http://127.0.0.1:{port}/"], HttpListenUtility.httpListener!.Prefixes);
        Assert.True(d.Logs.Contains(LogLevel.Info, "Listen is Null.Set new one"));
        Assert.True(d.Logs.Contains(LogLevel.Info, "Listen is runing."));

        Assert.Equal(("OK", "text/plain"), Get($"http://127.0.0.1:{port}/?a=1&b&c=2=3"));
        // The callback runs before the answer is written.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, Volatile.Read(ref got));

        // A repeated key makes ParseQuery throw; the client gets the exception's message as the
        // body, and the listener goes on serving.
        Assert.Contains("same key", Get($"http://127.0.0.1:{port}/?k=1&k=2").body);
        // A key echoed in the failure is plain text, its control characters escaped.
        var echoed = Get($"http://127.0.0.1:{port}/?%3Cscript%3E%0D%0A=1&%3Cscript%3E%0D%0A=2");
        Assert.Equal("text/plain", echoed.mediaType);
        Assert.Contains("<script>\\u000d\\u000a", echoed.body);
        Assert.DoesNotContain("\n", echoed.body);

        // A second start while running only warns. The single prefix and the OK answer show that
        // the first listener was left as it was.
        HttpListenUtility.StartListen(port, _ => { });
        Assert.True(d.Logs.Contains(LogLevel.Warning, "已经启动,无法再次启动!"));
        Assert.Single(HttpListenUtility.httpListener!.Prefixes);
        Assert.Equal("OK", Get($"http://127.0.0.1:{port}/").body);

        HttpListenUtility.StopListen();
        Assert.True(d.Logs.Contains(LogLevel.Info, "Stop Listen"));
        Assert.True(d.Logs.Contains(LogLevel.Info, "Stoped"));
        Assert.Null(HttpListenUtility.httpListener);
        // Checked before the second stop, so the warning found afterwards can only come from
        // stopping when nothing runs.
        Assert.False(d.Logs.Contains(LogLevel.Warning, "未启动,无法停止!"));
        HttpListenUtility.StopListen();
        Assert.True(d.Logs.Contains(LogLevel.Warning, "未启动,无法停止!"));
        Assert.ThrowsAny<HttpRequestException>(() => Get($"http://127.0.0.1:{port}/"));
    }

    [Fact]
    public void The_http_listen_flag_logs_each_query_on_the_main_thread_and_stops_on_quit()
    {
        using var d = new DiagHarness();
        var port = FreePort();
        DiagnosticsInstaller.Install(fps: false, httpListenPort: port);
        Assert.Equal("OK", Get($"http://127.0.0.1:{port}/?speed=2&line=3%0AERROR%20forged%1B").body);
        // The answer can arrive before the query is logged, because logging waits for the main
        // thread. UntilReal steps frames until it has happened.
        d.UntilReal(() => d.Logs.Contains(LogLevel.Info, "HTTP query: {speed=2, line=3\\u000aERROR forged\\u001b}"), "query logged");

        d.Host.Shutdown();
        Assert.False(HttpListenUtility.IsListening);
    }

    [Fact]
    public void A_port_in_use_is_logged_and_leaves_no_listener()
    {
        using var d = new DiagHarness();
        var port = FreePort();
        HttpListenUtility.StartListen(port, _ => { });
        // Once the static field is cleared StopListen can no longer reach this listener, so the
        // using declaration disposes it and frees the port.
        using var first = HttpListenUtility.httpListener!;
        HttpListenUtility.httpListener = null; // a second, independent listener on the same port
        HttpListenUtility.StartListen(port, _ => { });
        Assert.True(d.Logs.Contains(LogLevel.Error, $"could not listen on http://127.0.0.1:{port}/"));
        Assert.Null(HttpListenUtility.httpListener);
        // Clearing the log ties the warning below to this StopListen call. It also shows that the
        // failed start left nothing to stop.
        d.Logs.Clear();
        HttpListenUtility.StopListen();
        Assert.True(d.Logs.Contains(LogLevel.Warning, "未启动,无法停止!"));
    }

    /// <summary>Sends raw bytes and reads the whole answer (the listener ends each connection).</summary>
    private static string Raw(int port, string request)
    {
        // Reading to the end returns only once the listener closes the connection; if it stays
        // open and silent, the receive timeout of 10 s makes the read throw.
        using var c = new TcpClient("127.0.0.1", port);
        c.GetStream().Write(System.Text.Encoding.ASCII.GetBytes(request));
        c.ReceiveTimeout = 10_000;
        return new StreamReader(c.GetStream()).ReadToEnd();
    }

    [Fact]
    public void Idle_connections_are_capped_and_dropped_after_the_header_timeout_and_errors_are_plain_text()
    {
        using var d = new DiagHarness();
        var port = FreePort();
        HttpListenUtility.StartListen(port, _ => { });
        var listener = HttpListenUtility.httpListener!;
        var idle = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 200; i++)
            {
                try { idle.Add(new TcpClient("127.0.0.1", port)); }
                catch (SocketException) { } // past the listener's queue: refused, as it should be
            }
            // Connections are accepted in the background, so wait for the first one; otherwise the
            // count could still be 0 and the range check would fail.
            var accepted = DateTime.UtcNow.AddSeconds(5);
            while (listener.OpenConnections == 0 && DateTime.UtcNow < accepted) Thread.Sleep(50);
            Assert.InRange(listener.OpenConnections, 1, QueryListener.MaxConnections);
            // A header that never ends does not hold its connection for longer than the timeout either.
            try { idle[0].GetStream().Write("GET /?a=1 HTTP/1.1\r\nHost: x\r\n"u8); }
            catch (IOException) { } // that one was past the cap and is closed already
            // On a busy machine the accept loop can take queued connections late, after the first ones timed out;
            // each of those is dropped a timeout after it was taken, so allow a few rounds.
            var until = DateTime.UtcNow + 3 * QueryListener.HeaderTimeout + TimeSpan.FromSeconds(5);
            while (listener.OpenConnections > 0 && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.Equal(0, listener.OpenConnections);
        }
        finally { foreach (var c in idle) c.Dispose(); }
        // After the flood has drained, a normal request must still be answered, so the dropped
        // connections gave their places back.
        Assert.Equal("OK", Get($"http://127.0.0.1:{port}/?a=1").body);

        // Three ways to be refused: a malformed request line gives 400, an absolute address for
        // another host gives 404, and a path of MaxHeaderBytes letters pushes the header over its
        // limit and gives 431.
        foreach (var (request, status) in new[] { ("NONSENSE\r\n\r\n", "400"), ("GET http://elsewhere/ HTTP/1.1\r\n\r\n", "404"), ("GET /" + new string('a', QueryListener.MaxHeaderBytes) + " HTTP/1.1\r\n\r\n", "431") })
        {
            var answer = Raw(port, request);
            Assert.StartsWith("HTTP/1.1 " + status, answer);
            Assert.Contains("Content-Type: text/plain; charset=utf-8", answer);
            // No angle bracket means that the error is not sent as an HTML page.
            Assert.DoesNotContain("<", answer);
        }
        HttpListenUtility.StopListen();
    }
}

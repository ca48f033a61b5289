/*
 * Exercises RemoteDebug from the server setting to the log: the template built from the address,
 * the GET requests it sends, and how failures come back as warnings. RecordingHandler stands in
 * for the network; it stores the URLs requested and answers through a delegate that may also
 * throw. The tests that send set debugLogServer and install the handler before logging, then wait
 * with UntilReal, because requests finish independently of the calling code.
 */
using System.Net;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Diagnostics;

public class RemoteDebugTests
{
    private sealed class RecordingHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        /// <summary>
        /// Guarded by its own lock, since requests may arrive on another thread while the test
        /// polls; readers get a copy, so enumerating it cannot collide with an Add.
        /// </summary>
        private readonly List<string> _urls = new();
        public List<string> Urls { get { lock (_urls) return _urls.ToList(); } }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (_urls) _urls.Add(request.RequestUri!.AbsoluteUri);
            // The URL is recorded before the delegate runs, so a request whose answer throws still
            // counts as sent.
            return Task.FromResult(answer(request));
        }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("ftp://logs.example.org", "")]
    [InlineData("10.0.0.2", "http://10.0.0.2:35888/?Log={0}&LogType={1}")]
    [InlineData("https://logs.example.org", "https://logs.example.org:35888/?Log={0}&LogType={1}")]
    [InlineData("http://logs.example.org:9000/ignored", "http://logs.example.org:9000/?Log={0}&LogType={1}")]
    public void The_template_uses_the_setting_port_35888_and_the_root_path(string server, string template)
    {
        // An empty template means no usable server. A bare host gains http and port 35888, while
        // an explicit port such as 9000 survives and the path "/ignored" is dropped.
        Assert.Equal(template, RemoteDebug.BuildTemplate(server));
    }

    [Fact]
    public void Each_kind_sends_one_escaped_GET_and_a_failure_comes_back_as_a_warning()
    {
        using var d = new DiagHarness();
        Assert.True(GameSettings.Current.ApplyOverride("debugLogServer", "10.0.0.2"));
        // Only the Error call carries LogType=0, so exactly one of the three requests gets a 500.
        var handler = new RecordingHandler(r => new HttpResponseMessage(r.RequestUri!.Query.Contains("LogType=0") ? HttpStatusCode.InternalServerError : HttpStatusCode.OK));
        RemoteDebug.UseHandler(handler);

        RemoteDebug.Log("coins = 5 & more/中");
        RemoteDebug.Warning(42);
        RemoteDebug.Error("boom?");
        Assert.NotNull(d.Host.PersistentScene.Find(RemoteDebug.NodeName)?.GetComponent<RemoteDebug>());

        d.UntilReal(() => handler.Urls.Count == 3, "three requests");
        // Both sides are sorted because the arrival order of the three requests is not guaranteed.
        // The escaped & matters: left raw, it would end the Log parameter early.
        Assert.Equal(
            new[]
            {
                "http://10.0.0.2:35888/?Log=coins%20%3D%205%20%26%20more%2F%E4%B8%AD&LogType=3",
                "http://10.0.0.2:35888/?Log=42&LogType=2",
                "http://10.0.0.2:35888/?Log=boom%3F&LogType=0",
            }.Order(),
            handler.Urls.Order());
        d.UntilReal(() => d.Logs.Contains(LogLevel.Warning, "RemoteDebug: 500"), "failure warning");
        Assert.Single(d.Logs.Messages(LogLevel.Warning), m => m.StartsWith("RemoteDebug"));
    }

    [Fact]
    public void Without_a_server_nothing_is_sent_or_logged()
    {
        using var d = new DiagHarness();
        var handler = new RecordingHandler(_ => new HttpResponseMessage(HttpStatusCode.OK));
        RemoteDebug.UseHandler(handler);
        d.Logs.Clear();

        RemoteDebug.Log("hello");
        RemoteDebug.Error("bad");
        d.G.Frames(5);

        Assert.Empty(handler.Urls);
        Assert.Empty(d.Logs.Entries);
        // With no server set, logging does not even create the component.
        Assert.Null(RemoteDebug.instance);
        Assert.Equal("", RemoteDebug.remoteAddress);
    }

    [Fact]
    public void A_network_error_is_logged_as_a_warning_on_the_main_thread()
    {
        using var d = new DiagHarness();
        GameSettings.Current.ApplyOverride("debugLogServer", "logs.example.org");
        RemoteDebug.UseHandler(new RecordingHandler(_ => throw new HttpRequestException("no route to host")));
        RemoteDebug.Log("x");
        d.UntilReal(() => d.Logs.Contains(LogLevel.Warning, "RemoteDebug: no route to host"), "warning");
    }
}

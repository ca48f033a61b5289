/*
 * Tests the FPS label: its three lines, the one-minute average it logs, and the F3 toggle that
 * DiagnosticsInstaller sets up. The first test builds the component by hand and steps simulated
 * time past a minute; the second goes through the installer and key input. Both create a
 * DiagHarness first, since the code under test works on the current host.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Diagnostics;

public class FpsTests
{
    /// <summary>
    /// Needs a live EngineHost. The text and interval are set before the node joins the scene, so
    /// the component is complete when it starts running.
    /// </summary>
    private static (FPS fps, Text text) MakeFps(float showTime)
    {
        var node = new Node("FPS");
        var text = node.AddComponent<Text>();
        var fps = node.AddComponent<FPS>();
        fps.showTime = showTime;
        fps.txt_fps = text;
        EngineHost.Current!.ActiveScene.AddRoot(node);
        return (fps, text);
    }

    private static string[] Lines(Text t) => t.text.Split("\r\n");

    [Fact]
    public void The_average_line_reads_NaN_before_the_first_sample_then_0_until_the_minute_then_the_average()
    {
        using var d = new DiagHarness();
        // At half speed the rate still reads 60, while the frame interval is in game time: 0.5 *
        // 1000 / 60 = 8.33 ms.
        Time.timeScale = 0.5f; // frames per real second, whatever the time scale
        var (fps, text) = MakeFps(showTime: 0.25f);

        d.G.Until(() => text.text.Length > 0, maxSeconds: 1, what: "first refresh");
        Assert.Equal(["60.00", "0", "NaN"], Lines(text));
        Assert.Equal(60f, FPS.Get(), 2);
        Assert.Equal(0.5f * 1000f / 60f, FPS.GetPerFrameInterval(), 2); // game-time milliseconds per frame

        d.G.Seconds(1.6);
        Assert.Equal(["60.00", "0", "0"], Lines(text));
        d.G.Seconds(1);
        Assert.Equal("1", Lines(text)[1]);

        // The waits so far total about 59.75 s, just short of the minute; the next second crosses
        // it.
        d.G.Seconds(56.9);
        Assert.DoesNotContain(d.Logs.Messages(LogLevel.Warning), m => m.StartsWith("一分钟平均帧率:"));
        d.G.Seconds(1);
        var average = Assert.Single(d.Logs.Messages(LogLevel.Warning), m => m.StartsWith("一分钟平均帧率:"));
        Assert.Equal(60.0, double.Parse(average["一分钟平均帧率:".Length..], System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.Equal(60, fps.list_fps.Count);
        Assert.Equal("59", Lines(text)[1]);
        Assert.Equal(60.0, double.Parse(Lines(text)[2], System.Globalization.CultureInfo.InvariantCulture), 2);

        d.G.Seconds(3);
        Assert.Equal(60, fps.list_fps.Count); // the sampling ended with the minute
    }

    [Fact]
    public void F3_shows_and_hides_the_label_and_the_fps_flag_shows_it_at_install()
    {
        using var d = new DiagHarness();
        var diag = DiagnosticsInstaller.Install(fps: false, httpListenPort: null);
        Assert.Same(d.Host.PersistentScene, diag.scene);
        Assert.Null(diag.Find(FpsToggle.LabelNode));

        d.G.Input.Key(Key.F3);
        d.G.Frames(2);
        var label = diag.Find(FpsToggle.LabelNode);
        Assert.NotNull(label);
        d.G.Seconds(1.2);
        Assert.StartsWith("60.00", label.GetComponentInChildren<Text>()!.text);

        d.G.Input.Key(Key.F3);
        d.G.Frames(2);
        Assert.Null(diag.Find(FpsToggle.LabelNode));

        // Installing again returns the same node but still applies the flag, so the label appears
        // without a key press.
        Assert.Same(diag, DiagnosticsInstaller.Install(fps: true, httpListenPort: null));
        Assert.NotNull(diag.Find(FpsToggle.LabelNode)?.GetComponent<FPS>());
    }
}

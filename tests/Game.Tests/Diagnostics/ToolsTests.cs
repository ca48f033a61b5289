/*
 * Covers two diagnostic helpers: TimerCounter, which writes the elapsed time as a warning, and
 * Drawing, whose lines and curves become segments on the DrawingOverlay. Segments last until the
 * next frame, so they are inspected before another frame is run.
 */
using System.Text.RegularExpressions;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Diagnostics;

public class ToolsTests
{
    [Fact]
    public void TimerCounter_logs_its_tag_and_the_elapsed_milliseconds()
    {
        using var d = new DiagHarness();
        var timer = new TimerCounter("LoadConfig", 16f);
        Thread.Sleep(20);
        timer.Log();
        var line = Assert.Single(d.Logs.Messages(LogLevel.Warning));
        var m = Regex.Match(line, @"^Invoke:LoadConfig 耗时:(\d+(\.\d+)?)毫秒$");
        Assert.True(m.Success, line);
        // The lower bound sits just under the 20 ms sleep to allow for timer granularity; the
        // upper one is loose so that a busy machine does not fail the test.
        Assert.InRange(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 19, 5000);
        Assert.Equal(16f, timer.threshold);
    }

    [Fact]
    public void Lines_and_curves_are_drawn_for_one_frame_only_and_not_at_all_without_the_overlay()
    {
        using var d = new DiagHarness();
        Drawing.DrawLine(Vector2.Zero, Vector2.One, Color.White, 2); // no overlay yet: nothing, no error

        var overlay = DiagnosticsInstaller.Install(false, null).GetComponent<DrawingOverlay>()!;
        d.G.Frames(1);
        Assert.Empty(overlay.Segments);

        var a = new Vector2(-100, 0);
        var b = new Vector2(-100, 200);
        var c = new Vector2(100, 200);
        var e = new Vector2(100, 0);
        Drawing.DrawLine(a, e, Color.White, 4, antiAlias: true);
        // The control point of the start comes second and that of the end comes last, so the curve
        // runs from a to e.
        Drawing.DrawBezierLine(a, b, e, c, Color.Hex("#ff0000"), 3, false, segments: 4);
        Assert.Equal(5, overlay.Segments.Count);
        var curve = overlay.Segments.Skip(1).ToList();
        Assert.Equal(a, curve[0].a);
        Assert.Equal(e, curve[^1].b);
        for (int i = 1; i < curve.Count; i++) Assert.Equal(curve[i - 1].b, curve[i].a);
        // The second of four segments ends at t = 0.5: x = (-100 - 300 + 300 + 100) / 8 = 0 and y
        // = (0 + 600 + 600 + 0) / 8 = 150.
        Assert.Equal(new Vector2(0, 150), curve[1].b); // halfway: (a + 3b + 3c + e) / 8

        var canvas = new RecordingCanvas();
        canvas.BeginFrame();
        overlay.Draw(canvas);
        Assert.Equal(6, canvas.Polygons); // the anti-aliased line adds its soft edge

        d.G.Frames(1);
        Assert.Empty(overlay.Segments);
    }
}

/*
 * Checks the layout report in two settings. The first test starts the game in a 540 by 960 window,
 * lets an input script write the report to a JSON file, then reads the file back and compares it
 * with the live nodes. The second builds four labels in a bare host and takes the report in
 * memory, so clipping can be judged from known boxes. Both map a view 1080 units wide onto 540
 * pixels, so two world units make one pixel throughout.
 */
using System.Text.Json;
using WheelWorks.Desktop;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Layout;

/// <summary>The script's layout step: what the window shows, measured in window pixels.</summary>
public class LayoutReportTests
{
    [Fact]
    public void The_layout_step_writes_texts_and_controls_in_window_pixels()
    {
        using var g = new GameHarness();
        g.Host.SetView(ViewMapping.ForWindow(540, 960).view, new Vector2(540, 960));
        g.Start();
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(2);
        var file = Path.Combine(g.DataDir, "layout.json");
        // The path goes through the JSON serializer so that backslashes and quotes in it are
        // escaped inside the script's own JSON.
        var script = InputScript.Load($"[{{\"at\": 0, \"layout\": {JsonSerializer.Serialize(file)}}}]")!;
        // The step is due at time 0, so a single update runs it and the log line and the file are
        // there straight afterwards.
        script.Update(g.Host, g.Input);
        Assert.True(g.Logs.Contains(LogLevel.Info, "layout report"));

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        Assert.Equal([540, 960], root.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()));
        var texts = root.GetProperty("texts").EnumerateArray().ToList();
        var controls = root.GetProperty("controls").EnumerateArray().ToList();
        static float[] Rect(JsonElement e) => e.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();

        // The consent dialog is up: its buttons are clickable, the floor below it is covered.
        var proceed = controls.Single(c => c.GetProperty("path").GetString()!.EndsWith("/ContinueButton"));
        Assert.True(proceed.GetProperty("enabled").GetBoolean());
        Assert.False(proceed.GetProperty("covered").GetBoolean());
        var wheel = controls.First(c => c.GetProperty("path").GetString()!.EndsWith("/Slot0/Wheel"));
        Assert.True(wheel.GetProperty("covered").GetBoolean());
        // In pixels, y downward: the dialog's button lies inside the window, below the top bar's level label.
        var r = Rect(proceed);
        Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= 540 && r[1] + r[3] <= 960, $"{string.Join(",", r)}");
        var node = InputScript.FindActive(g.Host, "ContinueButton")!;
        // World y grows upward and pixel y downward, so the pixel rectangle's top left corner
        // comes from xMin and yMax, not from yMin.
        var expected = ViewMapping.ForWindow(540, 960).ToScreen(new Vector2(node.worldRect.xMin, node.worldRect.yMax));
        Assert.Equal(expected.X, r[0], 0.2f);
        Assert.Equal(expected.Y, r[1], 0.2f);

        // Every text's glyph height is its drawn size: the canvas is 1080 units over 540 pixels.
        Assert.NotEmpty(texts);
        var text = g.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<Text>()).First(t => t != null && t.node.activeInHierarchy && t.text == "Level 1")!;
        var level = texts.First(t => t.GetProperty("text").GetString() == "Level 1");
        Assert.Equal(text.resolvedFontSize / 2f, level.GetProperty("px").GetSingle(), 0.1f);
        Assert.False(level.GetProperty("clipped").GetBoolean());
    }

    [Fact]
    public void A_text_cut_by_the_window_or_its_box_is_reported_clipped()
    {
        using var host = new EngineHost(new EngineOptions { LogToConsole = false });
        // The view spans x from -540 to 540 and y from -960 to 960, which makes the right edge 540
        // for the boxes below.
        host.SetView(new RectF(-540, -960, 1080, 1920), new Vector2(540, 960));
        var scene = host.ActiveScene;
        Text Label(string name, string s, RectF rect, HorizontalWrapMode mode = HorizontalWrapMode.Wrap)
        {
            var n = new Node(name);
            scene.AddRoot(n);
            n.sizeDelta = rect.size;
            n.anchoredPosition = rect.center;
            var t = n.AddComponent<Text>();
            t.text = s;
            t.fontSize = 40;
            t.horizontalOverflow = mode;
            return t;
        }
        Label("Inside", "fits", new RectF(-200, 0, 400, 60));
        // This box runs from x 500 to 900 and so crosses the edge at 540.
        Label("PastTheEdge", "far right", new RectF(500, 0, 400, 60), HorizontalWrapMode.Overflow);
        // At 30 units high the box is lower than the font size of 40, and seven words cannot share
        // a width of 120.
        Label("TooTall", "one two three four five six seven", new RectF(-60, -300, 120, 30));
        // The box starts at 2000, wholly beyond the edge, so its text is left out of the report
        // instead of being listed as clipped.
        Label("Gone", "off screen", new RectF(2000, 0, 400, 60));
        var report = LayoutReport.Take(host);
        var byText = report.texts.ToDictionary(t => t.text);
        Assert.False(byText["fits"].clipped);
        Assert.Equal(20f, byText["fits"].px, 0.01f);
        Assert.True(byText["far right"].clipped);
        Assert.True(byText["one two three four five six seven"].clipped);
        Assert.False(byText.ContainsKey("off screen"));
    }
}

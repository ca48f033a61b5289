using WheelWorks.Desktop;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Layout;

/// <summary>Every window shape and language: text big enough to read, none cut, every control inside the window.</summary>
public class ReadableTextTests
{
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1366, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1440), (540, 960) })
            foreach (var lang in new[] { "en", "de", "ru", "ja" })
                data.Add(w, h, lang);
        return data;
    }

    /// <summary>The game's Main scene in a window of the given shape, consent given.</summary>
    internal static GameHarness InWindow(int w, int h, string lang)
    {
        var g = new GameHarness();
        SetWindow(g, w, h);
        g.Start(new GameLaunchOptions { Language = lang });
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(1);
        SetWindow(g, w, h);
        if (g.Host.ActiveScene.Find("Consent") != null) g.Click("ContinueButton");
        g.Frames(2);
        return g;
    }

    internal static void SetWindow(GameHarness g, int w, int h)
    {
        var pixels = new Vector2(w, h);
        g.Host.SetView(ViewMapping.ForWindow(w, h).view, pixels);
        // The camera decides the view once the scene has one, as in the window.
        if (Camera.main is { } cam) g.Host.SetView(cam.ViewRect(pixels), pixels);
    }

    /// <summary>What is wrong with the screen now: texts under the floor or clipped, controls outside the window.</summary>
    internal static List<string> Faults(GameHarness g, string where)
    {
        var report = LayoutReport.Take(g.Host);
        var (w, h) = (report.window.X, report.window.Y);
        var least = TextFloor.Pixels(g.Host) - 0.05f;
        var faults = new List<string>();
        foreach (var t in report.texts)
        {
            if (t.px < least) faults.Add($"{where}: \"{t.text}\" is {t.px:0.0} px, under {least:0.0}");
            if (t.clipped) faults.Add($"{where}: \"{t.text}\" at {t.rect} is clipped");
        }
        foreach (var c in report.controls)
        {
            var r = c.rect;
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
                if (!c.path.Contains("/FloorScroll/")) faults.Add($"{where}: control {c.path} at {r} is outside the {w}x{h} window");
        }
        return faults;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_text_is_readable_and_whole_on_the_floor_and_in_the_settings(int w, int h, string lang)
    {
        using var g = InWindow(w, h, lang);
        var faults = Faults(g, "floor");
        g.Click("SettingsButton");
        g.Seconds(1);
        faults.AddRange(Faults(g, "settings"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

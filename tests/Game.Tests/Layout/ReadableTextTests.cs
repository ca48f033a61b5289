/*
 * Runs the game across window shapes, languages and UI scales and collects what is wrong with each
 * screen. InWindow starts a game and gets it past the consent dialog, SetWindow sets the view, and
 * Faults takes a layout report and turns it into readable messages. The tests open screens by
 * clicks or keys, add up the faults of several screens and assert once at the end, so one failure
 * lists the lot. Other layout tests borrow InWindow, SetWindow and Faults.
 */
using WheelWorks.Desktop;
using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.Keys;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Layout;

/// <summary>Every window shape and language: text big enough to read, none cut, every control inside the window.</summary>
public class ReadableTextTests
{
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        // Six shapes times four languages give 24 cases for each theory that uses this data.
        foreach (var (w, h) in new[] { (1366, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1440), (540, 960) })
            foreach (var lang in new[] { "en", "de", "ru", "ja" })
                data.Add(w, h, lang);
        return data;
    }

    /// <summary>The game's Main scene in a window of the given shape, consent given.</summary>
    internal static GameHarness InWindow(int w, int h, string lang, bool cheat = false, int? uiScale = null, string? dataDir = null)
    {
        // The window is set twice: before the start, when the scene's camera is not there yet, and
        // again once the Main scene is up, so that its camera can supply the view. The consent
        // click comes after that, because it needs the final layout. The caller owns the harness
        // and must dispose it.
        var g = new GameHarness(dataDir: dataDir);
        SetWindow(g, w, h);
        g.Start(new GameLaunchOptions { Language = lang, Cheat = cheat, UiScale = uiScale });
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(1);
        SetWindow(g, w, h);
        if (g.Host.ActiveScene.Find("Consent") != null) g.Click("ContinueButton");
        g.Frames(2);
        return g;
    }

    internal static void SetWindow(GameHarness g, int w, int h)
    {
        // The plain mapping serves as a fallback; when a main camera exists, its own view
        // rectangle for the same pixel size replaces it.
        var pixels = new Vector2(w, h);
        g.Host.SetView(ViewMapping.ForWindow(w, h).view, pixels);
        // The camera decides the view once the scene has one, as in the window.
        if (Camera.main is { } cam) g.Host.SetView(cam.ViewRect(pixels), pixels);
    }

    /// <summary>What is wrong with the screen now: texts under the floor or clipped, controls outside the window.</summary>
    internal static List<string> Faults(GameHarness g, string where, float? leastPx = null)
    {
        var report = LayoutReport.Take(g.Host);
        var (w, h) = (report.window.X, report.window.Y);
        // 12 px on desktop windows; the 540-pixel-wide portrait window 9.
        var least = (leastPx ?? (MathF.Min(w, h) >= 720 ? 12f : 9f)) - 0.05f;
        var faults = new List<string>();
        foreach (var t in report.texts)
        {
            // The limit already has 0.05 px taken off to absorb rounding: with a least size of 12,
            // a text of 11.96 px passes and one of 11.9 px is a fault.
            if (t.px < least) faults.Add($"{where}: \"{t.text}\" is {t.px:0.0} px, under {least:0.0}");
            // A list's row crossing the list's edge is scrolled part way out, as the list allows.
            if (t.clipped && !t.scrolledOut) faults.Add($"{where}: \"{t.text}\" at {t.rect} is clipped");
        }
        // A text on an open panel stays on its card (its own box may be wider than the card it stands on). The card
        // is the panel's content rectangle and the pictures laid on it (a background grown at the foot, a ribbon).
        foreach (var card in OpenPanels(g).Select(p => p.rect).OfType<Node>())
        {
            // The allowed area starts as the card's own rectangle and grows by its direct, active
            // children that carry a picture or a frame. Children that are buttons or texts do not
            // widen it, or a text outside the card could excuse itself.
            var face = report.ToPixels(card.worldRect);
            foreach (var c in card.children)
                if (c.activeSelf && (c.GetComponent<PanelFrame>() != null || c.GetComponent<Image>() != null) && c.GetComponent<Button>() == null && c.GetComponent<Text>() == null)
                    face = Union(face, report.ToPixels(c.worldRect));
            // The slash after the card's path keeps a sibling whose name merely begins with the
            // card's name from matching.
            foreach (var t in report.texts)
                if (t.path.StartsWith(card.path + "/") && !t.scrolledOut && !Within(t.rect, face))
                    faults.Add($"{where}: \"{t.text}\" at {t.rect} passes its card at {face}");
        }
        foreach (var c in report.controls)
        {
            // Half a pixel of overhang is allowed on each side. Controls under the floor's scroll
            // area are exempt, since scrolling may carry them out of the window.
            var r = c.rect;
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
                if (!c.path.Contains("/FloorScroll/")) faults.Add($"{where}: control {c.path} at {r} is outside the {w}x{h} window");
        }
        return faults;
    }

    /// <summary>
    /// Gives the smallest rectangle that holds both. The constructor takes a width and a height, so
    /// the least corner is subtracted from the greatest: spans of 0 to 10 and 5 to 30 give x 0 and
    /// width 30.
    /// </summary>
    private static RectF Union(RectF a, RectF b)
    {
        float xMin = MathF.Min(a.xMin, b.xMin), yMin = MathF.Min(a.yMin, b.yMin);
        return new RectF(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }

    /// <summary>
    /// Compares the four edges, each with the report's own tolerance, so touching or slightly
    /// passing an edge still counts as inside.
    /// </summary>
    private static bool Within(RectF inner, RectF outer) =>
        inner.xMin >= outer.xMin - LayoutReport.Tolerance && inner.xMax <= outer.xMax + LayoutReport.Tolerance
        && inner.yMin >= outer.yMin - LayoutReport.Tolerance && inner.yMax <= outer.yMax + LayoutReport.Tolerance;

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

    /// <summary>
    /// Looks the panels up afresh on each enumeration, so a query made after a click or Escape sees
    /// the new state. OfType drops the nulls from nodes without a panel.
    /// </summary>
    private static IEnumerable<NormalPanel> OpenPanels(GameHarness g) =>
        g.Host.ActiveScene.AllNodes().Where(n => n.activeInHierarchy).Select(n => n.GetComponent<NormalPanel>()).OfType<NormalPanel>();

    /// <summary>The panels a player opens, each from the floor: how to open it.</summary>
    private static readonly (string name, string[] clicks)[] Panels =
    [
        ("line upgrade", ["ProductLine00/StateButton"]),
        ("warehouse", ["StorageUpgradeButton"]),
        ("level-up", ["Button_Levelup"]),
        ("statistics", ["SettingsButton", "StatisticsButton"]),
        ("keys", ["SettingsButton", "KeysButton"]),
        ("backups", ["SettingsButton", "BackupsButton"]),
        ("production breakdown", ["SettingsButton", "StatisticsButton", "BreakdownButton"]),
        ("milestones", ["SettingsButton", "StatisticsButton", "MilestonesButton"]),
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_text_is_readable_and_whole_in_the_panels_a_player_opens(int w, int h, string lang) =>
        PanelsAreWhole(w, h, lang, null, null);

    /// <summary>
    /// The least size shrinks with scales under 100 but does not grow above it: 12 px at 75 percent
    /// is 9, and the portrait window's 9 px becomes 6.75, while 150 and 200 percent keep 12 or 9.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "de", 200, 12f)]
    [InlineData(1280, 720, "ja", 200, 12f)]
    [InlineData(2560, 1440, "ru", 75, 9f)]
    [InlineData(1920, 1080, "en", 150, 12f)]
    [InlineData(540, 960, "de", 75, 6.75f)]
    [InlineData(540, 960, "en", 200, 9f)]
    public void At_any_UI_scale_every_text_stays_in_its_box_and_the_window(int w, int h, string lang, int percent, float leastPx)
    {
        // The panels are checked in a game of their own, with the cheat on; the floor and the
        // settings follow in a second game without it.
        PanelsAreWhole(w, h, lang, percent, leastPx);
        using var g = InWindow(w, h, lang, uiScale: percent);
        var faults = Faults(g, "floor", leastPx);
        g.Click("SettingsButton");
        g.Seconds(1);
        faults.AddRange(Faults(g, "settings", leastPx));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1280, 720, "de")]
    [InlineData(1366, 768, "ru")]
    [InlineData(540, 960, "ja")]
    [InlineData(1920, 1080, "en")]
    public void With_a_controller_connected_the_key_list_shows_its_buttons_readable_and_whole(int w, int h, string lang)
    {
        using var g = InWindow(w, h, lang);
        // The controller must be marked as connected before F1 opens the key list, whose captions
        // then name the pad button beside the key.
        g.Host.InputFrame.padConnected = true;
        g.Input.Key(Key.F1);
        g.Seconds(0.6);
        var keycaps = g.Panel<KeyOverlay>(WheelWorks.Game.Scenes.KeysBuilder.OverlayName).keycaps;
        Assert.Contains(keycaps, t => t.text == "Enter  /  A");
        var faults = Faults(g, "keys with a controller");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void PanelsAreWhole(int w, int h, string lang, int? percent, float? leastPx)
    {
        using var g = InWindow(w, h, lang, cheat: true, uiScale: percent);
        var faults = new List<string>();
        foreach (var (name, clicks) in Panels)
        {
            // The level-up button takes a full experience bar.
            if (name == "level-up")
            {
                // Sending the whole need as a gain fills the bar whatever it held before, and the
                // half second lets the button become usable.
                ZebFrame.Observer.Send(null, UniEventType.OnUpdateExperience, GameController.GetCurrentLevelupNeed());
                g.Seconds(0.5);
            }
            foreach (var c in clicks)
            {
                g.Click(c);
                g.Seconds(0.6);
            }
            // Each click opens one more panel and leaves the earlier ones open, so the count must
            // equal the number of clicks: the production breakdown takes three clicks and shows
            // three panels. This also catches a click that opened nothing.
            Assert.True(OpenPanels(g).Count() == clicks.Length, $"{name}: open are {string.Join(", ", OpenPanels(g).Select(p => p.node.name))}");
            faults.AddRange(Faults(g, name, leastPx));
            // Escape is pressed until no panel is left, so that the next entry starts from the
            // floor. Three presses suffice for the deepest entry if each closes one; the limit of
            // six stops a panel that stays open from looping forever.
            for (int i = 0; i < 6 && OpenPanels(g).Any(); i++)
            {
                g.Input.Key(Key.Escape);
                g.Seconds(0.4);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

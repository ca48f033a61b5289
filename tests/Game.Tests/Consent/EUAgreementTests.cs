/*
 * Tests the two-page consent dialog, the pages its links open and the way those links are drawn.
 * Most tests call Open, which builds the dialog on a bare canvas above a full-size button, and
 * then act through the Dialog helper, whose properties read the live nodes. The underline test
 * instead starts the real game and paints the scene into RecordingCanvas, so that it can compare
 * bars and text as plain rectangles.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Consent;

public class EUAgreementTests
{
    private sealed class Dialog
    {
        public required GameHarness G;
        public required Node Root;
        public required EUAgreement Agreement;
        public int UnderneathClicks;

        /// <summary>
        /// Goes through the real input path: the tap lands on whatever is topmost at the node's
        /// position, and the following frames let it be handled. A mistyped path throws with its
        /// name instead of tapping nowhere.
        /// </summary>
        public void Tap(string path)
        {
            var n = G.Host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node {path}");
            G.Input.Tap(n.position);
            G.Frames(3);
        }

        /// <summary>
        /// Root is held from the build, so it can still be asked after the dialog has left the
        /// scene.
        /// </summary>
        public bool Gone => Root.destroyed;
        public bool FirstPage => Agreement.m_MainPanel!.activeSelf;
        public bool SecondPage => Agreement.m_ContinuePanel!.activeSelf;
    }

    private static Dialog Open(GameHarness g)
    {
        // Underneath is added before the dialog, so the dialog lies above it and its backdrop has
        // something to shield.
        var canvas = g.Host.ActiveScene.CreateRoot("Canvas");
        canvas.sizeDelta = new Vector2(1080, 1920);
        var under = canvas.AddChild("Underneath");
        under.sizeDelta = new Vector2(1080, 1920);
        under.AddComponent<Image>();
        var button = under.AddComponent<Button>();
        var root = ConsentDialogBuilder.Build(canvas);
        var d = new Dialog { G = g, Root = root, Agreement = root.GetComponent<EUAgreement>()! };
        // Attached only now because the counter lives in the Dialog object, which needs the built
        // root first.
        button.onClick.AddListener(() => d.UnderneathClicks++);
        g.Frames(1);
        return d;
    }

    [Fact]
    public void The_builder_makes_every_part_the_dialog_looks_for()
    {
        using var g = new GameHarness();
        var d = Open(g);
        var a = d.Agreement;
        foreach (var b in new[] { a.m_ContinueBut, a.m_CloseBut, a.m_AgreeBut, a.m_ExitBut, a.privacyTextButton, a.ServiceTextButton })
            Assert.NotNull(b);
        // Both link buttons must sit two levels below the first page, in Message_1; the taps by
        // path in the other tests rely on that nesting.
        Assert.Equal("Message_1", a.privacyTextButton!.node.parent!.name);
        Assert.Same(a.m_MainPanel, a.ServiceTextButton!.node.parent!.parent);
        Assert.True(d.FirstPage);
        Assert.False(d.SecondPage);
        // Compares the sequence as well as the wording, so reordering the nodes in the builder
        // fails here too.
        Assert.Equal(["Privacy & Terms", "To play, please accept our Privacy Policy and Terms of Service.", "Privacy Policy", "Terms of Service", "Decline", "Continue"],
            a.m_MainPanel!.GetComponentsInChildren<Text>().Select(t => t.text));
        // The second page is still hidden at this point, so its texts are found only with
        // includeInactive.
        Assert.Equal(["Privacy & Terms", "Without your consent we can't start the game.", "Quit", "Agree"],
            a.m_ContinuePanel!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text));
        Assert.DoesNotContain(g.Logs.Entries, e => e.level != LogLevel.Info && e.message.StartsWith("EUAgreement"));
    }

    [Fact]
    public void Continue_closes_the_dialog_and_the_backdrop_blocks_taps_until_then()
    {
        using var g = new GameHarness();
        var d = Open(g);
        g.Input.Tap(new Vector2(0, -800)); // dimmed floor, outside the panel
        g.Frames(3);
        Assert.Equal(0, d.UnderneathClicks);

        d.Tap("Background_0/ContinueButton");
        Assert.True(d.Gone);
        // The same point as before: one click now shows that the button does lie there, and that
        // the earlier zero came from the backdrop and not from a miss.
        g.Input.Tap(new Vector2(0, -800));
        g.Frames(3);
        Assert.Equal(1, d.UnderneathClicks);
    }

    [Fact]
    public void Decline_shows_the_second_page_where_agree_closes_and_quit_quits()
    {
        using var g = new GameHarness();
        var d = Open(g);
        d.Tap("Background_0/CloseButton");
        Assert.False(d.FirstPage);
        Assert.True(d.SecondPage);
        Assert.False(d.Gone);

        // Quit asks the host to stop but leaves the dialog standing, which lets the test go on to
        // Agree with the same instance.
        d.Tap("Background_1/ExitBut");
        Assert.True(g.Host.QuitRequested);
        Assert.False(d.Gone);

        // Clicked directly instead of through Tap, whose frames would no longer run after the quit
        // request. The pages swap back within the click itself; the removal is checked one step
        // later.
        d.Agreement.m_AgreeBut!.Click();
        Assert.True(d.FirstPage);
        Assert.False(d.SecondPage);
        g.Host.Step(1f / 60f); // RunFrames stops once quitting was asked for
        Assert.True(d.Gone);
    }

    [Fact]
    public void The_links_show_the_privacy_and_terms_pages_above_the_dialog_and_their_links_open_the_configured_addresses()
    {
        using var g = new GameHarness();
        var platform = Assert.IsType<NullPlatform>(g.Host.Platform);
        // Overrides just the terms address, so that the two links must lead to different places;
        // the privacy address keeps its configured value.
        GameSettings.Current.ApplyOverride("termsUrl", "https://example.org/terms?lang=en");
        var d = Open(g);
        d.Tap("Background_0/Message_1/TextPrivacy");
        g.Seconds(0.6);
        var privacy = g.Host.Find("Canvas/PrivacyPage")!;
        // Picks the text that mentions analytics.jsonl and requires prefs.json in the same text,
        // so the player reads about both files together.
        Assert.Contains("prefs.json", privacy.GetComponentsInChildren<Text>().Select(t => t.text).First(t => t.Contains("analytics.jsonl")));
        Assert.Same(privacy.GetComponent<FocusLayer>(), g.Host.Focus.FindTop());
        // Tapping the link in the dialog shows a page inside the game; the browser address is
        // opened only by the button on that page.
        Assert.Empty(platform.Opened);
        g.Input.Tap(g.Host.Find("PrivacyPage/Content/PolicyButton")!.worldRect.center);
        g.Frames(3);
        Assert.Equal([GameSettings.Current.PrivacyUrl], platform.Opened);
        // Escape closes the page, not the dialog beneath it.
        g.Input.Key(Key.Escape);
        g.Seconds(0.4);
        Assert.True(privacy.destroyed);
        Assert.False(d.Gone);

        d.Tap("Background_0/Message_1/TextService");
        g.Seconds(0.6);
        g.Input.Tap(g.Host.Find("TermsPage/Content/PolicyButton")!.worldRect.center);
        g.Frames(3);
        // Opened accumulates over the whole test, so the privacy address from the earlier tap is
        // still first.
        Assert.Equal([GameSettings.Current.PrivacyUrl, "https://example.org/terms?lang=en"], platform.Opened);
        Assert.True(d.FirstPage);

        // Two addresses that must not be opened: a scheme other than http or https, and an empty
        // one. Each gives its own warning, and the count stays at the two earlier openings. The
        // second argument of OpenLink supplies the name used in the warning for the empty address.
        GameSettings.Current.ApplyOverride("privacyUrl", "file:///etc/passwd");
        GameSettings.Current.ApplyOverride("termsUrl", "");
        PrivacyPage.OpenLink(GameSettings.Current.PrivacyUrl, "privacy policy");
        PrivacyPage.OpenLink(GameSettings.Current.TermsUrl, "terms of service");
        Assert.Equal(2, platform.Opened.Count);
        Assert.True(g.Logs.Contains(LogLevel.Warning, "only http and https"));
        Assert.True(g.Logs.Contains(LogLevel.Warning, "EUAgreement: no terms of service address is set"));
        Assert.Empty(g.Unhandled);
    }

    /// <summary>Records the painted rectangles (bounds, colour) and text runs (text, left-centre, size) in world units.</summary>
    private sealed class RecordingCanvas : CanvasBase
    {
        public List<(RectF box, Color color)> Fills { get; } = new();
        public List<(string text, Vector2 leftCenter, float size)> Runs { get; } = new();
        public RecordingCanvas() => ResetState();
        /// <summary>
        /// Reduces a polygon to its bounding box by starting from inverted extremes and widening
        /// them point by point: (0,0), (4,0), (4,2) give a box at (0,0) of 4 by 2. Only the first
        /// vertex colour is kept, which is enough for shapes of one colour.
        /// </summary>
        protected override void FillConvexWorld(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
            Fills.Add((new RectF(x0, y0, x1 - x0, y1 - y0), colors[0]));
        }
        protected override void TextWorld(string text, Vector2 leftCenter, float size, float rotationDeg, Color c) => Runs.Add((text, leftCenter, size));
        protected override Vector2 MeasureWorld(string text, float size) => new ApproximateTextMeasurer().Measure(text, size);
        /// <summary>
        /// Clipping is ignored, so shapes are recorded at full size even where a mask would cut
        /// them.
        /// </summary>
        protected override void SetClipWorld(RectF? worldRect) { }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")] // "Политика конфиденциальности" takes two lines
    public void Each_line_of_a_link_is_underlined_below_its_words_in_the_game_scene(string lang)
    {
        using var g = new GameHarness();
        g.Start(new GameLaunchOptions { Language = lang });
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(2);
        var link = g.Host.Find("Consent/EUAgreement/Background_0/Message_1/TextPrivacy")!.GetComponent<Text>()!;
        var canvas = new RecordingCanvas();
        SceneDrawer.Draw(g.Host, canvas);

        var lines = link.lines;
        if (lang == "ru") Assert.Equal(2, lines.Count);
        var area = link.node.worldRect;
        // Nothing marks a fill as an underline, so bars are recognised by three traits: the link's
        // own colour, a height under 10, and a horizontal extent inside the link's area with 1
        // unit of slack. Changing the bar's thickness or colour in the game means changing this
        // filter.
        var bars = canvas.Fills.Where(f => f.color.Equals(link.color) && f.box.height < 10
            && f.box.xMin >= area.xMin - 1 && f.box.xMax <= area.xMax + 1).Select(f => f.box).ToList();
        Assert.Equal(lines.Count, bars.Count);
        foreach (var line in lines)
        {
            // Single requires the line's text to be drawn exactly once in the scene; the same
            // words elsewhere would make this throw.
            var run = canvas.Runs.Single(r => r.text == line);
            var width = g.Host.TextMeasurer.Measure(line, run.size).X;
            // A bar a little below the foot of its own line, as wide as it, and clear of every other line's letters.
            var bar = bars.Single(b => MathF.Abs(b.xMin - run.leftCenter.X) < 1 && MathF.Abs(b.width - width) < 1);
            // World y grows upwards, so the foot of a line is its centre minus half its size. With
            // centre 100 and size 40 the foot is at 80, and a bar whose top is at 76 leaves a gap
            // of 4, within the allowed 0 to 12.
            Assert.InRange(run.leftCenter.Y - run.size / 2 - bar.yMax, 0f, 12f);
            // Two vertical ranges overlap when each starts below the other's end. The line's own
            // run is in this loop too and passes, because the comparison is strict and its bar
            // ends at or below its foot.
            foreach (var other in canvas.Runs.Where(r => lines.Contains(r.text)))
                Assert.False(bar.yMax > other.leftCenter.Y - other.size / 2 && bar.yMin < other.leftCenter.Y + other.size / 2,
                    $"the bar under \"{line}\" crosses \"{other.text}\"");
        }
    }
}

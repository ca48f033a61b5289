using System.Globalization;
using WheelWorks.Engine;
using WheelWorks.Game.Art;

/// <summary>
/// The desktop's rewarded-video screen: while the desktop native side plays a video, a full-screen view above
/// everything (its backdrop catches every tap) shows the ad place, an animated picture, the progress and the
/// seconds left until the reward, and a close control that ends the video early without a reward.
/// </summary>
public sealed class AdVideoOverlay : Component
{
    public const string NodeName = "AdVideoOverlay";
    public const string CountdownFormat = "Reward in {0} s";

    public Node? view;
    public Text? txt_place;
    public Text? txt_countdown;
    public Image? img_progress;
    public Button? btn_close;

    /// <summary>How far the video has run, 0 to 1.</summary>
    public float progress { get; private set; }

    private static DesktopNativeSide? Side => NativeSide.Current as DesktopNativeSide;

    /// <summary>Makes the persistent overlay node (once) with the F9 test-video key. Returns the node.</summary>
    public static Node Install()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
        if (host.PersistentScene.Find(NodeName) is { destroyed: false } existing) return existing;
        var node = new Node(NodeName) { sizeDelta = new Vector2(1080, 1920) };
        var overlay = node.AddComponent<AdVideoOverlay>();
        Build(overlay, node);
        node.AddComponent<AdDebugKey>();
        host.ActiveScene.AddRoot(node);
        DontDestroyOnLoad(node);
        return node;
    }

    protected override void Update()
    {
        if (view == null) return;
        var side = Side;
        bool playing = side is { Playing: true };
        if (playing != view.activeSelf)
        {
            view.SetActive(playing);
            // The last root is drawn, and hit, above all others.
            if (playing) node.SetAsLastSibling();
        }
        if (!playing) return;
        progress = side!.VideoSeconds > 0 ? Math.Clamp(side.Elapsed / side.VideoSeconds, 0f, 1f) : 1f;
        if (txt_place != null) txt_place.text = string.Format(CultureInfo.InvariantCulture, "Ad place {0}", side.AdPlace);
        if (txt_countdown != null) txt_countdown.text = string.Format(CultureInfo.InvariantCulture, ZebFrame.LocalizedText.GetCurrentLanguageText(CountdownFormat), (int)MathF.Ceiling(side.Remaining));
        if (img_progress != null) img_progress.fillAmount = progress;
    }

    public void CloseVideo() => Side?.Close();

    private static readonly Color Dim = new(0.03f, 0.04f, 0.06f, 0.86f);
    private static readonly Color Card = Color.Hex("#1d2530");
    private static readonly Color Muted = Color.Hex("#c3cdd8");
    private const float Overscan = 3000; // past the canvas on every side: tall and wide (up to 32:9) windows are covered

    private static void Build(AdVideoOverlay overlay, Node root)
    {
        var view = root.AddChild("View");
        view.Stretch();
        var backdrop = view.AddChild("Backdrop");
        backdrop.Stretch(-Overscan, -Overscan, -Overscan, -Overscan);
        backdrop.AddComponent<Image>().color = Dim;
        Rounded(view, "Frame", new Vector2(952, 1252), Vector2.Zero, 52, Palette.Outline);
        Rounded(view, "Card", new Vector2(940, 1240), Vector2.Zero, 46, Card);

        Label(view, "Title", "Video", 84, Palette.Panel, new Vector2(-40, 530), new Vector2(560, 110));
        overlay.txt_place = Label(view, "Place", "", 44, Muted, new Vector2(0, 440), new Vector2(760, 60));

        var picture = view.AddChild("Picture");
        picture.sizeDelta = new Vector2(840, 600);
        picture.anchoredPosition = new Vector2(0, 80);
        picture.AddComponent<AdVideoPicture>().overlay = overlay;

        Rounded(view, "ProgressBack", new Vector2(780, 40), new Vector2(0, -300), 20, Color.Hex("#0f141b"));
        var fill = Rounded(view, "Progress", new Vector2(768, 28), new Vector2(0, -300), 14, Palette.Button);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        overlay.img_progress = fill;
        overlay.txt_countdown = Label(view, "Countdown", "", 50, Palette.Panel, new Vector2(0, -390), new Vector2(760, 70));
        Label(view, "Hint", "Watch to the end to earn the reward", 36, Muted, new Vector2(0, -470), new Vector2(760, 50));

        var close = Rounded(view, "Close", new Vector2(230, 88), new Vector2(320, 535), 44, Color.Hex("#3a4552"));
        var closeLabel = Label(close.node, "Text", "Close", 40, Palette.Panel, new Vector2(24, 0), new Vector2(130, 70));
        closeLabel.bestFit = false;
        var cross = close.node.AddChild("Cross");
        cross.sizeDelta = new Vector2(34, 34);
        cross.anchoredPosition = new Vector2(-68, 0);
        cross.AddComponent<CrossMark>();
        var button = close.node.AddComponent<Button>();
        button.onClick.AddListener(overlay.CloseVideo);
        overlay.btn_close = button;

        view.SetActive(false);
        overlay.view = view;
    }

    /// <summary>Every text of the overlay is made here.</summary>
    private static Text Label(Node parent, string name, string text, int size, Color color, Vector2 position, Vector2 box) =>
        WheelWorks.Game.UI.UiKit.FittedLabel(parent, name, text, size, color, position, box);

    private static Image Rounded(Node parent, string name, Vector2 size, Vector2 position, float radius, Color color)
    {
        var n = parent.AddChild(name);
        n.sizeDelta = size;
        n.anchoredPosition = position;
        var image = n.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }
}

/// <summary>The "video": a spinning hamster wheel on a sunset backdrop, dancing bars, and a row of coloured lights that fill with the progress.</summary>
public sealed class AdVideoPicture : Component, IDrawable
{
    public AdVideoOverlay? overlay;

    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        // The picture's own clock, kept small so its float phases stay smooth however long the session.
        float t = (float)(Time.unscaledTime % 3600);
        float progress = overlay?.progress ?? 0;

        canvas.FillRoundedRect(r, 30, Palette.Outline);
        var screen = r.Inflate(-8);
        canvas.PushClip(screen);
        canvas.FillGradientRect(screen, Color.Hex("#f7a35c"), Color.Hex("#3b3f7a"));
        canvas.FillCircle(new Vector2(screen.xMax - 120, screen.yMax - 110), 60, Color.Hex("#ffe29a").WithAlpha(0.85f));
        var ground = new RectF(screen.xMin, screen.yMin, screen.width, 150);
        canvas.FillRect(ground, Color.Hex("#2d4a3e"));

        // The wheel.
        var c = new Vector2(screen.xMin + 260, screen.yMin + 320);
        const float radius = 170;
        canvas.FillRect(new RectF(c.X - 12, ground.yMax - 10, 24, c.Y - ground.yMax + 10), Palette.SteelDark);
        canvas.FillCircle(c, radius + 14, Palette.Outline);
        canvas.FillCircle(c, radius, Palette.Line(0));
        canvas.FillCircle(c, radius - 22, Color.Hex("#fff4dc").WithAlpha(0.92f));
        float spin = -t * 140f;
        for (int i = 0; i < 8; i++)
        {
            var a = (spin + i * 45f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            canvas.Line(c, c + dir * (radius - 20), 8, Palette.Outline.WithAlpha(0.7f));
        }
        canvas.FillCircle(c, 26, Palette.Outline);
        canvas.FillCircle(c, 14, Palette.Gold);

        // The bars.
        float bx = screen.xMax - 360;
        for (int i = 0; i < 6; i++)
        {
            float h = 70 + 120 * (0.5f + 0.5f * MathF.Sin(t * (3.1f + i * 0.7f) + i * 1.3f));
            canvas.FillRoundedRect(new RectF(bx + i * 52, ground.yMax + 10, 36, h), 10, Palette.Line(i + 1));
        }

        // The lights: one per tenth of the video.
        float lw = (screen.width - 80) / 10f;
        for (int i = 0; i < 10; i++)
        {
            var lit = progress * 10 >= i + 1 || (progress * 10 > i && (int)(t * 4) % 2 == 0);
            var color = Palette.Line(i);
            canvas.FillRoundedRect(new RectF(screen.xMin + 40 + i * lw + 6, ground.yMin + 45, lw - 12, 60), 14, lit ? color : color.WithAlpha(0.25f));
        }
        canvas.PopClip();
    }
}

/// <summary>A drawn "×", independent of the font.</summary>
public sealed class CrossMark : Component, IDrawable
{
    public Color color = Color.Hex("#fff4dc");

    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        canvas.Line(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), 7, color);
        canvas.Line(new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMin), 7, color);
    }
}

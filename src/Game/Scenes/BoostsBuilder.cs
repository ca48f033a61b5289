using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Game.Art;
using ZebFrame;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the boosts: the boost bar at the bottom of the view (the double boost at the right, the random buff at
/// the left, both 200 units tall above the bottom edge), the crate layer with its schedule, and the two reward
/// panels on top. The screen adaptation keeps the bar on the bottom edge of taller views: it places the double
/// boost group 200 units and the buff group 300 units above the edge, and the buttons hang 100 and 200 units
/// below their groups, so both sit centred 100 units above the edge.
/// </summary>
public static class BoostsBuilder
{
    public sealed record Parts(GameDoubleBuff doubleBuff, RandomBuff randomBuff, RandomEvent randomEvent,
        RandomBuffPanel buffPanel, RandomEventPanel eventPanel, Node root);

    public const float ButtonSize = 190f;
    public const float BarCentre = 100f;
    /// <summary>The lane along the bottom edge that holds the buttons and badges; the floor's view ends above it.</summary>
    public const float LaneHeight = 2 * BarCentre;

    /// <summary>The crate, with its aircraft; the clips run on real time through the crate's own routines.</summary>
    public static readonly Prefab ParachuteTemplate = new("Parachute", BuildParachute);

    /// <param name="canvas">The main canvas (anchored at the origin, never moved).</param>
    /// <param name="panelRoot">The shared pop-up layer (its panel stack sends Escape to the top panel).</param>
    public static Parts Build(Scene scene, Node canvas, Node panelRoot)
    {
        // Crates start above the top edge (y 1100) in world units, so their layer stays at the origin.
        var crates = canvas.AddChild("Crates");
        crates.sizeDelta = new Vector2(1080, 1920);

        // The bar's layer follows the view (the screen adaptation moves it with the camera).
        var root = canvas.AddChild("Boosts");
        root.sizeDelta = new Vector2(1080, 1920);

        var doubleGroup = root.AddChild("DoubleBoost");
        doubleGroup.anchoredPosition = new Vector2(330, -960 + 200);
        BuildLane(doubleGroup);
        var doubleBuff = BuildDoubleBoost(doubleGroup);

        var buffGroup = root.AddChild("RandomBuff");
        buffGroup.anchoredPosition = new Vector2(-330, -960 + 300);

        var buffPanel = BuildBuffPanel(panelRoot);
        var eventPanel = BuildEventPanel(panelRoot);

        var randomBuff = BuildRandomBuff(buffGroup, canvas, buffPanel);

        var randomEvent = crates.AddComponent<RandomEvent>();
        randomEvent.canvas = crates;
        randomEvent.Parachute = ParachuteTemplate;
        randomEvent.panel = eventPanel;

        Adapt(scene, root, doubleGroup, buffGroup);
        return new Parts(doubleBuff, randomBuff, randomEvent, buffPanel, eventPanel, root);
    }

    /// <summary>Uses the scene's screen adaptation for the two groups, or makes one with its camera.</summary>
    private static void Adapt(Scene scene, Node boostCanvas, Node doubleGroup, Node buffGroup)
    {
        var adaptation = scene.roots.SelectMany(r => r.GetComponentsInChildren<ResolutionAdaptation>(true)).FirstOrDefault();
        if (adaptation == null)
        {
            var camNode = scene.CreateRoot("MainCamera");
            var cam = camNode.AddComponent<Camera>();
            adaptation = camNode.AddComponent<ResolutionAdaptation>();
            adaptation.cam = cam;
        }
        adaptation.Canvas_ui ??= boostCanvas;
        adaptation.TimeBtn = doubleGroup;
        adaptation.btn = buffGroup;
        boostCanvas.AddComponent<ScreenWatch>();
    }

    /// <summary>The lane's floor: a steel band along the bottom edge, under the buttons; it moves with the double boost's group.</summary>
    private static void BuildLane(Node doubleGroup)
    {
        var lane = UiKit.Box(doubleGroup, "Lane", new Vector2(-330, BarCentre - 200), new Vector2(7080, LaneHeight));
        PanelKit.Fill(lane, Palette.SteelDark, 0);
        PanelKit.Fill(UiKit.Box(lane, "Rail", new Vector2(0, LaneHeight / 2 - 4), new Vector2(7080, 8)), Palette.Rail, 0);
    }

    private static GameDoubleBuff BuildDoubleBoost(Node group)
    {
        var button = UiKit.Box(group, "DoubleButton", new Vector2(0, BarCentre - 200), new Vector2(ButtonSize, ButtonSize));
        button.AddComponent<BoostGlow>().color = BoostArt.DoubleBase.Shade(0.4f);
        var image = button.AddComponent<Image>();
        image.sprite = BoostArt.DoubleButton;
        var click = button.AddComponent<Button>();
        click.targetGraphic = image;
        button.SetActive(false);

        var captionText = TextBox(button, "Caption", new Vector2(0, -78), new Vector2(260, 50), 34, Color.White);
        captionText.raycastTarget = true;   // the caption under the disc is part of the button's target

        var badge = UiKit.Box(group, "DoubleBadge", new Vector2(-225, BarCentre - 200), new Vector2(230, 120));
        badge.AddComponent<Image>().sprite = BoostArt.Badge;
        badge.SetActive(false);
        var time = badge.AddChild("TimeShow");
        time.sizeDelta = new Vector2(220, 110);
        var timeText = Label<Text>(time, 38, Palette.Gold);
        timeText.lineSpacing = 1.1f;

        var doubleBuff = group.AddComponent<GameDoubleBuff>();
        doubleBuff.btn = button;
        doubleBuff.txt_show = captionText;
        doubleBuff.txt_timeShow = timeText;
        click.onClick.AddListener(doubleBuff.StartDoubleBuff);
        return doubleBuff;
    }

    private static RandomBuff BuildRandomBuff(Node group, Node canvas, RandomBuffPanel panel)
    {
        var button = UiKit.Box(group, "BuffButton", new Vector2(0, BarCentre - 300), new Vector2(ButtonSize, ButtonSize));
        button.AddComponent<BoostGlow>().color = Palette.Gold;
        var image = button.AddComponent<Image>();
        image.sprite = BoostArt.SpeedButton;
        var click = button.AddComponent<Button>();
        click.targetGraphic = image;
        button.AddComponent<RandomBuffAnimation>();
        var ring = button.AddChild("Ring");
        ring.sizeDelta = new Vector2(ButtonSize + 34, ButtonSize + 34);
        var ringImage = ring.AddComponent<Image>();
        ringImage.sprite = BoostArt.Ring;
        ringImage.type = ImageType.Filled;
        ringImage.fillMethod = FillMethod.Radial360;
        ringImage.fillOrigin = 2;
        ringImage.raycastTarget = true;     // the ring round the disc is part of the button's target
        button.SetActive(false);

        var badge = UiKit.Box(group, "BuffBadge", new Vector2(0, BarCentre - 300), new Vector2(240, 130));
        badge.AddComponent<Image>().sprite = BoostArt.Badge;
        badge.SetActive(false);
        var introText = TextBox(badge, "TierIntro", new Vector2(0, 26), new Vector2(230, 56), 40, Color.White);
        introText.bestFit = true;
        var timerText = TextBox(badge, "Timer", new Vector2(0, -28), new Vector2(230, 56), 44, Palette.Gold);

        var buff = group.AddComponent<RandomBuff>();
        buff.Canvas = canvas;
        buff.randomBuffPanel = panel;
        buff.buff = button;
        buff.fill = ringImage;
        buff.img_buff = image;
        // The timer's parent is the badge, as the badge placement expects.
        buff.timerPanel = badge;
        buff.txt_timer = timerText;
        buff.txt_tierIntro = introText;
        buff.video_0 = panel.img_video?.node;
        buff.video_1 = panel.node.Find("IconVideo");
        buff.cost = panel.txt_btn;
        buff.RandombuffSprites = [BoostArt.SpeedButton, BoostArt.ValueButton];
        buff.randombuffIcons = [BoostArt.SpeedIcon, BoostArt.ValueIcon];
        click.onClick.AddListener(buff.Show);
        panel.btn?.onClick.AddListener(buff.GetRandomBuff);
        return buff;
    }

    /// <summary>A hidden panel: a dim backdrop that catches stray taps, the content card closed to scale 0, a × at its corner.</summary>
    private static (Node panel, Node content) PanelFrame(Node parent, string name, string title, Vector2 size)
    {
        var (panel, content) = PanelKit.Panel(parent, name, size);
        content.AddComponent<Image>().sprite = BoostArt.PanelBack;

        var head = UiKit.Box(content, "Title", new Vector2(0, size.Y / 2 - 67), new Vector2(size.X - 200, 90));
        Outline(Label<LocalizedText>(head, 56, Color.White, title), 4);
        panel.SetActive(false);
        return (panel, content);
    }

    /// <summary>The round × at the card's corner: it carries the panel's closer and closes through the panel's back action.</summary>
    private static void CloseControl(Node content, NormalPanel panel, string name)
    {
        var close = UiKit.Box(content, name, new Vector2(content.sizeDelta.X / 2 - 34, content.sizeDelta.Y / 2 - 34), new Vector2(96, 96));
        var image = close.AddComponent<Image>();
        image.sprite = BoostArt.CloseButton;
        var button = close.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(panel.Back);
        panel.closer = close.AddComponent<PanelClose>();
    }

    private static RandomBuffPanel BuildBuffPanel(Node parent)
    {
        var (node, content) = PanelFrame(parent, "RandomBuffPanel", "Lucky Buff", new Vector2(760, 820));

        var iconImage = UiKit.Picture(content, "Icon", new Vector2(0, 140), new Vector2(230, 230), null);
        iconImage.preserveAspect = true;
        var iconVideo = UiKit.Box(content, "IconVideo", new Vector2(110, 50), new Vector2(80, 56));
        iconVideo.AddComponent<Image>().sprite = BoostArt.Video;

        var descText = TextBox(content, "Description", new Vector2(0, -70), new Vector2(640, 150), 42, Palette.Outline);

        var takeButton = SpriteButton(content, "TakeButton", new Vector2(0, -260), new Vector2(360, 120), BoostArt.TakeButton);
        var videoImage = UiKit.Picture(takeButton.node, "Video", new Vector2(-95, 5), new Vector2(72, 50), BoostArt.Video);
        var costText = Outline(TextBox(takeButton.node, "Cost", new Vector2(58, 5), new Vector2(220, 80), 50, UIUtility.EnabledColor), 3);
        costText.bestFit = true;

        var panel = node.AddComponent<RandomBuffPanel>();
        panel.rect = content;
        panel.txt = descText;
        panel.txt_btn = costText;
        panel.img = iconImage;
        panel.img_video = videoImage;
        panel.btn = takeButton;
        CloseControl(content, panel, "BuffPanelClose");
        return panel;
    }

    private static RandomEventPanel BuildEventPanel(Node parent)
    {
        var (node, content) = PanelFrame(parent, "RandomEventPanel", "Supply Crate", new Vector2(760, 820));

        var iconImage = UiKit.Picture(content, "Icon", new Vector2(0, 160), new Vector2(200, 185), BoostArt.Crate);

        var moneyText = Outline(TextBox(content, "Money", new Vector2(0, -20), new Vector2(640, 100), 76, Palette.Gold), 5);

        var plainButton = SpriteButton(content, "PlainButton", new Vector2(-175, -250), new Vector2(300, 140), BoostArt.PlainButton);
        var x1 = plainButton.node.AddChild("Amount");
        x1.sizeDelta = new Vector2(270, 80);
        var x1Text = Outline(Label<Text>(x1, 46, Color.White), 3);
        x1Text.bestFit = true;

        var x2Button = SpriteButton(content, "VideoButton", new Vector2(175, -250), new Vector2(300, 140), BoostArt.TakeButton);
        var videoMarkImage = UiKit.Picture(x2Button.node, "Video", new Vector2(-50, 30), new Vector2(64, 44), BoostArt.Video);
        var x5Text = Outline(TextBox(x2Button.node, "Times", new Vector2(30, 30), new Vector2(100, 56), 44, UIUtility.EnabledColor, "x5"), 3);
        var x2Text = Outline(TextBox(x2Button.node, "Amount", new Vector2(0, -28), new Vector2(270, 60), 42, Color.White), 3);
        x2Text.bestFit = true;

        var panel = node.AddComponent<RandomEventPanel>();
        panel.rect = content;
        panel.txt_Money = moneyText;
        panel.txt_x1 = x1Text;
        panel.txt_x2 = x2Text;
        panel.txt_x5content = x5Text;
        panel.btn_x1 = plainButton;
        panel.btn_x2 = x2Button;
        panel.img_video = videoMarkImage;
        plainButton.onClick.AddListener(() => panel.GetProfit(1));
        panel.defaultButton = plainButton;
        x2Button.onClick.AddListener(() => panel.GetProfit(5));
        CloseControl(content, panel, "CratePanelClose");
        return panel;
    }

    private static void BuildParachute(Node root)
    {
        var parachute = root.AddComponent<Parachute>();

        var aircraft = UiKit.Box(root, "Aircraft", new Vector2(-1500, -400), new Vector2(300, 150));
        UiKit.Picture(aircraft, BoostArt.Aircraft);
        var flight = aircraft.AddComponent<ClipPlayer>();
        flight.playAutomatically = false;
        flight.AddClip(AircraftClip());

        var crate = root.AddChild("Crate");
        crate.anchoredPosition = new Vector2(0, -400);
        crate.localScale = Vector2.Zero;
        var umbrella = UiKit.Box(crate, "Umbrella", new Vector2(0, 170), new Vector2(260, 230));
        umbrella.pivot = new Vector2(0.5f, 0.2f);
        umbrella.AddComponent<Image>().sprite = BoostArt.Umbrella;
        var box = crate.AddChild("Box");
        box.sizeDelta = new Vector2(130, 120);
        box.AddComponent<Image>().sprite = BoostArt.Crate;
        var fall = crate.AddComponent<ClipPlayer>();
        fall.playAutomatically = false;
        fall.AddClip(UmbrellaClip());

        parachute.ani = fall;
        parachute.ani_rotate = flight;
    }

    /// <summary>The aircraft crosses from far left to far right in 6 s, bobbing; it passes the crate's x at 3 s.</summary>
    public static AnimClip AircraftClip() =>
        new AnimClip(Parachute.AircraftClip, 6f)
            .Curve("", ClipProperty.AnchoredX, (0f, -1500f), (6f, 1500f))
            .Curve("", ClipProperty.AnchoredY, new Keyframe(0f, -400f, KeyCurve.Smooth), new Keyframe(1.5f, -385f, KeyCurve.Smooth),
                new Keyframe(3f, -400f, KeyCurve.Smooth), new Keyframe(4.5f, -385f, KeyCurve.Smooth), new Keyframe(6f, -400f, KeyCurve.Smooth));

    /// <summary>
    /// The crate drops from the aircraft at 3 s, its umbrella springs open, and it sinks swaying to 2,900 units
    /// below its start (under the bottom of any view) by 16 s, where the clip ends.
    /// </summary>
    public static AnimClip UmbrellaClip() =>
        new AnimClip(Parachute.UmbrellaClip, 16f)
            .Curve("", ClipProperty.ScaleX, (0f, 0f), (2.9f, 0f), (3.2f, 1f))
            .Curve("", ClipProperty.ScaleY, (0f, 0f), (2.9f, 0f), (3.2f, 1f))
            .Curve("", ClipProperty.AnchoredY, (0f, -400f), (3f, -400f), new Keyframe(3.01f, -400f, KeyCurve.OutQuad), (4.2f, -600f), (16f, -2900f))
            .Curve("", ClipProperty.Rotation, new Keyframe(0f, 0f, KeyCurve.Smooth), new Keyframe(4f, 0f, KeyCurve.Smooth), new Keyframe(6f, 7f, KeyCurve.Smooth),
                new Keyframe(8.5f, -7f, KeyCurve.Smooth), new Keyframe(11f, 7f, KeyCurve.Smooth), new Keyframe(13.5f, -7f, KeyCurve.Smooth), new Keyframe(16f, 0f, KeyCurve.Smooth))
            .Curve("Umbrella", ClipProperty.ScaleX, (0f, 0.3f), (3.2f, 0.3f), new Keyframe(3.3f, 0.3f, KeyCurve.OutBack), (3.9f, 1f))
            .Curve("Umbrella", ClipProperty.ScaleY, (0f, 0.2f), (3.2f, 0.2f), new Keyframe(3.3f, 0.2f, KeyCurve.OutBack), (3.9f, 1f));

    /// <summary>A centred text of type <typeparamref name="T"/> (plain or translated) on <paramref name="n"/>.</summary>
    private static T Label<T>(Node n, int size, Color color, string? text = null) where T : Text, new()
    {
        var t = n.AddComponent<T>();
        if (text != null) t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        return t;
    }

    /// <summary>A centred plain text on a new child box.</summary>
    private static Text TextBox(Node parent, string name, Vector2 position, Vector2 size, int fontSize, Color color, string? text = null) =>
        Label<Text>(UiKit.Box(parent, name, position, size), fontSize, color, text);

    private static T Outline<T>(T text, float width) where T : Text
    {
        text.outlineColor = Palette.Outline;
        text.outlineWidth = width;
        return text;
    }

    /// <summary>A button drawn by its <paramref name="sprite"/>.</summary>
    private static Button SpriteButton(Node parent, string name, Vector2 position, Vector2 size, Sprite sprite)
    {
        var node = UiKit.Box(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.sprite = sprite;
        var button = node.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

}

/// <summary>Fits the view again when the window changes size, so the boost bar stays on the bottom edge.</summary>
public sealed class ScreenWatch : Component
{
    private Resolution _last;

    protected override void Start() => _last = Screen.currentResolution;

    protected override void Update()
    {
        var now = Screen.currentResolution;
        if (now == _last) return;
        _last = now;
        if (Singleton.Has<ResolutionAdaptation>()) Singleton.GetInstance<ResolutionAdaptation>()!.Adaptate();
    }
}

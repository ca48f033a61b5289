using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Engine.Skeletal;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.Scenes;

/// <summary>What the floor hands to the rest of the scene: the scroll view, its content, the line pitch and count, the battery parent.</summary>
public sealed record FloorLayout(Node scroll, Node content, float linePitch, int lineCount, Node batteryParent, PowerStationManager station);

/// <summary>
/// Builds the production floor: the scroll view "FloorScroll" from y 420 down to the boost lane at the bottom of the window,
/// thirty lines stacked downward from the content's top, and the layers for strips, rails, batteries,
/// hamsters, claws, the lines' headers (above the claws that pass along them) and floating texts.
/// <para>
/// Layout choice: one line is 620 units tall (<see cref="LinePitch"/>), the number the view culling works
/// with, and the hamster layer uses the same pitch so that hamsters stay on their own storey. In a line's
/// own space (origin at its centre, y up): header labels at y 258, the claw rail at 300, the carry path at
/// 151, two rows of five wheels (140 units) at y 95 and -110, the belt's top at -270 and the floor slab at the
/// bottom. The layers are placed so that the fixed numbers of the code land there: strips at (-310.72, -58.1)
/// fall on y -240 above the belt, rails at (84, 443) on y 300, conveyor pieces at (366, -297) cover the belt.
/// </para>
/// </summary>
public static class FloorBuilder
{
    public const float LinePitch = 620f;
    public const int LineCount = 30;
    public const float FloorTop = 420f;
    /// <summary>Room under the last line, so the boost buttons never cover it.</summary>
    public const float BottomMargin = 260f;

    public const float CarryY = 151f;
    public const float Ground = -268f;
    public const float TopRowY = 95f;
    public const float BottomRowY = -110f;
    public const float WheelSize = 140f;
    public static readonly float[] SlotX = [-320f, -170f, -20f, 130f, 280f];

    private static readonly Prefab[] HamsterPrefabs = new Prefab[HamsterArt.Looks];

    public static readonly Prefab Strip = new("BeatingStrip", n =>
    {
        n.sizeDelta = new Vector2(960, 16);
        n.pivot = new Vector2(130f / 960f, 0.5f);
        var pulse = n.AddComponent<StripPulse>();
        var player = n.AddComponent<ClipPlayer>();
        player.AddClip(new AnimClip("Beating", 1f, WrapMode.Loop).Custom("", (_, v) => pulse.phase = v, (0f, 0f), (1f, 1f)));
        player.playAutomatically = true;
    });

    public static readonly Prefab Rod = new("Rod", n =>
    {
        n.sizeDelta = new Vector2(1000, 24);
        UiKit.Picture(n, LineArt.Rod);
    });

    public static readonly Prefab ConveyorPiece = new("ConveyorPiece", n =>
    {
        // Covers x -440..540 and y -300..-270 of the line when placed at (366, -297).
        n.sizeDelta = new Vector2(980, 30);
        n.pivot = new Vector2(806f / 980f, 3f / 30f);
        n.AddComponent<BeltPiece>();
    });

    public static readonly Prefab WheelEffect = new("WheelEffect", n =>
    {
        var fx = n.AddComponent<WheelEffct>();
        var burst = n.AddChild("Burst");
        burst.sizeDelta = new Vector2(220, 220);
        UiKit.Picture(burst, LineArt.UnlockBurst);
        fx.effectPrefab = burst;
    });

    public static readonly Prefab ClawPrefab = new("Claw", n =>
    {
        var claw = n.AddComponent<Claw>();
        claw.offset_y = 95f;
        claw.piece = Part(n, "Piece", ClawArt.Piece, new Vector2(0, 16), new Vector2(60, ClawArt.CableLength + 40), new Vector2(0.5f, 0));
        claw.left = Part(n, "Left", ClawArt.Prong(false), new Vector2(-10, 20), new Vector2(30, 46), new Vector2(0.5f, 1));
        claw.right = Part(n, "Right", ClawArt.Prong(true), new Vector2(10, 20), new Vector2(30, 46), new Vector2(0.5f, 1));
        var player = n.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(new AnimClip("Claw_ani_init", 0.15f)
            .Curve("Left", ClipProperty.Rotation, (0f, -10f), (0.15f, 12f))
            .Curve("Right", ClipProperty.Rotation, (0f, 10f), (0.15f, -12f)));
        player.AddClip(new AnimClip("Claw_ani", 0.2f)
            .Curve("Left", ClipProperty.Rotation, (0f, 12f), (0.2f, -28f))
            .Curve("Right", ClipProperty.Rotation, (0f, -12f), (0.2f, 28f)));
        claw.ani = player;
    });

    private static Node Part(Node parent, string name, Sprite sprite, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var p = parent.AddChild(name);
        p.pivot = pivot;
        p.anchoredPosition = pos;
        p.sizeDelta = size;
        var img = UiKit.Picture(p, sprite);
        return p;
    }

    /// <summary>The hamster of a line look: skeleton, mood bubble, and the group that hides it out of view.</summary>
    public static Prefab HamsterPrefab(int look)
    {
        look = ((look % HamsterArt.Looks) + HamsterArt.Looks) % HamsterArt.Looks;
        return HamsterPrefabs[look] ??= new Prefab($"Hamster{look}", n =>
        {
            var h = n.AddComponent<HamsterGenerator>();
            h.group = n.AddComponent<CanvasGroup>();
            h.sp = n.AddComponent<SkeletonAnimation>();
            h.sp.Initialize(HamsterArt.Skeleton(look), "Hang", true);
            h.enduranceMax = 25;
            h.selfScale = 0.8f;
            h.ground = Ground;
            h.carryY = CarryY;
            h.lineOffset = LinePitch;
            h.offset_y = new Vector2(0, -52f);
            var bubble = UiKit.Box(n, "Emoji", new Vector2(14, 118), new Vector2(70, 70));
            var img = bubble.AddComponent<Image>();
            img.raycastTarget = false;
            bubble.SetActive(false);
            var emoji = n.AddComponent<HamsterEmoji>();
            emoji.emoji = img;
            for (int k = 0; k < LineArt.EmojiCount; k++) emoji.emojis.Add(LineArt.Emoji(k));
            h.emoji = emoji;
        });
    }

    public static FloorLayout Build(Node canvas, int lineCount = LineCount)
    {
        var floor = canvas.AddChild("Floor");
        var psm = floor.AddComponent<PowerStationManager>();
        GameContext.Channel.Subscribe<StartupReported>(psm, _ => ProductLine.GAPointEventSignin());
        var optimization = floor.AddComponent<GameOptimization>();

        var scrollNode = floor.AddChild("FloorScroll");
        scrollNode.SetAnchor(new Vector2(0.5f, 0.5f));
        scrollNode.pivot = new Vector2(0.5f, 1f);
        scrollNode.anchoredPosition = new Vector2(0, FloorTop);
        scrollNode.sizeDelta = new Vector2(1080, FloorTop + 960);
        // The wheel over the hall beside the design canvas (a landscape window) scrolls the floor too.
        if (EventSystem.current is { } events) events.scrollFallback = scrollNode;
        var fit = scrollNode.AddComponent<FloorScrollFit>();
        fit.top = FloorTop;
        fit.bottomLane = BoostsBuilder.LaneHeight;
        var scroll = scrollNode.AddComponent<ScrollView>();
        scroll.vertical = true;
        scroll.horizontal = false;
        scroll.inertia = true;
        scroll.scrollSensitivity = 140f;

        var content = scrollNode.AddChild("Content");
        content.SetAnchor(new Vector2(0.5f, 1f));
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(1080, LinePitch * lineCount + BottomMargin);
        scroll.content = content;

        var linesNode = Layer(content, "Lines", Vector2.Zero);
        var animations = Layer(content, "Animations", new Vector2(0, -LinePitch / 2 - 181.9f));
        var rods = Layer(content, "Rods", new Vector2(0, -LinePitch / 2 + 300f - 443f));
        var batteries = Layer(content, "Batteries", new Vector2(0, -LinePitch / 2));
        var hamsters = Layer(content, "Hamsters", new Vector2(0, -LinePitch / 2));
        var clawsNode = Layer(content, "Claws", new Vector2(0, -LinePitch / 2));
        // The lines' headers (plate, number, name, rate) above the claws that pass along them.
        var headers = Layer(content, "Headers", Vector2.Zero);
        var texts = Layer(content, "Texts", new Vector2(0, -LinePitch / 2));
        var clawGroup = clawsNode.AddComponent<ClawGroup>();
        clawGroup.clawPrefab = ClawPrefab;

        psm.content = content;
        psm.PerProductLineHight = LinePitch;
        psm.scr = scroll;
        psm.lineCount = lineCount;
        psm.bottomMargin = BottomMargin;
        psm.clawGroup = clawGroup;
        psm.gravityBatteryPool = batteries;
        psm.rodGroup = rods;
        psm.canvas_text = texts;
        psm.canvas_hamster = hamsters;
        psm.canvas_animation = animations;
        psm.ani_pre = Strip;
        optimization.content = content;
        optimization.perProdcutlineHeight = LinePitch;

        var wheels = new List<Sprite>();
        for (int i = 0; i < lineCount; i++)
            if (Resources.LoadSprite(WheelArt.DrumName(i)) is { } s) wheels.Add(s);

        for (int i = 0; i < lineCount; i++) BuildLine(linesNode, headers, i, wheels);

        BuildNewHamsterShowing(canvas);
        return new FloorLayout(scrollNode, content, LinePitch, lineCount, batteries, psm);
    }

    private static Node Layer(Node content, string name, Vector2 pos)
    {
        var n = content.AddChild(name);
        n.SetAnchor(new Vector2(0.5f, 1f));
        n.anchoredPosition = pos;
        return n;
    }

    private static Text Label(Node parent, string name, Vector2 pos, Vector2 size, int fontSize, Color color, TextAnchor align)
    {
        var t = UiKit.Label<Text>(parent, name, "", fontSize, color, pos, size, align);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.outlineColor = Palette.Outline;
        t.outlineWidth = 3;
        return t;
    }

    private static Image Picture(Node parent, string name, Sprite? sprite, Vector2 pos, Vector2 size, bool raycast = false)
    {
        var img = UiKit.Picture(parent, name, pos, size, sprite);
        img.raycastTarget = raycast;
        return img;
    }

    private static void BuildLine(Node parent, Node headers, int index, List<Sprite> wheels)
    {
        var accent = Palette.Line(index);
        var n = parent.AddChild($"ProductLine{index:00}");
        n.SetAnchor(new Vector2(0.5f, 1f));
        n.sizeDelta = new Vector2(1080, LinePitch);
        n.anchoredPosition = new Vector2(0, -LinePitch / 2 - LinePitch * index);
        var line = n.AddComponent<ProductLine>();
        line.index = index;
        line.interval = 0.2f;
        line.wheels = wheels;
        line.conveyor = ConveyorPiece;
        line.rod = Rod;
        line.hamsterGeneratorPrefab = HamsterPrefab(index);
        line.sp_reset = [LineArt.ResetBadge(1), LineArt.ResetBadge(2), LineArt.ResetBadge(3)];

        // The bay is the line's tap area.
        var bay = Picture(n, "TapArea", LineArt.Bay(index), Vector2.Zero, new Vector2(1080, LinePitch), raycast: true);
        var click = bay.node.AddComponent<ClickWheel>();
        click.line = line;
        line.clickWheel = click;

        var frame = Picture(n, "WorkFrame", null, new Vector2(50, 232), new Vector2(980, 6));
        frame.color = accent.WithAlpha(0.8f);
        frame.cornerRadius = 3;
        line.workFrame = frame.node;
        frame.node.SetActive(false);

        for (int id = 0; id < 10; id++)
        {
            var pos = new Vector2(SlotX[id % 5], id < 5 ? TopRowY : BottomRowY);
            var item = BuildSlot(n, line, click, id, pos, index);
            line.products.Add(item);
        }

        var belt = n.AddChild("Conveyor");
        belt.tag = "Conveyor";
        belt.anchoredPosition = new Vector2(50, -285);
        belt.AddComponent<BoxCollider2D>().size = new Vector2(980, 30);

        var export = n.AddChild("ExportTrigger0");
        export.anchoredPosition = new Vector2(-470, -250);
        var trigger = export.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(60, 70);
        trigger.isTrigger = true;

        var spawn = n.AddChild("BatterySpawn");
        spawn.anchoredPosition = new Vector2(440, -170);
        line.gravityBatterySpawnPos = spawn;

        // Closed look: a veil with the unlock price; the header above it says at which level.
        var cover = Picture(n, "LockedCover", LineArt.ClosedVeil, new Vector2(0, -10), new Vector2(1080, LinePitch - 20));
        var plate = Picture(cover.node, "Plate", LineArt.UnlockPlate, new Vector2(0, -20), new Vector2(520, 200));
        Picture(plate.node, "Lock", LineArt.Padlock(false), new Vector2(-170, 0), new Vector2(100, 112));
        var price = Label(plate.node, "Price", new Vector2(60, 0), new Vector2(300, 90), 64, Palette.Gold, TextAnchor.MiddleCenter);
        price.outlineWidth = 4;
        line.txt_unlockCost = price;
        line.lockedCover = cover.node;

        // The header lies over the line in the headers layer, in the same place and size.
        var head = headers.AddChild($"Header{index:00}");
        head.SetAnchor(new Vector2(0.5f, 1f));
        head.sizeDelta = n.sizeDelta;
        head.anchoredPosition = n.anchoredPosition;
        Picture(head, "Plate", LineArt.HeaderPlate(index), new Vector2(-432 + LineArt.HeaderPlateSize.X / 2, 213 + LineArt.HeaderPlateSize.Y / 2), LineArt.HeaderPlateSize);
        var badge = Picture(head, "Badge", LineArt.NumberBadge(index), new Vector2(-330, 258), new Vector2(120, 50));
        line.txt_no = Label(badge.node, "No", Vector2.Zero, new Vector2(120, 50), 30, Color.White, TextAnchor.MiddleCenter);
        var reset = Picture(head, "ResetBadge", null, new Vector2(-256, 274), new Vector2(52, 52));
        reset.node.SetActive(false);
        line.img_reset = reset;
        line.txt_intro = Label(head, "Intro", new Vector2(10, 258), new Vector2(480, 50), 34, Palette.Panel, TextAnchor.MiddleLeft);
        var dps = UiKit.Box(head, "Dps", new Vector2(400, 258), new Vector2(260, 50));
        line.txt_dps = Label(dps, "Text", Vector2.Zero, new Vector2(260, 50), 34, Palette.Gold, TextAnchor.MiddleRight);
        dps.SetActive(false);
        line.dpsHolder = dps;
    }

    private static ProductItem BuildSlot(Node line, ProductLine owner, ClickWheel click, int id, Vector2 pos, int index)
    {
        var n = UiKit.Box(line, $"Slot{id}", pos, new Vector2(WheelSize, WheelSize));
        var item = n.AddComponent<ProductItem>();
        item.line = owner;
        item.id = id;
        item.lockIcon = LineArt.Padlock(false);
        item.canUnlockIcon = LineArt.Padlock(true);
        item.normalColor = LineArt.Lock;
        item.readToUnlockColor = LineArt.LockReady;
        item.wheelEffectPrefabs = WheelEffect;

        Picture(n, "Empty", LineArt.EmptySlot, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        Picture(n, "Stand", Resources.LoadSprite(WheelArt.StandName(index)), Vector2.Zero, new Vector2(WheelSize, WheelSize));
        var glow = Picture(n, "Highlight", LineArt.Highlight, Vector2.Zero, new Vector2(200, 200));
        glow.node.SetActive(false);
        item.readyToUnlock = glow;

        var wheel = Picture(n, "Wheel", Resources.LoadSprite(WheelArt.DrumName(index)), Vector2.Zero, new Vector2(WheelSize, WheelSize), raycast: true);
        wheel.enabled = false;
        item.sp_wheel = wheel;
        var anim = wheel.node.AddComponent<WheelAnimation>();
        anim.product = item;
        anim.clickWheel = click;
        anim.wheel = wheel.node;
        anim.sp = wheel;
        anim.mat_normal = Color.White;
        anim.mat_highLight = new Color(1f, 0.86f, 0.55f);
        click.wheels.Add(anim);

        var padlock = Picture(n, "Lock", item.lockIcon, new Vector2(0, 4), new Vector2(56, 63));
        padlock.color = item.normalColor;
        item.@lock = padlock;

        var buy = Picture(n, "Buy", LineArt.PricePad, new Vector2(0, -88), new Vector2(136, 42), raycast: true);
        buy.node.AddComponent<UnlockWheelButton>().img = buy;
        item.cost = Label(buy.node, "Cost", Vector2.Zero, new Vector2(136, 42), 28, item.normalColor, TextAnchor.MiddleCenter);
        item.costHolder = buy.node;
        buy.node.SetActive(false);
        n.AddComponent<LockedWheelTarget>().item = item;
        return item;
    }

    private static void BuildNewHamsterShowing(Node canvas)
    {
        var n = canvas.AddChild("NewHamsterShowing");
        // As wide as a 32:9 window: a click anywhere closes it.
        n.sizeDelta = new Vector2(7080, 4000);
        var veil = n.AddComponent<Image>();
        veil.color = new Color(0.05f, 0.07f, 0.1f, 0.78f);
        var popup = n.AddComponent<NewHamsterShowing>();
        var panel = Picture(n, "Panel", LineArt.UnlockPlate, new Vector2(0, 40), new Vector2(720, 720));
        panel.color = Color.White;
        var wheel = Picture(panel.node, "Wheel", null, new Vector2(0, 20), new Vector2(480, 480));
        popup.wheel = wheel;
        var hamster = panel.node.AddChild("Hamster");
        hamster.anchoredPosition = new Vector2(0, -160);
        hamster.localScale = new Vector2(2.6f, 2.6f);
        popup.sp = hamster.AddComponent<SkeletonAnimation>();
        var caption = UiKit.Label<ZebFrame.LocalizedText>(n, "Caption", NewHamsterShowing.Caption, 56, Palette.Gold, new Vector2(0, -380), new Vector2(900, 90));
        caption.outlineColor = Palette.Outline;
        caption.outlineWidth = 4;
        caption.raycastTarget = false;
        var hint = UiKit.Label<ZebFrame.LocalizedText>(n, "Hint", NewHamsterShowing.Hint, 40, Palette.Cream, new Vector2(0, -460), new Vector2(900, 70));
        hint.raycastTarget = false;
        var layer = n.AddComponent<FocusLayer>();
        layer.cancel = popup.Hide;
        layer.swallowEscape = true;
        n.SetActive(false);
    }
}

/// <summary>The factory hall behind everything: a blue-grey wall with soft panels.</summary>
/// It stands still on screen whatever the floor does, so a canvas that keeps screen layers paints it as one picture.
public sealed class FloorBackdrop : Component, IDrawable
{
    private Action<ICanvas>? _paint;
    private Node? _scroll, _lines;
    private WarehouseBand? _band;
    private readonly List<RectF> _covered = new();

    public void Draw(ICanvas canvas)
    {
        _paint ??= Paint;
        if (canvas is IScreenLayerCache layers && layers.TryDrawScreenLayer(this, 0, _paint, Covered())) return;
        Paint(canvas);
    }

    /// <summary>
    /// Where the floor's bays (inside the scroll view's clip) and the warehouse band's wall, drawn later and opaque
    /// all over, cover the hall this frame (world space): the hall's copy need not be painted there. Only what will
    /// be drawn whole counts.
    /// </summary>
    private ReadOnlySpan<RectF> Covered()
    {
        _covered.Clear();
        _band ??= node.FindChild("WarehouseBand")?.GetComponent<WarehouseBand>();
        if (_band is { isActiveAndEnabled: true } && !Faded(_band.node) && EngineHost.Current is { } host)
        {
            var view = host.ViewRect;
            _covered.Add(new RectF(view.xMin, _band.band.yMin, view.width, _band.band.height).Transform(_band.node.worldMatrix));
        }
        _scroll ??= node.Find("Floor/FloorScroll");
        _lines ??= _scroll?.Find("Content/Lines");
        if (_scroll == null || _lines == null || !_lines.activeInHierarchy || Faded(_lines)) return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_covered);
        var clip = _scroll.GetComponent<RectMask>() is { isActiveAndEnabled: true } mask ? mask.ClipRect.Transform(_scroll.worldMatrix) : (RectF?)null;
        if (clip is not { } port) return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_covered);
        foreach (var line in _lines.children)
        {
            // The lines' holder and everything above it were looked at once, before the loop.
            if (!line.activeSelf || line.FindChild("TapArea") is not { activeSelf: true } bay
                || line.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true, alpha: < 1f }) continue;
            if (bay.GetComponent<Image>() is not { isActiveAndEnabled: true, sprite: not null, type: ImageType.Simple } img || img.drawColor.a < 1f) continue;
            var m = bay.worldMatrix;
            if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || bay.GetComponent<CanvasGroup>() is { alpha: < 1f }) continue;
            var r = bay.rect.Transform(m).Intersect(port);
            if (r.width > 0 && r.height > 0) _covered.Add(r);
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_covered);
    }

    /// <summary>Whether a canvas group on <paramref name="n"/> or above it fades what it holds.</summary>
    private static bool Faded(Node? n)
    {
        for (; n != null; n = n.parent)
            if (n.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true, alpha: < 1f }) return true;
        return false;
    }

    private void Paint(ICanvas canvas)
    {
        var view = EngineHost.Current?.ViewRect ?? node.rect;
        canvas.FillGradientRect(view, Palette.Backdrop.Shade(-0.2f), Palette.Backdrop);
        // The panels repeat every 180 units from x = -540, across the whole view: a wide window shows more wall.
        for (float x = -540 + MathF.Floor((view.xMin + 540) / 180f) * 180f; x < view.xMax; x += 180)
            canvas.FillRect(new RectF(x + 86, view.yMin, 8, view.height), Palette.BackdropLight.WithAlpha(0.5f));
    }
}

using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the transport: the warehouse band under the top bar (y 420..830) with the warehouse building at the
/// left, the delivery belt running right to the delivery hatch where packs pay, the delivery swipe area; and the
/// vertical conveyor up the left edge of the floor's scrolled content, with its swipe area. Also sets the floor's
/// gravity and the layer matrix of batteries and packs.
/// </summary>
public static class WarehouseBuilder
{
    public const float BandBottom = 420f;
    public const float BandTop = 830f;

    /// <summary>
    /// The floor's gravity in canvas units per s²: the battery's gravity scale of 100 and the rise at -50 are
    /// meant for about 9.81, which makes a fall at 981 and a rise at 490.
    /// </summary>
    public static readonly Vector2 FloorGravity = new(0, -9.81f);

    // Layout of the band, canvas units.
    public static readonly RectF Building = new(-525, 446, 310, 290);
    public static readonly RectF Sign = new(-505, 650, 270, 66);
    public static readonly RectF Door = new(-335, 446, 105, 144);
    public static readonly RectF Belt = new(-250, 440, 690, 40);
    public static readonly RectF Hatch = new(448, 440, 110, 170);
    public static readonly Vector2 SpawnPoint = new(-270, 545);
    public static readonly Vector2 StockLabel = new(-350, 683);
    public static readonly Vector2 ResetLabel = new(-395, 560);
    public static readonly RectF Gauge = new(-505, 476, 48, 124);
    /// <summary>The delivery area: from the door to the right edge, from the floor's top up to above the tossed packs.</summary>
    public static readonly RectF DeliveryArea = new(-250, 420, 790, 250);
    /// <summary>Packs pay once their x passes the mouth of the hatch.</summary>
    public const float DeliveryX = 460f;

    /// <summary>
    /// The delivery belt's runs slide 3480 units in the 29 s of one cycle, 120 units a second like the packs, and
    /// 3480 is a whole number of 60-unit marks, so the restart is seamless.
    /// </summary>
    public const float BeltTravel = 3480f;
    public const float BeltDuration = 29f;

    /// <summary>Width of the vertical conveyor at the left edge of the floor's content.</summary>
    public const float ColumnWidth = 100f;

    public static void Build(Node canvas, Node? floorContent, int lineCount, float linePitch)
    {
        ConfigurePhysics();
        var storage = canvas.GetComponentInChildren<Storage>(includeInactive: true);

        var band = canvas.AddChild("WarehouseBand");
        // Behind the warehouse's labels and packs.
        if (storage != null && storage.node.parent == canvas) band.SetSiblingIndex(storage.node.siblingIndex);
        var art = band.AddComponent<WarehouseBand>();
        art.band = new RectF(-540, BandBottom, 1080, BandTop - BandBottom);
        art.building = Building;
        art.sign = Sign;
        art.door = Door;
        art.belt = Belt;
        art.hatch = Hatch;
        BuildGauge(band);
        BuildDeliveryBelt(band);

        var front = canvas.AddChild("WarehouseFront");
        front.AddComponent<HatchFront>().hatch = Hatch;
        var point = front.AddChild(FinalGoods.DeliveryPointName);
        point.layer = TransportTemplates.DeliveryLayer;
        point.position = new Vector2(Hatch.center.X + 20, Hatch.center.Y);
        var trigger = point.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(Hatch.width - 30, Hatch.height);
        trigger.isTrigger = true;

        var scroll = floorContent?.GetComponentInParent<ScrollView>();
        var area = front.AddChild("DeliveryArea");
        area.position = DeliveryArea.center;
        area.sizeDelta = DeliveryArea.size;
        area.AddComponent<Conveyor>().scroll = scroll;
        area.AddComponent<GestureDelivery>();
        // The detector reads every pointer move; one serves both swipe areas.
        // A mouse drags fewer units per frame than a finger flicks a phone: the detector compares over 0.05 s
        // (about three frames) rather than every frame, so an ordinary drag across the belt is a swipe.
        front.AddComponent<OperationalEvent>().offsetTime = 0.05f;

        if (storage != null) PlaceStorage(storage);
        if (floorContent != null && lineCount > 0) BuildColumn(floorContent, lineCount * linePitch);
    }

    public static void ConfigurePhysics()
    {
        Physics2D.gravity = FloorGravity;
        // Rising batteries meet only the column; packs meet only each other, the delivery belt and its point.
        for (int layer = 0; layer < 32; layer++)
        {
            Physics2D.IgnoreLayerCollision(TransportTemplates.RisingLayer, layer, layer != TransportTemplates.ColumnLayer);
            Physics2D.IgnoreLayerCollision(TransportTemplates.ColumnLayer, layer, layer != TransportTemplates.RisingLayer);
        }
        for (int layer = 0; layer < 32; layer++)
        {
            bool pack = layer is TransportTemplates.PackLayer or TransportTemplates.DeliveryLayer;
            Physics2D.IgnoreLayerCollision(TransportTemplates.PackLayer, layer, !pack);
            Physics2D.IgnoreLayerCollision(TransportTemplates.DeliveryLayer, layer, layer != TransportTemplates.PackLayer);
        }
    }

    /// <summary>The warehouse's labels go on its sign and wall, its spawn point to the door; its packs are ours.</summary>
    private static void PlaceStorage(Storage storage)
    {
        storage.hamalPrefab = TransportTemplates.Pack;
        if (storage.txt_stock is { } stock)
        {
            stock.node.position = StockLabel;
            stock.node.sizeDelta = new Vector2(Sign.width - 70, Sign.height);
            stock.fontSize = 46;
            stock.color = Palette.Outline;
            stock.outlineWidth = 0;
        }
        if (storage.txt_reset is { } reset)
        {
            reset.node.position = ResetLabel;
            reset.node.sizeDelta = new Vector2(120, 50);
            reset.fontSize = 34;
            reset.color = Palette.Cream;
            reset.outlineColor = Palette.Outline;
            reset.outlineWidth = 3;
        }
        var spawn = storage.node.Find("SpawnPoint") ?? storage.node.AddChild("SpawnPoint");
        spawn.position = SpawnPoint;

        // The pack compares its x in the warehouse's space, where it rides.
        float recycleX = storage.node.InverseTransformPoint(new Vector2(DeliveryX, Belt.yMax)).X;
        Pool.SetReset(TransportTemplates.Pack, n =>
        {
            if (n.GetComponent<FinalGoods>() is not { } goods) return;
            goods.recycle_x = recycleX;
            // The money text shows in the last 190..131 units before the delivery point.
            goods.moneyTextMinX = (int)(recycleX - 190);
        });
    }

    private static void BuildGauge(Node band)
    {
        var gauge = band.AddChild("BatteryGauge");
        gauge.position = Gauge.center;
        gauge.sizeDelta = Gauge.size;
        gauge.AddComponent<GaugeFrame>();
        var inner = Gauge.Inflate(-4);
        float bottom = -inner.height / 2;

        var unmask = gauge.AddChild("Unmask");
        unmask.pivot = new Vector2(0.5f, 0);
        unmask.anchoredPosition = new Vector2(0, bottom);
        unmask.sizeDelta = new Vector2(inner.width, 0);
        var fill = PanelKit.Fill(unmask, PackArt.GreenCharge, 5);

        var mask = gauge.AddChild("Mask");
        mask.pivot = new Vector2(0.5f, 0);
        mask.sizeDelta = new Vector2(inner.width, inner.height);
        var empty = PanelKit.Fill(mask, Color.Hex("#1b2430"), 0);

        var glass = gauge.AddChild("Glass");
        glass.sizeDelta = inner.size;
        glass.AddComponent<GaugeGlass>();

        var progress = gauge.AddComponent<BatteryProgress>();
        progress.unmask = unmask;
        progress.mask = mask;
        progress.offset = inner.height;
        progress.maskInitY = bottom;
        // The gauge charges up over 3 s and starts again: the warehouse is always filling.
        Tweens.To(() => progress.value, v => progress.value = v, 1f, 3f, progress).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Restart);
    }

    private static void BuildDeliveryBelt(Node band)
    {
        var belt = band.AddChild("DeliveryBelt");
        belt.position = new Vector2(Belt.xMin, Belt.yMin);
        var window = new RectF(6, 0, Belt.width - 12, Belt.height);

        var top = belt.AddChild("BeltTop");
        var topTrack = top.AddComponent<BeltTrack>();
        topTrack.window = new RectF(window.x, 22, window.width, 16);

        var bottom = belt.AddChild("BeltBottom");
        var bottomTrack = bottom.AddComponent<BeltTrack>();
        bottomTrack.window = new RectF(window.x, 3, window.width, 14);
        bottomTrack.chevrons = false;
        bottomTrack.band = BeltArt.Rubber.Shade(-0.25f);
        bottomTrack.mark = BeltArt.RubberLight;
        bottomTrack.period = 30f;

        var rollers = belt.AddChild("Rollers");
        rollers.localPosition = new Vector2(0, 19);
        var roll = rollers.AddComponent<BeltRollers>();
        roll.length = Belt.width;
        roll.radius = 8;
        roll.spacing = 46;
        var clips = rollers.AddComponent<ClipPlayer>();
        clips.playAutomatically = false;
        var clip = new AnimClip(ConveyorAnimation.TrackClip, 1f, WrapMode.Loop)
            .Custom("", (_, v) => roll.spin = v, (0f, 0f), (1f, 360f));
        clips.AddClip(clip);

        var surface = belt.AddChild("DeliverySurface");
        surface.tag = FinalGoods.ConveyorTag;
        surface.layer = TransportTemplates.DeliveryLayer;
        surface.localPosition = new Vector2(Belt.width / 2, Belt.height - 10);
        var box = surface.AddComponent<BoxCollider2D>();
        box.size = new Vector2(Belt.width, 20);
        box.friction = 0.1f;

        var anim = belt.AddComponent<ConveyorAnimation>();
        anim.rect_top = top;
        anim.rect_bottom = bottom;
        anim.ani_nail = clips;
        anim.duration = BeltDuration;
        anim.pointleft = BeltTravel;
        anim.pointright = -BeltTravel;
    }

    /// <summary>The vertical conveyor at the left edge of the floor's content, from its top down <paramref name="height"/> units.</summary>
    private static void BuildColumn(Node content, float height)
    {
        var column = content.AddChild("VerticalConveyor");
        // Over the lines' backdrops (the floor's "Lines" layer) and under everything the floor puts above them,
        // the batteries included.
        var lines = content.FindChild("Lines");
        column.SetSiblingIndex(lines != null ? lines.siblingIndex + 1 : 0);
        column.SetAnchor(new Vector2(0, 1));
        column.pivot = new Vector2(0, 1);
        column.anchoredPosition = Vector2.Zero;
        column.sizeDelta = new Vector2(ColumnWidth, height);
        column.AddComponent<RectMask>();

        var belt = column.AddChild("Belt");
        belt.Stretch();
        var texture = belt.AddComponent<ScrollingTexture>();
        belt.AddComponent<UVScroll>().image = texture;

        // The cleats run up one period (105, the default height of the belt's move) per cycle and start over.
        var cleats = column.AddChild("BeltUp");
        cleats.SetAnchor(new Vector2(0.5f, 0));
        cleats.anchoredPosition = Vector2.Zero;
        var strip = cleats.AddComponent<CleatStrip>();
        strip.bottom = -strip.period;
        strip.top = height;
        strip.width = ColumnWidth - 24;
        var up = column.AddComponent<ConveyorUpAnimation>();
        up.rect = cleats;

        // Rising batteries lean on the left wall; nothing closes the right side, where they come in.
        var wall = column.AddChild("ColumnWall");
        wall.layer = TransportTemplates.ColumnLayer;
        wall.SetAnchor(new Vector2(0, 0.5f));
        wall.anchoredPosition = new Vector2(-10, 0);
        var wallBox = wall.AddComponent<BoxCollider2D>();
        wallBox.size = new Vector2(20, height + 200);
        wallBox.friction = 0;

        var end = column.AddChild(GravityBattery.EndPointName);
        end.layer = TransportTemplates.ColumnLayer;
        end.SetAnchor(new Vector2(0.5f, 1));
        end.anchoredPosition = new Vector2(0, 30);
        end.AddComponent<BoxCollider2D>().size = new Vector2(ColumnWidth + 40, 40);

        var swipe = content.AddChild("ConveyorSwipe");
        swipe.SetAnchor(new Vector2(0, 1));
        swipe.pivot = new Vector2(0, 1);
        swipe.anchoredPosition = Vector2.Zero;
        swipe.sizeDelta = new Vector2(ColumnWidth, height);
        swipe.AddComponent<Conveyor>();
        swipe.AddComponent<GestureConveyor>();
    }

    /// <summary>The warehouse's logic in the floor's top band (y 400..960 below the top bar): stock label, reset bonus, pack spawn point.</summary>
    public static Storage BuildStorage(Node canvas)
    {
        var node = UiKit.Box(canvas, "Storage", new Vector2(-300, 640), new Vector2(360, 260));

        var stockText = UiKit.Label<Text>(node, "StockLabel", "", 56, Palette.Gold, new Vector2(0, 40), new Vector2(360, 80));
        stockText.outlineColor = Palette.Outline;
        stockText.outlineWidth = 4;

        var resetText = UiKit.Label<Text>(node, "ResetLabel", "", 40, Palette.Cream, new Vector2(0, -30), new Vector2(360, 60));

        var spawn = node.AddChild("SpawnPoint");
        spawn.anchoredPosition = new Vector2(200, -110);

        var storage = node.AddComponent<Storage>();
        storage.txt_stock = stockText;
        storage.txt_reset = resetText;
        return storage;
    }
}

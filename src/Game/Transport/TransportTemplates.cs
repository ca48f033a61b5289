using WheelWorks.Engine;
using WheelWorks.Game.Art;

/// <summary>The pooled templates of the transport: battery bodies and goods packs.</summary>
public static class TransportTemplates
{
    public const int BatteryLayer = 10;
    public const int RisingLayer = 12;
    public const int ColumnLayer = 13;
    public const int PackLayer = 14;
    public const int DeliveryLayer = 15;

    /// <summary>A battery body: drawing, rigid body, box, and its <see cref="GravityBattery"/>.</summary>
    public static readonly Prefab Battery = new("GravityBattery", BuildBattery);

    /// <summary>A goods pack: its root carries <see cref="FinalGoods"/>, the warehouse's <see cref="IPack"/>.</summary>
    public static readonly Prefab Pack = new("FinalGoods", BuildPack);

    private static void BuildBattery(Node root)
    {
        root.layer = BatteryLayer;
        root.sizeDelta = BatteryArt.Size;
        var drawing = root.AddComponent<SpriteRenderer>();
        drawing.sprite = BatteryArt.Normal;
        var body = root.AddComponent<RigidBody2D>();
        body.mass = 1f;
        // Some drag keeps the rise up a tall column at a speed the eye can follow.
        body.linearDrag = 0.5f;
        body.angularDrag = 1f;
        // Slow enough never to pass through a belt between two steps; sweeping each one cost more than the rest of its step.
        body.collisionDetectionMode = CollisionDetectionMode2D.Discrete;
        var box = root.AddComponent<BoxCollider2D>();
        box.size = BatteryArt.Size - new Vector2(4, 6);
        box.offset = new Vector2(0, -3);
        box.friction = 0f;
        var battery = root.AddComponent<GravityBattery>();
        battery.rigi = body;
        battery.sp = drawing;
        battery.normal = BatteryArt.Normal;
        battery.value = BatteryArt.Value;
    }

    private static void BuildPack(Node root)
    {
        root.layer = PackLayer;
        root.sizeDelta = PackArt.Size;
        var glow = root.AddChild("Glow");
        glow.AddComponent<PackGlow>();
        glow.SetActive(false);
        var shell = root.AddChild("Shell");
        var shellDrawing = shell.AddComponent<SpriteRenderer>();
        shellDrawing.sprite = PackArt.GreenShell;
        var electric = root.AddChild("Electric");
        electric.SetAnchor(new Vector2(0.5f, 0.5f));
        electric.pivot = new Vector2(0.5f, 0f);
        electric.anchoredPosition = new Vector2(PackArt.Window.center.X, PackArt.Window.yMin);
        electric.sizeDelta = new Vector2(PackArt.Window.width, PackArt.Window.height);
        var charge = electric.AddComponent<Image>();
        charge.sprite = PackArt.GreenEngine;
        charge.raycastTarget = false;

        var body = root.AddComponent<RigidBody2D>();
        // The toss (an impulse of about 940 units) makes a low arc onto the belt with this mass under gravity x 100.
        body.mass = 2f;
        body.gravityScale = 100f;
        body.angularDrag = 0.5f;
        var box = root.AddComponent<BoxCollider2D>();
        box.size = new Vector2(PackArt.Size.X - 2, PackArt.Size.Y * 0.86f);
        box.offset = new Vector2(0, -PackArt.Size.Y * 0.07f);
        // The belt sets the pace; friction would only drag the riding speed below it.
        box.friction = 0f;

        var goods = root.AddComponent<FinalGoods>();
        goods.rigi = body;
        goods.rect = root;
        goods.sp = shellDrawing;
        goods.electricSp = charge;
        goods.Green_shellSp = PackArt.GreenShell;
        goods.Green_engineSp = PackArt.GreenEngine;
        goods.Yellow_shellSp = PackArt.YellowShell;
        goods.Yellow_engineSp = PackArt.YellowEngine;
        goods.glow = glow;
        goods.initElectricSpScaleY = PackArt.Window.height;
    }
}

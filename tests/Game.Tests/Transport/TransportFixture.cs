using WheelWorks.Engine;
using WheelWorks.Game.Scenes;
using ZebFrame;

namespace WheelWorks.Game.Tests.Transport;

/// <summary>Every event of the given kinds that passes on the bus.</summary>
internal sealed class BusRecorder : IObserver
{
    public readonly List<UniEventArgs> Events = new();

    public BusRecorder(params UniEventType[] kinds) => Observer.AddListener(this, kinds);

    public void UniEventHandler(UniEventArgs arg) => Events.Add(arg);

    public List<BigInteger> Amounts(UniEventType kind) =>
        Events.Where(e => e.eventType == kind).Select(e => (BigInteger)e.content!).ToList();

    public int Count(UniEventType kind) => Events.Count(e => e.eventType == kind);
}

/// <summary>
/// The real game with a small floor standing in for the lines: a scroll view whose content holds two line
/// conveyors tagged "Conveyor" (x -440..540 in the canvas), each with an "ExportTrigger0" over the vertical
/// conveyor at its left end, and a battery parent; the transport is built over it by <see cref="WarehouseBuilder"/>.
/// </summary>
internal sealed class TransportFixture : IDisposable
{
    public const float Pitch = 560f;
    public const int Lines = 2;

    public GameHarness G { get; }
    public Node Content { get; }
    public ScrollView Scroll { get; }
    public Node BatteryParent { get; }
    public Node Canvas { get; }

    public TransportFixture(int guideStep = 4)
    {
        G = new GameHarness().StartInMain();
        GameController.SetGuideStep(guideStep);
        Canvas = G.Host.Find("Canvas")!;
        // The game's own transport is replaced by the one over the stand-in floor, and the real lines make no
        // battery bodies that would pile up where their column used to be.
        foreach (var line in Canvas.GetComponentsInChildren<ProductLine>(true))
            line.batteryPrefab = null;
        Component.Destroy(Canvas.FindChild("WarehouseBand"));
        Component.Destroy(Canvas.FindChild("WarehouseFront"));
        Component.Destroy(Canvas.Find("VerticalConveyor"));
        Component.Destroy(Canvas.Find("ConveyorSwipe"));
        ClearGestureListeners();
        G.Frames(1);

        var view = Canvas.AddChild("TestFloor");
        view.position = new Vector2(0, -270);
        view.sizeDelta = new Vector2(1080, 1380);
        Scroll = view.AddComponent<ScrollView>();
        Content = view.AddChild("Content");
        Content.SetAnchor(new Vector2(0.5f, 1));
        Content.pivot = new Vector2(0.5f, 1);
        Content.sizeDelta = new Vector2(1080, Lines * Pitch + 600);
        Scroll.content = Content;
        for (int i = 0; i < Lines; i++)
        {
            var belt = Content.AddChild("LineConveyor" + i);
            belt.tag = "Conveyor";
            belt.SetAnchor(new Vector2(0.5f, 1));
            belt.anchoredPosition = new Vector2(50, -Pitch * i - 520);
            belt.AddComponent<BoxCollider2D>().size = new Vector2(980, 24);
            var trigger = Content.AddChild("ExportTrigger0");
            trigger.SetAnchor(new Vector2(0, 1));
            trigger.anchoredPosition = new Vector2(60, -Pitch * i - 480);
            var box = trigger.AddComponent<BoxCollider2D>();
            box.size = new Vector2(40, 80);
            box.isTrigger = true;
        }
        BatteryParent = Content.AddChild("gravityBatteryPool");
        WarehouseBuilder.Build(Canvas, Content, Lines, Pitch);
        G.Frames(2);
    }

    /// <summary>The world height of line <paramref name="i"/>'s conveyor surface.</summary>
    public float BeltTop(int i) => Content.Find("LineConveyor" + i)!.position.Y + 12;

    public Node SpawnBattery(Vector2 at, float tilt = 0)
    {
        var b = Pool.Take(TransportTemplates.Battery, BatteryParent);
        b.position = at;
        b.localRotation = tilt;
        return b;
    }

    public Storage Storage => Canvas.GetComponentInChildren<Storage>()!;

    public void Dispose()
    {
        G.Dispose();
    }

    /// <summary>Turns the random value buff's flag on or off, as a running value buff sets it.</summary>
    public static void SetValueBuff(bool on) => GameContext.Current.Part<RandomBuff.State>().randomBuffValueOn = on;

    /// <summary>Drops the swipe listeners of the game's own belts, so only a test's listeners hear the detector.</summary>
    public static void ClearGestureListeners()
    {
        OperationalEvent.OnUpward.Clear();
        OperationalEvent.OnDownward.Clear();
        OperationalEvent.OnLeftward.Clear();
        OperationalEvent.OnRightward.Clear();
    }
}

using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// A battery body: falls onto a line's conveyor, slides left along it, rises up the vertical conveyor from
/// "ExportTrigger0" and goes back to the pool at "BatteryEndPoint". Display only; it carries no value.
/// A body that leaves its path (off the end of a belt, pushed through it, past the top of the column) goes back to
/// the pool as soon as it is outside the floor it rides on; one that is still out after <see cref="MaxLifetime"/>
/// seconds (stuck somewhere) goes back then.
/// </summary>
public sealed class GravityBattery : Component, IObserver, IPoolable, IContactHandler, ITriggerHandler
{
    public const string ConveyorTag = "Conveyor";
    public const string ExportTriggerName = "ExportTrigger0";
    public const string EndPointName = "BatteryEndPoint";
    public const float RisingGravityScale = -50f;
    /// <summary>How far outside its floor's rectangle a body may be before it counts as lost, in canvas units.</summary>
    public const float LostMargin = 150f;
    /// <summary>Seconds of game time a body may be out of its pool; the whole journey takes well under half of it.</summary>
    public const float MaxLifetime = 60f;

    public RigidBody2D? rigi;
    public float speed = 100f;
    public float gravityScale = 100f;
    public int initLayer = 10;
    public int conveyorLayer = 12;
    public Sprite? normal, value;
    public SpriteRenderer? sp;
    public bool onConveyor;
    /// <summary>Drawing order among the battery bodies: 0 while falling, 3 on a conveyor (drawn over the others).</summary>
    public int sortingOrder;

    private RoutineHandle _stopRoutine;
    private Node? _area, _areaOf;
    private float _takenAt;

    protected override void Awake() => rigi ??= GetComponent<RigidBody2D>();

    public void OnTake() => Initialize();

    public void OnPut() => Observer.RemoveListener(this);

    protected override void OnDestroy() => Observer.RemoveListener(this);

    public void Initialize()
    {
        onConveyor = false;
        _takenAt = Time.time;
        if (rigi != null)
        {
            rigi.gravityScale = gravityScale;
            rigi.velocity = Vector2.Zero;
            rigi.angularVelocity = 0;
        }
        SetLayer(initLayer);
        SetSortingOrder(0);
        if (sp != null) sp.sprite = TransportHooks.RandomBuffValueOn ? value : normal;
        Observer.RemoveListener(this);
        Observer.AddListener(this, UniEventType.OnRandomBuffValueOn);
    }

    public void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnRandomBuffValueOn && sp != null) sp.sprite = value;
    }

    protected override void FixedUpdate()
    {
        if (onConveyor && rigi != null) rigi.velocity = new Vector2(-speed, 0);
    }

    protected override void Update()
    {
        if (Time.time - _takenAt > MaxLifetime || !AreaOf().worldRect.Inflate(LostMargin).Contains(node.position))
            ReturnToPool();
    }

    /// <summary>The floor the body rides on: the nearest ancestor with a rectangle (the battery layer has none).</summary>
    private Node AreaOf()
    {
        if (_area != null && _areaOf == node.parent) return _area;
        _areaOf = node.parent;
        var n = node.parent;
        while (n != null && (n.rect.width <= 0 || n.rect.height <= 0) && n.parent != null) n = n.parent;
        _area = n ?? node;
        return _area;
    }

    private void ReturnToPool()
    {
        if (Pool.Registry.IsInUse(node)) Pool.Put(node);
    }

    public void OnContactBegin(Contact2D contact)
    {
        if (contact.otherName == EndPointName)
        {
            ReturnToPool();
            return;
        }
        if (contact.otherTag != ConveyorTag || onConveyor) return;
        onConveyor = true;
        SetSortingOrder(3);
        if (rigi != null) rigi.velocity = new Vector2(-speed, 0);
    }

    public void OnContactEnd(Contact2D contact)
    {
        if (contact.otherTag != ConveyorTag) return;
        onConveyor = false;
        if (_stopRoutine.isValid) StopRoutine(_stopRoutine);
        _stopRoutine = StartRoutine(StopLater());
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.node.name != ExportTriggerName) return;
        onConveyor = false;
        if (rigi != null) rigi.gravityScale = RisingGravityScale;
        SetLayer(conveyorLayer);
    }

    public void OnTriggerExit(Collider2D other) { }

    private IEnumerator StopLater()
    {
        yield return Wait.Seconds(1f);
        if (rigi != null) rigi.velocity = Vector2.Zero;
    }

    private void SetLayer(int layer)
    {
        foreach (var n in node.SelfAndDescendants()) n.layer = layer;
    }

    private void SetSortingOrder(int order)
    {
        sortingOrder = order;
        if (node.parent == null) return;
        if (order > 0) node.SetAsLastSibling();
        else node.SetAsFirstSibling();
    }
}

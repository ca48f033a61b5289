using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// A battery body: falls onto a line's conveyor, slides left along it, rises up the vertical conveyor from
/// "ExportTrigger0" and goes back to the pool at "BatteryEndPoint". Display only; it carries no value.
/// The physics engine only handles the fall and the landing. Once a body has settled on its belt it leaves the
/// simulation and slides at <see cref="speed"/> to the foot of the column, then climbs at the column's pace (up to
/// <see cref="RiseSpeed"/>) until its top meets the end point: the same path, at next to no cost for a floor full of
/// batteries.
/// A body that leaves its path goes back to the pool at once: one that falls <see cref="FallLimit"/> below where it
/// was released (off the end of a belt, pushed through it) or gets outside the floor it rides on; one that is
/// still out after <see cref="MaxLifetime"/> seconds (stuck somewhere) goes back then.
/// </summary>
public sealed class GravityBattery : Component, IObserver, IPoolable, IContactHandler, ITriggerHandler
{
    public const string ConveyorTag = "Conveyor";
    public const string ExportTriggerName = "ExportTrigger0";
    public const string EndPointName = "BatteryEndPoint";
    public const float RisingGravityScale = -50f;
    /// <summary>How far outside its floor's rectangle a body may be before it counts as lost, in canvas units.</summary>
    public const float LostMargin = 150f;
    /// <summary>How far below its release point a falling body may get (its belt lies about 115 below), canvas units.</summary>
    public const float FallLimit = 300f;
    /// <summary>Seconds of game time a body may be out of its pool; the whole journey takes well under half of it.</summary>
    public const float MaxLifetime = 60f;
    /// <summary>Top speed of the climb and how fast it is reached, canvas units per second (per second squared).</summary>
    public const float RiseSpeed = 970f;
    public const float RiseAcceleration = 4000f;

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
    private double _takenAt;
    private float _releaseY = float.NaN;
    private bool _rising, _sliding;
    private float _riseVelocity, _riseLeft, _slideLeft, _slideY;
    private int _stillSteps;
    private Node? _belt;
    /// <summary>Fixed steps a landed body must lie still on its belt before it slides without the physics engine.</summary>
    public const int SettleSteps = 3;
    private GameClock? _clock;

    // The host's clock, which Time reads in this body's steps: kept, as a pooled body stays with its host.
    private GameClock Clock => _clock ?? KeepClock();

    private GameClock KeepClock() => _clock = host.Clock;

    protected override void Awake() => rigi ??= GetComponent<RigidBody2D>();

    public void OnTake() => Initialize();

    public void OnPut() => Observer.RemoveListener(this);

    protected override void OnDestroy() => Observer.RemoveListener(this);

    public void Initialize()
    {
        onConveyor = false;
        _takenAt = Clock.time;
        _releaseY = float.NaN;
        _rising = _sliding = false;
        _stillSteps = 0;
        _belt = null;
        if (rigi != null)
        {
            rigi.simulated = true;
            rigi.gravityScale = gravityScale;
            rigi.velocity = Vector2.Zero;
            rigi.angularVelocity = 0;
        }
        SetLayer(initLayer);
        SetSortingOrder(0);
        if (sp != null) sp.sprite = RandomBuff.RandomBuffValueOn ? value : normal;
        Observer.RemoveListener(this);
        Observer.AddListener(this, UniEventType.OnRandomBuffValueOn);
    }

    public void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnRandomBuffValueOn && sp != null) sp.sprite = value;
    }

    protected override void FixedUpdate()
    {
        if (_rising)
        {
            Rise(Clock.fixedDeltaTime);
            return;
        }
        if (_sliding)
        {
            Slide(Clock.fixedDeltaTime);
            return;
        }
        if (onConveyor && rigi != null)
        {
            bool still = MathF.Abs(rigi.velocity.Y) < 5f && MathF.Abs(rigi.angularVelocity) < 5f;
            _stillSteps = still ? _stillSteps + 1 : 0;
            if (_stillSteps >= SettleSteps && StartSlide()) return;
            rigi.velocity = new Vector2(-speed, 0);
        }
    }

    /// <summary>Whether the body slides along its belt without the physics engine.</summary>
    public bool sliding => _sliding;

    /// <summary>Hands a settled body over to the scripted slide, when its belt has a column foot beside it.</summary>
    private bool StartSlide()
    {
        var foot = FootOf(_belt);
        if (foot == null || rigi == null) return false;
        float footRight = foot.position.X;
        if (foot.GetComponent<Collider2D>() is BoxCollider2D footBox) footRight += footBox.offset.X + footBox.size.X / 2;
        _slideLeft = node.position.X - HalfWidth() - footRight;
        _slideY = node.localPosition.Y;
        _sliding = true;
        rigi.velocity = Vector2.Zero;
        rigi.angularVelocity = 0;
        rigi.simulated = false;
        return true;
    }

    private void Slide(float dt)
    {
        var p = node.localPosition;
        if (MathF.Abs(p.Y - _slideY) > 0.5f)
        {
            // Something else moved it off the belt: the physics engine takes it back from there.
            _sliding = false;
            onConveyor = false;
            _stillSteps = 0;
            if (rigi != null)
            {
                rigi.simulated = true;
                rigi.WakeUp();
            }
            return;
        }
        float step = speed * dt;
        _slideLeft -= step;
        p.X -= step;
        node.localPosition = p;
        if (_slideLeft <= 0) EnterColumn();
    }

    /// <summary>Half the width of the body's box as it lies now.</summary>
    private float HalfWidth()
    {
        if (GetComponent<Collider2D>() is not BoxCollider2D box) return node.rect.width / 2;
        float a = node.rotation * MathF.PI / 180f;
        return (MathF.Abs(MathF.Cos(a)) * box.size.X + MathF.Abs(MathF.Sin(a)) * box.size.Y) / 2;
    }

    /// <summary>The column foot trigger next to a belt: its sibling of that name nearest in height.</summary>
    private static Node? FootOf(Node? belt)
    {
        var parent = belt?.parent;
        if (belt == null || parent == null) return null;
        Node? best = null;
        float bestDy = float.MaxValue;
        var children = parent.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.name != ExportTriggerName || !c.activeInHierarchy) continue;
            float dy = MathF.Abs(c.position.Y - belt.position.Y);
            if (dy < bestDy) { bestDy = dy; best = c; }
        }
        return best;
    }

    /// <summary>Whether the body is climbing the column.</summary>
    public bool rising => _rising;

    private void StartRise()
    {
        var end = EndPoint();
        _rising = true;
        _riseVelocity = rigi != null ? MathF.Max(0, rigi.velocity.Y) : 0;
        if (rigi != null)
        {
            rigi.velocity = Vector2.Zero;
            rigi.angularVelocity = 0;
            rigi.simulated = false;
        }
        // The climb ends where the body's box first touches the end point's box.
        if (end != null)
        {
            float top = node.worldRect.yMax;
            if (GetComponent<Collider2D>() is BoxCollider2D box) top = node.position.Y + box.offset.Y + box.size.Y / 2;
            float bottom = end.worldRect.yMin;
            if (end.GetComponent<Collider2D>() is BoxCollider2D endBox) bottom = end.position.Y + endBox.offset.Y - endBox.size.Y / 2;
            _riseLeft = MathF.Max(0, bottom - top);
        }
        else _riseLeft = float.PositiveInfinity;
    }

    private void Rise(float dt)
    {
        _riseVelocity = MathF.Min(RiseSpeed, _riseVelocity + RiseAcceleration * dt);
        float step = _riseVelocity * dt;
        _riseLeft -= step;
        var p = node.localPosition;
        p.Y += step;
        node.localPosition = p;
        if (_riseLeft <= 0) ReturnToPool();
    }

    /// <summary>The column's end point in the floor this body rides on (looked up once per floor, for all its bodies).</summary>
    private Node? EndPoint()
    {
        var area = AreaOf();
        var shared = _shared!;
        if (shared.end is { destroyed: false } end) return end;
        return shared.end = area.Find(EndPointName);
    }

    protected override void Update()
    {
        // Where it was put when taken is its release point (in its layer, so scrolling does not move it).
        var local = node.localPosition;
        float y = local.Y;
        if (float.IsNaN(_releaseY)) _releaseY = y;
        bool fallen = !_sliding && !_rising && y < _releaseY - FallLimit;
        if (fallen || Clock.time - _takenAt > MaxLifetime || !InsideArea(local))
            ReturnToPool();
    }

    /// <summary>
    /// Whether the body is within <see cref="LostMargin"/> of its floor's world rectangle (which the floor keeps until
    /// it moves or changes size). The body's world position is first estimated from its parent's
    /// matrix, which differs from the exact one by rounding only, so a body clearly inside or outside by that estimate
    /// is so by the exact position too, and only one near an edge pays for its own world matrix. <paramref name="local"/> is
    /// the body's local position, as this frame's update read it.
    /// </summary>
    private bool InsideArea(Vector2 local)
    {
        var parent = node.parent;
        var rect = (_area != null && _areaOf == parent ? _area : AreaOf()).worldRect;
        var a = _shared!;
        if (!a.boundsKnown || !SameBits(rect, a.boundsOf)) a.KeepBounds(rect);
        if (parent != null)
        {
            var p = Vector2.Transform(local, parent.worldMatrix);
            if (p.X >= a.inner.X && p.X <= a.inner.Z && p.Y >= a.inner.Y && p.Y <= a.inner.W) return true;
            if (p.X < a.outer.X || p.X > a.outer.Z || p.Y < a.outer.Y || p.Y > a.outer.W) return false;
        }
        return a.bounds.Contains(node.position);
    }

    /// <summary>
    /// What the bodies riding on one floor share: the widened bounds of the floor's rectangle last seen, within and
    /// beyond them by the estimate's slack (x min, y min, x max, y max), worked out again when the rectangle changes;
    /// and the column's end point once found. One per floor and host, so a floor's bodies read it from one place.
    /// </summary>
    private sealed class FloorArea
    {
        public RectF boundsOf, bounds;
        public System.Numerics.Vector4 inner, outer;
        public bool boundsKnown;
        public Node? end;

        public void KeepBounds(RectF rect)
        {
            boundsKnown = true;
            boundsOf = rect;
            var b = bounds = rect.Inflate(LostMargin);
            const float d = EstimateSlack;
            inner = new System.Numerics.Vector4(b.xMin + d, b.yMin + d, b.xMax - d, b.yMax - d);
            outer = new System.Numerics.Vector4(b.xMin - d, b.yMin - d, b.xMax + d, b.yMax + d);
        }
    }

    /// <summary>The host's floors, each with what its bodies share.</summary>
    private sealed class FloorAreas
    {
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Node, FloorArea> _areas = new();

        public FloorArea Of(Node area) => _areas.GetOrCreateValue(area);
    }

    private FloorArea? _shared;

    private static bool SameBits(RectF a, RectF b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x) && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.width) == BitConverter.SingleToInt32Bits(b.width) && BitConverter.SingleToInt32Bits(a.height) == BitConverter.SingleToInt32Bits(b.height);

    /// <summary>Canvas units by which the estimated world position may miss the exact one: far above float rounding at floor sizes.</summary>
    private const float EstimateSlack = 1f;

    /// <summary>The floor the body rides on: the nearest ancestor with a rectangle (the battery layer has none).</summary>
    private Node AreaOf()
    {
        if (_area != null && _areaOf == node.parent) return _area;
        _areaOf = node.parent;
        var n = node.parent;
        while (n != null && (n.rect.width <= 0 || n.rect.height <= 0) && n.parent != null) n = n.parent;
        _area = n ?? node;
        _shared = host.Context<FloorAreas>().Of(_area);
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
        _belt = contact.otherNode;
        SetSortingOrder(3);
        if (rigi != null) rigi.velocity = new Vector2(-speed, 0);
    }

    public void OnContactEnd(Contact2D contact)
    {
        if (contact.otherTag != ConveyorTag || _sliding || _rising) return;
        onConveyor = false;
        if (_stopRoutine.isValid) StopRoutine(_stopRoutine);
        _stopRoutine = StartRoutine(StopLater());
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.node.name != ExportTriggerName || _rising) return;
        EnterColumn();
    }

    /// <summary>At the foot of the column: off the belt, rising, on the column's layer.</summary>
    private void EnterColumn()
    {
        _sliding = false;
        onConveyor = false;
        if (rigi != null) rigi.gravityScale = RisingGravityScale;
        SetLayer(conveyorLayer);
        StartRise();
    }

    public void OnTriggerExit(Collider2D other) { }

    private IEnumerator StopLater()
    {
        yield return Wait.Seconds(1f);
        if (rigi != null) rigi.velocity = Vector2.Zero;
    }

    private void SetLayer(int layer) => SetLayer(node, layer);

    private static void SetLayer(Node n, int layer)
    {
        n.layer = layer;
        for (int i = 0; i < n.childCount; i++) SetLayer(n.GetChild(i), layer);
    }

    private void SetSortingOrder(int order)
    {
        sortingOrder = order;
        if (node.parent == null) return;
        if (order > 0) node.SetAsLastSibling();
        else node.SetAsFirstSibling();
    }
}

using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace WheelWorks.Engine;

/// <summary>A ray cast result; <see cref="collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance, float fraction)
{
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}

/// <summary>
/// The host's 2D physics world over an Aether world. The public side speaks canvas units (y up, degrees);
/// Aether works in metres, <see cref="PixelsPerMeter"/> units to the metre.
/// Each fixed step: nodes that were moved by something else carry their bodies along, gravity (scaled per body),
/// effectors and queued moves are applied, the world steps, dynamic and kinematic bodies write their poses back
/// into their nodes, and then the contact and trigger reports gathered during the step are delivered.
/// Aether's callbacks only record; nothing touches the world from inside them.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly EngineHost _host;
    private readonly World _world;
    private float _ppm = 100f;
    private Vector2 _gravity = new(0, -9.81f);
    private readonly uint[] _layerMasks = new uint[32];

    private readonly List<RigidBody2D> _bodies = new();
    // The bodies the world simulates, in the order of _bodies; rebuilt at the next step after a change.
    private readonly List<RigidBody2D> _stepBodies = new();
    private bool _stepBodiesStale;
    // Bodies that were told to move while the world did not simulate them; the step drops those moves.
    private readonly List<RigidBody2D> _idleMoves = new();
    // Aether's step walks its whole body list several times. A body it does not simulate (disabled in Aether) has
    // no proxies, contacts or island there, so it is taken out of that list at the next step and put back in its
    // place, by the order bodies came into the world, when it is simulated again: the list always reads as if it
    // had stayed, so islands and their solving order are unchanged. The same goes for a static collider's own body
    // while it has no contact: such a body can join no island, and the step's sweeps reach it only through a
    // contact (its sweep is left as Aether's step would leave it).
    private int _hiddenCount;
    private readonly Dictionary<Body, long> _addOrder = new();
    private long _nextAddOrder;
    // Bodies that may hold a force Aether's end of step would have cleared had they been in its list.
    private readonly List<Body> _clearForces = new();
    // The static colliders of their own whose bodies are in Aether's list.
    private readonly List<Collider2D> _listedStatics = new();
    internal readonly List<Collider2D> colliderScratch = new();
    // Every collider with a shape in the world, in no particular order (each knows its index).
    private readonly List<Collider2D> _colliders = new();
    // The static colliders with bodies of their own, which follow their nodes, in the order they came, each with
    // the node's layer and world matrix its body was last set from: an unchanged one costs a look at its node.
    private Follower[] _followers = new Follower[16];
    private int _followerCount;

    private struct Follower
    {
        public Collider2D collider;
        public Node node;
        public Matrix3x2 matrix;
        public int layer;
    }
    private readonly List<SurfaceEffector2D> _effectors = new();
    private readonly Dictionary<long, int> _touchCounts = new();
    private readonly List<PendingReport> _reports = new();
    private readonly List<Component> _handlerScratch = new();
    private int _nextColliderId;

    private enum ReportKind : byte { Begin, End }

    private readonly struct PendingReport(ReportKind kind, Collider2D a, Collider2D b, Vector2 point, Vector2 normal, Vector2 velA, Vector2 velB)
    {
        public readonly ReportKind kind = kind;
        public readonly Collider2D a = a, b = b;
        public readonly Vector2 point = point, normal = normal, velA = velA, velB = velB;
    }

    internal PhysicsWorld(EngineHost host)
    {
        _host = host;
        _world = new World(AVec.Zero);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        Array.Fill(_layerMasks, uint.MaxValue);
        _queryCallback = QueryCallback;
        _rayCallback = RayCallback;
    }

    /// <summary>Canvas units per metre. Only changeable while the world holds no bodies.</summary>
    public float PixelsPerMeter
    {
        get => _ppm;
        set
        {
            if (value <= 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value));
            if (BodyCount > 0) throw new InvalidOperationException("PixelsPerMeter cannot change while bodies exist");
            _ppm = value;
        }
    }

    /// <summary>Gravity in metres per second squared (default (0, -9.81)).</summary>
    public Vector2 GravityMeters { get => _gravity; set => _gravity = value; }

    /// <summary>Gravity in canvas units per second squared.</summary>
    public Vector2 Gravity { get => _gravity * _ppm; set => _gravity = value / _ppm; }

    /// <summary>Bodies and static colliders currently in the world (for diagnostics and tests).</summary>
    public int BodyCount => _world.BodyList.Count + _hiddenCount;

    /// <summary>Aether's own world (for tests).</summary>
    internal World aether => _world;

    // ---------- layers ----------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _layerMasks[a] &= ~(1u << b); _layerMasks[b] &= ~(1u << a); }
        else { _layerMasks[a] |= 1u << b; _layerMasks[b] |= 1u << a; }
        foreach (var c in _colliders)
            if (c.appliedLayer == a || c.appliedLayer == b) c.ApplyFilter();
        for (int i = 0; i < _followerCount; i++) _followers[i].layer = _followers[i].collider.appliedLayer;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) == 0;
    }

    /// <summary>The layers a collider on <paramref name="layer"/> collides with, one bit per layer.</summary>
    public uint GetLayerCollisionMask(int layer) { CheckLayer(layer); return _layerMasks[layer]; }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

    internal Category MaskFor(int layer) => (Category)(int)_layerMasks[layer];

    // ---------- unit conversion ----------

    internal AVec ToMeters(Vector2 units) => new(units.X / _ppm, units.Y / _ppm);
    internal Vector2 ToUnits(AVec m) => new(m.X * _ppm, m.Y * _ppm);
    internal float Ppm => _ppm;

    // ---------- registration ----------

    internal Body CreateBody(Vector2 positionUnits, float rotationDeg, BodyType type)
    {
        var body = _world.CreateBody(ToMeters(positionUnits), rotationDeg * MathF.PI / 180f, type);
        _addOrder[body] = ++_nextAddOrder;
        return body;
    }

    /// <summary>Puts back a body that was taken out of this world.</summary>
    internal void AddBody(Body body)
    {
        _world.Add(body);
        _addOrder[body] = ++_nextAddOrder;
    }

    internal void RemoveBody(Body body)
    {
        if (body.World != _world) return;
        // A body out of Aether's list is still Aether's (its fixtures can change); removing it works the same.
        if (body.Tag is RigidBody2D { offList: true } rb)
        {
            rb.offList = false;
            _hiddenCount--;
        }
        _addOrder.Remove(body);
        _world.Remove(body);
    }

    // Aether (2.2.0) offers no public way to edit its body list, clear a body's force or reset a body's sweep:
    // these reach its internals by name, so a version that renames them fails at the first step (the physics tests
    // exercise each of them).
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> ListOf(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_generationStamp")]
    private static extern ref int GenerationOf(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_force")]
    private static extern ref AVec ForceOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_torque")]
    private static extern ref float TorqueOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool HasNewFixture(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contacts);

    private void Hide(Body body)
    {
        ListOf(_world.BodyList).Remove(body);
        GenerationOf(_world.BodyList)++;
        _hiddenCount++;
    }

    private void Reveal(Body body)
    {
        var list = ListOf(_world.BodyList);
        long order = _addOrder[body];
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_addOrder[list[mid]] < order) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, body);
        GenerationOf(_world.BodyList)++;
        _hiddenCount--;
    }

    /// <summary>A force or torque was given to a body the world does not simulate: it lasts until the next step ends.</summary>
    internal void NoteIdleForce(Body body) => _clearForces.Add(body);

    /// <summary>Puts the static bodies that have contacts back in Aether's list.</summary>
    private void ListTouchedStatics()
    {
        var head = _world.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            ListStatic(c.FixtureA);
            ListStatic(c.FixtureB);
        }
    }

    private void ListStatic(Fixture f)
    {
        if (f.Tag is not Collider2D { offList: true } c) return;
        c.offList = false;
        _listedStatics.Add(c);
        Reveal(f.Body);
    }

    internal void AddRigidBody(RigidBody2D rb)
    {
        if (_bodies.Contains(rb)) return;
        _bodies.Add(rb);
        _stepBodiesStale = true;
    }

    internal void RemoveRigidBody(RigidBody2D rb)
    {
        if (_bodies.Remove(rb)) _stepBodiesStale = true;
    }

    /// <summary>A body was switched on or off for the simulation.</summary>
    internal void SimulatedChanged() => _stepBodiesStale = true;

    internal void NoteIdleMove(RigidBody2D rb) => _idleMoves.Add(rb);

    private void RefreshStepBodies()
    {
        _stepBodiesStale = false;
        _stepBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.simulated) _stepBodies.Add(rb);
            var b = rb.body;
            if (b == null || b.World != _world) continue;
            if (b.Enabled == rb.offList)
            {
                rb.offList = !b.Enabled;
                if (!rb.offList) Reveal(b);
                else
                {
                    Hide(b);
                    _clearForces.Add(b);
                }
            }
        }
    }

    internal int NextColliderId() => ++_nextColliderId;
    internal void AddLiveCollider(Collider2D c)
    {
        if (c.liveIndex >= 0) return;
        c.liveIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void RemoveLiveCollider(Collider2D c)
    {
        int i = c.liveIndex;
        if (i < 0) return;
        var last = _colliders[^1];
        _colliders[i] = last;
        last.liveIndex = i;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.liveIndex = -1;
    }

    internal void AddFollower(Collider2D c)
    {
        if (_followerCount == _followers.Length) Array.Resize(ref _followers, _followerCount * 2);
        _followers[_followerCount++] = new Follower { collider = c, node = c.node, matrix = c.syncedMatrix, layer = c.appliedLayer };
        _listedStatics.Add(c);
    }

    internal void RemoveFollower(Collider2D c)
    {
        if (c.offList)
        {
            c.offList = false;
            _hiddenCount--;
        }
        else _listedStatics.Remove(c);
        for (int i = 0; i < _followerCount; i++)
        {
            if (_followers[i].collider != c) continue;
            Array.Copy(_followers, i + 1, _followers, i, _followerCount - i - 1);
            _followers[--_followerCount] = default;
            return;
        }
    }

    private void StepFollowers()
    {
        var followers = _followers;
        for (int i = 0; i < _followerCount; i++)
        {
            ref var f = ref followers[i];
            var n = f.node;
            if (n.layer == f.layer && n.worldMatrix == f.matrix) continue;
            var c = f.collider;
            c.PreStep();
            f.matrix = c.syncedMatrix;
            f.layer = c.appliedLayer;
        }
    }

    internal void AddEffector(SurfaceEffector2D e) { if (!_effectors.Contains(e)) _effectors.Add(e); }
    internal void RemoveEffector(SurfaceEffector2D e) => _effectors.Remove(e);

    // ---------- the step ----------

    /// <summary>One fixed step of <paramref name="dt"/> seconds; contact and trigger reports are delivered here.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;

        // The colliders of bodies take their layer changes in their bodies' steps below.
        StepFollowers();
        if (_idleMoves.Count > 0)
        {
            for (int i = 0; i < _idleMoves.Count; i++) _idleMoves[i].DropIdleMove();
            _idleMoves.Clear();
        }
        if (_stepBodiesStale) RefreshStepBodies();
        // Bodies the world does not simulate are left alone; they catch up with their nodes once simulated again.
        var bodies = _stepBodies;
        for (int i = 0; i < bodies.Count; i++) bodies[i].PreStep(dt, _gravity);
        for (int i = 0; i < _effectors.Count; i++) _effectors[i].Apply();

        // What Aether's step would do first, done here so that the statics' contacts are known before it.
        if (HasNewFixture(_world))
        {
            FindNewContacts(_world.ContactManager);
            HasNewFixture(_world) = false;
        }
        ListTouchedStatics();
        for (int i = _listedStatics.Count - 1; i >= 0; i--)
        {
            var c = _listedStatics[i];
            var b = c.ownBody!;
            if (b.ContactList != null) continue;
            _listedStatics[i] = _listedStatics[^1];
            _listedStatics.RemoveAt(_listedStatics.Count - 1);
            c.offList = true;
            Hide(b);
            // Aether's step starts its sweeps from here for every body in its list.
            SweepOf(b).Alpha0 = 0;
        }

        _world.Step(dt);
        // Contacts made during the step (its sweeps may have moved a static's sweep on) bring their statics back.
        ListTouchedStatics();
        if (_clearForces.Count > 0)
        {
            // As Aether clears the forces of the bodies in its list.
            foreach (var b in _clearForces)
            {
                ForceOf(b) = AVec.Zero;
                TorqueOf(b) = 0;
            }
            _clearForces.Clear();
        }

        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        DispatchReports();
    }

    // ---------- contacts ----------

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.physicsId, y = b.physicsId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var key = PairKey(a, b);
        _touchCounts.TryGetValue(key, out var n);
        _touchCounts[key] = n + 1;
        if (n > 0) return true;

        a.touching.Add(b);
        b.touching.Add(a);
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        Vector2 point, normal;
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var n0, out var pts);
            var p = pts[0];
            if (contact.Manifold.PointCount > 1) p = new AVec((p.X + pts[1].X) / 2, (p.Y + pts[1].Y) / 2);
            point = ToUnits(p);
            normal = new Vector2(n0.X, n0.Y);
        }
        else
        {
            // A sensor pair has no manifold: report the midpoint of the two bodies' centres.
            var ca = bodyA.WorldCenter; var cb = bodyB.WorldCenter;
            point = ToUnits(new AVec((ca.X + cb.X) / 2, (ca.Y + cb.Y) / 2));
            normal = Vector2.Zero;
        }
        _reports.Add(new PendingReport(ReportKind.Begin, a, b, point, normal, ToUnits(bodyA.LinearVelocity), ToUnits(bodyB.LinearVelocity)));
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        var key = PairKey(a, b);
        if (!_touchCounts.TryGetValue(key, out var n)) return;
        if (n > 1) { _touchCounts[key] = n - 1; return; }
        _touchCounts.Remove(key);
        a.touching.Remove(b);
        b.touching.Remove(a);
        _reports.Add(new PendingReport(ReportKind.End, a, b, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero));
    }

    /// <summary>Delivers the queued reports; reports raised by the handlers themselves (a body removed) follow in the same pass.</summary>
    private void DispatchReports()
    {
        for (int i = 0; i < _reports.Count; i++)
        {
            var r = _reports[i];
            Deliver(r, sideA: true);
            Deliver(r, sideA: false);
        }
        _reports.Clear();
    }

    /// <summary>Hands one side of a report to its handlers.</summary>
    private void Deliver(in PendingReport r, bool sideA)
    {
        var (self, other) = sideA ? (r.a, r.b) : (r.b, r.a);
        var kind = r.kind;
        bool trigger = r.a.isTrigger || r.b.isTrigger;
        var contact = trigger ? default
            : sideA ? new Contact2D(r.a, r.b, r.point, -r.normal, r.velA - r.velB)
            : new Contact2D(r.b, r.a, r.point, r.normal, r.velB - r.velA);
        var scratch = _handlerScratch;
        int start = scratch.Count;
        Collect(self.node, scratch);
        var rbNode = self.attachedRigidbody?.node;
        if (rbNode != null && rbNode != self.node) Collect(rbNode, scratch);
        for (int i = start; i < scratch.Count; i++)
        {
            var h = scratch[i];
            if (!h.isActiveAndEnabled) continue;
            try
            {
                if (!trigger && h is IContactHandler ch)
                {
                    if (kind == ReportKind.Begin) ch.OnContactBegin(contact); else ch.OnContactEnd(contact);
                }
                else if (trigger && h is ITriggerHandler th)
                {
                    if (kind == ReportKind.Begin) th.OnTriggerEnter(other); else th.OnTriggerExit(other);
                }
            }
            catch (Exception e) { _host.ReportUnhandled(e); }
        }
        scratch.RemoveRange(start, scratch.Count - start);
    }

    private static void Collect(Node n, List<Component> into)
    {
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IContactHandler or ITriggerHandler) into.Add(comps[i]);
    }

    // ---------- queries ----------

    private readonly QueryReportFixtureDelegate _queryCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private AVec _queryPoint;
    private uint _queryMask;
    private bool _queryTriggers;
    private Collider2D? _queryHit;
    private RaycastHit2D _rayHit;
    private float _rayLength;

    /// <summary>The first collider whose shape contains <paramref name="point"/> (canvas units), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1, bool includeTriggers = true)
    {
        _queryPoint = ToMeters(point);
        _queryMask = (uint)layerMask;
        _queryTriggers = includeTriggers;
        _queryHit = null;
        var d = new AVec(0.0005f, 0.0005f);
        var box = new AABB(_queryPoint - d, _queryPoint + d);
        _world.QueryAABB(_queryCallback, ref box);
        var hit = _queryHit;
        _queryHit = null;
        return hit;
    }

    private bool QueryCallback(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return true;
        if (!f.TestPoint(ref _queryPoint)) return true;
        _queryHit = c;
        return false;
    }

    private bool Accepts(Collider2D c) =>
        (_queryMask & (1u << c.appliedLayer)) != 0 && (_queryTriggers || !c.isTrigger);

    /// <summary>The nearest collider along a ray from <paramref name="origin"/> (canvas units), triggers excluded by default.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 1e6f, int layerMask = -1, bool includeTriggers = false)
    {
        if (direction == Vector2.Zero || distance <= 0) return default;
        var dir = Vector2.Normalize(direction);
        _queryMask = (uint)layerMask;
        _queryTriggers = includeTriggers;
        _rayHit = default;
        _rayLength = distance;
        var p1 = ToMeters(origin);
        var p2 = ToMeters(origin + dir * distance);
        if (p1 == p2) return default;
        _world.RayCast(_rayCallback, p1, p2);
        var hit = _rayHit;
        _rayHit = default;
        return hit;
    }

    private float RayCallback(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1;
        _rayHit = new RaycastHit2D(c, ToUnits(point), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction);
        return fraction;
    }
}

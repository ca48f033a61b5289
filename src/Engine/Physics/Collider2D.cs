using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace WheelWorks.Engine;

/// <summary>
/// A collision shape. It belongs to the nearest <see cref="RigidBody2D"/> on its node or an ancestor; without one it
/// is a static body of its own that follows its node. The shape is built from the node's world transform (so it
/// follows the node's lossy scale and its placement under the body's node) when it is enabled, when the body is
/// built, and when a shape property changes. The node's <see cref="Node.layer"/> decides, through the layer matrix,
/// what it collides with; a layer change is picked up at the next physics step.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private float _friction = 0.4f, _bounciness, _density = 1f;
    private Vector2 _offset;

    private PhysicsWorld? _world;
    private bool _live;
    private Body? _ownBody;
    internal Body? ownBody => _ownBody;
    // Whether the world has taken this collider's own static body out of Aether's body list (it touches nothing).
    internal bool offList;
    private RigidBody2D? _owner;
    private Vector2 _syncedPos;
    private float _syncedRot;
    private Matrix3x2 _syncedMatrix;
    internal Matrix3x2 syncedMatrix => _syncedMatrix;

    internal Fixture? fixture;
    // The fixture last taken off a rigid body, with what its shape was built from: a collider that comes back
    // unchanged (a pooled body taken again) puts it back instead of building a new one.
    private Fixture? _spare;
    private Matrix3x2 _spareToBody;
    private float _spareScale, _spareMpu;
    internal int physicsId;
    internal int liveIndex = -1;
    internal int appliedLayer;
    /// <summary>Colliders currently touching this one, one entry per pair.</summary>
    internal readonly List<Collider2D> touching = new();
    internal SurfaceEffector2D? effector;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    public float friction { get => _friction; set { _friction = value; RefreshMaterial(); } }
    public float bounciness { get => _bounciness; set { _bounciness = value; if (fixture != null) fixture.Restitution = value; } }
    /// <summary>Mass per square metre; a body with <see cref="RigidBody2D.useAutoMass"/> takes its mass from it.</summary>
    public float density { get => _density; set { _density = MathF.Max(0, value); Rebuild(); } }
    public Vector2 offset { get => _offset; set { _offset = value; Rebuild(); } }

    /// <summary>The rigid body this collider is part of; null for a static collider of its own.</summary>
    public RigidBody2D? attachedRigidbody => _owner;

    /// <summary>Whether the collider currently has a shape in the world.</summary>
    public bool isInWorld => fixture != null;

    /// <summary>Whether a world point (canvas units) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (fixture == null || _world == null) return false;
        var p = _world.ToMeters(point);
        return fixture.TestPoint(ref p);
    }

    /// <summary>Colliders touching this one right now.</summary>
    public IReadOnlyList<Collider2D> GetTouching() => touching;

    protected override void OnEnable()
    {
        _world = host.Physics;
        if (physicsId == 0) physicsId = _world.NextColliderId();
        _live = true;
        Attach();
    }

    protected override void OnDisable()
    {
        _live = false;
        Detach();
    }

    /// <summary>Builds the Aether shape; <paramref name="toBody"/> maps the node's local units to body-local metres.</summary>
    internal abstract Shape? BuildShape(Matrix3x2 toBody, float scale, float metersPerUnit);

    /// <summary>Rebuilds the shape with the current properties and transforms.</summary>
    public void Rebuild()
    {
        _spare = null;
        if (!_live) return;
        Detach();
        _spare = null;
        Attach();
    }

    /// <summary>Whether the shape depends on nothing but value properties (so a kept fixture is still right when they have not changed).</summary>
    private protected virtual bool ShapeReusable => false;

    internal RigidBody2D? FindRigidbody()
    {
        for (var n = node; n != null; n = n.parent)
        {
            var rb = n.GetComponent<RigidBody2D>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Puts the shape on its rigid body, or on a static body of its own; a disabled rigid body leaves it out.</summary>
    internal void Attach()
    {
        if (!_live || _world == null || fixture != null) return;
        var rb = FindRigidbody();
        if (rb != null)
        {
            if (rb.body == null) return;
            if (!CreateFixture(rb.body, rb.node)) return;
            _owner = rb;
            rb.attached.Add(this);
            rb.ApplyMass();
        }
        else
        {
            _syncedPos = node.position;
            _syncedRot = node.rotation;
            _ownBody = _world.CreateBody(_syncedPos, _syncedRot, BodyType.Static);
            // Sweeping is the moving side's choice (see RigidBody2D.collisionDetectionMode).
            _ownBody.IgnoreCCD = true;
            if (!CreateFixture(_ownBody, node))
            {
                _world.RemoveBody(_ownBody);
                _ownBody = null;
                return;
            }
            _world.AddFollower(this);
        }
        _world.AddLiveCollider(this);
    }

    internal void Detach()
    {
        if (fixture == null || _world == null) return;
        var f = fixture;
        if (_ownBody != null)
        {
            _world.RemoveBody(_ownBody);
            _ownBody = null;
            _world.RemoveFollower(this);
        }
        else if (_owner != null)
        {
            f.Body?.Remove(f);
            if (ShapeReusable) _spare = f;
            _owner.attached.Remove(this);
            _owner.ApplyMass();
        }
        f.Tag = null;
        fixture = null;
        _owner = null;
        _world.RemoveLiveCollider(this);
    }

    private bool CreateFixture(Body body, Node frame)
    {
        var world = _world!;
        float mpu = 1f / world.Ppm;
        // Body frame: the frame node's world position and rotation, without scale.
        var bodyFrame = Matrix3x2.CreateRotation(frame.rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(frame.position);
        Matrix3x2.Invert(bodyFrame, out var inv);
        var toBody = node.worldMatrix * inv * Matrix3x2.CreateScale(mpu);
        var ls = node.lossyScale;
        float scale = MathF.Max(MathF.Abs(ls.X), MathF.Abs(ls.Y));
        var spare = _spare;
        _spare = null;
        if (spare != null && spare.Body == null && SameFrame(toBody, _spareToBody) && scale == _spareScale && mpu == _spareMpu)
        {
            body.Add(spare);
            fixture = spare;
        }
        else
        {
            Shape? shape;
            try { shape = BuildShape(toBody, scale, mpu); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"{this}: shape not built ({e.Message})");
                shape = null;
            }
            if (shape == null) return false;
            fixture = body.CreateFixture(shape);
            _spareToBody = toBody;
            _spareScale = scale;
            _spareMpu = mpu;
        }
        fixture.Tag = this;
        fixture.IsSensor = _isTrigger;
        fixture.Friction = EffectiveFriction;
        fixture.Restitution = _bounciness;
        appliedLayer = -1;
        ApplyFilter();
        return true;
    }

    /// <summary>Whether two body-frame matrices are equal but for rounding (the body's pose enters the product, so a
    /// body taken again somewhere else gives the same frame to within a few ulps).</summary>
    private static bool SameFrame(in Matrix3x2 a, in Matrix3x2 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M31, b.M31) && Near(a.M32, b.M32);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-5f * (1 + MathF.Abs(a));

    private float EffectiveFriction => effector is { isActiveAndEnabled: true, useFriction: false } ? 0 : _friction;

    /// <summary>Applies friction to the fixture and to the contacts it already has.</summary>
    internal void RefreshMaterial()
    {
        if (fixture == null) return;
        fixture.Friction = EffectiveFriction;
        for (var ce = fixture.Body.ContactList; ce != null; ce = ce.Next)
            if (ce.Contact.FixtureA == fixture || ce.Contact.FixtureB == fixture) ce.Contact.ResetFriction();
    }

    internal void ApplyFilter()
    {
        if (fixture == null || _world == null) return;
        int layer = Math.Clamp(node.layer, 0, 31);
        bool changed = appliedLayer >= 0;
        appliedLayer = layer;
        fixture.CollisionCategories = (Category)(int)(1u << layer);
        fixture.CollidesWith = _world.MaskFor(layer);
        if (changed && fixture.Body.BodyType == BodyType.Dynamic) fixture.Body.Awake = true;
    }

    /// <summary>Applies a change of the node's layer.</summary>
    internal void CatchUpLayer()
    {
        if (fixture != null && node.layer != appliedLayer) ApplyFilter();
    }

    /// <summary>Before a step, for a static collider of its own: a layer change is applied, and it follows its node.</summary>
    internal void PreStep()
    {
        if (fixture == null) return;
        if (node.layer != appliedLayer) ApplyFilter();
        if (_ownBody == null) return;
        // The node's world matrix is cached, so an unmoved collider costs one comparison (no angle to work out).
        var m = node.worldMatrix;
        if (m == _syncedMatrix) return;
        _syncedMatrix = m;
        var pos = m.Translation;
        var rot = node.rotation;
        if (pos == _syncedPos && rot == _syncedRot) return;
        _syncedPos = pos;
        _syncedRot = rot;
        var p = _world!.ToMeters(pos);
        _ownBody.SetTransformIgnoreContacts(ref p, rot * MathF.PI / 180f);
        foreach (var t in touching)
            if (t.fixture?.Body is { } b && b.BodyType == BodyType.Dynamic) b.Awake = true;
    }

    protected static AVec ToAether(Vector2 local, Matrix3x2 toBody)
    {
        var v = Vector2.Transform(local, toBody);
        return new AVec(v.X, v.Y);
    }
}

/// <summary>An axis-aligned box in the node's space: <see cref="size"/> around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = new(100, 100);

    public Vector2 size { get => _size; set { _size = value; Rebuild(); } }

    private protected override bool ShapeReusable => true;

    internal override Shape? BuildShape(Matrix3x2 toBody, float scale, float mpu)
    {
        var h = new Vector2(MathF.Abs(_size.X), MathF.Abs(_size.Y)) / 2;
        if (h.X <= 0 || h.Y <= 0) throw new ArgumentException("box size must be positive");
        var verts = new Vertices(4)
        {
            ToAether(offset + new Vector2(-h.X, -h.Y), toBody),
            ToAether(offset + new Vector2(h.X, -h.Y), toBody),
            ToAether(offset + new Vector2(h.X, h.Y), toBody),
            ToAether(offset + new Vector2(-h.X, h.Y), toBody),
        };
        if (MathF.Abs(verts.GetSignedArea()) < 1e-8f) throw new ArgumentException("box is degenerate after scaling");
        if (!verts.IsCounterClockWise()) verts.ForceCounterClockWise();
        return new PolygonShape(verts, density);
    }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>, scaled by the larger axis of the node's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 50;

    public float radius { get => _radius; set { _radius = value; Rebuild(); } }

    private protected override bool ShapeReusable => true;

    internal override Shape? BuildShape(Matrix3x2 toBody, float scale, float mpu)
    {
        float r = MathF.Abs(_radius) * scale * mpu;
        if (r <= 0) throw new ArgumentException("circle radius must be positive");
        return new CircleShape(r, density) { Position = ToAether(offset, toBody) };
    }
}

/// <summary>An open line through <see cref="points"/> (node space, offset added); it has no area and no mass.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-50, 0), new(50, 0)];

    /// <summary>The line's points in the node's space. Assign a new array to change them.</summary>
    public Vector2[] points { get => _points; set { _points = value ?? []; Rebuild(); } }

    internal override Shape? BuildShape(Matrix3x2 toBody, float scale, float mpu)
    {
        var verts = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var v = ToAether(p + offset, toBody);
            if (verts.Count > 0 && (v - verts[^1]).LengthSquared() < 1e-8f) continue;
            verts.Add(v);
        }
        if (verts.Count < 2) throw new ArgumentException("an edge needs two distinct points");
        if (verts.Count == 2) return new EdgeShape(verts[0], verts[1]);
        return new ChainShape(verts, false);
    }
}

/// <summary>A convex polygon through <see cref="points"/> (node space, offset added), at most eight corners.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-50, -50), new(50, -50), new(0, 50)];

    public Vector2[] points { get => _points; set { _points = value ?? []; Rebuild(); } }

    internal override Shape? BuildShape(Matrix3x2 toBody, float scale, float mpu)
    {
        if (_points.Length < 3) throw new ArgumentException("a polygon needs three points");
        if (_points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            throw new ArgumentException($"a polygon has at most {nkast.Aether.Physics2D.Settings.MaxPolygonVertices} points");
        var verts = new Vertices(_points.Length);
        foreach (var p in _points) verts.Add(ToAether(p + offset, toBody));
        if (MathF.Abs(verts.GetSignedArea()) < 1e-8f) throw new ArgumentException("polygon is degenerate");
        if (!verts.IsCounterClockWise()) verts.ForceCounterClockWise();
        return new PolygonShape(verts, density);
    }
}

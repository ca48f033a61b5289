using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace WheelWorks.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D
{
    /// <summary>Acts during the next physics step only, scaled by its length.</summary>
    Force,
    /// <summary>Changes the velocity at once (by impulse / mass).</summary>
    Impulse,
}

/// <summary>
/// A rigid body on its node; the colliders on the node and on its descendants (up to another rigid body) are its shape.
/// Units: positions in canvas units, velocities in units per second, angles in degrees, forces in mass x units / s²,
/// torques in mass x units² / s². <see cref="mass"/> is 1 unless set, or taken from the colliders' density per square
/// metre with <see cref="useAutoMass"/>.
/// A dynamic body writes its pose back into its node after every step; static and kinematic bodies follow their node.
/// When the node of a dynamic body is moved by something else (a parent or a scrolled content moved), the body is
/// carried along by the same amount and keeps its velocity.
/// Disabling the component (or its node) takes the body and its colliders out of the world; the velocity is kept
/// and the body resumes with it when enabled again.
/// </summary>
public sealed class RigidBody2D : Component
{
    private PhysicsWorld? _world;
    private RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private bool _useAutoMass;
    private float _linearDrag, _angularDrag = 0.05f;
    private bool _freezeRotation, _simulated = true;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce, _pendingImpulse;
    private float _pendingTorque, _pendingAngularImpulse;

    private Vector2 _syncedPos;
    private float _syncedRot;
    private bool _wasAwake;
    private bool _hasMovePos, _hasMoveRot, _moving;
    private Vector2 _movePos;
    private float _moveRot;
    private AVec _velBeforeMove;
    private float _angVelBeforeMove;

    internal Body? body;
    // Whether the world has taken the body out of Aether's body list while it is not simulated.
    internal bool offList;
    // The body taken out of the world when this component was last disabled; enabling again puts it back
    // (with this component's settings and pose) instead of building a new one.
    private Body? _spareBody;
    internal readonly List<Collider2D> attached = new();

    /// <summary>Multiplies the world's gravity for this body (0: it floats; negative: it rises).</summary>
    public float gravityScale = 1f;

    public RigidbodyType2D bodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (body == null) return;
            body.BodyType = ToAether(value);
            ApplySweep();
            ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => _type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Velocity in canvas units per second.</summary>
    public Vector2 velocity
    {
        get => body != null ? W.ToUnits(body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (body != null) body.LinearVelocity = W.ToMeters(value);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * 180f / MathF.PI : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body != null) body.AngularVelocity = value * MathF.PI / 180f;
        }
    }

    public float mass
    {
        get => body != null && _type == RigidbodyType2D.Dynamic ? body.Mass : _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Take the mass from the colliders' area and density instead of <see cref="mass"/>.</summary>
    public bool useAutoMass { get => _useAutoMass; set { _useAutoMass = value; ApplyMass(); } }

    /// <summary>Rotational inertia about the centre of mass, in mass x units².</summary>
    public float inertia
    {
        get
        {
            if (body == null || _type != RigidbodyType2D.Dynamic) return 0;
            var c = body.LocalCenter;
            return (body.Inertia - body.Mass * (c.X * c.X + c.Y * c.Y)) * W.Ppm * W.Ppm;
        }
    }

    /// <summary>
    /// Continuous: a fast dynamic body is swept between steps against the bodies it meets, static and kinematic
    /// ones included, so it cannot tunnel through them (the default). Discrete: only its pose at each step counts,
    /// which is cheaper and enough for slow bodies. Static and kinematic bodies are never swept themselves.
    /// </summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetection;
        set { _collisionDetection = value; ApplySweep(); }
    }
    private CollisionDetectionMode2D _collisionDetection = CollisionDetectionMode2D.Continuous;

    // Aether sweeps a contact when either side asks for it, and a static or kinematic body asks unless told not
    // to: so only a continuous dynamic body asks (as a bullet), and every other body is told not to.
    private void ApplySweep()
    {
        if (body == null) return;
        bool swept = _collisionDetection == CollisionDetectionMode2D.Continuous && _type == RigidbodyType2D.Dynamic;
        body.IsBullet = swept;
        body.IgnoreCCD = !swept;
    }

    /// <summary>Linear damping per second.</summary>
    public float linearDrag { get => _linearDrag; set { _linearDrag = MathF.Max(0, value); if (body != null) body.LinearDamping = _linearDrag; } }
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); if (body != null) body.AngularDamping = _angularDrag; } }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (body == null) return;
            body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>When false the body stays registered but neither moves nor collides.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (body == null) return;
            // The step skips a body it does not simulate: a layer change made meanwhile is applied before the
            // body is back in the world.
            if (value)
                for (int i = 0; i < attached.Count; i++) attached[i].CatchUpLayer();
            body.Enabled = value;
            W.SimulatedChanged();
        }
    }

    /// <summary>World position of the body's origin (its node's pivot), canvas units. Setting it teleports.</summary>
    public Vector2 position
    {
        get => body != null ? W.ToUnits(body.Position) : node.position;
        set
        {
            node.position = value;
            if (body == null) return;
            var p = W.ToMeters(value);
            body.SetTransform(ref p, body.Rotation);
            _syncedPos = node.position;
        }
    }

    /// <summary>World rotation in degrees. Setting it teleports.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * 180f / MathF.PI : node.rotation;
        set
        {
            node.rotation = value;
            if (body == null) return;
            var p = body.Position;
            body.SetTransform(ref p, value * MathF.PI / 180f);
            _syncedRot = node.rotation;
        }
    }

    public IReadOnlyList<Collider2D> colliders => attached;

    private PhysicsWorld W => _world ?? host.Physics;

    // ---------- forces ----------

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null)
        {
            if (mode == ForceMode2D.Force) _pendingForce += force; else _pendingImpulse += force;
            return;
        }
        var f = W.ToMeters(force);
        if (mode == ForceMode2D.Force)
        {
            var c = body.WorldCenter;
            body.ApplyForce(ref f, ref c);
            NoteForce();
        }
        else body.ApplyLinearImpulse(ref f);
    }

    /// <summary>A force or impulse at a world point (canvas units); off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null) { AddForce(force, mode); return; }
        var f = W.ToMeters(force);
        var p = W.ToMeters(position);
        if (mode == ForceMode2D.Force) { body.ApplyForce(ref f, ref p); NoteForce(); }
        else body.ApplyLinearImpulse(ref f, ref p);
    }

    /// <summary>A torque (counter-clockwise positive); in Force mode it acts for the next step only.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null)
        {
            if (mode == ForceMode2D.Force) _pendingTorque += torque; else _pendingAngularImpulse += torque;
            return;
        }
        float t = torque / (W.Ppm * W.Ppm);
        if (mode == ForceMode2D.Force) { body.ApplyTorque(t); NoteForce(); }
        else body.ApplyAngularImpulse(t);
    }

    // A force on a body that is, or may stay, out of Aether's body list is cleared when the next step ends, as
    // Aether does for the bodies in its list.
    private void NoteForce()
    {
        if (!_simulated || offList) W.NoteIdleForce(body!);
    }

    /// <summary>Moves the body to a world position during the next step, sweeping through what lies between.</summary>
    public void MovePosition(Vector2 target) { _hasMovePos = true; _movePos = target; NoteMove(); }

    /// <summary>Turns the body to a world rotation (degrees) during the next step.</summary>
    public void MoveRotation(float angle) { _hasMoveRot = true; _moveRot = angle; NoteMove(); }

    // A body the world does not simulate drops its moves at the next step; the world lists it once until then.
    private bool _idleMoveNoted;

    private void NoteMove()
    {
        if (body == null || _simulated || _idleMoveNoted) return;
        _idleMoveNoted = true;
        W.NoteIdleMove(this);
    }

    internal void DropIdleMove()
    {
        _idleMoveNoted = false;
        if (body != null && !_simulated) _hasMovePos = _hasMoveRot = false;
    }

    public void Sleep() { if (body != null) body.Awake = false; }
    public void WakeUp() { if (body != null) body.Awake = true; }
    public bool IsSleeping() => body != null && !body.Awake;
    public bool IsAwake() => body != null && body.Awake;

    // ---------- life cycle ----------

    protected override void OnEnable()
    {
        _world = host.Physics;
        _syncedPos = node.position;
        _syncedRot = node.rotation;
        var b = TakeSpareBody() ?? _world.CreateBody(_syncedPos, _syncedRot, ToAether(_type));
        b.Tag = this;
        b.IgnoreGravity = true;
        b.LinearDamping = _linearDrag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _freezeRotation;
        body = b;
        ApplySweep();
        _world.AddRigidBody(this);

        AttachColliders(node);
        ApplyMass();

        b.LinearVelocity = _world.ToMeters(_velocity);
        b.AngularVelocity = _angularVelocity * MathF.PI / 180f;
        if (_pendingImpulse != Vector2.Zero) AddForce(_pendingImpulse, ForceMode2D.Impulse);
        if (_pendingForce != Vector2.Zero) AddForce(_pendingForce);
        if (_pendingTorque != 0) AddTorque(_pendingTorque);
        if (_pendingAngularImpulse != 0) AddTorque(_pendingAngularImpulse, ForceMode2D.Impulse);
        _pendingForce = _pendingImpulse = Vector2.Zero;
        _pendingTorque = _pendingAngularImpulse = 0;
        b.Enabled = _simulated;
    }

    /// <summary>Puts the active colliders of the subtree that belong to this body on it, depth first.</summary>
    private void AttachColliders(Node n)
    {
        if (!n.activeInHierarchy) return;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D c || c.destroyed) continue;
            if (!c.isActiveAndEnabled || c.FindRigidbody() != this) continue;
            c.Detach();
            c.Attach();
        }
        var kids = n.children;
        for (int i = 0; i < kids.Count; i++) AttachColliders(kids[i]);
    }

    protected override void OnDisable()
    {
        if (body == null) return;
        _velocity = W.ToUnits(body.LinearVelocity);
        _angularVelocity = body.AngularVelocity * 180f / MathF.PI;
        var world = W;
        // The colliders go in the order they came; a destroyed body hands them on afterwards.
        var scratch = world.colliderScratch;
        int start = scratch.Count;
        scratch.AddRange(attached);
        for (int i = start; i < scratch.Count; i++) scratch[i].Detach();
        world.RemoveBody(body);
        if (!destroyed && body.World == null && body.FixtureList.Count == 0) _spareBody = body;
        body = null;
        world.RemoveRigidBody(this);
        // A removed rigid body hands its colliders on: to a rigid body further up, or they become static.
        if (destroyed)
            for (int i = start; i < scratch.Count; i++)
                if (!scratch[i].destroyed) scratch[i].Attach();
        scratch.RemoveRange(start, scratch.Count - start);
    }

    /// <summary>The kept body, back in the world at the node's pose, at rest and awake; null when there is none.</summary>
    private Body? TakeSpareBody()
    {
        var b = _spareBody;
        _spareBody = null;
        if (b == null || b.World != null || b.FixtureList.Count != 0) return null;
        b.BodyType = ToAether(_type);
        b.ResetDynamics();
        b.Enabled = true;
        b.IsBullet = false;
        b.SleepingAllowed = true;
        _world!.AddBody(b);
        // Aether places a body only once it is in a world.
        var p = _world.ToMeters(_syncedPos);
        b.SetTransform(ref p, _syncedRot * MathF.PI / 180f);
        b.Awake = false;
        b.Awake = true;
        return b;
    }

    internal void ApplyMass()
    {
        if (body == null || _type != RigidbodyType2D.Dynamic) return;
        body.ResetMassData();
        if (_useAutoMass) return;
        float autoMass = body.Mass;
        float inertiaAtOrigin = body.Inertia;
        body.Mass = _mass;
        if (!_freezeRotation && inertiaAtOrigin > 0) body.Inertia = inertiaAtOrigin * (_mass / autoMass);
    }

    // ---------- stepping ----------

    internal void PreStep(float dt, Vector2 gravityMeters)
    {
        var b = body;
        if (b == null) return;
        // A body the world does not simulate is caught up with its node once it is simulated again.
        if (!_simulated) { _hasMovePos = _hasMoveRot = false; return; }
        for (int i = 0; i < attached.Count; i++) attached[i].CatchUpLayer();
        var w = W;

        var pos = node.position;
        var rot = node.rotation;
        if (pos != _syncedPos || rot != _syncedRot)
        {
            if (_type == RigidbodyType2D.Dynamic)
            {
                var np = b.Position + w.ToMeters(pos - _syncedPos);
                float na = b.Rotation + WrapDegrees(rot - _syncedRot) * MathF.PI / 180f;
                b.SetTransformIgnoreContacts(ref np, na);
            }
            else
            {
                var np = w.ToMeters(pos);
                b.SetTransformIgnoreContacts(ref np, rot * MathF.PI / 180f);
                foreach (var c in attached)
                    foreach (var t in c.touching)
                        if (t.fixture?.Body is { } o && o.BodyType == BodyType.Dynamic) o.Awake = true;
            }
            _syncedPos = pos;
            _syncedRot = rot;
        }

        _wasAwake = b.Awake;
        if (!_simulated || _type == RigidbodyType2D.Static) { _hasMovePos = _hasMoveRot = false; return; }

        if (_type == RigidbodyType2D.Dynamic && _wasAwake && gravityScale != 0)
            b.LinearVelocity += new AVec(gravityMeters.X * gravityScale * dt, gravityMeters.Y * gravityScale * dt);

        if (_hasMovePos || _hasMoveRot)
        {
            _moving = true;
            _velBeforeMove = b.LinearVelocity;
            _angVelBeforeMove = b.AngularVelocity;
            if (_hasMovePos)
            {
                var target = w.ToMeters(_movePos);
                b.LinearVelocity = new AVec((target.X - b.Position.X) / dt, (target.Y - b.Position.Y) / dt);
            }
            if (_hasMoveRot)
                b.AngularVelocity = WrapDegrees(_moveRot - b.Rotation * 180f / MathF.PI) * MathF.PI / 180f / dt;
            _hasMovePos = _hasMoveRot = false;
            _wasAwake = true;
        }
    }

    internal void PostStep()
    {
        var b = body;
        if (b == null || _type == RigidbodyType2D.Static || !_simulated) return;
        bool moved = _moving;
        if (_moving)
        {
            _moving = false;
            b.LinearVelocity = _velBeforeMove;
            b.AngularVelocity = _angVelBeforeMove;
        }
        if (_type == RigidbodyType2D.Kinematic)
        {
            // A kinematic body at rest leaves its node alone, so tweens and parents keep full control of it.
            if (!moved && b.LinearVelocity == AVec.Zero && b.AngularVelocity == 0) return;
        }
        else if (!_wasAwake && !b.Awake) return;
        var w = W;
        node.position = w.ToUnits(b.Position);
        node.rotation = b.Rotation * 180f / MathF.PI;
        _syncedPos = node.position;
        _syncedRot = node.rotation;
    }

    private static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}

public enum CollisionDetectionMode2D { Discrete, Continuous }

using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace WheelWorks.Engine;

/// <summary>
/// A conveyor surface on the collider of its node: every physics step, each dynamic body touching that collider is
/// pushed along the node's +x direction (in its world rotation) towards <see cref="speed"/>. <see cref="forceScale"/>
/// is the share (0..1) of the gap between the body's speed along the surface and <see cref="speed"/> that is closed
/// per step. Without <see cref="useFriction"/> the surface is frictionless, so the belt alone sets the pace.
/// </summary>
public sealed class SurfaceEffector2D : Component
{
    private Collider2D? _collider;
    private PhysicsWorld? _world;
    private bool _useFriction;

    /// <summary>Belt speed in canvas units per second; negative runs towards -x.</summary>
    public float speed;
    public float forceScale = 0.1f;

    public bool useFriction
    {
        get => _useFriction;
        set { _useFriction = value; _collider?.RefreshMaterial(); }
    }

    protected override void OnEnable()
    {
        _world = host.Physics;
        _collider = node.GetComponent<Collider2D>();
        if (_collider == null) Log.Warning($"{this}: no collider on the node, the surface does nothing");
        else { _collider.effector = this; _collider.RefreshMaterial(); }
        _world.AddEffector(this);
    }

    protected override void OnDisable()
    {
        _world?.RemoveEffector(this);
        if (_collider != null && _collider.effector == this)
        {
            _collider.effector = null;
            _collider.RefreshMaterial();
        }
        _collider = null;
    }

    internal void Apply()
    {
        var c = _collider;
        if (c?.fixture == null || c.isTrigger || _world == null) return;
        float a = node.rotation * MathF.PI / 180f;
        var t = new AVec(MathF.Cos(a), MathF.Sin(a));
        float target = speed / _world.Ppm;
        float share = Math.Clamp(forceScale, 0f, 1f);
        var touching = c.touching;
        for (int i = 0; i < touching.Count; i++)
        {
            var other = touching[i];
            if (other.isTrigger) continue;
            var rb = other.attachedRigidbody;
            var b = rb?.body;
            if (b == null || b.BodyType != BodyType.Dynamic || !rb!.simulated) continue;
            var v = b.LinearVelocity;
            float gap = target - (v.X * t.X + v.Y * t.Y);
            if (MathF.Abs(gap) < 1e-6f) continue;
            var impulse = t * (b.Mass * gap * share);
            b.ApplyLinearImpulse(ref impulse);
        }
    }
}

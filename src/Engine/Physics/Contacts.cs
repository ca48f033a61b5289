namespace WheelWorks.Engine;

/// <summary>
/// A contact between two solid colliders, seen from <see cref="collider"/>'s side. <see cref="normal"/> points from the
/// other collider towards this one (the way this collider is pushed); <see cref="relativeVelocity"/> is this body's
/// velocity minus the other's when the contact began (zero in an end report). Units are canvas units.
/// A value: a handler may keep it, and no report allocates.
/// </summary>
public readonly struct Contact2D
{
    internal Contact2D(Collider2D collider, Collider2D other, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        this.collider = collider;
        otherCollider = other;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }
    public Vector2 point { get; }
    public Vector2 normal { get; }
    public Vector2 relativeVelocity { get; }

    public RigidBody2D? rigidbody => collider.attachedRigidbody;
    public RigidBody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public Node otherNode => otherCollider.node;
    public string otherTag => otherCollider.node.tag;
    public string otherName => otherCollider.node.name;

    public override string ToString() => $"Contact2D({collider.node.name} with {otherName})";
}

/// <summary>
/// Receives begin and end reports of solid contacts. A handler on a collider's node, or on the node of the
/// collider's rigid body, hears about every contact of that collider: once when a pair starts touching, once when
/// it separates or one side is disabled or destroyed. Reports arrive after the physics step.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(Contact2D contact);
    void OnContactEnd(Contact2D contact);
}

/// <summary>Receives trigger reports: a pair of colliders of which at least one is a trigger started or stopped overlapping.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider2D other);
    void OnTriggerExit(Collider2D other);
}

using WheelWorks.Engine;

/// <summary>Makes the claws that carry hamsters in; they live under this node.</summary>
public sealed class ClawGroup : Component
{
    public Prefab? clawPrefab;

    public Claw? Spawn(HamsterGenerator hamster, ProductLine line)
    {
        if (clawPrefab == null) return null;
        var n = Pool.Take(clawPrefab, node);
        return n.GetComponent<Claw>()?.Initalize(hamster.node, line);
    }
}

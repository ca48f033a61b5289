namespace WheelWorks.Engine;

/// <summary>The current host's physics world, as components reach it. Units are canvas units.</summary>
public static class Physics2D
{
    private static PhysicsWorld World => EngineHost.Current?.Physics ?? throw new InvalidOperationException("no engine host");

    /// <summary>Gravity in canvas units per second squared; by default 9.81 m/s² downwards.</summary>
    public static Vector2 gravity { get => World.Gravity; set => World.Gravity = value; }

    public static float pixelsPerMeter { get => World.PixelsPerMeter; set => World.PixelsPerMeter = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1) => World.OverlapPoint(point, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 1e6f, int layerMask = -1) =>
        World.Raycast(origin, direction, distance, layerMask);
}

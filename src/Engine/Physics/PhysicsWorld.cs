namespace WheelWorks.Engine;

/// <summary>The host's 2D physics world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(EngineHost host) { }

    /// <summary>One fixed step of <paramref name="dt"/> seconds; contact and trigger reports are delivered here.</summary>
    internal void Step(float dt) { }
}

namespace WheelWorks.Engine;

/// <summary>Runs every tween once a frame.</summary>
public sealed class TweenManager
{
    internal TweenManager(EngineHost host) { }

    /// <summary>Advances all tweens: scaled ones by <paramref name="dt"/>, unscaled ones by <paramref name="unscaledDt"/>.</summary>
    internal void Update(float dt, float unscaledDt) { }

    /// <summary>Kills the tweens whose target is this node or one of its components.</summary>
    internal void OnNodeDestroyed(Node node) { }
}

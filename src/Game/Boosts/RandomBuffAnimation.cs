using WheelWorks.Engine;

/// <summary>Makes the buff button pulse: down to 0.8 and back in 0.7 s, yo-yo, for as long as it is shown.</summary>
public sealed class RandomBuffAnimation : Component
{
    private Tweener<Vector2>? tw;

    protected override void OnEnable()
    {
        if (tw is { IsActive: true }) tw.Play();
        else tw = node.TweenScale(0.8f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false);
    }

    protected override void OnDisable() => tw?.Pause();
}

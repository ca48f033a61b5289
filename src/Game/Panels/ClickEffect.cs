using WheelWorks.Engine;

/// <summary>A pooled touch animation: plays its clip where the player touched and goes back to the pool when the clip ends.</summary>
public sealed class ClickEffect : Component
{
    public ClipPlayer? ani;
    public string aniName = "shouzhichupeng";

    public void Initialize(Vector2 pos)
    {
        ani?.Play(aniName);
        node.position = pos;
    }

    public void OnAnimationComplete() => Pool.Put(node);
}

/// <summary>
/// Shows a touch effect at every press in the play area: below y 240 and right of x −430. The pointer arrives
/// in world units (the host maps the screen through the camera), so the press position is the world point.
/// </summary>
public sealed class ClickEffectController : Component
{
    public const float MaxY = 240f;
    public const float MinX = -430f;

    public Prefab? clickEffctPrefab;

    protected override void Update()
    {
        if (clickEffctPrefab == null || !Input.GetPointerDown()) return;
        var p = Input.pointerPosition;
        if (p.Y < MaxY && p.X > MinX)
            Pool.Take(clickEffctPrefab, node).GetComponent<ClickEffect>()?.Initialize(p);
    }
}

using WheelWorks.Engine;

/// <summary>
/// A fill gauge of two boxes: <see cref="unmask"/> grows with <see cref="value"/> from the bottom, <see cref="mask"/>
/// covers the rest above it. The value is animated by the scene.
/// </summary>
public sealed class BatteryProgress : Component
{
    public Node? unmask;
    public Node? mask;
    public float offset = 87f;
    public float maskInitY = -103f;
    public float percentUnit;
    public float value;

    protected override void Start() => percentUnit = offset / 100f;

    protected override void Update() => Apply();

    public void Apply()
    {
        var p = offset * value;
        if (mask != null)
        {
            mask.sizeDelta = mask.sizeDelta with { Y = Math.Clamp(offset - p, 0f, offset) };
            mask.anchoredPosition = mask.anchoredPosition with { Y = p + maskInitY };
        }
        if (unmask != null) unmask.sizeDelta = unmask.sizeDelta with { Y = Math.Clamp(p, 0f, offset) };
    }
}

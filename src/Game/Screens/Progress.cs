using WheelWorks.Engine;

/// <summary>A horizontal fill bar: the fill rectangle grows from the left edge of this node's rectangle.</summary>
public sealed class Progress : Component
{
    public Node? rect_fill;
    private float value;
    private Node? rect_self;

    /// <summary>The filled share, always within 0 to 1.</summary>
    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, 0f, 1f);
    }

    protected override void Start() => rect_self = node;

    protected override void Update()
    {
        if (rect_fill == null || rect_self == null) return;
        var size = rect_self.rect.size;
        rect_fill.sizeDelta = new Vector2(size.X * value, size.Y);
        rect_fill.anchoredPosition = new Vector2(rect_fill.sizeDelta.X * 0.5f, 0f);
    }
}

using WheelWorks.Engine;

/// <summary>The purchase button of a line's next wheel; switched off for good when wheels come with line levels.</summary>
public sealed class UnlockWheelButton : Component, IPointerClickHandler
{
    public ProductLine? line;
    public Image? img;

    protected override void Awake()
    {
        line = node.parent?.parent?.GetComponent<ProductLine>();
        img ??= node.GetComponent<Image>();
    }

    protected override void Start()
    {
        if (GameController.IsOpenUnlockWleelByProductlineLvUp() && img != null) img.enabled = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (img is { enabled: true }) line?.UnlockWheel();
    }
}

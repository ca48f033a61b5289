using WheelWorks.Engine;

/// <summary>
/// A touch area over a conveyor: while a finger is down on it the floor does not scroll. It takes the drag
/// of its press, so the swipe stays with the area, and holds the scroll view still until the finger lifts.
/// </summary>
public sealed class Conveyor : Component, IRaycastTarget, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public ScrollView? scroll;
    /// <summary>The area that catches the finger, in the node's local space; the node's rectangle when empty.</summary>
    public RectF area;

    private bool _held;
    private bool _verticalBefore;
    private ScrollView? _blocked;

    public bool raycastTarget { get; set; } = true;
    public RectF raycastRect => area.width > 0 ? area : node.rect;
    public bool isHeld => _held;

    protected override void Start() => scroll ??= node.GetComponentInParent<ScrollView>();

    public void OnPointerDown(PointerEventData e)
    {
        if (_held) return;
        _held = true;
        _blocked = scroll;
        if (_blocked == null) return;
        _verticalBefore = _blocked.vertical;
        _blocked.vertical = false;
        _blocked.StopMovement();
    }

    public void OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        // Back to what it was: the tutorial may have switched scrolling off on its own.
        if (_blocked != null) _blocked.vertical = _verticalBefore;
        _blocked = null;
    }

    public void OnDrag(PointerEventData e) { }

    protected override void OnDisable() => Release();
}

namespace WheelWorks.Engine;

/// <summary>
/// Turns the frame's pointer input into pointer events. The pointer hits the topmost raycast target under it
/// (drawing order: later siblings and children are on top), skipping nodes clipped away by an ancestor
/// clipper and subtrees under a canvas group that does not block raycasts. Each event goes to the nearest
/// node, from the hit upwards, that has a handler for it; a hit with no handler still blocks what lies below.
/// <para>
/// A press sends down to the nearest down handler (else the nearest click handler takes the press); the
/// release sends up to it, and a click when the pointer is released over the same click handler and no drag
/// began. Moving more than <see cref="dragThreshold"/> from the press starts a drag on the nearest drag
/// handler of the pressed hit; a drag cancels the click, and when the drag handler is another node the press
/// handler gets its up at once. A press while another is in progress ends that one first (up, end of drag, no
/// click), and the release that belonged to it is then ignored.
/// </para>
/// </summary>
public sealed class EventSystem
{
    private readonly EngineHost _host;
    private readonly List<RaycastResult> _hits = new();
    private readonly List<(Matrix3x2 inverse, RectF rect)> _clips = new();
    private PointerEventData? _press;
    private bool _eligibleForClick;
    private Vector2 _lastPointer;
    private Vector2 _pointer;
    private int _raycastFrame = -1;
    private Vector2 _raycastPoint;
    private RaycastResult? _currentRaycast;

    internal EventSystem(EngineHost host) => _host = host;

    /// <summary>The running host's event system.</summary>
    public static EventSystem? current => EngineHost.Current?.Events;

    /// <summary>How far (canvas units) the pointer must move from the press before a drag begins.</summary>
    public float dragThreshold = 10f;

    /// <summary>
    /// Takes the mouse wheel when the pointer is over nothing that catches pointers at all, such as the hall
    /// beside a landscape view; a wheel over anything else goes to the scroll handler above it, or nowhere.
    /// </summary>
    public Node? scrollFallback;

    /// <summary>The pointer data of the press in progress, or null while the pointer is up.</summary>
    public PointerEventData? currentPress => _press;

    public bool isDragging => _press?.dragging == true;

    /// <summary>The topmost hit under the pointer this frame, or null.</summary>
    public RaycastResult? currentRaycast
    {
        get
        {
            if (_raycastFrame != _host.Clock.frameCount || _raycastPoint != _pointer)
            {
                _currentRaycast = Raycast(_pointer);
                _raycastFrame = _host.Clock.frameCount;
                _raycastPoint = _pointer;
            }
            return _currentRaycast;
        }
    }

    /// <summary>Whether the pointer is over something that catches it (a widget, a panel backdrop).</summary>
    public bool IsPointerOverUI => currentRaycast != null;

    /// <summary>Every hit under a point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 point)
    {
        _hits.Clear();
        _clips.Clear();
        foreach (var root in _host.DrawRoots()) Collect(root, point);
        var list = new List<RaycastResult>(_hits);
        list.Reverse();
        return list;
    }

    /// <summary>The topmost hit under a point, or null.</summary>
    public RaycastResult? Raycast(Vector2 point)
    {
        _hits.Clear();
        _clips.Clear();
        foreach (var root in _host.DrawRoots()) Collect(root, point);
        return _hits.Count > 0 ? _hits[^1] : null;
    }

    private void Collect(Node n, Vector2 point)
    {
        if (!n.activeSelf || n.destroyed) return;
        var comps = n.components;
        IClipper? clipper = null;
        IRaycastTarget? target = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is CanvasGroup { blocksRaycasts: false }) return;
            if (c is IClipper cl) clipper = cl;
            if (target == null && c is IRaycastTarget { raycastTarget: true } t) target = t;
        }
        // Most nodes neither catch the pointer nor clip: their matrix need not be inverted.
        if (target == null && (clipper == null || n.childCount == 0))
        {
            if (n.childCount == 0) return;
            var kids = n.children;
            for (int i = 0; i < kids.Count; i++) Collect(kids[i], point);
            return;
        }
        bool invertible = Matrix3x2.Invert(n.worldMatrix, out var inverse);
        if (target != null && invertible && Inside(point, inverse, target.raycastRect) && !ClippedAway(point))
            _hits.Add(new RaycastResult(n, target));
        if (n.childCount == 0) return;
        if (clipper != null)
        {
            // Nothing below a clipper that the point misses can be hit.
            if (!invertible || !Inside(point, inverse, clipper.ClipRect)) return;
            _clips.Add((inverse, clipper.ClipRect));
        }
        var children = n.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], point);
        if (clipper != null) _clips.RemoveAt(_clips.Count - 1);
    }

    private static bool Inside(Vector2 world, in Matrix3x2 inverse, RectF rect) => rect.Contains(Vector2.Transform(world, inverse));

    private bool ClippedAway(Vector2 point)
    {
        foreach (var (inv, rect) in _clips)
            if (!Inside(point, inv, rect)) return true;
        return false;
    }

    /// <summary>Called once a frame, before the update step.</summary>
    internal void Process(InputFrame input)
    {
        _lastPointer = _pointer;
        _pointer = input.pointer;

        if (input.pointerPressed) PressStarted();
        if (_press != null) PointerMoved();
        if (input.pointerReleased || (_press != null && !input.pointerHeld && !input.pointerPressed)) PressEnded();
        if (input.wheel != 0) Scrolled(input.wheel);
    }

    private void PressStarted()
    {
        if (_press != null) PressEnded();
        var hit = currentRaycast;
        var e = new PointerEventData { position = _pointer, pressPosition = _pointer, pointerCurrentRaycast = hit };
        _press = e;
        _eligibleForClick = true;
        _lastPointer = _pointer;
        var hitNode = hit?.node;
        var down = FindHandler<IPointerDownHandler>(hitNode);
        e.pointerPress = down ?? FindHandler<IPointerClickHandler>(hitNode);
        e.pointerDrag = FindHandler<IDragHandler>(hitNode);
        if (e.pointerDrag != null) Send<IInitializeDragHandler>(e.pointerDrag, e, static (h, d) => h.OnInitializeDrag(d));
        if (down != null) Send<IPointerDownHandler>(down, e, static (h, d) => h.OnPointerDown(d));
    }

    private void PointerMoved()
    {
        var e = _press!;
        e.position = _pointer;
        e.delta = _pointer - _lastPointer;
        if (e.pointerDrag != null && !IsLive(e.pointerDrag)) { e.pointerDrag = null; e.dragging = false; }
        if (e.pointerDrag == null) return;
        if (!e.dragging && Vector2.Distance(_pointer, e.pressPosition) > dragThreshold)
        {
            e.dragging = true;
            _eligibleForClick = false;
            if (e.pointerPress != null && e.pointerPress != e.pointerDrag)
            {
                Send<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.pointerPress = null;
            }
            Send<IBeginDragHandler>(e.pointerDrag, e, static (h, d) => h.OnBeginDrag(d));
        }
        if (e.dragging && e.delta != Vector2.Zero && e.pointerDrag != null)
            Send<IDragHandler>(e.pointerDrag, e, static (h, d) => h.OnDrag(d));
    }

    private void PressEnded()
    {
        // A release with no press in progress: a second press already ended this one (a click during a drag).
        if (_press is not { } e) return;
        _press = null;
        e.position = _pointer;
        e.delta = Vector2.Zero;
        var hit = currentRaycast;
        e.pointerCurrentRaycast = hit;
        if (e.pointerPress != null)
        {
            Send<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
            if (_eligibleForClick && FindHandler<IPointerClickHandler>(hit?.node) == e.pointerPress)
                Send<IPointerClickHandler>(e.pointerPress, e, static (h, d) => h.OnPointerClick(d));
        }
        if (e.dragging && e.pointerDrag != null)
            Send<IEndDragHandler>(e.pointerDrag, e, static (h, d) => h.OnEndDrag(d));
        e.dragging = false;
        _eligibleForClick = false;
    }

    private void Scrolled(float wheel)
    {
        var hit = currentRaycast;
        var target = FindHandler<IScrollHandler>(hit?.node);
        if (target == null && hit == null && scrollFallback is { destroyed: false, activeInHierarchy: true } fallback)
            target = FindHandler<IScrollHandler>(fallback);
        if (target == null) return;
        var e = new PointerEventData { position = _pointer, pressPosition = _pointer, scrollDelta = new Vector2(0, wheel), pointerCurrentRaycast = hit };
        Send<IScrollHandler>(target, e, static (h, d) => h.OnScroll(d));
    }

    /// <summary>
    /// A tap at <paramref name="point"/> delivered at once, as a press and release there would be: down, up and
    /// click to the nearest handlers of the topmost hit. For keyboard actions that stand for a tap; a press in
    /// progress is left alone. Returns the node that took the click, or null.
    /// </summary>
    public Node? Click(Vector2 point)
    {
        var hit = Raycast(point);
        var hitNode = hit?.node;
        var e = new PointerEventData { position = point, pressPosition = point, pointerCurrentRaycast = hit };
        var down = FindHandler<IPointerDownHandler>(hitNode);
        var click = FindHandler<IPointerClickHandler>(hitNode);
        e.pointerPress = down ?? click;
        if (down != null) Send<IPointerDownHandler>(down, e, static (h, d) => h.OnPointerDown(d));
        if (e.pointerPress != null) Send<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
        if (click == null || click != e.pointerPress) return null;
        Send<IPointerClickHandler>(click, e, static (h, d) => h.OnPointerClick(d));
        return click;
    }

    private static bool IsLive(Node n) => !n.destroyed && n.activeInHierarchy;

    /// <summary>The nearest node from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static Node? FindHandler<T>(Node? start) where T : class
    {
        for (var n = start; n != null; n = n.parent)
        {
            var comps = n.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return n;
        }
        return null;
    }

    private void Send<T>(Node n, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (!IsLive(n)) return;
        e.ResetUsed();
        foreach (var c in n.components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { _host.ReportUnhandled(ex); }
            if (e.used) break;
        }
    }
}

namespace WheelWorks.Engine;

public enum ScrollMovement
{
    /// <summary>A finger can pull the content past an edge, against growing resistance; released, it springs back within <see cref="ScrollView.elasticity"/> seconds.</summary>
    Elastic,
    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content node inside a viewport that clips it. The content hangs from the top of the viewport and
/// grows downward: its <see cref="Node.anchoredPosition"/> y is 0 at the top and grows as the list is scrolled
/// towards its end. A drag moves the content with the pointer; released, it keeps the drag's velocity, which
/// decays by <see cref="decelerationRate"/> per second and stops dead at an edge. The wheel scrolls by
/// <see cref="scrollSensitivity"/> units a notch. An axis that is switched off (vertical can be switched at run
/// time) holds still; the view still owns drags that start over it, so a drag across its buttons never clicks
/// them. Runs on unscaled time.
/// </summary>
public sealed class ScrollView : Component, IRaycastTarget, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public Node? content;
    /// <summary>The clipping window; the view's own node when not set. It gets a <see cref="RectMask"/> unless it has a clipper.</summary>
    public Node? viewport;
    public bool vertical = true;
    public bool horizontal;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds an elastic view takes to spring back inside its bounds.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 80f;
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public bool raycastTarget { get; set; } = true;
    public RectF raycastRect => node.rect;

    /// <summary>Content speed in units per second (content-parent space).</summary>
    public Vector2 velocity { get; set; }
    public bool isDragging { get; private set; }

    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private Vector2? _reported;

    private Node View => viewport ?? node;

    // Start, not Awake: a builder sets the viewport after adding the view.
    protected override void Start()
    {
        var v = View;
        if (v.GetComponent<IClipper>() == null) v.AddComponent<RectMask>();
    }

    protected override void OnDisable()
    {
        isDragging = false;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    private bool Usable => isActiveAndEnabled && content != null && !content.destroyed;

    // ---------- geometry ----------

    /// <summary>The content-parent-space linear map into viewport space and back.</summary>
    private (Matrix3x2 toView, Matrix3x2 fromView) Maps()
    {
        var parentWorld = content!.parent?.worldMatrix ?? Matrix3x2.Identity;
        Matrix3x2.Invert(View.worldMatrix, out var viewInv);
        var toView = parentWorld * viewInv;
        if (!Matrix3x2.Invert(toView, out var fromView)) fromView = Matrix3x2.Identity;
        return (toView, fromView);
    }

    private (RectF view, RectF content) Bounds()
    {
        Matrix3x2.Invert(View.worldMatrix, out var viewInv);
        return (View.rect, content!.rect.Transform(content.worldMatrix * viewInv));
    }

    /// <summary>What must be added to the content position (after moving it by <paramref name="move"/>) to bring it inside the bounds, on the enabled axes.</summary>
    private Vector2 Offset(Vector2 move)
    {
        var (toView, fromView) = Maps();
        var (v, c) = Bounds();
        var m = Vector2.TransformNormal(move, toView);
        c = new RectF(c.x + m.X, c.y + m.Y, c.width, c.height);
        float ox = 0, oy = 0;
        if (horizontal)
        {
            if (c.width <= v.width || c.xMin > v.xMin) ox = v.xMin - c.xMin;
            else if (c.xMax < v.xMax) ox = v.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= v.height || c.yMax < v.yMax) oy = v.yMax - c.yMax;
            else if (c.yMin > v.yMin) oy = v.yMin - c.yMin;
        }
        var o = Vector2.TransformNormal(new Vector2(ox, oy), fromView);
        if (!horizontal) o.X = 0;
        if (!vertical) o.Y = 0;
        return o;
    }

    private Vector2 ParentLocal(Vector2 world)
    {
        var p = content!.parent;
        return p == null ? world : p.InverseTransformPoint(world);
    }

    /// <summary>Scroll position from 0 to 1 on each axis: x 0 at the left, y 1 at the top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null) return 1;
            var (v, c) = Bounds();
            var range = c.height - v.height;
            return range <= 0.001f ? 1 : (v.yMin - c.yMin) / range;
        }
        set
        {
            if (content == null) return;
            var (v, c) = Bounds();
            var range = MathF.Max(0, c.height - v.height);
            var target = v.yMin - Math.Clamp(value, 0, 1) * range;
            MoveContentInView(new Vector2(0, target - c.yMin));
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            var (v, c) = Bounds();
            var range = c.width - v.width;
            return range <= 0.001f ? 0 : (v.xMin - c.xMin) / range;
        }
        set
        {
            if (content == null) return;
            var (v, c) = Bounds();
            var range = MathF.Max(0, c.width - v.width);
            var target = v.xMin - Math.Clamp(value, 0, 1) * range;
            MoveContentInView(new Vector2(target - c.xMin, 0));
        }
    }

    /// <summary>
    /// Moves the content by <paramref name="move"/> (content-parent units; positive y shows what lies further
    /// down), kept inside the bounds, and stops any coasting: what the scroll keys do.
    /// </summary>
    public void ScrollBy(Vector2 move)
    {
        if (!Usable) return;
        if (!horizontal) move.X = 0;
        if (!vertical) move.Y = 0;
        var cur = content!.anchoredPosition;
        content.anchoredPosition = cur + move + Offset(move);
        velocity = Vector2.Zero;
    }

    private void MoveContentInView(Vector2 viewDelta)
    {
        var (_, fromView) = Maps();
        content!.anchoredPosition += Vector2.TransformNormal(viewDelta, fromView);
        velocity = Vector2.Zero;
    }

    // ---------- pointer ----------

    public void OnInitializeDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Usable) return;
        isDragging = true;
        // From the press, so the content stays under the finger once the drag threshold is passed.
        _pointerStart = ParentLocal(e.pressPosition);
        _contentStart = content!.anchoredPosition;
        _prevPosition = _contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging || !Usable) return;
        var cur = content!.anchoredPosition;
        var d = ParentLocal(e.position) - _pointerStart;
        var pos = new Vector2(horizontal ? _contentStart.X + d.X : cur.X, vertical ? _contentStart.Y + d.Y : cur.Y);
        var offset = Offset(pos - cur);
        pos += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            var viewSize = View.rect.size;
            pos -= new Vector2(Rubber(offset.X, viewSize.X), Rubber(offset.Y, viewSize.Y));
        }
        content.anchoredPosition = pos;
    }

    /// <summary>How far an overshoot of <paramref name="over"/> shows: half of it at first, never more than half the view.</summary>
    private static float Rubber(float over, float viewSize) =>
        viewSize <= 0 ? 0 : 0.5f * over * viewSize / (viewSize + MathF.Abs(over));

    public void OnEndDrag(PointerEventData e) => isDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!Usable) return;
        var amount = e.scrollDelta.Y * scrollSensitivity;
        Vector2 move = vertical ? new(0, -amount) : horizontal ? new(amount, 0) : Vector2.Zero;
        if (move == Vector2.Zero) return;
        var cur = content!.anchoredPosition;
        content.anchoredPosition = cur + move + Offset(move);
        velocity = Vector2.Zero;
        e.Use();
    }

    // ---------- motion ----------

    protected override void LateUpdate()
    {
        if (!Usable) return;
        var dt = Time.unscaledDeltaTime;
        var pos = content!.anchoredPosition;
        var v = velocity;
        if (!horizontal) v.X = 0;
        if (!vertical) v.Y = 0;

        if (isDragging)
        {
            if (inertia && dt > 0) v = Vector2.Lerp(v, (pos - _prevPosition) / dt, MathF.Min(1, dt * 10));
        }
        else if (dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var spring = movementType == ScrollMovement.Elastic && elasticity > 0
                ? 1 - MathF.Exp(-dt * 8f / elasticity)
                : 1f;
            pos.X = Settle(pos.X, offset.X, ref v.X, spring, dt);
            pos.Y = Settle(pos.Y, offset.Y, ref v.Y, spring, dt);
            if (v != Vector2.Zero)
            {
                var stop = Offset(pos - content.anchoredPosition);
                if (stop.X != 0) { pos.X += stop.X; v.X = 0; }
                if (stop.Y != 0) { pos.Y += stop.Y; v.Y = 0; }
            }
            if (pos != content.anchoredPosition) content.anchoredPosition = pos;
        }
        velocity = v;
        _prevPosition = pos;

        if (_reported != pos)
        {
            bool first = _reported == null;
            _reported = pos;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>One axis of a released view: spring back towards the bounds, else coast with inertia.</summary>
    private float Settle(float pos, float offset, ref float v, float spring, float dt)
    {
        if (MathF.Abs(offset) > 0.001f)
        {
            v = 0;
            return MathF.Abs(offset) < 0.5f ? pos + offset : pos + offset * spring;
        }
        if (!inertia) { v = 0; return pos; }
        v *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(v) < 1f) v = 0;
        return pos + v * dt;
    }
}

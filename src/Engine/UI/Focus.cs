namespace WheelWorks.Engine;

/// <summary>
/// Marks a layer that takes keyboard and controller focus: a dialog, a panel, a menu or the floor. The topmost
/// enabled layer (the one drawn last) owns the focus; its targets are the interactable buttons under it (not those
/// under a nested layer), or what <see cref="items"/> gives. Enter activates <see cref="defaultButton"/> when
/// nothing else is focused; Escape runs <see cref="cancel"/>, or is swallowed when <see cref="swallowEscape"/> is
/// set (a dialog whose Escape must do nothing); with neither, Escape is left to the layer's own handlers.
/// </summary>
public sealed class FocusLayer : Component
{
    public Button? defaultButton;
    public Action? cancel;
    public bool swallowEscape;
    /// <summary>The layer's targets in place of its buttons (the floor's lines and wheels), or null.</summary>
    public Func<IReadOnlyList<Node>>? items;
    /// <summary>What Up and Down do instead of moving by position (the floor: to the line above or below); true when handled.</summary>
    public Func<Node?, int, Node?>? vertical;
    /// <summary>Runs a target in place of its button; null clicks the button, or taps the centre of a target without one.</summary>
    public Action<Node>? activate;

    /// <summary>Registration order breaks ties between layers that cannot be told apart by drawing order.</summary>
    internal int serialNumber;

    protected override void OnEnable() => EngineHost.Current?.Focus.Register(this);
    protected override void OnDisable() => EngineHost.Current?.Focus.Unregister(this);
}

/// <summary>Something drawn above every scene once a frame (in canvas units, identity transform): the focus ring, tooltips.</summary>
public interface IOverlay
{
    void DrawOverlay(ICanvas canvas);
}

/// <summary>
/// The keyboard and controller focus of the host: run once a frame after the pointer, before the components'
/// updates. Tab and Shift+Tab step through the top layer's targets in reading order (top to bottom, then left to
/// right within a row), the arrows move to the nearest target in their direction, Enter and Space activate the
/// focused target (Enter the layer's default when none is), Escape does the layer's cancel. The first navigation
/// key after a pointer press only takes up the focus where it stands. Keys it acts on are
/// taken out of the frame's presses, so no component acts on them a second time. A pointer press hides the
/// ring until the next navigation key; a layer with a default button always shows it.
/// </summary>
public sealed class FocusNavigator : IOverlay
{
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    public static readonly Color RingColor = Color.Hex("#2fa8ff");
    public const float RingThickness = 7f, RingMargin = 8f;

    private readonly EngineHost _host;
    private readonly List<FocusLayer> _layers = new();
    private readonly List<Node> _targets = new();
    private int _serial;
    private FocusLayer? _top;
    private Key _heldKey;
    private float _heldFor, _repeatAt;

    internal FocusNavigator(EngineHost host) => _host = host;

    /// <summary>The focused target, or null.</summary>
    public Node? focused { get; private set; }

    /// <summary>The layer that owns the focus this frame.</summary>
    public FocusLayer? topLayer => _top;

    /// <summary>Whether a navigation key or controller moved the focus since the last pointer press.</summary>
    public bool keyboardMode { get; private set; }

    /// <summary>Whether the ring is drawn: a navigation key was used, or the top layer names a default button.</summary>
    public bool ringVisible => focused != null && (keyboardMode || _top?.defaultButton != null);

    /// <summary>Whether the host may read a held Up or Down as scrolling (no layer took them this frame).</summary>
    public bool tookKeys { get; private set; }

    internal void Register(FocusLayer layer)
    {
        if (_layers.Contains(layer)) return;
        layer.serialNumber = ++_serial;
        _layers.Add(layer);
        _dirty = true;
    }

    internal void Unregister(FocusLayer layer)
    {
        _layers.Remove(layer);
        _dirty = true;
    }

    /// <summary>The topmost live layer: drawn last, by the sibling path from the scene roots.</summary>
    public FocusLayer? FindTop()
    {
        FocusLayer? best = null;
        List<int>? bestPath = null;
        foreach (var layer in _layers)
        {
            if (!layer.isActiveAndEnabled || layer.node.destroyed) continue;
            var path = DrawPath(layer.node);
            if (path == null) continue;
            if (best == null || Compare(path, bestPath!) > 0 || (Compare(path, bestPath!) == 0 && layer.serialNumber > best.serialNumber))
            {
                best = layer;
                bestPath = path;
            }
        }
        return best;
    }

    private List<int>? DrawPath(Node n)
    {
        var path = new List<int>();
        var cur = n;
        while (cur.parent != null)
        {
            path.Add(cur.siblingIndex);
            cur = cur.parent;
        }
        int rootIndex = 0, found = -1;
        foreach (var r in _host.DrawRoots())
        {
            if (r == cur) { found = rootIndex; break; }
            rootIndex++;
        }
        if (found < 0) return null;
        path.Add(found);
        path.Reverse();
        return path;
    }

    private static int Compare(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        // A node drawn inside another is drawn after it.
        return a.Count.CompareTo(b.Count);
    }

    /// <summary>The top layer's targets in reading order.</summary>
    public IReadOnlyList<Node> Targets(FocusLayer layer)
    {
        _targets.Clear();
        if (layer.items != null) _targets.AddRange(layer.items());
        else Collect(layer.node, layer, _targets);
        SortReadingOrder(_targets);
        return _targets;
    }

    private static void Collect(Node n, FocusLayer layer, List<Node> into)
    {
        if (!n.activeInHierarchy || n.destroyed) return;
        if (n != layer.node && n.GetComponent<FocusLayer>() is { isActiveAndEnabled: true }) return;
        if (n.GetComponent<Button>() is { isActiveAndEnabled: true } b && b.IsInteractable() && b.focusable) into.Add(n);
        else if (n.GetComponent<Slider>() is { isActiveAndEnabled: true } s && s.IsInteractable()) into.Add(n);
        var children = n.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], layer, into);
    }

    /// <summary>Top to bottom; targets whose middles lie within half the smaller height of each other form a row, left to right.</summary>
    public static void SortReadingOrder(List<Node> nodes)
    {
        if (nodes.Count < 2) return;
        var rects = nodes.Select(n => (n, r: n.worldRect)).OrderByDescending(t => t.r.center.Y).ToList();
        var rows = new List<List<(Node n, RectF r)>>();
        foreach (var t in rects)
        {
            var row = rows.Count > 0 ? rows[^1] : null;
            if (row != null && MathF.Abs(row[0].r.center.Y - t.r.center.Y) < 0.5f * MathF.Min(row[0].r.height, t.r.height)) row.Add(t);
            else rows.Add([t]);
        }
        nodes.Clear();
        foreach (var row in rows) nodes.AddRange(row.OrderBy(t => t.r.center.X).Select(t => t.n));
    }

    /// <summary>Called once a frame, after the pointer events.</summary>
    internal void Process(InputFrame input)
    {
        tookKeys = false;
        if (input.pointerPressed) keyboardMode = false;
        Repeat(input);
        var pressed = input.keysPressed;
        if (_dirty || pressed.Count > 0)
        {
            _dirty = false;
            var found = FindTop();
            if (found != _top)
            {
                _top = found;
                focused = Default(found);
            }
        }
        var top = _top;
        if (top == null || !top.isActiveAndEnabled) { focused = null; return; }
        if (focused != null && (focused.destroyed || !focused.activeInHierarchy)) focused = Default(top);
        if (pressed.Count == 0) return;
        if (focused != null && !Targets(top).Contains(focused)) focused = Default(top);

        bool shift = input.keysHeld.Contains(Key.Shift);
        bool typing = TextFieldActive?.Invoke() == true;
        for (int i = 0; i < pressed.Count; i++)
        {
            var k = pressed[i];
            bool took = k switch
            {
                Key.Tab => Step(top, shift ? -1 : 1),
                Key.Up or Key.Down or Key.Left or Key.Right when !typing => Arrow(top, k),
                Key.Enter when !typing => Activate(top, enter: true),
                Key.Space when !typing => Activate(top, enter: false),
                Key.Escape => Cancel(top),
                _ => false,
            };
            if (!took) continue;
            tookKeys = true;
            pressed.RemoveAt(i--);
            // An action that opens or closes a layer ends this frame's navigation; the next key goes to the new top.
            if (_dirty) break;
        }
    }

    private bool _dirty;

    private static Node? Default(FocusLayer? layer) =>
        layer?.defaultButton is { } d && d.node.activeInHierarchy && !d.node.destroyed ? d.node : null;

    /// <summary>Held arrows repeat their move after a delay.</summary>
    private void Repeat(InputFrame input)
    {
        Key held = Key.None;
        foreach (var k in ArrowKeys) if (input.keysHeld.Contains(k)) { held = k; break; }
        if (held != _heldKey || held == Key.None)
        {
            _heldKey = held;
            _heldFor = 0;
            _repeatAt = RepeatDelay;
            return;
        }
        _heldFor += _host.Clock.unscaledDeltaTime;
        if (_heldFor < _repeatAt || input.keysPressed.Contains(held)) return;
        _repeatAt += RepeatInterval;
        if (keyboardMode) input.keysPressed.Add(held);
    }

    private static readonly Key[] ArrowKeys = [Key.Up, Key.Down, Key.Left, Key.Right];

    /// <summary>Whether a text field takes the typing (Enter, Space and the arrows then belong to it); the game sets it.</summary>
    public Func<bool>? TextFieldActive;

    /// <summary>Moves the focus by <paramref name="by"/> targets in reading order, wrapping around.</summary>
    public bool Step(FocusLayer layer, int by)
    {
        var targets = Targets(layer);
        if (targets.Count == 0) return layer.swallowEscape;
        if (!keyboardMode && focused != null)
        {
            // The first key only takes up the focus where it stands (a dialog's default), so Tab then Enter still answers it.
            keyboardMode = true;
            return true;
        }
        keyboardMode = true;
        int i = focused == null ? -1 : IndexOf(targets, focused);
        i = i < 0 ? (by > 0 ? 0 : targets.Count - 1) : ((i + by) % targets.Count + targets.Count) % targets.Count;
        Focus(targets[i]);
        return true;
    }

    private static int IndexOf(IReadOnlyList<Node> list, Node n)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == n) return i;
        return -1;
    }

    private bool Arrow(FocusLayer layer, Key k)
    {
        var targets = Targets(layer);
        if (targets.Count == 0) return false;
        if (focused == null || !keyboardMode)
        {
            // The first arrow shows the ring: on the default, on the target nearest the middle of the view, or the first.
            keyboardMode = true;
            Focus(focused ?? Nearest(targets, _host.ViewRect.center));
            return true;
        }
        keyboardMode = true;
        int dir = k is Key.Up or Key.Left ? -1 : 1;
        if (k is Key.Left or Key.Right && focused.GetComponent<Slider>() is { } slider)
        {
            slider.Nudge(dir);
            return true;
        }
        if (k is Key.Up or Key.Down && layer.vertical != null)
        {
            if (layer.vertical(focused, dir) is { } v) Focus(v);
            return true;
        }
        var next = InDirection(targets, focused, k);
        if (next != null) Focus(next);
        else if (k is Key.Left or Key.Right) Step(layer, dir);
        return true;
    }

    private static Node Nearest(IReadOnlyList<Node> targets, Vector2 point)
    {
        Node best = targets[0];
        float bestD = float.MaxValue;
        foreach (var t in targets)
        {
            var d = Vector2.DistanceSquared(t.worldRect.center, point);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    /// <summary>The nearest target whose middle lies in the key's direction; distance across the direction counts double.</summary>
    private static Node? InDirection(IReadOnlyList<Node> targets, Node from, Key k)
    {
        var c = from.worldRect.center;
        Node? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            if (t == from) continue;
            var d = t.worldRect.center - c;
            float along = k switch { Key.Up => d.Y, Key.Down => -d.Y, Key.Left => -d.X, _ => d.X };
            float across = k is Key.Up or Key.Down ? MathF.Abs(d.X) : MathF.Abs(d.Y);
            if (along <= 1f) continue;
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        return best;
    }

    /// <summary>Focuses <paramref name="target"/> and scrolls the list it sits in, if any, to show it.</summary>
    public void Focus(Node target)
    {
        focused = target;
        ScrollIntoView(target);
    }

    private static void ScrollIntoView(Node target)
    {
        for (var n = target.parent; n != null; n = n.parent)
        {
            if (n.GetComponent<ScrollView>() is not { isActiveAndEnabled: true, vertical: true } scroll) continue;
            var view = n.worldRect.Intersect(EngineHost.Current?.ViewRect ?? n.worldRect);
            var r = target.worldRect;
            var scale = MathF.Abs(n.worldMatrix.M22);
            if (scale <= 0) scale = 1;
            const float margin = 20;
            if (r.yMax > view.yMax) scroll.ScrollBy(new Vector2(0, -(r.yMax - view.yMax + margin) / scale));
            else if (r.yMin < view.yMin) scroll.ScrollBy(new Vector2(0, (view.yMin - r.yMin + margin) / scale));
            return;
        }
    }

    private bool Activate(FocusLayer layer, bool enter)
    {
        var target = ringVisible ? focused : enter ? Default(layer) : null;
        if (target == null) return false;
        Run(layer, target);
        return true;
    }

    /// <summary>Activates a target as its click would.</summary>
    public void Run(FocusLayer layer, Node target)
    {
        if (target.GetComponent<Slider>() != null) return;   // a slider moves with Left and Right
        if (layer.activate != null) { layer.activate(target); return; }
        // A tap at its middle when nothing lies over it there, so press-and-release handlers act as for the pointer.
        var centre = target.worldRect.center;
        var hit = _host.Events.Raycast(centre)?.node;
        if (hit != null && (hit == target || hit.IsChildOf(target))) { _host.Events.Click(centre); return; }
        if (target.GetComponent<Button>() is { } b) { b.Click(); return; }
        _host.Events.Click(centre);
    }

    private bool Cancel(FocusLayer layer)
    {
        if (layer.cancel != null) { layer.cancel(); return true; }
        return layer.swallowEscape;
    }

    public void DrawOverlay(ICanvas canvas)
    {
        if (!ringVisible || focused is not { } f || f.destroyed || !f.activeInHierarchy) return;
        var r = f.worldRect;
        r = new RectF(r.xMin - RingMargin, r.yMin - RingMargin, r.width + 2 * RingMargin, r.height + 2 * RingMargin);
        float radius = MathF.Min(34, r.height / 2);
        canvas.StrokeRoundedRect(r, radius, RingThickness + 4, Color.White.WithAlpha(0.85f));
        canvas.StrokeRoundedRect(r, radius, RingThickness, RingColor);
    }
}

namespace WheelWorks.Engine;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, parent and ordered children (sibling index is
/// draw order), a 2D transform and the layout-rectangle fields. Components give it behaviour.
/// Positions are canvas units with y up; rotations are degrees counter-clockwise.
/// </summary>
public sealed class Node
{
    private static int _nextId;

    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;

    private Vector2 _anchored;
    private float _rotation;
    private Vector2 _scale = Vector2.One;
    private Vector2 _sizeDelta;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    private bool _worldDirty = true;
    private Matrix3x2 _world;

    public string name;
    public string tag = "Untagged";
    public int layer;
    public int id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>The scene the node lives in; null until attached, or after destruction.</summary>
    public Scene? scene { get; internal set; }
    public bool destroyed { get; internal set; }
    internal bool destroyPending;
    // Set on a node a pool built, for as long as that pool keeps it.
    internal PoolRegistry.Entry? poolEntry;
    // The tweens linked to this node, kept by the tween manager that made them.
    internal TweenManager? tweenOwner;
    internal List<Tween>? tweenList;

    public Node(string name = "Node") => this.name = name;

    // ---------- hierarchy ----------

    public Node? parent => _parent;
    public IReadOnlyList<Node> children => _children;
    public int childCount => _children.Count;
    public Node GetChild(int i) => _children[i];
    public IReadOnlyList<Component> components => _components;

    public int siblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? scene?.IndexOfRoot(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? scene?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the node under <paramref name="newParent"/> (null: a root of its scene), keeping its local values.</summary>
    public void SetParent(Node? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{name}' under its own descendant");
        var worldPos = worldPositionStays ? position : default;
        bool wasActive = activeInHierarchy;
        scene?.host?.InteractionChanged();
        if (_parent != null) _parent._children.Remove(this);
        else scene?.RootList.Remove(this);
        _parent = newParent;
        LayoutChanged();
        var newScene = newParent?.scene ?? scene;
        if (newParent != null) newParent._children.Add(this);
        else newScene?.RootList.Add(this);
        newScene?.host?.InteractionChanged();
        MarkDirty();
        if (newScene?.host is { } h && scene?.host != h) h.Adopt(this, newScene);
        else SetSceneRecursive(newScene);
        if (worldPositionStays) position = worldPos;
        if (wasActive != activeInHierarchy) scene?.host?.OnActiveChanged(this, activeInHierarchy);
    }

    /// <summary>Removes the node from its parent without any life-cycle work (the caller handles that).</summary>
    internal void SetParentDetached()
    {
        _parent?._children.Remove(this);
        _parent = null;
        LayoutChanged();
        scene?.host?.InteractionChanged();
        MarkDirty();
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in _children) c.SetSceneRecursive(s);
    }

    public Node AddChild(string childName)
    {
        var n = new Node(childName);
        n.AttachTo(this);
        return n;
    }

    /// <summary>Attaches a fresh node (not yet in any scene) under a parent.</summary>
    internal void AttachTo(Node p)
    {
        _parent = p;
        LayoutChanged();
        p._children.Add(this);
        p.scene?.host?.InteractionChanged();
        MarkDirty();
        if (p.scene?.host is { } h) h.Adopt(this, p.scene);
        else SetSceneRecursive(p.scene);
    }

    /// <summary>Finds a descendant by name, or by a path "A/B/C" of child names.</summary>
    public Node? Find(string path)
    {
        if (path.Contains('/'))
        {
            Node? cur = this;
            foreach (var part in path.Split('/'))
            {
                cur = cur?.FindChild(part);
                if (cur == null) return null;
            }
            return cur;
        }
        return FindDeep(path);
    }

    public Node? FindChild(string childName)
    {
        foreach (var c in _children) if (c.name == childName) return c;
        return null;
    }

    private Node? FindDeep(string n)
    {
        foreach (var c in _children) if (c.name == n) return c;
        foreach (var c in _children) { var r = c.FindDeep(n); if (r != null) return r; }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var p = _parent; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    public string path => _parent == null ? name : _parent.path + "/" + name;

    // ---------- active state ----------

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent) if (!n._activeSelf) return false;
            return !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        bool now = activeInHierarchy;
        if (was != now) scene?.host?.OnActiveChanged(this, now);
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.node != null) throw new InvalidOperationException("component already attached");
        c.node = this;
        _components.Add(c);
        if (scene?.host is { } h) h.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var c in _children) c.Collect(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---------- layout rectangle ----------

    /// <summary>Size of the node's rectangle: the parent's size between the anchors plus <see cref="sizeDelta"/>.</summary>
    public Vector2 size
    {
        get
        {
            if (_parent == null || _anchorMin == _anchorMax) return _sizeDelta;
            if (!_sizeKnown) { _size = (_anchorMax - _anchorMin) * _parent.size + _sizeDelta; _sizeKnown = true; }
            return _size;
        }
    }

    // A stretched node's size, kept until LayoutChanged reaches it.
    private Vector2 _size;
    private bool _sizeKnown;

    /// <summary>The rectangle in local space, the pivot at the origin.</summary>
    public RectF rect
    {
        get
        {
            var s = size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Width of the rectangle, set through <see cref="sizeDelta"/> for point anchors.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { if (Same(_sizeDelta, value)) return; _sizeDelta = value; LayoutChanged(); MarkDirty(); } }
    public Vector2 anchorMin { get => _anchorMin; set { if (Same(_anchorMin, value)) return; _anchorMin = value; LayoutChanged(); MarkDirty(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (Same(_anchorMax, value)) return; _anchorMax = value; LayoutChanged(); MarkDirty(); } }
    public Vector2 pivot { get => _pivot; set { if (Same(_pivot, value)) return; _pivot = value; LayoutChanged(); MarkDirty(); } }

    /// <summary>Sets both anchors to the same point of the parent's rectangle.</summary>
    public void SetAnchor(Vector2 anchor) { _anchorMin = _anchorMax = anchor; LayoutChanged(); MarkDirty(); }

    /// <summary>Stretches over the parent's whole rectangle with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchored = new Vector2((left - right) / 2, (bottom - top) / 2);
        LayoutChanged();
        MarkDirty();
    }

    /// <summary>The pivot's position relative to the anchor reference point in the parent's rectangle.</summary>
    public Vector2 anchoredPosition { get => _anchored; set { if (Same(_anchored, value)) return; _anchored = value; MarkDirty(); } }

    // The anchor reference point depends on the node's anchors, pivot and parent, and on the parent's pivot and
    // size; it is kept until one of them changes (LayoutChanged), so moving a node does not work it out again.
    private Vector2 _anchorRef;
    private bool _anchorRefKnown;

    private Vector2 AnchorReference()
    {
        if (!_anchorRefKnown) { _anchorRef = AnchorReferenceNow(); _anchorRefKnown = true; }
        return _anchorRef;
    }

    // After a change of the node's anchors, pivot, size or parent: its own anchor reference and size, its children's
    // anchor references, and the sizes of its stretched children (which follow this one's) and all below them.
    private void LayoutChanged()
    {
        _anchorRefKnown = _sizeKnown = false;
        ChildrenLayoutChanged(this);
    }

    private static void ChildrenLayoutChanged(Node n)
    {
        var children = n._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c._anchorRefKnown = false;
            if (c._anchorMin != c._anchorMax) { c._sizeKnown = false; ChildrenLayoutChanged(c); }
        }
    }

    private Vector2 AnchorReferenceNow()
    {
        if (_parent == null) return Vector2.Zero;
        var ps = _parent.size;
        if (ps == Vector2.Zero) return Vector2.Zero;
        var pmin = -_parent._pivot * ps;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pmin + ps * a;
    }

    // ---------- transform ----------

    /// <summary>Position of the pivot in the parent's space.</summary>
    public Vector2 localPosition
    {
        get => AnchorReference() + _anchored;
        set => anchoredPosition = value - AnchorReference();
    }

    public float localRotation
    {
        get => _rotation;
        set
        {
            if (BitConverter.SingleToInt32Bits(_rotation) == BitConverter.SingleToInt32Bits(value)) return;
            _rotation = value; _scaleRotationKnown = false; MarkDirty();
        }
    }

    public Vector2 localScale { get => _scale; set { if (Same(_scale, value)) return; _scale = value; _scaleRotationKnown = false; MarkDirty(); } }

    // Writing the value a field already holds (to the bit: 0 and -0 differ) changes nothing, and marks nothing dirty.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    // Scale times rotation, the part of the local matrix that moving the node leaves alone (the product is taken in
    // the same order as the full one, so the matrix is the same to the bit).
    private Matrix3x2 _scaleRotation;
    private bool _scaleRotationKnown;

    public Matrix3x2 localMatrix
    {
        get
        {
            if (!_scaleRotationKnown)
            {
                _scaleRotation = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f);
                _scaleRotationKnown = true;
            }
            return _scaleRotation * Matrix3x2.CreateTranslation(localPosition);
        }
    }

    public Matrix3x2 worldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? localMatrix : localMatrix * _parent.worldMatrix;
                _worldDirty = false;
                _worldRotationKnown = _worldInverseKnown = _worldRectKnown = false;
            }
            return _world;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector2 position
    {
        get => worldMatrix.Translation;
        set
        {
            if (_parent == null) { localPosition = value; return; }
            localPosition = Vector2.Transform(value, _parent.worldInverse);
        }
    }

    // The world rotation, worked out once per change of the world matrix (physics reads it every step).
    private float _worldRotation;
    private bool _worldRotationKnown;

    /// <summary>Rotation in world space, in degrees.</summary>
    public float rotation
    {
        get
        {
            var m = worldMatrix;
            if (!_worldRotationKnown)
            {
                _worldRotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
                _worldRotationKnown = true;
            }
            return _worldRotation;
        }
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    public Vector2 lossyScale
    {
        get { var m = worldMatrix; return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length()); }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, worldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, worldInverse);

    // The inverse of the world matrix and the world rectangle, each worked out once per change of the world matrix.
    // Everything the rectangle depends on (own size, pivot and anchors, the parents' sizes) marks this node dirty.
    private Matrix3x2 _worldInverse;
    private bool _worldInverseKnown;
    private RectF _worldRect;
    private bool _worldRectKnown;

    private Matrix3x2 worldInverse
    {
        get
        {
            var m = worldMatrix;
            if (!_worldInverseKnown)
            {
                Matrix3x2.Invert(m, out _worldInverse);
                _worldInverseKnown = true;
            }
            return _worldInverse;
        }
    }

    /// <summary>The node's rectangle as world-space bounds.</summary>
    public RectF worldRect
    {
        get
        {
            var m = worldMatrix;
            if (!_worldRectKnown)
            {
                _worldRect = rect.Transform(m);
                _worldRectKnown = true;
            }
            return _worldRect;
        }
    }

    private void MarkDirty()
    {
        // A dirty node's descendants are always dirty too (a node is made clean only through its parent's world
        // matrix, which cleans the parent first), so the walk stops at one.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    public override string ToString() => $"Node({path})";
}

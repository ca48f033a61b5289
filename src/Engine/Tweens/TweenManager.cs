namespace WheelWorks.Engine;

/// <summary>
/// Runs every top-level tween of a host once a frame, after the routines. Tweens of nodes that are inactive keep
/// running (an inactive node still holds its values, and a panel shown again finds its animation where it would
/// be); a tween dies with the node it animates. A tween created during the tween step of a frame first moves in
/// the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly EngineHost _host;
    // Top-level tweens; killed and nested ones are dropped after each update.
    private readonly List<Tween> _tweens = new();
    // The tweens linked to each node live on the node (no look-up on the hot paths); a node that another host's
    // tweens already hold is indexed here instead.
    private Dictionary<Node, List<Tween>>? _foreign;
    private int _indexedNodes;
    private readonly Stack<List<Tween>> _freeLists = new();
    private readonly Stack<List<Tween>> _spareLists = new();
    private readonly List<Node> _unindexLinks = new();
    internal readonly List<Node> scratchLinks = new();

    internal TweenManager(EngineHost host) => _host = host;

    /// <summary>Live top-level tweens (sequences count once; their contents do not).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.killed && t.parent == null) n++;
            return n;
        }
    }

    // ---------- creation ----------

    /// <summary>A tween of any value, written through <paramref name="set"/> each frame.</summary>
    public Tweener<T> To<T>(Func<T> get, Action<T> set, T endValue, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? add = null, object? target = null, TweenProperty properties = TweenProperty.None) where T : struct
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var t = new Tweener<T>(this, new ClosureAccess<T>(get, set, lerp, add), endValue, duration, target, properties);
        Add(t);
        return t;
    }

    /// <summary>A tween of a value of <paramref name="target"/> through shared accessors, so that creating it makes no closures.</summary>
    internal Tweener<T> To<T>(object target, TweenAccess<T> access, T endValue, float duration, TweenProperty properties) where T : struct
    {
        var t = new Tweener<T>(this, access, endValue, duration, target, properties);
        Add(t);
        return t;
    }

    /// <summary>
    /// As <see cref="To{T}(object, TweenAccess{T}, T, float, TweenProperty)"/>, but the tween comes from the pool and
    /// goes back to it when it dies; the caller only ever holds a <see cref="TweenHandle"/> to it.
    /// </summary>
    internal TweenHandle Pooled<T>(object target, TweenAccess<T> access, T endValue, float duration, TweenProperty properties) where T : struct
    {
        Tweener<T> t;
        if (_pool.TryGetValue(typeof(Tweener<T>), out var spare) && spare.Count > 0)
        {
            t = (Tweener<T>)spare.Pop();
            t.Reuse(access, endValue, duration, target, properties);
        }
        else t = new Tweener<T>(this, access, endValue, duration, target, properties);
        t.pooled = true;
        Add(t);
        return new TweenHandle(t);
    }

    /// <summary>
    /// A pooled tween of a float of <paramref name="target"/> (a node or component links its life to it). The getter
    /// and setter take the target as an argument: made static, they cost nothing per call, and the accessor built
    /// from them is kept for the next call with the same pair.
    /// </summary>
    public TweenHandle PooledTo<TTarget>(TTarget target, Func<TTarget, float> get, Action<TTarget, float> set, float endValue, float duration)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        if (!_accessors.TryGetValue((get, set), out var access))
        {
            access = Accessor(get, set);
            // Static lambdas come back as the same delegates; capturing ones are new each call and are not kept.
            if (_accessors.Count < MaxAccessors) _accessors[(get, set)] = access;
        }
        return Pooled(target, (TweenAccess<float>)access, endValue, duration, TweenProperty.None);
    }

    // Apart from PooledTo, so that the closures are made only when the accessor is.
    private static TweenAccess<float> Accessor<TTarget>(Func<TTarget, float> get, Action<TTarget, float> set) where TTarget : class =>
        new(o => get((TTarget)o), (o, v) => set((TTarget)o, v), TweenExtensions.LerpFloat, TweenExtensions.AddFloat);

    private readonly Dictionary<(Delegate, Delegate), object> _accessors = new();
    private const int MaxAccessors = 64;

    // Dead pooled tweens by type, for the next Pooled call.
    private readonly Dictionary<Type, Stack<Tween>> _pool = new();
    private const int MaxPooled = 256;

    private void Recycle(Tween t)
    {
        if (!_pool.TryGetValue(t.GetType(), out var spare)) _pool[t.GetType()] = spare = new Stack<Tween>();
        if (spare.Count < MaxPooled) spare.Push(t);
    }

    /// <summary>An empty sequence; with a node or component as <paramref name="target"/> it dies with that node.</summary>
    public Sequence Sequence(object? target = null)
    {
        var s = new Sequence(this, target);
        Add(s);
        return s;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (game time, or real time when unscaled).</summary>
    public Sequence Delay(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = Sequence();
        s.unscaled = unscaled;
        return s.AppendInterval(seconds).AppendCallback(action);
    }

    private void Add(Tween t)
    {
        if (t.properties != TweenProperty.None && t.Target != null) Replace(t);
        _tweens.Add(t);
        t.indexed = true;
        var links = scratchLinks;
        links.Clear();
        t.CollectLinks(links);
        foreach (var n in links) Index(t, n);
        links.Clear();
    }

    /// <summary>Kills the top-level tweens of the same target that write any of the new tween's properties.</summary>
    private void Replace(Tween t)
    {
        var node = t.Target as Node ?? (t.Target as Component)?.node;
        if (node == null || ListOf(node) is not { } list) return;
        // Killing runs callbacks that may start tweens again, so the list is taken from the spare ones.
        List<Tween>? victims = null;
        foreach (var other in list)
            if (other is not WheelWorks.Engine.Sequence && ReferenceEquals(other.Target, t.Target) && (other.properties & t.properties) != 0)
                (victims ??= _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>()).Add(other);
        if (victims == null) return;
        foreach (var v in victims) v.Kill();
        victims.Clear();
        _spareLists.Push(victims);
    }

    // ---------- index of tweens by node ----------

    private List<Tween>? ListOf(Node n) =>
        n.tweenOwner == this ? n.tweenList : _foreign != null && _foreign.TryGetValue(n, out var l) ? l : null;

    internal void Index(Tween t, Node n)
    {
        var list = ListOf(n);
        if (list == null)
        {
            list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Tween>(2);
            _indexedNodes++;
            if (n.tweenOwner == null) { n.tweenOwner = this; n.tweenList = list; }
            else (_foreign ??= new())[n] = list;
        }
        list.Add(t);
    }

    private void Unlink(Node n)
    {
        _indexedNodes--;
        if (n.tweenOwner == this) { n.tweenOwner = null; n.tweenList = null; }
        else _foreign!.Remove(n);
    }

    /// <summary>Takes a tween out of the index (when it dies or moves into a sequence).</summary>
    internal void Unindex(Tween t)
    {
        if (!t.indexed) return;
        t.indexed = false;
        var links = _unindexLinks;
        links.Clear();
        t.CollectLinks(links);
        foreach (var n in links)
        {
            if (ListOf(n) is not { } list) continue;
            list.Remove(t);
            if (list.Count == 0) { Unlink(n); _freeLists.Push(list); }
        }
        links.Clear();
    }

    // ---------- control ----------

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>: for a node, every tween of the node and its components and
    /// every sequence that animates it; for a component, its own tweens; otherwise tweens created with that target.
    /// Returns how many died.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A list of our own per call (a kill can run callbacks that kill again), kept for the next call.
        var victims = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>();
        try
        {
            Collect(target, victims);
            foreach (var v in victims) v.Kill(complete);
            return victims.Count;
        }
        finally
        {
            victims.Clear();
            _spareLists.Push(victims);
        }
    }

    /// <summary>Kills every tween of this host.</summary>
    public int KillAll(bool complete = false)
    {
        var victims = new List<Tween>();
        foreach (var t in _tweens) if (!t.killed && t.parent == null) victims.Add(t);
        foreach (var v in victims) v.Kill(complete);
        return victims.Count;
    }

    public bool IsTweening(object target)
    {
        var found = new List<Tween>();
        Collect(target, found);
        return found.Count > 0;
    }

    /// <summary>Kills the tweens of a node, its components and all its descendants (without completing them).</summary>
    public void KillTree(Node root)
    {
        if (_indexedNodes == 0) return;
        if (ListOf(root) != null) KillAll(root);
        for (int i = 0; i < root.childCount; i++) KillTree(root.GetChild(i));
    }

    private void Collect(object target, List<Tween> found)
    {
        var node = target as Node ?? (target as Component)?.node;
        if (node != null)
        {
            if (ListOf(node) is { } list)
                foreach (var t in list)
                    if (!t.killed && (target is Node || ReferenceEquals(t.Target, target))) found.Add(t);
            return;
        }
        foreach (var t in _tweens)
            if (!t.killed && t.parent == null && Equals(t.Target, target)) found.Add(t);
    }

    // ---------- engine hooks ----------

    /// <summary>Advances all tweens: scaled ones by <paramref name="dt"/>, unscaled ones by <paramref name="unscaledDt"/>.</summary>
    internal void Update(float dt, float unscaledDt)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.killed || t.parent != null || t.paused || t.IsComplete) continue;
            try
            {
                t.Advance((double)(t.unscaled ? unscaledDt : dt) * t.timeScale);
            }
            catch (Exception e)
            {
                ReportUnhandled(e);
                t.Kill();
            }
        }
        // Most frames drop nothing: the list is only written from the first tween that leaves.
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.killed && t.parent == null)
            {
                if (w != i) _tweens[w] = t;
                w++;
            }
            else if (t.pooled && t.killed) Recycle(t);
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills the tweens whose target is this node or one of its components.</summary>
    internal void OnNodeDestroyed(Node node)
    {
        if (ListOf(node) is not { } list) return;
        Unlink(node);
        for (int i = 0; i < list.Count; i++) list[i].Kill();
        list.Clear();
        _freeLists.Push(list);
    }

    internal void ReportUnhandled(Exception e) => _host.ReportUnhandled(e);
}

using System.Runtime.CompilerServices;

namespace WheelWorks.Engine;

/// <summary>A component that a pool re-initialises: <see cref="OnTake"/> each time its node leaves the pool, <see cref="OnPut"/> when it goes back.</summary>
public interface IPoolable
{
    /// <summary>Runs after the node is re-parented and active again, so routines and tweens may start here.</summary>
    void OnTake();
    /// <summary>Runs after the node was deactivated, before its tweens are killed.</summary>
    void OnPut();
}

/// <summary>
/// Reusable node trees, one pool per template, kept per host. An idle node is inactive and detached from every
/// scene: it is not drawn, found or ticked, and it survives scene changes. A node taken out gets back the root
/// transform it had when it was built (anchors, pivot, anchored position, size, rotation, scale, name, tag, layer);
/// the rest is up to the template's reset action and its <see cref="IPoolable"/> components. A node built for the
/// pool wakes (Awake) the first time it is taken. A pooled node that is destroyed, idle or in use, is forgotten.
/// </summary>
public sealed class PoolRegistry
{
    internal sealed class Bucket(Prefab template)
    {
        public readonly Prefab template = template;
        public readonly List<Node> idle = new();
        public int inUse;
        public Action<Node>? reset;
    }

    // What a pool keeps about a node it made, on the node itself, so that a pooled node is found without a look-up.
    internal sealed class Entry(PoolRegistry owner, Bucket bucket, RootState state)
    {
        public readonly PoolRegistry owner = owner;
        public readonly Bucket bucket = bucket;
        public readonly RootState state = state;
        public bool idle;
    }

    internal readonly record struct RootState(string name, string tag, int layer, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, float rotation, Vector2 scale)
    {
        public static RootState Of(Node n) => new(n.name, n.tag, n.layer, n.anchorMin, n.anchorMax, n.pivot,
            n.anchoredPosition, n.sizeDelta, n.localRotation, n.localScale);

        public void ApplyTo(Node n)
        {
            n.name = name; n.tag = tag; n.layer = layer;
            n.anchorMin = anchorMin; n.anchorMax = anchorMax; n.pivot = pivot;
            n.anchoredPosition = anchored; n.sizeDelta = sizeDelta;
            n.localRotation = rotation; n.localScale = scale;
        }
    }

    private readonly EngineHost _host;
    private readonly Dictionary<Prefab, Bucket> _buckets = new();
    private readonly Stack<List<IPoolable>> _freeLists = new();

    internal PoolRegistry(EngineHost host) => _host = host;

    public int TotalInUse { get { int n = 0; foreach (var b in _buckets.Values) n += b.inUse; return n; } }
    public int TotalIdle { get { int n = 0; foreach (var b in _buckets.Values) n += b.idle.Count; return n; } }
    public int CountInUse(Prefab template) => _buckets.TryGetValue(template, out var b) ? b.inUse : 0;
    public int CountIdle(Prefab template) => _buckets.TryGetValue(template, out var b) ? b.idle.Count : 0;

    /// <summary>True for a node that came from a pool and is out in use.</summary>
    public bool IsInUse(Node node) => EntryOf(node) is { idle: false };
    public bool IsIdle(Node node) => EntryOf(node) is { idle: true };

    private Entry? EntryOf(Node node) => node.poolEntry is { } e && e.owner == this ? e : null;

    /// <summary>An action run on every node of this template as it is taken, before it is activated.</summary>
    public void SetReset(Prefab template, Action<Node>? reset) => BucketOf(template).reset = reset;

    /// <summary>
    /// A node of <paramref name="template"/>, idle or newly built, under <paramref name="parent"/> (null: a root of
    /// the active scene): transform restored, reset action run, activated (OnEnable), then OnTake on every
    /// <see cref="IPoolable"/> of its tree.
    /// </summary>
    public Node Take(Prefab template, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var bucket = BucketOf(template);
        Node? node = null;
        while (bucket.idle.Count > 0)
        {
            var n = bucket.idle[^1];
            bucket.idle.RemoveAt(bucket.idle.Count - 1);
            if (n.destroyed || n.destroyPending) { n.poolEntry = null; continue; }
            node = n;
            break;
        }
        node ??= Build(bucket);
        var entry = node.poolEntry!;
        entry.idle = false;
        bucket.inUse++;
        entry.state.ApplyTo(node);
        if (parent != null) node.SetParent(parent);
        else _host.ActiveScene.AddRoot(node);
        if (bucket.reset is { } reset)
        {
            try { reset(node); }
            catch (Exception e) { _host.ReportUnhandled(e); }
        }
        node.SetActive(true);
        Notify(node, take: true);
        return node;
    }

    /// <summary>
    /// Sends a taken node back: deactivated (OnDisable), OnPut on every <see cref="IPoolable"/>, its tree's tweens
    /// killed, detached from its scene. Putting an idle node again only warns; a node that no pool made is destroyed.
    /// </summary>
    public void Put(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.destroyed) { Log.Warning($"Pool: {node} is destroyed and cannot go back to its pool"); return; }
        if (EntryOf(node) is not { } entry)
        {
            Log.Warning($"Pool: {node} did not come from a pool; destroying it");
            _host.Destroy(node);
            return;
        }
        if (entry.idle) { Log.Warning($"Pool: {node} is already in its pool"); return; }
        entry.idle = true;
        entry.bucket.inUse--;
        node.SetActive(false);
        Notify(node, take: false);
        _host.Tweens.KillTree(node);
        if (node.parent != null) node.SetParentDetached();
        else node.scene?.RootList.Remove(node);
        node.SetSceneRecursive(null);
        entry.bucket.idle.Add(node);
    }

    /// <summary>Builds idle nodes of <paramref name="template"/> until <paramref name="idleCount"/> are waiting.</summary>
    public void Prewarm(Prefab template, int idleCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        var bucket = BucketOf(template);
        while (bucket.idle.Count < idleCount)
        {
            var n = Build(bucket);
            bucket.idle.Add(n);
        }
    }

    /// <summary>Destroys the idle nodes of one template, or of all.</summary>
    public void Clear(Prefab? template = null)
    {
        foreach (var b in _buckets.Values)
        {
            if (template != null && b.template != template) continue;
            foreach (var n in b.idle.ToArray()) _host.DestroyImmediate(n);
            b.idle.Clear();
        }
    }

    /// <summary>Forgets a pooled node that is being destroyed.</summary>
    internal void OnNodeDestroyed(Node node)
    {
        if (EntryOf(node) is not { } entry) return;
        node.poolEntry = null;
        if (entry.idle) entry.bucket.idle.Remove(node);
        else entry.bucket.inUse--;
    }

    private Bucket BucketOf(Prefab template)
    {
        if (!_buckets.TryGetValue(template, out var b)) _buckets[template] = b = new Bucket(template);
        return b;
    }

    /// <summary>Builds the template on an inactive root outside any scene, so nothing wakes until it is taken.</summary>
    private Node Build(Bucket bucket)
    {
        var root = new Node(bucket.template.name);
        root.SetActive(false);
        bucket.template.build(root);
        root.poolEntry = new Entry(this, bucket, RootState.Of(root)) { idle = true };
        return root;
    }

    private void Notify(Node root, bool take)
    {
        var list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<IPoolable>();
        Collect(root, list);
        foreach (var p in list)
        {
            try { if (take) p.OnTake(); else p.OnPut(); }
            catch (Exception e) { _host.ReportUnhandled(e); }
        }
        list.Clear();
        _freeLists.Push(list);
    }

    private static void Collect(Node n, List<IPoolable> into)
    {
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The class's flag once the component is registered; a component built for the pool is not yet.
            if (!c.destroyed && (c.typeInfo?.poolable ?? c is IPoolable)) into.Add(Unsafe.As<IPoolable>(c));
        }
        for (int i = 0; i < n.childCount; i++) Collect(n.GetChild(i), into);
    }
}

/// <summary>The pools of the current host (<see cref="EngineHost.Current"/>).</summary>
public static class Pool
{
    public static PoolRegistry Registry => EngineHost.Current?.Pools ?? throw new InvalidOperationException("no engine host");

    public static Node Take(Prefab template, Node? parent = null) => Registry.Take(template, parent);
    public static void Put(Node node) => Registry.Put(node);
    public static void Prewarm(Prefab template, int idleCount) => Registry.Prewarm(template, idleCount);
    public static void SetReset(Prefab template, Action<Node>? reset) => Registry.SetReset(template, reset);
    public static void Clear(Prefab? template = null) => Registry.Clear(template);
    public static int CountInUse(Prefab template) => Registry.CountInUse(template);
    public static int CountIdle(Prefab template) => Registry.CountIdle(template);
    public static int TotalInUse => Registry.TotalInUse;
    public static int TotalIdle => Registry.TotalIdle;
    public static bool IsInUse(Node node) => Registry.IsInUse(node);
    public static bool IsIdle(Node node) => Registry.IsIdle(node);
}

namespace WheelWorks.Engine;

/// <summary>A named tree of root nodes run by a host.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    public string name { get; }
    public EngineHost? host { get; internal set; }
    public IReadOnlyList<Node> roots => RootList;

    public Scene(string name, EngineHost? host = null)
    {
        this.name = name;
        this.host = host;
    }

    /// <summary>Creates a root node in this scene.</summary>
    public Node CreateRoot(string nodeName)
    {
        var n = new Node(nodeName);
        AddRoot(n);
        return n;
    }

    /// <summary>Makes a detached node a root of this scene; its components come to life (awake, enable) now.</summary>
    public void AddRoot(Node n)
    {
        if (n.parent != null || n.scene != null) n.SetParent(null);
        n.scene?.RootList.Remove(n);
        RootList.Add(n);
        host?.Adopt(n, this);
        if (host == null) n.SetSceneRecursive(this);
    }

    internal int IndexOfRoot(Node n) => RootList.IndexOf(n);

    /// <summary>The first active-or-not node with this name (or "A/B" path from a root).</summary>
    public Node? Find(string path)
    {
        var first = path.Split('/')[0];
        foreach (var r in RootList)
        {
            if (r.name == first)
            {
                if (first.Length == path.Length) return r;
                var rest = r.Find(path[(first.Length + 1)..]);
                if (rest != null) return rest;
            }
        }
        if (path.Contains('/'))
        {
            foreach (var r in RootList)
            {
                var head = r.Find(first);
                if (head == null) continue;
                var rest = head.Find(path[(first.Length + 1)..]);
                if (rest != null) return rest;
            }
            return null;
        }
        foreach (var r in RootList) { var f = r.Find(path); if (f != null) return f; }
        return null;
    }

    public IEnumerable<Node> AllNodes() => RootList.ToArray().SelectMany(r => r.SelfAndDescendants());

    public override string ToString() => $"Scene({name})";
}

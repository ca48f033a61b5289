using System.Collections;

namespace WheelWorks.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists in an active hierarchy (after the whole
/// batch it was created in has been attached, so siblings can find each other);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, before its first step;</item>
/// <item>every frame: <see cref="FixedUpdate"/> (zero or more physics steps), <see cref="Update"/>, routines,
/// tweens, <see cref="LateUpdate"/>, drawing, end-of-frame routines;</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled, and <see cref="OnDestroy"/> once,
/// at the end of the frame in which it was destroyed.</item>
/// </list>
/// Only components that override a step are ticked. An exception escaping a hook is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private static long _nextSerial;
    private bool _enabled = true;

    /// <summary>The node this component lives on.</summary>
    public Node node { get; internal set; } = null!;
    public string name => node.name;
    public string tag => node.tag;

    internal readonly long serial = Interlocked.Increment(ref _nextSerial);
    internal bool awoken, started, destroyed, isEnabledNow, startQueued, registered;
    // The tick lists this component is in (EngineHost.TickKind bits), and whether it is in them.
    internal byte tickLists;
    internal bool tickArmed;
    // Its class's execution order, kept here for the tick lists' sorting.
    internal int tickOrder;
    // Routines this component owns that are still running.
    internal int routineCount;
    internal ComponentTypeInfo? typeInfo;
    // The host that last enabled this component: the one whose frame runs its Update, and whose clock Time reads then.
    internal EngineHost? enabledBy;
    // Channel subscriptions that end when this component is destroyed.
    internal List<ChannelEntry>? subscriptions;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            node?.scene?.host?.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => isEnabledNow;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }

    /// <summary>
    /// <see cref="Time.deltaTime"/> or <see cref="Time.unscaledDeltaTime"/> as a tick of this component reads them,
    /// without the per-thread look-up of the current host.
    /// </summary>
    protected float FrameDeltaTime(bool unscaled) => (enabledBy?.Clock ?? Time.Clock).FrameDelta(unscaled);
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>The host running this component's scene (the current one before it is attached).</summary>
    protected EngineHost host => node?.scene?.host ?? EngineHost.Current ?? throw new InvalidOperationException("no engine host");

    // ---------- components and nodes ----------

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => node.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => node.GetComponentInParent<T>();

    /// <summary>Destroys a node at the end of the frame.</summary>
    public static void Destroy(Node? n) { if (n != null) (n.scene?.host ?? EngineHost.Current)?.Destroy(n); }
    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c) { if (c != null) (c.node?.scene?.host ?? EngineHost.Current)?.Destroy(c); }

    /// <summary>Builds a copy of a template under <paramref name="parent"/> (null: a root of the active scene).</summary>
    public static Node Instantiate(Prefab prefab, Node? parent = null) => EngineHost.Current!.Instantiate(prefab, parent);

    /// <summary>Keeps a root node alive when the active scene is replaced.</summary>
    public static void DontDestroyOnLoad(Node n) => EngineHost.Current!.DontDestroyOnLoad(n);

    // ---------- routines ----------

    /// <summary>Starts a routine; it runs at once up to its first yield. It stops when this component is disabled or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => host.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle handle) => host.Routines.Stop(handle);
    public void StopAllRoutines() => (node?.scene?.host ?? EngineHost.Current)?.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name}({node?.path})";
}

/// <summary>Components with a lower order step first; ties go by creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>What the engine needs to know about a component class, computed once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly int order;
    public readonly bool hasFixed, hasUpdate, hasLate, poolable;

    private ComponentTypeInfo(Type t)
    {
        order = (t.GetCustomAttributes(typeof(ExecutionOrderAttribute), true).FirstOrDefault() as ExecutionOrderAttribute)?.Order ?? 0;
        hasFixed = Overrides(t, "FixedUpdate");
        hasUpdate = Overrides(t, "Update");
        hasLate = Overrides(t, "LateUpdate");
        poolable = typeof(IPoolable).IsAssignableFrom(t);
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo Of(Type t)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(t, out var info)) Cache[t] = info = new ComponentTypeInfo(t);
            return info;
        }
    }
}

/// <summary>A template: a function that builds a node tree under a given root node.</summary>
public sealed class Prefab(string name, Action<Node> build)
{
    public string name { get; } = name;
    internal Action<Node> build { get; } = build;
    public override string ToString() => $"Prefab({name})";
}

using System.Collections;
using System.Reflection;

namespace WheelWorks.Engine;

/// <summary>What a host is built from. Everything has a headless default.</summary>
public sealed class EngineOptions
{
    /// <summary>Where prefs.json and wheelworks.log live; null keeps preferences in memory and logs nowhere on disk.</summary>
    public string? DataDirectory;
    public IWallClock? WallClock;
    /// <summary>Seeds every generator the host makes itself, so a run can be repeated; null: fresh seeds.</summary>
    public int? Seed;
    /// <summary>The game's generator (<see cref="GameRandom"/>); made from <see cref="Seed"/> when null.</summary>
    public IRandom? Random;
    /// <summary>The generator of looks (<see cref="PresentationRandom"/>); made from <see cref="Seed"/> when null.</summary>
    public IRandom? PresentationRandom;

    /// <summary>The seed of the generator of looks, taken apart from the game's so the two sequences do not repeat each other.</summary>
    public static int PresentationSeed(int seed) => unchecked(seed * -1640531535 + 0x5bd1e995);
    public IInputSource? Input;
    public IRenderer? Renderer;
    public IAudioBackend? Audio;
    public ITextMeasurer? TextMeasurer;
    public IPlatform? Platform;
    public bool LogToConsole = true;
    /// <summary>The console and the log file also record debug lines.</summary>
    public bool VerboseLog;
    /// <summary>Headless runs advance a virtual wall clock together with the frames.</summary>
    public bool AdvanceWallClockWithFrames;
}

/// <summary>
/// Runs the game: owns the clock, the scenes and every engine service, and steps one frame per <see cref="Step"/>.
/// The window and the tests drive the same loop.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private enum TickKind : byte { Fixed = 1, Update = 2, Late = 4 }

    [ThreadStatic] private static EngineHost? _current;
    // The current host's clock, kept beside it: a time read from a component is one thread-local look-up.
    [ThreadStatic] private static GameClock? _currentClock;
    public static EngineHost? Current => _current;
    internal static GameClock? CurrentClock => _currentClock;

    private static void SetCurrent(EngineHost? host)
    {
        _current = host;
        _currentClock = host?.Clock;
    }

    private readonly TickList _fixed = new(TickKind.Fixed), _update = new(TickKind.Update), _late = new(TickKind.Late);
    private readonly List<Component> _pendingTicks = new();
    // Components disabled since the last merge that may still be armed in the tick lists.
    private readonly List<Component> _disabledTicks = new();
    // Components waiting for Start, and the batch being started (the two lists trade places, so nothing is copied).
    private List<Component> _startQueue = new(), _starting = new();
    private readonly List<Component> _batch = new();
    private int _batchDepth;
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Queue<Action> _posted = new();
    private readonly object _postLock = new();
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private SceneLoadOperation? _pendingLoad;
    private double _fixedAccumulator;
    private readonly FileLogSink? _fileSink;
    private bool _shutDown;

    public GameClock Clock { get; } = new();
    public Logger Logger { get; } = new();
    public PrefStore Prefs { get; }
    public ResourceStore Resources { get; } = new();
    public IWallClock WallClock { get; set; }
    public IRandom Random { get; set; }
    public IRandom PresentationRandom { get; set; }
    public IInputSource Input { get; set; }
    public IRenderer? Renderer { get; set; }
    public IAudioBackend Audio { get; set; }
    public ITextMeasurer TextMeasurer { get; set; }
    public IPlatform Platform { get; set; }
    public InputFrame InputFrame { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PoolRegistry Pools { get; }
    public PhysicsWorld Physics { get; }
    public EventSystem Events { get; }
    /// <summary>The keyboard and controller focus of the top layer.</summary>
    public FocusNavigator Focus { get; }
    /// <summary>The cursor shape and the tooltips.</summary>
    public PointerFeedback Pointer { get; }
    /// <summary>What is drawn above the scenes each frame (the focus ring, tooltips).</summary>
    public List<IOverlay> Overlays { get; } = new();
    public string? DataDirectory { get; }
    public bool AdvanceWallClockWithFrames { get; set; }

    /// <summary>The visible canvas rectangle (canvas units); the window host sets it from its size.</summary>
    public RectF ViewRect { get; private set; } = new(-540, -960, 1080, 1920);
    public Vector2 PixelSize { get; private set; } = new(1080, 1920);

    public Scene ActiveScene { get; private set; }
    /// <summary>Nodes that outlive scene changes.</summary>
    public Scene PersistentScene { get; }
    public bool QuitRequested { get; private set; }
    /// <summary>The player's frame-rate settings, for the window host.</summary>
    public DisplayOptions Display { get; } = new();
    /// <summary>
    /// True while the window is minimised or hidden: frames go on (the factory runs at its full rate) but nothing
    /// is drawn.
    /// </summary>
    public bool Hidden { get; private set; }
    /// <summary>Frames drawn so far (a renderer was called).</summary>
    public long DrawnFrames { get; private set; }
    public int UnhandledCount { get; private set; }

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        SetCurrent(this);
        DataDirectory = options.DataDirectory;
        var minimum = options.VerboseLog ? LogLevel.Debug : LogLevel.Info;
        if (options.LogToConsole) Logger.AddSink(new ConsoleLogSink { minimum = minimum });
        if (DataDirectory != null)
        {
            Directory.CreateDirectory(DataDirectory);
            try { _fileSink = new FileLogSink(Path.Combine(DataDirectory, "wheelworks.log")) { minimum = minimum }; Logger.AddSink(_fileSink); }
            catch (Exception e) { Logger.Write(LogLevel.Warning, $"Log file could not be opened: {e.Message}"); }
        }
        Prefs = new PrefStore(DataDirectory == null ? null : Path.Combine(DataDirectory, "prefs.json"));
        WallClock = options.WallClock ?? new SystemWallClock();
        Random = options.Random ?? new SeededRandom(options.Seed);
        PresentationRandom = options.PresentationRandom ?? new SeededRandom(options.Seed is { } seed ? EngineOptions.PresentationSeed(seed) : null);
        Input = options.Input ?? new ManualInput();
        Renderer = options.Renderer;
        Audio = options.Audio ?? new NullAudioBackend();
        TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer();
        Platform = options.Platform ?? new NullPlatform();
        AdvanceWallClockWithFrames = options.AdvanceWallClockWithFrames;
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Pools = new PoolRegistry(this);
        Physics = new PhysicsWorld(this);
        Events = new EventSystem(this);
        Focus = new FocusNavigator(this);
        Pointer = new PointerFeedback(this);
        Overlays.Add(Focus);
        Overlays.Add(Pointer);
        ActiveScene = new Scene("Empty", this);
        PersistentScene = new Scene("DontDestroyOnLoad", this);
    }

    /// <summary>Makes this host the one the static facades (Time, Log, Prefs, ...) read on this thread.</summary>
    public void MakeCurrent() => SetCurrent(this);

    // ---------- state of the code running on this host ----------

    private readonly TypedSlots _contexts = new();

    /// <summary>
    /// This host's one instance of <typeparamref name="T"/>, made on first use and dropped with the host: where code
    /// above the engine keeps what would otherwise be process-wide, so several hosts live side by side.
    /// </summary>
    public T Context<T>() where T : class, new() => _contexts.Get<T>();

    /// <summary>This host's typed message channel (see <see cref="MessageChannel"/>).</summary>
    public MessageChannel Channel { get; } = new();

    /// <summary>
    /// Counts the changes that can turn what canvas groups allow (a group's interactable or life, a node moved to
    /// another parent), so that buttons need not look up their groups again each frame.
    /// </summary>
    internal int InteractionEpoch { get; private set; }
    internal void InteractionChanged() => InteractionEpoch++;

    /// <summary>Raised on pause (true) and resume (false), after the components were told.</summary>
    public event Action<bool>? Paused;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;
    /// <summary>Every click of any button on this host, before the button's own listeners.</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button b) => ButtonClicked?.Invoke(b);

    public void SetView(RectF viewRect, Vector2 pixelSize)
    {
        ViewRect = viewRect;
        PixelSize = pixelSize;
    }

    // ---------- frames ----------

    /// <summary>Runs one frame of <paramref name="realDt"/> seconds.</summary>
    /// <summary>Milliseconds of CPU the last frame spent outside drawing (logic, physics, routines, tweens).</summary>
    public float LastUpdateMs { get; private set; }

    /// <summary>Milliseconds the last frame spent drawing (0 without a renderer); waits for the display excluded when the renderer reports its own time.</summary>
    public float LastDrawMs { get; private set; }

    private bool _drawReported;

    /// <summary>
    /// How many readers of <see cref="LastDrawMs"/> are showing it. While there are any, a renderer may wait for the
    /// graphics to finish each frame so the figure is whole, a wait it spares itself otherwise.
    /// </summary>
    public int DrawTimeReaders { get; set; }

    /// <summary>Called by a renderer from inside Render with the time its drawing took, when Render also waits for the display.</summary>
    public void ReportDrawTime(float milliseconds)
    {
        LastDrawMs = milliseconds;
        _drawReported = true;
    }

    public void Step(float realDt)
    {
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        SetCurrent(this);
        Clock.Advance(realDt);
        if (AdvanceWallClockWithFrames && WallClock is VirtualWallClock v) v.Advance(Clock.unscaledDeltaTime);

        RunPosted();
        ProcessSceneLoad();

        InputFrame.ClearEdges();
        // The frame's phases are called directly (a lambda per phase would be an allocation per frame).
        try { Input.Poll(InputFrame); } catch (Exception e) { ReportUnhandled(e); }
        if (InputFrame.padPressed.Count > 0) PadMapping.ToKeys(InputFrame);
        try { Events.Process(InputFrame); } catch (Exception e) { ReportUnhandled(e); }
        try { Focus.Process(InputFrame); } catch (Exception e) { ReportUnhandled(e); }
        try { Pointer.Process(InputFrame); } catch (Exception e) { ReportUnhandled(e); }

        RunStarts();
        _fixedAccumulator += Clock.deltaTime;
        var fixedDt = Clock.fixedDeltaTime;
        int steps = 0;
        while (fixedDt > 0 && _fixedAccumulator + 1e-9 >= fixedDt && steps < 8)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Clock.inFixedStep = true;
            Clock.fixedTime += fixedDt;
            RunStarts();
            Tick(_fixed, TickKind.Fixed);
            try { Physics.Step(fixedDt); } catch (Exception e) { ReportUnhandled(e); }
            Clock.inFixedStep = false;
        }
        if (steps == 8) _fixedAccumulator = Math.Min(_fixedAccumulator, fixedDt);

        RunStarts();
        Tick(_update, TickKind.Update);
        Routines.Run(endOfFrame: false);
        try { Tweens.Update(Clock.deltaTime, Clock.unscaledDeltaTime); } catch (Exception e) { ReportUnhandled(e); }
        RunStarts();
        Tick(_late, TickKind.Late);
        try { Audio.Update(); SoundManager.For(this).Update(); } catch (Exception e) { ReportUnhandled(e); }

        // The clock is read around drawing only when there is drawing (a headless frame reads it twice).
        long drawTicks = 0;
        if (Renderer != null && !Hidden)
        {
            DrawnFrames++;
            _drawReported = false;
            long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            try { Renderer.Render(this); } catch (Exception e) { ReportUnhandled(e); }
            drawTicks = System.Diagnostics.Stopwatch.GetTimestamp() - drawStart;
            if (!_drawReported) LastDrawMs = (float)(drawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        }
        else LastDrawMs = 0;

        Routines.Run(endOfFrame: true);
        FlushDestroys();
        long frameEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        LastUpdateMs = (float)((frameEnd - frameStart - drawTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds, float dt = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / dt - 1e-9);
        RunFrames(frames, dt);
    }

    /// <summary>Queues an action to run between frames (at the start of the next frame), from any thread.</summary>
    public void Post(Action action)
    {
        lock (_postLock)
        {
            _posted.Enqueue(action);
            Volatile.Write(ref _postedCount, _posted.Count);
        }
    }

    private int _postedCount;

    private void RunPosted()
    {
        if (Volatile.Read(ref _postedCount) == 0) return;
        while (true)
        {
            Action a;
            lock (_postLock)
            {
                if (_posted.Count == 0) return;
                a = _posted.Dequeue();
                Volatile.Write(ref _postedCount, _posted.Count);
            }
            Guard(a);
        }
    }

    internal void ReportUnhandled(Exception e)
    {
        UnhandledCount++;
        Logger.Write(LogLevel.Error, "Unhandled " + e);
    }

    private void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { ReportUnhandled(e); }
    }

    private void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { ReportUnhandled(e); }
    }

    private static readonly Action<Component> DoAwake = c => c.CallAwake();
    private static readonly Action<Component> DoEnable = c => c.CallOnEnable();
    private static readonly Action<Component> DoStart = c => c.CallStart();
    private static readonly Action<Component> DoDisable = c => c.CallOnDisable();
    private static readonly Action<Component> DoDestroy = c => c.CallOnDestroy();

    // ---------- tick lists ----------

    private void Tick(TickList list, TickKind kind)
    {
        MergeTicks();
        var items = list.items;
        int n = list.count;
        // The guard sits outside the loop, which then runs without one per component: a throwing component is
        // reported and the loop goes on after it.
        for (int i = 0; i < n; i++)
        {
            try
            {
                switch (kind)
                {
                    case TickKind.Fixed: TickFixed(items, ref i, n); break;
                    case TickKind.Update: TickUpdate(items, ref i, n); break;
                    default: TickLate(items, ref i, n); break;
                }
            }
            catch (Exception e) { ReportUnhandled(e); }
        }
    }

    // Every entry is armed (lists change only between loops); a component disabled by an earlier one in the same
    // loop is passed over, and so is one not started yet.
    private static bool Ticks(Component c) => c.isEnabledNow && c.started;

    // Each runs the list from at on and leaves at past its end, or at the component that threw.
    private static void TickFixed(Component[] items, ref int at, int n)
    {
        for (int i = at; i < n; i++) { var c = items[i]; if (Ticks(c)) { at = i; c.CallFixedUpdate(); } }
        at = n;
    }

    private static void TickUpdate(Component[] items, ref int at, int n)
    {
        for (int i = at; i < n; i++) { var c = items[i]; if (Ticks(c)) { at = i; c.CallUpdate(); } }
        at = n;
    }

    private static void TickLate(Component[] items, ref int at, int n)
    {
        for (int i = at; i < n; i++) { var c = items[i]; if (Ticks(c)) { at = i; c.CallLateUpdate(); } }
        at = n;
    }

    // The tick lists hold only armed components: one disabled since the last merge leaves them here, one enabled
    // enters them, each at its place by order and serial (pooled objects come and go all the time; a removal or
    // an insertion is a binary search and one move of the references behind it).
    private void MergeTicks()
    {
        if (_disabledTicks.Count > 0)
        {
            foreach (var c in _disabledTicks)
            {
                if (c.isEnabledNow || !c.tickArmed) continue;
                c.tickArmed = false;
                if ((c.tickLists & (byte)TickKind.Fixed) != 0) _fixed.Remove(c);
                if ((c.tickLists & (byte)TickKind.Update) != 0) _update.Remove(c);
                if ((c.tickLists & (byte)TickKind.Late) != 0) _late.Remove(c);
            }
            _disabledTicks.Clear();
        }
        if (_pendingTicks.Count > 0)
        {
            foreach (var c in _pendingTicks)
            {
                if (!c.isEnabledNow || c.tickArmed) continue;
                c.tickArmed = true;
                var info = c.typeInfo!;
                if (info.hasFixed) _fixed.Insert(c);
                if (info.hasUpdate) _update.Insert(c);
                if (info.hasLate) _late.Insert(c);
            }
            _pendingTicks.Clear();
        }
    }

    /// <summary>The armed components of one step, sorted by execution order, then creation.</summary>
    private sealed class TickList(TickKind kind)
    {
        public Component[] items = new Component[64];
        public int count;

        private static int Compare(Component a, Component b)
        {
            var o = a.tickOrder.CompareTo(b.tickOrder);
            return o != 0 ? o : a.serial.CompareTo(b.serial);
        }

        // The first entry not before c.
        private int LowerBound(Component c)
        {
            int lo = 0, hi = count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (Compare(items[mid], c) < 0) lo = mid + 1; else hi = mid;
            }
            return lo;
        }

        public void Insert(Component c)
        {
            if ((c.tickLists & (byte)kind) != 0) return;
            c.tickLists |= (byte)kind;
            int at = LowerBound(c);
            if (count == items.Length) Array.Resize(ref items, count * 2);
            Array.Copy(items, at, items, at + 1, count - at);
            items[at] = c;
            count++;
        }

        public void Remove(Component c)
        {
            c.tickLists &= (byte)~kind;
            int at = LowerBound(c);
            if (at >= count || items[at] != c) return;
            count--;
            Array.Copy(items, at + 1, items, at, count - at);
            items[count] = null!;
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // A Start that steps the host again starts its own copy, leaving the batch being run alone.
            bool outer = !_startsRunning;
            List<Component> batch;
            if (outer) { (_startQueue, _starting) = (_starting, _startQueue); batch = _starting; }
            else { batch = new List<Component>(_startQueue); _startQueue.Clear(); }
            _startsRunning = true;
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var c = batch[i];
                    c.startQueued = false;
                    if (!c.isEnabledNow || c.started) continue;
                    c.started = true;
                    Call(c, DoStart);
                }
            }
            finally
            {
                if (outer) { _startsRunning = false; batch.Clear(); }
            }
        }
    }

    private bool _startsRunning;

    // ---------- component life cycle ----------

    /// <summary>Collects components created until the matching <see cref="EndBatch"/>; then all awake, then all enable.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        _batchDepth = 0;
        while (_batch.Count > 0)
        {
            var list = _batch.ToArray();
            _batch.Clear();
            foreach (var c in list)
                if (!c.destroyed && c.node.activeInHierarchy && c.node.scene?.host == this) Awaken(c);
            foreach (var c in list) Refresh(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.typeInfo = ComponentTypeInfo.Of(c.GetType());
        c.tickOrder = c.typeInfo.order;
        c.registered = true;
        if (_batchDepth > 0) { _batch.Add(c); return; }
        if (c.node.activeInHierarchy) Awaken(c);
        Refresh(c);
    }

    /// <summary>Registers the components of a node tree that has just entered one of this host's scenes.</summary>
    internal void Adopt(Node root, Scene scene)
    {
        BeginBatch();
        try
        {
            root.SetSceneRecursive(scene);
            RegisterTree(root);
        }
        finally { EndBatch(); }
    }

    private void RegisterTree(Node n)
    {
        var cs = n.components;
        for (int i = 0; i < cs.Count; i++)
            if (!cs[i].registered) OnComponentAdded(cs[i]);
        for (int i = 0; i < n.childCount; i++) RegisterTree(n.GetChild(i));
    }

    private void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Call(c, DoAwake);
    }

    /// <summary>Brings a component's enabled state in line with its flags, running OnEnable/OnDisable on a change.</summary>
    private void Refresh(Component c)
    {
        bool should = c.awoken && !c.destroyed && c.enabled && c.node.activeInHierarchy && c.node.scene?.host == this;
        if (should == c.isEnabledNow) return;
        c.isEnabledNow = should;
        if (should)
        {
            c.enabledBy = this;
            if (c.typeInfo!.hasFixed || c.typeInfo.hasUpdate || c.typeInfo.hasLate) _pendingTicks.Add(c);
            if (!c.started && !c.startQueued) { c.startQueued = true; _startQueue.Add(c); }
            Call(c, DoEnable);
        }
        else
        {
            if (c.tickArmed) _disabledTicks.Add(c);
            Routines.StopAll(c);
            Call(c, DoDisable);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.registered) return;
        if (c.enabled && !c.awoken && c.node.activeInHierarchy) Awaken(c);
        Refresh(c);
    }

    internal void OnActiveChanged(Node n, bool nowActive)
    {
        // The tree and its components are snapshotted first (hooks may change both), into lists reused across calls;
        // a hook that changes activity again re-enters with lists of its own.
        var nodes = _activeScratch.Count > 0 ? _activeScratch.Pop() : new List<Node>();
        var comps = _componentScratch.Count > 0 ? _componentScratch.Pop() : new List<Component>();
        try
        {
            CollectTree(n, nodes);
            if (nowActive)
                foreach (var x in nodes)
                {
                    comps.Clear();
                    comps.AddRange(x.components);
                    foreach (var c in comps)
                        if (c.registered && c.enabled && x.activeInHierarchy) Awaken(c);
                }
            foreach (var x in nodes)
            {
                comps.Clear();
                comps.AddRange(x.components);
                foreach (var c in comps)
                    if (c.registered) Refresh(c);
            }
        }
        finally
        {
            nodes.Clear();
            comps.Clear();
            _activeScratch.Push(nodes);
            _componentScratch.Push(comps);
        }
    }

    private readonly Stack<List<Node>> _activeScratch = new();
    private readonly Stack<List<Component>> _componentScratch = new();

    // The node and everything below it whose activity follows it: a child switched off by itself stays inactive
    // whatever its parent does, and so does all of its subtree.
    private static void CollectTree(Node n, List<Node> into)
    {
        into.Add(n);
        var children = n.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].activeSelf) CollectTree(children[i], into);
    }

    // ---------- creation and destruction ----------

    /// <summary>Builds a template under <paramref name="parent"/>, or as a root of the active scene.</summary>
    public Node Instantiate(Prefab prefab, Node? parent = null)
    {
        var root = new Node(prefab.name);
        BeginBatch();
        try
        {
            if (parent != null) root.AttachTo(parent); else ActiveScene.RootList.Add(root);
            if (parent == null) root.SetSceneRecursive(ActiveScene);
            prefab.build(root);
            if (root.scene != null) Adopt(root, root.scene);
        }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>Destroys a node and its subtree at the end of the frame.</summary>
    public void Destroy(Node n)
    {
        if (n.destroyPending || n.destroyed) return;
        n.destroyPending = true;
        _destroyNodes.Add(n);
    }

    public void Destroy(Component c)
    {
        if (c.destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>Destroys a node now: disable and destroy hooks run, then it leaves its scene.</summary>
    public void DestroyImmediate(Node n)
    {
        if (n.destroyed) return;
        var nodes = n.SelfAndDescendants().ToList();
        foreach (var x in nodes)
            foreach (var c in x.components.ToArray())
            {
                c.destroyed = true;
                if (c.registered) Refresh(c);
            }
        foreach (var x in nodes)
            foreach (var c in x.components.ToArray())
                if (c.registered && c.awoken) Call(c, DoDestroy);
        foreach (var x in nodes)
            foreach (var c in x.components) MessageChannel.EndOwned(c);
        foreach (var x in nodes) Guard(() => { Tweens.OnNodeDestroyed(x); Pools.OnNodeDestroyed(x); });
        if (n.parent != null) n.SetParentDetached();
        else n.scene?.RootList.Remove(n);
        foreach (var x in nodes) { x.destroyed = true; x.scene = null; }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        if (c.registered) Refresh(c);
        if (c.awoken) Call(c, DoDestroy);
        MessageChannel.EndOwned(c);
        c.node.RemoveComponentInternal(c);
    }

    private void FlushDestroys()
    {
        while (_destroyNodes.Count > 0 || _destroyComponents.Count > 0)
        {
            // (the copies are taken only when something is to be destroyed)
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var nodes = _destroyNodes.ToArray();
            _destroyNodes.Clear();
            foreach (var n in nodes) DestroyImmediate(n);
        }
    }

    public void DontDestroyOnLoad(Node n)
    {
        if (n.parent != null) { Log.Warning($"DontDestroyOnLoad only works for root nodes: {n}"); return; }
        if (n.scene == PersistentScene) return;
        n.scene?.RootList.Remove(n);
        PersistentScene.RootList.Add(n);
        n.SetSceneRecursive(PersistentScene);
    }

    // ---------- scenes ----------

    public void RegisterScene(string name, Action<Scene> builder) => _sceneBuilders[name] = builder;

    /// <summary>
    /// The least unscaled time an asynchronous scene load takes. The window host sets it so that a loading
    /// screen is seen as a real background load would show it; headless runs and tests keep 0.
    /// </summary>
    public float SceneLoadSeconds { get; set; }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, Clock.frameCount);
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return op;
        }
        op.progress = 0.1f;
        op.startedAt = Clock.unscaledTime;
        _pendingLoad = op;
        return op;
    }

    private void ProcessSceneLoad()
    {
        var op = _pendingLoad;
        if (op == null || op.requestedFrame >= Clock.frameCount) return;
        var elapsed = Clock.unscaledTime - op.startedAt;
        if (elapsed < SceneLoadSeconds) { op.progress = 0.1f + 0.8f * (float)(elapsed / SceneLoadSeconds); return; }
        if (op.progress < 0.9f) { op.progress = 0.9f; return; }
        _pendingLoad = null;
        LoadSceneNow(op.sceneName);
        op.Complete();
    }

    /// <summary>Replaces the active scene at once: the old scene is destroyed, then the new one is built and comes to life.</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var builder)) throw new InvalidOperationException($"scene '{name}' is not registered");
        var old = ActiveScene;
        foreach (var r in old.roots.ToArray()) DestroyImmediate(r);
        var scene = new Scene(name, this);
        ActiveScene = scene;
        BeginBatch();
        try { builder(scene); }
        catch (Exception e) { ReportUnhandled(e); }
        finally { EndBatch(); }
        return scene;
    }

    /// <summary>Both scenes' roots in drawing order: the active scene, then the persistent one above it.</summary>
    public IEnumerable<Node> DrawRoots()
    {
        foreach (var r in ActiveScene.roots) yield return r;
        foreach (var r in PersistentScene.roots) yield return r;
    }

    /// <summary>Finds a node by name or path in the active scene, then in the persistent one.</summary>
    public Node? Find(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);

    // ---------- messages and lifecycle ----------

    private static readonly Dictionary<(Type, string), MethodInfo?> MessageCache = new();

    /// <summary>Calls the method named <paramref name="method"/> (no parameters) on every component of the node and its descendants that has one.</summary>
    public static void SendMessage(Node node, string method)
    {
        foreach (var n in node.SelfAndDescendants().ToList())
        {
            foreach (var c in n.components.ToArray())
            {
                if (c.destroyed) continue;
                MethodInfo? m;
                lock (MessageCache)
                {
                    var key = (c.GetType(), method);
                    if (!MessageCache.TryGetValue(key, out m))
                        MessageCache[key] = m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                }
                if (m == null) continue;
                try { m.Invoke(c, null); }
                catch (TargetInvocationException e) { (c.node.scene?.host ?? Current)?.ReportUnhandled(e.InnerException ?? e); }
            }
        }
    }

    private IEnumerable<T> LiveComponents<T>() where T : class
    {
        foreach (var r in DrawRoots().ToList())
            foreach (var n in r.SelfAndDescendants())
                foreach (var c in n.components)
                    if (c.isEnabledNow && c is T t) yield return t;
    }

    public void NotifyPause(bool paused)
    {
        SetCurrent(this);
        Hidden = paused;
        foreach (var h in LiveComponents<IAppPauseHandler>().ToList()) Guard(() => h.OnAppPause(paused));
        Guard(() => Paused?.Invoke(paused));
    }

    public void NotifyFocus(bool focused)
    {
        SetCurrent(this);
        foreach (var h in LiveComponents<IAppFocusHandler>().ToList()) Guard(() => h.OnAppFocus(focused));
        Guard(() => FocusChanged?.Invoke(focused));
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>True once the platform has started the program again to follow this run.</summary>
    public bool RestartRequested { get; private set; }

    public bool RequestRestart()
    {
        SetCurrent(this);
        if (RestartRequested) return true;
        RestartRequested = Platform.Relaunch();
        return RestartRequested;
    }

    /// <summary>Ends the run: quit notifications, then the preferences are flushed. Safe to call more than once.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        SetCurrent(this);
        foreach (var h in LiveComponents<IAppQuitHandler>().ToList()) Guard(() => h.OnAppQuit());
        Guard(() => Quitting?.Invoke());
        Prefs.SaveIfDirty();
    }

    /// <summary>
    /// Ends the run (<see cref="Shutdown"/>) and takes its scenes down: every component still alive is disabled and
    /// destroyed, so nothing it hooked outlives the host. Another host current on this thread stays current.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        var previous = _current;
        Shutdown();
        SetCurrent(this);
        _pendingLoad = null;
        foreach (var scene in new[] { PersistentScene, ActiveScene })
            foreach (var r in scene.roots.ToArray()) Guard(() => DestroyImmediate(r));
        Guard(FlushDestroys);
        Guard(Prefs.SaveIfDirty);
        _disposed = true;
        _contexts.Clear();
        Channel.Clear();
        Paused = null; FocusChanged = null; Quitting = null; ButtonClicked = null;
        _fileSink?.Dispose();
        SetCurrent(previous == this ? null : previous);
    }

    private bool _disposed;
}

namespace WheelWorks.Engine;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween (loops, ease, delay, callbacks and all).
/// Build it before its first frame; afterwards it cannot change. The tweens put into it leave the manager and
/// are driven by the sequence. When the timeline passes an item, the item is brought to its end (or, running
/// backwards in a yo-yo pass, to its start); items not reached yet are not touched, so a later tween of the same
/// property starts from where the earlier one left it. Callbacks fire whenever the timeline crosses them, in
/// either direction. A sequence dies when a node that any of its tweens animates is destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public double start, span;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Item> _items = new();
    private readonly List<Node> _links = new();
    private double _duration;
    private double _lastStart;
    private int _seqPass;
    private double _timeline = double.NegativeInfinity;

    internal Sequence(TweenManager manager, object? target) : base(manager)
    {
        Target = target;
        if ((target as Node ?? (target as Component)?.node) is { } n) _links.Add(n);
    }

    public int Count => _items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Put(_duration, tween, "Append");

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Put(_lastStart, tween, "Join");

    /// <summary>Adds a tween starting at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween) => Put(Math.Max(0, at), tween, "Insert");

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted("AppendInterval");
        if (seconds > 0) { _duration += seconds; length = (float)_duration; }
        return this;
    }

    public Sequence AppendCallback(Action callback) => PutCallback(_duration, callback);

    public Sequence InsertCallback(float at, Action callback) => PutCallback(Math.Max(0, at), callback);

    private Sequence PutCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted("AppendCallback");
        _items.Add(new Item { start = at, callback = callback });
        _duration = Math.Max(_duration, at);
        length = (float)_duration;
        return this;
    }

    private Sequence Put(double at, Tween tween, string what)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted(what);
        if (tween == this) throw new InvalidOperationException($"{what}: a sequence cannot contain itself");
        if (tween.killed) throw new InvalidOperationException($"{what}: the tween was killed");
        if (tween.parent != null) throw new InvalidOperationException($"{what}: the tween is already in a sequence");
        if (tween.manager != manager) throw new InvalidOperationException($"{what}: the tween belongs to another host");
        tween.ThrowIfStarted(what);
        if (tween.loops < 0)
        {
            Log.Warning($"{what}: an endless tween inside a sequence plays once");
            tween.loops = 1;
        }
        manager.Unindex(tween);
        tween.parent = this;
        double start = at + tween.delay;
        double span = tween.FullDuration;
        _items.Add(new Item { start = start, span = span, tween = tween });
        _lastStart = at;
        _duration = Math.Max(_duration, start + span);
        length = (float)_duration;

        var links = manager.scratchLinks;
        links.Clear();
        tween.CollectLinks(links);
        foreach (var n in links) AddLink(n);
        links.Clear();
        return this;
    }

    private void AddLink(Node n)
    {
        if (_links.Contains(n)) return;
        _links.Add(n);
        if (parent != null) parent.AddLink(n);
        else if (indexed) manager.Index(this, n);
    }

    internal override void CollectLinks(List<Node> into) => into.AddRange(_links);

    private protected override void OnStarting() { }

    private protected override void ApplyPass(int pass, double position)
    {
        if (pass != _seqPass) EnterPass(pass);
        if (killed) return;
        float t = Progress(pass, position);
        double at = Math.Clamp(t * _duration, 0, _duration);
        Drive(_timeline, at, callbacks: true);
        _timeline = at;
    }

    private void EnterPass(int pass)
    {
        if (loopType == LoopType.Restart)
        {
            if (pass > _seqPass)
            {
                RewindItems();
                _timeline = double.NegativeInfinity;
            }
            else
            {
                // Back into an earlier pass: its end state, with the callbacks on the way left silent.
                Drive(double.NegativeInfinity, _duration, callbacks: false);
                _timeline = _duration;
            }
        }
        _seqPass = pass;
    }

    /// <summary>Moves the timeline from <paramref name="from"/> to <paramref name="to"/>, updating the items it crosses.</summary>
    private void Drive(double from, double to, bool callbacks)
    {
        if (to == from) return;
        var items = _items;
        if (to > from)
        {
            for (int i = 0; i < items.Count && !killed; i++)
            {
                var it = items[i];
                double end = it.start + it.span;
                if (it.start > to || end <= from) continue;
                if (it.callback != null) { if (callbacks) Fire(it.callback); continue; }
                if (it.tween is { killed: false } tw) tw.Seek(Math.Clamp(to - it.start, 0, it.span));
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && !killed; i--)
            {
                var it = items[i];
                double end = it.start + it.span;
                if (end < to || it.start >= from) continue;
                if (it.callback != null) { if (callbacks) Fire(it.callback); continue; }
                if (it.tween is { killed: false, IsStarted: true } tw) tw.Seek(Math.Clamp(to - it.start, 0, it.span));
            }
        }
    }

    private void RewindItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].tween is { killed: false } tw) tw.Rewind();
    }

    private protected override void RewindValues()
    {
        RewindItems();
        _seqPass = 0;
        _timeline = double.NegativeInfinity;
    }

    private protected override void OnKilled()
    {
        foreach (var it in _items)
            it.tween?.Kill();
    }
}

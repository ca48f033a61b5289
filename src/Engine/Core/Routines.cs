using System.Collections;

namespace WheelWorks.Engine;

/// <summary>Identifies a started routine. A handle of a finished routine never refers to a newer one.</summary>
public readonly record struct RoutineHandle(int slot, int generation)
{
    public bool isValid => generation != 0;
}

/// <summary>Things a routine can yield. Yielding null waits one frame; yielding an IEnumerator runs it as a nested routine.</summary>
public static class Wait
{
    public static readonly object Frame = new NextFrame();
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Waits seconds of scaled game time.</summary>
    public static object Seconds(float seconds) => Shared(seconds, false);
    /// <summary>Waits seconds of real time, whatever the time scale.</summary>
    public static object RealSeconds(float seconds) => Shared(seconds, true);

    // Waits are immutable, and routines ask for the same few lengths over and over: those are made once (per thread).
    [ThreadStatic] private static Dictionary<(float, bool), SecondsWait>? _shared;
    private const int MaxShared = 64;

    private static SecondsWait Shared(float seconds, bool real)
    {
        var shared = _shared ??= new();
        if (shared.TryGetValue((seconds, real), out var w)) return w;
        w = new SecondsWait(seconds, real);
        if (shared.Count < MaxShared) shared[(seconds, real)] = w;
        return w;
    }
    /// <summary>Waits until the condition holds (checked once a frame).</summary>
    public static object Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrame;
    internal sealed class EndOfFrameMarker;
    internal sealed record SecondsWait(float seconds, bool real);
    internal sealed record UntilWait(Func<bool> condition);
}

/// <summary>Runs the routines of all components; they belong to their component and die with it.</summary>
public sealed class RoutineScheduler
{
    private enum WaitKind { Frame, Scaled, Real, EndOfFrame, Until, Routine }

    private sealed class Routine
    {
        public Component owner = null!;
        // The body running now (the innermost nested one), and those it was started from, made on the first nesting.
        public IEnumerator? top;
        public Stack<IEnumerator>? outer;
        public int slot, generation;
        public WaitKind kind;
        public double until;
        public int resumeFrame;
        public Func<bool>? condition;
        public RoutineHandle waitingOn;
        public bool alive;
        // The length of its timed wait, which names the queue it waits in.
        public float waitSeconds;
    }

    // Routines that wait the same seconds on the same clock wake in the order they began to wait (the clocks only
    // go forward), so each length keeps its waits in a queue in wake time order, and a frame looks only at the
    // head of each queue. An entry that arrives out of order (the same routine filed again in the frame it woke)
    // is put in its place.
    private sealed class WaitLane
    {
        public float seconds;
        public bool real;
        public readonly List<(Entry e, double until)> items = new();
        public int head;

        public int Count => items.Count - head;

        public void Add(Entry e, double until)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
            if (span.Length == head || span[^1].until <= until) { items.Add((e, until)); return; }
            int lo = head, hi = span.Length;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (span[mid].until <= until) lo = mid + 1; else hi = mid;
            }
            items.Insert(lo, (e, until));
        }

        public void Clear() { items.Clear(); head = 0; }
    }

    private readonly EngineHost _host;
    // Every live routine in start order (generations only grow, so also in generation order).
    private readonly List<Routine> _active = new();
    // The routines a frame has to look at: those polled each frame (next frame, a condition, another routine) and
    // those whose timed wait is over, taken from a heap by wake time. A frame resumes them in start order, as a
    // pass over all of them would. Entries carry the generation they were made for: a routine that died or was
    // reused since is skipped.
    private readonly record struct Entry(Routine routine, int generation);
    private List<Entry> _polled = new(), _polledNext = new();
    // The timed waits, in queues found by length and clock. An empty queue stays for the next wait of its length
    // (most lengths come back: their routines loop) until there are many queues.
    private readonly List<WaitLane> _lanes = new();
    private readonly Dictionary<(float seconds, bool real), WaitLane> _laneOf = new();
    private const int MaxLanes = 32;
    private int _timedWaits;
    private readonly List<Entry> _due = new(), _woke = new(), _taken = new();
    private static readonly Comparison<Entry> ByStart = static (a, b) => a.generation.CompareTo(b.generation);
    private readonly List<Routine?> _slots = new();
    private readonly Stack<int> _freeSlots = new();
    private int _generation;
    private bool _inEndOfFrame;
    // The routines waiting for the end of a frame; those that begin to wait during the end-of-frame pass go to the
    // other list, for the next frame.
    private List<Entry> _endOfFrame = new(), _endOfFrameNext = new();

    internal RoutineScheduler(EngineHost host) => _host = host;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].alive) n++;
            return n;
        }
    }

    private int _dead;
    private const int MinSweep = 32;
    private readonly Stack<Routine> _spare = new();
    private const int MaxSpare = 256;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        if (!owner.isActiveAndEnabled)
        {
            Log.Warning($"Routine of {owner} not started: the component is inactive");
            return default;
        }
        var r = _spare.Count > 0 ? _spare.Pop() : new Routine();
        r.owner = owner;
        owner.routineCount++;
        r.alive = true;
        r.generation = ++_generation;
        r.kind = WaitKind.Frame;
        r.condition = null;
        r.waitingOn = default;
        r.top = body;
        if (_freeSlots.Count > 0) { r.slot = _freeSlots.Pop(); _slots[r.slot] = r; }
        else { r.slot = _slots.Count; _slots.Add(r); }
        _active.Add(r);
        Advance(r);
        return new RoutineHandle(r.slot, r.generation);
    }

    public bool IsRunning(RoutineHandle h) => Resolve(h) != null;

    private Routine? Resolve(RoutineHandle h)
    {
        if (!h.isValid || h.slot < 0 || h.slot >= _slots.Count) return null;
        var r = _slots[h.slot];
        return r != null && r.generation == h.generation && r.alive ? r : null;
    }

    public void Stop(RoutineHandle h)
    {
        var r = Resolve(h);
        if (r != null) Kill(r);
    }

    public void StopAll(Component owner)
    {
        if (owner.routineCount == 0) return;
        foreach (var r in _active) if (r.alive && r.owner == owner) Kill(r);
    }

    private void Kill(Routine r)
    {
        r.alive = false;
        r.owner.routineCount--;
        _dead++;
        _slots[r.slot] = null;
        _freeSlots.Push(r.slot);
        r.top = null;
        r.outer?.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; end-of-frame waits resume in their own phase.</summary>
    internal void Run(bool endOfFrame)
    {
        if (endOfFrame) RunEndOfFrame();
        else RunFrame();
        // Finished routines leave the list a few at once (everything that walks it skips them until then), and are
        // kept for reuse (their handles stay dead: the generation moves on).
        if (_dead >= MinSweep || _dead * 8 > _active.Count)
        {
            int kept = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                var r = _active[i];
                if (r.alive) _active[kept++] = r;
                else if (_spare.Count < MaxSpare) { r.owner = null!; r.condition = null; _spare.Push(r); }
            }
            _active.RemoveRange(kept, _active.Count - kept);
            _dead = 0;
        }
        if (_timedWaits > 2 * _active.Count + 256) DropStaleWaits();
    }

    private void RunFrame()
    {
        var clock = _host.Clock;
        var due = _due;
        due.Clear();
        (_polled, _polledNext) = (_polledNext, _polled);
        foreach (var e in _polled) if (Live(e)) due.Add(e);
        _polled.Clear();
        SortByStart(due);
        // Timed waits that end now come apart, in start order, and are merged in.
        var woke = _woke;
        if (_lanes.Count > 0) TakeDue(clock.time, clock.unscaledTime, woke);
        if (woke.Count > 0)
        {
            MergeByStart(due, woke);
            woke.Clear();
        }
        for (int i = 0; i < due.Count; i++)
        {
            var e = due[i];
            var r = e.routine;
            if (!Live(e)) continue;
            bool ready = r.kind switch
            {
                WaitKind.Frame => clock.frameCount >= r.resumeFrame,
                WaitKind.Scaled => clock.frameCount >= r.resumeFrame && clock.time + 1e-6 >= r.until,
                WaitKind.Real => clock.frameCount >= r.resumeFrame && clock.unscaledTime + 1e-6 >= r.until,
                WaitKind.Until => clock.frameCount >= r.resumeFrame && SafeCheck(r),
                WaitKind.Routine => Resolve(r.waitingOn) == null,
                _ => false,
            };
            if (ready) Advance(r);
            else if (r.alive) Schedule(r);
        }
        due.Clear();
    }

    // The polled routines come nearly in start order (each frame keeps the order of the last; routines started or
    // resumed elsewhere in the frame and timed waits that end join out of place): an insertion sort puts the few
    // strays where they belong. A list far out of order is most often two runs in start order woven together (the
    // routines that some of them started join right behind them): those are split and merged, anything else is
    // sorted in full.
    private void SortByStart(List<Entry> due)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(due);
        int moves = 0, budget = 4 * span.Length + 16;
        for (int i = 1; i < span.Length; i++)
        {
            var e = span[i];
            int j = i - 1;
            if (span[j].generation <= e.generation) continue;
            while (j >= 0 && span[j].generation > e.generation) { span[j + 1] = span[j]; j--; moves++; }
            span[j + 1] = e;
            if (moves > budget)
            {
                if (!SortTwoRuns(due)) due.Sort(ByStart);
                return;
            }
        }
    }

    private readonly List<Entry> _runA = new(), _runB = new();

    // Deals the entries onto two runs in start order (each onto the run whose last is the latest one before it) and
    // merges them; false, with the list untouched, when two runs do not hold them.
    private bool SortTwoRuns(List<Entry> list)
    {
        var a = _runA;
        var b = _runB;
        a.Clear();
        b.Clear();
        int lastA = int.MinValue, lastB = int.MinValue;
        foreach (var e in list)
        {
            int g = e.generation;
            bool fitsA = g >= lastA, fitsB = g >= lastB;
            if (fitsA && (!fitsB || lastA >= lastB)) { a.Add(e); lastA = g; }
            else if (fitsB) { b.Add(e); lastB = g; }
            else { a.Clear(); b.Clear(); return false; }
        }
        list.Clear();
        list.AddRange(a);
        MergeByStart(list, b);
        a.Clear();
        b.Clear();
        return true;
    }

    // Merges sorted b into sorted a, from the back.
    private static void MergeByStart(List<Entry> a, List<Entry> b)
    {
        int i = a.Count - 1, j = b.Count - 1;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(a, a.Count + b.Count);
        var to = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a);
        var from = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b);
        for (int w = to.Length - 1; j >= 0; w--)
            to[w] = i >= 0 && to[i].generation > from[j].generation ? to[i--] : from[j--];
    }

    private static bool Live(in Entry e) => e.routine.alive && e.routine.generation == e.generation;

    // Takes every timed wait that has ended, in start order: the due ones are at the head of their queue. Those of
    // one queue come nearly in start order (most began to wait in one frame); each queue's are sorted apart and
    // merged in.
    private void TakeDue(double now, double unscaledNow, List<Entry> into)
    {
        var taken = _taken;
        for (int i = _lanes.Count - 1; i >= 0; i--)
        {
            var lane = _lanes[i];
            var kind = lane.real ? WaitKind.Real : WaitKind.Scaled;
            double at = (lane.real ? unscaledNow : now) + 1e-6;
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lane.items);
            int h = lane.head;
            while (h < items.Length && at >= items[h].until)
            {
                var (e, until) = items[h++];
                if (Live(e) && e.routine.kind == kind && e.routine.until == until) taken.Add(e);
            }
            if (taken.Count > 0)
            {
                SortByStart(taken);
                MergeByStart(into, taken);
                taken.Clear();
            }
            _timedWaits -= h - lane.head;
            lane.head = h;
            if (lane.Count == 0) lane.Clear();
            else if (h > 32 && h * 2 > items.Length) { lane.items.RemoveRange(0, h); lane.head = 0; }
        }
    }

    private WaitLane LaneFor(float seconds, bool real)
    {
        if (_laneOf.TryGetValue((seconds, real), out var lane)) return lane;
        if (_lanes.Count >= MaxLanes) DropEmptyLanes();
        lane = new WaitLane { seconds = seconds, real = real };
        _laneOf[(seconds, real)] = lane;
        _lanes.Add(lane);
        return lane;
    }

    private void DropEmptyLanes()
    {
        for (int i = _lanes.Count - 1; i >= 0; i--)
        {
            var lane = _lanes[i];
            if (lane.Count > 0) continue;
            _lanes.RemoveAt(i);
            _laneOf.Remove((lane.seconds, lane.real));
        }
    }

    // Routines that died with a long wait ahead leave their entries behind; many of them are swept out at once.
    private void DropStaleWaits()
    {
        _timedWaits = 0;
        for (int i = _lanes.Count - 1; i >= 0; i--)
        {
            var lane = _lanes[i];
            lane.items.RemoveRange(0, lane.head);
            lane.head = 0;
            lane.items.RemoveAll(static w => !Live(w.e));
            _timedWaits += lane.Count;
        }
        DropEmptyLanes();
    }

    /// <summary>Files a routine under the wait it has just begun, so that the frame it can resume in finds it.</summary>
    private void Schedule(Routine r)
    {
        var e = new Entry(r, r.generation);
        switch (r.kind)
        {
            // A wait of NaN seconds never ends (no clock reaches it); at the head of its queue it would hold up the rest.
            case WaitKind.Scaled:
            case WaitKind.Real:
                if (double.IsNaN(r.until)) break;
                LaneFor(r.waitSeconds, r.kind == WaitKind.Real).Add(e, r.until);
                _timedWaits++;
                break;
            case WaitKind.EndOfFrame: break; // listed where it begins to wait
            default: _polledNext.Add(e); break;
        }
    }

    private void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var waiting = _endOfFrame;
        (_endOfFrame, _endOfFrameNext) = (_endOfFrameNext, _endOfFrame);
        SortByStart(waiting);
        _inEndOfFrame = true;
        var clock = _host.Clock;
        for (int i = 0; i < waiting.Count; i++)
        {
            var e = waiting[i];
            var r = e.routine;
            if (!Live(e) || r.kind != WaitKind.EndOfFrame) continue;
            if (clock.frameCount >= r.resumeFrame) Advance(r);
            else _endOfFrame.Add(e);
        }
        waiting.Clear();
        _inEndOfFrame = false;
    }

    private bool SafeCheck(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) { _host.ReportUnhandled(e); Kill(r); return false; }
    }

    private void Advance(Routine r)
    {
        var clock = _host.Clock;
        while (r.alive && r.top is { } top)
        {
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _host.ReportUnhandled(e);
                Kill(r);
                return;
            }
            if (!r.alive) return; // stopped from inside its own body
            if (!more)
            {
                r.top = r.outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                case Wait.NextFrame:
                    r.kind = WaitKind.Frame; r.resumeFrame = clock.frameCount + 1; Schedule(r); return;
                case Wait.SecondsWait s:
                    r.kind = s.real ? WaitKind.Real : WaitKind.Scaled;
                    r.until = (s.real ? clock.unscaledTime : clock.time) + s.seconds;
                    r.resumeFrame = clock.frameCount + 1;
                    r.waitSeconds = s.seconds;
                    Schedule(r);
                    return;
                case Wait.EndOfFrameMarker:
                    r.kind = WaitKind.EndOfFrame;
                    r.resumeFrame = _inEndOfFrame ? clock.frameCount + 1 : clock.frameCount;
                    _endOfFrame.Add(new Entry(r, r.generation));
                    return;
                case Wait.UntilWait u:
                    r.kind = WaitKind.Until; r.condition = u.condition; r.resumeFrame = clock.frameCount;
                    if (SafeCheck(r)) continue; // already true: go on now
                    if (!r.alive) return;
                    r.resumeFrame = clock.frameCount + 1;
                    Schedule(r);
                    return;
                case RoutineHandle h:
                    r.kind = WaitKind.Routine; r.waitingOn = h;
                    if (Resolve(h) == null) continue;
                    Schedule(r);
                    return;
                case IEnumerator nested:
                    (r.outer ??= new()).Push(top);
                    r.top = nested;
                    continue;
                default:
                    r.kind = WaitKind.Frame; r.resumeFrame = clock.frameCount + 1; Schedule(r); return;
            }
        }
        if (r.alive) Kill(r);
    }
}

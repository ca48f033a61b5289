namespace WheelWorks.Engine.Skeletal;

/// <summary>An animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry? next;
    internal TrackEntry? mixingFrom;
    internal bool started;
    internal bool completedEmpty;
    internal float startThreshold = float.NaN;
    /// <summary>Made by <see cref="AnimationState.Play"/>: nobody outside the state holds it, so it may be reused once it is gone.</summary>
    internal bool recyclable;

    public SkeletalAnimation Animation { get; private set; }
    public int TrackIndex { get; private set; }
    public bool Loop;
    /// <summary>Seconds this entry has played, scaled by its own and the state's time scale.</summary>
    public float TrackTime;
    public float TimeScale = 1;
    /// <summary>
    /// Seconds to wait before playing. For a queued entry: the time from the start of the entry before it
    /// (zero or less: from the end of that entry's current loop, moved by this much).
    /// </summary>
    public float Delay;
    /// <summary>Seconds over which this entry fades in over what was showing before; 0 switches at once.</summary>
    public float MixDuration;
    public float MixTime { get; internal set; }
    /// <summary>How strongly the entry poses the bones it keys (1: fully).</summary>
    public float Alpha = 1;

    public event Action<TrackEntry>? Start;
    /// <summary>Each time a loop finishes, or once when an entry that plays once reaches its end.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>When the entry stops being the current one of its track (replaced or cleared).</summary>
    public event Action<TrackEntry>? End;

    internal TrackEntry(int track, SkeletalAnimation animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    /// <summary>As new, for another animation.</summary>
    internal void Reuse(int track, SkeletalAnimation animation, bool loop)
    {
        next = mixingFrom = null;
        started = completedEmpty = false;
        startThreshold = float.NaN;
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
        TrackTime = 0;
        TimeScale = 1;
        Delay = 0;
        MixDuration = 0;
        MixTime = 0;
        Alpha = 1;
        Start = Complete = End = null;
    }

    internal bool hasHandlers => Start != null || Complete != null || End != null;

    /// <summary>True once the animation has played through at least once.</summary>
    public bool IsComplete => Animation.duration <= 0 ? completedEmpty : TrackTime >= Animation.duration;

    /// <summary>The time inside the animation that the pose is taken at.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.duration;
            if (d <= 0) return 0;
            if (!Loop) return Math.Clamp(TrackTime, 0, d);
            var t = TrackTime % d;
            return t < 0 ? t + d : t;
        }
    }

    /// <summary>The entry queued to play after this one, if any.</summary>
    public TrackEntry? Next => next;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => $"TrackEntry({TrackIndex}: {Animation.name}{(Loop ? ", loop" : "")}, {TrackTime:0.###}s)";
}

/// <summary>
/// Plays skeletal animations on numbered tracks. Each frame <see cref="Apply"/> starts from the setup pose and
/// applies the tracks in order, so a higher track overrides a lower one on the bones it keys and leaves the rest.
/// </summary>
public sealed class AnimationState
{
    private enum Kind : byte { Start, Complete, End }

    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEntry entry, Kind kind)> _events = new();
    private readonly List<SkeletalAnimation> _slotResets = new();
    private readonly Dictionary<(string, string), float> _mixes = new();
    private bool _draining;
    // Entries made by Play that have left the track, and those ready to be used again.
    private readonly List<TrackEntry> _gone = new();
    private readonly Stack<TrackEntry> _spare = new();

    public SkeletonData data { get; }
    /// <summary>A multiplier on every track's time; 0 freezes the pose.</summary>
    public float timeScale = 1;
    /// <summary>The mix duration given to new entries when no pair-specific one is set.</summary>
    public float DefaultMix;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    public AnimationState(SkeletonData data) => this.data = data;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    /// <summary>Sets the mix duration used when <paramref name="from"/> is followed by <paramref name="to"/>.</summary>
    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = duration;

    public float GetMix(SkeletalAnimation? from, SkeletalAnimation to) =>
        from != null && _mixes.TryGetValue((from.name, to.name), out var d) ? d : DefaultMix;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    private SkeletalAnimation? Lookup(string name)
    {
        var a = data.FindAnimation(name);
        if (a == null) Log.Warning($"Skeleton '{data.name}': no animation named '{name}'");
        return a;
    }

    /// <summary>Plays an animation on a track now, replacing what was there and dropping its queue. Unknown names log a warning and give null.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var a = Lookup(animationName);
        return a == null ? null : SetAnimation(track, a, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletalAnimation animation, bool loop) => Set(track, animation, loop, recyclable: false);

    /// <summary>
    /// Plays like <see cref="SetAnimation(int, string, bool)"/> but hands out no entry, so that the state can reuse
    /// the entry object once it has left the track (a character that changes animation all the time makes no garbage).
    /// </summary>
    public void Play(int track, string animationName, bool loop)
    {
        var a = Lookup(animationName);
        if (a != null) Set(track, a, loop, recyclable: true);
    }

    private TrackEntry Set(int track, SkeletalAnimation animation, bool loop, bool recyclable)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        while (_tracks.Count <= track) _tracks.Add(null);
        var cur = _tracks[track];
        TrackEntry entry;
        if (recyclable && _spare.Count > 0)
        {
            entry = _spare.Pop();
            entry.Reuse(track, animation, loop);
        }
        else entry = new TrackEntry(track, animation, loop);
        entry.recyclable = recyclable;
        entry.MixDuration = GetMix(cur?.Animation, animation);
        if (cur != null)
        {
            cur.next = null;
            if (cur.started)
            {
                Gone(cur.mixingFrom);
                entry.mixingFrom = cur;
            }
            else
            {
                entry.mixingFrom = cur.mixingFrom;
                Gone(cur);
            }
            cur.mixingFrom = null;
            Retire(cur);
        }
        _tracks[track] = entry;
        Begin(entry);
        Drain();
        return entry;
    }

    /// <summary>Queues an animation after the last one of the track (see <see cref="TrackEntry.Delay"/>); on an empty track it starts after <paramref name="delay"/>.</summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay)
    {
        var a = Lookup(animationName);
        return a == null ? null : AddAnimation(track, a, loop, delay);
    }

    public TrackEntry AddAnimation(int track, SkeletalAnimation animation, bool loop, float delay)
    {
        var cur = GetCurrent(track);
        if (cur == null)
        {
            while (_tracks.Count <= track) _tracks.Add(null);
            var e = new TrackEntry(track, animation, loop) { Delay = MathF.Max(0, delay), MixDuration = GetMix(null, animation) };
            _tracks[track] = e;
            if (e.Delay <= 0) { Begin(e); Drain(); }
            return e;
        }
        var last = cur;
        while (last.next != null) last = last.next;
        var entry = new TrackEntry(track, animation, loop) { Delay = delay, MixDuration = GetMix(last.Animation, animation) };
        last.next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var cur = GetCurrent(track);
        if (cur == null) return;
        _tracks[track] = null;
        cur.next = null;
        if (cur.mixingFrom != null) ResetSlotsLater(cur.mixingFrom.Animation);
        Gone(cur.mixingFrom);
        cur.mixingFrom = null;
        Retire(cur);
        Gone(cur);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times <see cref="timeScale"/>), moves queues on and fires events.</summary>
    public void Update(float delta)
    {
        delta *= timeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var cur = _tracks[i];
            if (cur == null) continue;
            var d = delta * cur.TimeScale;
            if (!cur.started)
            {
                cur.Delay -= d;
                if (cur.Delay > 0) continue;
                d = -cur.Delay;
                cur.Delay = 0;
                Begin(cur);
            }
            var next = cur.next;
            if (next != null && float.IsNaN(next.startThreshold)) next.startThreshold = Threshold(cur, next);

            var prev = cur.TrackTime;
            cur.TrackTime += d;
            cur.MixTime += MathF.Abs(d);
            CountCompletions(cur, prev);

            if (cur.mixingFrom is { } from)
            {
                from.TrackTime += delta * from.TimeScale;
                if (cur.MixDuration <= 0 || cur.MixTime >= cur.MixDuration)
                {
                    cur.mixingFrom = null;
                    ResetSlotsLater(from.Animation);
                    Gone(from);
                }
            }

            if (next != null && cur.TrackTime >= next.startThreshold)
            {
                // The time past the switch point carries into the next entry.
                var over = cur.TimeScale != 0 ? (cur.TrackTime - next.startThreshold) / cur.TimeScale : 0;
                Promote(i, cur, next, over);
            }
        }
        Drain();
    }

    private static float Threshold(TrackEntry cur, TrackEntry next)
    {
        if (next.Delay > 0) return next.Delay;
        var dur = cur.Animation.duration;
        if (dur <= 0) return cur.TrackTime;
        var end = cur.Loop ? dur * MathF.Max(1, MathF.Ceiling(cur.TrackTime / dur)) : dur;
        return end + next.Delay - next.MixDuration;
    }

    private void Promote(int track, TrackEntry cur, TrackEntry next, float overshoot)
    {
        next.Delay = 0;
        next.mixingFrom = cur;
        Gone(cur.mixingFrom);
        cur.mixingFrom = null;
        cur.next = null;
        _tracks[track] = next;
        Retire(cur);
        Begin(next);
        var d = overshoot * next.TimeScale;
        var prev = next.TrackTime;
        next.TrackTime += d;
        next.MixTime += MathF.Abs(d);
        CountCompletions(next, prev);
    }

    private const int MaxCompletionsPerStep = 16;

    private void CountCompletions(TrackEntry e, float prev)
    {
        var dur = e.Animation.duration;
        if (dur <= 0)
        {
            if (!e.completedEmpty) { e.completedEmpty = true; _events.Add((e, Kind.Complete)); }
            return;
        }
        var now = e.TrackTime;
        if (now <= prev) return;
        if (!e.Loop)
        {
            if (prev < dur && now >= dur) _events.Add((e, Kind.Complete));
            return;
        }
        var n = (long)MathF.Floor(now / dur) - (long)MathF.Floor(prev / dur);
        for (long k = 0; k < Math.Min(n, MaxCompletionsPerStep); k++) _events.Add((e, Kind.Complete));
        // Looping time stays small so that it keeps its precision over long sessions.
        if (now > 1024 * dur)
        {
            var whole = MathF.Floor(now / dur) * dur;
            e.TrackTime -= whole;
            if (!float.IsNaN(e.next?.startThreshold ?? float.NaN)) e.next!.startThreshold -= whole;
        }
    }

    private void ResetSlotsLater(SkeletalAnimation a)
    {
        if (!_slotResets.Contains(a)) _slotResets.Add(a);
    }

    private void Begin(TrackEntry e)
    {
        e.started = true;
        _events.Add((e, Kind.Start));
    }

    private void Retire(TrackEntry e)
    {
        ResetSlotsLater(e.Animation);
        if (e.started) _events.Add((e, Kind.End));
    }

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var (e, kind) = _events[i];
                switch (kind)
                {
                    case Kind.Start: e.RaiseStart(); Start?.Invoke(e); break;
                    case Kind.Complete: e.RaiseComplete(); Complete?.Invoke(e); break;
                    default: e.RaiseEnd(); End?.Invoke(e); break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _draining = false;
            // Gone entries are reused only now, once no event about them is pending; and not while anyone
            // listens on the state, since a listener is handed the entries themselves.
            if (_gone.Count > 0)
            {
                if (Start == null && Complete == null && End == null)
                    foreach (var e in _gone)
                        if (!e.hasHandlers && !_spare.Contains(e)) _spare.Push(e);
                _gone.Clear();
            }
        }
    }

    /// <summary>Notes that an entry has left the track for good (nothing of the state points at it any more).</summary>
    private void Gone(TrackEntry? e)
    {
        if (e is { recyclable: true }) _gone.Add(e);
    }

    /// <summary>Poses the skeleton: bones from the setup pose, then every track in order (mixing in its fade).</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var a in _slotResets)
            foreach (var t in a.timelines)
            {
                int slot = t switch { ColorTimeline c => c.slotIndex, VisibilityTimeline v => v.slotIndex, _ => -1 };
                if (slot < 0) continue;
                var s = skeleton.slots[slot];
                s.color = s.data.color;
                s.visible = s.data.visible;
            }
        _slotResets.Clear();

        for (int i = 0; i < _tracks.Count; i++)
        {
            var cur = _tracks[i];
            if (cur == null || !cur.started) continue;
            if (cur.mixingFrom is { } from && cur.MixDuration > 0) from.Animation.Apply(skeleton, from.AnimationTime, from.Alpha);
            var alpha = cur.Alpha;
            if (cur.MixDuration > 0) alpha *= MathF.Min(1, cur.MixTime / cur.MixDuration);
            cur.Animation.Apply(skeleton, cur.AnimationTime, alpha);
        }
    }
}

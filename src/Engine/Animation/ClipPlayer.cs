namespace WheelWorks.Engine;

/// <summary>The playback state of one clip in a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipState
{
    private float _time;

    internal readonly ClipBinding binding;
    /// <summary>Set when the time was moved by hand; <see cref="ClipPlayer.Sample"/> then applies the state even when stopped.</summary>
    internal bool sampleRequested;
    /// <summary>Events at the start time fire on the first step after a play.</summary>
    internal bool fresh;

    public AnimClip clip { get; }
    public string name { get; }
    /// <summary>Playback rate; negative plays backward.</summary>
    public float speed = 1;
    public WrapMode wrapMode;
    /// <summary>A playing state advances and applies its pose every frame.</summary>
    public bool enabled;
    /// <summary>How much of the pose is applied over what the node already has (1: all of it).</summary>
    public float weight = 1;

    internal ClipState(AnimClip clip, string name)
    {
        this.clip = clip;
        this.name = name;
        wrapMode = clip.wrapMode;
        binding = new ClipBinding(clip);
    }

    public float length => clip.length;

    /// <summary>Play time in seconds; it runs past the length for looping clips.</summary>
    public float time
    {
        get => _time;
        set { _time = value; sampleRequested = true; }
    }

    /// <summary>Time as a fraction of the length (past 1 after loops).</summary>
    public float normalizedTime
    {
        get => length > 0 ? _time / length : 0;
        set => time = value * length;
    }

    /// <summary>The time inside the clip that the pose is taken at.</summary>
    public float clipTime => AnimClip.WrapTime(wrapMode, _time, length);

    internal void SetTimeQuiet(float t) => _time = t;

    public override string ToString() => $"ClipState({name}, {_time:0.###}s{(enabled ? ", playing" : "")})";
}

/// <summary>
/// Plays named <see cref="AnimClip"/>s on its node and the node's descendants. Playing states advance in
/// <see cref="Update"/> by the scaled frame time (the unscaled one with <see cref="useUnscaledTime"/>) times
/// <see cref="speed"/> and the state's own speed, and their poses are applied right after.
/// A clip that plays once ends on its last pose, stops and reports through <see cref="onFinished"/>.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<ClipState> _states = new();
    private readonly List<ClipState> _finished = new();
    private bool _started;

    /// <summary>The default clip, played by <see cref="Play()"/> and on start when <see cref="playAutomatically"/>.</summary>
    public AnimClip? clip;
    public bool playAutomatically = true;
    /// <summary>A multiplier on every state's rate.</summary>
    public float speed = 1;
    public bool useUnscaledTime;
    /// <summary>Called with the clip's name when a clip that plays once reaches its end.</summary>
    public Action<string>? onFinished;

    public IReadOnlyList<ClipState> states => _states;

    /// <summary>Adds a clip under its own name (or <paramref name="name"/>); the first clip added becomes the default.</summary>
    public ClipState AddClip(AnimClip c, string? name = null)
    {
        name ??= c.name;
        var old = Find(name);
        if (old != null) _states.Remove(old);
        var s = new ClipState(c, name);
        _states.Add(s);
        clip ??= c;
        return s;
    }

    public bool RemoveClip(string name)
    {
        var s = Find(name);
        return s != null && _states.Remove(s);
    }

    public int clipCount => _states.Count;

    public ClipState? this[string name] => Find(name);

    public AnimClip? GetClip(string name) => Find(name)?.clip;

    private ClipState? Find(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    public bool isPlaying
    {
        get
        {
            foreach (var s in _states) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => Find(name)?.enabled == true;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        if (clip == null) return false;
        ClipState? s = null;
        foreach (var x in _states) if (x.clip == clip) { s = x; break; }
        s ??= AddClip(clip);
        return Play(s.name);
    }

    /// <summary>Plays a clip from its start (its end when the state's speed is negative), stopping the others unless told not to.</summary>
    public bool Play(string name, bool stopOthers = true)
    {
        var s = Find(name);
        if (s == null)
        {
            Log.Warning($"ClipPlayer on '{node?.path}': no clip named '{name}'");
            return false;
        }
        if (stopOthers)
            foreach (var o in _states)
                if (o != s) StopState(o);
        s.SetTimeQuiet(s.speed * speed < 0 ? s.length : 0);
        s.enabled = true;
        s.fresh = true;
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the node keeps its current pose.</summary>
    public void Stop()
    {
        foreach (var s in _states) StopState(s);
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s != null) StopState(s);
    }

    private static void StopState(ClipState s)
    {
        s.enabled = false;
        s.SetTimeQuiet(0);
        s.sampleRequested = false;
    }

    /// <summary>Applies now the pose of every playing state and of every state whose time was set since the last sample.</summary>
    public void Sample()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled && !s.sampleRequested) continue;
            s.sampleRequested = false;
            s.binding.Apply(node, s.clipTime, s.weight);
        }
    }

    protected override void Start()
    {
        _started = true;
        if (playAutomatically) Play();
    }

    protected override void OnEnable()
    {
        if (_started && playAutomatically) Play();
    }

    protected override void Update() => Advance(FrameDeltaTime(useUnscaledTime));

    /// <summary>Moves the playing states on by <paramref name="dt"/> seconds of player time and applies their poses.</summary>
    public void Advance(float dt)
    {
        _finished.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            var rate = s.speed * speed;
            var prev = s.time;
            var cur = prev + dt * rate;
            var len = s.length;
            bool done = false;
            if (s.wrapMode == WrapMode.Once && (rate > 0 ? cur >= len : rate < 0 && cur <= 0))
            {
                cur = rate > 0 ? len : 0;
                done = true;
            }
            s.SetTimeQuiet(cur);
            s.sampleRequested = false;
            s.binding.Apply(node, s.clipTime, s.weight);
            var fresh = s.fresh;
            s.fresh = false;
            FireEvents(s, prev, cur, fresh);
            KeepTimeBounded(s);
            if (done && s.enabled && s.time == cur)
            {
                s.enabled = false;
                _finished.Add(s);
            }
        }
        foreach (var s in _finished) onFinished?.Invoke(s.name);
    }

    /// <summary>Takes whole periods off a looping state's time long before float precision would suffer.</summary>
    private static void KeepTimeBounded(ClipState s)
    {
        if (s.wrapMode is not (WrapMode.Loop or WrapMode.PingPong) || s.length <= 0) return;
        var period = s.wrapMode == WrapMode.PingPong ? 2 * s.length : s.length;
        if (MathF.Abs(s.time) < 1024 * period) return;
        s.SetTimeQuiet(s.time - MathF.Floor(s.time / period) * period);
    }

    private const int MaxCyclesPerStep = 64;

    /// <summary>Fires the events whose times lie between the previous and the new play time (the start inclusive on a fresh play).</summary>
    private static void FireEvents(ClipState s, float prev, float cur, bool fresh)
    {
        var events = s.clip.eventList;
        var len = s.length;
        if (events.Count == 0 || len <= 0 || (prev == cur && !fresh)) return;
        bool forward = cur >= prev;

        bool Crossed(float at) => forward
            ? (at > prev || (fresh && at == prev)) && at <= cur
            : (at < prev || (fresh && at == prev)) && at >= cur;

        switch (s.wrapMode)
        {
            case WrapMode.Loop or WrapMode.PingPong:
            {
                bool ping = s.wrapMode == WrapMode.PingPong;
                var period = ping ? 2 * len : len;
                long k0 = (long)MathF.Floor(MathF.Min(prev, cur) / period);
                long k1 = (long)MathF.Floor(MathF.Max(prev, cur) / period);
                if (k1 - k0 > MaxCyclesPerStep) k0 = k1 - MaxCyclesPerStep;
                for (long k = forward ? k0 : k1; forward ? k <= k1 : k >= k0; k += forward ? 1 : -1)
                {
                    var b = k * period;
                    if (forward)
                    {
                        foreach (var e in events) if (Crossed(b + e.time)) e.action();
                        if (ping) for (int j = events.Count - 1; j >= 0; j--) { var e = events[j]; if (e.time > 0 && e.time < len && Crossed(b + period - e.time)) e.action(); }
                    }
                    else
                    {
                        if (ping) foreach (var e in events) if (e.time > 0 && e.time < len && Crossed(b + period - e.time)) e.action();
                        for (int j = events.Count - 1; j >= 0; j--) if (Crossed(b + events[j].time)) events[j].action();
                    }
                }
                break;
            }
            default:
            {
                var a = Math.Clamp(prev, 0, len);
                var b = Math.Clamp(cur, 0, len);
                if (a == b && !fresh) return;
                prev = a; cur = b;
                if (forward) { foreach (var e in events) if (Crossed(e.time)) e.action(); }
                else for (int j = events.Count - 1; j >= 0; j--) if (Crossed(events[j].time)) events[j].action();
                break;
            }
        }
    }
}

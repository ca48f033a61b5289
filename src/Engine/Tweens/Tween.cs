namespace WheelWorks.Engine;

/// <summary>
/// A running animation over time: a property tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Configure it with the fluent setters in <see cref="TweenSettings"/> right after creating it.
/// <para>Timing: after <see cref="Delay"/> the tween plays <see cref="Loops"/> passes of <see cref="Duration"/>
/// seconds (-1: endless); a yo-yo pass plays the previous one backwards, ease included. Time left over at the
/// end of a pass carries into the next one. Scaled tweens advance with the game's delta time, unscaled ones with
/// the real one; both are multiplied by <see cref="timeScale"/>.</para>
/// <para>Callbacks, in the order of one frame: OnStart (first frame after the delay), OnUpdate, OnStepComplete
/// (each finished pass), OnComplete (all passes done), OnKill (once, whenever the tween dies). A finished tween
/// is killed unless auto-kill is off. A tween inside a sequence is driven by the sequence: its own delay turns
/// into an offset, its time scale and update mode are ignored, and it is never auto-killed.</para>
/// </summary>
public abstract class Tween
{
    internal readonly TweenManager manager;
    internal Sequence? parent;
    /// <summary>True while the manager lists this top-level tween under the nodes it animates.</summary>
    internal bool indexed;

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.Linear;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool relative;
    internal Action? onComplete;
    // The other callbacks are rarer: they live apart, made on first use, to keep every tween small.
    private sealed class MoreCallbacks { public Action? onStart, onUpdate, onStepComplete, onKill; }
    private MoreCallbacks? _more;
    internal Action? onStart { get => _more?.onStart; set => (_more ??= new()).onStart = value; }
    internal Action? onUpdate { get => _more?.onUpdate; set => (_more ??= new()).onUpdate = value; }
    internal Action? onStepComplete { get => _more?.onStepComplete; set => (_more ??= new()).onStepComplete = value; }
    internal Action? onKill { get => _more?.onKill; set => (_more ??= new()).onKill = value; }

    /// <summary>Playback rate of this tween (2: twice as fast). Ignored inside a sequence.</summary>
    public float timeScale = 1f;

    private double _delayElapsed;
    private double _elapsed;
    private int _pass;
    private bool _started, _complete, _paused, _killed;

    private protected Tween(TweenManager manager) => this.manager = manager;

    /// <summary>Counts the lives of a pooled tween, so a <see cref="TweenHandle"/> of an earlier life reaches nothing.</summary>
    internal int generation;
    /// <summary>Taken from the manager's pool: it goes back there once it has died.</summary>
    internal bool pooled;

    /// <summary>Back to the state of a new tween, for its next life from the pool.</summary>
    private protected void ResetTween()
    {
        generation++;
        parent = null;
        indexed = false;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Linear;
        unscaled = false;
        autoKill = true;
        relative = false;
        onComplete = null;
        _more = null;
        timeScale = 1f;
        _delayElapsed = _elapsed = 0;
        _pass = 0;
        _started = _complete = _paused = _killed = false;
        Target = null;
    }

    /// <summary>Seconds of one pass.</summary>
    public float Duration => length;
    // Set by the kind of tween: its own length, or the span of a sequence's contents.
    private protected float length;
    /// <summary>Seconds of all passes, without the delay; infinity for endless loops.</summary>
    public double FullDuration => loops < 0 ? double.PositiveInfinity : Duration * (double)loops;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public float Delay => delay;
    public Ease Ease => ease;
    public bool IsUnscaled => unscaled;
    /// <summary>Played seconds since the delay ended, over all passes.</summary>
    public float Elapsed => (float)_elapsed;
    public int CompletedLoops => _complete ? _pass + 1 : _pass;
    /// <summary>What the tween animates (a node, a component, or whatever <c>SetTarget</c> gave); null for none.</summary>
    public object? Target { get; internal set; }

    /// <summary>False once killed.</summary>
    public bool IsActive => !_killed;
    /// <summary>Alive, not paused and not finished.</summary>
    public bool IsPlaying => !_killed && !_paused && !_complete;
    public bool IsComplete => _complete;
    public bool IsStarted => _started;
    /// <summary>True while the tween sits inside a sequence.</summary>
    public bool IsNested => parent != null;

    internal bool killed => _killed;
    internal bool paused => _paused;

    /// <summary>Holds a top-level tween where it is; a nested tween follows its sequence regardless.</summary>
    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Plays again from the start, delay included. A killed or nested tween ignores it.</summary>
    public void Restart()
    {
        if (_killed || parent != null) return;
        Rewind();
        _delayElapsed = 0;
        _paused = false;
    }

    /// <summary>Jumps to the end value and fires OnComplete; then the tween dies if auto-kill is on. A nested tween ignores it.</summary>
    public void Complete()
    {
        if (_killed || _complete || parent != null) return;
        CompleteNow();
        if (!_killed && autoKill && parent == null) Kill();
    }

    /// <summary>
    /// Stops the tween for good, where it is (or, with <paramref name="complete"/>, at its end value after OnComplete).
    /// A killed tween inside a sequence is skipped by it from then on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete && parent == null) CompleteNow();
        if (_killed) return;
        _killed = true;
        manager.Unindex(this);
        OnKilled();
        Fire(onKill);
    }

    // ---------- playback ----------

    /// <summary>Advances a top-level tween by already scaled seconds.</summary>
    internal void Advance(double dt)
    {
        if (dt < 0 || double.IsNaN(dt)) dt = 0;
        if (_delayElapsed < delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < delay) return;
            dt = _delayElapsed - delay;
            _delayElapsed = delay;
        }
        double target = _elapsed + dt;
        // Most frames of most tweens stay inside the pass they are in: that step is taken here as Seek would take it.
        if (_started && !_complete && !_killed && length > 0 && (loops < 0 || _pass < loops))
        {
            double d = length;
            if (target < (_pass + 1) * d)
            {
                ApplyPass(_pass, target - _pass * d);
                _elapsed = target;
                if (!_killed) Fire(onUpdate);
                return;
            }
        }
        Seek(target);
        if (_complete && !_killed && autoKill) Kill();
    }

    /// <summary>
    /// Moves to <paramref name="target"/> played seconds, walking pass by pass so that every pass boundary is
    /// applied and reported. Moving backwards only happens inside yo-yo sequences; it reports no completions.
    /// </summary>
    internal void Seek(double target)
    {
        if (_killed) return;
        if (!_started)
        {
            _started = true;
            OnStarting();
            if (_killed) return;
            Fire(onStart);
            if (_killed) return;
        }
        var full = FullDuration;
        if (target > full) target = full;
        if (target < 0) target = 0;
        double d = Duration;
        bool finished = false;

        if (d <= 0)
        {
            ApplyPass(loops < 0 ? 0 : Math.Max(0, loops - 1), 0);
            _elapsed = 0;
            finished = !_complete;
            _complete = true;
        }
        else if (target >= _elapsed)
        {
            if (_complete) return;
            while (true)
            {
                double passEnd = (_pass + 1) * d;
                if (target < passEnd)
                {
                    ApplyPass(_pass, target - _pass * d);
                    _elapsed = target;
                    break;
                }
                ApplyPass(_pass, d);
                if (_killed) return;
                _elapsed = passEnd;
                if (loops >= 0 && _pass + 1 >= loops) { _complete = true; finished = true; break; }
                _pass++;
                Fire(onStepComplete);
                if (_killed) return;
            }
        }
        else
        {
            _complete = false;
            while (true)
            {
                double passStart = _pass * d;
                if (target >= passStart || _pass == 0)
                {
                    ApplyPass(_pass, target - passStart);
                    _elapsed = target;
                    break;
                }
                ApplyPass(_pass, 0);
                _pass--;
                ApplyPass(_pass, d);
                if (_killed) return;
            }
        }
        if (_killed) return;
        Fire(onUpdate);
        if (finished && !_killed)
        {
            Fire(onStepComplete);
            if (!_killed) Fire(onComplete);
        }
    }

    private void CompleteNow()
    {
        _delayElapsed = delay;
        if (loops >= 0 || Duration <= 0) { Seek(FullDuration); return; }
        // Endless: end the current pass, or the next one when the current one runs backwards.
        int last = _pass;
        if (loopType == LoopType.Yoyo && (last & 1) == 1) last++;
        double end = (last + 1) * (double)Duration;
        Seek(end);
        if (_killed || _complete) return;
        _pass = last;
        ApplyPass(last, Duration);
        _elapsed = end;
        _complete = true;
        if (!_killed) Fire(onComplete);
    }

    /// <summary>Back to the state before the first frame: values at their start, no pass played.</summary>
    internal void Rewind()
    {
        if (_started) RewindValues();
        _elapsed = 0;
        _pass = 0;
        _complete = false;
    }

    internal void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { manager.ReportUnhandled(e); }
    }

    /// <summary>First frame: capture start values.</summary>
    private protected abstract void OnStarting();
    /// <summary>Shows <paramref name="position"/> seconds into pass <paramref name="pass"/> (0..Duration).</summary>
    private protected abstract void ApplyPass(int pass, double position);
    /// <summary>Puts the animated values back to where they were when the tween started.</summary>
    private protected abstract void RewindValues();
    private protected virtual void OnKilled() { }
    /// <summary>Nodes whose destruction ends this tween.</summary>
    internal abstract void CollectLinks(List<Node> into);
    /// <summary>Properties a tween writes, as <see cref="TweenProperty"/> bits; a new tween of overlapping bits on the same target replaces it.</summary>
    internal virtual TweenProperty properties => TweenProperty.None;

    /// <summary>Progress 0..1 inside a pass as the ease shapes it, yo-yo passes running backwards.</summary>
    private protected float Progress(int pass, double position)
    {
        double d = Duration;
        float t = d <= 0 ? 1f : (float)Math.Clamp(position / d, 0, 1);
        if (loopType == LoopType.Yoyo && (pass & 1) == 1) t = 1 - t;
        return Easing.Evaluate(ease, t);
    }

    internal void ThrowIfStarted(string what)
    {
        if (_started) throw new InvalidOperationException($"{what}: the tween has already started");
    }
}

/// <summary>The properties a target tween writes; new tweens replace running ones that share a bit on the same target.</summary>
[Flags]
public enum TweenProperty
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    Position = PositionX | PositionY,
    Rotation = 4,
    Scale = 8,
    SizeDelta = 16,
    Color = 32,
    Alpha = 64,
}

namespace WheelWorks.Engine;

/// <summary>A component that shows a sprite (an image, a sprite renderer); frame animations set it.</summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}

/// <summary>A state of a <see cref="FrameAnimator"/>: a list of frames at a frame rate, or a clip.</summary>
public sealed class AnimatorState
{
    private readonly FrameAnimator _owner;
    internal readonly ClipBinding? binding;

    public string name { get; }
    public IReadOnlyList<Sprite?> frames { get; }
    public float framesPerSecond { get; }
    public AnimClip? clip { get; }
    public bool loop;
    /// <summary>The state's own rate, times the animator's speed and the bound parameter.</summary>
    public float speed = 1;
    public string? speedParameter { get; private set; }
    public string? nextState { get; private set; }
    public Action? onFinished;

    internal AnimatorState(FrameAnimator owner, string name, IReadOnlyList<Sprite?> frames, float fps, AnimClip? clip, bool loop)
    {
        _owner = owner;
        this.name = name;
        this.frames = frames;
        framesPerSecond = fps;
        this.clip = clip;
        this.loop = loop;
        if (clip != null) binding = new ClipBinding(clip);
    }

    /// <summary>Seconds of one pass through the state.</summary>
    public float length => clip != null ? clip.length : framesPerSecond > 0 ? frames.Count / framesPerSecond : 0;

    /// <summary>Multiplies the state's rate by a float parameter (declared with the value 1 if it is new).</summary>
    public AnimatorState SpeedFrom(string parameter)
    {
        speedParameter = parameter;
        _owner.DeclareFloat(parameter, 1);
        return this;
    }

    /// <summary>When this state (not looping) ends, the animator plays <paramref name="state"/>.</summary>
    public AnimatorState OnFinishedGoTo(string state)
    {
        nextState = state;
        return this;
    }

    public AnimatorState OnFinished(Action action)
    {
        onFinished += action;
        return this;
    }

    public AnimatorState Speed(float rate)
    {
        speed = rate;
        return this;
    }

    public override string ToString() => $"AnimatorState({name})";
}

/// <summary>Where the animator is: the state, its time as a fraction of its length (past 1 after loops), and whether it loops.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, bool loop, float length)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays named states: sprite frames shown through <see cref="spriteSetter"/> (or an <see cref="ISpriteTarget"/> on
/// the node), or clips sampled on the node. A state advances in <see cref="Update"/> by the scaled frame time
/// (unscaled with <see cref="useUnscaledTime"/>) times <see cref="speed"/>, its own speed and its bound float parameter.
/// </summary>
public sealed class FrameAnimator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;
    private int _loops;
    private int _shownFrame = -1;
    private bool _finished;
    private ISpriteTarget? _found;

    public ISpriteTarget? target;
    /// <summary>Receives each frame's sprite; takes precedence over <see cref="target"/>.</summary>
    public Action<Sprite?>? spriteSetter;
    public float speed = 1;
    public bool useUnscaledTime;
    /// <summary>Played on start when nothing has been played yet.</summary>
    public string? defaultState;
    /// <summary>Called with the state's name when a state that does not loop reaches its end.</summary>
    public Action<string>? onStateFinished;

    public AnimatorState AddFrames(string name, float framesPerSecond, bool loop, params Sprite?[] frames)
    {
        if (frames.Length == 0) throw new ArgumentException("a frame state needs frames", nameof(frames));
        var s = new AnimatorState(this, name, frames, framesPerSecond, null, loop);
        _states[name] = s;
        return s;
    }

    /// <summary>A state that plays a clip; it loops when the clip's wrap mode loops unless told otherwise.</summary>
    public AnimatorState AddClip(string name, AnimClip clip, bool? loop = null)
    {
        var s = new AnimatorState(this, name, [], 0, clip, loop ?? clip.wrapMode is WrapMode.Loop or WrapMode.PingPong);
        _states[name] = s;
        return s;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public bool HasState(string name) => _states.ContainsKey(name);

    // ---------- parameters ----------

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The parameter's value; 0 for one never set nor declared.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasParameter(string name) => _floats.ContainsKey(name);

    /// <summary>Declares a parameter with a starting value, keeping any value it already has.</summary>
    public void DeclareFloat(string name, float defaultValue) => _floats.TryAdd(name, defaultValue);

    // ---------- playback ----------

    /// <summary>Switches to a state from its start; a state already playing (and not ended) goes on.</summary>
    public bool Play(string stateName)
    {
        if (_current?.name == stateName && !_finished) return true;
        return Play(stateName, 0);
    }

    /// <summary>Switches to a state at a fraction of its length (restarting it when it is the current one).</summary>
    public bool Play(string stateName, float normalizedTime)
    {
        if (!_states.TryGetValue(stateName, out var s))
        {
            Log.Warning($"FrameAnimator on '{node?.path}': no state named '{stateName}'");
            return false;
        }
        _current = s;
        var len = s.length;
        _loops = s.loop && len > 0 ? (int)MathF.Floor(normalizedTime) : 0;
        _time = (normalizedTime - _loops) * len;
        _finished = false;
        _shownFrame = -1;
        ApplyPose();
        return true;
    }

    public AnimatorStateInfo GetCurrentState()
    {
        if (_current == null) return new AnimatorStateInfo("", 0, false, 0);
        var len = _current.length;
        return new AnimatorStateInfo(_current.name, len > 0 ? _loops + _time / len : 0, _current.loop, len);
    }

    public bool IsInState(string name) => _current?.name == name;

    public string? currentStateName => _current?.name;
    /// <summary>True once the current state, which does not loop, has reached its end.</summary>
    public bool isFinished => _finished;
    /// <summary>The frame index shown by a frame state (-1 before any).</summary>
    public int currentFrame => _shownFrame;

    /// <summary>The current state's rate: animator speed times state speed times its bound parameter.</summary>
    public float currentRate => _current == null ? 0 : speed * _current.speed * (_current.speedParameter != null ? GetFloat(_current.speedParameter) : 1);

    protected override void Start()
    {
        if (_current == null && defaultState != null) Play(defaultState);
    }

    protected override void Update() => Advance(FrameDeltaTime(useUnscaledTime));

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds before rates are applied.</summary>
    public void Advance(float dt)
    {
        var s = _current;
        if (s == null || _finished) return;
        var rate = currentRate;
        if (rate == 0) return;
        _time += dt * rate;
        var len = s.length;
        bool ended = false;
        if (!s.loop)
        {
            if (rate > 0 && _time >= len) { _time = len; ended = true; }
            else if (rate < 0 && _time <= 0) { _time = 0; ended = true; }
        }
        else if (len > 0 && (_time >= len || _time < 0))
        {
            // Looping time stays within one pass (precision over long sessions); the passes are counted.
            var whole = MathF.Floor(_time / len);
            _time -= whole * len;
            _loops += (int)whole;
        }
        ApplyPose();
        if (!ended) return;
        _finished = true;
        s.onFinished?.Invoke();
        onStateFinished?.Invoke(s.name);
        if (s.nextState != null && _current == s && _finished) Play(s.nextState, 0);
    }

    private void ApplyPose()
    {
        var s = _current!;
        var len = s.length;
        if (s.clip != null)
        {
            var mode = !s.loop ? WrapMode.Once : s.clip.wrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop;
            s.binding!.Apply(node, AnimClip.WrapTime(mode, _time, len), 1);
            return;
        }
        var count = s.frames.Count;
        // A little slack so that accumulated frame times land on the frame they are meant to reach.
        var index = (int)MathF.Floor(_time * s.framesPerSecond + 1e-3f);
        index = s.loop ? ((index % count) + count) % count : Math.Clamp(index, 0, count - 1);
        if (index == _shownFrame) return;
        _shownFrame = index;
        ShowSprite(s.frames[index]);
    }

    private void ShowSprite(Sprite? sprite)
    {
        if (spriteSetter != null) { spriteSetter(sprite); return; }
        var t = target ?? (_found ??= node.GetComponent<ISpriteTarget>());
        if (t != null) t.sprite = sprite;
    }
}

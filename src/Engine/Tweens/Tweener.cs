namespace WheelWorks.Engine;

/// <summary>
/// How a tween reads, writes and blends its value: one shared instance per animated property, so that a tween keeps
/// a single reference instead of a getter, a setter and its blend functions.
/// </summary>
internal class TweenAccess<T> where T : struct
{
    private readonly Func<object, T>? _get;
    private readonly Action<object, T>? _set;
    public readonly Func<T, T, float, T> lerp;
    public readonly Func<T, T, T>? add;

    public TweenAccess(Func<object, T>? get, Action<object, T>? set, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    {
        _get = get;
        _set = set;
        this.lerp = lerp;
        this.add = add;
    }

    public virtual T Get(object? on) => _get!(on!);
    public virtual void Set(object? on, T value) => _set!(on!, value);
    /// <summary>Writes the blend of the two ends at <paramref name="t"/>; the busiest properties do it in one call.</summary>
    public virtual void Blend(object? on, T from, T to, float t) => Set(on, lerp(from, to, t));
}

/// <summary>Access through a getter and a setter of the caller's own (closures), for <see cref="TweenManager.To{T}(Func{T}, Action{T}, T, float, Func{T, T, float, T}, Func{T, T, T}?, object?, TweenProperty)"/>.</summary>
internal sealed class ClosureAccess<T>(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    : TweenAccess<T>(null, null, lerp, add) where T : struct
{
    public override T Get(object? on) => get();
    public override void Set(object? on, T value) => set(value);
}

/// <summary>
/// Tweens one value from where it is when the tween starts (after its delay) to an end value.
/// A tween linked to a node or component stops, without touching it, once that node or component is destroyed.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    // Many of these live at once and new ones start every frame, so the fields are kept few.
    // Reads and writes go to the target (shared access), or through the caller's own closures.
    private TweenAccess<T> _access;
    private Node? _node;
    private Component? _component;
    private TweenProperty _properties;
    private bool _hasFrom;
    // Before the start: the value given to From and the end value as given; from the start on, the two ends.
    private T _from, _to;

    internal Tweener(TweenManager manager, TweenAccess<T> access, T endValue, float duration, object? target, TweenProperty properties)
        : base(manager)
    {
        _access = access;
        Init(endValue, duration, target, properties);
    }

    private void Init(T endValue, float duration, object? target, TweenProperty properties)
    {
        _to = endValue;
        _from = default;
        _hasFrom = false;
        length = float.IsFinite(duration) ? MathF.Max(0, duration) : 0;
        _properties = properties;
        Target = target;
        _component = target as Component;
        _node = target as Node ?? _component?.node;
    }

    /// <summary>A dead pooled tween as a new one.</summary>
    internal void Reuse(TweenAccess<T> access, T endValue, float duration, object? target, TweenProperty properties)
    {
        ResetTween();
        _access = access;
        Init(endValue, duration, target, properties);
    }

    public T StartValue => IsStarted || !_hasFrom ? _from : default;
    public T EndValue => relative && !IsStarted ? default : _to;

    /// <summary>Starts from <paramref name="value"/> instead of the current value (applied when the tween starts).</summary>
    public Tweener<T> From(T value)
    {
        if (IsStarted) return this;
        _from = value;
        _hasFrom = true;
        return this;
    }

    internal override TweenProperty properties => _properties;

    private bool TargetGone => (_node != null && _node.destroyed) || (_component != null && _component.destroyed);

    private protected override void OnStarting()
    {
        if (TargetGone) { Kill(); return; }
        if (!_hasFrom) _from = _access.Get(Target);
        if (relative && _access.add != null) _to = _access.add(_from, _to);
    }

    private protected override void ApplyPass(int pass, double position)
    {
        if (TargetGone) { Kill(); return; }
        _access.Blend(Target, _from, _to, Progress(pass, position));
    }

    private protected override void RewindValues()
    {
        if (TargetGone) return;
        _access.Set(Target, _from);
    }

    internal override void CollectLinks(List<Node> into)
    {
        if (_node != null) into.Add(_node);
    }
}

namespace WheelWorks.Engine;

/// <summary>
/// Tweens one value from where it is when the tween starts (after its delay) to an end value.
/// A tween linked to a node or component stops, without touching it, once that node or component is destroyed.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    // Either a getter/setter pair, or one shared accessor pair with the object it works on (no closures).
    private readonly Func<T>? _get;
    private readonly Action<T>? _set;
    private readonly Func<object, T>? _getOn;
    private readonly Action<object, T>? _setOn;
    private readonly object? _on;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private readonly float _duration;
    private readonly T _endValue;
    private readonly Node? _node;
    private readonly Component? _component;
    private readonly TweenProperty _properties;
    private T? _fromValue;
    private T _from, _to;

    internal Tweener(TweenManager manager, Func<T> get, Action<T> set, T endValue, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T>? add, object? target, TweenProperty properties)
        : this(manager, endValue, duration, lerp, add, target, properties)
    {
        _get = get;
        _set = set;
    }

    internal Tweener(TweenManager manager, object on, Func<object, T> get, Action<object, T> set, T endValue, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T>? add, object? target, TweenProperty properties)
        : this(manager, endValue, duration, lerp, add, target, properties)
    {
        _on = on;
        _getOn = get;
        _setOn = set;
    }

    private Tweener(TweenManager manager, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add,
        object? target, TweenProperty properties)
        : base(manager)
    {
        _endValue = endValue;
        _duration = float.IsFinite(duration) ? MathF.Max(0, duration) : 0;
        _lerp = lerp;
        _add = add;
        _properties = properties;
        Target = target;
        _component = target as Component;
        _node = target as Node ?? _component?.node;
    }

    public override float Duration => _duration;
    public T StartValue => _from;
    public T EndValue => relative ? _to : _endValue;

    /// <summary>Starts from <paramref name="value"/> instead of the current value (applied when the tween starts).</summary>
    public Tweener<T> From(T value)
    {
        _fromValue = value;
        return this;
    }

    internal override TweenProperty properties => _properties;

    private bool TargetGone => (_node != null && _node.destroyed) || (_component != null && _component.destroyed);

    private protected override void OnStarting()
    {
        if (TargetGone) { Kill(); return; }
        _from = _fromValue ?? Get();
        _to = relative && _add != null ? _add(_from, _endValue) : _endValue;
    }

    private protected override void ApplyPass(int pass, double position)
    {
        if (TargetGone) { Kill(); return; }
        Set(_lerp(_from, _to, Progress(pass, position)));
    }

    private protected override void RewindValues()
    {
        if (TargetGone) return;
        Set(_from);
    }

    private T Get() => _get != null ? _get() : _getOn!(_on!);

    private void Set(T value)
    {
        if (_set != null) _set(value);
        else _setOn!(_on!, value);
    }

    internal override void CollectLinks(List<Node> into)
    {
        if (_node != null) into.Add(_node);
    }
}

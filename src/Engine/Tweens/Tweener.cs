namespace WheelWorks.Engine;

/// <summary>
/// Tweens one value from where it is when the tween starts (after its delay) to an end value.
/// A tween linked to a node or component stops, without touching it, once that node or component is destroyed.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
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
        : base(manager)
    {
        _get = get;
        _set = set;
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
        _from = _fromValue ?? _get();
        _to = relative && _add != null ? _add(_from, _endValue) : _endValue;
    }

    private protected override void ApplyPass(int pass, double position)
    {
        if (TargetGone) { Kill(); return; }
        _set(_lerp(_from, _to, Progress(pass, position)));
    }

    private protected override void RewindValues()
    {
        if (TargetGone) return;
        _set(_from);
    }

    internal override void CollectLinks(List<Node> into)
    {
        if (_node != null) into.Add(_node);
    }
}

namespace WheelWorks.Engine;

/// <summary>What a clip does when its time passes the end.</summary>
public enum WrapMode
{
    /// <summary>Plays once, holds the last pose and stops.</summary>
    Once,
    Loop,
    /// <summary>Plays forward, then backward, and again.</summary>
    PingPong,
    /// <summary>Holds the last pose and keeps playing (it never finishes).</summary>
    ClampForever,
}

/// <summary>The node properties a clip curve can drive.</summary>
public enum ClipProperty
{
    AnchoredX, AnchoredY,
    LocalX, LocalY,
    ScaleX, ScaleY,
    Rotation,
    SizeX, SizeY,
    /// <summary>The alpha of the node's <see cref="IFadeable"/> component.</summary>
    Alpha,
    /// <summary>A channel of the node's <see cref="IHasColor"/> component.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>Active when the value is at least 0.5; always stepped.</summary>
    Active,
    /// <summary>A setter given by the game.</summary>
    Custom,
}

/// <summary>A curve of a clip bound to a property of the node at <see cref="path"/> ("" is the player's own node).</summary>
public sealed class ClipCurve
{
    public string path { get; }
    public ClipProperty property { get; }
    public FloatCurve curve { get; }
    public Action<Node, float>? setter { get; }

    public ClipCurve(string path, ClipProperty property, FloatCurve curve, Action<Node, float>? setter = null)
    {
        if (property == ClipProperty.Custom && setter == null) throw new ArgumentException("a custom curve needs a setter", nameof(setter));
        this.path = path; this.property = property; this.curve = curve; this.setter = setter;
    }

    private static readonly Dictionary<string, ClipProperty> Names = new(StringComparer.Ordinal)
    {
        ["anchoredPosition.x"] = ClipProperty.AnchoredX, ["anchoredPosition.y"] = ClipProperty.AnchoredY,
        ["localPosition.x"] = ClipProperty.LocalX, ["localPosition.y"] = ClipProperty.LocalY,
        ["localScale.x"] = ClipProperty.ScaleX, ["localScale.y"] = ClipProperty.ScaleY,
        ["localRotation"] = ClipProperty.Rotation, ["localRotation.z"] = ClipProperty.Rotation,
        ["sizeDelta.x"] = ClipProperty.SizeX, ["sizeDelta.y"] = ClipProperty.SizeY,
        ["alpha"] = ClipProperty.Alpha,
        ["color.r"] = ClipProperty.ColorR, ["color.g"] = ClipProperty.ColorG, ["color.b"] = ClipProperty.ColorB, ["color.a"] = ClipProperty.ColorA,
        ["active"] = ClipProperty.Active,
    };

    /// <summary>Reads a property name such as "anchoredPosition.x", "localRotation", "color.a" or "active".</summary>
    public static ClipProperty ParseProperty(string name) =>
        Names.TryGetValue(name, out var p) ? p : throw new ArgumentException($"unknown clip property '{name}'", nameof(name));

    /// <summary>Writes <paramref name="value"/> to the target, blended over its current value by <paramref name="weight"/>.</summary>
    internal void Apply(Node target, float time, float weight)
    {
        var v = curve.Evaluate(time);
        switch (property)
        {
            case ClipProperty.AnchoredX: { var p = target.anchoredPosition; p.X = Blend(p.X, v, weight); target.anchoredPosition = p; break; }
            case ClipProperty.AnchoredY: { var p = target.anchoredPosition; p.Y = Blend(p.Y, v, weight); target.anchoredPosition = p; break; }
            case ClipProperty.LocalX: { var p = target.localPosition; p.X = Blend(p.X, v, weight); target.localPosition = p; break; }
            case ClipProperty.LocalY: { var p = target.localPosition; p.Y = Blend(p.Y, v, weight); target.localPosition = p; break; }
            case ClipProperty.ScaleX: { var s = target.localScale; s.X = Blend(s.X, v, weight); target.localScale = s; break; }
            case ClipProperty.ScaleY: { var s = target.localScale; s.Y = Blend(s.Y, v, weight); target.localScale = s; break; }
            case ClipProperty.Rotation: target.localRotation = Blend(target.localRotation, v, weight); break;
            case ClipProperty.SizeX: { var s = target.sizeDelta; s.X = Blend(s.X, v, weight); target.sizeDelta = s; break; }
            case ClipProperty.SizeY: { var s = target.sizeDelta; s.Y = Blend(s.Y, v, weight); target.sizeDelta = s; break; }
            case ClipProperty.Alpha:
                if (target.GetComponent<IFadeable>() is { } f) f.alpha = Blend(f.alpha, v, weight);
                break;
            case ClipProperty.ColorR or ClipProperty.ColorG or ClipProperty.ColorB or ClipProperty.ColorA:
                if (target.GetComponent<IHasColor>() is { } h)
                {
                    var c = h.color;
                    h.color = property switch
                    {
                        ClipProperty.ColorR => c with { r = Blend(c.r, v, weight) },
                        ClipProperty.ColorG => c with { g = Blend(c.g, v, weight) },
                        ClipProperty.ColorB => c with { b = Blend(c.b, v, weight) },
                        _ => c with { a = Blend(c.a, v, weight) },
                    };
                }
                break;
            case ClipProperty.Active:
                if (weight >= 0.5f) target.SetActive(v >= 0.5f);
                break;
            case ClipProperty.Custom:
                setter!(target, v); // a setter has no getter to blend from
                break;
        }
    }

    private static float Blend(float from, float to, float weight) => weight >= 1 ? to : from + (to - from) * weight;
}

/// <summary>A callback at a time of a clip.</summary>
public readonly record struct ClipEvent(float time, Action action);

/// <summary>
/// A named animation of node properties: curves, a length in seconds, a wrap mode and timed events.
/// Built fluently: <c>new AnimClip("Pop", 0.3f).Curve("", ClipProperty.ScaleX, (0, 1), (0.3f, 1.2f))</c>.
/// </summary>
public sealed class AnimClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<ClipEvent> _events = new();
    private float _length;

    public string name { get; }
    public WrapMode wrapMode { get; set; }
    public IReadOnlyList<ClipCurve> curves => _curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> events => _events;
    internal List<ClipEvent> eventList => _events;
    internal List<ClipCurve> curveList => _curves;

    /// <param name="length">Seconds; 0 takes the time of the last key.</param>
    public AnimClip(string name, float length = 0, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        _length = MathF.Max(0, length);
        this.wrapMode = wrapMode;
    }

    /// <summary>The clip's length: the given one, else the last key or event time.</summary>
    public float length
    {
        get
        {
            if (_length > 0) return _length;
            float l = 0;
            foreach (var c in _curves) l = MathF.Max(l, c.curve.duration);
            foreach (var e in _events) l = MathF.Max(l, e.time);
            return l;
        }
        set => _length = MathF.Max(0, value);
    }

    public AnimClip Curve(string path, ClipProperty property, params Keyframe[] keys)
    {
        if (property == ClipProperty.Active) keys = keys.Select(k => k with { curve = KeyCurve.Step, ease = null }).ToArray();
        _curves.Add(new ClipCurve(path, property, new FloatCurve(keys)));
        return this;
    }

    /// <summary>A curve named by property path, such as "anchoredPosition.y" or "color.a".</summary>
    public AnimClip Curve(string path, string property, params Keyframe[] keys) => Curve(path, ClipCurve.ParseProperty(property), keys);

    /// <summary>A curve whose value goes to a setter of the game's own (called with the target node).</summary>
    public AnimClip Custom(string path, Action<Node, float> setter, params Keyframe[] keys)
    {
        _curves.Add(new ClipCurve(path, ClipProperty.Custom, new FloatCurve(keys), setter));
        return this;
    }

    public AnimClip Event(float time, Action action)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > time) i--;
        _events.Insert(i, new ClipEvent(time, action));
        return this;
    }

    public AnimClip Wrap(WrapMode mode) { wrapMode = mode; return this; }

    /// <summary>Maps an unwrapped play time to a time inside the clip.</summary>
    public static float WrapTime(WrapMode mode, float time, float length)
    {
        if (length <= 0) return 0;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                var t = time % length;
                return t < 0 ? t + length : t;
            }
            case WrapMode.PingPong:
            {
                var p = time % (2 * length);
                if (p < 0) p += 2 * length;
                return p <= length ? p : 2 * length - p;
            }
            default:
                return Math.Clamp(time, 0, length);
        }
    }

    public override string ToString() => $"AnimClip({name})";
}

/// <summary>Resolves a clip's curve paths under a root node once and keeps the targets until one goes away.</summary>
internal sealed class ClipBinding
{
    private readonly AnimClip _clip;
    private Node?[] _targets = [];
    private Node? _root;

    public ClipBinding(AnimClip clip) => _clip = clip;

    public void Apply(Node root, float clipTime, float weight)
    {
        var curves = _clip.curveList;
        if (_root != root || _targets.Length != curves.Count)
        {
            _root = root;
            _targets = new Node?[curves.Count];
        }
        for (int i = 0; i < curves.Count; i++)
        {
            var t = _targets[i];
            if (t == null || t.destroyed) _targets[i] = t = curves[i].path.Length == 0 ? root : root.Find(curves[i].path);
            if (t != null) curves[i].Apply(t, clipTime, weight);
        }
    }
}

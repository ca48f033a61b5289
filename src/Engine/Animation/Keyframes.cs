namespace WheelWorks.Engine;

/// <summary>How a key moves on to the next one.</summary>
public enum KeyCurve
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
    /// <summary>A cubic through the keys with tangents from the neighbours, flat at the ends and at turning points.</summary>
    Smooth,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    OutBack,
}

/// <summary>
/// A key of a float curve. <see cref="curve"/> (or <see cref="ease"/>, when set) shapes the segment from this
/// key to the next one.
/// </summary>
public readonly record struct Keyframe(float time, float value, KeyCurve curve = KeyCurve.Linear)
{
    /// <summary>A custom easing of the segment (0..1 to 0..1); it takes precedence over <see cref="curve"/>.</summary>
    public Func<float, float>? ease { get; init; }

    public static implicit operator Keyframe((float time, float value) k) => new(k.time, k.value);
}

public static class KeyCurves
{
    /// <summary>The eased fraction of a segment for the named curves (Step and Smooth are handled by the curve).</summary>
    public static float Shape(KeyCurve c, float u)
    {
        switch (c)
        {
            case KeyCurve.Step: return 0;
            case KeyCurve.InQuad: return u * u;
            case KeyCurve.OutQuad: return 1 - (1 - u) * (1 - u);
            case KeyCurve.InOutQuad: return u < 0.5f ? 2 * u * u : 1 - 2 * (1 - u) * (1 - u);
            case KeyCurve.InCubic: return u * u * u;
            case KeyCurve.OutCubic: { var v = 1 - u; return 1 - v * v * v; }
            case KeyCurve.InOutCubic: return u < 0.5f ? 4 * u * u * u : 1 - 4 * (1 - u) * (1 - u) * (1 - u);
            case KeyCurve.InSine: return 1 - MathF.Cos(u * MathF.PI / 2);
            case KeyCurve.OutSine: return MathF.Sin(u * MathF.PI / 2);
            case KeyCurve.InOutSine: return -(MathF.Cos(MathF.PI * u) - 1) / 2;
            case KeyCurve.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                var v = u - 1;
                return 1 + c3 * v * v * v + c1 * v * v;
            }
            default: return u;
        }
    }

    /// <summary>The index of the last key at or before <paramref name="t"/>, or -1 when t is before the first key.</summary>
    internal static int Search<T>(ReadOnlySpan<T> keys, float t, Func<T, float> timeOf)
    {
        int lo = 0, hi = keys.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (timeOf(keys[mid]) <= t) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}

/// <summary>Key-framed float values; before the first key the first value holds, after the last the last.</summary>
public sealed class FloatCurve
{
    private static readonly Func<Keyframe, float> TimeOf = k => k.time;
    private readonly Keyframe[] _keys;

    public FloatCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<Keyframe> keys => _keys;
    public float duration => _keys[^1].time;

    public float Evaluate(float t)
    {
        var keys = _keys;
        int i = KeyCurves.Search<Keyframe>(keys, t, TimeOf);
        if (i < 0) return keys[0].value;
        if (i >= keys.Length - 1) return keys[^1].value;
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.time - a.time;
        if (span <= 0) return b.value;
        var u = (t - a.time) / span;
        if (a.ease != null) return a.value + (b.value - a.value) * a.ease(u);
        if (a.curve == KeyCurve.Smooth) return Hermite(i, u, span);
        return a.value + (b.value - a.value) * KeyCurves.Shape(a.curve, u);
    }

    private float Hermite(int i, float u, float span)
    {
        var a = _keys[i];
        var b = _keys[i + 1];
        var m0 = Tangent(i) * span;
        var m1 = Tangent(i + 1) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.value + (u3 - u2) * m1;
    }

    private float Tangent(int i)
    {
        if (i <= 0 || i >= _keys.Length - 1) return 0;
        var p = _keys[i - 1];
        var k = _keys[i];
        var n = _keys[i + 1];
        if ((k.value - p.value) * (n.value - k.value) <= 0) return 0;
        var dt = n.time - p.time;
        return dt <= 0 ? 0 : (n.value - p.value) / dt;
    }
}

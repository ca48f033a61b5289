using System.Globalization;

namespace WheelWorks.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color Hex(string hex)
    {
        // Read in place: art code names colours this way while it draws, every frame.
        var s = hex.AsSpan(hex.StartsWith('#') ? 1 : 0);
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"not a colour: '{hex}'");
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Lighter (amount &gt; 0) or darker (amount &lt; 0) shade of the same hue.</summary>
    public Color Shade(float amount) => amount >= 0
        ? new(r + (1 - r) * amount, g + (1 - g) * amount, b + (1 - b) * amount, a)
        : new(r * (1 + amount), g * (1 + amount), b * (1 + amount), a);

    /// <summary>The same colour as perceived grey (the look of a disabled control).</summary>
    public Color Grayscale()
    {
        var l = 0.299f * r + 0.587f * g + 0.114f * b;
        return new(l, l, l, a);
    }
}

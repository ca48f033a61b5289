namespace WheelWorks.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What art code draws on. Coordinates are local to <see cref="Transform"/> (canvas units, y up);
/// the canvas applies the transform, the tint stack and the grey look before anything reaches a backend.
/// </summary>
public interface ICanvas
{
    /// <summary>Local-to-world transform for the following calls.</summary>
    Matrix3x2 Transform { get; set; }

    void FillRect(RectF r, Color c);
    void FillRoundedRect(RectF r, float radius, Color c);
    void StrokeRect(RectF r, float thickness, Color c);
    void StrokeRoundedRect(RectF r, float radius, float thickness, Color c);
    void FillCircle(Vector2 center, float radius, Color c);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color c);
    void FillEllipse(Vector2 center, Vector2 radii, Color c);
    /// <summary>A convex polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color c);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    /// <summary>An arc of a circle; angles in degrees, counter-clockwise from +x.</summary>
    void Arc(Vector2 center, float radius, float startDeg, float sweepDeg, float thickness, Color c);
    void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c);
    /// <summary>Vertical gradient from bottom colour to top colour.</summary>
    void FillGradientRect(RectF r, Color bottom, Color top);

    /// <summary>Draws a single line of text with its baseline box's left edge, centre or right edge at <paramref name="anchor"/> (vertically centred).</summary>
    void DrawText(string text, Vector2 anchor, float size, Color c, TextAlign align = TextAlign.Left);
    /// <summary>Text with an outline drawn behind it.</summary>
    void DrawTextOutlined(string text, Vector2 anchor, float size, Color c, Color outline, float outlineWidth, TextAlign align = TextAlign.Left);
    Vector2 MeasureText(string text, float size);

    /// <summary>Restricts drawing to a local rectangle (intersected with any enclosing clip).</summary>
    void PushClip(RectF localRect);
    void PopClip();
    /// <summary>Multiplies every following colour by <paramref name="tint"/> until popped.</summary>
    void PushTint(Color tint);
    void PopTint();
    /// <summary>Draws everything grey until popped (the grey material).</summary>
    void PushGray();
    void PopGray();
}

/// <summary>Measures text in canvas units; the desktop host supplies the real font metrics.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float size);

    /// <summary>Changes whenever the measurer's widths may have changed (a font's glyph set grew), so cached layouts are redone.</summary>
    int revision => 0;
}

/// <summary>Rough metrics for headless runs: about 0.55 em per character, CJK a full em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? size : size * 0.55f;
        return new Vector2(w, size);
    }
}

namespace WheelWorks.Engine;

/// <summary>Outlines built from a canvas's own fills, lines and arcs, shared by every canvas implementation.</summary>
internal static class CanvasStrokes
{
    /// <summary>A rectangle's outline of thickness <paramref name="t"/>, drawn inside its edges.</summary>
    public static void Rect(ICanvas canvas, RectF r, float t, Color c)
    {
        canvas.FillRect(new RectF(r.x, r.y, r.width, t), c);
        canvas.FillRect(new RectF(r.x, r.yMax - t, r.width, t), c);
        canvas.FillRect(new RectF(r.x, r.y + t, t, r.height - 2 * t), c);
        canvas.FillRect(new RectF(r.xMax - t, r.y + t, t, r.height - 2 * t), c);
    }

    /// <summary>A rounded rectangle's outline: four straight sides and four quarter arcs.</summary>
    public static void RoundedRect(ICanvas canvas, RectF r, float radius, float t, Color c)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) / 2);
        if (radius <= 0.5f) { Rect(canvas, r, t, c); return; }
        var h = t / 2;
        canvas.Line(new(r.xMin + radius, r.yMin + h), new(r.xMax - radius, r.yMin + h), t, c);
        canvas.Line(new(r.xMin + radius, r.yMax - h), new(r.xMax - radius, r.yMax - h), t, c);
        canvas.Line(new(r.xMin + h, r.yMin + radius), new(r.xMin + h, r.yMax - radius), t, c);
        canvas.Line(new(r.xMax - h, r.yMin + radius), new(r.xMax - h, r.yMax - radius), t, c);
        canvas.Arc(new(r.xMax - radius, r.yMin + radius), radius - h, -90, 90, t, c);
        canvas.Arc(new(r.xMax - radius, r.yMax - radius), radius - h, 0, 90, t, c);
        canvas.Arc(new(r.xMin + radius, r.yMax - radius), radius - h, 90, 90, t, c);
        canvas.Arc(new(r.xMin + radius, r.yMin + radius), radius - h, 180, 90, t, c);
    }
}

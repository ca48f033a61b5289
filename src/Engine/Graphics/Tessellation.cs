namespace WheelWorks.Engine;

/// <summary>
/// The outlines of the curved shapes as convex polygons, written into a span the caller provides: the canvases
/// share them and differ only in how many segments a curve gets and where the points go.
/// </summary>
internal static class Tessellation
{
    // Written as the canvases always worked it out (times pi, then over 180), so the points stay the same to the bit.
    private static float Radians(float deg) => deg * MathF.PI / 180f;

    /// <summary>The four corners of a rectangle, clockwise from the bottom left.</summary>
    public static void Rect(Span<Vector2> p, RectF r)
    {
        p[0] = new(r.xMin, r.yMin); p[1] = new(r.xMax, r.yMin); p[2] = new(r.xMax, r.yMax); p[3] = new(r.xMin, r.yMax);
    }

    /// <summary>A line of the given thickness as a quad; false when the line has no length.</summary>
    public static bool Line(Span<Vector2> p, Vector2 a, Vector2 b, float thickness)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-4f) return false;
        var n = new Vector2(-d.Y, d.X) / len * (thickness / 2);
        p[0] = a + n; p[1] = a - n; p[2] = b - n; p[3] = b + n;
        return true;
    }

    /// <summary>Segment <paramref name="i"/> of <paramref name="seg"/> of a stroked arc, as a quad.</summary>
    public static void ArcSegment(Span<Vector2> p, Vector2 center, float radius, float startDeg, float sweepDeg, float thickness, int i, int seg)
    {
        var h = thickness / 2;
        var a0 = Radians(startDeg + sweepDeg * i / seg);
        var a1 = Radians(startDeg + sweepDeg * (i + 1) / seg);
        var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        p[0] = center + u0 * (radius - h); p[1] = center + u1 * (radius - h);
        p[2] = center + u1 * (radius + h); p[3] = center + u0 * (radius + h);
    }

    /// <summary>A rounded rectangle's outline: four quarter circles of <paramref name="seg"/> segments, 4 (seg + 1) points.</summary>
    public static void RoundedRect(Span<Vector2> p, RectF r, float radius, int seg)
    {
        int k = 0;
        Corner(p, ref k, new(r.xMax - radius, r.yMin + radius), radius, -90, seg);
        Corner(p, ref k, new(r.xMax - radius, r.yMax - radius), radius, 0, seg);
        Corner(p, ref k, new(r.xMin + radius, r.yMax - radius), radius, 90, seg);
        Corner(p, ref k, new(r.xMin + radius, r.yMin + radius), radius, 180, seg);
    }

    private static void Corner(Span<Vector2> p, ref int k, Vector2 c, float r, float start, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            var a = Radians(start + 90f * i / seg);
            p[k++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }

    /// <summary>An ellipse's outline of p.Length points.</summary>
    public static void Ellipse(Span<Vector2> p, Vector2 center, Vector2 radii)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var a = MathF.Tau * i / p.Length;
            p[i] = center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
    }

    /// <summary>How many convex slices (of at most 90 degrees) a pie of this sweep is cut into; 0 for none.</summary>
    public static int PieSlices(float sweepDeg) => MathF.Abs(sweepDeg) <= 0.01f ? 0 : (int)MathF.Ceiling(MathF.Abs(sweepDeg) / 90f);

    /// <summary>Slice <paramref name="s"/> of <paramref name="slices"/>: where it starts and its sweep.</summary>
    public static (float start, float sweep) PieSlice(float startDeg, float sweepDeg, int s, int slices) =>
        (startDeg + sweepDeg * s / slices, sweepDeg / slices);

    /// <summary>A pie slice: the centre, then seg + 1 points along the rim (seg + 2 in all).</summary>
    public static void Pie(Span<Vector2> p, Vector2 center, float radius, float startDeg, float sweepDeg, int seg)
    {
        p[0] = center;
        for (int i = 0; i <= seg; i++)
        {
            var a = Radians(startDeg + sweepDeg * i / seg);
            p[i + 1] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }
}

namespace WheelWorks.Engine;

/// <summary>
/// Draws through another canvas, keeping only what falls inside a circular sector around a centre (the pie of
/// a radial fill). Every shape is turned into convex polygons and cut by the sector's slices of at most 90
/// degrees, so anything a sprite draws is clipped exactly. Texts are kept whole when their anchor is inside.
/// </summary>
internal sealed class WedgeClipCanvas : ICanvas
{
    private ICanvas _inner = null!;
    private Matrix3x2 _base, _toBase;
    private Matrix3x2 _transform;
    private readonly List<Vector2[]> _slices = new();
    private readonly List<Vector2> _pts = new(), _a = new(), _b = new();

    /// <summary>
    /// Starts clipping to the sector from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/>
    /// (negative: clockwise), in the local space of the inner canvas's current transform.
    /// </summary>
    public void Begin(ICanvas inner, Vector2 center, float reach, float startDeg, float sweepDeg)
    {
        _inner = inner;
        _base = inner.Transform;
        _transform = _base;
        _toBase = Matrix3x2.Identity;
        _slices.Clear();
        if (sweepDeg < 0) { startDeg += sweepDeg; sweepDeg = -sweepDeg; }
        sweepDeg = MathF.Min(sweepDeg, 360f);
        int n = Math.Max(1, (int)MathF.Ceiling(sweepDeg / 90f));
        var r = reach * 2f;
        for (int i = 0; i < n; i++)
        {
            var a0 = (startDeg + sweepDeg * i / n) * MathF.PI / 180f;
            var a1 = (startDeg + sweepDeg * (i + 1) / n) * MathF.PI / 180f;
            _slices.Add([center, center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r]);
        }
    }

    /// <summary>Gives the inner canvas its transform back.</summary>
    public void End() => _inner.Transform = _base;

    public Matrix3x2 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _toBase = Matrix3x2.Invert(_base, out var inv) ? value * inv : Matrix3x2.Identity;
        }
    }

    private float Scale => MathF.Sqrt(MathF.Abs(_transform.M11 * _transform.M22 - _transform.M12 * _transform.M21));

    private int Segments(float radius, float sweepDeg)
    {
        int full = Math.Clamp((int)(radius * Scale / 4f), 12, 64);
        return Math.Max(2, (int)MathF.Ceiling(full * MathF.Abs(sweepDeg) / 360f));
    }

    // The shape under construction is collected in _pts (local to Transform), then emitted.
    private Span<Vector2> Points(int n)
    {
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(_pts, n);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pts);
    }

    private void Emit(Color c)
    {
        if (_pts.Count < 3) { _pts.Clear(); return; }
        for (int i = 0; i < _pts.Count; i++) _pts[i] = Vector2.Transform(_pts[i], _toBase);
        _inner.Transform = _base;
        foreach (var slice in _slices)
        {
            ClipConvex(_pts, slice, _a, _b);
            if (_a.Count >= 3) _inner.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_a), c);
        }
        _pts.Clear();
    }

    /// <summary>Cuts a convex polygon by a counter-clockwise convex one; the result lands in <paramref name="result"/>.</summary>
    internal static void ClipConvex(List<Vector2> subject, Vector2[] clip, List<Vector2> result, List<Vector2> scratch)
    {
        result.Clear();
        result.AddRange(subject);
        for (int e = 0; e < clip.Length && result.Count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            scratch.Clear();
            scratch.AddRange(result);
            result.Clear();
            for (int i = 0; i < scratch.Count; i++)
            {
                var p = scratch[i];
                var q = scratch[(i + 1) % scratch.Count];
                float dp = Cross(b - a, p - a), dq = Cross(b - a, q - a);
                if (dp >= 0) result.Add(p);
                if ((dp >= 0) != (dq >= 0)) result.Add(p + (q - p) * (dp / (dp - dq)));
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private bool InsideWedge(Vector2 local)
    {
        var p = Vector2.Transform(local, _toBase);
        foreach (var s in _slices)
        {
            bool inside = true;
            for (int e = 0; e < s.Length && inside; e++)
                inside = Cross(s[(e + 1) % s.Length] - s[e], p - s[e]) >= 0;
            if (inside) return true;
        }
        return false;
    }

    public void FillRect(RectF r, Color c)
    {
        Tessellation.Rect(Points(4), r);
        Emit(c);
    }

    public void FillRoundedRect(RectF r, float radius, Color c)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) / 2);
        if (radius <= 0.5f) { FillRect(r, c); return; }
        int seg = Segments(radius, 90);
        Tessellation.RoundedRect(Points(4 * (seg + 1)), r, radius, seg);
        Emit(c);
    }

    public void StrokeRect(RectF r, float t, Color c) => CanvasStrokes.Rect(this, r, t, c);

    public void StrokeRoundedRect(RectF r, float radius, float t, Color c) => CanvasStrokes.RoundedRect(this, r, radius, t, c);

    public void FillCircle(Vector2 center, float radius, Color c) => FillEllipse(center, new Vector2(radius, radius), c);

    public void FillEllipse(Vector2 center, Vector2 radii, Color c)
    {
        Tessellation.Ellipse(Points(Segments(MathF.Max(radii.X, radii.Y), 360)), center, radii);
        Emit(c);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) => Arc(center, radius, 0, 360, thickness, c);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        foreach (var p in points) _pts.Add(p);
        Emit(c);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        _pts.Add(a); _pts.Add(b); _pts.Add(c);
        Emit(color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (Tessellation.Line(Points(4), a, b, thickness)) Emit(c);
        else _pts.Clear();
    }

    public void Arc(Vector2 center, float radius, float startDeg, float sweepDeg, float thickness, Color c)
    {
        int seg = Segments(radius, sweepDeg);
        for (int i = 0; i < seg; i++)
        {
            Tessellation.ArcSegment(Points(4), center, radius, startDeg, sweepDeg, thickness, i, seg);
            Emit(c);
        }
    }

    public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c)
    {
        int slices = Tessellation.PieSlices(sweepDeg);
        for (int s = 0; s < slices; s++)
        {
            var (s0, sw) = Tessellation.PieSlice(startDeg, sweepDeg, s, slices);
            int seg = Segments(radius, sw);
            Tessellation.Pie(Points(seg + 2), center, radius, s0, sw, seg);
            Emit(c);
        }
    }

    public void FillGradientRect(RectF r, Color bottom, Color top)
    {
        const int bands = 8;
        for (int i = 0; i < bands; i++)
        {
            var band = new RectF(r.x, r.y + r.height * i / bands, r.width, r.height / bands);
            FillRect(band, Color.Lerp(bottom, top, (i + 0.5f) / bands));
        }
    }

    public void DrawText(string text, Vector2 anchor, float size, Color c, TextAlign align = TextAlign.Left)
    {
        if (!InsideWedge(anchor)) return;
        _inner.Transform = _transform;
        _inner.DrawText(text, anchor, size, c, align);
    }

    public void DrawTextOutlined(string text, Vector2 anchor, float size, Color c, Color outline, float outlineWidth, TextAlign align = TextAlign.Left)
    {
        if (!InsideWedge(anchor)) return;
        _inner.Transform = _transform;
        _inner.DrawTextOutlined(text, anchor, size, c, outline, outlineWidth, align);
    }

    public Vector2 MeasureText(string text, float size)
    {
        _inner.Transform = _transform;
        return _inner.MeasureText(text, size);
    }

    public void PushClip(RectF localRect)
    {
        _inner.Transform = _transform;
        _inner.PushClip(localRect);
    }

    public void PopClip() => _inner.PopClip();
    public void PushTint(Color tint) => _inner.PushTint(tint);
    public void PopTint() => _inner.PopTint();
    public void PushGray() => _inner.PushGray();
    public void PopGray() => _inner.PopGray();
}

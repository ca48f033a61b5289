/*
 * Shapes asked for in local units become convex world-space polygons for a backend. Most fills
 * write their points into one shared scratch buffer through Tessellation, then Emit moves them by
 * Transform, applies tint and grey, and passes them to FillConvexWorld; gradients and text do
 * those steps themselves. Strokes are composed from the fills, lines and arcs. Transform, tint,
 * grey depth and clips persist between calls, so pushes need matching pops, and a backend calls
 * ResetState as a frame begins. RecordingCanvas is a backend that only counts polygons and
 * collects texts.
 */
namespace WheelWorks.Engine;

/// <summary>
/// Turns every <see cref="ICanvas"/> call into world-space convex polygons, text runs and clip rectangles,
/// so a backend only needs three primitives. Tints and the grey look are applied here.
/// </summary>
public abstract class CanvasBase : ICanvas
{
    /// <summary>
    /// Holds the products in force before each push, not the pushed tints, so a pop restores the
    /// earlier value exactly, even after a tint with a zero channel.
    /// </summary>
    private readonly Stack<Color> _tints = new();
    /// <summary>
    /// World rectangles, each already intersected with the one beneath, so the top entry alone is
    /// the whole clip.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    private int _gray;
    private Color _tint = Color.White;
    /// <summary>
    /// Shared by nearly all fills: the points handed to FillConvexWorld are overwritten by the next
    /// shape, so a backend must use or copy them before it returns.
    /// </summary>
    private Vector2[] _scratch = new Vector2[128];

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>A filled convex polygon in world coordinates; <paramref name="colors"/> is one colour or one per point.</summary>
    protected abstract void FillConvexWorld(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors);
    /// <summary>Text in world coordinates: left edge and vertical centre at <paramref name="leftCenter"/>, rotated by <paramref name="rotationDeg"/> counter-clockwise.</summary>
    protected abstract void TextWorld(string text, Vector2 leftCenter, float size, float rotationDeg, Color c);
    /// <summary>Measures text at a world size.</summary>
    protected abstract Vector2 MeasureWorld(string text, float size);
    /// <summary>Sets (or clears, with null) the world clip rectangle.</summary>
    protected abstract void SetClipWorld(RectF? worldRect);

    /// <summary>Resets the per-frame state; a backend calls this when a frame begins.</summary>
    protected void ResetState()
    {
        _tints.Clear(); _clips.Clear(); _gray = 0; _tint = Color.White; Transform = Matrix3x2.Identity;
        SetClipWorld(null);
    }

    private Color Apply(Color c)
    {
        c *= _tint;
        return _gray > 0 ? c.Grayscale() : c;
    }

    /// <summary>
    /// Square root of the area factor, so rotation and mirroring leave it at 1; stretching by 2 and
    /// 8 gives 4.
    /// </summary>
    private float Scale => MathF.Sqrt(MathF.Abs(Transform.M11 * Transform.M22 - Transform.M12 * Transform.M21));

    private Span<Vector2> Scratch(int n)
    {
        // Growing drops the old contents, and a reused buffer holds stale points, so callers must
        // fill all n. From 128, asking for 200 allocates 256.
        if (_scratch.Length < n) _scratch = new Vector2[Math.Max(n, _scratch.Length * 2)];
        return _scratch.AsSpan(0, n);
    }

    private void Emit(Span<Vector2> localPts, Color c)
    {
        var m = Transform;
        // Transforms in place: afterwards the buffer holds world points and can't serve as local
        // input again.
        for (int i = 0; i < localPts.Length; i++) localPts[i] = Vector2.Transform(localPts[i], m);
        Span<Color> one = stackalloc Color[1];
        one[0] = Apply(c);
        if (one[0].a <= 0) return;
        FillConvexWorld(localPts, one);
    }

    private int Segments(float radius, float sweepDeg)
    {
        var px = radius * Scale;
        // One segment per 2.5 world units of radius, from 12 to 72 for a full circle, then the
        // sweep's share of that. Radius 100 at scale 1 gives 40, so a quarter turn takes 10.
        var full = Math.Clamp((int)(px / 2.5f), 12, 72);
        return Math.Max(3, (int)MathF.Ceiling(full * MathF.Abs(sweepDeg) / 360f));
    }

    public void FillRect(RectF r, Color c)
    {
        var p = Scratch(4);
        Tessellation.Rect(p, r);
        Emit(p, c);
    }

    public void FillGradientRect(RectF r, Color bottom, Color top)
    {
        var m = Transform;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = Vector2.Transform(new(r.xMin, r.yMin), m); p[1] = Vector2.Transform(new(r.xMax, r.yMin), m);
        p[2] = Vector2.Transform(new(r.xMax, r.yMax), m); p[3] = Vector2.Transform(new(r.xMin, r.yMax), m);
        Span<Color> cs = stackalloc Color[4];
        // The corners run counter-clockwise from the lower left, so the first two take the bottom
        // colour and the last two the top.
        cs[0] = cs[1] = Apply(bottom); cs[2] = cs[3] = Apply(top);
        FillConvexWorld(p, cs);
    }

    public void FillRoundedRect(RectF r, float radius, Color c)
    {
        // Capped at half the shorter side so neighbouring corners can't overlap: a 100 by 20
        // rectangle with radius 30 gets 10.
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) / 2);
        if (radius <= 0.5f) { FillRect(r, c); return; }
        int seg = Math.Max(2, Segments(radius, 90));
        var p = Scratch(4 * (seg + 1));
        Tessellation.RoundedRect(p, r, radius, seg);
        Emit(p, c);
    }

    public void StrokeRect(RectF r, float t, Color c) => CanvasStrokes.Rect(this, r, t, c);

    public void StrokeRoundedRect(RectF r, float radius, float t, Color c) => CanvasStrokes.RoundedRect(this, r, radius, t, c);

    public void FillCircle(Vector2 center, float radius, Color c) => FillEllipse(center, new Vector2(radius, radius), c);

    public void FillEllipse(Vector2 center, Vector2 radii, Color c)
    {
        int seg = Segments(MathF.Max(radii.X, radii.Y), 360);
        var p = Scratch(seg);
        Tessellation.Ellipse(p, center, radii);
        Emit(p, c);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) => Arc(center, radius, 0, 360, thickness, c);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        var p = Scratch(points.Length);
        // Copied because the caller's span is read-only and Emit overwrites its points.
        points.CopyTo(p);
        Emit(p, c);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var p = Scratch(3);
        p[0] = a; p[1] = b; p[2] = c;
        Emit(p, color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var p = Scratch(4);
        if (Tessellation.Line(p, a, b, thickness)) Emit(p, c);
    }

    public void Arc(Vector2 center, float radius, float startDeg, float sweepDeg, float thickness, Color c)
    {
        int seg = Segments(radius, sweepDeg);
        for (int i = 0; i < seg; i++)
        {
            // A bent band isn't convex, so each segment goes out as its own four-point polygon,
            // refilled every time because Emit left world points in the buffer.
            var p = Scratch(4);
            Tessellation.ArcSegment(p, center, radius, startDeg, sweepDeg, thickness, i, seg);
            Emit(p, c);
        }
    }

    public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c)
    {
        // A wedge wider than 180 degrees isn't convex, so the pie is cut into slices that are
        // emitted separately.
        int slices = Tessellation.PieSlices(sweepDeg);
        for (int s = 0; s < slices; s++)
        {
            var (s0, sw) = Tessellation.PieSlice(startDeg, sweepDeg, s, slices);
            int seg = Segments(radius, sw);
            var p = Scratch(seg + 2);
            Tessellation.Pie(p, center, radius, s0, sw, seg);
            Emit(p, c);
        }
    }

    public void DrawText(string text, Vector2 anchor, float size, Color c, TextAlign align = TextAlign.Left)
    {
        if (string.IsNullOrEmpty(text)) return;
        var col = Apply(c);
        if (col.a <= 0) return;
        var m = Transform;
        var scale = Scale;
        var worldSize = size * scale;
        // Measured at world size, then brought back to local units for alignment: at scale 2, a
        // world width of 80 is 40 here, and centring shifts by 20. The floor avoids dividing by
        // zero under a collapsed transform.
        var width = MeasureWorld(text, worldSize).X / MathF.Max(scale, 1e-6f);
        var left = align switch { TextAlign.Center => anchor.X - width / 2, TextAlign.Right => anchor.X - width, _ => anchor.X };
        var pos = Vector2.Transform(new Vector2(left, anchor.Y), m);
        // The angle of the transformed x axis, in degrees.
        var rot = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        TextWorld(text, pos, worldSize, rot, col);
    }

    public virtual void DrawTextOutlined(string text, Vector2 anchor, float size, Color c, Color outline, float w, TextAlign align = TextAlign.Left)
    {
        if (w > 0)
        {
            // Eight copies, 45 degrees apart at distance w, go first so that the text itself lands
            // on top.
            for (int i = 0; i < 8; i++)
            {
                var a = MathF.Tau * i / 8;
                DrawText(text, anchor + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, size, outline, align);
            }
        }
        DrawText(text, anchor, size, c, align);
    }

    public Vector2 MeasureText(string text, float size)
    {
        var scale = MathF.Max(Scale, 1e-6f);
        return MeasureWorld(text, size * scale) / scale;
    }

    public void PushClip(RectF localRect)
    {
        // Under rotation this is the bounding box of the turned rectangle, so the clip can let
        // through more than the rectangle itself.
        var world = localRect.Transform(Transform);
        if (_clips.Count > 0) world = world.Intersect(_clips.Peek());
        _clips.Push(world);
        SetClipWorld(world);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        SetClipWorld(CurrentClip);
    }

    /// <summary>The clip in force (world space), or null.</summary>
    protected RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>The tint in force (the product of the pushed ones).</summary>
    protected Color CurrentTint => _tint;
    /// <summary>Whether the grey look is in force.</summary>
    protected bool CurrentGray => _gray > 0;

    /// <summary>
    /// Runs <paramref name="draw"/> with the given transform, no tint, the given grey look and no clip, then
    /// puts the canvas state back as it was (a backend drawing a sprite into an offscreen copy uses it).
    /// </summary>
    protected void DrawIsolated(Matrix3x2 transform, bool gray, Action draw)
    {
        // The tint needs its own copy because the stack keeps only the values before each push.
        var tint = _tint;
        var grayDepth = _gray;
        var m = Transform;
        var clips = _clips.Count > 0 ? _clips.ToArray() : null;
        var tints = _tints.Count > 0 ? _tints.ToArray() : null;
        _clips.Clear();
        if (clips != null) SetClipWorld(null);
        _tints.Clear();
        _tint = Color.White;
        _gray = gray ? 1 : 0;
        Transform = transform;
        try { draw(); }
        finally
        {
            // Drops whatever draw left pushed; being in finally, the restore also runs when draw
            // throws.
            _clips.Clear();
            SetClipWorld(null);
            if (clips != null)
            {
                // ToArray lists the top first, so pushing from the end rebuilds the order, and
                // clips[0] is the innermost clip.
                for (int i = clips.Length - 1; i >= 0; i--) _clips.Push(clips[i]);
                SetClipWorld(clips[0]);
            }
            _tints.Clear();
            if (tints != null) for (int i = tints.Length - 1; i >= 0; i--) _tints.Push(tints[i]);
            _tint = tint;
            _gray = grayDepth;
            Transform = m;
        }
    }

    public void PushTint(Color tint) { _tints.Push(_tint); _tint *= tint; }
    public void PopTint() { if (_tints.Count > 0) _tint = _tints.Pop(); }
    public void PushGray() => _gray++;
    /// <summary>
    /// Grey nests by depth, so the look ends with the outermost pop; stopping at zero keeps a stray
    /// pop from cancelling a later push.
    /// </summary>
    public void PopGray() { if (_gray > 0) _gray--; }
}

/// <summary>
/// A canvas that draws nothing but counts what it was asked to draw and keeps the texts;
/// headless runs and tests use it to see what a frame would show.
/// </summary>
public sealed class RecordingCanvas : CanvasBase
{
    private readonly ITextMeasurer _measurer;
    public int Polygons { get; private set; }
    public List<string> Texts { get; } = new();
    public bool RecordTexts { get; set; } = true;

    public RecordingCanvas(ITextMeasurer? measurer = null) => _measurer = measurer ?? new ApproximateTextMeasurer();

    public void BeginFrame() { Polygons = 0; Texts.Clear(); ResetState(); }

    /// <summary>
    /// Counts polygons, not calls: a visible StrokeRect adds four, while shapes Emit finds fully
    /// transparent add none.
    /// </summary>
    protected override void FillConvexWorld(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors) => Polygons++;
    protected override void TextWorld(string text, Vector2 leftCenter, float size, float rotationDeg, Color c)
    {
        // An outlined text with visible colours and a positive width is recorded nine times, once
        // per DrawText pass.
        if (RecordTexts) Texts.Add(text);
    }
    protected override Vector2 MeasureWorld(string text, float size) => _measurer.Measure(text, size);
    /// <summary>
    /// Clips are ignored here, so drawing outside them is still counted.
    /// </summary>
    protected override void SetClipWorld(RectF? worldRect) { }
}

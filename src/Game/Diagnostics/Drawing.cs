using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>
/// Immediate-mode lines for development: each call adds to this frame's list, which the
/// <see cref="DrawingOverlay"/> draws above the scene and clears when the next frame begins. Without an
/// installed overlay the calls draw nothing. Points are canvas coordinates (origin at the centre, y up).
/// </summary>
public static class Drawing
{
    public const int BezierSegments = 20;

    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color, float width, bool antiAlias)
    {
        var overlay = DrawingOverlay.Current;
        if (overlay == null || width <= 0 || color.a <= 0) return;
        overlay.Add(new DrawingOverlay.Segment(pointA, pointB, color, width, antiAlias));
    }

    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color, float width) => DrawLine(pointA, pointB, color, width, false);

    /// <summary>A cubic Bézier curve (the tangents are its two control points) as a chain of straight pieces.</summary>
    public static void DrawBezierLine(Vector2 start, Vector2 startTangent, Vector2 end, Vector2 endTangent, Color color, float width, bool antiAlias, int segments = BezierSegments)
    {
        segments = Math.Max(1, segments);
        var last = start;
        for (int i = 1; i <= segments; i++)
        {
            var p = CubeBezier(start, startTangent, endTangent, end, i / (float)segments);
            DrawLine(last, p, color, width, antiAlias);
            last = p;
        }
    }

    /// <summary>The point at <paramref name="t"/> of the cubic curve with control points a, b, c, d.</summary>
    public static Vector2 CubeBezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }
}

/// <summary>Draws the frame's <see cref="Drawing"/> lines; it runs before every other update to clear the last frame's list.</summary>
[ExecutionOrder(int.MinValue)]
public sealed class DrawingOverlay : Component, IDrawable
{
    internal sealed class State
    {
        public readonly List<DrawingOverlay> Instances = new();
    }

    private static State S => GameContext.Current.Part<State>();

    public readonly record struct Segment(Vector2 a, Vector2 b, Color color, float width, bool antiAlias);

    /// <summary>Lines beyond this many in one frame are dropped.</summary>
    public const int MaxSegments = 20000;

    private readonly List<Segment> _segments = new();
    private int _frame = -1;

    /// <summary>The overlay of the running host, or null.</summary>
    public static DrawingOverlay? Current
    {
        get
        {
            var host = EngineHost.Current;
            return host == null ? null : Instances.FirstOrDefault(o => o.isActiveAndEnabled && o.node.scene?.host == host);
        }
    }

    private static List<DrawingOverlay> Instances => S.Instances;

    public IReadOnlyList<Segment> Segments => _segments;

    protected override void OnEnable() => Instances.Add(this);
    protected override void OnDisable() { Instances.Remove(this); _segments.Clear(); }

    protected override void Update() => ClearIfStale();


    internal void Add(Segment s)
    {
        ClearIfStale();
        if (_segments.Count < MaxSegments) _segments.Add(s);
    }

    private void ClearIfStale()
    {
        if (_frame == Time.frameCount) return;
        _frame = Time.frameCount;
        _segments.Clear();
    }

    public void Draw(ICanvas canvas)
    {
        canvas.Transform = Matrix3x2.Identity;
        foreach (var s in _segments)
        {
            // The soft edge: a wider, fainter stroke under the line.
            if (s.antiAlias) canvas.Line(s.a, s.b, s.width + 2f, s.color.WithAlpha(s.color.a * 0.35f));
            canvas.Line(s.a, s.b, s.width, s.color);
        }
    }
}

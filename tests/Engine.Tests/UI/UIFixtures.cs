namespace WheelWorks.Engine.Tests.UI;

/// <summary>Builds small UI scenes on a test host: a 1080 x 1920 canvas root and boxes placed by centre.</summary>
internal static class UI
{
    public static Node Canvas(TestHost t)
    {
        var root = t.Scene.CreateRoot("Canvas");
        root.sizeDelta = new Vector2(1080, 1920);
        return root;
    }

    /// <summary>A child whose centre sits at <paramref name="center"/> in the parent's local space.</summary>
    public static Node Box(Node parent, string name, Vector2 center, Vector2 size)
    {
        var n = parent.AddChild(name);
        n.sizeDelta = size;
        n.localPosition = center;
        return n;
    }

    public static (Node node, Button button) Button(Node parent, string name, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var n = Box(parent, name, center, size);
        n.AddComponent<Image>();
        var b = n.AddComponent<Button>();
        if (clicks != null) b.onClick.AddListener(() => clicks.Add(name));
        return (n, b);
    }
}

/// <summary>Writes the press events it receives into a journal.</summary>
internal sealed class TapLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> journal = new();
    public string label = "";

    public void OnPointerDown(PointerEventData e) => journal.Add($"{label}.down");
    public void OnPointerUp(PointerEventData e) => journal.Add($"{label}.up");
    public void OnPointerClick(PointerEventData e) => journal.Add($"{label}.click");
}

/// <summary>Writes the drag events it receives into a journal.</summary>
internal sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> journal = new();
    public string label = "";

    public void OnBeginDrag(PointerEventData e) => journal.Add($"{label}.begin");
    public void OnDrag(PointerEventData e) => journal.Add($"{label}.drag");
    public void OnEndDrag(PointerEventData e) => journal.Add($"{label}.end");
}

/// <summary>
/// A canvas that measures what would be painted: the area of every polygon after the clip rectangle, and the
/// colours used.
/// </summary>
internal sealed class AreaCanvas : CanvasBase
{
    private RectF? _clip;
    public float Area { get; private set; }
    public int Polygons { get; private set; }
    /// <summary>The leftmost painted x.</summary>
    public float MinX { get; private set; } = float.PositiveInfinity;
    public List<Color> Colors { get; } = new();
    public List<string> Texts { get; } = new();
    public List<Vector2> TextAnchors { get; } = new();

    public AreaCanvas() => ResetState();

    protected override void FillConvexWorld(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
    {
        Polygons++;
        Colors.Add(colors[0]);
        var poly = new List<Vector2>(points.ToArray());
        if (_clip is { } c) poly = ClipToRect(poly, c);
        Area += MathF.Abs(Shoelace(poly));
        foreach (var p in poly) MinX = MathF.Min(MinX, p.X);
    }

    protected override void TextWorld(string text, Vector2 leftCenter, float size, float rotationDeg, Color c)
    {
        Texts.Add(text);
        TextAnchors.Add(leftCenter);
    }
    protected override Vector2 MeasureWorld(string text, float size) => new ApproximateTextMeasurer().Measure(text, size);
    protected override void SetClipWorld(RectF? worldRect) => _clip = worldRect;

    private static float Shoelace(List<Vector2> p)
    {
        float s = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s / 2;
    }

    private static List<Vector2> ClipToRect(List<Vector2> poly, RectF r)
    {
        // Four half-planes: x >= xMin, x <= xMax, y >= yMin, y <= yMax.
        Func<Vector2, float>[] planes = [p => p.X - r.xMin, p => r.xMax - p.X, p => p.Y - r.yMin, p => r.yMax - p.Y];
        foreach (var dist in planes)
        {
            var output = new List<Vector2>();
            for (int i = 0; i < poly.Count; i++)
            {
                var p = poly[i]; var q = poly[(i + 1) % poly.Count];
                float dp = dist(p), dq = dist(q);
                if (dp >= 0) output.Add(p);
                if ((dp >= 0) != (dq >= 0)) output.Add(p + (q - p) * (dp / (dp - dq)));
            }
            poly = output;
            if (poly.Count == 0) break;
        }
        return poly;
    }
}

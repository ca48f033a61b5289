using System.Text.Json;

namespace WheelWorks.Engine;

/// <summary>
/// What the player's window shows, measured: every visible text (its string, drawn glyph height in pixels, the
/// rectangle its lines cover in window pixels, and whether it is clipped: by its own box (a button's caption:
/// the button), by a clipping ancestor or by the window) and every node that takes the pointer (its path, rectangle, whether it is
/// enabled and whether something drawn above it catches the pointer at its centre). Pixels have their origin
/// at the window's top-left corner. Written by the script's "layout" step.
/// </summary>
public sealed class LayoutReport
{
    /// <param name="path">The text's node (not written to the JSON).</param>
    /// <param name="scrolledOut">Clipped only by a clipping ancestor, whole in its box and the window: a list's
    /// row scrolled part way out (not written to the JSON).</param>
    public readonly record struct TextEntry(string text, float px, RectF rect, bool clipped, string path = "", bool scrolledOut = false);
    public readonly record struct ControlEntry(string path, RectF rect, bool enabled, bool covered);

    public Vector2 window { get; private init; }
    public List<TextEntry> texts { get; } = new();
    public List<ControlEntry> controls { get; } = new();

    /// <summary>How far a text's lines may pass its box or the window before it counts as clipped, in pixels.</summary>
    public const float Tolerance = 1f;

    private readonly EngineHost _host;
    private readonly float _scale;
    private readonly RectF _view;

    private LayoutReport(EngineHost host)
    {
        _host = host;
        _view = host.ViewRect;
        _scale = host.PixelSize.X / MathF.Max(1e-3f, _view.width);
        window = host.PixelSize;
    }

    /// <summary>Measures what the host shows now.</summary>
    public static LayoutReport Take(EngineHost host)
    {
        var r = new LayoutReport(host);
        var windowRect = new RectF(0, 0, host.PixelSize.X, host.PixelSize.Y);
        foreach (var root in host.DrawRoots()) r.Walk(root, windowRect, 1f);
        return r;
    }

    /// <summary>A world rectangle in window pixels (y downward).</summary>
    public RectF ToPixels(RectF world) =>
        new((world.xMin - _view.x) * _scale, (_view.yMax - world.yMax) * _scale, world.width * _scale, world.height * _scale);

    private void Walk(Node n, RectF clip, float alpha)
    {
        if (!n.activeSelf || n.destroyed) return;
        bool blocks = true;
        IClipper? clipper = null;
        foreach (var c in n.components)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c is CanvasGroup g) { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
            if (c is IClipper cl) clipper = cl;
        }
        if (alpha <= 0f) return;
        var m = n.worldMatrix;
        foreach (var c in n.components)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c is Text t && t.text.Length > 0 && t.drawColor.a > 0f) AddText(t, m, clip);
        }
        if (blocks && IsControl(n)) AddControl(n, clip);
        if (clipper != null) clip = clip.Intersect(ToPixels(clipper.ClipRect.Transform(m)));
        foreach (var child in n.children) Walk(child, clip, alpha);
    }

    private void AddText(Text t, in Matrix3x2 m, RectF clip)
    {
        var drawn = ToPixels(t.drawnRect.Transform(m));
        var visible = drawn.Intersect(clip);
        if (visible.width <= 0 || visible.height <= 0) return;
        // A caption on a button's face may use the whole face, the box the player sees.
        var box = ToPixels(t.node.worldRect);
        for (var (p, up) = (t.node, 0); p != null && up < 3; p = p.parent, up++)
        {
            if (p.GetComponent<Button>() == null) continue;
            var face = ToPixels(p.worldRect);
            if (Within(box, face)) box = face;
            break;
        }
        bool outsideBox = t.horizontalOverflow == HorizontalWrapMode.Wrap && !Within(drawn, box);
        var worldScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
                var inWindow = Within(drawn, new RectF(0, 0, window.X, window.Y));
        bool cut = !Within(drawn, clip);
        texts.Add(new TextEntry(t.text, t.resolvedFontSize * worldScale * _scale, drawn, outsideBox || cut, t.node.path,
            scrolledOut: cut && !outsideBox && inWindow));
    }

    private static bool Within(RectF inner, RectF outer) =>
        inner.xMin >= outer.xMin - Tolerance && inner.xMax <= outer.xMax + Tolerance && inner.yMin >= outer.yMin - Tolerance && inner.yMax <= outer.yMax + Tolerance;

    private static bool IsControl(Node n)
    {
        foreach (var c in n.components)
            if (c.isActiveAndEnabled && c is IPointerClickHandler or IPointerDownHandler or IDragHandler) return true;
        return false;
    }

    private void AddControl(Node n, RectF clip)
    {
        var px = ToPixels(n.worldRect);
        var visible = px.Intersect(clip);
        // Scrolled out of its list: not on screen, not a control the player can reach now.
        if (visible.width <= 0 || visible.height <= 0)
        {
            if (clip.width < window.X || clip.height < window.Y) return;
            visible = px;
        }
        var hit = _host.Events.Raycast(new Vector2(visible.center.X / _scale + _view.x, _view.yMax - visible.center.Y / _scale));
        bool covered = hit is not { } h || !IsSelfOrBelow(h.node, n);
        bool enabled = n.GetComponent<Button>() is { } b ? b.IsInteractable() : CanvasGroup.GroupsAllowInteraction(n);
        controls.Add(new ControlEntry(n.path, px, enabled, covered));
    }

    private static bool IsSelfOrBelow(Node hit, Node n)
    {
        for (var p = hit; p != null; p = p.parent)
            if (p == n) return true;
        return false;
    }

    /// <summary>The report as JSON: <c>{"window": [W, H], "texts": [...], "controls": [...]}</c>.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("window");
            w.WriteNumberValue((int)MathF.Round(window.X));
            w.WriteNumberValue((int)MathF.Round(window.Y));
            w.WriteEndArray();
            w.WriteStartArray("texts");
            foreach (var t in texts)
            {
                w.WriteStartObject();
                w.WriteString("text", t.text);
                w.WriteNumber("px", Round(t.px));
                WriteRect(w, t.rect);
                w.WriteBoolean("clipped", t.clipped);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("controls");
            foreach (var c in controls)
            {
                w.WriteStartObject();
                w.WriteString("path", c.path);
                WriteRect(w, c.rect);
                w.WriteBoolean("enabled", c.enabled);
                w.WriteBoolean("covered", c.covered);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static double Round(float v) => Math.Round(v, 1);

    private static void WriteRect(Utf8JsonWriter w, RectF r)
    {
        w.WriteStartArray("rect");
        w.WriteNumberValue(Round(r.x));
        w.WriteNumberValue(Round(r.y));
        w.WriteNumberValue(Round(r.width));
        w.WriteNumberValue(Round(r.height));
        w.WriteEndArray();
    }
}

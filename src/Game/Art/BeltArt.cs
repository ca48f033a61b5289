using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>Shared helpers of the belt drawings.</summary>
public static class BeltArt
{
    public static readonly Color Rubber = Color.Hex("#2e3742");
    public static readonly Color RubberLight = Color.Hex("#3c4754");
    public static readonly Color Chevron = Color.Hex("#f2b33d");
    public static readonly Color Roller = Color.Hex("#8796a6");

    /// <summary>The visible part of the view in the local space of a node that is only moved (not turned or scaled).</summary>
    public static RectF VisibleLocal(Node n)
    {
        var view = EngineHost.Current?.ViewRect ?? new RectF(-540, -960, 1080, 1920);
        var p = n.position;
        return new RectF(view.x - p.X, view.y - p.Y, view.width, view.height);
    }

    public static void ChevronUp(ICanvas c, Vector2 tip, float width, float height, float thickness, Color colour)
    {
        var l = tip + new Vector2(-width / 2, -height);
        var r = tip + new Vector2(width / 2, -height);
        c.FillPolygon([l, tip, tip + new Vector2(0, -thickness), l + new Vector2(0, -thickness)], colour);
        c.FillPolygon([tip + new Vector2(0, -thickness), tip, r, r + new Vector2(0, -thickness)], colour);
    }

    public static void ChevronRight(ICanvas c, Vector2 tip, float height, float depth, float thickness, Color colour)
    {
        var t = tip + new Vector2(-depth, height / 2);
        var b = tip + new Vector2(-depth, -height / 2);
        c.FillPolygon([t, t + new Vector2(-thickness, 0), tip + new Vector2(-thickness, 0), tip], colour);
        c.FillPolygon([tip, tip + new Vector2(-thickness, 0), b + new Vector2(-thickness, 0), b], colour);
    }
}

/// <summary>
/// The vertical conveyor's belt surface: rubber with rising chevrons, a repeating tile moved by
/// <see cref="textureOffset"/> (an offset of -1 moves it up by one tile, so any whole offset looks the same).
/// </summary>
public sealed class ScrollingTexture : Component, IDrawable
{
    public Vector2 textureOffset;
    public float tileHeight = 70f;

    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        var vis = BeltArt.VisibleLocal(node);
        var y0 = MathF.Max(r.yMin, vis.yMin - tileHeight);
        var y1 = MathF.Min(r.yMax, vis.yMax + tileHeight);
        if (y1 <= y0) return;
        canvas.FillRect(new RectF(r.x, y0, r.width, y1 - y0), BeltArt.Rubber);
        canvas.FillRect(new RectF(r.x + r.width * 0.18f, y0, r.width * 0.64f, y1 - y0), BeltArt.RubberLight);
        canvas.PushClip(new RectF(r.x, y0, r.width, y1 - y0));
        float shift = -textureOffset.Y * tileHeight;
        int first = (int)MathF.Floor((y0 - r.yMin - shift) / tileHeight) - 1;
        for (int k = first; ; k++)
        {
            var y = r.yMin + shift + k * tileHeight;
            if (y > y1 + tileHeight) break;
            BeltArt.ChevronUp(canvas, new Vector2(r.center.X, y), r.width * 0.44f, tileHeight * 0.3f, 9f, BeltArt.Chevron.WithAlpha(0.85f));
        }
        canvas.PopClip();
        // Side rails.
        canvas.FillRect(new RectF(r.x, y0, 8, y1 - y0), Palette.Rail);
        canvas.FillRect(new RectF(r.xMax - 8, y0, 8, y1 - y0), Palette.Rail);
    }
}

/// <summary>Cleats across the vertical belt every <see cref="period"/> units, from <see cref="bottom"/> up to <see cref="top"/> (local y).</summary>
public sealed class CleatStrip : Component, IDrawable
{
    public float period = 105f;
    public float width = 84f;
    public float bottom;
    public float top;

    public void Draw(ICanvas canvas)
    {
        var vis = BeltArt.VisibleLocal(node);
        var from = MathF.Max(bottom, vis.yMin - period);
        var to = MathF.Min(top, vis.yMax + period);
        int k = (int)MathF.Floor((from - bottom) / period);
        for (var y = bottom + k * period; y <= to; y += period)
        {
            canvas.FillRoundedRect(new RectF(-width / 2, y - 2, width, 12), 5, Palette.Rail);
            canvas.FillRoundedRect(new RectF(-width / 2, y, width, 10), 5, BeltArt.Roller);
        }
    }
}

/// <summary>
/// One run of the delivery belt: a band with chevrons every <see cref="period"/> units, drawn only inside
/// <see cref="window"/> (the parent's space) while the node slides along x, so the band seems to run.
/// </summary>
public sealed class BeltTrack : Component, IDrawable
{
    public RectF window;
    public float period = 60f;
    public bool chevrons = true;
    public Color band = BeltArt.Rubber;
    public Color mark = BeltArt.Chevron;

    public void Draw(ICanvas canvas)
    {
        var lp = node.localPosition;
        var w = new RectF(window.x - lp.X, window.y - lp.Y, window.width, window.height);
        canvas.FillRect(w, band);
        canvas.PushClip(w);
        int first = (int)MathF.Floor(w.xMin / period) - 1;
        for (int k = first; k * period <= w.xMax + period; k++)
        {
            var x = k * period;
            if (chevrons) BeltArt.ChevronRight(canvas, new Vector2(x, w.center.Y), w.height * 0.7f, w.height * 0.3f, 7f, mark);
            else canvas.FillRect(new RectF(x, w.y, 4, w.height), mark);
        }
        canvas.PopClip();
    }
}

/// <summary>A row of rollers under the delivery belt; <see cref="spin"/> turns them (animated by the track clip).</summary>
public sealed class BeltRollers : Component, IDrawable
{
    public float spin;
    public float length = 700f;
    public float spacing = 70f;
    public float radius = 13f;

    public void Draw(ICanvas canvas)
    {
        var a = -spin * MathF.PI / 180f;
        var u = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.8f;
        for (float x = spacing / 2; x < length; x += spacing)
        {
            var o = new Vector2(x, 0);
            canvas.FillCircle(o, radius, Palette.Rail);
            canvas.FillCircle(o, radius - 3, BeltArt.Roller);
            canvas.Line(o - u, o + u, 3, Palette.SteelDark);
            canvas.FillCircle(o, 3, Palette.Rail);
        }
    }
}

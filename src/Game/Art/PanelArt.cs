using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>The look of the pop-up panels: cream cards with a dark outline and a coloured ribbon, stars, icons.</summary>
public static class PanelArt
{
    public static readonly Color Dim = new(0.04f, 0.05f, 0.07f, 0.62f);
    public static readonly Color Body = Color.Hex("#5a4a3e");
    public static readonly Color Inset = Color.Hex("#f3e2bd");
    public static readonly Color Video = Color.Hex("#3cb371");
    public static readonly Color Ribbon = Color.Hex("#e0662f");
    public static readonly Color RibbonBlue = Color.Hex("#3f7fcf");
    public static readonly Color RibbonGreen = Color.Hex("#2f9e68");
    public static readonly Color RibbonViolet = Color.Hex("#8a5cc9");
    public static readonly Color Switch = Color.Hex("#8c7f72");
    public static readonly Color Selected = Color.Hex("#f39c32");
    public static readonly Color Unselected = Color.Hex("#e8d6b0");
    public static readonly Color StarEmptyFill = Color.Hex("#d9c8a6");

    public static readonly Sprite StarEmpty = new("PanelStarEmpty", new Vector2(120, 120), (c, r) => DrawStar(c, r, StarEmptyFill));
    public static readonly Sprite StarOn = new("PanelStarOn", new Vector2(120, 120), (c, r) => DrawStar(c, r, Palette.Gold));
    public static readonly Sprite Play = new("PanelPlay", new Vector2(60, 60), DrawPlay);
    public static readonly Sprite Cross = new("PanelCross", new Vector2(80, 80), DrawCross);

    /// <summary>A five-pointed star with a dark outline; its tint dims it on a disabled button.</summary>
    public static void DrawStar(ICanvas canvas, RectF r, Color fill)
    {
        var c = r.center;
        float outer = MathF.Min(r.width, r.height) / 2f;
        Span<Vector2> pts = stackalloc Vector2[10];
        Span<Vector2> core = stackalloc Vector2[5];
        void Points(float ro, Span<Vector2> into)
        {
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                float rad = i % 2 == 0 ? ro : ro * 0.45f;
                into[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            }
        }
        foreach (var (radius, color) in new[] { (outer, Palette.Outline), (outer - 7, fill) })
        {
            Points(radius, pts);
            // The star is concave: draw it as five triangles around a convex pentagon core.
            for (int i = 0; i < 5; i++) core[i] = pts[i * 2 + 1];
            canvas.FillPolygon(core, color);
            for (int i = 0; i < 5; i++)
                canvas.FillTriangle(pts[(i * 2 + 9) % 10], pts[i * 2], pts[i * 2 + 1], color);
        }
    }

    private static void DrawPlay(ICanvas canvas, RectF r)
    {
        var c = r.center;
        float radius = MathF.Min(r.width, r.height) / 2f;
        canvas.FillCircle(c, radius, Color.White);
        float s = radius * 0.5f;
        canvas.FillTriangle(c + new Vector2(-s * 0.7f, s), c + new Vector2(-s * 0.7f, -s), c + new Vector2(s * 1.1f, 0), Video.Shade(-0.2f));
    }

    private static void DrawCross(ICanvas canvas, RectF r)
    {
        var c = r.center;
        float radius = MathF.Min(r.width, r.height) / 2f;
        canvas.FillCircle(c, radius, Palette.Outline);
        canvas.FillCircle(c, radius - 6, Color.Hex("#e0533c"));
        float s = radius * 0.38f;
        canvas.Line(c + new Vector2(-s, -s), c + new Vector2(s, s), radius * 0.2f, Palette.Panel);
        canvas.Line(c + new Vector2(-s, s), c + new Vector2(s, -s), radius * 0.2f, Palette.Panel);
    }
}

/// <summary>A panel card: a soft shadow, the dark outline, the cream body and, when it has a title, a coloured ribbon across its top.</summary>
public sealed class PanelFrame : Component, IDrawable
{
    public Color ribbon = PanelArt.Ribbon;
    public float ribbonHeight = 120;

    /// <summary>The middle of the ribbon of a card <paramref name="height"/> tall, from the card's centre (where its title goes).</summary>
    public static float RibbonMiddle(float height, float ribbonHeight = 120) => height / 2 - 8 - ribbonHeight / 2 + 20;
    public float radius = 44;

    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        canvas.FillRoundedRect(new RectF(r.xMin + 6, r.yMin - 14, r.width, r.height), radius, new Color(0, 0, 0, 0.35f));
        canvas.FillRoundedRect(r, radius, Palette.Outline);
        var body = r.Inflate(-8);
        canvas.FillRoundedRect(body, radius - 8, Palette.Panel);
        if (ribbonHeight <= 0) return;
        var band = new RectF(body.xMin - 30, body.yMax - ribbonHeight + 20, body.width + 60, ribbonHeight);
        canvas.FillRoundedRect(new RectF(band.xMin, band.yMin - 8, band.width, band.height), 26, ribbon.Shade(-0.35f));
        canvas.FillRoundedRect(band, 26, Palette.Outline);
        canvas.FillRoundedRect(band.Inflate(-6), 22, ribbon);
        canvas.FillRoundedRect(new RectF(band.xMin + 18, band.yMax - 30, band.width - 36, 12), 6, Color.White.WithAlpha(0.25f));
    }
}

/// <summary>A round spinner of twelve dots whose brightness runs around the circle.</summary>
public sealed class Spinner : Component, IDrawable
{
    public Color color = Palette.Button;

    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        float radius = MathF.Min(r.width, r.height) / 2f - 10;
        int head = (int)(Time.unscaledTime * 12 % 12);
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.PI / 2 - i * MathF.PI / 6;
            int age = (head - i + 12) % 12;
            canvas.FillCircle(r.center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, 10, color.WithAlpha(1f - age / 13f));
        }
    }
}

/// <summary>A pointing hand drawn with circles and rounded bars, tip at the top of its rectangle.</summary>
public sealed class FingerPointer : Component, IDrawable
{
    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        var skin = Color.Hex("#ffd9b3");
        var tip = new Vector2(r.center.X, r.yMax);
        canvas.FillRoundedRect(new RectF(tip.X - 22, tip.Y - 110, 44, 110), 22, Palette.Outline);
        canvas.FillRoundedRect(new RectF(tip.X - 16, tip.Y - 104, 32, 100), 16, skin);
        var palm = new RectF(tip.X - 40, r.yMin, 92, r.height - 70);
        canvas.FillRoundedRect(palm.Inflate(6), 34, Palette.Outline);
        canvas.FillRoundedRect(palm, 30, skin);
    }
}

/// <summary>A ring that grows and fades where the player touched the floor.</summary>
public sealed class TouchRing : Component, IDrawable, IFadeable
{
    public float alpha { get; set; } = 1;

    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        float radius = MathF.Min(r.width, r.height) / 2f;
        canvas.StrokeCircle(r.center, radius, 8, Palette.Panel.WithAlpha(alpha * 0.9f));
        canvas.FillCircle(r.center, radius * 0.35f, Palette.Gold.WithAlpha(alpha * 0.6f));
    }
}

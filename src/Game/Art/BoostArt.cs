using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>
/// Pictures of the boosts: glossy round buttons with their icons (a "$ x2" coin, a lightning bolt on a running
/// shoe, a money bag), the video mark, the badges and panels, and the parachute crate with its aircraft.
/// </summary>
public static class BoostArt
{
    public static readonly Color DoubleBase = Color.Hex("#2fb35a");
    public static readonly Color SpeedBase = Color.Hex("#2f8fe0");
    public static readonly Color ValueBase = Color.Hex("#9a4fd8");
    public static readonly Color BadgeFill = Color.Hex("#1d2530").WithAlpha(0.92f);
    public static readonly Color Wood = Color.Hex("#c98a4b");
    public static readonly Color WoodDark = Color.Hex("#8a5628");
    public static readonly Color CanopyRed = Color.Hex("#e8473c");
    public static readonly Color PlaneBody = Color.Hex("#e9edf2");
    public static readonly Color PlaneWing = Color.Hex("#f0a030");

    public static readonly Sprite DoubleButton = new("boost_double", new Vector2(200, 200), (c, r) => { GlossyDisc(c, r, DoubleBase); CoinX2(c, Inset(r, 0.22f)); });
    public static readonly Sprite SpeedButton = new("boost_speed", new Vector2(200, 200), (c, r) => { GlossyDisc(c, r, SpeedBase); SpeedSymbol(c, Inset(r, 0.2f)); });
    public static readonly Sprite ValueButton = new("boost_value", new Vector2(200, 200), (c, r) => { GlossyDisc(c, r, ValueBase); MoneyBag(c, Inset(r, 0.2f)); });
    public static readonly Sprite SpeedIcon = new("boost_speed_icon", new Vector2(220, 220), (c, r) => { SoftDisc(c, r, SpeedBase); SpeedSymbol(c, Inset(r, 0.16f)); });
    public static readonly Sprite ValueIcon = new("boost_value_icon", new Vector2(220, 220), (c, r) => { SoftDisc(c, r, ValueBase); MoneyBag(c, Inset(r, 0.16f)); });
    public static readonly Sprite Ring = new("boost_ring", new Vector2(220, 220), DrawRing);
    public static readonly Sprite Video = new("boost_video", new Vector2(64, 44), DrawVideo);
    public static readonly Sprite Badge = new("boost_badge", new Vector2(220, 110), DrawBadge);
    public static readonly Sprite PanelBack = new("boost_panel", new Vector2(760, 820), DrawPanel);
    public static readonly Sprite TakeButton = new("boost_take", new Vector2(360, 120), (c, r) => Pill(c, r, Palette.Button));
    public static readonly Sprite PlainButton = new("boost_plain", new Vector2(300, 120), (c, r) => Pill(c, r, Color.Hex("#5aa6e8")));
    public static readonly Sprite CloseButton = new("boost_close", new Vector2(96, 96), DrawClose);
    public static readonly Sprite Crate = new("crate", new Vector2(130, 120), DrawCrate);
    public static readonly Sprite Umbrella = new("crate_umbrella", new Vector2(260, 230), DrawUmbrella);
    public static readonly Sprite Aircraft = new("aircraft", new Vector2(300, 150), DrawAircraft, animated: true);

    private static RectF Inset(RectF r, float fraction) =>
        RectF.FromCenter(r.center, new Vector2(r.width * (1 - 2 * fraction), r.height * (1 - 2 * fraction)));

    private static float Radius(RectF r) => MathF.Min(r.width, r.height) / 2;

    /// <summary>A round button: a shadow, a dark rim, the base colour, a lighter lower half and a white gloss on top.</summary>
    public static void GlossyDisc(ICanvas c, RectF r, Color baseColor)
    {
        var o = r.center;
        var R = Radius(r) * 0.96f;
        c.FillCircle(o + new Vector2(0, -R * 0.06f), R, Palette.Outline.WithAlpha(0.45f));
        c.FillCircle(o, R, baseColor.Shade(-0.45f));
        c.FillCircle(o, R * 0.9f, baseColor);
        c.FillPie(o, R * 0.9f, 200f, 140f, baseColor.Shade(-0.15f));
        c.FillEllipse(o + new Vector2(0, R * 0.42f), new Vector2(R * 0.62f, R * 0.32f), Color.White.WithAlpha(0.32f));
        c.FillEllipse(o + new Vector2(-R * 0.38f, R * 0.5f), new Vector2(R * 0.14f, R * 0.09f), Color.White.WithAlpha(0.55f));
        c.StrokeCircle(o, R * 0.9f, R * 0.04f, Color.White.WithAlpha(0.35f));
    }

    private static void SoftDisc(ICanvas c, RectF r, Color baseColor)
    {
        var o = r.center;
        var R = Radius(r);
        c.FillCircle(o, R, baseColor.Shade(0.55f));
        c.FillCircle(o, R * 0.86f, baseColor.Shade(0.25f));
        c.StrokeCircle(o, R * 0.93f, R * 0.05f, baseColor.Shade(-0.3f));
    }

    /// <summary>A gold coin with "$" and an "x2" tag.</summary>
    public static void CoinX2(ICanvas c, RectF r)
    {
        var R = Radius(r);
        var o = r.center + new Vector2(-R * 0.12f, R * 0.08f);
        c.FillCircle(o + new Vector2(0, -R * 0.08f), R * 0.78f, Color.Hex("#b8860b"));
        c.FillCircle(o, R * 0.78f, Palette.Gold);
        c.StrokeCircle(o, R * 0.62f, R * 0.06f, Color.Hex("#e0a820"));
        c.DrawText("$", o, R * 0.95f, Color.Hex("#a0660a"), TextAlign.Center);
        var tag = new Vector2(r.center.X + R * 0.55f, r.center.Y - R * 0.55f);
        c.FillCircle(tag, R * 0.42f, Palette.Outline);
        c.FillCircle(tag, R * 0.36f, Color.Hex("#ff5a4e"));
        c.DrawText("x2", tag, R * 0.42f, Color.White, TextAlign.Center);
    }

    /// <summary>A running shoe with speed lines, and a lightning bolt above it.</summary>
    public static void SpeedSymbol(ICanvas c, RectF r)
    {
        var R = Radius(r);
        var o = r.center;
        var white = Color.White;
        // Shoe: sole, body and toe, with laces.
        var soleY = o.Y - R * 0.55f;
        c.FillRoundedRect(new RectF(o.X - R * 0.55f, soleY, R * 1.2f, R * 0.16f), R * 0.08f, Palette.Outline);
        c.FillRoundedRect(new RectF(o.X - R * 0.5f, soleY + R * 0.12f, R * 0.62f, R * 0.42f), R * 0.12f, white);
        c.FillEllipse(new Vector2(o.X + R * 0.3f, soleY + R * 0.24f), new Vector2(R * 0.36f, R * 0.16f), white);
        for (int i = 0; i < 3; i++)
            c.Line(new Vector2(o.X - R * 0.12f + i * R * 0.13f, soleY + R * 0.44f - i * R * 0.06f),
                new Vector2(o.X - R * 0.02f + i * R * 0.13f, soleY + R * 0.34f - i * R * 0.06f), R * 0.05f, Palette.Button);
        for (int i = 0; i < 3; i++)
            c.Line(new Vector2(o.X - R * 0.95f, soleY + R * (0.16f + 0.14f * i)), new Vector2(o.X - R * 0.62f, soleY + R * (0.16f + 0.14f * i)), R * 0.06f, white.WithAlpha(0.8f));
        // Bolt: two slanted quads.
        var bolt = Palette.Gold;
        Span<Vector2> a = [new(o.X + R * 0.05f, o.Y + R * 0.95f), new(o.X - R * 0.35f, o.Y + R * 0.1f), new(o.X - R * 0.05f, o.Y + R * 0.1f), new(o.X + R * 0.35f, o.Y + R * 0.95f)];
        Span<Vector2> b = [new(o.X - R * 0.1f, o.Y + R * 0.25f), new(o.X + R * 0.32f, o.Y + R * 0.25f), new(o.X - R * 0.05f, o.Y - R * 0.42f)];
        c.FillPolygon(a, Palette.Outline.WithAlpha(0.35f));
        c.FillPolygon(a, bolt);
        c.FillPolygon(b, bolt);
    }

    /// <summary>A tied money bag with a "$" on it.</summary>
    public static void MoneyBag(ICanvas c, RectF r)
    {
        var R = Radius(r);
        var o = r.center + new Vector2(0, -R * 0.12f);
        var cloth = Color.Hex("#d9a45a");
        c.FillCircle(o + new Vector2(0, -R * 0.06f), R * 0.7f, cloth.Shade(-0.35f));
        c.FillCircle(o, R * 0.7f, cloth);
        Span<Vector2> neck = [new(o.X - R * 0.22f, o.Y + R * 0.6f), new(o.X + R * 0.22f, o.Y + R * 0.6f), new(o.X + R * 0.38f, o.Y + R * 0.95f), new(o.X - R * 0.38f, o.Y + R * 0.95f)];
        c.FillPolygon(neck, cloth);
        c.FillRoundedRect(new RectF(o.X - R * 0.3f, o.Y + R * 0.56f, R * 0.6f, R * 0.14f), R * 0.06f, Color.Hex("#7a3f12"));
        c.FillEllipse(o + new Vector2(-R * 0.28f, R * 0.3f), new Vector2(R * 0.16f, R * 0.1f), Color.White.WithAlpha(0.3f));
        c.DrawText("$", o + new Vector2(0, -R * 0.05f), R * 0.85f, Color.Hex("#2e7d32"), TextAlign.Center);
    }

    private static void DrawRing(ICanvas c, RectF r)
    {
        var R = Radius(r);
        c.StrokeCircle(r.center, R * 0.94f, R * 0.1f, Palette.Gold);
        c.StrokeCircle(r.center, R * 0.94f, R * 0.03f, Color.White.WithAlpha(0.7f));
    }

    /// <summary>A film camera: a rounded body and a lens triangle with a play mark.</summary>
    private static void DrawVideo(ICanvas c, RectF r)
    {
        var body = new RectF(r.xMin, r.yMin + r.height * 0.1f, r.width * 0.68f, r.height * 0.8f);
        c.FillRoundedRect(body, r.height * 0.16f, Color.White);
        c.FillTriangle(new Vector2(r.xMax, r.yMin + r.height * 0.1f), new Vector2(r.xMax, r.yMax - r.height * 0.1f), new Vector2(body.xMax - 2, r.center.Y), Color.White);
        var pc = body.center;
        var s = body.height * 0.28f;
        c.FillTriangle(pc + new Vector2(-s * 0.7f, s), pc + new Vector2(-s * 0.7f, -s), pc + new Vector2(s, 0), Palette.Outline);
    }

    private static void DrawBadge(ICanvas c, RectF r)
    {
        var rad = MathF.Min(r.height / 2, 40);
        c.FillRoundedRect(new RectF(r.xMin, r.yMin - 5, r.width, r.height), rad, Palette.Outline.WithAlpha(0.4f));
        c.FillRoundedRect(r, rad, BadgeFill);
        c.StrokeRoundedRect(r, rad, 4, Palette.Gold);
    }

    private static void DrawPanel(ICanvas c, RectF r)
    {
        c.FillRoundedRect(new RectF(r.xMin + 6, r.yMin - 12, r.width, r.height), 44, Palette.Outline.WithAlpha(0.5f));
        c.FillRoundedRect(r, 44, Palette.Outline);
        var inner = RectF.FromCenter(r.center, r.size - new Vector2(14, 14));
        c.FillRoundedRect(inner, 38, Palette.Panel);
        var head = new RectF(inner.xMin, inner.yMax - 120, inner.width, 120);
        c.FillRoundedRect(head, 38, Palette.Button);
        c.FillRect(new RectF(head.xMin, head.yMin, head.width, 40), Palette.Button);
    }

    private static void Pill(ICanvas c, RectF r, Color fill)
    {
        var rad = r.height / 2;
        c.FillRoundedRect(new RectF(r.xMin, r.yMin - 7, r.width, r.height), rad, fill.Shade(-0.45f));
        c.FillRoundedRect(r, rad, fill);
        c.FillRoundedRect(new RectF(r.xMin + rad * 0.5f, r.center.Y + r.height * 0.08f, r.width - rad, r.height * 0.3f), r.height * 0.15f, Color.White.WithAlpha(0.25f));
        c.StrokeRoundedRect(r, rad, 4, Palette.Outline);
    }

    /// <summary>A round red button with a white ×.</summary>
    private static void DrawClose(ICanvas c, RectF r)
    {
        var o = r.center;
        var R = Radius(r) * 0.95f;
        c.FillCircle(o, R, Palette.Outline);
        c.FillCircle(o, R * 0.84f, Color.Hex("#e2483d"));
        c.FillEllipse(o + new Vector2(0, R * 0.35f), new Vector2(R * 0.5f, R * 0.25f), Color.White.WithAlpha(0.25f));
        var d = R * 0.36f;
        c.Line(o + new Vector2(-d, -d), o + new Vector2(d, d), R * 0.2f, Color.White);
        c.Line(o + new Vector2(-d, d), o + new Vector2(d, -d), R * 0.2f, Color.White);
    }

    /// <summary>A wooden crate with braces, iron corners and a "?" plate.</summary>
    private static void DrawCrate(ICanvas c, RectF r)
    {
        c.FillRoundedRect(new RectF(r.xMin, r.yMin - 6, r.width, r.height), 10, Palette.Outline.WithAlpha(0.4f));
        c.FillRoundedRect(r, 10, WoodDark);
        var inner = RectF.FromCenter(r.center, r.size - new Vector2(16, 16));
        c.FillRect(inner, Wood);
        for (int i = 1; i < 3; i++)
        {
            var y = inner.yMin + inner.height * i / 3f;
            c.Line(new Vector2(inner.xMin, y), new Vector2(inner.xMax, y), 3, WoodDark.WithAlpha(0.6f));
        }
        c.Line(new Vector2(inner.xMin, inner.yMin), new Vector2(inner.xMax, inner.yMax), 10, WoodDark);
        c.Line(new Vector2(inner.xMin, inner.yMax), new Vector2(inner.xMax, inner.yMin), 10, WoodDark);
        foreach (var corner in new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax) })
            c.FillCircle(corner + new Vector2(MathF.Sign(r.center.X - corner.X), MathF.Sign(r.center.Y - corner.Y)) * 10, 7, Palette.SteelDark);
        c.FillCircle(r.center, r.height * 0.24f, Palette.Gold);
        c.StrokeCircle(r.center, r.height * 0.24f, 3, Palette.Outline);
        c.DrawText("?", r.center, r.height * 0.34f, Palette.Outline, TextAlign.Center);
    }

    /// <summary>A red and cream striped canopy with its cords meeting at the bottom centre.</summary>
    private static void DrawUmbrella(ICanvas c, RectF r)
    {
        var R = r.width / 2;
        var o = new Vector2(r.center.X, r.yMax - R * 0.95f);
        var bottom = new Vector2(r.center.X, r.yMin);
        const int stripes = 6;
        for (int i = 0; i <= stripes; i += 2)
        {
            var a = MathF.PI * (0.04f + 0.92f * i / stripes);
            c.Line(o + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.2f) * R, bottom, 2.5f, Palette.Outline.WithAlpha(0.8f));
        }
        c.FillPie(o, R, 0, 180, Palette.Outline);
        for (int i = 0; i < stripes; i++)
            c.FillPie(o, R * 0.94f, 180f * i / stripes, 180f / stripes, i % 2 == 0 ? CanopyRed : Palette.Cream);
        // Scalloped hem.
        for (int i = 0; i < stripes; i++)
        {
            var x = o.X - R * 0.94f + R * 1.88f * (i + 0.5f) / stripes;
            c.FillEllipse(new Vector2(x, o.Y), new Vector2(R * 0.94f / stripes, R * 0.08f), i % 2 == 0 ? CanopyRed : Palette.Cream);
        }
        c.FillEllipse(o + new Vector2(-R * 0.3f, R * 0.55f), new Vector2(R * 0.22f, R * 0.1f), Color.White.WithAlpha(0.35f));
    }

    /// <summary>A small propeller plane facing right; the propeller blur follows real time.</summary>
    private static void DrawAircraft(ICanvas c, RectF r)
    {
        var o = r.center;
        var w = r.width / 2;
        var h = r.height / 2;
        Span<Vector2> tail = [new(o.X - w * 0.95f, o.Y + h * 0.1f), new(o.X - w * 0.55f, o.Y + h * 0.05f), new(o.X - w * 0.7f, o.Y + h * 0.85f), new(o.X - w * 0.95f, o.Y + h * 0.85f)];
        c.FillPolygon(tail, PlaneWing);
        c.FillEllipse(o + new Vector2(0, -h * 0.05f), new Vector2(w * 0.85f, h * 0.36f), Palette.Outline);
        c.FillEllipse(o, new Vector2(w * 0.8f, h * 0.3f), PlaneBody);
        c.FillRect(new RectF(o.X - w * 0.6f, o.Y - h * 0.08f, w * 1.3f, h * 0.12f), CanopyRed);
        c.FillEllipse(o + new Vector2(w * 0.3f, h * 0.22f), new Vector2(w * 0.18f, h * 0.16f), Color.Hex("#7fd0ff"));
        Span<Vector2> wing = [new(o.X - w * 0.2f, o.Y - h * 0.1f), new(o.X + w * 0.3f, o.Y - h * 0.1f), new(o.X + w * 0.05f, o.Y - h * 0.85f), new(o.X - w * 0.4f, o.Y - h * 0.85f)];
        c.FillPolygon(wing, PlaneWing.Shade(-0.1f));
        c.FillCircle(new Vector2(o.X + w * 0.82f, o.Y), h * 0.14f, Palette.SteelDark);
        var spin = MathF.Abs((float)Math.Sin(Time.realtimeSinceStartup * 40));
        c.FillEllipse(new Vector2(o.X + w * 0.9f, o.Y), new Vector2(w * 0.04f, h * (0.2f + 0.6f * spin)), Palette.Outline.WithAlpha(0.55f));
    }
}

/// <summary>A soft glow that pulses behind an offered boost button, on real time.</summary>
public sealed class BoostGlow : Component, IDrawable
{
    public Color color = Palette.Gold;
    public float radius = 120f;

    public void Draw(ICanvas canvas)
    {
        var pulse = 0.5f + 0.5f * (float)Math.Sin(Time.realtimeSinceStartup * 4);
        var o = node.rect.center;
        for (int i = 3; i >= 1; i--)
            canvas.FillCircle(o, radius * (0.85f + 0.1f * i + 0.08f * pulse), color.WithAlpha(0.1f + 0.1f * pulse));
    }
}

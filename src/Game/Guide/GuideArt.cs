using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>
/// The tutorial's pictures: a white gloved hand with its index finger up and a soft shadow, and the tip's
/// rounded bubble with a dark outline. The hand is drawn upright; the scene turns it to point up-left.
/// </summary>
public static class GuideArt
{
    /// <summary>The hand's natural size; its shapes are laid out in these units about the centre.</summary>
    public static readonly Vector2 HandSize = new(120, 150);
    /// <summary>The fingertip, in the upright hand's units from its centre.</summary>
    public static readonly Vector2 Fingertip = new(-20, 72);

    private static readonly Color Glove = Color.White;
    private static readonly Color Cuff = Color.Hex("#e4e8ef");
    private static readonly Color Seam = Color.Hex("#cfd5df");
    private static readonly Color Shadow = new(0, 0, 0, 0.28f);

    public static readonly Sprite Hand = new("guide_hand", HandSize, DrawHand);
    public static readonly Sprite Bubble = new("guide_bubble", new Vector2(300, 90), DrawBubble);

    /// <summary>Where the fingertip of a hand of <paramref name="size"/> turned by <paramref name="rotationDeg"/> lies from its centre.</summary>
    public static Vector2 FingertipOffset(Vector2 size, float rotationDeg)
    {
        var local = Fingertip * size / HandSize;
        var a = rotationDeg * MathF.PI / 180f;
        return new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
    }

    private static void DrawHand(ICanvas c, RectF r)
    {
        var k = r.size / HandSize;
        var o = r.center;
        RectF R(float x0, float y0, float x1, float y1, float grow) =>
            new(o.X + (x0 - grow) * k.X, o.Y + (y0 - grow) * k.Y, (x1 - x0 + 2 * grow) * k.X, (y1 - y0 + 2 * grow) * k.Y);
        float S(float v) => v * MathF.Min(k.X, k.Y);

        void Shapes(float grow, Vector2 shift, Color glove, Color cuff)
        {
            var so = o;
            o += shift * k;
            c.FillEllipse(o + new Vector2(-42, -22) * k, new Vector2(13 + grow, 22 + grow) * k, glove);
            c.FillRoundedRect(R(-36, -84, 44, -52, grow), S(10 + grow), cuff);
            c.FillRoundedRect(R(-40, -60, 48, 14, grow), S(22 + grow), glove);
            c.FillRoundedRect(R(33, -20, 51, 12, grow), S(9 + grow), glove);
            c.FillRoundedRect(R(14, -14, 36, 22, grow), S(11 + grow), glove);
            c.FillRoundedRect(R(-8, -10, 16, 28, grow), S(12 + grow), glove);
            c.FillRoundedRect(R(-34, -6, -6, 74, grow), S(14 + grow), glove);
            o = so;
        }

        Shapes(2, new Vector2(7, -9), Shadow, Shadow);
        Shapes(4, Vector2.Zero, Palette.Outline, Palette.Outline);
        Shapes(0, Vector2.Zero, Glove, Cuff);
        // Stitching on the back of the glove and the cuff's band.
        c.Line(o + new Vector2(2, -42) * k, o + new Vector2(6, -16) * k, S(3), Seam);
        c.Line(o + new Vector2(18, -44) * k, o + new Vector2(24, -20) * k, S(3), Seam);
        c.Line(o + new Vector2(33, -44) * k, o + new Vector2(40, -24) * k, S(3), Seam);
        c.Line(o + new Vector2(-32, -68) * k, o + new Vector2(40, -68) * k, S(3), Seam);
        // A highlight down the pointing finger.
        c.FillRoundedRect(R(-28, 20, -22, 62, 0), S(3), Color.Hex("#f4f6fa"));
    }

    private static void DrawBubble(ICanvas c, RectF r)
    {
        var radius = MathF.Min(r.height / 2, 30);
        c.FillRoundedRect(new RectF(r.xMin + 6, r.yMin - 8, r.width, r.height), radius, Shadow);
        c.FillRoundedRect(r, radius, Palette.Outline);
        var inner = new RectF(r.xMin + 5, r.yMin + 5, r.width - 10, r.height - 10);
        c.FillRoundedRect(inner, radius - 5, Palette.Panel);
        c.FillRoundedRect(new RectF(inner.xMin + radius * 0.6f, inner.yMax - 14, inner.width - radius * 1.2f, 6), 3, Color.White.WithAlpha(0.7f));
    }
}

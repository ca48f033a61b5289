using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>
/// Goods packs: a crate-sized battery pack with a window in which the charge stands. Green is the normal
/// look, yellow the look of the value buff (with a glow behind it).
/// </summary>
public static class PackArt
{
    public static readonly Vector2 Size = new(88, 66);
    /// <summary>The charge window inside the shell, relative to the pack's centre.</summary>
    public static readonly RectF Window = new(-30, -20, 60, 34);

    public static readonly Color Green = Color.Hex("#3fbf6f");
    public static readonly Color GreenCharge = Color.Hex("#9cf06a");
    public static readonly Color Yellow = Color.Hex("#f5c431");
    public static readonly Color YellowCharge = Color.Hex("#fff27a");

    public static readonly Sprite GreenShell = new("pack_green_shell", Size, (c, r) => DrawShell(c, r, Green));
    public static readonly Sprite YellowShell = new("pack_yellow_shell", Size, (c, r) => DrawShell(c, r, Yellow));
    public static readonly Sprite GreenEngine = new("pack_green_engine", new Vector2(Window.width, Window.height), (c, r) => DrawCharge(c, r, GreenCharge), animated: true);
    public static readonly Sprite YellowEngine = new("pack_yellow_engine", new Vector2(Window.width, Window.height), (c, r) => DrawCharge(c, r, YellowCharge), animated: true);

    public static void DrawShell(ICanvas c, RectF r, Color colour)
    {
        var w = r.width;
        var h = r.height;
        var body = new RectF(r.x, r.y, w, h * 0.86f);
        // Two terminals on the lid.
        c.FillRoundedRect(new RectF(r.x + w * 0.16f, body.yMax - 4, w * 0.16f, h * 0.18f), 4, Palette.Outline);
        c.FillRoundedRect(new RectF(r.xMax - w * 0.32f, body.yMax - 4, w * 0.16f, h * 0.18f), 4, Palette.Outline);
        c.FillRoundedRect(new RectF(body.x + 4, body.y - 4, body.width, body.height), 12, Palette.Outline.WithAlpha(0.3f));
        c.FillRoundedRect(body, 12, Palette.Outline);
        var inner = body.Inflate(-4);
        c.FillRoundedRect(inner, 9, colour);
        c.FillRoundedRect(new RectF(inner.x, inner.yMax - inner.height * 0.3f, inner.width, inner.height * 0.3f), 9, colour.Shade(0.25f));
        c.FillRect(new RectF(inner.x, inner.y, inner.width, 6), colour.Shade(-0.25f));
        // The charge window, dark until the charge picture fills it.
        var win = new RectF(r.center.X + Window.x, r.center.Y + Window.y, Window.width, Window.height);
        c.FillRoundedRect(win.Inflate(3), 6, Palette.Outline);
        c.FillRoundedRect(win, 4, Color.Hex("#1b2430"));
        // Plus and minus marks on the lid.
        var plus = new Vector2(r.x + w * 0.24f, body.yMax - h * 0.1f);
        c.FillRect(RectF.FromCenter(plus, new Vector2(10, 3)), Palette.Outline);
        c.FillRect(RectF.FromCenter(plus, new Vector2(3, 10)), Palette.Outline);
        c.FillRect(RectF.FromCenter(new Vector2(r.xMax - w * 0.24f, body.yMax - h * 0.1f), new Vector2(10, 3)), Palette.Outline);
    }

    public static void DrawCharge(ICanvas c, RectF r, Color colour)
    {
        if (r.height <= 0.5f) return;
        c.FillGradientRect(r, colour.Shade(-0.25f), colour);
        c.FillRect(new RectF(r.x, r.yMax - MathF.Min(4, r.height), r.width, MathF.Min(4, r.height)), Color.White.WithAlpha(0.55f));
        for (float x = r.x + r.width / 4; x < r.xMax - 1; x += r.width / 4)
            c.FillRect(new RectF(x - 1, r.y, 2, r.height), colour.Shade(-0.35f).WithAlpha(0.6f));
    }
}

/// <summary>The warm glow behind a pack while the value buff is on; it breathes slowly.</summary>
public sealed class PackGlow : Component, IDrawable
{
    public void Draw(ICanvas canvas)
    {
        var pulse = 0.85f + 0.15f * (float)Math.Sin(Time.time * 5);
        canvas.FillEllipse(Vector2.Zero, new Vector2(72, 58) * pulse, Palette.Gold.WithAlpha(0.16f));
        canvas.FillEllipse(Vector2.Zero, new Vector2(58, 46) * pulse, Palette.Gold.WithAlpha(0.26f));
    }
}

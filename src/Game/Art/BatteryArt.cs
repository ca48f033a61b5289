using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>Battery bodies: a yellow cell with a dark bolt; the value look is gold with a warm glow.</summary>
public static class BatteryArt
{
    public static readonly Vector2 Size = new(50, 70);
    public static readonly Color Yellow = Color.Hex("#f7c948");
    public static readonly Color GoldBright = Color.Hex("#ffe27a");

    public static readonly Sprite Normal = new("battery_normal", Size, (c, r) => Draw(c, r, valueLook: false));
    public static readonly Sprite Value = new("battery_value", Size, (c, r) => Draw(c, r, valueLook: true));

    public static void Draw(ICanvas c, RectF r, bool valueLook)
    {
        var w = r.width;
        var h = r.height;
        var body = new RectF(r.x, r.y, w, h * 0.9f);
        if (valueLook)
        {
            c.FillEllipse(body.center, new Vector2(w * 0.85f, h * 0.7f), Palette.Gold.WithAlpha(0.18f));
            c.FillEllipse(body.center, new Vector2(w * 0.68f, h * 0.58f), Palette.Gold.WithAlpha(0.28f));
        }
        var fill = valueLook ? GoldBright : Yellow;
        // Terminal cap, shadow, outline, body and a highlight down the left side.
        c.FillRoundedRect(new RectF(r.x + w * 0.32f, r.y + h * 0.86f, w * 0.36f, h * 0.14f), w * 0.06f, Palette.Outline);
        c.FillRoundedRect(new RectF(body.x + 3, body.y - 3, body.width, body.height), w * 0.18f, Palette.Outline.WithAlpha(0.35f));
        c.FillRoundedRect(body, w * 0.18f, Palette.Outline);
        var inner = body.Inflate(-w * 0.07f);
        c.FillRoundedRect(inner, w * 0.13f, fill);
        c.FillRoundedRect(new RectF(inner.x + w * 0.08f, inner.y + inner.height * 0.12f, w * 0.12f, inner.height * 0.76f), w * 0.06f, Color.White.WithAlpha(0.45f));
        c.FillRect(new RectF(inner.x, inner.y + inner.height * 0.08f, inner.width, inner.height * 0.08f), fill.Shade(-0.18f));
        DrawBolt(c, inner.center, inner.height * 0.62f, valueLook ? Color.Hex("#8a4b00") : Palette.Outline);
        if (valueLook)
        {
            c.FillCircle(new Vector2(r.xMax - w * 0.12f, r.yMax - h * 0.2f), w * 0.07f, Color.White);
            c.FillCircle(new Vector2(r.x + w * 0.1f, r.y + h * 0.2f), w * 0.05f, Color.White.WithAlpha(0.8f));
        }
    }

    /// <summary>A lightning bolt of the given height centred on <paramref name="o"/>.</summary>
    public static void DrawBolt(ICanvas c, Vector2 o, float height, Color colour)
    {
        var s = height / 2;
        c.FillTriangle(o + new Vector2(0.28f * s, 1f * s), o + new Vector2(-0.42f * s, -0.08f * s), o + new Vector2(0.06f * s, -0.08f * s), colour);
        c.FillTriangle(o + new Vector2(-0.28f * s, -1f * s), o + new Vector2(0.42f * s, 0.08f * s), o + new Vector2(-0.06f * s, 0.08f * s), colour);
        c.FillPolygon([o + new Vector2(-0.42f * s, -0.08f * s), o + new Vector2(0.42f * s, 0.08f * s), o + new Vector2(0.06f * s, 0.08f * s), o + new Vector2(-0.06f * s, -0.08f * s)], colour);
    }
}

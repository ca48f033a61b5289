using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>The claw: a cable from the ceiling rail, a housing and two prongs that open and close.</summary>
public static class ClawArt
{
    private static readonly Color Metal = Color.Hex("#d0d7df");
    private static readonly Color MetalDark = Color.Hex("#7d8a97");

    /// <summary>
    /// Cable and housing; the origin is the grip point, the picture runs up <see cref="CableLength"/> + 40. A claw
    /// carries its hamster 95 above the carry path (y 151 of the line) and the piece sits 16 above the claw, so
    /// this length puts the cable's end on the top edge of the line's rail (y 300, 24 thick) and no higher.
    /// </summary>
    public const float CableLength = 10f;

    public static readonly Sprite Piece = new("claw_piece", new Vector2(60, CableLength + 40), (c, r) =>
    {
        var top = new Vector2(r.center.X, r.yMax);
        var housing = new RectF(r.center.X - 22, r.y + 4, 44, 30);
        c.Line(top, new Vector2(top.X, housing.yMax), 5, Palette.Rail);
        c.FillRoundedRect(new RectF(housing.x + 3, housing.y - 4, housing.width, housing.height), 8, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(housing, 8, Palette.Button);
        c.FillRect(new RectF(housing.x, housing.y + 10, housing.width, 5), Palette.Button.Shade(-0.3f));
        c.FillCircle(new Vector2(housing.center.X, housing.y + 2), 6, MetalDark);
    });

    /// <summary>One prong, hanging from its pivot at the top of the rectangle; <paramref name="mirror"/> for the right one.</summary>
    public static Sprite Prong(bool mirror) => new(mirror ? "claw_right" : "claw_left", new Vector2(30, 46), (c, r) =>
    {
        float s = mirror ? -1 : 1;
        var pivot = new Vector2(r.center.X, r.yMax);
        var elbow = pivot + new Vector2(-10 * s, -24);
        var tip = pivot + new Vector2(-2 * s, -42);
        c.Line(pivot, elbow, 7, MetalDark);
        c.Line(elbow, tip, 6, Metal);
        c.FillCircle(pivot, 5, MetalDark);
        c.FillCircle(tip, 3.5f, Metal);
    });
}

/*
 * Supplies the pictures of a production line, nearly all as sprites: a name, a nominal size and a
 * delegate that paints into the rectangle it is given. Make stores each sprite by name, so asking
 * again for the same line, tier or kind returns the same object. Pictures without a parameter are
 * static fields created when the type is initialised, and the others are requested through
 * methods. The belt is the exception: its cleats move with the phase, so DrawBelt paints straight
 * to the canvas on each call. Star is a shared helper for medals, the purchase burst and one mood
 * bubble.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>The pictures of a production line: its bay, belt, ceiling rail, locks, badges and effects.</summary>
public static class LineArt
{
    public static readonly Color Lock = Color.Hex("#c9d2dc");
    public static readonly Color LockReady = Color.Hex("#ffd447");
    public static readonly Color Copper = Color.Hex("#c87533");
    public static readonly Color Silver = Color.Hex("#c9d1d9");
    public static readonly Color GoldBadge = Color.Hex("#f5c542");

    /// <summary>
    /// Must stay above the sprite fields such as Rod. Static fields are initialised in textual
    /// order and those call Make, which would otherwise lock a null dictionary and make the type's
    /// initialisation fail.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Make(string name, Vector2 size, Action<ICanvas, RectF> draw)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = new Sprite(name, size, draw);
            return s;
        }
    }

    /// <summary>
    /// The header plate of a line, in the line's colour: 640 × 58 with its shadow below and to the right. It is drawn
    /// in a layer of its own above the claws, so a passing claw never hides the line's name or its rate.
    /// </summary>
    public static Sprite HeaderPlate(int index) => Make($"line_header_{index % 10}", HeaderPlateSize, (c, r) =>
    {
        var plate = new RectF(r.x, r.y + 5, 640, 58);
        c.FillRoundedRect(new RectF(plate.x + 4, r.y, plate.width, plate.height), 18, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(plate, 18, Palette.Rail.WithAlpha(0.9f));
        c.FillRoundedRect(new RectF(plate.x, plate.y, 14, plate.height), 7, Palette.Line(index));
    });

    /// <summary>
    /// Room for plate and shadow together: 640 plus the shadow's 4 to the right, and 58 plus the 5
    /// by which the plate is raised above it. The drawing uses these fixed numbers, not the
    /// rectangle's size, so they must change together.
    /// </summary>
    public static readonly Vector2 HeaderPlateSize = new(644, 63);

    /// <summary>The bay of a line: back wall, ceiling beam, floor slab.</summary>
    public static Sprite Bay(int index) => Make($"line_bay_{index % 10}", new Vector2(1080, 620), (c, r) => DrawBay(c, r, Palette.Line(index)));

    /// <summary>
    /// Paints from back to front. The wall starts at 40 while the slab is 44 high, so the slab
    /// overlaps the wall's foot and leaves no gap.
    /// </summary>
    private static void DrawBay(ICanvas c, RectF r, Color accent)
    {
        // Back wall with soft vertical panels.
        c.FillGradientRect(new RectF(r.x, r.y + 40, r.width, r.height - 40), Palette.Backdrop.Shade(0.06f), Palette.BackdropLight);
        // At a width of 1080 this gives five strips, at 160, 360, 560, 760 and 960. They stop 40
        // below the top, clear of the ceiling beam.
        for (float x = r.xMin + 160; x < r.xMax; x += 200)
            c.FillRect(new RectF(x, r.y + 40, 6, r.height - 80), Palette.Backdrop.WithAlpha(0.45f));
        // Ceiling beam.
        c.FillRect(new RectF(r.x, r.yMax - 14, r.width, 14), Palette.SteelDark);
        c.FillRect(new RectF(r.x, r.yMax - 18, r.width, 4), Palette.Rail);
        // Floor slab with rivets.
        var slab = new RectF(r.x, r.y, r.width, 44);
        c.FillGradientRect(slab, Palette.SteelDark, Palette.Steel);
        c.FillRect(new RectF(r.x, r.y + 40, r.width, 4), Palette.Steel.Shade(0.25f));
        // Nine rivets at a width of 1080, from 60 to 1020, which leaves the same margin at both
        // ends; 22 is half the slab's height.
        for (float x = r.xMin + 60; x < r.xMax; x += 120) c.FillCircle(new Vector2(x, r.y + 22), 5, Palette.Rail);
    }

    /// <summary>The line's belt: a dark band over rollers with moving cleats (<paramref name="phase"/> 0..1).</summary>
    public static void DrawBelt(ICanvas c, RectF r, float phase)
    {
        c.FillRoundedRect(new RectF(r.x, r.y - 8, r.width, r.height + 8), 12, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(r, r.height / 2, Palette.Rail);
        c.FillRoundedRect(new RectF(r.x + 4, r.y + 4, r.width - 8, r.height - 8), (r.height - 8) / 2, Color.Hex("#39434f"));
        float step = 48f;
        // The offset shrinks as the phase grows, so the cleats travel left: the first one stands
        // 60 from the left edge at phase 0, 48 at 0.25 and 24 at 0.75. Phases 0 and 1 fall on the
        // same 48-wide grid, so the pattern carries on when the phase wraps.
        float off = (1 - phase) * step;
        // The limit keeps cleats off the rounded right end: the last starts before xMax - 12 and,
        // being 6 wide, ends before xMax - 6.
        for (float x = r.xMin + 12 + off; x < r.xMax - 12; x += step)
            c.FillRect(new RectF(x, r.y + 6, 6, r.height - 12), Color.Hex("#55616e"));
        // The rollers take no part in the phase and stay put. They come after the cleats, which
        // pass behind them.
        for (float x = r.xMin + 24; x < r.xMax - 12; x += 96)
            c.FillCircle(new Vector2(x, r.center.Y), r.height * 0.18f, Palette.Steel);
    }

    /// <summary>The ceiling rail the claws hang from.</summary>
    public static readonly Sprite Rod = Make("line_rod", new Vector2(1000, 24), (c, r) =>
    {
        c.FillRoundedRect(new RectF(r.x, r.y - 4, r.width, r.height), 8, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(r, 8, Palette.Steel);
        c.FillRect(new RectF(r.x, r.center.Y - 2, r.width, 4), Palette.SteelDark);
        for (float x = r.xMin + 40; x < r.xMax; x += 160)
        {
            // The hangers begin at the rail's top edge and rise 20 beyond the rectangle, while the
            // shadow drops 4 below it. The picture thus spans 48 in height although the sprite's
            // size says 24.
            c.FillRect(new RectF(x - 4, r.yMax, 8, 20), Palette.SteelDark);
            c.FillCircle(new Vector2(x, r.center.Y), 5, Palette.Rail);
        }
    });

    /// <summary>A padlock; <paramref name="open"/> lifts the shackle (the affordable look).</summary>
    public static Sprite Padlock(bool open) => Make(open ? "lock_open" : "lock_closed", new Vector2(80, 90), (c, r) =>
    {
        var cx = r.center.X;
        var body = new RectF(cx - r.width * 0.38f, r.y + r.height * 0.05f, r.width * 0.76f, r.height * 0.52f);
        // At 80 × 90 the shackle rises by 9. Its top edge then moves from about 74.5 to 83.5,
        // still inside the rectangle. When closed, its ends meet the top of the body.
        var lift = open ? r.height * 0.1f : 0f;
        c.Arc(new Vector2(cx, body.yMax + lift), r.width * 0.24f, 0, 180, r.width * 0.1f, Palette.SteelDark);
        c.FillRoundedRect(new RectF(body.x + 3, body.y - 4, body.width, body.height), 10, new Color(0, 0, 0, 0.3f));
        // White leaves a tint multiplied onto the sprite unchanged on the body, while shackle and
        // keyhole stay darker than it.
        c.FillRoundedRect(body, 10, Color.White);
        c.FillCircle(new Vector2(cx, body.center.Y + 4), r.width * 0.08f, Palette.Rail);
        c.FillRect(new RectF(cx - r.width * 0.03f, body.center.Y - r.height * 0.12f, r.width * 0.06f, r.height * 0.14f), Palette.Rail);
    });

    /// <summary>The glow behind an affordable slot.</summary>
    public static readonly Sprite Highlight = Make("slot_highlight", new Vector2(150, 150), (c, r) =>
    {
        // Five faint discs of radius 75 down to 15 lie on top of one another. The rim gets one
        // layer of 0.08 and the middle all five, about 0.34 with ordinary alpha blending, which
        // makes the glow fall off in steps.
        for (int i = 5; i >= 1; i--)
            c.FillCircle(r.center, r.width * 0.1f * i, Palette.Gold.WithAlpha(0.08f));
    });

    /// <summary>The empty place of a wheel not bought yet.</summary>
    public static readonly Sprite EmptySlot = Make("slot_empty", new Vector2(140, 140), (c, r) =>
    {
        var rad = MathF.Min(r.width, r.height) * 0.44f;
        c.FillCircle(r.center, rad, new Color(0, 0, 0, 0.18f));
        c.StrokeCircle(r.center, rad, 5, Palette.Steel.WithAlpha(0.5f));
    });

    /// <summary>The rounded pad behind a wheel's price (the purchase button).</summary>
    public static readonly Sprite PricePad = Make("price_pad", new Vector2(130, 40), (c, r) =>
    {
        c.FillRoundedRect(new RectF(r.x + 2, r.y - 4, r.width, r.height), r.height / 2, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRect(r, r.height / 2, Palette.Rail);
        c.StrokeRoundedRect(r, r.height / 2, 3, Palette.Steel);
    });

    /// <summary>The number badge of a line.</summary>
    public static Sprite NumberBadge(int index) => Make($"line_badge_{index % 10}", new Vector2(120, 50), (c, r) =>
    {
        c.FillRoundedRect(new RectF(r.x + 3, r.y - 4, r.width, r.height), r.height / 2, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRect(r, r.height / 2, Palette.Line(index));
        c.StrokeRoundedRect(r, r.height / 2, 3, Palette.Line(index).Shade(-0.35f));
    });

    /// <summary>Reset badges: copper, silver and gold medals with one, two or three stars.</summary>
    public static Sprite ResetBadge(int tier) => Make($"reset_{tier}", new Vector2(70, 70), (c, r) =>
    {
        // Any tier other than 1 or 2 gets gold, but the star count follows the tier itself, so 3
        // is the highest that matches the medals.
        var col = tier switch { 1 => Copper, 2 => Silver, _ => GoldBadge };
        var ctr = r.center;
        var rad = MathF.Min(r.width, r.height) * 0.46f;
        // Both ribbons go down before the disc, which then hides their upper ends.
        c.FillTriangle(ctr + new Vector2(-rad * 0.6f, -rad * 0.2f), ctr + new Vector2(-rad * 0.1f, -rad * 0.2f), ctr + new Vector2(-rad * 0.55f, -rad * 1.1f), Color.Hex("#c0392b"));
        c.FillTriangle(ctr + new Vector2(rad * 0.6f, -rad * 0.2f), ctr + new Vector2(rad * 0.1f, -rad * 0.2f), ctr + new Vector2(rad * 0.55f, -rad * 1.1f), Color.Hex("#c0392b"));
        c.FillCircle(ctr, rad, col.Shade(-0.35f));
        c.FillCircle(ctr, rad * 0.82f, col);
        for (int k = 0; k < tier; k++)
        {
            // Centres the row of stars for any count: tier 1 has offset 0, tier 2 has -0.275 and
            // 0.275 radii, and tier 3 has -0.55, 0 and 0.55.
            var x = ctr.X + (k - (tier - 1) / 2f) * rad * 0.55f;
            Star(c, new Vector2(x, ctr.Y), rad * 0.26f, Color.White);
        }
    });

    /// <summary>
    /// Each pass draws one point as a triangle, with its tip at the full radius and its base
    /// corners 36 degrees to either side at 0.42 of it. The first tip is at 90 degrees, so the star
    /// stands upright.
    /// </summary>
    public static void Star(ICanvas c, Vector2 centre, float radius, Color col)
    {
        for (int k = 0; k < 5; k++)
        {
            var a = (90 + 72 * k) * MathF.PI / 180f;
            var l = (90 + 72 * k - 36) * MathF.PI / 180f;
            var rr = (90 + 72 * k + 36) * MathF.PI / 180f;
            c.FillTriangle(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius,
                centre + new Vector2(MathF.Cos(l), MathF.Sin(l)) * radius * 0.42f,
                centre + new Vector2(MathF.Cos(rr), MathF.Sin(rr)) * radius * 0.42f, col);
        }
        // Fills the middle that the five triangles leave open. It overlaps their bases, so a
        // translucent colour would look denser there.
        c.FillCircle(centre, radius * 0.42f, col);
    }

    /// <summary>The burst shown on a wheel that was just bought.</summary>
    public static readonly Sprite UnlockBurst = Make("wheel_burst", new Vector2(220, 220), (c, r) =>
    {
        var ctr = r.center;
        var rad = r.width * 0.5f;
        for (int k = 0; k < 12; k++)
        {
            // Twelve rays, 30 degrees apart. At 220 wide they run from 60.5 to 104.5 out from the
            // centre, just clear of the ring, whose outer edge is at 58.
            var a = 30f * k * MathF.PI / 180f;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(ctr + u * rad * 0.55f, ctr + u * rad * 0.95f, 8, Palette.Gold.WithAlpha(0.85f));
        }
        c.StrokeCircle(ctr, rad * 0.5f, 6, Color.White.WithAlpha(0.8f));
        Star(c, ctr + new Vector2(rad * 0.6f, rad * 0.55f), 16, Color.White);
        Star(c, ctr + new Vector2(-rad * 0.65f, rad * 0.35f), 12, Palette.Gold);
    });

    /// <summary>The cover of a closed line: a dark veil with a big padlock plate.</summary>
    public static readonly Sprite ClosedVeil = Make("line_closed", new Vector2(1080, 620), (c, r) =>
    {
        c.FillRect(r, new Color(0.08f, 0.1f, 0.13f, 0.72f));
        // Allocated once, outside the loop, because stack memory is released only when the
        // delegate returns; inside, each stripe would take more of it.
        Span<Vector2> p = stackalloc Vector2[4];
        // Stripes lean right by half the height, 310 of 620, so the loop has to begin well left of
        // the edge. Starting at xMin would leave the upper left corner without stripes.
        for (float x = r.xMin - r.height; x < r.xMax; x += 90)
        {
            p[0] = new(x, r.y); p[1] = new(x + 30, r.y); p[2] = new(x + 30 + r.height * 0.5f, r.yMax); p[3] = new(x + r.height * 0.5f, r.yMax);
            c.FillPolygon(p, new Color(1, 1, 1, 0.025f));
        }
    });

    /// <summary>The plate that shows a closed line's unlock level and price.</summary>
    public static readonly Sprite UnlockPlate = Make("unlock_plate", new Vector2(560, 230), (c, r) =>
    {
        c.FillRoundedRect(new RectF(r.x + 6, r.y - 10, r.width, r.height), 36, new Color(0, 0, 0, 0.35f));
        c.FillRoundedRect(r, 36, Palette.Panel);
        c.StrokeRoundedRect(r, 36, 6, Palette.Outline);
    });

    /// <summary>The mood bubbles of a hamster that walks off.</summary>
    public static Sprite Emoji(int kind) => Make($"emoji_{kind}", new Vector2(70, 70), (c, r) =>
    {
        // The bubble sits 4 above the middle to make room for its tail. With a radius of 28 the
        // tail's tip ends 31 below the middle, inside the 35 available.
        var ctr = r.center + new Vector2(0, 4);
        var rad = r.width * 0.4f;
        c.FillTriangle(ctr + new Vector2(-rad * 0.5f, -rad * 0.6f), ctr + new Vector2(0, -rad * 0.8f), ctr + new Vector2(-rad * 0.8f, -rad * 1.25f), Color.White);
        c.FillCircle(ctr, rad, Color.White);
        c.StrokeCircle(ctr, rad, 3, Palette.Outline);
        // Kinds from 5 on repeat the faces, so 7 shows the same as 2, though under a name and
        // sprite of its own. A remainder of 4 reaches the default, and so does a negative one.
        switch (kind % 5)
        {
            case 0: // heart
                // Two round lobes with a triangle pointing down from them make the heart; the drop
                // below does the reverse, with one disc and a triangle pointing up.
                c.FillCircle(ctr + new Vector2(-rad * 0.22f, rad * 0.1f), rad * 0.28f, Color.Hex("#e74c3c"));
                c.FillCircle(ctr + new Vector2(rad * 0.22f, rad * 0.1f), rad * 0.28f, Color.Hex("#e74c3c"));
                c.FillTriangle(ctr + new Vector2(-rad * 0.48f, 0), ctr + new Vector2(rad * 0.48f, 0), ctr + new Vector2(0, -rad * 0.5f), Color.Hex("#e74c3c"));
                break;
            case 1: // sweat drop
                c.FillCircle(ctr + new Vector2(0, -rad * 0.15f), rad * 0.3f, Color.Hex("#4aa8f0"));
                c.FillTriangle(ctr + new Vector2(-rad * 0.27f, -rad * 0.05f), ctr + new Vector2(rad * 0.27f, -rad * 0.05f), ctr + new Vector2(0, rad * 0.5f), Color.Hex("#4aa8f0"));
                break;
            case 2: // zzz
                c.DrawText("z", ctr + new Vector2(-rad * 0.3f, -rad * 0.15f), rad * 0.7f, Palette.Outline, TextAlign.Center);
                c.DrawText("z", ctr + new Vector2(rad * 0.25f, rad * 0.3f), rad * 0.5f, Palette.Outline, TextAlign.Center);
                break;
            case 3: // note
                c.FillCircle(ctr + new Vector2(-rad * 0.15f, -rad * 0.3f), rad * 0.2f, Palette.Outline);
                c.Line(ctr + new Vector2(rad * 0.03f, -rad * 0.3f), ctr + new Vector2(rad * 0.03f, rad * 0.45f), 4, Palette.Outline);
                c.Line(ctr + new Vector2(rad * 0.03f, rad * 0.45f), ctr + new Vector2(rad * 0.35f, rad * 0.25f), 4, Palette.Outline);
                break;
            default: // star
                Star(c, ctr, rad * 0.55f, Palette.Gold);
                break;
        }
    });

    /// <summary>
    /// Counts cases 0 to 3 and the default. The remainder in Emoji has its own 5, so a further face
    /// needs both numbers raised as well as a new case.
    /// </summary>
    public const int EmojiCount = 5;
}

/*
 * Builds the animated hamsters of the lines and keeps one finished skeleton per look. Skeleton
 * wraps the line index into a look and, under a lock, returns the stored data or has Build
 * assemble bones, slots and animations. Fur, ears and accessory all follow from the look number,
 * so a look is the same each time it is asked for. The slot pictures go through Kept, which
 * decides at draw time between a reusable sprite and drawing the shapes afresh. Callers share the
 * returned data and pose a Skeleton of their own over it, as IconArt does.
 */
using WheelWorks.Engine;
using WheelWorks.Engine.Skeletal;

namespace WheelWorks.Game.Art;

/// <summary>
/// The hamsters: one skeleton per line look (fur, ears, accessory) with the animations "Hang", "Fall", "Drop",
/// "Run", "Fall2" and "Whereabouts". The origin is between the feet; the hamster faces left.
/// </summary>
public static class HamsterArt
{
    /// <summary>
    /// Must not exceed the number of colours in Furs, because Wrap lets through indices up to Looks
    /// - 1. DrawAccessory depends on it too: looks 0 to 8 have a case of their own and 9 falls to
    /// the default.
    /// </summary>
    public const int Looks = 10;

    /// <summary>
    /// The position is the look number, and DrawAccessory switches on the same number, so
    /// reordering the colours changes which fur goes with which accessory.
    /// </summary>
    private static readonly Color[] Furs =
    [
        Color.Hex("#f3d9a4"), Color.Hex("#e39b4f"), Color.Hex("#a9a9b3"), Color.Hex("#8b5e3c"), Color.Hex("#f7f3ea"),
        Color.Hex("#e8b64a"), Color.Hex("#6b625e"), Color.Hex("#c9874a"), Color.Hex("#cfd3da"), Color.Hex("#a0522d"),
    ];

    private static readonly Color Belly = Color.Hex("#fff8ec");
    private static readonly Color Pink = Color.Hex("#f4a6b4");
    private static readonly Color Ink = Color.Hex("#2a2320");
    /// <summary>
    /// Keyed by the wrapped look, so it holds ten entries at most; it is read and written under a
    /// lock on itself.
    /// </summary>
    private static readonly Dictionary<int, SkeletonData> Cache = new();

    public static Color Fur(int look) => Furs[Wrap(look)];

    /// <summary>
    /// The second remainder is there for negative input, because % in C# keeps the sign of its left
    /// side: -3 stays -3, becomes 7 with the 10 added, and remains 7. For 12 the steps are 2, 12,
    /// 2.
    /// </summary>
    private static int Wrap(int look) => ((look % Looks) + Looks) % Looks;

    /// <summary>The hamster of a line index.</summary>
    public static SkeletonData Skeleton(int lineIndex)
    {
        int look = Wrap(lineIndex);
        // Lookup and build sit in one lock, so two threads that ask for a new look at once cannot
        // both build it; the second waits and then finds the entry.
        lock (Cache)
        {
            if (!Cache.TryGetValue(look, out var d)) Cache[look] = d = Build(look);
            return d;
        }
    }

    /// <summary>
    /// Needs a look already in 0..9, as it indexes Furs directly. Callers pick an animation by its
    /// name, so renaming one breaks them. Run and Hang end on the values they begin with and can
    /// loop without a jump, while Fall and Fall2 finish in a different pose. Whereabouts flips the
    /// root's x scale from 1 to -1 between 0.3 and 0.32 seconds, which turns the whole hamster to
    /// face right.
    /// </summary>
    private static SkeletonData Build(int look)
    {
        var fur = Furs[look];
        var dark = fur.Shade(-0.3f);
        // Odd looks get triangular ears, even looks round ones, and the size steps through 1, 1.15
        // and 1.3. Look 5 is odd and leaves 2 when divided by 3, so its ears are pointed at size
        // 1.3. The pairs repeat after six looks: 6 has the ears of 0.
        bool pointy = look % 2 == 1;
        float earSize = 1f + (look % 3) * 0.15f;

        // Prefixes the part names as well, which keeps the sprites of different looks apart, such
        // as hamster_3_leg and hamster_4_leg.
        string name = $"hamster_{look}";
        // A limb hangs down from its joint at (0, 0), so rotating the bone swings it about the
        // shoulder or hip. The bounds add w on each side for the line's thickness and the paw: a
        // leg of 9 by 14 gets y from -23 to 9.
        SlotDrawer limb(string part, float w, float len) => Kept($"{name}_{part}", new RectF(-w, -len - w, 2 * w, len + 2 * w), (c, b, t) =>
        {
            c.Line(Vector2.Zero, new Vector2(0, -len), w, dark * t);
            c.FillEllipse(new Vector2(0, -len), new Vector2(w * 0.7f, w * 0.5f), Pink * t);
        });
        // Bounds and shapes scale together. One box serves both ear shapes: before scaling it runs
        // from -10 to 18, enough for the round ear's lower edge at -9 and the pointed tip at 16.
        SlotDrawer ear(string part) => Kept($"{name}_{part}", new RectF(-12 * earSize, -10 * earSize, 24 * earSize, 28 * earSize), (c, b, t) =>
        {
            if (pointy)
            {
                c.FillTriangle(new Vector2(-8, 0) * earSize, new Vector2(8, 0) * earSize, new Vector2(0, 16) * earSize, dark * t);
                c.FillTriangle(new Vector2(-4, 2) * earSize, new Vector2(4, 2) * earSize, new Vector2(0, 11) * earSize, Pink * t);
            }
            else
            {
                c.FillCircle(Vector2.Zero, 9 * earSize, dark * t);
                c.FillCircle(new Vector2(0, 0.5f), 5.5f * earSize, Pink * t);
            }
        });

        // Left and right parts are the same shapes: one copy each.
        SlotDrawer leg = limb("leg", 9, 14), arm = limb("arm", 7, 14), earPart = ear("ear");

        // Bone offsets are relative to the parent. The body sits at 34 and the leg joints 20 below
        // it, at 14, so a leg of length 14 ends at y 0, the ground line; change one of these
        // numbers and the feet leave it. The shadow's slot hangs on the root, so the body's bounce
        // in Run does not lift it. Slots are listed from back to front, with the right limbs
        // before the body and the left ones after it.
        return new SkeletonBuilder(name)
            .Bone("root", null)
            .Bone("body", "root", 0, 34)
            .Bone("tail", "body", 30, -6)
            .Bone("legR", "body", 10, -20)
            .Bone("armR", "body", -6, -2)
            .Bone("legL", "body", -12, -20)
            .Bone("head", "body", -20, 20)
            .Bone("earR", "head", 10, 20)
            .Bone("earL", "head", -6, 22)
            .Bone("armL", "body", -20, -4)
            .Slot("shadow", "root", Kept($"{name}_shadow", new RectF(-32, -8, 64, 16), (c, b, t) => c.FillEllipse(Vector2.Zero, new Vector2(30, 6), new Color(0, 0, 0, 0.22f) * t)))
            .Slot("tail", "tail", Kept($"{name}_tail", new RectF(-5, -7, 20, 14), (c, b, t) => c.FillEllipse(new Vector2(5, 0), new Vector2(8, 5), dark * t)))
            .Slot("legR", "legR", leg)
            .Slot("armR", "armR", arm)
            .Slot("body", "body", Kept($"{name}_body", new RectF(-36, -30, 72, 60), (c, b, t) =>
            {
                c.FillEllipse(Vector2.Zero, new Vector2(34, 28), fur * t);
                c.FillEllipse(new Vector2(-8, -6), new Vector2(20, 18), Belly * t);
                c.FillEllipse(new Vector2(10, 14), new Vector2(16, 8), fur.Shade(0.15f) * t);
            }))
            .Slot("legL", "legL", leg)
            .Slot("earR", "earR", earPart)
            .Slot("earL", "earL", earPart)
            .Slot("head", "head", Kept($"{name}_head", new RectF(-30, -36, 56, 70), (c, b, t) => DrawHead(c, t, fur, look)))
            .Slot("armL", "armL", arm)
            .Animation("Run", a => a
                .Rotate("legL", (0f, 40f), (0.18f, -40f), (0.36f, 40f))
                .Rotate("legR", (0f, -40f), (0.18f, 40f), (0.36f, -40f))
                .Rotate("armL", (0f, -35f), (0.18f, 35f), (0.36f, -35f))
                .Rotate("armR", (0f, 35f), (0.18f, -35f), (0.36f, 35f))
                .Translate("body", (0f, 0f, 0f), (0.09f, 0f, 4f), (0.18f, 0f, 0f), (0.27f, 0f, 4f), (0.36f, 0f, 0f))
                .Rotate("body", (0f, 8f), (0.36f, 8f))
                .Rotate("head", (0f, -4f), (0.18f, 2f), (0.36f, -4f))
                .Rotate("tail", (0f, 15f), (0.18f, -15f), (0.36f, 15f))
                .Rotate("earL", (0f, 0f), (0.09f, 10f), (0.18f, 0f), (0.27f, 10f), (0.36f, 0f)))
            .Animation("Hang", a => a
                .Rotate("armL", (0f, 165f), (1f, 165f))
                .Rotate("armR", (0f, -165f), (1f, -165f))
                .Rotate("legL", (0f, 12f), (0.5f, -12f), (1f, 12f))
                .Rotate("legR", (0f, -12f), (0.5f, 12f), (1f, -12f))
                .Rotate("body", (0f, 3f), (0.5f, -3f), (1f, 3f))
                .Rotate("tail", (0f, 20f), (0.5f, -20f), (1f, 20f)))
            .Animation("Fall", a => a
                .Rotate("armL", (0f, 165f), (0.3f, 120f))
                .Rotate("armR", (0f, -165f), (0.3f, -120f))
                .Rotate("legL", (0f, 25f), (0.3f, 10f))
                .Rotate("legR", (0f, -25f), (0.3f, -10f))
                .Scale("body", (0f, 0.95f, 1.08f), (0.3f, 1f, 1f)))
            .Animation("Drop", a => a
                .Scale("body", (0f, 1f, 1f), (0.12f, 1.18f, 0.82f), (0.3f, 1f, 1f))
                .Translate("body", (0f, 0f, 0f), (0.12f, 0f, -5f), (0.3f, 0f, 0f))
                .Rotate("armL", (0f, 60f), (0.3f, 0f))
                .Rotate("armR", (0f, -60f), (0.3f, 0f)))
            .Animation("Fall2", a => a
                .Rotate("body", (0f, 0f), (0.35f, -40f))
                .Rotate("armL", (0f, 0f), (0.35f, 150f))
                .Rotate("armR", (0f, 0f), (0.35f, -150f))
                .Rotate("legL", (0f, 0f), (0.35f, 35f))
                .Rotate("legR", (0f, 0f), (0.35f, -35f)))
            .Animation("Whereabouts", a => a
                .Scale("root", (0f, 1f, 1f), (0.3f, 1f, 1f), (0.32f, -1f, 1f), (0.9f, -1f, 1f))
                .Rotate("head", (0f, 0f), (0.15f, 14f), (0.3f, -12f), (0.6f, 8f), (0.9f, 0f))
                .Translate("body", (0f, 0f, 0f), (0.12f, 0f, 6f), (0.24f, 0f, 0f))
                .Rotate("legL", (0.3f, 0f), (0.45f, 30f), (0.6f, -30f), (0.75f, 30f), (0.9f, 0f))
                .Rotate("legR", (0.3f, 0f), (0.45f, -30f), (0.6f, 30f), (0.75f, -30f), (0.9f, 0f)))
            .Build();
    }

    /// <summary>
    /// A part that keeps its shape (it only turns and moves with its bone) as a still sprite over
    /// <paramref name="bounds"/>, so a canvas that keeps drawn copies paints it as one quad, tinted by the slot's
    /// colour. Only an opaque tint: the colour times an opaque tint is the copy times it, where a fading tint
    /// fades each shape on its own.
    /// </summary>
    private static SlotDrawer Kept(string name, RectF bounds, SlotDrawer draw)
    {
        // The still copy is drawn in white, so no tint is baked in and one copy serves any opaque
        // colour. The second argument is null here, so a drawer passed to Kept must not use it.
        // The shapes ignore the rectangle r and keep their own coordinates, which is why the
        // sprite must be drawn into these same bounds.
        var sprite = new Sprite(name, bounds.size, (c, r) => draw(c, null!, Color.White));
        return (c, b, t) =>
        {
            // Takes the direct path for a tint with alpha 0.5 even on a canvas that keeps copies,
            // and for any tint on one that does not. Here the drawer multiplies the tint into each
            // colour itself.
            if (t.a < 1f || c is not ISpriteCache)
            {
                draw(c, b, t);
                return;
            }
            // The push and pop must stay paired around the draw, or the tint would carry over to
            // whatever is painted next.
            c.PushTint(t);
            sprite.Draw(c, bounds);
            c.PopTint();
        };
    }

    /// <summary>
    /// Coordinates are relative to the head bone, with the face towards negative x. The accessory
    /// comes last so that it lies over fur and eyes.
    /// </summary>
    private static void DrawHead(ICanvas c, Color t, Color fur, int look)
    {
        c.FillEllipse(Vector2.Zero, new Vector2(22, 19), fur * t);
        c.FillEllipse(new Vector2(-8, -6), new Vector2(13, 9), Belly * t);
        c.FillCircle(new Vector2(-7, 5), 4.2f, Ink * t);
        c.FillCircle(new Vector2(-8.2f, 6.4f), 1.4f, Color.White * t);
        c.FillCircle(new Vector2(-20, -2), 3.2f, Pink.Shade(-0.1f) * t);
        c.FillEllipse(new Vector2(-4, -7), new Vector2(5, 3), Pink.WithAlpha(0.6f) * t);
        c.Line(new Vector2(-18, -5), new Vector2(-26, -8), 1.2f, Ink.WithAlpha(0.6f) * t);
        c.Line(new Vector2(-18, -3), new Vector2(-27, -2), 1.2f, Ink.WithAlpha(0.6f) * t);
        DrawAccessory(c, t, look);
    }

    /// <summary>
    /// Whatever is drawn here has to fit the head slot's bounds, x -30 to 26 and y -36 to 34. The
    /// hard hat tops out at 12 + 18 = 30 and the scarf's tail reaches down to -32.
    /// </summary>
    private static void DrawAccessory(ICanvas c, Color t, int look)
    {
        switch (look)
        {
            case 0: // hard hat
                c.FillPie(new Vector2(2, 12), 18, 0, 180, Color.Hex("#f7c52b") * t);
                c.FillRoundedRect(new RectF(-22, 10, 44, 5), 2, Color.Hex("#d9a514") * t);
                break;
            case 1: // bow
                c.FillTriangle(new Vector2(8, 18), new Vector2(0, 26), new Vector2(0, 12), Color.Hex("#e84393") * t);
                c.FillTriangle(new Vector2(8, 18), new Vector2(16, 26), new Vector2(16, 12), Color.Hex("#e84393") * t);
                c.FillCircle(new Vector2(8, 18), 3, Color.Hex("#b8286f") * t);
                break;
            case 2: // glasses
                c.StrokeCircle(new Vector2(-7, 5), 6, 1.8f, Ink * t);
                c.StrokeCircle(new Vector2(6, 5), 5, 1.8f, Ink * t);
                c.Line(new Vector2(-1, 5), new Vector2(1, 5), 1.8f, Ink * t);
                break;
            case 3: // scarf
                c.FillRoundedRect(new RectF(-16, -22, 34, 8), 4, Color.Hex("#2e86de") * t);
                c.FillRoundedRect(new RectF(8, -32, 7, 14), 3, Color.Hex("#2e86de") * t);
                break;
            case 4: // headband
                c.Arc(new Vector2(0, 0), 19, 40, 100, 4, Color.Hex("#e74c3c") * t);
                break;
            // The peak spans only x -26 to -2, the side the hamster faces, unlike the hard hat's
            // brim, which goes all the way round.
            case 5: // cap
                c.FillPie(new Vector2(2, 12), 16, 0, 180, Color.Hex("#16a085") * t);
                c.FillRoundedRect(new RectF(-26, 10, 24, 5), 2, Color.Hex("#0e6b59") * t);
                break;
            case 6: // crown
                // The points follow the outline: along the base, up to the right tip, down to the
                // dip at y 20 and up to the left tip. Another order would make the edges cross.
                Span<Vector2> p = stackalloc Vector2[5];
                p[0] = new(-10, 14); p[1] = new(12, 14); p[2] = new(14, 26); p[3] = new(1, 20); p[4] = new(-12, 26);
                c.FillPolygon(p, Color.Hex("#f1c40f") * t);
                break;
            case 7: // goggles on the forehead
                c.FillRoundedRect(new RectF(-16, 11, 30, 5), 2, Ink * t);
                c.FillCircle(new Vector2(-7, 14), 5, Color.Hex("#74b9ff") * t);
                c.FillCircle(new Vector2(6, 14), 5, Color.Hex("#74b9ff") * t);
                break;
            case 8: // bandana
                c.FillPie(new Vector2(2, 9), 20, 10, 160, Color.Hex("#c0392b") * t);
                c.FillCircle(new Vector2(-4, 20), 1.6f, Color.White * t);
                c.FillCircle(new Vector2(6, 22), 1.6f, Color.White * t);
                break;
            default: // flower
                // Petals sit 72 degrees apart, 4.5 from the centre; for k = 1 that is about (13.4,
                // 20.3). The yellow disc is painted after them to cover their inner edges.
                for (int k = 0; k < 5; k++)
                {
                    var a = 72f * k * MathF.PI / 180f;
                    c.FillCircle(new Vector2(12, 16) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 4.5f, 3.5f, Color.White * t);
                }
                c.FillCircle(new Vector2(12, 16), 3, Color.Hex("#f1c40f") * t);
                break;
        }
    }
}

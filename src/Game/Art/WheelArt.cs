/*
 * Paints a hamster wheel as vector shapes and registers the pictures as sprites. Register makes
 * three sprites per look: the whole wheel, the drum alone and the stand alone. Draw composes the
 * whole wheel from DrawStand and DrawDrum, which take the same centre and radius from the
 * rectangle, so separate stand and drum pictures line up when laid over each other.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>Hamster wheels: a rim on a stand, spokes and a hub, in the colour of their line.</summary>
public static class WheelArt
{
    /// <summary>
    /// Equals the length of Palette.Lines; names wrap by this count and colours by that one, so
    /// change both together.
    /// </summary>
    public const int Looks = 10;

    /// <summary>
    /// The double remainder keeps negative looks in range: -1 gives -1, then 9, so wheel_9; 12
    /// gives wheel_2.
    /// </summary>
    public static string Name(int look) => $"wheel_{((look % Looks) + Looks) % Looks}";

    public static string DrumName(int look) => $"wheel_drum_{((look % Looks) + Looks) % Looks}";
    public static string StandName(int look) => $"wheel_stand_{((look % Looks) + Looks) % Looks}";

    public static void Register(SpriteRegistry sprites)
    {
        for (int i = 0; i < Looks; i++)
        {
            // The lambdas need their own copy, because the loop variable is shared and would read
            // 10 once the loop ends.
            int look = i;
            sprites.Add(new Sprite(Name(look), new Vector2(150, 150), (c, r) => Draw(c, r, look, 0f)));
            sprites.Add(new Sprite(DrumName(look), new Vector2(150, 150), (c, r) => DrawDrum(c, r, look, 0f)));
            sprites.Add(new Sprite(StandName(look), new Vector2(150, 150), (c, r) => DrawStand(c, r, look)));
        }
    }

    /// <summary>Draws a wheel into <paramref name="r"/>; <paramref name="spinDeg"/> turns the spokes.</summary>
    public static void Draw(ICanvas c, RectF r, int look, float spinDeg)
    {
        // Stand first, so the drum covers the tops of the legs, which start at the centre.
        DrawStand(c, r, look);
        DrawDrum(c, r, look, spinDeg);
    }

    /// <summary>The stand that holds the drum: two legs down to a foot.</summary>
    public static void DrawStand(ICanvas c, RectF r, int look)
    {
        var centre = r.center;
        // In a 150 box the radius is 69, and the foot bar reaches 1.08 of it, 74.5 of the 75
        // available.
        var radius = MathF.Min(r.width, r.height) * 0.46f;
        var foot = centre.Y - radius * 1.02f;
        c.FillEllipse(new Vector2(centre.X, foot - radius * 0.02f), new Vector2(radius * 0.8f, radius * 0.1f), new Color(0, 0, 0, 0.25f));
        c.Line(centre, new Vector2(centre.X - radius * 0.55f, foot), radius * 0.09f, Palette.SteelDark);
        c.Line(centre, new Vector2(centre.X + radius * 0.55f, foot), radius * 0.09f, Palette.SteelDark);
        c.FillRoundedRect(new RectF(centre.X - radius * 0.7f, foot - radius * 0.06f, radius * 1.4f, radius * 0.12f), radius * 0.05f, Palette.Rail);
    }

    /// <summary>The turning part: running surface, rim, rungs, spokes and hub.</summary>
    public static void DrawDrum(ICanvas c, RectF r, int look, float spinDeg)
    {
        var colour = Palette.Line(look);
        var centre = r.center;
        var radius = MathF.Min(r.width, r.height) * 0.46f;

        c.FillCircle(centre, radius, colour.Shade(-0.45f));
        c.FillCircle(centre, radius * 0.86f, colour.Shade(0.55f).WithAlpha(0.35f));
        c.StrokeCircle(centre, radius * 0.93f, radius * 0.14f, colour);
        c.StrokeCircle(centre, radius * 0.99f, radius * 0.03f, colour.Shade(-0.35f));

        // Gives 16, 20 or 24 rungs; look 5 has 24 here and 6 spokes below.
        int rungs = 16 + look % 3 * 4;
        for (int k = 0; k < rungs; k++)
        {
            var a = (spinDeg + 360f * k / rungs) * MathF.PI / 180f;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.FillCircle(centre + u * radius * 0.80f, radius * 0.035f, colour.Shade(0.3f));
        }
        int spokes = 5 + look % 4;
        for (int k = 0; k < spokes; k++)
        {
            var a = (spinDeg + 360f * k / spokes) * MathF.PI / 180f;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(centre + u * radius * 0.12f, centre + u * radius * 0.86f, radius * 0.05f, colour.Shade(-0.15f));
        }
        // Painted last to hide the inner spoke ends, which start at 0.12 of the radius.
        c.FillCircle(centre, radius * 0.16f, colour.Shade(-0.3f));
        c.FillCircle(centre, radius * 0.08f, Palette.Cream);
    }
}

using WheelWorks.Engine;
using WheelWorks.Engine.Skeletal;

namespace WheelWorks.Game.Art;

/// <summary>
/// The game's icon: the first line's orange wheel on its stand with a hamster running inside, on a rounded
/// square of the hall's blue-grey. Drawn from the floor's own art, so it looks like the game.
/// </summary>
public static class IconArt
{
    /// <summary>The hamster's stride in its run cycle: legs apart, leaning into the run.</summary>
    private const float StrideSeconds = 0.27f;

    /// <summary>Draws the icon filling the square <paramref name="r"/> (its corners stay transparent).</summary>
    public static void Draw(ICanvas c, RectF r)
    {
        float s = MathF.Min(r.width, r.height);
        var centre = r.center;
        var square = RectF.FromCenter(centre, new Vector2(s, s));
        c.FillRoundedRect(square, s * 0.22f, Palette.BackdropLight);
        c.FillRoundedRect(Inset(square, s * 0.035f), s * 0.19f, Palette.Backdrop);
        // A soft light behind the wheel.
        c.FillCircle(centre + new Vector2(0, s * 0.03f), s * 0.44f, Palette.BackdropLight.WithAlpha(0.55f));

        // The wheel's radius is 0.46 of its box; its stand reaches 1.08 radii below the hub.
        float radius = s * 0.40f;
        var hub = centre + new Vector2(0, s * 0.035f);
        var wheel = RectF.FromCenter(hub, new Vector2(radius / 0.46f, radius / 0.46f));
        WheelArt.DrawStand(c, wheel, 0);
        WheelArt.DrawDrum(c, wheel, 0, 9f);

        // The hamster stands on the rungs (0.8 radii out) at the bottom of the drum.
        var skeleton = new Skeleton(HamsterArt.Skeleton(0));
        var state = new AnimationState(skeleton.data);
        state.SetAnimation(0, "Run", true);
        state.Update(StrideSeconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        float scale = radius * 1.12f / 90f;
        var space = c.Transform;
        c.Transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(hub + new Vector2(radius * 0.06f, -radius * 0.77f)) * space;
        skeleton.Draw(c);
        c.Transform = space;
    }

    private static RectF Inset(RectF r, float by) => new(r.x + by, r.y + by, r.width - 2 * by, r.height - 2 * by);
}

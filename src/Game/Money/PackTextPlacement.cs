using WheelWorks.Engine;

/// <summary>
/// Where the delivery's floating money text goes: it rises from the pack, but never over the warehouse's Upgrade
/// button. A text whose column meets the button's has its rise held under the button, starting lower when the
/// room above the pack is too small for a visible rise.
/// </summary>
public static class PackTextPlacement
{
    /// <summary>Room kept between the text's highest point and the button.</summary>
    public const float Clearance = 10f;
    /// <summary>The least rise a held text still gets (the rise is drawn between height − 100 and height − 40).</summary>
    public const float LeastRise = 60f;

    /// <summary>
    /// The start point and rise setting for a text <paramref name="width"/> wide of <paramref name="fontSize"/>
    /// meant to start at <paramref name="at"/> with the rise setting <paramref name="height"/>, kept clear of
    /// <paramref name="keepOut"/> (world units).
    /// </summary>
    public static (Vector2 at, float height) Place(Vector2 at, float width, int fontSize, float height, RectF keepOut)
    {
        float half = width / 2f;
        if (at.X + half <= keepOut.xMin - Clearance || at.X - half >= keepOut.xMax + Clearance) return (at, height);
        // The highest the text's centre may reach; a line of text stands about 1.2 font sizes tall.
        float ceiling = keepOut.yMin - Clearance - fontSize * 0.6f;
        if (at.Y - fontSize * 0.6f >= keepOut.yMax + Clearance) return (at, height);
        float rise = height - 40f;
        if (at.Y + rise <= ceiling) return (at, height);
        rise = MathF.Max(ceiling - at.Y, LeastRise);
        return (at with { Y = MathF.Min(at.Y, ceiling - rise) }, rise + 40f);
    }
}

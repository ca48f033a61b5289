/*
 * Holds a rectangle as a corner and a size and derives its edges, overlap and transformed bounds,
 * which the canvas uses to build clips. Methods return new values and leave the rectangle
 * unchanged.
 */
namespace WheelWorks.Engine;

/// <summary>An axis-aligned rectangle; y grows upward, so (x, y) is the lower-left corner.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);

    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// All four edges count as inside, so two rectangles sharing an edge both contain its points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public RectF Intersect(RectF o)
    {
        var x0 = MathF.Max(x, o.x); var y0 = MathF.Max(y, o.y);
        var x1 = MathF.Min(xMax, o.xMax); var y1 = MathF.Min(yMax, o.yMax);
        // Rectangles that don't meet give zero size, not negative: x spans 0 to 10 and 20 to 30
        // yield x 20, width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public RectF Inflate(float d) => new(x - d, y - d, width + 2 * d, height + 2 * d);

    /// <summary>The axis-aligned bounds of this rectangle after a transform.</summary>
    public RectF Transform(in Matrix3x2 m)
    {
        // Rotation can make any corner the extreme one, so all four are needed: a unit square
        // turned 45 degrees has bounds about 1.41 wide.
        var a = Vector2.Transform(min, m); var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(x, yMax), m); var d = Vector2.Transform(new Vector2(xMax, y), m);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return FromMinMax(lo, hi);
    }
}

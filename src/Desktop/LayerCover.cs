using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// The part of a window-sized layer left to paint once the rectangles that later opaque drawing covers are taken
/// out: whole pixels, in horizontal bands, so every pixel outside the covered ones is painted exactly once.
/// </summary>
internal static class LayerCover
{
    /// <summary>A rectangle of whole pixels, x0/y0 included, x1/y1 not (y down from the window's top).</summary>
    public readonly record struct PixelRect(int x0, int y0, int x1, int y1)
    {
        public bool empty => x1 <= x0 || y1 <= y0;
    }

    /// <summary>
    /// The pixels wholly inside a screen rectangle given in fractional pixels, less <paramref name="inset"/> a side:
    /// what opaque art drawn there covers whatever its edge's rounding (an upright copy lands within half a pixel).
    /// </summary>
    public static PixelRect Inside(Vector2 a, Vector2 b, int inset)
    {
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new PixelRect((int)MathF.Ceiling(lo.X) + inset, (int)MathF.Ceiling(lo.Y) + inset,
            (int)MathF.Floor(hi.X) - inset, (int)MathF.Floor(hi.Y) - inset);
    }

    /// <summary>
    /// Adds to <paramref name="result"/> the parts of a <paramref name="w"/> × <paramref name="h"/> window outside every
    /// rectangle of <paramref name="covered"/>: for each band between the covered rectangles' top and bottom edges,
    /// the runs between their covered spans; a band laid out as the one above it is merged into it.
    /// </summary>
    public static void Uncovered(int w, int h, ReadOnlySpan<PixelRect> covered, List<PixelRect> result)
    {
        Span<int> ys = stackalloc int[2 * covered.Length + 2];
        int ny = 0;
        ys[ny++] = 0;
        ys[ny++] = h;
        foreach (var c in covered)
        {
            if (c.empty) continue;
            ys[ny++] = Math.Clamp(c.y0, 0, h);
            ys[ny++] = Math.Clamp(c.y1, 0, h);
        }
        var edges = ys[..ny];
        edges.Sort();
        Span<(int x0, int x1)> spans = stackalloc (int, int)[covered.Length];
        int bandStart = result.Count;
        for (int i = 0; i + 1 < edges.Length; i++)
        {
            int y0 = edges[i], y1 = edges[i + 1];
            if (y1 <= y0) continue;
            // The covered spans of this band, in order.
            int ns = 0;
            foreach (var c in covered)
                if (!c.empty && c.y0 <= y0 && c.y1 >= y1 && c.x1 > 0 && c.x0 < w) spans[ns++] = (Math.Max(0, c.x0), Math.Min(w, c.x1));
            var band = spans[..ns];
            band.Sort((p, q) => p.x0.CompareTo(q.x0));
            int start = result.Count, x = 0;
            foreach (var (s0, s1) in band)
            {
                if (s0 > x) result.Add(new PixelRect(x, y0, s0, y1));
                x = Math.Max(x, s1);
            }
            if (x < w) result.Add(new PixelRect(x, y0, w, y1));
            // The same runs as the band just above: one taller rectangle each.
            if (SameRuns(result, bandStart, start, result.Count))
            {
                for (int k = 0; k < start - bandStart; k++)
                    result[bandStart + k] = result[bandStart + k] with { y1 = y1 };
                result.RemoveRange(start, result.Count - start);
            }
            else bandStart = start;
        }
    }

    private static bool SameRuns(List<PixelRect> r, int above, int start, int end)
    {
        if (start == above || end - start != start - above) return false;
        for (int k = 0; k < end - start; k++)
            if (r[above + k].x0 != r[start + k].x0 || r[above + k].x1 != r[start + k].x1 || r[above + k].y1 != r[start + k].y0) return false;
        return true;
    }
}

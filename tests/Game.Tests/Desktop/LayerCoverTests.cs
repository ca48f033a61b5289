using System.Numerics;
using WheelWorks.Desktop;
using Xunit;
using static WheelWorks.Desktop.LayerCover;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>The parts of a window-sized layer painted around what later opaque drawing covers.</summary>
public class LayerCoverTests
{
    [Theory]
    // covered rectangles "x0,y0,x1,y1;…" on a 20 x 16 window -> how many parts are painted
    [InlineData("", 1)]
    [InlineData("0,0,20,16", 0)]
    [InlineData("4,3,12,9", 4)]
    // Bays stacked with a pixel row between them: full-width bands above, between and below.
    [InlineData("0,2,20,6;0,7,20,12", 3)]
    // Touching bays leave nothing between them.
    [InlineData("0,2,20,6;0,6,20,12", 2)]
    // Overlapping, reaching past the window, and an empty one.
    [InlineData("-5,-5,8,8;5,5,30,30;9,9,9,12", 2)]
    // Side by side in one band, with a gap.
    [InlineData("1,4,6,10;8,4,15,10", 5)]
    public void Every_pixel_outside_the_covered_rectangles_is_painted_once_and_none_inside(string rects, int parts)
    {
        const int w = 20, h = 16;
        var covered = rects.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(',').Select(int.Parse).ToArray())
            .Select(v => new PixelRect(v[0], v[1], v[2], v[3])).ToArray();
        var result = new List<PixelRect>();
        Uncovered(w, h, covered, result);
        Assert.Equal(parts, result.Count);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool inside = covered.Any(c => x >= c.x0 && x < c.x1 && y >= c.y0 && y < c.y1);
                int painted = result.Count(p => x >= p.x0 && x < p.x1 && y >= p.y0 && y < p.y1);
                Assert.True(painted == (inside ? 0 : 1), $"pixel {x},{y}: painted {painted} times, covered {inside}");
            }
    }

    [Theory]
    // A rectangle in fractional pixels -> the whole pixels inside it, less the inset
    [InlineData(10.0f, 20.0f, 110.0f, 70.0f, 1, 11, 21, 109, 69)]
    [InlineData(10.4f, 19.6f, 109.5f, 70.2f, 1, 12, 21, 108, 69)]
    [InlineData(109.5f, 70.2f, 10.4f, 19.6f, 0, 11, 20, 109, 70)]
    public void What_counts_as_covered_is_the_whole_pixels_inside_less_an_inset(float ax, float ay, float bx, float by, int inset, int x0, int y0, int x1, int y1)
    {
        Assert.Equal(new PixelRect(x0, y0, x1, y1), Inside(new Vector2(ax, ay), new Vector2(bx, by), inset));
    }
}

using Raylib_cs;
using WheelWorks.Desktop;
using Xunit;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>The part of a drawn copy the window keeps: what shows, a clear pixel around it, never outside the copy.</summary>
public class SpriteCopyTests
{
    [Theory]
    // pixels set (x, y), margin -> kept rectangle
    [InlineData("5,4", 1, 4, 3, 3, 3)]
    [InlineData("5,4;12,9", 1, 4, 3, 10, 8)]
    [InlineData("0,0", 1, 0, 0, 2, 2)]
    [InlineData("19,15", 1, 18, 14, 2, 2)]
    [InlineData("7,6", 0, 7, 6, 1, 1)]
    [InlineData("", 1, 0, 0, 20, 16)]
    public void A_copy_keeps_what_shows_and_a_margin_inside_the_image(string pixels, int margin, int x, int y, int w, int h)
    {
        var image = Raylib.GenImageColor(20, 16, new Color(0, 0, 0, 0));
        try
        {
            foreach (var p in pixels.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var xy = p.Split(',');
                // A barely visible pixel counts as much as a solid one.
                Raylib.ImageDrawPixel(ref image, int.Parse(xy[0]), int.Parse(xy[1]), new Color(255, 255, 255, 1));
            }
            Assert.Equal((x, y, w, h), SpriteCache.OpaqueBounds(image, margin));
            Assert.False(SpriteCache.FullyOpaque(image));
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void Only_a_copy_covered_everywhere_is_opaque()
    {
        var image = Raylib.GenImageColor(9, 7, new Color(30, 40, 50, 255));
        try
        {
            Assert.True(SpriteCache.FullyOpaque(image));
            Assert.Equal((0, 0, 9, 7), SpriteCache.OpaqueBounds(image, 1));
            Raylib.ImageDrawPixel(ref image, 8, 6, new Color(30, 40, 50, 254));
            Assert.False(SpriteCache.FullyOpaque(image));
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Theory]
    // a solid 7 x 5 picture inside a clear ring on a 9 x 7 copy, then one pixel (x, y) set to alpha -> painted plain?
    [InlineData(-1, -1, 0, true)]
    [InlineData(4, 3, 254, false)]
    [InlineData(1, 1, 0, false)]
    [InlineData(0, 3, 1, false)]
    [InlineData(8, 6, 255, false)]
    public void A_copy_is_painted_plain_only_when_solid_inside_a_clear_ring(int x, int y, int alpha, bool solid)
    {
        var image = Raylib.GenImageColor(9, 7, new Color(0, 0, 0, 0));
        try
        {
            Raylib.ImageDrawRectangle(ref image, 1, 1, 7, 5, new Color(30, 40, 50, 255));
            if (x >= 0) Raylib.ImageDrawPixel(ref image, x, y, new Color(30, 40, 50, alpha));
            Assert.Equal(solid, SpriteCache.SolidInside(image));
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Theory]
    // opaque rows drawn all across a 6 x 10 clear layer ("y0-y1" runs, y1 not included), a clear pixel (x, y) -> rows painted plain
    [InlineData("", -1, -1, 0, 0)]
    [InlineData("0-10", -1, -1, 0, 10)]
    [InlineData("2-7", -1, -1, 2, 7)]
    [InlineData("1-3;5-9", -1, -1, 5, 9)]
    [InlineData("0-10", 5, 4, 5, 10)]   // the wall's rows below a cut-out are the longer run
    [InlineData("0-10", 0, 0, 1, 10)]
    [InlineData("0-10", 3, 9, 0, 9)]
    public void A_layer_is_painted_plain_over_its_longest_run_of_opaque_rows(string runs, int x, int y, int y0, int y1)
    {
        var image = Raylib.GenImageColor(6, 10, new Color(0, 0, 0, 0));
        try
        {
            foreach (var r in runs.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var ab = r.Split('-');
                int a = int.Parse(ab[0]), b = int.Parse(ab[1]);
                Raylib.ImageDrawRectangle(ref image, 0, a, 6, b - a, new Color(30, 40, 50, 255));
            }
            if (x >= 0) Raylib.ImageDrawPixel(ref image, x, y, new Color(0, 0, 0, 0));
            Assert.Equal((y0, y1), SpriteCache.OpaqueRows(image));
        }
        finally { Raylib.UnloadImage(image); }
    }
}

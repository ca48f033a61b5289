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
}

using Raylib_cs;

namespace WheelWorks.Desktop;

/// <summary>
/// Builds a Raylib font from a font file for a set of code points, packing the glyph atlas itself: the atlas
/// grows until every glyph has its own place, so no glyph is ever drawn from a region that holds another one.
/// (The library's own packer can run out of room on a wide, short atlas and leaves such glyphs undefined.)
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Around each glyph as drawn, in atlas pixels (the library draws this much beyond the glyph).</summary>
    public const int Padding = 4;
    /// <summary>Empty space between the padded glyphs, so that the smaller mipmap levels do not blend neighbours.</summary>
    private const int Gap = 8;
    private const int MaxSize = 8192;

    /// <summary>The font, or null when the file has no usable glyphs or the atlas would be too large.</summary>
    public static Font? Load(byte[] file, int baseSize, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int count = codepoints.Length;

        var sizes = new (int w, int h)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (places, width, height) = Pack(sizes, Padding * 2 + Gap);
        if (places == null)
        {
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }

        // White everywhere, the glyph coverage as alpha.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        new Span<byte>(pixels, width * height * 2).Clear();
        for (int p = 0; p < width * height; p++) pixels[p * 2] = 255;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * count));
        for (int i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var img = glyphs[i].Image;
            recs[i] = new Rectangle(x, y, img.Width, img.Height);
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
            for (int col = 0; col < img.Width; col++)
                pixels[((y + row) * width + x + col) * 2 + 1] = src[row * img.Width + col];
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        return new Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// Shelf packing, tallest first, into the smallest power-of-two atlas (square, or twice as wide) that holds
    /// every glyph with <paramref name="spacing"/> around it. Returns each glyph's top-left corner.
    /// </summary>
    internal static ((int x, int y)[]? places, int width, int height) Pack(IReadOnlyList<(int w, int h)> sizes, int spacing)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].h).ThenByDescending(i => sizes[i].w).ToArray();
        for (int side = 64; side <= MaxSize; side *= 2)
        {
            foreach (var (w, h) in new[] { (side, side), (side * 2, side) })
            {
                if (w > MaxSize) continue;
                var places = new (int x, int y)[sizes.Count];
                int x = spacing, y = spacing, shelf = 0;
                bool fits = true;
                foreach (var i in order)
                {
                    var (gw, gh) = sizes[i];
                    if (gw + 2 * spacing > w) { fits = false; break; }
                    if (x + gw + spacing > w) { x = spacing; y += shelf + spacing; shelf = 0; }
                    if (y + gh + spacing > h) { fits = false; break; }
                    places[i] = (x, y);
                    x += gw + spacing;
                    shelf = Math.Max(shelf, gh);
                }
                if (fits) return (places, w, h);
            }
        }
        return (null, 0, 0);
    }
}

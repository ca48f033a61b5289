/*
 * Checks the icon PNGs in the packaging folder for size, clear corner and colours, then compares
 * them with the copies embedded in the program and with the .ico file. ReadPng is a small decoder
 * that serves the pixel checks; the other comparisons work on raw bytes. A second test checks the
 * layout WindowIdentity.Ico writes, using tiny byte arrays in place of pictures.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using WheelWorks.Desktop;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>The icon files kept for packaging and the copies built into the program for the window.</summary>
public sealed class IconTests
{
    /// <summary>Width, height and the RGBA pixels of an 8-bit RGBA, non-interlaced PNG.</summary>
    private static (int w, int h, byte[] rgba) ReadPng(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var kind = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, length);
            if (kind == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // These bytes are bit depth, colour type (6 is RGBA) and interlacing. The decoding
                // below counts on four bytes a pixel and rows in plain order.
                Assert.True(body[8] == 8 && body[9] == 6 && body[12] == 0, "the icon is not 8-bit RGBA");
            }
            else if (kind == "IDAT") idat.Write(body);
            else if (kind == "IEND") break;
            // The 12 covers the length, the kind and the trailing checksum, four bytes each. The
            // 13-byte IHDR at 8 therefore leads to the next chunk at 33.
            pos += 12 + length;
        }
        // The IDAT bodies are pieces of one zlib stream, so they are joined before unpacking.
        // Writing left the position at the end, hence the rewind.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        var rgba = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            // Each row has one filter byte ahead of its pixels. At 16 pixels wide the stride is
            // 64, so row 2 starts at 2 * 65 = 130.
            int filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = data[y * (stride + 1) + 1 + i];
                // The same channel in the pixel to the left (a), above (b) and above left (c), or
                // 0 outside the picture. They come from the decoded output, so rows must be done
                // top down and bytes left to right.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0, b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                // Filter 4 takes the neighbour closest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is
                // used.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The cast keeps the low eight bits, as PNG filters need: 250 + 10 becomes 4.
                rgba[y * stride + i] = (byte)(x + filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }
        return (w, h, rgba);
    }

    [Fact]
    public void Every_icon_size_is_kept_drawn_with_clear_corners_and_the_window_sizes_are_built_in()
    {
        var folder = Repository.File("packaging", "icons");
        foreach (var size in WindowIdentity.FileSizes)
        {
            var (w, h, rgba) = ReadPng(File.ReadAllBytes(Path.Combine(folder, WindowIdentity.FileName(size))));
            Assert.Equal((size, size), (w, h));
            // The rounded square leaves the corners transparent and covers the middle.
            Assert.True(rgba[3] < 16, $"the {size} px icon's corner is not clear (alpha {rgba[3]})");
            // Alpha of the middle pixel; for 16 pixels that is index (8 * 16 + 8) * 4 + 3 = 547.
            Assert.Equal(255, rgba[((h / 2) * w + w / 2) * 4 + 3]);
            // Not one flat colour: the wheel and the hamster are on it.
            var colours = new HashSet<int>();
            // Only fully opaque pixels count, so the blended edge of the rounded square can't make
            // a flat icon pass.
            for (int i = 0; i < rgba.Length; i += 4) if (rgba[i + 3] == 255) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            Assert.True(colours.Count >= 8, $"the {size} px icon has only {colours.Count} opaque colours");
        }
        var program = typeof(WindowIdentity).Assembly;
        var pngs = new List<byte[]>();
        foreach (var size in WindowIdentity.WindowSizes)
        {
            using var built = program.GetManifestResourceStream("icons/" + WindowIdentity.FileName(size));
            Assert.NotNull(built);
            using var copy = new MemoryStream();
            built.CopyTo(copy);
            // Pictures are collected in the order of WindowSizes because Ico pairs the two lists
            // by position.
            pngs.Add(File.ReadAllBytes(Path.Combine(folder, WindowIdentity.FileName(size))));
            Assert.Equal(pngs[^1], copy.ToArray());
        }
        // The Windows program's icon holds the same pictures.
        Assert.Equal(WindowIdentity.Ico(pngs, WindowIdentity.WindowSizes), File.ReadAllBytes(Path.Combine(folder, WindowIdentity.IcoName)));
    }

    [Fact]
    public void An_ico_directory_names_each_picture_with_its_size_and_place()
    {
        byte[][] pngs = [[1, 2, 3], [4, 5]];
        var ico = WindowIdentity.Ico(pngs, [16, 256]);
        // Two bytes each, low byte first: reserved 0, type 1 for an icon, and 2 pictures.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 2, 0 }, ico[..6]);
        // Entry: width, height (256 as 0), colours, reserved, planes 1, 32 bits, byte count, offset.
        Assert.Equal(new byte[] { 16, 16, 0, 0, 1, 0, 32, 0, 3, 0, 0, 0, 38, 0, 0, 0 }, ico[6..22]);
        // Data starts after the 6-byte header and two 16-byte entries, at 38. The first picture
        // has 3 bytes, so the second starts at 41.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 1, 0, 32, 0, 2, 0, 0, 0, 41, 0, 0, 0 }, ico[22..38]);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, ico[38..]);
    }
}

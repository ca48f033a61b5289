using Raylib_cs;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Still sprites drawn once into a texture at the pixel size they are shown at, then painted as one textured
/// quad. Software GL spends most of a frame filling the many overlapping polygons of the vector art; a wheel,
/// a hamster part or a battery costs one quad this way. A copy is made only for a size asked for on two
/// frames (a sprite being scaled by an animation keeps being drawn from its code), a few per frame, and copies
/// unused for a while are let go.
/// </summary>
internal sealed unsafe class SpriteCache : IDisposable
{
    /// <summary>Largest copy, in pixels a side; bigger pictures are drawn from their code.</summary>
    public const int MaxSide = 1024;
    public const int MaxCapturesPerFrame = 12;
    /// <summary>Frames a copy is kept without being used.</summary>
    public const int KeepFrames = 600;
    public const int MaxEntries = 1500;

    /// <summary>
    /// A copy's subject (a <see cref="Sprite"/>, or a line of text with its <paramref name="text"/> look), its size in
    /// pixels and its grey look. A value, so looking a copy up allocates nothing.
    /// </summary>
    public readonly record struct Key(object subject, int width, int height, bool gray, TextLook text = default);

    /// <summary>How an outlined line of text is drawn: its size in pixels and colours, as the font atlases stood (<paramref name="revision"/>).</summary>
    public readonly record struct TextLook(float sizePx, WheelWorks.Engine.Color color, WheelWorks.Engine.Color outline, float outlinePx, int revision);

    public sealed class Entry
    {
        public Texture2D texture;
        /// <summary>Padding around the sprite's rectangle, in pixels of the full copy.</summary>
        public int pad;
        /// <summary>The part of the full copy that is kept (its transparent margin cut off): offset and size in pixels.</summary>
        public int cropX, cropY, cropW, cropH;
        /// <summary>A text copy's line centre, in pixels from the full copy's top.</summary>
        public float centreY;
        /// <summary>Sampled with filtering (it has been drawn turned), not texel by texel.</summary>
        public bool smooth;
        /// <summary>Opaque everywhere inside its ring of clear pixels.</summary>
        public bool solid;
        public int lastUsed;
    }

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<Key, int> _seen = new();
    private readonly List<Key> _scratch = new();
    private int _frame;
    private int _capturesLeft;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        _capturesLeft = MaxCapturesPerFrame;
        if (_frame % 120 == 0) Trim();
    }

    public bool TryGet(Key key, out Entry entry)
    {
        if (_entries.TryGetValue(key, out entry!))
        {
            entry.lastUsed = _frame;
            return true;
        }
        return false;
    }

    /// <summary>Whether a copy of <paramref name="key"/> should be made now: asked for on an earlier frame too, and this frame's allowance not spent.</summary>
    public bool ShouldCapture(Key key)
    {
        if (!_seen.TryGetValue(key, out var first))
        {
            _seen[key] = _frame;
            return false;
        }
        if (first == _frame || _capturesLeft <= 0) return false;
        _capturesLeft--;
        _seen.Remove(key);
        return true;
    }

    public void Add(Key key, Entry entry)
    {
        entry.lastUsed = _frame;
        if (_entries.Remove(key, out var old)) Raylib.UnloadTexture(old.texture);
        _entries[key] = entry;
    }

    /// <summary>
    /// Turns the colour of a freshly drawn copy (stored with alpha already multiplied in, which is what drawing
    /// into a clear texture gives) back into plain colour with alpha, so that it blends like the polygons do.
    /// </summary>
    public static void Unpremultiply(Raylib_cs.Image image)
    {
        var px = (byte*)image.Data;
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++, px += 4)
        {
            int a = px[3];
            if (a == 0 || a == 255) continue;
            px[0] = (byte)Math.Min(255, (px[0] * 255 + a / 2) / a);
            px[1] = (byte)Math.Min(255, (px[1] * 255 + a / 2) / a);
            px[2] = (byte)Math.Min(255, (px[2] * 255 + a / 2) / a);
        }
    }

    /// <summary>
    /// The smallest rectangle of <paramref name="image"/> (RGBA, 8 bits a channel) holding every pixel that is not
    /// fully transparent, grown by <paramref name="margin"/> transparent pixels where the image has room; the whole
    /// image when nothing shows. What is cut off would only be filled with nothing, pixel by pixel, every frame.
    /// </summary>
    public static (int x, int y, int w, int h) OpaqueBounds(Raylib_cs.Image image, int margin)
    {
        var px = (byte*)image.Data;
        int iw = image.Width, ih = image.Height;
        int x0 = iw, y0 = ih, x1 = -1, y1 = -1;
        for (int y = 0; y < ih; y++)
        {
            var row = px + (long)y * iw * 4;
            int first = -1, last = -1;
            for (int x = 0; x < iw; x++)
                if (row[x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = iw - 1; x >= first; x--)
                if (row[x * 4 + 3] != 0) { last = x; break; }
            if (first < x0) x0 = first;
            if (last > x1) x1 = last;
            if (y < y0) y0 = y;
            y1 = y;
        }
        if (x1 < 0) return (0, 0, iw, ih);
        x0 = Math.Max(0, x0 - margin); y0 = Math.Max(0, y0 - margin);
        x1 = Math.Min(iw - 1, x1 + margin); y1 = Math.Min(ih - 1, y1 + margin);
        return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// Whether <paramref name="image"/> (RGBA, 8 bits a channel) is clear along its edge and fully opaque inside it,
    /// as a copy of a solid picture cropped with a clear pixel around it is.
    /// </summary>
    public static bool SolidInside(Raylib_cs.Image image)
    {
        var px = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        if (w < 3 || h < 3) return false;
        for (int y = 0; y < h; y++)
        {
            var row = px + (long)y * w * 4;
            bool edgeRow = y == 0 || y == h - 1;
            for (int x = 0; x < w; x++)
            {
                bool edge = edgeRow || x == 0 || x == w - 1;
                if (row[x * 4 + 3] != (edge ? 0 : 255)) return false;
            }
        }
        return true;
    }

    /// <summary>Whether any pixel of <paramref name="image"/> (RGBA, 8 bits a channel) is not fully clear.</summary>
    public static bool AnyShows(Raylib_cs.Image image) => !AllAlpha(image, 0);

    /// <summary>
    /// The longest run of rows of <paramref name="image"/> (RGBA, 8 bits a channel) whose pixels all have full alpha:
    /// first row and the row after the last; (0, 0) when there is none.
    /// </summary>
    public static (int y0, int y1) OpaqueRows(Raylib_cs.Image image)
    {
        var px = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        int best0 = 0, best1 = 0, start = -1;
        for (int y = 0; y <= h; y++)
        {
            bool full = y < h;
            if (full)
            {
                var row = px + (long)y * w * 4;
                for (int x = 0; x < w && full; x++) full = row[x * 4 + 3] == 255;
            }
            if (full) { if (start < 0) start = y; }
            else if (start >= 0)
            {
                if (y - start > best1 - best0) (best0, best1) = (start, y);
                start = -1;
            }
        }
        return (best0, best1);
    }

    /// <summary>Whether every pixel of <paramref name="image"/> (RGBA, 8 bits a channel) has full alpha.</summary>
    public static bool FullyOpaque(Raylib_cs.Image image) => AllAlpha(image, 255);

    private static bool AllAlpha(Raylib_cs.Image image, byte alpha)
    {
        var px = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++)
            if (px[i * 4 + 3] != alpha) return false;
        return true;
    }

    private void Trim()
    {
        _scratch.Clear();
        foreach (var (k, e) in _entries)
            if (_frame - e.lastUsed > KeepFrames) _scratch.Add(k);
        if (_entries.Count - _scratch.Count > MaxEntries)
        {
            // Still too many: the least recently used go as well.
            var byAge = _entries.Where(kv => _frame - kv.Value.lastUsed <= KeepFrames).OrderBy(kv => kv.Value.lastUsed)
                .Take(_entries.Count - _scratch.Count - MaxEntries).Select(kv => kv.Key).ToList();
            _scratch.AddRange(byAge);
        }
        foreach (var k in _scratch)
            if (_entries.Remove(k, out var e)) Raylib.UnloadTexture(e.texture);
        _scratch.Clear();
        foreach (var (k, f) in _seen)
            if (_frame - f > 60) _scratch.Add(k);
        foreach (var k in _scratch) _seen.Remove(k);
        _scratch.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.texture);
        _entries.Clear();
        _seen.Clear();
    }
}

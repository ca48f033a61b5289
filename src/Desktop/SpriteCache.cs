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

    public readonly record struct Key(Sprite sprite, int width, int height, bool gray);

    public sealed class Entry
    {
        public Texture2D texture;
        /// <summary>Padding around the sprite's rectangle, in pixels of the copy.</summary>
        public int pad;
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

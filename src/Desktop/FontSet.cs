using System.Text;
using Raylib_cs;
using WheelWorks.Engine;
using RlColor = Raylib_cs.Color;

namespace WheelWorks.Desktop;

/// <summary>
/// One loaded font file. A Raylib font only holds the code points its atlas was built with, so the face keeps
/// the set it has, collects code points asked for since, and rebuilds the atlas with the union on request.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly string? _path;
    private byte[]? _file;
    private readonly SortedSet<int> _wanted = new();
    private readonly Dictionary<int, float> _advance = new();
    private Font _font;
    private bool _owned;

    public int BaseSize { get; private set; }
    public Font Font => _font;
    public bool Pending { get; private set; }
    public string Name => _path ?? "built-in font";

    /// <summary>A face backed by a TTF/OTF file; nothing is loaded until <see cref="Rebuild"/>.</summary>
    public FontFace(string path, int baseSize, IEnumerable<int> initial)
    {
        _path = path;
        BaseSize = baseSize;
        foreach (var cp in initial) _wanted.Add(cp);
        // A face nobody has asked anything of yet (the CJK one in a Latin language) has no atlas to build.
        Pending = _wanted.Count > 0;
    }

    /// <summary>Raylib's built-in font: a fixed ASCII set, never rebuilt.</summary>
    public FontFace()
    {
        _font = Raylib.GetFontDefault();
        BaseSize = Math.Max(1, _font.BaseSize);
        ReadGlyphs();
    }

    public bool TryAdvance(int cp, out float advance) => _advance.TryGetValue(cp, out advance);

    /// <summary>Notes a code point that is not in the atlas yet.</summary>
    public void Want(int cp)
    {
        if (_path == null || _advance.ContainsKey(cp)) return;
        if (_wanted.Add(cp)) Pending = true;
    }

    /// <summary>Loads the atlas with every code point asked for so far. Returns false when the file failed to load.</summary>
    public bool Rebuild()
    {
        Pending = false;
        if (_path == null) return true;
        var cps = _wanted.ToArray();
        try { _file ??= File.ReadAllBytes(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (FontAtlas.Load(_file, BaseSize, cps) is not { } font) return false;
        // The batch may still refer to the old atlas texture.
        Rlgl.DrawRenderBatchActive();
        if (_owned) Raylib.UnloadFont(_font);
        _font = font;
        _owned = true;
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        ReadGlyphs();
        return true;
    }

    private void ReadGlyphs()
    {
        _advance.Clear();
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var g = _font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width + g.OffsetX;
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
    }
}

/// <summary>
/// The fonts the window draws with: a Latin face and, for CJK text, a fallback face, each as a glyph atlas
/// that grows with the code points the game uses (rebuilt at most once a frame). Doubles as the host's
/// text measurer, so layout and drawing agree.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    private const int LatinBaseSize = 96;
    private const int CjkBaseSize = 72;
    private const int CjkStart = 0x2E80;
    /// <summary>How far the emboldening passes of CJK text are shifted, in multiples of the size.</summary>
    private const float BoldShift = 0.035f;

    private readonly FontFace _latin;
    private readonly FontFace? _cjk;
    private readonly Logger _log;
    private bool _rebuiltThisFrame;
    private bool _warnedNoCjk;
    private byte[] _utf8 = new byte[256];

    /// <summary>Grows with every atlas rebuild: widths measured before may have been estimates.</summary>
    public int revision { get; private set; }

    private FontSet(FontFace latin, FontFace? cjk, Logger log)
    {
        _latin = latin; _cjk = cjk; _log = log;
    }

    /// <summary>Finds and loads the system fonts; needs the window (a GL context) to exist.</summary>
    public static FontSet Load(Logger log)
    {
        FontFace? latin = null;
        var latinPath = FontLocator.FindLatin();
        if (latinPath != null)
        {
            latin = new FontFace(latinPath, LatinBaseSize, LatinSet());
            if (!latin.Rebuild()) { log.Write(LogLevel.Warning, $"Font {latinPath} could not be loaded"); latin = null; }
        }
        if (latin == null)
        {
            log.Write(LogLevel.Warning, "No TrueType font found (install fonts-dejavu-core); using the built-in font, which has no accents or CJK");
            latin = new FontFace();
        }
        FontFace? cjk = null;
        var cjkPath = latinPath == null ? null : FontLocator.FindCjk();
        if (cjkPath != null) cjk = new FontFace(cjkPath, CjkBaseSize, []);
        log.Write(LogLevel.Info, $"Fonts: {latin.Name}" + (cjk != null ? $", CJK fallback {cjk.Name}" : ", no CJK fallback"));
        return new FontSet(latin, cjk, log);
    }

    /// <summary>ASCII, Latin-1 and the punctuation and symbols the game's texts use.</summary>
    private static IEnumerable<int> LatinSet()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 160; c < 384; c++) yield return c;
        foreach (var c in "–—‘’“”•…€™←↑→↓▲▼★✓×÷") yield return c;
    }

    private FontFace FaceFor(int cp) => cp >= CjkStart && _cjk != null ? _cjk : _latin;

    /// <summary>Width and height of one line of text at <paramref name="size"/> (in the caller's units).</summary>
    public Vector2 Measure(string text, float size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value, size);
        return new Vector2(w, size);
    }

    private float Advance(int cp, float size)
    {
        var face = FaceFor(cp);
        if (face.TryAdvance(cp, out var adv)) return adv * size / face.BaseSize;
        face.Want(cp);
        if (cp >= CjkStart && _cjk == null && !_warnedNoCjk)
        {
            _warnedNoCjk = true;
            _log.Write(LogLevel.Warning, "Text needs CJK glyphs but no CJK font was found (install fonts-droid-fallback)");
        }
        return cp >= CjkStart ? size : size * 0.55f;
    }

    /// <summary>Starts a frame: adds the code points asked for since the last frame to the atlases.</summary>
    public void BeginFrame()
    {
        _rebuiltThisFrame = false;
        RebuildPending();
    }

    private void RebuildPending()
    {
        if (_rebuiltThisFrame) return;
        bool any = false;
        foreach (var f in Faces())
        {
            if (!f.Pending) continue;
            any = true;
            if (!f.Rebuild()) _log.Write(LogLevel.Warning, $"Font atlas for {f.Name} could not be rebuilt");
        }
        if (!any) return;
        _rebuiltThisFrame = true;
        revision++;
    }

    private IEnumerable<FontFace> Faces()
    {
        yield return _latin;
        if (_cjk != null) yield return _cjk;
    }

    /// <summary>Whether every glyph of <paramref name="text"/> is in its atlas (none would be left blank if drawn now).</summary>
    public bool AllInAtlas(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (!FaceFor(r.Value).TryAdvance(r.Value, out _)) return false;
        return true;
    }

    /// <summary>
    /// Draws one line with its left edge and vertical centre at <paramref name="leftCenter"/> (pixels), rotated
    /// clockwise on screen by <paramref name="rotationDeg"/>, switching faces between Latin and CJK runs.
    /// </summary>
    public void Draw(string text, Vector2 leftCenter, float sizePx, float rotationDeg, RlColor color)
    {
        bool missing = false;
        foreach (var r in text.EnumerateRunes())
        {
            var face = FaceFor(r.Value);
            if (!face.TryAdvance(r.Value, out _)) { face.Want(r.Value); missing = true; }
        }
        if (missing) RebuildPending();

        float offset = 0;
        FontFace? current = null;
        float runWidth = 0;
        int runStart = 0, runEnd = 0;
        int at = 0;
        foreach (var r in text.EnumerateRunes())
        {
            int next = at + r.Utf16SequenceLength;
            var face = FaceFor(r.Value);
            // A glyph that is not in its atlas yet (one rebuild a frame) leaves its room empty this frame rather than
            // letting the library draw some other glyph in its place.
            bool inAtlas = face.TryAdvance(r.Value, out _);
            if ((face != current || !inAtlas) && runEnd > runStart)
            {
                DrawRun(current!, text.AsSpan(runStart, runEnd - runStart), leftCenter, offset, sizePx, rotationDeg, color);
                offset += runWidth;
                runWidth = 0;
            }
            if (face != current || !inAtlas || runEnd == runStart) runStart = runEnd = at;
            at = next;
            if (!inAtlas)
            {
                offset += Advance(r.Value, sizePx);
                runStart = runEnd = next;
                continue;
            }
            current = face;
            runEnd = next;
            runWidth += Advance(r.Value, sizePx);
        }
        if (runEnd > runStart) DrawRun(current!, text.AsSpan(runStart, runEnd - runStart), leftCenter, offset, sizePx, rotationDeg, color);
    }

    /// <summary>Draws a run of one face, its text handed to the library as UTF-8 from a kept buffer (nothing allocated a frame).</summary>
    private unsafe void DrawRun(FontFace face, ReadOnlySpan<char> run, Vector2 leftCenter, float offset, float sizePx, float rotationDeg, RlColor color)
    {
        int need = Encoding.UTF8.GetMaxByteCount(run.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, 2 * _utf8.Length)];
        int n = Encoding.UTF8.GetBytes(run, _utf8);
        _utf8[n] = 0;
        fixed (byte* p = _utf8)
        {
            var s = (sbyte*)p;
            // DrawTextPro places the origin at the position and rotates about it; the run starts offset pixels along the line.
            Raylib.DrawTextPro(face.Font, s, leftCenter, new Vector2(-offset, sizePx / 2), rotationDeg, sizePx, 0, color);
            // The CJK face has one regular weight; two more passes a hair to the right and down match the bold Latin face.
            if (face == _cjk && sizePx >= 8)
            {
                var b = MathF.Max(0.6f, sizePx * BoldShift);
                Raylib.DrawTextPro(face.Font, s, leftCenter, new Vector2(-offset - b, sizePx / 2), rotationDeg, sizePx, 0, color);
                Raylib.DrawTextPro(face.Font, s, leftCenter, new Vector2(-offset - b / 2, sizePx / 2 - b / 2), rotationDeg, sizePx, 0, color);
            }
        }
    }

    public void Dispose()
    {
        foreach (var f in Faces()) f.Dispose();
    }
}

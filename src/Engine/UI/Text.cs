using System.Text;

namespace WheelWorks.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A text label in the node's rectangle: explicit line breaks ("\n", "\r\n", "\r"), word wrapping to the
/// rectangle's width by the rules of <see cref="TextLayout"/> (never inside a word or an amount), alignment,
/// line spacing, an optional outline, shrinking where a word or a one-line label would not fit (see
/// <see cref="resolvedFontSize"/>), and best fit, which shrinks the size (down to <see cref="bestFitMinSize"/>)
/// until the text fits the rectangle. Measured through the host's text measurer. Does not catch the pointer unless
/// <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public class Text : Graphic
{
    private static readonly ITextMeasurer FallbackMeasurer = new ApproximateTextMeasurer();

    private string _text = "";
    private (string text, int size, float width, HorizontalWrapMode mode, ITextMeasurer m, int revision)? _key;
    private List<string> _lines = new();

    public Text() => raycastTarget = false;

    public string text { get => _text; set => _text = value ?? ""; }
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>Distance between baselines, in multiples of the font size.</summary>
    public float lineSpacing = 1f;
    public Color outlineColor = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public bool bestFit;
    public int bestFitMinSize = 10;

    private ITextMeasurer Measurer => node?.scene?.host?.TextMeasurer ?? EngineHost.Current?.TextMeasurer ?? FallbackMeasurer;

    /// <summary>
    /// The size the text is drawn at: <see cref="fontSize"/>, or smaller where it has to be. Under best fit, the
    /// largest size at which the text fits the rectangle. A wrapping text whose rectangle holds one line, or that
    /// is a button's caption, first shrinks (to <see cref="ShrinkBeforeWrap"/> of its size) to stay on one line,
    /// and failing that takes the largest size at which its wrapped lines fit the rectangle; and no wrapping text
    /// keeps a size at which one of its unbreakable units (a word, an amount) is wider than the rectangle, down to
    /// <see cref="SmallestShrink"/> of its size.
    /// </summary>
    public int resolvedFontSize
    {
        get
        {
            if (string.IsNullOrEmpty(_text)) return fontSize;
            var r = node.rect;
            var m = Measurer;
            int least = LeastSize();
            var key = (_text, fontSize, r.width, r.height, horizontalOverflow, bestFit, bestFitMinSize, lineSpacing, m, m.revision, least);
            if (_sizeKey == key) return _size;
            _size = ResolveSize(r, m, least);
            _sizeKey = key;
            return _size;
        }
    }

    /// <summary>How far a one-line label or a button caption shrinks to stay on one line before it wraps.</summary>
    public const float ShrinkBeforeWrap = 0.6f;
    /// <summary>How far a text shrinks at most so that its widest word fits.</summary>
    public const float SmallestShrink = 0.4f;

    private (string, int, float, float, HorizontalWrapMode, bool, int, float, ITextMeasurer, int, int)? _sizeKey;
    private int _size;

    /// <summary>
    /// The smallest size, in the node's own units, that the window draws at <see cref="TextFloor.Pixels"/>: no
    /// text is drawn smaller, however it is set or shrunk. Ignored while the node is scaled well down (a panel
    /// popping up), which would only make the text jump.
    /// </summary>
    private int LeastSize()
    {
        var host = node?.scene?.host ?? EngineHost.Current;
        if (host == null) return 1;
        var floorPx = TextFloor.Pixels(host);
        if (floorPx <= 0) return 1;
        var m = node!.worldMatrix;
        var worldScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (worldScale < 0.5f) return 1;
        var pixelsPerUnit = host.PixelSize.X / MathF.Max(1e-3f, host.ViewRect.width) * worldScale;
        return Math.Max(1, (int)MathF.Ceiling(floorPx / pixelsPerUnit - 0.01f));
    }

    private int ResolveSize(RectF r, ITextMeasurer m, int least)
    {
        int asked = Math.Max(fontSize, least);
        int size = asked;
        if (bestFit)
        {
            int lo = Math.Max(least, Math.Min(bestFitMinSize, asked)), hi = asked;
            if (!Fits(hi, r))
            {
                while (lo < hi)
                {
                    int mid = (lo + hi + 1) / 2;
                    if (Fits(mid, r)) lo = mid; else hi = mid - 1;
                }
                size = lo;
            }
        }
        if (horizontalOverflow != HorizontalWrapMode.Wrap || r.width <= 0 || size <= 1) return size;

        // A caption is the text of a button's own node or of its direct child (not anything on a panel that catches taps).
        bool caption = node.GetComponent<Button>() != null || node.parent?.GetComponent<Button>() != null;
        bool oneLine = caption || r.height < size * (1 + lineSpacing) - 0.5f;
        // Shares of the size asked for; best fit's own minimum and the window's least size hold as well.
        int floor = Math.Min(size, Math.Max(least, (int)MathF.Ceiling(asked * SmallestShrink)));
        if (oneLine)
        {
            int oneLineFloor = Math.Max(least, Math.Max((int)MathF.Ceiling(asked * ShrinkBeforeWrap), bestFit ? bestFitMinSize : 1));
            int s = oneLineFloor > size ? 0 : LargestFitting(size, oneLineFloor, r.width, sz => WidestLine(sz, m));
            if (s > 0) return s;
            // Too long for one line: the largest size at which the wrapped lines fit the whole rectangle.
            if (Fits(floor, r))
            {
                int lo = floor, hi = size;
                while (lo < hi)
                {
                    int mid = (lo + hi + 1) / 2;
                    if (Fits(mid, r)) lo = mid; else hi = mid - 1;
                }
                return lo;
            }
        }
        var best = LargestFitting(size, floor, r.width, sz => TextLayout.WidestUnit(_text, sz, m));
        return best > 0 ? best : floor;
    }

    private float WidestLine(int size, ITextMeasurer m)
    {
        float w = 0;
        foreach (var line in TextLayout.SplitLines(_text)) w = MathF.Max(w, m.Measure(line, size).X);
        return w;
    }

    /// <summary>The largest size in [floor, size] at which <paramref name="width"/> holds what <paramref name="measure"/> gives, or 0.</summary>
    private static int LargestFitting(int size, int floor, float width, Func<int, float> measure)
    {
        var w = measure(size);
        if (w <= width + 0.01f) return size;
        // Widths grow about in proportion to the size: start from the proportional guess and step down.
        int s = Math.Min(size - 1, (int)MathF.Floor(size * width / MathF.Max(w, 1e-3f)) + 1);
        for (; s >= floor; s--)
            if (measure(s) <= width + 0.01f) return s;
        return 0;
    }

    /// <summary>The lines as drawn, after breaking and wrapping.</summary>
    public IReadOnlyList<string> lines => Layout(resolvedFontSize);

    public int lineCount => lines.Count;

    /// <summary>Width of the widest explicit line at <see cref="fontSize"/>, without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0;
            foreach (var line in TextLayout.SplitLines(_text)) w = MathF.Max(w, Measurer.Measure(line, fontSize).X);
            return w;
        }
    }

    /// <summary>Height of the text at <see cref="fontSize"/>, wrapped to the current width.</summary>
    public float preferredHeight => BlockHeight(Layout(fontSize).Count, fontSize);

    /// <summary>The rectangle the drawn lines cover, in the node's local space (empty for no text).</summary>
    public RectF drawnRect
    {
        get
        {
            if (_text.Length == 0) return new RectF(node.rect.center.X, node.rect.center.Y, 0, 0);
            int size = resolvedFontSize;
            var ls = Layout(size);
            var rect = node.rect;
            var total = BlockHeight(ls.Count, size);
            float w = 0;
            foreach (var line in ls) w = MathF.Max(w, Measurer.Measure(line, size).X);
            int row = (int)alignment / 3, col = (int)alignment % 3;
            var top = row switch { 0 => rect.yMax, 1 => rect.center.Y + total / 2, _ => rect.yMin + total };
            var left = col switch { 0 => rect.xMin, 1 => rect.center.X - w / 2, _ => rect.xMax - w };
            return new RectF(left, top - total, w, total);
        }
    }

    private float BlockHeight(int lineCount, int size) => lineCount == 0 ? 0 : size + (lineCount - 1) * size * lineSpacing;

    private bool Fits(int size, RectF r)
    {
        var ls = Layout(size);
        if (BlockHeight(ls.Count, size) > r.height + 0.5f) return false;
        // Lines break between words only, so a word wider than the rectangle shows as a line that is too wide.
        foreach (var line in ls)
            if (Measurer.Measure(line, size).X > r.width + 0.01f) return false;
        return true;
    }

    private List<string> Layout(int size)
    {
        var width = node.rect.width;
        var m = Measurer;
        var key = (_text, size, width, horizontalOverflow, m, m.revision);
        if (_key == key) return _lines;
        _lines = _text.Length == 0 ? new List<string>() : horizontalOverflow == HorizontalWrapMode.Wrap
            ? TextLayout.Wrap(_text, size, width, m)
            : TextLayout.SplitLines(_text);
        _key = key;
        return _lines;
    }

    protected override void OnDraw(ICanvas canvas, RectF rect)
    {
        if (_text.Length == 0) return;
        var c = drawColor;
        if (c.a <= 0) return;
        int size = resolvedFontSize;
        var ls = Layout(size);
        var total = BlockHeight(ls.Count, size);
        int row = (int)alignment / 3, col = (int)alignment % 3;
        var top = row switch { 0 => rect.yMax, 1 => rect.center.Y + total / 2, _ => rect.yMin + total };
        var (x, align) = col switch
        {
            0 => (rect.xMin, TextAlign.Left),
            1 => (rect.center.X, TextAlign.Center),
            _ => (rect.xMax, TextAlign.Right),
        };
        var outline = outlineColor.WithAlpha(outlineColor.a * c.a);
        for (int i = 0; i < ls.Count; i++)
        {
            if (ls[i].Length == 0) continue;
            var anchor = new Vector2(x, top - size / 2f - i * size * lineSpacing);
            if (outlineWidth > 0) canvas.DrawTextOutlined(ls[i], anchor, size, c, outline, outlineWidth, align);
            else canvas.DrawText(ls[i], anchor, size, c, align);
        }
    }
}

/// <summary>
/// Line breaking for <see cref="Text"/>. A paragraph is cut into units that are never split: a word of
/// spaced scripts (Latin, Cyrillic), an amount ("$ 1.2K", "122.57e / 300e", spaces included), a katakana word,
/// or one Chinese or Japanese character with the closing punctuation and small kana that follow it and the
/// opening punctuation before it. Lines break between units only; a unit wider than the line sits alone on it
/// (<see cref="Text"/> shrinks the size so that this does not happen).
/// </summary>
public static class TextLayout
{
    private const string ClosingMarks = "、。，．,.:;!?！？）)]}｝」』】〕〉》〙〗〟’”»ー…‥・：；゛゜ヽヾゝゞ々〻%‰℃";
    private const string OpeningMarks = "（([{｛「『【〔〈《〘〖〝‘“«";
    private const string SmallKana = "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿｧｨｩｪｫｬｭｮｯ";
    private const string AmountSymbols = "$€¥£₽/×x+-−=~";

    /// <summary>Splits at "\r\n", "\n" and "\r".</summary>
    public static List<string> SplitLines(string text)
    {
        var result = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\n' && text[i] != '\r') continue;
            result.Add(text[start..i]);
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        result.Add(text[start..]);
        return result;
    }

    /// <summary>Characters of scripts written without spaces, where a line may break between two of them.</summary>
    public static bool IsCjk(char ch) =>
        ch is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Katakana (and the long-vowel mark), full and half width: a run of them is one word.</summary>
    public static bool IsKatakana(char ch) => ch is >= '\u30A1' and <= '\u30FA' or '\u30FC' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F';

    /// <summary>No line may start with this character.</summary>
    public static bool NoBreakBefore(char ch) => ClosingMarks.Contains(ch) || SmallKana.Contains(ch);

    private static bool NoBreakAfter(char ch) => OpeningMarks.Contains(ch);

    /// <summary>A number with its sign, currency and unit letters, or a lone symbol that joins amounts.</summary>
    private static bool IsAmountPart(string word)
    {
        if (word.Length == 1 && AmountSymbols.Contains(word[0])) return true;
        int i = 0;
        while (i < word.Length && AmountSymbols.Contains(word[i])) i++;
        if (i >= word.Length || !char.IsAsciiDigit(word[i])) return false;
        while (i < word.Length && (char.IsAsciiDigit(word[i]) || word[i] is '.' or ',' or ':')) i++;
        int letters = 0;
        while (i < word.Length && char.IsAsciiLetter(word[i]) && letters < 3) { i++; letters++; }
        while (i < word.Length && word[i] is '%' or '/' or ')' or ',' or '.') i++;
        return i == word.Length;
    }

    /// <summary>The units of one explicit line, each with the spaces written before it ("" for none).</summary>
    public static List<(string space, string unit)> Units(string p)
    {
        // First atoms: space runs, single CJK characters, katakana runs and runs of anything else.
        var atoms = new List<(string space, string text)>();
        int i = 0;
        var pendingSpace = "";
        while (i < p.Length)
        {
            int j = i + 1;
            if (p[i] == ' ')
            {
                while (j < p.Length && p[j] == ' ') j++;
                pendingSpace = p[i..j];
                i = j;
                continue;
            }
            if (IsKatakana(p[i])) while (j < p.Length && IsKatakana(p[j])) j++;
            else if (!IsCjk(p[i])) while (j < p.Length && p[j] != ' ' && !IsCjk(p[j])) j++;
            atoms.Add((pendingSpace, p[i..j]));
            pendingSpace = "";
            i = j;
        }

        var units = new List<(string space, string unit)>();
        foreach (var (space, text) in atoms)
        {
            if (units.Count > 0)
            {
                var (prevSpace, prev) = units[^1];
                bool join = NoBreakBefore(text[0]) || NoBreakAfter(prev[^1])
                    || (space.Length > 0 && IsAmountPart(LastWord(prev)) && IsAmountPart(text));
                if (join) { units[^1] = (prevSpace, prev + space + text); continue; }
            }
            units.Add((units.Count == 0 ? "" : space, text));
        }
        return units;
    }

    private static string LastWord(string unit)
    {
        var k = unit.LastIndexOf(' ');
        return k < 0 ? unit : unit[(k + 1)..];
    }

    /// <summary>The width of the widest unit of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public static float WidestUnit(string text, float size, ITextMeasurer measurer)
    {
        float w = 0;
        foreach (var paragraph in SplitLines(text))
            foreach (var (_, unit) in Units(paragraph))
                w = MathF.Max(w, measurer.Measure(unit, size).X);
        return w;
    }

    /// <summary>Breaks every explicit line between units so that, unit width allowing, no line is wider than <paramref name="maxWidth"/>.</summary>
    public static List<string> Wrap(string text, float size, float maxWidth, ITextMeasurer measurer)
    {
        var result = new List<string>();
        foreach (var paragraph in SplitLines(text))
        {
            if (maxWidth <= 0) { result.Add(paragraph); continue; }
            WrapParagraph(paragraph, size, maxWidth, measurer, result);
        }
        return result;
    }

    private static void WrapParagraph(string p, float size, float maxWidth, ITextMeasurer m, List<string> result)
    {
        var line = new StringBuilder();
        foreach (var (space, unit) in Units(p))
        {
            if (line.Length == 0) { line.Append(unit); continue; }
            var candidate = line + space + unit;
            if (m.Measure(candidate, size).X <= maxWidth + 0.01f) { line.Append(space).Append(unit); continue; }
            result.Add(line.ToString());
            line.Clear().Append(unit);
        }
        result.Add(line.ToString());
    }
}

using System.Text;

namespace WheelWorks.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A text label in the node's rectangle: explicit line breaks ("\n", "\r\n", "\r"), word wrapping to the
/// rectangle's width (Chinese and Japanese break between any two characters), alignment, line spacing, an
/// optional outline, and best fit, which shrinks the size (down to <see cref="bestFitMinSize"/>) until the
/// text fits the rectangle. Measured through the host's text measurer. Does not catch the pointer unless
/// <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public class Text : Graphic
{
    private static readonly ITextMeasurer FallbackMeasurer = new ApproximateTextMeasurer();

    private string _text = "";
    private (string text, int size, float width, HorizontalWrapMode mode, ITextMeasurer m)? _key;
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

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or smaller under best fit.</summary>
    public int resolvedFontSize
    {
        get
        {
            if (!bestFit || string.IsNullOrEmpty(_text)) return fontSize;
            var r = node.rect;
            int lo = Math.Min(bestFitMinSize, fontSize), hi = fontSize;
            if (Fits(hi, r)) return hi;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, r)) lo = mid; else hi = mid - 1;
            }
            return lo;
        }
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

    private float BlockHeight(int lineCount, int size) => lineCount == 0 ? 0 : size + (lineCount - 1) * size * lineSpacing;

    private bool Fits(int size, RectF r)
    {
        var ls = Layout(size);
        if (BlockHeight(ls.Count, size) > r.height + 0.5f) return false;
        foreach (var line in ls)
            if (Measurer.Measure(line, size).X > r.width + 0.5f) return false;
        // A size at which a word has to be cut in two does not fit either (CJK text breaks anywhere).
        if (horizontalOverflow == HorizontalWrapMode.Wrap)
            foreach (var word in _text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                if (!word.Any(TextLayout.IsCjk) && Measurer.Measure(word, size).X > r.width) return false;
        return true;
    }

    private List<string> Layout(int size)
    {
        var width = node.rect.width;
        var m = Measurer;
        var key = (_text, size, width, horizontalOverflow, m);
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

/// <summary>Line breaking for <see cref="Text"/>.</summary>
public static class TextLayout
{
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

    /// <summary>Characters of scripts written without spaces, where a line may break between any two.</summary>
    public static bool IsCjk(char ch) =>
        ch is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Breaks every explicit line so that no line is wider than <paramref name="maxWidth"/>: at spaces, between CJK characters, and inside a word only when the word alone is too wide.</summary>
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
        bool Fits(string s) => m.Measure(s, size).X <= maxWidth + 0.01f;

        void Flush()
        {
            result.Add(line.ToString().TrimEnd(' '));
            line.Clear();
        }

        int i = 0;
        while (i < p.Length)
        {
            // One token: a run of spaces, one CJK character, or a word.
            int j = i + 1;
            if (p[i] == ' ') while (j < p.Length && p[j] == ' ') j++;
            else if (!IsCjk(p[i])) while (j < p.Length && p[j] != ' ' && !IsCjk(p[j])) j++;
            var token = p[i..j];
            i = j;

            if (token[0] == ' ')
            {
                if (line.Length > 0) line.Append(token);
                continue;
            }
            if (Fits(line.ToString() + token)) { line.Append(token); continue; }
            if (line.Length > 0) Flush();
            if (Fits(token)) { line.Append(token); continue; }
            // A word wider than the whole line is cut between characters.
            foreach (var ch in token)
            {
                if (line.Length > 0 && !Fits(line.ToString() + ch)) Flush();
                line.Append(ch);
            }
        }
        Flush();
    }
}

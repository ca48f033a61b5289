namespace WheelWorks.Engine.Tests.UI;

/// <summary>Line breaking and shrinking, measured by the headless measurer: 11 units a Latin or Cyrillic character and 20 a CJK one at size 20.</summary>
public class TextLayoutTests
{
    private static readonly ITextMeasurer Measurer = new ApproximateTextMeasurer();

    [Theory]
    // English and German break between words only; a word wider than the line stays whole on its own line.
    [InlineData("en", "Level up your wheels", 130, new[] { "Level up", "your wheels" })]
    [InlineData("de", "Aufsteigen Schließen", 100, new[] { "Aufsteigen", "Schließen" })]
    [InlineData("en", "Stock 122.57e / 300e", 130, new[] { "Stock", "122.57e / 300e" })] // an amount is one unit, spaces and all
    [InlineData("en", "Earn $ 1.2K now", 80, new[] { "Earn", "$ 1.2K", "now" })]
    [InlineData("fr", "Fermer !", 70, new[] { "Fermer !" })] // a line never starts with "!"
    [InlineData("ru", "Получить бонус сейчас", 100, new[] { "Получить", "бонус", "сейчас" })]
    [InlineData("ru", "УСКОРЕНИЕ!", 60, new[] { "УСКОРЕНИЕ!" })]
    // Japanese: a katakana word is never split, closing punctuation and small kana never start a line.
    [InlineData("ja", "レベルアップしました。", 90, new[] { "レベルアップ", "しまし", "た。" })]
    [InlineData("ja", "ちょっと待って", 70, new[] { "ちょっ", "と待っ", "て" })]
    [InlineData("ja", "「レベル」アップ", 70, new[] { "「レベル」", "アップ" })]
    // Chinese breaks between characters, but not before its closing punctuation.
    [InlineData("zh", "你好，世界！欢迎", 50, new[] { "你", "好，", "世", "界！", "欢迎" })]
    [InlineData("zh", "等级 5 解锁", 70, new[] { "等级 5", "解锁" })]
    public void Lines_break_only_where_the_language_allows(string lang, string text, float width, string[] expected)
    {
        _ = lang;
        Assert.Equal(expected, TextLayout.Wrap(text, 20, width, Measurer));
    }

    private static Text Label(TestHost t, string text, Vector2 size, bool inButton = false)
    {
        var parent = UI.Canvas(t);
        if (inButton) parent = UI.Button(parent, "Button", Vector2.Zero, size).node;
        var label = UI.Box(parent, "Label", Vector2.Zero, size).AddComponent<Text>();
        label.fontSize = 20;
        label.text = text;
        return label;
    }

    [Theory]
    // A word too wide for the label shrinks the label rather than being cut: 10 × 0.55 × 18 = 99 ≤ 100, 10 × 0.55 × 14 = 77 ≤ 80.
    [InlineData("Aufsteigen", 100, 500, false, 18, 1)]
    [InlineData("УСКОРЕНИЕ!", 80, 500, false, 14, 1)]
    // A one-line label shrinks to stay on one line (17 × 0.55 × 16 = 149.6).
    [InlineData("Level 5 to unlock", 150, 24, false, 16, 1)]
    // With room for two lines it wraps at full size, unless it is a button's caption.
    [InlineData("Level 5 to unlock", 150, 200, false, 20, 2)]
    [InlineData("Level 5 to unlock", 150, 200, true, 16, 1)]
    // Past 60 % of its size a one-line label wraps after all, as large as its lines fit the rectangle...
    [InlineData("Upgrade all the wheels now", 150, 24, false, 12, 2)]
    // ...or, when even that is too small, at the size its longest word allows (and overflows below).
    [InlineData("Upgrade all the wheels now", 150, 5, false, 20, 3)]
    public void Labels_shrink_before_they_wrap_and_never_cut_a_word(string text, float w, float h, bool inButton, int size, int lines)
    {
        using var t = new TestHost();
        var label = Label(t, text, new Vector2(w, h), inButton);
        Assert.Equal(size, label.resolvedFontSize);
        Assert.Equal(lines, label.lineCount);
        Assert.All(label.lines, l => Assert.True(Measurer.Measure(l, size).X <= w + 0.01f, $"'{l}' is wider than {w}"));
    }

    /// <summary>Widths that change between calls, as a font's do when its atlas grows.</summary>
    private sealed class GrowingMeasurer : ITextMeasurer
    {
        public float em = 0.55f;
        public int revision { get; set; }
        public Vector2 Measure(string text, float size) => new(text.Length * em * size, size);
    }

    [Fact]
    public void A_measurer_revision_redoes_the_cached_layout()
    {
        using var t = new TestHost();
        var m = new GrowingMeasurer();
        t.Host.TextMeasurer = m;
        var label = Label(t, "wheel wheel", new Vector2(150, 500));
        Assert.Equal(["wheel wheel"], label.lines); // 121 wide
        m.em = 0.8f;
        m.revision++;
        Assert.Equal(["wheel", "wheel"], label.lines);
    }
}

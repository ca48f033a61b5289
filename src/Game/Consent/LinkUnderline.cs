using WheelWorks.Engine;

/// <summary>
/// Underlines the text of its node line by line, each bar as wide as the line drawn above it, so a link that is
/// translated, shrunk or wrapped onto two lines stays underlined under its words and never struck through.
/// </summary>
public sealed class LinkUnderline : Component, IDrawable
{
    public Text? text;
    public float thickness = 4f;
    /// <summary>Space between the foot of a line and its bar.</summary>
    public float gap = 4f;

    public void Draw(ICanvas canvas)
    {
        if (text is not { isActiveAndEnabled: true } || string.IsNullOrEmpty(text.text)) return;
        int size = text.resolvedFontSize;
        var lines = text.lines;
        var r = node.rect;
        float total = size + (lines.Count - 1) * size * text.lineSpacing;
        int row = (int)text.alignment / 3, col = (int)text.alignment % 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + total / 2, _ => r.yMin + total };
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            float w = host.TextMeasurer.Measure(lines[i], size).X;
            float x = col switch { 0 => r.xMin, 1 => r.center.X - w / 2, _ => r.xMax - w };
            float foot = top - i * size * text.lineSpacing - size - gap;
            canvas.FillRoundedRect(new RectF(x, foot - thickness, w, thickness), thickness / 2, text.color);
        }
    }
}

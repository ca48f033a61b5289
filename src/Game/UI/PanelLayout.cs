using WheelWorks.Engine;

namespace WheelWorks.Game.UI;

/// <summary>
/// Small layout helpers for the panel kit: place a parent's children as a vertical list or a grid, or size a
/// card to what it holds, instead of literal coordinates. Positions are anchored to the parent's centre.
/// </summary>
public static class PanelLayout
{
    /// <summary>
    /// Stacks <paramref name="items"/> downward from <paramref name="top"/> (in the parent's space), each
    /// <paramref name="spacing"/> apart, centred on <paramref name="x"/>; a row of several nodes shares one line,
    /// spread evenly around <paramref name="x"/>. Returns the y of the list's bottom edge.
    /// </summary>
    public static float VerticalList(IEnumerable<Node[]> rows, float top, float spacing, float x = 0, float rowGap = 16)
    {
        float y = top;
        bool first = true;
        foreach (var row in rows)
        {
            if (row.Length == 0) continue;
            if (!first) y -= spacing;
            first = false;
            float height = 0, width = -rowGap;
            foreach (var n in row)
            {
                height = MathF.Max(height, n.sizeDelta.Y);
                width += n.sizeDelta.X + rowGap;
            }
            float left = x - width / 2;
            foreach (var n in row)
            {
                n.anchoredPosition = new Vector2(left + n.sizeDelta.X / 2, y - height / 2);
                left += n.sizeDelta.X + rowGap;
            }
            y -= height;
        }
        return y;
    }

    /// <summary>Places <paramref name="cells"/> row by row in a grid of <paramref name="columns"/> cells of <paramref name="cell"/> size, centred on <paramref name="centre"/>.</summary>
    public static void Grid(IReadOnlyList<Node> cells, int columns, Vector2 cell, Vector2 gap, Vector2 centre)
    {
        if (cells.Count == 0 || columns < 1) return;
        int rows = (cells.Count + columns - 1) / columns;
        int usedColumns = Math.Min(columns, cells.Count);
        var size = new Vector2(usedColumns * cell.X + (usedColumns - 1) * gap.X, rows * cell.Y + (rows - 1) * gap.Y);
        for (int i = 0; i < cells.Count; i++)
        {
            int r = i / columns, c = i % columns;
            cells[i].sizeDelta = cell;
            cells[i].anchoredPosition = new Vector2(centre.X - size.X / 2 + cell.X / 2 + c * (cell.X + gap.X), centre.Y + size.Y / 2 - cell.Y / 2 - r * (cell.Y + gap.Y));
        }
    }

    /// <summary>
    /// The rectangle a card shows, in its parent's space: its own rectangle and those of its active children
    /// (a close button standing over a corner, a card sized by what it holds).
    /// </summary>
    public static RectF Bounds(Node card)
    {
        var p = card.anchoredPosition;
        var own = card.rect;
        bool any = own.width > 0 && own.height > 0;
        float xMin = any ? own.xMin : float.MaxValue, yMin = any ? own.yMin : float.MaxValue;
        float xMax = any ? own.xMax : float.MinValue, yMax = any ? own.yMax : float.MinValue;
        foreach (var c in card.children)
        {
            if (!c.activeSelf) continue;
            var r = c.rect;
            if (r.width <= 0 || r.height <= 0) continue;
            var at = c.anchoredPosition;
            xMin = MathF.Min(xMin, at.X + r.xMin); xMax = MathF.Max(xMax, at.X + r.xMax);
            yMin = MathF.Min(yMin, at.Y + r.yMin); yMax = MathF.Max(yMax, at.Y + r.yMax);
        }
        return xMax > xMin ? new RectF(p.X + xMin, p.Y + yMin, xMax - xMin, yMax - yMin) : new RectF(p.X, p.Y, 0, 0);
    }

    /// <summary>Sizes a card to hold its active children with <paramref name="padding"/> on every side.</summary>
    public static Vector2 FitCard(Node card, float padding)
    {
        card.sizeDelta = Vector2.Zero;
        var b = Bounds(card);
        var p = card.anchoredPosition;
        // Symmetric about the card's centre, where its children are anchored.
        var half = new Vector2(MathF.Max(p.X - b.xMin, b.xMax - p.X), MathF.Max(p.Y - b.yMin, b.yMax - p.Y));
        card.sizeDelta = 2 * half + new Vector2(2 * padding, 2 * padding);
        return card.sizeDelta;
    }
}

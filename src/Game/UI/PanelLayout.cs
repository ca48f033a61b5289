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
    /// The extent of what a card shows: its own size, or where it has none (a card sized by its children), the
    /// box around its active children.
    /// </summary>
    public static Vector2 Extent(Node card)
    {
        var s = card.sizeDelta;
        if (s.X > 0 && s.Y > 0) return s;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in card.children)
        {
            if (!c.activeSelf) continue;
            var r = c.rect;
            var p = c.anchoredPosition;
            xMin = MathF.Min(xMin, p.X + r.xMin); xMax = MathF.Max(xMax, p.X + r.xMax);
            yMin = MathF.Min(yMin, p.Y + r.yMin); yMax = MathF.Max(yMax, p.Y + r.yMax);
        }
        return xMax > xMin ? new Vector2(2 * MathF.Max(-xMin, xMax), 2 * MathF.Max(-yMin, yMax)) : Vector2.Zero;
    }

    /// <summary>Sizes a card to hold its active children with <paramref name="padding"/> on every side.</summary>
    public static Vector2 FitCard(Node card, float padding)
    {
        card.sizeDelta = Vector2.Zero;
        var e = Extent(card);
        card.sizeDelta = e + new Vector2(2 * padding, 2 * padding);
        return card.sizeDelta;
    }
}

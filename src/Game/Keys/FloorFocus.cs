using WheelWorks.Engine;

namespace WheelWorks.Game.Keys;

/// <summary>
/// The floor as a focus layer: its targets are each line's state button and its wheels (turning ones, and locked
/// ones whose price pad is up), line by line from the top. Up and Down go to the line above or below (to the
/// target nearest in x), Left and Right along the line; Enter or Space opens the line's panel or taps the wheel
/// (a locked wheel buys it, as its price pad would).
/// </summary>
public sealed class FloorFocus : Component
{
    public Node? content;
    private FocusLayer? _layer;
    private readonly List<Node> _targets = new();
    private readonly List<List<Node>> _rows = new();

    protected override void Awake()
    {
        _layer = node.GetComponent<FocusLayer>() ?? node.AddComponent<FocusLayer>();
        _layer.items = Targets;
        _layer.vertical = Vertical;
        _layer.activate = Activate;
    }

    /// <summary>The lines' targets, one list a line, from the top line down.</summary>
    public IReadOnlyList<List<Node>> Rows()
    {
        _rows.Clear();
        if (content == null) return _rows;
        var lines = content.GetComponentsInChildren<ProductLine>();
        lines.Sort((a, b) => a.index.CompareTo(b.index));
        foreach (var line in lines)
        {
            var row = new List<Node>();
            if (line.line_on)
                foreach (var item in line.products)
                {
                    if (item.sp_wheel is { enabled: true } wheel && wheel.node.activeInHierarchy) row.Add(wheel.node);
                    else if (item.costHolder is { activeInHierarchy: true } pad && pad.GetComponent<Image>() is { enabled: true }) row.Add(item.node);
                }
            if (line.node.FindChild("StateButton") is { activeInHierarchy: true } state) row.Add(state);
            if (row.Count > 0) _rows.Add(row);
        }
        return _rows;
    }

    private IReadOnlyList<Node> Targets()
    {
        _targets.Clear();
        foreach (var row in Rows()) _targets.AddRange(row);
        return _targets;
    }

    private Node? Vertical(Node? from, int dir)
    {
        var rows = Rows();
        int at = -1;
        for (int i = 0; i < rows.Count && at < 0; i++)
            if (from != null && rows[i].Contains(from)) at = i;
        int to = at + dir;
        if (at < 0 || to < 0 || to >= rows.Count) return null;
        var x = from!.worldRect.center.X;
        Node best = rows[to][0];
        foreach (var t in rows[to])
            if (MathF.Abs(t.worldRect.center.X - x) < MathF.Abs(best.worldRect.center.X - x)) best = t;
        return best;
    }

    private void Activate(Node target)
    {
        if (target.GetComponent<ProductLineUIEvent>() is { } state) { state.OnClick(); return; }
        EventSystem.current?.Click(target.worldRect.center);
    }
}

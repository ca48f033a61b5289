/*
 * Each frame Update turns the content node's height into a top line index and shifts the follow
 * nodes by the same offset. A changed index runs Evaluate, which calls OutView on lines leaving
 * the window, then InView on those entering. Listeners join by line index through AddOptimizeList,
 * which itself calls neither.
 */
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// Decides from the floor's scroll position which four lines are in view and switches their presentation
/// through <see cref="IOptimize"/>. Only presentation and event listening depend on it; production does not.
/// </summary>
[Singleton]
[ExecutionOrder(-50)]
public sealed class GameOptimization : ZebBehavior
{
    public const int WindowSize = 4;

    public Node? content;
    public float perProdcutlineHeight = 620f;
    public List<Node> followContent = new();
    public List<float> followContent_y = new();
    public readonly Dictionary<int, List<IOptimize>> dic_optimize = new();
    public readonly List<int> list_optimize = new();
    /// <summary>
    /// Starts at -1 so that a first index of 0 counts as a change and runs Evaluate.
    /// </summary>
    private int topIndex = -1;

    public int TopIndex
    {
        get => topIndex;
        set
        {
            if (value == topIndex) return;
            topIndex = value;
            Evaluate();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Start heights, paired with followContent by position; a node added later has none, so
        // Update skips it.
        followContent_y = followContent.Select(f => f.anchoredPosition.Y).ToList();
    }

    public void AddOptimizeList(int idx, IOptimize iop)
    {
        if (dic_optimize.TryGetValue(idx, out var list))
        {
            if (list.Contains(iop))
            {
                Log.Warning("请勿重复添加!");
                return;
            }
            list.Add(iop);
        }
        else dic_optimize[idx] = new List<IOptimize> { iop };
    }

    protected override void Update()
    {
        if (content == null) return;
        var y = content.anchoredPosition.Y;
        TopIndex = (int)(y / perProdcutlineHeight);
        for (int i = 0; i < followContent.Count && i < followContent_y.Count; i++)
        {
            var f = followContent[i];
            // Offsets from the start height, not the current one, so the shift does not build up
            // frame by frame.
            f.anchoredPosition = new Vector2(f.anchoredPosition.X, followContent_y[i] + y);
        }
    }

    private void Evaluate()
    {
        if (dic_optimize.Count == 0) return;
        foreach (var idx in list_optimize.ToArray())
        {
            if (idx >= topIndex && idx < topIndex + WindowSize) continue;
            list_optimize.Remove(idx);
            if (dic_optimize.TryGetValue(idx, out var leaving))
                foreach (var o in leaving) o.OutView();
        }
        for (int idx = topIndex; idx < topIndex + WindowSize; idx++)
        {
            if (list_optimize.Contains(idx)) continue;
            // Recorded even when nothing is registered for the index.
            list_optimize.Add(idx);
            if (dic_optimize.TryGetValue(idx, out var entering))
                foreach (var o in entering) o.InView();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.RemoveInstance(this);
    }
}

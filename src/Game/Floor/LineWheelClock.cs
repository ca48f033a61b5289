using WheelWorks.Engine;

/// <summary>
/// Measures every line's wheel speed for the frame in one pass, before the lines turn their wheels: the frame's
/// time, the save record and the lines' levels are read once for all of them. It sits on the top node of the tap
/// areas' tree, made by the first one that comes up (a scene loaded later gets its own), and measures the tap areas
/// the engine would tick (started, active and enabled).
/// </summary>
[ExecutionOrder(-20)]
public sealed class LineWheelClock : Component
{
    private readonly List<ClickWheel> _areas = new();

    /// <summary>Adds a tap area to the clock on its top node, made there if there is none yet.</summary>
    internal static LineWheelClock Join(ClickWheel area)
    {
        var top = area.node;
        while (top.parent != null) top = top.parent;
        var clock = top.GetComponent<LineWheelClock>() ?? top.AddComponent<LineWheelClock>();
        if (!clock._areas.Contains(area)) clock._areas.Add(area);
        return clock;
    }

    internal void Leave(ClickWheel area) => _areas.Remove(area);

    protected override void Update()
    {
        var dt = FrameDeltaTime(false);
        var data = GameController.userData;
        var levels = data.line_level;
        var areas = _areas;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (!area.Started || !area.isActiveAndEnabled) continue;
            try
            {
                int index = area.line.index;
                area.Measure(dt, (uint)index < (uint)levels.Count ? levels[index] : area.line.level, data);
            }
            catch (Exception e) { Log.Error("Unhandled " + e); }
        }
    }
}

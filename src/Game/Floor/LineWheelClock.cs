using WheelWorks.Engine;
using WheelWorks.Game;

/// <summary>
/// Measures every line's wheel speed for the frame in one pass, before the lines turn their wheels: the frame's
/// time and the lines' levels are read once for all of them. It sits on the floor's top node, made by the first
/// tap area that comes up, and measures the tap areas the engine would tick (started, active and enabled).
/// </summary>
[ExecutionOrder(-20)]
public sealed class LineWheelClock : Component
{
    private readonly List<ClickWheel> _areas = new();

    private sealed class State
    {
        public LineWheelClock? clock;
    }

    internal static void Join(ClickWheel area)
    {
        var state = GameContext.Current.Part<State>();
        if (state.clock is not { node.destroyed: false } clock)
        {
            var top = area.node;
            while (top.parent != null) top = top.parent;
            clock = state.clock = top.AddComponent<LineWheelClock>();
        }
        if (!clock._areas.Contains(area)) clock._areas.Add(area);
    }

    internal static void Leave(ClickWheel area)
    {
        if (GameContext.Current.Part<State>().clock is { } clock) clock._areas.Remove(area);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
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

using WheelWorks.Engine;
using WheelWorks.Game.UI;

/// <summary>
/// While the line upgrade panel is docked beside the floor, a press on another open line (a wheel, its belt,
/// its header) moves the panel to that line, as the line's own button would; the press still does what it does
/// on the floor.
/// </summary>
public sealed class LinePanelFollow : Component
{
    public ProductLineUpgrade? panel;

    protected override void Update()
    {
        var frame = host.InputFrame;
        if (!frame.pointerPressed || panel == null || panel.Closing || node.GetComponent<PanelDock>() is not { docked: true }) return;
        var hit = host.Events.Raycast(frame.pointer)?.node;
        ProductLine? line = null;
        for (var n = hit; n != null && line == null; n = n.parent)
        {
            // Its own button opens the panel itself.
            if (n.GetComponent<ProductLineUIEvent>() != null) return;
            line = n.GetComponent<ProductLine>();
        }
        if (line == null || line == panel.currentIntro?.line || line.level == 0) return;
        line.node.GetComponentInChildren<ProductLineUIEvent>()?.OnClick();
    }
}

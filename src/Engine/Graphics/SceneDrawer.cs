namespace WheelWorks.Engine;

/// <summary>
/// Draws the host's scenes: depth-first in sibling order, active nodes only, each drawable component with its
/// node's world transform; a clipper limits its node's children to its rectangle, and a canvas group's alpha
/// multiplies its subtree.
/// </summary>
public static class SceneDrawer
{
    public static void Draw(EngineHost host, ICanvas canvas)
    {
        foreach (var root in host.DrawRoots()) DrawNode(root, canvas);
        var overlays = host.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            canvas.Transform = Matrix3x2.Identity;
            overlays[i].DrawOverlay(canvas);
        }
    }

    private static void DrawNode(Node n, ICanvas canvas)
    {
        if (!n.activeSelf || n.destroyed) return;
        var comps = n.components;
        IClipper? clipper = null;
        float groupAlpha = 1f;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is IClipper cl) clipper = cl;
            if (c is CanvasGroup g) groupAlpha *= g.alpha;
        }
        // A canvas group fades its whole subtree; a fully transparent one hides it.
        if (groupAlpha <= 0f) return;
        bool tinted = groupAlpha < 1f;
        if (tinted) canvas.PushTint(new Color(1, 1, 1, groupAlpha));
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IDrawable d && comps[i].isActiveAndEnabled)
            {
                canvas.Transform = n.worldMatrix;
                d.Draw(canvas);
            }
        }
        if (n.childCount > 0)
        {
            if (clipper != null)
            {
                canvas.Transform = n.worldMatrix;
                canvas.PushClip(clipper.ClipRect);
            }
            var children = n.children;
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], canvas);
            if (clipper != null) canvas.PopClip();
        }
        if (tinted) canvas.PopTint();
    }
}

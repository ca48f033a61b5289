using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// A scene-building aid: <see cref="AutoReplace"/> swaps the node's plain text widget for a
/// <see cref="LocalizedText"/> with the same look and text, then removes itself.
/// </summary>
public sealed class AutoReplaceLocalized : Component
{
    public void AutoReplace()
    {
        Text? plain = null;
        foreach (var c in node.components)
            if (c is Text t && t.GetType() == typeof(Text)) { plain = t; break; }
        if (plain != null)
        {
            var replacement = new LocalizedText
            {
                color = plain.color,
                text = plain.text,
                fontSize = plain.fontSize,
                alignment = plain.alignment,
                horizontalOverflow = plain.horizontalOverflow,
                lineSpacing = plain.lineSpacing,
                outlineColor = plain.outlineColor,
                outlineWidth = plain.outlineWidth,
                bestFit = plain.bestFit,
                bestFitMinSize = plain.bestFitMinSize,
                raycastTarget = plain.raycastTarget,
                material = plain.material,
            };
            // The engine removes components at the end of the frame; disabled now, the old widget no longer draws.
            plain.enabled = false;
            Destroy(plain);
            node.AddComponent(replacement);
        }
        enabled = false;
        Destroy(this);
    }
}

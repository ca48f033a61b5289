using WheelWorks.Engine;

namespace WheelWorks.Game.UI;

/// <summary>The few node-and-widget shapes every scene builder makes, so each builder only states its own style.</summary>
public static class UiKit
{
    /// <summary>A child node at <paramref name="position"/> (anchored to the parent's centre) with a rectangle of <paramref name="size"/>.</summary>
    public static Node Box(Node parent, string name, Vector2 position, Vector2 size)
    {
        var n = parent.AddChild(name);
        n.anchoredPosition = position;
        n.sizeDelta = size;
        return n;
    }

    /// <summary>A picture of <paramref name="sprite"/> on <paramref name="node"/> that lets taps through.</summary>
    public static Image Picture(Node node, Sprite? sprite)
    {
        var image = node.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A picture that lets taps through, on a new child box.</summary>
    public static Image Picture(Node parent, string name, Vector2 position, Vector2 size, Sprite? sprite) =>
        Picture(Box(parent, name, position, size), sprite);

    /// <summary>A text widget of type <typeparamref name="T"/> (a plain or a localized text) on a new child box.</summary>
    public static T Label<T>(Node parent, string name, string text, int size, Color color, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter) where T : Text, new()
    {
        var t = Box(parent, name, position, box).AddComponent<T>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>A localized label that shrinks to fit its box, down to <paramref name="minShare"/> of its size.</summary>
    public static ZebFrame.LocalizedText FittedLabel(Node parent, string name, string text, int size, Color color, Vector2 position,
        Vector2 box, float minShare = 0.5f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label<ZebFrame.LocalizedText>(parent, name, text, size, color, position, box, align);
        t.bestFit = true;
        t.bestFitMinSize = (int)(size * minShare);
        return t;
    }

    /// <summary>
    /// A progress bar: a rounded track of <paramref name="size"/> and its fill, which grows from the track's left
    /// end; the fill and track let taps through unless <paramref name="catchesTaps"/>.
    /// </summary>
    public static Progress ProgressBar(Node parent, string name, Vector2 position, Vector2 size, Color track, Color fill, bool catchesTaps)
    {
        var bar = Box(parent, name, position, size);
        var trackImage = bar.AddComponent<Image>();
        trackImage.color = track;
        trackImage.cornerRadius = size.Y / 2;
        if (!catchesTaps) trackImage.raycastTarget = false;
        var fillNode = bar.AddChild("Fill");
        fillNode.SetAnchor(new Vector2(0, 0.5f));
        fillNode.sizeDelta = new Vector2(0, size.Y);
        var fillImage = fillNode.AddComponent<Image>();
        fillImage.color = fill;
        fillImage.cornerRadius = size.Y / 2;
        if (!catchesTaps) fillImage.raycastTarget = false;
        var progress = bar.AddComponent<Progress>();
        progress.rect_fill = fillNode;
        return progress;
    }
}

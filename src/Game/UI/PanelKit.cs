using WheelWorks.Engine;
using WheelWorks.Game.Art;
using ZebFrame;

namespace WheelWorks.Game.UI;

/// <summary>
/// The widget kit of the pop-up panels: the full-screen panel node with its backdrop and card, the card's frame,
/// title and ×, buttons, labels, rounded plates, scrolling insets and the jittering call-to-action button. The
/// builders of the panels state only what and where; the look lives here.
/// </summary>
public static class PanelKit
{
    /// <summary>How far a panel's backdrop reaches past the canvas on every side: tall and wide (up to 32:9) windows are covered.</summary>
    internal const float Overscan = 3000;

    // ---------- panel and card ----------

    /// <summary>A full-screen panel node with its dim backdrop and its content card (at scale 0 until it opens).</summary>
    internal static (Node panel, Node content) Panel(Node root, string name, Vector2 size)
    {
        var node = root.AddChild(name);
        node.Stretch();
        Backdrop(node);
        var content = node.AddChild("Content");
        content.sizeDelta = size;
        content.localScale = Vector2.Zero;
        return (node, content);
    }

    /// <summary>The dim backdrop of a full-screen panel node: it catches every tap and reaches past the widest window.</summary>
    internal static void Backdrop(Node panel)
    {
        var backdrop = panel.AddChild("Backdrop");
        backdrop.Stretch(-Overscan, -Overscan, -Overscan, -Overscan);
        backdrop.AddComponent<Image>().color = PanelArt.Dim;
    }

    /// <summary>The card's framed background with its coloured ribbon, filling the card.</summary>
    internal static void Frame(Node content, Color ribbon)
    {
        var bg = content.AddChild("BG");
        bg.Stretch();
        bg.AddComponent<PanelFrame>().ribbon = ribbon;
    }

    /// <summary>
    /// A framed panel of type <typeparamref name="T"/>: the panel node with its backdrop, a card of
    /// <paramref name="size"/> with a <paramref name="ribbon"/> frame, and the panel component that opens that card.
    /// </summary>
    internal static T Card<T>(Node root, string name, Vector2 size, Color ribbon) where T : NormalPanel, new()
    {
        var (node, content) = Panel(root, name, size);
        Frame(content, ribbon);
        var panel = node.AddComponent<T>();
        panel.rect = content;
        return panel;
    }

    /// <summary>The card's title on its ribbon, centred at height <paramref name="y"/>.</summary>
    internal static Text Title(Node content, string text, float y, float width, int size = 60) =>
        Label(content, "Title", text, size, Palette.Panel, new Vector2(0, y), new Vector2(width, 90), outline: true);

    /// <summary>The round × at a corner of the card: it carries the panel's closer and closes the panel through its back action.</summary>
    internal static PanelClose CloseButton(Node content, NormalPanel panel, Vector2 position)
    {
        var node = UiKit.Box(content, "Close", position, new Vector2(96, 96));
        var image = node.AddComponent<Image>();
        image.sprite = PanelArt.Cross;
        node.AddComponent<Button>().onClick.AddListener(panel.Back);
        return node.AddComponent<PanelClose>();
    }

    /// <summary>Gives <paramref name="node"/> the keys while it shows: Enter presses <paramref name="defaultButton"/>, Escape calls <paramref name="cancel"/>.</summary>
    internal static FocusLayer AddFocusLayer(Node node, Button defaultButton, Action cancel)
    {
        var layer = node.AddComponent<FocusLayer>();
        layer.defaultButton = defaultButton;
        layer.cancel = cancel;
        return layer;
    }

    // ---------- the tall list pages ----------

    /// <summary>The card of a page like the statistics page that lists rows in a scrolling inset.</summary>
    internal static readonly Vector2 ListPageSize = new(940, 1500);

    /// <summary>The width of a list page's rows.</summary>
    internal const float ListPageWidth = 840;

    /// <summary>A list page of type <typeparamref name="T"/>: its card with the <paramref name="ribbon"/> frame and the title.</summary>
    internal static T ListPage<T>(Node root, string name, Color ribbon, string title) where T : NormalPanel, new()
    {
        var panel = Card<T>(root, name, ListPageSize, ribbon);
        Title(panel.rect!, title, PanelFrame.RibbonMiddle(ListPageSize.Y), 600);
        return panel;
    }

    /// <summary>A list page's scrolling list: an inset of <paramref name="height"/> centred at <paramref name="y"/>, a little wider than its rows.</summary>
    internal static Node ListPageList(Node content, float y, float height) =>
        ScrollList(content, new Vector2(0, y), new Vector2(ListPageWidth + 40, height), ListPageWidth);

    /// <summary>A list page's ×, on the right end of its ribbon.</summary>
    internal static PanelClose ListPageClose(Node content, NormalPanel panel) =>
        CloseButton(content, panel, new Vector2(ListPageSize.X / 2 - 40, ListPageSize.Y / 2 - 6));

    // ---------- widgets ----------

    /// <summary>A rounded button of <paramref name="color"/> with its caption; a light button has dark letters, a coloured one outlined cream letters.</summary>
    internal static (Button, Text) MakeButton(Node parent, string name, string caption, Vector2 position, Vector2 size, Color color, int fontSize, bool localized = true)
    {
        var node = UiKit.Box(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = MathF.Min(size.Y / 2, 34);
        var button = node.AddComponent<Button>();
        button.targetGraphic = image;
        var light = color == PanelArt.Unselected || color == PanelArt.Inset;
        var label = Label(node, "Caption", caption, fontSize, light ? PanelArt.Body : Palette.Panel, Vector2.Zero, size - new Vector2(24, 16), outline: !light, localized: localized);
        return (button, label);
    }

    /// <summary>A text that shrinks to fit its box (down to half its size), translated unless <paramref name="localized"/> is false.</summary>
    internal static Text Label(Node parent, string name, string text, int size, Color color, Vector2 position, Vector2 box,
        bool outline = false, bool localized = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = localized
            ? UiKit.Label<LocalizedText>(parent, name, text, size, color, position, box, align)
            : UiKit.Label<Text>(parent, name, text, size, color, position, box, align);
        t.bestFit = true;
        t.bestFitMinSize = size / 2;
        if (outline)
        {
            t.outlineColor = Palette.Outline;
            t.outlineWidth = 3;
        }
        return t;
    }

    /// <summary>A rounded fill on <paramref name="node"/> that lets taps through to what lies under it.</summary>
    internal static Image Fill(Node node, Color color, float radius)
    {
        var image = node.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A child box with a rounded fill that lets taps through: the plate under a row of a card.</summary>
    internal static Node Plate(Node parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var node = UiKit.Box(parent, name, position, size);
        Fill(node, color, radius);
        return node;
    }

    /// <summary>
    /// A clipped inset with rounded corners and the list it will scroll, anchored at the inset's top edge, as
    /// <paramref name="listName"/>; fill the list, then make it scroll with <see cref="Scrolls"/>.
    /// </summary>
    internal static (Node view, Node list) ScrollInset(Node content, Vector2 position, Vector2 size, float maskPadding, string listName)
    {
        var view = UiKit.Box(content, "Scroll", position, size);
        var inset = view.AddComponent<Image>();
        inset.color = PanelArt.Inset;
        inset.cornerRadius = 24;
        view.AddComponent<RectMask>().padding = maskPadding;
        var list = view.AddChild(listName);
        list.SetAnchor(new Vector2(0.5f, 1));
        list.pivot = new Vector2(0.5f, 1);
        return (view, list);
    }

    /// <summary>Makes <paramref name="view"/> scroll <paramref name="list"/>.</summary>
    internal static ScrollView Scrolls(Node view, Node list)
    {
        var scroll = view.AddComponent<ScrollView>();
        scroll.content = list;
        scroll.viewport = view;
        return scroll;
    }

    /// <summary>A clipped, scrolling inset whose list grows down from its top; returns the list to fill.</summary>
    internal static Node ScrollList(Node content, Vector2 position, Vector2 size, float listWidth)
    {
        var (view, list) = ScrollInset(content, position, size, -8, "List");
        list.anchoredPosition = new Vector2(0, -10);
        list.sizeDelta = new Vector2(listWidth, 100);
        Scrolls(view, list);
        return list;
    }

    /// <summary>
    /// A call-to-action button that jitters now and then to draw the eye: the button node of
    /// <paramref name="size"/>, and under it "BtnImg", the rounded image that shakes (its clip is
    /// <see cref="JitterClip"/>, played by its owner).
    /// </summary>
    internal static (Button button, Node imageNode) JitterButton(Node parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var node = UiKit.Box(parent, name, position, size);
        var imageNode = node.AddChild("BtnImg");
        imageNode.sizeDelta = size;
        var image = imageNode.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        var jitter = imageNode.AddComponent<ClipPlayer>();
        jitter.playAutomatically = false;
        jitter.AddClip(JitterClip());
        var button = node.AddComponent<Button>();
        button.targetGraphic = image;
        return (button, imageNode);
    }

    /// <summary>The jitter of a call-to-action button: a short shake with a swell, then a rest, looping.</summary>
    public static AnimClip JitterClip() =>
        new AnimClip(Experience.JitterClip, 1.2f, WrapMode.Loop)
            .Curve("", ClipProperty.Rotation, (0f, 0f), (0.08f, 7f), (0.16f, -7f), (0.24f, 5f), (0.32f, -3f), (0.4f, 0f), (1.2f, 0f))
            .Curve("", ClipProperty.ScaleX, (0f, 1f), (0.2f, 1.08f), (0.4f, 1f), (1.2f, 1f))
            .Curve("", ClipProperty.ScaleY, (0f, 1f), (0.2f, 1.08f), (0.4f, 1f), (1.2f, 1f));
}

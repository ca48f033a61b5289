using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Game.Art;

/// <summary>
/// Builds the consent dialog: two pages, each a full-screen dim backdrop (it catches every tap) holding a
/// rounded cream panel with a title, a message and its buttons; page one also has the two underlined links.
/// The child names are the ones <see cref="EUAgreement"/> looks for.
/// </summary>
public static class ConsentDialogBuilder
{
    public const string NodeName = "EUAgreement";

    public const string Title = "Privacy & Terms";
    public const string Message = "To play, please accept our Privacy Policy and Terms of Service.";
    public const string PrivacyLink = "Privacy Policy";
    public const string TermsLink = "Terms of Service";
    public const string ContinueCaption = "Continue";
    public const string DeclineCaption = "Decline";
    public const string SecondMessage = "Without your consent we can't start the game.";
    public const string AgreeCaption = "Agree";
    public const string QuitCaption = "Quit";

    private static readonly Color Dim = new(0.05f, 0.06f, 0.08f, 0.62f);
    private static readonly Color Body = Color.Hex("#5a4a3e");
    private static readonly Color Link = Color.Hex("#1f5fbf");
    private static readonly Color Secondary = Color.Hex("#e6d5b4");
    /// <summary>How far the backdrop reaches past the reference canvas, so taller and wider windows (up to 32:9) are dimmed too.</summary>
    private const float Overscan = 3000;

    /// <summary>Builds the dialog under <paramref name="parent"/> (a full-screen node) and returns its root, which carries the <see cref="EUAgreement"/>.</summary>
    public static Node Build(Node parent)
    {
        var root = parent.AddChild(NodeName);
        if (parent.size == Vector2.Zero) root.sizeDelta = new Vector2(1080, 1920);
        else root.Stretch();

        var main = Page(root, "Background_0", 840);
        Label(main, "Title", Title, 68, Palette.Outline, new Vector2(0, 320), new Vector2(800, 90));
        Label(main, "Message", Message, 46, Body, new Vector2(0, 165), new Vector2(780, 190));
        var links = main.AddChild("Message_1");
        links.sizeDelta = new Vector2(800, 90);
        links.anchoredPosition = new Vector2(0, 10);
        LinkText(links, "TextPrivacy", PrivacyLink, new Vector2(-200, 0));
        LinkText(links, "TextService", TermsLink, new Vector2(200, 0));
        Divider(main, -95);
        MakeButton(main, "CloseButton", DeclineCaption, new Vector2(-200, -265), Secondary);
        MakeButton(main, "ContinueButton", ContinueCaption, new Vector2(200, -265), Palette.Button);

        var second = Page(root, "Background_1", 640);
        Label(second, "Title", Title, 68, Palette.Outline, new Vector2(0, 220), new Vector2(800, 90));
        Label(second, "Message", SecondMessage, 46, Body, new Vector2(0, 70), new Vector2(780, 150));
        MakeButton(second, "ExitBut", QuitCaption, new Vector2(-200, -170), Secondary);
        MakeButton(second, "AgreeBut", AgreeCaption, new Vector2(200, -170), Palette.Button);
        second.SetActive(false);
        // Enter accepts; Escape does nothing (the dialog must be answered).
        Layer(main, "ContinueButton");
        Layer(second, "AgreeBut");

        root.AddComponent<EUAgreement>();
        return root;
    }

    private static void Layer(Node page, string defaultName)
    {
        var layer = page.AddComponent<FocusLayer>();
        layer.defaultButton = page.Find(defaultName)?.GetComponent<Button>();
        layer.swallowEscape = true;
    }

    /// <summary>Every text of the dialog is made here.</summary>
    private static Text Label(Node parent, string name, string text, int size, Color color, Vector2 position, Vector2 box) =>
        WheelWorks.Game.UI.UiKit.FittedLabel(parent, name, text, size, color, position, box, minShare: 2f / 3f);

    private static Node Page(Node root, string name, float height)
    {
        var page = root.AddChild(name);
        page.Stretch(-Overscan, -Overscan, -Overscan, -Overscan);
        page.AddComponent<Image>().color = Dim;
        Rounded(page, "Frame", new Vector2(920, height + 12), 46, Palette.Outline);
        Rounded(page, "Panel", new Vector2(908, height), 40, Palette.Panel);
        return page;
    }

    private static Image Rounded(Node parent, string name, Vector2 size, float radius, Color color)
    {
        var n = parent.AddChild(name);
        n.sizeDelta = size;
        var image = n.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    private static void Divider(Node page, float y)
    {
        var line = Rounded(page, "Divider", new Vector2(760, 4), 2, Palette.Outline.WithAlpha(0.15f));
        line.node.anchoredPosition = new Vector2(0, y);
        line.raycastTarget = false;
    }

    private static void LinkText(Node parent, string name, string caption, Vector2 position)
    {
        const int size = 42;
        var text = Label(parent, name, caption, size, Link, position, new Vector2(370, 80));
        text.raycastTarget = true;
        // A link that wraps (a long translation) keeps room between its lines for the first line's underline.
        text.lineSpacing = 1.35f;
        text.node.AddComponent<LinkUnderline>().text = text;
        var button = text.node.AddComponent<Button>();
        button.targetGraphic = text;
        button.pressedColor = new Color(0.6f, 0.6f, 0.75f);
    }

    private static void MakeButton(Node page, string name, string caption, Vector2 position, Color face)
    {
        var n = UiKit.Box(page, name, position, new Vector2(360, 132));
        var edge = n.AddComponent<Image>();
        edge.color = Palette.Outline;
        edge.cornerRadius = 36;
        var faceImage = Rounded(n, "Face", new Vector2(348, 120), 31, face);
        faceImage.raycastTarget = false;
        var shine = Rounded(faceImage.node, "Shine", new Vector2(316, 14), 7, Color.White.WithAlpha(0.28f));
        shine.node.anchoredPosition = new Vector2(0, 40);
        shine.raycastTarget = false;
        Label(n, "Text", caption, 52, Palette.Outline, Vector2.Zero, new Vector2(330, 110));
        var button = n.AddComponent<Button>();
        button.targetGraphic = faceImage;
    }
}

using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// The screen shown when the game cannot start because its tuning tables were refused: a dim backdrop over
/// everything, a card with the one line that names the resource and its fault, and a Close button (or Escape,
/// or Enter) that ends the run. The rest of the scene is put to sleep before it wakes, so nothing of the game
/// (timers, the pause menu, the tutorial) starts behind the screen. The texts are plain: the language is chosen only after the tables load, so none is loaded here.
/// </summary>
public static class StartupFailureBuilder
{
    public const string NodeName = "StartupFailure";
    public const string Title = "WheelWorks cannot start";
    public const string CloseCaption = "Close";

    public static Node Build(Scene scene, string line)
    {
        // Only the camera stays, to keep the view the scene asked for.
        foreach (var other in scene.roots.ToList())
            if (other.GetComponent<Camera>() == null) other.SetActive(false);
        var root = scene.CreateRoot(NodeName);
        root.sizeDelta = new Vector2(1080, 1920);
        var screen = root.AddComponent<StartupFailureScreen>();
        var dim = UiKit.Box(root, "Backdrop", Vector2.Zero, new Vector2(1080 + 2 * PanelKit.Overscan, 1920 + 2 * PanelKit.Overscan)).AddComponent<Image>();
        dim.color = PanelArt.Dim.WithAlpha(0.9f);

        var frame = UiKit.Box(root, "Frame", Vector2.Zero, new Vector2(932, 712)).AddComponent<Image>();
        frame.color = Palette.Outline;
        frame.cornerRadius = 46;
        var card = UiKit.Box(root, "Panel", Vector2.Zero, new Vector2(920, 700)).AddComponent<Image>();
        card.color = Palette.Panel;
        card.cornerRadius = 40;

        var title = UiKit.Label<Text>(card.node, "Title", Title, 60, Palette.Outline, new Vector2(0, 250), new Vector2(820, 90));
        title.bestFit = true;
        title.bestFitMinSize = 36;
        var message = UiKit.Label<Text>(card.node, "Message", line, 38, PanelArt.Body, new Vector2(0, 40), new Vector2(820, 280));
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.bestFit = true;
        message.bestFitMinSize = 22;

        var button = UiKit.Box(card.node, "CloseButton", new Vector2(0, -235), new Vector2(360, 132));
        var face = button.AddComponent<Image>();
        face.color = Palette.Button;
        face.cornerRadius = 36;
        UiKit.Label<Text>(button, "Text", CloseCaption, 52, Palette.Outline, Vector2.Zero, new Vector2(330, 110)).raycastTarget = false;
        var close = button.AddComponent<Button>();
        close.targetGraphic = face;
        close.onClick.AddListener(screen.Close);
        PanelKit.AddFocusLayer(root, close, screen.Close);
        return root;
    }
}

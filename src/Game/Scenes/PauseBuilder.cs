using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>Builds the menu that Escape opens when no panel is open, as the last panel of the panel stack.</summary>
public static class PauseBuilder
{
    public const string PanelName = "PauseMenu";

    public static PauseMenu Build(PanelSet panels)
    {
        var menu = PanelKit.Card<PauseMenu>(panels.stack.node, PanelName, new Vector2(720, 820), PanelArt.RibbonBlue);
        var content = menu.rect!;
        PanelKit.Title(content, "Menu", 355, 520);
        PanelKit.Label(content, "Message", "The factory keeps running.", 40, PanelArt.Body, new Vector2(0, 215), new Vector2(620, 90));
        menu.defaultButton = Wide(content, "ResumeButton", "Resume", 70, menu.Resume);
        Wide(content, "SettingsButton", "Settings", -90, () => menu.OpenSettings(panels.settings));
        Wide(content, "QuitButton", "Quit", -250, menu.Quit);
        menu.closer = PanelKit.CloseButton(content, menu, new Vector2(310, 360));
        menu.node.SetActive(false);

        GameContext.Channel.Subscribe<MenuAsked>(menu, _ =>
        {
            // The consent dialog stands above the panels and must be answered first.
            // Its root stays when the dialog is answered; only the dialog itself goes.
            if (EngineHost.Current?.Find("Consent/" + ConsentDialogBuilder.NodeName) is { activeInHierarchy: true, destroyed: false }) return;
            // A save notice on show takes the Escape itself.
            if (EngineHost.Current?.Find(SavesBuilder.NoticeRoot)?.GetComponent<SaveNoticeCard>() is { Showing: not null }) return;
            menu.Open();
        });
        return menu;
    }

    private static Button Wide(Node content, string name, string caption, float y, Action action)
    {
        var (button, _) = PanelKit.MakeButton(content, name, caption, new Vector2(0, y), new Vector2(520, 130), Palette.Button, 48);
        button.onClick.AddListener(action);
        return button;
    }
}

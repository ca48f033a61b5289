/*
 * Creates the save keeper on a root of its own, then the Backups card under the panel root, then
 * the notice card on a second root. The builders only lay out nodes, hand them to the fields of
 * BackupsPanel and SaveNoticeCard, and connect the buttons to those components' methods, which
 * hold the behaviour. The card, its confirm box, its rows and the notice all start inactive.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;
using ZebFrame;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds what the game scene needs for the save: the keeper (backups, save outcomes, export and import), the
/// Backups page with its button in the settings' row of extra pages, and the notice card, a root of its own
/// drawn above everything else.
/// </summary>
public static class SavesBuilder
{
    /// <summary>
    /// PauseBuilder looks this root up by name and leaves Escape alone while its SaveNoticeCard has
    /// something showing, so the name and the component's place on the root belong together.
    /// </summary>
    public const string NoticeRoot = "SaveNotice";
    public const int ListedRows = SaveBackups.Kept;

    public static BackupsPanel Build(Scene scene, Node canvas, PanelSet panels)
    {
        scene.CreateRoot("SaveKeeper").AddComponent<SaveKeeper>();
        // The card must exist before the settings button is added, because the button is given
        // this panel's Show. Without a panel root the card hangs on the canvas itself.
        var backups = BuildBackups(canvas.Find(PanelsBuilder.RootName) ?? canvas);
        PanelsBuilder.AddSettingsExtra(panels.settings, "BackupsButton", BackupsPanel.Title, backups.Show);
        BuildNotice(scene);
        return backups;
    }

    private static BackupsPanel BuildBackups(Node root)
    {
        var panel = PanelKit.Card<BackupsPanel>(root, "BackupsPanel", new Vector2(940, 1420), PanelArt.RibbonGreen);
        var content = panel.rect!;

        PanelKit.Title(content, BackupsPanel.Title, 650, 600);

        var list = UiKit.Box(content, "List", new Vector2(0, 140), new Vector2(860, 840));
        panel.list = list;
        // Row centres step down from 360 by 102, leaving 12 units between rows 90 high. The list
        // reaches down to -420, so eight rows fit (the eighth ends at -399); a larger
        // SaveBackups.Kept needs a new layout.
        const float pitch = 102;
        for (int i = 0; i < ListedRows; i++)
        {
            var row = UiKit.Box(list, "Row" + (i + 1), new Vector2(0, 360 - i * pitch), new Vector2(860, 90));
            var back = row.AddComponent<Image>();
            back.color = PanelArt.Inset;
            back.cornerRadius = 20;
            var info = PanelKit.Label(row, "Info", "", 34, PanelArt.Body, new Vector2(-150, 0), new Vector2(520, 80), localized: false, align: TextAnchor.MiddleLeft);
            // The lambda needs its own copy: a for loop has one i for all passes, so every button
            // would otherwise send the final value, ListedRows.
            int index = i;
            var (restore, _) = PanelKit.MakeButton(row, "RestoreButton", "Restore", new Vector2(280, 0), new Vector2(280, 76), Palette.Button, 34);
            restore.onClick.AddListener(() => panel.AskRestore(index));
            // Rows are added in loop order, so a row's position in panel.rows equals the index its
            // Restore button sends to AskRestore.
            panel.rows.Add((row, info, restore));
            row.SetActive(false);
        }
        panel.empty = PanelKit.Label(list, "Empty", "", 40, PanelArt.Body, new Vector2(0, 200), new Vector2(780, 300), localized: false);

        // Same place and size as the list and added after it, so the question covers the rows
        // while it is active.
        var confirm = UiKit.Box(content, "Confirm", new Vector2(0, 140), new Vector2(860, 840));
        var confirmBack = confirm.AddComponent<Image>();
        confirmBack.color = PanelArt.Inset;
        confirmBack.cornerRadius = 30;
        panel.confirmText = PanelKit.Label(confirm, "Question", "", 42, PanelArt.Body, new Vector2(0, 130), new Vector2(780, 480), localized: false);
        var (yes, _) = PanelKit.MakeButton(confirm, "YesButton", "OK", new Vector2(-200, -290), new Vector2(330, 120), Palette.Button, 44);
        // Confirm gets no argument from the button, so the panel itself has to know which question
        // is being answered.
        yes.onClick.AddListener(panel.Confirm);
        var (no, _) = PanelKit.MakeButton(confirm, "NoButton", "Cancel", new Vector2(200, -290), new Vector2(330, 120), PanelArt.Switch, 44);
        no.onClick.AddListener(panel.HideConfirm);
        panel.confirm = confirm;
        // Escape takes the same way out as Cancel, and Enter presses OK.
        PanelKit.AddFocusLayer(confirm, yes, panel.HideConfirm);
        confirm.SetActive(false);

        panel.hint = PanelKit.Label(content, "FileHint", "", 30, PanelArt.Body, new Vector2(0, -330), new Vector2(860, 70), localized: false);
        var (export, _) = PanelKit.MakeButton(content, "ExportButton", "Export", new Vector2(-200, -425), new Vector2(330, 100), Palette.Button, 42);
        export.onClick.AddListener(panel.Export);
        var (import, _) = PanelKit.MakeButton(content, "ImportButton", "Import", new Vector2(200, -425), new Vector2(330, 100), Palette.Button, 42);
        import.onClick.AddListener(panel.AskImport);
        var (copy, _) = PanelKit.MakeButton(content, "CopySaveButton", "Copy save", new Vector2(-200, -540), new Vector2(330, 100), Palette.Button, 42);
        copy.onClick.AddListener(panel.CopySave);
        var (paste, _) = PanelKit.MakeButton(content, "PasteSaveButton", "Paste save", new Vector2(200, -540), new Vector2(330, 100), Palette.Button, 42);
        paste.onClick.AddListener(panel.AskPaste);
        panel.status = PanelKit.Label(content, "Status", "", 32, PanelArt.Body, new Vector2(0, -645), new Vector2(860, 100), localized: false);

        panel.closer = PanelKit.CloseButton(content, panel, new Vector2(440, 660));
        panel.node.SetActive(false);
        return panel;
    }

    private static void BuildNotice(Scene scene)
    {
        var root = scene.CreateRoot(NoticeRoot);
        root.sizeDelta = new Vector2(1080, 1920);
        var cardNode = root.AddChild("Card");
        cardNode.Stretch();
        PanelKit.Backdrop(cardNode);
        var card = UiKit.Box(cardNode, "Content", Vector2.Zero, new Vector2(900, 760));
        PanelKit.Frame(card, PanelArt.Ribbon);
        PanelKit.Title(card, "Save", 320, 600, size: 56);
        // The component sits on the root, while only the Card child is switched off below, so it
        // can still be found and can act while no notice is visible.
        var noticeCard = root.AddComponent<SaveNoticeCard>();
        noticeCard.card = cardNode;
        noticeCard.message = PanelKit.Label(card, "Message", "", 40, PanelArt.Body, new Vector2(0, 40), new Vector2(800, 420), localized: false);
        var (ok, _) = PanelKit.MakeButton(card, "NoticeOkButton", "OK", new Vector2(0, -280), new Vector2(360, 120), Palette.Button, 46);
        ok.onClick.AddListener(noticeCard.Dismiss);
        PanelKit.AddFocusLayer(cardNode, ok, noticeCard.Dismiss);
        cardNode.SetActive(false);
    }
}

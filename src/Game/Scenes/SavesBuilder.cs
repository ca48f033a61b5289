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
    public const string NoticeRoot = "SaveNotice";
    public const int ListedRows = SaveBackups.Kept;

    public static BackupsPanel Build(Scene scene, Node canvas, PanelSet panels)
    {
        scene.CreateRoot("SaveKeeper").AddComponent<SaveKeeper>();
        var backups = BuildBackups(canvas.Find(PanelsBuilder.RootName) ?? canvas);
        PanelsBuilder.AddSettingsExtra(panels.settings, "BackupsButton", BackupsPanel.Title, backups.Show);
        BuildNotice(scene);
        return backups;
    }

    private static BackupsPanel BuildBackups(Node root)
    {
        var node = root.AddChild("BackupsPanel");
        node.Stretch();
        Dim(node);
        var content = UiKit.Box(node, "Content", Vector2.Zero, new Vector2(940, 1420));
        content.localScale = Vector2.Zero;
        var bg = content.AddChild("BG");
        bg.Stretch();
        bg.AddComponent<PanelFrame>().ribbon = PanelArt.RibbonGreen;
        var panel = node.AddComponent<BackupsPanel>();
        panel.rect = content;

        Label<LocalizedText>(content, "Title", BackupsPanel.Title, 60, Palette.Panel, new Vector2(0, 650), new Vector2(600, 90), outline: true);

        var list = UiKit.Box(content, "List", new Vector2(0, 140), new Vector2(860, 840));
        panel.list = list;
        const float pitch = 102;
        for (int i = 0; i < ListedRows; i++)
        {
            var row = UiKit.Box(list, "Row" + (i + 1), new Vector2(0, 360 - i * pitch), new Vector2(860, 90));
            var back = row.AddComponent<Image>();
            back.color = PanelArt.Inset;
            back.cornerRadius = 20;
            var info = Label<Text>(row, "Info", "", 34, PanelArt.Body, new Vector2(-150, 0), new Vector2(520, 80), align: TextAnchor.MiddleLeft);
            int index = i;
            var (restore, _) = MakeButton(row, "RestoreButton", "Restore", new Vector2(280, 0), new Vector2(280, 76), Palette.Button, 34);
            restore.onClick.AddListener(() => panel.AskRestore(index));
            panel.rows.Add((row, info, restore));
            row.SetActive(false);
        }
        panel.empty = Label<Text>(list, "Empty", "", 40, PanelArt.Body, new Vector2(0, 200), new Vector2(780, 300));

        var confirm = UiKit.Box(content, "Confirm", new Vector2(0, 140), new Vector2(860, 840));
        var confirmBack = confirm.AddComponent<Image>();
        confirmBack.color = PanelArt.Inset;
        confirmBack.cornerRadius = 30;
        panel.confirmText = Label<Text>(confirm, "Question", "", 42, PanelArt.Body, new Vector2(0, 130), new Vector2(780, 480));
        var (yes, _) = MakeButton(confirm, "YesButton", "OK", new Vector2(-200, -290), new Vector2(330, 120), Palette.Button, 44);
        yes.onClick.AddListener(panel.Confirm);
        var (no, _) = MakeButton(confirm, "NoButton", "Cancel", new Vector2(200, -290), new Vector2(330, 120), PanelArt.Switch, 44);
        no.onClick.AddListener(panel.HideConfirm);
        panel.confirm = confirm;
        confirm.SetActive(false);

        panel.hint = Label<Text>(content, "FileHint", "", 30, PanelArt.Body, new Vector2(0, -340), new Vector2(860, 90));
        var (export, _) = MakeButton(content, "ExportButton", "Export", new Vector2(-200, -460), new Vector2(330, 120), Palette.Button, 44);
        export.onClick.AddListener(panel.Export);
        var (import, _) = MakeButton(content, "ImportButton", "Import", new Vector2(200, -460), new Vector2(330, 120), Palette.Button, 44);
        import.onClick.AddListener(panel.AskImport);
        panel.status = Label<Text>(content, "Status", "", 34, PanelArt.Body, new Vector2(0, -600), new Vector2(860, 110));

        var close = UiKit.Box(content, "Close", new Vector2(440, 660), new Vector2(96, 96));
        close.AddComponent<Image>().sprite = PanelArt.Cross;
        close.AddComponent<Button>().onClick.AddListener(panel.Back);
        panel.closer = close.AddComponent<PanelClose>();
        node.SetActive(false);
        return panel;
    }

    private static void BuildNotice(Scene scene)
    {
        var root = scene.CreateRoot(NoticeRoot);
        root.sizeDelta = new Vector2(1080, 1920);
        var cardNode = root.AddChild("Card");
        cardNode.Stretch();
        Dim(cardNode);
        var card = UiKit.Box(cardNode, "Content", Vector2.Zero, new Vector2(900, 760));
        var bg = card.AddChild("BG");
        bg.Stretch();
        bg.AddComponent<PanelFrame>().ribbon = PanelArt.Ribbon;
        Label<LocalizedText>(card, "Title", "Save", 56, Palette.Panel, new Vector2(0, 320), new Vector2(600, 90), outline: true);
        var noticeCard = root.AddComponent<SaveNoticeCard>();
        noticeCard.card = cardNode;
        noticeCard.message = Label<Text>(card, "Message", "", 40, PanelArt.Body, new Vector2(0, 40), new Vector2(800, 420));
        var (ok, _) = MakeButton(card, "NoticeOkButton", "OK", new Vector2(0, -280), new Vector2(360, 120), Palette.Button, 46);
        ok.onClick.AddListener(noticeCard.Dismiss);
        cardNode.SetActive(false);
    }

    private static void Dim(Node panel)
    {
        var backdrop = panel.AddChild("Backdrop");
        backdrop.Stretch(-PanelsBuilder.Overscan, -PanelsBuilder.Overscan, -PanelsBuilder.Overscan, -PanelsBuilder.Overscan);
        backdrop.AddComponent<Image>().color = PanelArt.Dim;
    }

    private static (Button, Text) MakeButton(Node parent, string name, string caption, Vector2 position, Vector2 size, Color color, int fontSize)
    {
        var node = UiKit.Box(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = MathF.Min(size.Y / 2, 34);
        var button = node.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label<LocalizedText>(node, "Caption", caption, fontSize, Palette.Panel, Vector2.Zero, size - new Vector2(24, 16), outline: true);
        return (button, label);
    }

    private static T Label<T>(Node parent, string name, string text, int size, Color color, Vector2 position, Vector2 box,
        bool outline = false, TextAnchor align = TextAnchor.MiddleCenter) where T : Text, new()
    {
        var t = UiKit.Label<T>(parent, name, text, size, color, position, box, align);
        t.bestFit = true;
        t.bestFitMinSize = size / 2;
        if (outline)
        {
            t.outlineColor = Palette.Outline;
            t.outlineWidth = 3;
        }
        return t;
    }
}

using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.Keys;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the milestone tracker, its notice (a dark card above the panels that catches no tap, placed where it
/// covers nothing the player reads) and the milestones page: a scrolling list of rows (star, name, line of text, date) in a card like the
/// statistics page, opened from the statistics page and by the G key.
/// </summary>
public static class MilestonesBuilder
{
    public const string PanelName = "MilestonesPanel";
    public const float RowHeight = 112f;

    public static MilestonesPanel Build(Node canvas, PanelSet panels, StatisticsPanel statistics)
    {
        var tracker = canvas.AddChild("Milestones").AddComponent<MilestoneTracker>();
        tracker.notice = BuildNotice(canvas);

        var panel = PanelKit.ListPage<MilestonesPanel>(panels.stack.node, PanelName, PanelArt.RibbonViolet, "Milestones");
        var content = panel.rect!;
        panel.txt_count = PanelKit.Label(content, "Count", "", 38, PanelArt.Body, new Vector2(0, PanelKit.ListPageSize.Y / 2 - 130), new Vector2(700, 60), localized: false);

        var list = PanelKit.ListPageList(content, -60, 1220);
        list.sizeDelta = new Vector2(PanelKit.ListPageWidth, RowHeight * Milestones.All.Count);
        for (int i = 0; i < Milestones.All.Count; i++) panel.rows.Add(Row(list, i));

        panel.closer = PanelKit.ListPageClose(content, panel);
        panel.node.SetActive(false);
        panel.node.SetAsLastSibling();

        BreakdownBuilder.AddPageButton(statistics, "MilestonesButton", "Milestones", 250, panel.Show);
        if (canvas.Find("EconomyKeys")?.GetComponent<EconomyKeys>() is { } keys) keys.milestones = panel;
        return panel;
    }

    private static MilestonesPanel.Row Row(Node list, int i)
    {
        var row = UiKit.Box(list, "Row" + i, new Vector2(0, -RowHeight / 2 - i * RowHeight), new Vector2(PanelKit.ListPageWidth, RowHeight - 8));
        row.SetAnchor(new Vector2(0.5f, 1));
        if (i % 2 == 0)
        {
            PanelKit.Fill(row, Palette.Panel.WithAlpha(0.6f), 18);
        }
        var star = UiKit.Picture(UiKit.Box(row, "Star", new Vector2(-370, 0), new Vector2(72, 72)), PanelArt.StarEmpty);
        // The line of text and the date have room for a second line where a translation wraps at the window's least text size.
        var name = PanelKit.Label(row, "Name", "", 36, PanelArt.Body, new Vector2(-40, 26), new Vector2(540, 50), localized: false, align: TextAnchor.MiddleLeft);
        var text = PanelKit.Label(row, "Text", "", 28, PanelArt.Body.WithAlpha(0.8f), new Vector2(-40, -22), new Vector2(540, 60), localized: false, align: TextAnchor.MiddleLeft);
        var date = PanelKit.Label(row, "Date", "", 28, PanelArt.Body, new Vector2(325, 0), new Vector2(180, 96), localized: false, align: TextAnchor.MiddleRight);
        return new MilestonesPanel.Row { star = star, name = name, text = text, date = date };
    }

    private static MilestoneNotice BuildNotice(Node canvas)
    {
        var card = UiKit.Box(canvas, "MilestoneNotice", MilestoneNotice.PortraitPosition, MilestoneNotice.Size);
        PanelKit.Fill(card, Palette.Backdrop.WithAlpha(0.92f), 34);
        var star = UiKit.Picture(UiKit.Box(card, "Star", new Vector2(-MilestoneNotice.Size.X / 2 + 60, 0), new Vector2(76, 76)), PanelArt.StarOn);
        var notice = card.AddComponent<MilestoneNotice>();
        notice.topBar = canvas.Find("TopBar");
        // A long name wraps to a second line rather than shrinking past reading.
        notice.label = PanelKit.Label(card, "Text", "", 40, Palette.Gold, new Vector2(50, 0), new Vector2(MilestoneNotice.Size.X - 140, 100), outline: true, localized: false);
        notice.label.horizontalOverflow = HorizontalWrapMode.Wrap;
        notice.label.bestFitMinSize = 28;
        card.SetAsLastSibling();
        card.SetActive(false);
        return notice;
    }
}

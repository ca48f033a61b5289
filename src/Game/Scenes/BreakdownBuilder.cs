/*
 * Lays the page out once as hidden nodes and hands its rows, captions and switch to the
 * BreakdownPanel component. Build looks up the storage and the random buff on the canvas and hangs
 * a button on the statistics card, so the floor, the boosts and that card must be built before it
 * runs. The page opens through panel.Show from that button, while the key component and the floor
 * badge live on canvas nodes of their own, outside the hidden page.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.Keys;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the production breakdown page (a scrolling list of rows in a card like the statistics page, with the
/// best-buy badge switch under it), its button on the statistics page, the B key, and the best-buy badge on the
/// floor.
/// </summary>
public static class BreakdownBuilder
{
    public const string PanelName = "BreakdownPanel";
    public const float RowHeight = 72f;

    public static BreakdownPanel Build(Node canvas, PanelSet panels, FloorLayout floor, StatisticsPanel statistics)
    {
        var root = panels.stack.node;
        var panel = PanelKit.ListPage<BreakdownPanel>(root, PanelName, PanelArt.RibbonBlue, "Production");
        var content = panel.rect!;
        panel.rowHeight = RowHeight;
        // This lookup and the next run only once, here; when nothing is found the field stays
        // null.
        panel.storage = canvas.Find("Storage")?.GetComponent<Storage>();
        panel.randomBuff = canvas.GetComponentInChildren<RandomBuff>(true);

        var list = PanelKit.ListPageList(content, 20, 1160);
        panel.list = list;

        panel.linesHeader = Row(list, "LinesHeader", header: true);
        // Rows are added in slot order, so the index in lineRows is the line's slot index.
        for (int i = 0; i < UserData.LineSlots; i++) panel.lineRows.Add(Row(list, "Line" + i));
        panel.multipliersHeader = Row(list, "MultipliersHeader", header: true);
        panel.resetRow = Row(list, "Reset", wide: true);
        panel.doubleRow = Row(list, "Double", wide: true);
        panel.buffRow = Row(list, "Buff", wide: true);
        panel.warehouseHeader = Row(list, "WarehouseHeader", header: true);
        panel.shipRow = Row(list, "ShipRate", wide: true);
        panel.packRow = Row(list, "Pack", wide: true);

        // The switch is centred 90 units above the card's bottom edge. Its caption starts empty
        // and untranslated, and the panel gets the text through txt_badge.
        var (badge, caption) = PanelKit.MakeButton(content, "BadgeSwitch", "", new Vector2(0, -PanelKit.ListPageSize.Y / 2 + 90), new Vector2(560, 100), PanelArt.Video, 38, localized: false);
        badge.onClick.AddListener(panel.ToggleBadge);
        panel.txt_badge = caption;

        panel.closer = PanelKit.ListPageClose(content, panel);
        panel.node.SetActive(false);
        // Later siblings draw over earlier ones, so the page covers what the stack holds by now.
        panel.node.SetAsLastSibling();

        AddPageButton(statistics, "BreakdownButton", "Production", -250, panel.Show);
        canvas.AddChild("EconomyKeys").AddComponent<EconomyKeys>().breakdown = panel;
        BuildBadge(canvas, floor, panels);
        return panel;
    }

    /// <summary>A button at the foot of the statistics card that opens another page above it.</summary>
    public static void AddPageButton(StatisticsPanel statistics, string name, string caption, float x, Action open)
    {
        // Measured from the card's bottom edge, the 84-unit-high button spans 14 to 98. With x
        // -250 and width 360 it covers -430 to -70, which leaves room for a second one at 250.
        var content = statistics.rect!;
        var (button, _) = PanelKit.MakeButton(content, name, caption, new Vector2(x, -content.sizeDelta.Y / 2 + 56), new Vector2(360, 84), Palette.Button, 38);
        button.onClick.AddListener(() =>
        {
            // A tap that lands while the card is closing is dropped, so no page opens from a card
            // on its way out.
            if (!statistics.Closing) open();
        });
    }

    private static BreakdownPanel.Row Row(Node list, string name, bool header = false, bool wide = false)
    {
        var row = UiKit.Box(list, name, Vector2.Zero, new Vector2(PanelKit.ListPageWidth, RowHeight - 4));
        // Anchored to the list's top centre, so a row's offset counts from the top edge. Each row
        // starts at offset zero, and its 68 units leave a gap of 4 at a pitch of RowHeight.
        row.SetAnchor(new Vector2(0.5f, 1));
        int size = header ? 34 : 30;
        var colour = header ? Palette.Outline : PanelArt.Body;
        Text Cell(string cell, float x, float width, TextAnchor align)
        {
            // A cell is as tall as the row, so a long name wraps to a second line at the window's least text size.
            var t = PanelKit.Label(row, cell, "", size, colour, new Vector2(x, 0), new Vector2(width, RowHeight - 6), localized: false, align: align);
            t.bestFitMinSize = size / 2;
            return t;
        }
        if (header)
        {
            PanelKit.Fill(row, Palette.Gold.WithAlpha(0.35f), 16);
        }
        Text nameText = wide ? Cell("Name", -250, 320, TextAnchor.MiddleLeft) : Cell("Name", -270, 290, TextAnchor.MiddleLeft);
        // Both layouts return three cells, so an index into cells holds for any row. A wide row
        // gives A the span -90 to 410 and keeps B and C as 10-unit slivers; otherwise the columns
        // run -120 to 70, 75 to 275 and 280 to 410.
        Text[] cells = wide
            ? [Cell("A", 160, 500, TextAnchor.MiddleRight), Cell("B", 0, 10, TextAnchor.MiddleRight), Cell("C", 0, 10, TextAnchor.MiddleRight)]
            : [Cell("A", -25, 190, TextAnchor.MiddleRight), Cell("B", 175, 200, TextAnchor.MiddleRight), Cell("C", 345, 130, TextAnchor.MiddleRight)];
        return new BreakdownPanel.Row { node = row, name = nameText, cells = cells };
    }

    private static void BuildBadge(Node canvas, FloorLayout floor, PanelSet panels)
    {
        var holder = canvas.AddChild("BestBuy");
        // The component sits on the holder and not on the badge, so hiding the badge node leaves
        // the component active.
        var judge = holder.AddComponent<BestBuyBadge>();
        judge.floorContent = floor.content;
        judge.storageButton = panels.storageButton.node;
        var badge = UiKit.Box(holder, "BestBuyBadge", Vector2.Zero, new Vector2(52, 52));
        badge.AddComponent<BestBuyStar>();
        judge.badge = badge;
    }
}

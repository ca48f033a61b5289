using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the statistics tracker and its page: a card of name/value rows over the panel root, opened by the
/// settings' "Statistics" button.
/// </summary>
public static class StatisticsBuilder
{
    public const float RowHeight = 74f;
    /// <summary>The card's height above the rows (the title) and below them.</summary>
    private const float TitleSpace = 193f, BottomMargin = 113f;

    public static StatisticsPanel Build(Node canvas, PanelSet panels)
    {
        canvas.AddChild("Statistics").AddComponent<StatisticsTracker>();

        var root = panels.stack.node;
        // The card grows with the rows: the title and the × above them, a margin below.
        float tableHeight = RowHeight * StatisticsPanel.Rows.Length;
        var size = new Vector2(880, tableHeight + TitleSpace + BottomMargin);
        var panel = PanelKit.Card<StatisticsPanel>(root, "StatisticsPanel", size, PanelArt.RibbonBlue);
        var content = panel.rect!;
        PanelKit.Title(content, "Statistics", size.Y / 2 - 55, 600);

        var table = UiKit.Box(content, "Rows", new Vector2(0, size.Y / 2 - TitleSpace - tableHeight / 2), new Vector2(780, tableHeight));
        float top = table.sizeDelta.Y / 2 - RowHeight / 2;
        for (int i = 0; i < StatisticsPanel.Rows.Length; i++)
        {
            float y = top - i * RowHeight;
            if (i % 2 == 0)
            {
                PanelKit.Fill(UiKit.Box(table, "Band" + i, new Vector2(0, y), new Vector2(780, RowHeight - 6)), PanelArt.Inset, 18);
            }
            PanelKit.Label(table, "Name" + i, StatisticsPanel.Rows[i], 36, PanelArt.Body, new Vector2(-170, y), new Vector2(400, RowHeight - 10),
                align: TextAnchor.MiddleLeft);
            panel.values.Add(PanelKit.Label(table, "Value" + i, "", 36, PanelArt.Body, new Vector2(215, y), new Vector2(330, RowHeight - 10),
                localized: false, align: TextAnchor.MiddleRight));
        }

        panel.closer = PanelKit.CloseButton(content, panel, new Vector2(400, size.Y / 2 - 40));
        panel.node.SetActive(false);
        // Drawn above the settings card it opens from.
        panel.node.SetAsLastSibling();
        PanelsBuilder.AddSettingsExtra(panels.settings, "StatisticsButton", "Statistics", panel.Show);
        return panel;
    }
}

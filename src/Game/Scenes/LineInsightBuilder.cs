using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// The line panel's flow and payback lines and its wheels row, under the table: what the line makes (y -110), the
/// share that reaches the belt (-156, built with the panel), what holds it back (-204), the payback of each
/// purchase button under it (-440) and the wheels still to buy with their Max button (-560).
/// </summary>
public static class LineInsightBuilder
{

    public static LineInsight Build(Node up, ProductLineUpgrade panel, Color ink, Color gain)
    {
        var insight = up.AddComponent<LineInsight>();
        insight.panel = panel;
        insight.calm = ink;
        insight.txt_makes = Line(up, "Makes", new Vector2(0, -110), 860, 32, ink);
        insight.txt_limit = Line(up, "Limit", new Vector2(0, -204), 860, 30, ink);
        // What holds the line back names a level and a price: two lines of room, so a long language wraps inside the panel.
        insight.txt_limit.node.sizeDelta = new Vector2(860, 72);
        insight.txt_limit.horizontalOverflow = HorizontalWrapMode.Wrap;
        insight.payback_one = PaybackLine(panel.btn_levelup!.node.parent!, "PaybackOne", panel.btnLevelUpRectTrLeftPos + new Vector2(0, -112), 290, gain);
        insight.payback_five = PaybackLine(up, "PaybackFive", new Vector2(0, -452), 290, gain);
        insight.payback_max = PaybackLine(up, "PaybackMax", panel.btnLevelUpMaxPos + new Vector2(0, -112), 290, gain);
        // The one-level payback follows its button wherever the panel moves it.
        insight.payback_one.node.AddComponent<FollowBelow>().target = panel.btn_levelup.node;
        insight.payback_max.node.AddComponent<FollowBelow>().target = panel.btn_levelUpMax!.node;

        var row = UiKit.Box(up, "Wheels", new Vector2(0, -582), new Vector2(880, 150));
        var back = PanelKit.Fill(row, PanelArt.Inset, 28);
        insight.wheelsRow = row;
        insight.txt_wheels = Line(row, "Count", new Vector2(-220, 22), 400, 38, ink);
        insight.payback_wheels = PaybackLine(row, "Payback", new Vector2(-220, -40), 400, gain);
        var (button, caption, price) = LinePanelsBuilder.BuyButton(row, "BtnWheelsMax", new Vector2(230, 0), new Vector2(360, 130), Palette.Button);
        caption.node.anchoredPosition = new Vector2(0, 28);
        price.node.anchoredPosition = new Vector2(0, -28);
        insight.btn_wheelsMax = button;
        insight.txt_wheelsFixed = caption;
        insight.txt_wheelsCost = price;
        var hold = button.node.AddComponent<ProductLineUpgradeButton>();
        hold.upgrade = panel;
        hold.purchase = insight;
        row.SetActive(false);
        return insight;
    }

    private static Text Line(Node parent, string name, Vector2 pos, float width, int size, Color color)
    {
        var t = LinePanelsBuilder.Label(parent, name, pos, new Vector2(width, size * 1.5f), size, color, TextAnchor.MiddleCenter);
        t.bestFit = true;
        t.bestFitMinSize = Math.Max(14, size * 2 / 3);
        return t;
    }

    /// <summary>A payback line: two lines of room, so a long language wraps instead of being cut.</summary>
    private static Text PaybackLine(Node parent, string name, Vector2 pos, float width, Color color)
    {
        var t = Line(parent, name, pos, width, 26, color);
        t.node.sizeDelta = new Vector2(width, 64);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.bestFitMinSize = 14;
        return t;
    }
}

/// <summary>Keeps a label just under a button the panel logic moves about, and shows it only with the button.</summary>
public sealed class FollowBelow : Component
{
    public Node? target;
    public float gap = 112;

    protected override void LateUpdate()
    {
        if (target == null) return;
        node.anchoredPosition = target.anchoredPosition + new Vector2(0, -gap);
    }
}

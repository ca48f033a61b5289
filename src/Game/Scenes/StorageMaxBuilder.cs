/*
 * Splits the bottom of the warehouse panel between two buttons: the existing Upgrade button is
 * moved and resized, and a Max button is built beside it. A StorageMax component on the content
 * node receives the panel, the new button with its labels, and both payback lines.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// The warehouse panel's Max button and payback lines: the Upgrade button moves left to (-200, -390) at 360 x 150,
/// Max stands at (200, -390), each with its payback line under it (y -490).
/// </summary>
public static class StorageMaxBuilder
{
    public static StorageMax Build(Node content, StorageUpgrade panel, Button upgrade)
    {
        upgrade.node.anchoredPosition = new Vector2(-200, -390);
        upgrade.node.sizeDelta = new Vector2(360, 150);
        // The labels shrink with the button, to 15 units inside each edge, and keep their heights;
        // a label that isn't found is skipped.
        foreach (var label in new[] { "Caption", "Cost" })
            if (upgrade.node.Find(label) is { } n) n.sizeDelta = new Vector2(330, n.sizeDelta.Y);
        var max = content.AddComponent<StorageMax>();
        max.panel = panel;
        var (button, caption, price) = LinePanelsBuilder.BuyButton(content, "BuyMaxButton", new Vector2(200, -390), new Vector2(360, 150), Palette.Button);
        max.btn_max = button;
        max.txt_fixed = caption;
        max.txt_cost = price;
        // No click listener is added here; the button's component is given max as its purchase
        // instead.
        var hold = button.node.AddComponent<ProductLineUpgradeButton>();
        hold.purchase = max;
        max.payback_one = Payback(content, "PaybackOne", -200);
        max.payback_max = Payback(content, "PaybackMax", 200);
        return max;
    }

    /// <summary>
    /// At x -200 and 200 the 380-wide lines stay 20 units apart; longer text shrinks from 26 down
    /// to 16.
    /// </summary>
    private static Text Payback(Node content, string name, float x)
    {
        var t = LinePanelsBuilder.Label(content, name, new Vector2(x, -490), new Vector2(380, 40), 26, Color.Hex("#2f9e48"), TextAnchor.MiddleCenter);
        t.bestFit = true;
        t.bestFitMinSize = 16;
        return t;
    }
}

using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the warehouse flow watch and its signal: the stock label's pulse and the tip under the warehouse
/// upgrade button, drawn below the panels.
/// </summary>
public static class EconomyBuilder
{
    /// <summary>The tip's place: under the warehouse upgrade button (at 130, 720), its pointer touching the button.</summary>
    public static readonly Vector2 TipPosition = new(130, 600);

    public static WarehouseFlow Build(Node canvas)
    {
        var node = canvas.AddChild("WarehouseFlow");
        var flow = node.AddComponent<WarehouseFlow>();

        var tip = UiKit.Box(canvas, "BottleneckTip", TipPosition, new Vector2(440, 92));
        tip.AddComponent<TipBubble>();
        var text = UiKit.FittedLabel(tip, "Text", "Warehouse full! Upgrade it to ship more.", 32, PanelArt.Body, Vector2.Zero, new Vector2(410, 80));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        if (canvas.Find(PanelsBuilder.RootName) is { } panels) tip.SetSiblingIndex(panels.siblingIndex);

        var signal = node.AddComponent<BottleneckSignal>();
        signal.flow = flow;
        signal.stockLabel = canvas.Find("Storage/StockLabel")?.GetComponent<Text>();
        signal.tip = tip;
        signal.storagePanel = canvas.Find(PanelsBuilder.RootName + "/StorageUpgrade");
        return flow;
    }
}

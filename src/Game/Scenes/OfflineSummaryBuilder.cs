using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>The offline card's summary under the amount: time away, the cap, the average rate, one line each.</summary>
public static class OfflineSummaryBuilder
{
    public static void Build(Node content, OfflinePanel panel)
    {
        var box = UiKit.Box(content, "Summary", new Vector2(0, -112), new Vector2(760, 150));
        Text Line(string name, float y) =>
            PanelKit.Label(box, name, "", 34, PanelArt.Body, new Vector2(0, y), new Vector2(740, 46), localized: false);
        panel.txt_away = Line("Away", 50);
        panel.txt_cap = Line("Cap", 0);
        panel.txt_rate = Line("Rate", -50);
    }
}

using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.Keys;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the key overlay among the pop-up panels (so Escape closes it and it springs open like them), the
/// "Keys" button in the settings' row of extra pages, and the hotkeys component wired to the floor and the panels.
/// </summary>
public static class KeysBuilder
{
    public const string OverlayName = "KeyOverlay";
    public const string HotkeysName = "Hotkeys";

    private const float RowHeight = 100f;

    public static Hotkeys Build(Node canvas, PanelSet panels, FloorLayout floor)
    {
        var overlay = BuildOverlay(panels.stack.node);
        PanelsBuilder.AddSettingsExtra(panels.settings, "KeysButton", "Keys", overlay.Show);

        var hotkeys = canvas.AddChild(HotkeysName).AddComponent<Hotkeys>();
        hotkeys.overlay = overlay;
        hotkeys.panels = panels.stack;
        hotkeys.floor = floor.scroll.GetComponent<ScrollView>();
        hotkeys.floorContent = floor.content;
        hotkeys.linePitch = floor.linePitch;
        floor.scroll.AddComponent<FloorFocus>().content = floor.content;
        return hotkeys;
    }

    private static KeyOverlay BuildOverlay(Node root)
    {
        var entries = KeyBindings.Rows;
        float listHeight = entries.Length * RowHeight;
        // Wide rather than tall: docked beside a landscape floor the card is held by its height.
        var size = new Vector2(1060, listHeight + 190);

        var panel = PanelKit.Card<KeyOverlay>(root, OverlayName, size, PanelArt.RibbonBlue);
        var content = panel.rect!;
        float top = size.Y / 2;
        PanelKit.Title(content, "Keys", PanelFrame.RibbonMiddle(size.Y), 560);

        var list = UiKit.Box(content, "List", new Vector2(0, top - 100 - listHeight / 2), new Vector2(980, listHeight));
        for (int i = 0; i < entries.Length; i++)
        {
            var (keys, caption, _) = entries[i];
            var row = UiKit.Box(list, "Row" + i, new Vector2(0, listHeight / 2 - RowHeight / 2 - i * RowHeight), new Vector2(980, RowHeight - 8));
            if (i % 2 == 0)
            {
                PanelKit.Fill(row, PanelArt.Inset, 24);
            }
            // Tall enough for two lines: with a controller connected the keys share the cap with its buttons.
            var cap = UiKit.Box(row, "Keycap", new Vector2(-330, 0), new Vector2(300, 86));
            PanelKit.Fill(cap, Palette.Outline, 16);
            PanelKit.Fill(UiKit.Box(cap, "Face", new Vector2(0, 3), new Vector2(290, 76)), Palette.Panel, 13);
            var keyText = UiKit.Label<Text>(cap, "Text", keys, 36, Palette.Outline, new Vector2(0, 3), new Vector2(276, 74));
            keyText.bestFit = true;
            keyText.bestFitMinSize = 22;
            panel.keycaps.Add(keyText);
            UiKit.FittedLabel(row, "Caption", caption, 36, PanelArt.Body, new Vector2(160, 0), new Vector2(650, RowHeight),
                minShare: 0.6f, align: TextAnchor.MiddleLeft);
        }

        panel.closer = PanelKit.CloseButton(content, panel, new Vector2(size.X / 2 - 50, top - 44));
        panel.node.SetActive(false);
        return panel;
    }
}

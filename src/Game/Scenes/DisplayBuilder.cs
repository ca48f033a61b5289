/*
 * Builds a hidden card of three insets, one above the other, and wires each control to a
 * DisplayPanel method. The two rate rows also fill the panel's choice lists, which pair each rate
 * with its button's image. The settings panel must already exist, because the button that opens
 * the page is added to it last.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>Builds the Display page (frame rate, VSync, the background frame rate) and its button among the settings' extra pages.</summary>
public static class DisplayBuilder
{
    public const string PanelName = "DisplayPanel";
    public const string FrameRateCaption = "Frame rate";
    public const string VSyncCaption = "VSync";
    public const string BackgroundCaption = "Background frame rate";

    public static DisplayPanel Build(PanelSet panels)
    {
        // Runs before any control is made and needs a current engine host.
        DisplayPanel.Load(EngineHost.Current!);
        var root = panels.stack.node;
        var panel = PanelKit.Card<DisplayPanel>(root, PanelName, new Vector2(900, 1000), PanelArt.RibbonBlue);
        var content = panel.rect!;
        PanelKit.Title(content, DisplayPanel.Title, PanelFrame.RibbonMiddle(1000), 600);

        Row(content, "FrameRate", FrameRateCaption, 250, DisplayPanel.FrameRates, panel.frameRateChoices, panel.ChooseFrameRate);
        // The insets span 135 to 365, -85 to 45 and -395 to -165, so a taller one must fit the
        // gaps of 90 and 80 units.
        var vsync = Inset(content, "VSync", -20, 130);
        PanelKit.Label(vsync, "Caption", VSyncCaption, 46, PanelArt.Body, new Vector2(-170, 0), new Vector2(400, 90), align: TextAnchor.MiddleLeft);
        var (toggle, label) = PanelKit.MakeButton(vsync, "Switch", SettingPanel.On, new Vector2(230, 0), new Vector2(220, 84), PanelArt.Video, 40);
        toggle.onClick.AddListener(panel.ToggleVSync);
        panel.vsyncImage = toggle.image;
        panel.vsyncText = label;
        Row(content, "Background", BackgroundCaption, -280, DisplayPanel.BackgroundRates, panel.backgroundChoices, panel.ChooseBackground);

        panel.closer = PanelKit.CloseButton(content, panel, new Vector2(410, 460));
        panel.node.SetActive(false);
        PanelsBuilder.AddSettingsExtra(panels.settings, "DisplayButton", DisplayPanel.Title, panel.Show);
        return panel;
    }

    private static Node Inset(Node content, string name, float y, float height)
    {
        var row = UiKit.Box(content, name, new Vector2(0, y), new Vector2(800, height));
        var back = PanelKit.Fill(row, PanelArt.Inset, 30);
        return row;
    }

    /// <summary>A caption over a row of choices, the chosen one lit.</summary>
    private static void Row(Node content, string name, string caption, float y, int[] rates, List<(int, Image)> into, Action<int> choose)
    {
        var row = Inset(content, name, y, 230);
        PanelKit.Label(row, "Caption", caption, 44, PanelArt.Body, new Vector2(0, 60), new Vector2(740, 80));
        const float gap = 14;
        // The buttons share 760 units with 14 between them. Four rates give (760 - 42) / 4 = 179.5
        // each, with centres running from -290.25 to 290.25.
        float width = (760 - gap * (rates.Length - 1)) / rates.Length;
        for (int i = 0; i < rates.Length; i++)
        {
            // The handler needs a copy for each pass: a captured i would equal rates.Length by the
            // time of a click and index past the end.
            int rate = rates[i];
            var x = -380 + width / 2 + i * (width + gap);
            var text = DisplayPanel.Caption(rate);
            // Only these two choices have their captions translated; the rest are shown as they
            // stand.
            var (button, _) = PanelKit.MakeButton(row, "Rate" + i, text, new Vector2(x, -45), new Vector2(width, 96), PanelArt.Unselected, 38,
                localized: rate is DisplayOptions.DisplayRate or DisplayOptions.Unlimited);
            button.onClick.AddListener(() => choose(rate));
            // Entries are appended and never cleared here, so a second build into the same list
            // would double them.
            into.Add((rate, button.image!));
        }
    }
}

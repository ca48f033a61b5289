using WheelWorks.Engine;

namespace WheelWorks.Game.Keys;

/// <summary>
/// The list of keys, a pop-up panel like the others: F1 or "?" shows it and hides it again, Escape and its ×
/// close it. It opens above any panel already open.
/// </summary>
public sealed class KeyOverlay : NormalPanel
{
    /// <summary>Every key of the game and what it does, in the order the list shows them; the captions are keys of the translations.</summary>
    public static readonly (string keys, string caption)[] Entries =
    [
        ("Esc", "Close the open panel, or open the menu (the factory keeps running)"),
        ("Tab  Shift+Tab", "Move the focus ring to the next or the previous button"),
        ("Arrows", "Move the focus ring; on the floor, between lines and wheels"),
        ("Enter", "Press the button in the focus ring"),
        ("Space", "Press the button in the focus ring, or tap the wheel nearest the middle"),
        ("F1  ?", "Show or hide this list of keys"),
        ("F3", "Show or hide the frame rate"),
        ("F9", "Request a test video"),
        ("F11  Alt+Enter", "Switch fullscreen on or off"),
        ("M", "Mute or unmute all sound"),
        ("PgUp  PgDn", "Scroll the floor by a screen"),
        ("Home  End", "Go to the first or the last line"),
        ("1 - 9", "Open the panel of a line in view, counted from the top"),
        ("B", "Show or hide the production breakdown"),
        ("G", "Show or hide the milestones"),
        ("Ctrl+=  Ctrl+-", "Make the interface larger or smaller"),
        ("Ctrl+0", "Set the interface back to 100 %"),
    ];

    public bool Shown => node.activeSelf && !Closing;

    /// <summary>The controller's buttons for the keys of each entry, shown beside them while a controller is connected.</summary>
    public static readonly Dictionary<string, string> PadButtons = new()
    {
        ["Esc"] = "B  Start", ["Arrows"] = "D-pad", ["Enter"] = "A", ["Space"] = "X", ["F1  ?"] = "Back", ["PgUp  PgDn"] = "LB  RB",
    };

    /// <summary>The keycap texts, in the order of <see cref="Entries"/>; set by the builder.</summary>
    public readonly List<Text> keycaps = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        node.SetAsLastSibling();
        bool pad = host.InputFrame.padConnected;
        for (int i = 0; i < keycaps.Count && i < Entries.Length; i++)
        {
            var keys = Entries[i].keys;
            keycaps[i].text = pad && PadButtons.TryGetValue(keys, out var b) ? keys + "  /  " + b : keys;
        }
    }

    public void Toggle()
    {
        if (Closing) return;
        if (node.activeSelf) Back();
        else Show();
    }
}

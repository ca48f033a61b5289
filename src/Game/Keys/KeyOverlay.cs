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
        ("Esc", "Close the open panel, or pause the game"),
        ("F1  ?", "Show or hide this list of keys"),
        ("F3", "Show or hide the frame rate"),
        ("F9", "Request a test video"),
        ("F11  Alt+Enter", "Switch fullscreen on or off"),
        ("M", "Mute or unmute all sound"),
        ("Space", "Tap the wheel nearest the middle"),
        ("Up  Down", "Scroll the floor"),
        ("PgUp  PgDn", "Scroll the floor by a screen"),
        ("Home  End", "Go to the first or the last line"),
        ("1 - 9", "Open the panel of a line in view, counted from the top"),
        ("B", "Show or hide the production breakdown"),
        ("G", "Show or hide the milestones"),
    ];

    public bool Shown => node.activeSelf && !Closing;

    protected override void OnEnable()
    {
        base.OnEnable();
        node.SetAsLastSibling();
    }

    public void Toggle()
    {
        if (Closing) return;
        if (node.activeSelf) Back();
        else Show();
    }
}

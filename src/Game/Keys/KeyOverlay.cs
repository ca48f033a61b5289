using WheelWorks.Engine;

namespace WheelWorks.Game.Keys;

/// <summary>
/// The list of keys, a pop-up panel like the others: F1 or "?" shows it and hides it again, Escape and its ×
/// close it. It opens above any panel already open. Its rows are those of <see cref="KeyBindings"/>.
/// </summary>
public sealed class KeyOverlay : NormalPanel
{
    public bool Shown => node.activeSelf && !Closing;

    /// <summary>The keycap texts, in the order of <see cref="KeyBindings.Rows"/>; set by the builder.</summary>
    public readonly List<Text> keycaps = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        node.SetAsLastSibling();
        bool pad = host.InputFrame.padConnected;
        var rows = KeyBindings.Rows;
        for (int i = 0; i < keycaps.Count && i < rows.Length; i++)
        {
            var (keys, _, buttons) = rows[i];
            keycaps[i].text = pad && buttons != null ? keys + "  /  " + buttons : keys;
        }
    }

    public void Toggle()
    {
        if (Closing) return;
        if (node.activeSelf) Back();
        else Show();
    }
}

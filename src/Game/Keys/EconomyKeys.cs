using WheelWorks.Engine;

namespace WheelWorks.Game.Keys;

/// <summary>B shows or hides the production breakdown; G shows or hides the milestones. Not while a text field takes the typing or a video plays.</summary>
public sealed class EconomyKeys : Component
{
    public NormalPanel? breakdown;
    public NormalPanel? milestones;

    protected override void Awake() => KeyBindings.Register(this, KeyBindings.Breakdown, KeyBindings.Milestones);

    protected override void Update()
    {
        bool b = KeyBindings.Breakdown.Pressed(), m = KeyBindings.Milestones.Pressed();
        if (!b && !m) return;
        if (ADS.ADSPlaying || TextFieldFocused()) return;
        if (b) Toggle(breakdown);
        if (m) Toggle(milestones);
    }

    private static void Toggle(NormalPanel? panel)
    {
        if (panel == null || panel.Closing) return;
        if (panel.node.activeSelf) panel.Back();
        else panel.Show();
    }

    private bool TextFieldFocused() => Hotkeys.TextFieldShown(node.scene);
}

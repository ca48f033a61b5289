using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>The one look of usable and unusable purchase and video buttons.</summary>
public static class UIUtility
{
    internal sealed class State
    {
        public Material? mat_gray;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The grey material of disabled buttons, loaded on first need.</summary>
    public static Material? mat_gray { get => S.mat_gray; set => S.mat_gray = value; }

    /// <summary>The colour of the texts (and extra image) of a usable button: #FED15C.</summary>
    public static readonly Color EnabledColor = new(254 / 255f, 209 / 255f, 92 / 255f);
    public static readonly Color DisabledColor = new(0, 0, 0, 0.5f);

    /// <summary>
    /// Makes the button usable or not, with its look: grey material on its image and half-transparent black texts
    /// when disabled, the default material and #FED15C texts when enabled. Nothing changes when the button is
    /// already in that state, so colours set by others in between stay.
    /// </summary>
    public static void SetButtonInteraction(bool interactable, Button btn, IEnumerable<Text>? txts, Image? img)
    {
        if (btn.interactable == interactable) return;
        mat_gray ??= Material.Load("Material/Mat_Gray");
        btn.interactable = interactable;
        var look = interactable ? EnabledColor : DisabledColor;
        var image = btn.image ?? btn.GetComponent<Image>();
        if (image != null) image.material = interactable ? null : mat_gray;
        if (txts != null)
            foreach (var t in txts)
                if (t != null) t.color = look;
        if (img != null) img.color = look;
    }
}

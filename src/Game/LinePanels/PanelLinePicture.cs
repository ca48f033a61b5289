using WheelWorks.Engine;
using WheelWorks.Engine.Skeletal;
using WheelWorks.Game.Art;

/// <summary>What a line panel shows of the line it is opened on; the scene builder hands one to the panel.</summary>
public interface ILinePicture
{
    void Show(int line);
}

/// <summary>A line panel's picture of its line: the frame's ribbon in the line's colour, its wheel and its hamster, and a title.</summary>
public sealed class PanelLinePicture : Component, ILinePicture
{
    public PanelFrame? frame;
    public Image? wheel;
    public SkeletonAnimation? hamster;
    /// <summary>When set, shows "UNLOCK" and the line's name.</summary>
    public Text? unlockTitle;

    public void Show(int line)
    {
        if (frame != null) frame.ribbon = Palette.Line(line);
        if (wheel != null) wheel.sprite = Resources.LoadSprite(WheelArt.Name(line));
        hamster?.Initialize(HamsterArt.Skeleton(line), "Run", true);
        if (unlockTitle != null)
            unlockTitle.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}",
                ZebFrame.LocalizedText.GetCurrentLanguageText("UNLOCK"), ZebFrame.LocalizedText.GetCurrentLanguageText(GameAlgorithm.GetProductLineName(line)));
    }
}

/// <summary>A purchase that a held button repeats (the Max buttons); the scene builder hands it to the button.</summary>
public interface IHeldPurchase
{
    void Purchase();
}

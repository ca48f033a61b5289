using WheelWorks.Engine;

/// <summary>The random buff's description panel: the buff's text and icon and the take button.</summary>
public sealed class RandomBuffPanel : NormalPanel
{
    public override bool modal => true;

    public Text? txt;
    public Text? txt_btn;
    public Image? img;
    public Image? img_video;
    public Button? btn;

    /// <summary>Shows the description and icon, then the panel.</summary>
    public void Initialize(string text, Sprite? icon)
    {
        if (txt != null) txt.text = text;
        if (img != null) img.sprite = icon;
        Show();
    }

    /// <summary>Closes the panel unless it is closed or closing already.</summary>
    public void Close()
    {
        if (node.activeSelf) Back();
    }
}

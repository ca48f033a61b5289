using WheelWorks.Engine;

/// <summary>A hamster's mood bubble, shown half of the times it lands.</summary>
public sealed class HamsterEmoji : Component
{
    public Image? emoji;
    public List<Sprite> emojis = new();

    public void Show()
    {
        if (PresentationRandom.Range(0, 2) != 1 || emoji == null) return;
        emoji.node.SetActive(true);
        if (emojis.Count > 0) emoji.sprite = emojis[PresentationRandom.Range(0, emojis.Count)];
    }

    public void Hide() => emoji?.node.SetActive(false);
}

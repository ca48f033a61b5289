namespace WheelWorks.Engine;

/// <summary>A component with a colour (images, texts, sprites): colour tweens work on it.</summary>
public interface IHasColor
{
    Color color { get; set; }
}

/// <summary>A component with an opacity (images, texts, canvas groups): fades work on it.</summary>
public interface IFadeable
{
    float alpha { get; set; }
}

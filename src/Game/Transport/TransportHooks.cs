using WheelWorks.Engine;

/// <summary>
/// Entry points of parts that the transport reads but that are built elsewhere (the random buff, the floating
/// money texts). Each is empty until its owner fills it; empty means the feature is off.
/// </summary>
public static class TransportHooks
{
    /// <summary>Whether the random value buff is on; filled by the random buff.</summary>
    public static Func<bool>? RandomBuffValueOnSource;

    /// <summary>Shows a floating money text: the text, the world position, the layer to put it in.</summary>
    public static Action<string, Vector2, Node?>? ShowMoneyText;

    public static bool RandomBuffValueOn => RandomBuffValueOnSource?.Invoke() ?? false;

    /// <summary>Hides the tutorial pointer of the current step, when the tutorial exists.</summary>
    public static void HideGuide() => GuideHooks.Hide?.Invoke(GameController.GetGuideStep());

    public static void Reset()
    {
        RandomBuffValueOnSource = null;
        ShowMoneyText = null;
    }
}

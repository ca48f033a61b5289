using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>
/// Where the transport reads parts built around it (the random buff, the floating money texts); the Main scene
/// builder fills them. Empty means the feature is off.
/// </summary>
public static class TransportHooks
{
    internal sealed class State
    {
        public Func<bool>? RandomBuffValueOnSource;
        public Action<BigInteger, Vector2, Node?>? ShowMoneyText;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Whether the random value buff is on; filled from the random buff.</summary>
    public static Func<bool>? RandomBuffValueOnSource { get => S.RandomBuffValueOnSource; set => S.RandomBuffValueOnSource = value; }

    /// <summary>Shows a floating money text: the amount, the world position, the layer to put it in.</summary>
    public static Action<BigInteger, Vector2, Node?>? ShowMoneyText { get => S.ShowMoneyText; set => S.ShowMoneyText = value; }

    public static bool RandomBuffValueOn => RandomBuffValueOnSource?.Invoke() ?? false;

    /// <summary>Hides the tutorial pointer of the current step, when the tutorial exists.</summary>
    public static void HideGuide() => GuideHooks.Hide?.Invoke(GameController.GetGuideStep());

}

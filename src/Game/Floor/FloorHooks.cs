using WheelWorks.Game;
using System.Globalization;
using WheelWorks.Engine;

/// <summary>
/// Where the floor calls the parts around it (tutorial, floating money texts, ad unlock, line panels, rating
/// prompt) without depending on them: the Main scene builder sets the delegates; unset, the call does nothing.
/// </summary>
public static class FloorHooks
{
    internal sealed class State
    {
        public Action<int>? GuideHidden;
        public Action<ProductItem, string>? FloatMoneyText;
        public Action<ProductLine, Vector2>? ADUnlockOffer;
        public Action<ProductLine>? ClosedLineTapped;
        public Action? OpenRatingPanel;
        public Action? HamsterHired;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The tutorial's hide notification: called with the step at which the prompt was hidden.</summary>
    public static event Action<int>? GuideHidden { add => S.GuideHidden += value; remove => S.GuideHidden -= value; }

    /// <summary>Floats a money text above a slot (the floating money text).</summary>
    public static Action<ProductItem, string>? FloatMoneyText { get => S.FloatMoneyText; set => S.FloatMoneyText = value; }

    /// <summary>Makes and starts the ad-unlock offer for a closed line at a position in the line.</summary>
    public static Action<ProductLine, Vector2>? ADUnlockOffer { get => S.ADUnlockOffer; set => S.ADUnlockOffer = value; }

    /// <summary>A tap on a closed line (the unlock panel opens here).</summary>
    public static Action<ProductLine>? ClosedLineTapped { get => S.ClosedLineTapped; set => S.ClosedLineTapped = value; }

    /// <summary>Opens the rating panel; it may decline.</summary>
    public static Action? OpenRatingPanel { get => S.OpenRatingPanel; set => S.OpenRatingPanel = value; }

    /// <summary>A line has hired a hamster for one of its work spots.</summary>
    public static event Action? HamsterHired { add => S.HamsterHired += value; remove => S.HamsterHired -= value; }

    public static void RaiseHamsterHired() => S.HamsterHired?.Invoke();

    public static int GuideStep => GameController.GetGuideStep();

    public static void StartGuide() => GuideHooks.StartGuide?.Invoke();

    /// <summary>Hides the tutorial prompt of the current step.</summary>
    public static void GuideHide() => GuideHooks.Hide?.Invoke(GuideStep);

    /// <summary>Called by the tutorial after it hid its prompt, with the step as it was.</summary>
    public static void RaiseGuideHidden(int step) => S.GuideHidden?.Invoke(step);

    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Drops the handlers of a previous scene's floor from the hide notification.</summary>
    public static void ResetSceneHandlers() => S.GuideHidden = null;

}

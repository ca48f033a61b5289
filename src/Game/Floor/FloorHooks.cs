using System.Globalization;
using WheelWorks.Engine;

/// <summary>
/// Entry points of parts that are not built yet (tutorial, floating money texts, ad unlock, line panels,
/// rating panel). Those parts set the delegates; the floor works without them.
/// </summary>
public static class FloorHooks
{
    /// <summary>Hides the tutorial prompt (the tutorial's Hide). When unset, <see cref="GuideHide"/> falls back to <see cref="GuideHooks.Hide"/>, then to the built-in step advance.</summary>
    public static Action? HideGuide;

    /// <summary>The tutorial's hide notification: called with the step at which the prompt was hidden.</summary>
    public static event Action<int>? GuideHidden;

    /// <summary>Floats a money text above a slot (the floating money text).</summary>
    public static Action<ProductItem, string>? FloatMoneyText;

    /// <summary>Makes and starts the ad-unlock offer for a closed line at a position in the line.</summary>
    public static Action<ProductLine, Vector2>? ADUnlockOffer;

    /// <summary>A tap on a closed line (the unlock panel opens here).</summary>
    public static Action<ProductLine>? ClosedLineTapped;

    /// <summary>Opens the rating panel; it may decline.</summary>
    public static Action? OpenRatingPanel;

    public static int GuideStep => GameController.GetGuideStep();

    public static void StartGuide() => GuideHooks.StartGuide?.Invoke();

    /// <summary>Hides the tutorial prompt through whichever tutorial entry point exists.</summary>
    public static void GuideHide()
    {
        if (HideGuide != null) { HideGuide(); return; }
        if (GuideHooks.Hide != null) { GuideHooks.Hide(GuideStep); return; }
        // No tutorial in the scene: finish the wheel step so that production can start.
        int step = GuideStep;
        RaiseGuideHidden(step);
        if (step == 0)
        {
            SDKSupervisorDemo.NewDesignEvent("Guide_ClickWheel");
            GameController.SetGuideStep(step + 2);
        }
    }

    /// <summary>Called by the tutorial after it hid its prompt, with the step as it was.</summary>
    public static void RaiseGuideHidden(int step) => GuideHidden?.Invoke(step);

    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Drops the handlers of a previous scene's floor from the hide notification.</summary>
    public static void ResetSceneHandlers() => GuideHidden = null;

    /// <summary>Forgets every hook; a new run in the same process starts from here.</summary>
    public static void Reset()
    {
        HideGuide = null;
        GuideHidden = null;
        FloatMoneyText = null;
        ADUnlockOffer = null;
        ClosedLineTapped = null;
        OpenRatingPanel = null;
    }
}

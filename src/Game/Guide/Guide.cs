using WheelWorks.Game;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The first-run flow: a finger asks for a tap on a wheel (step 0), then for swipes on the delivery belt
/// (steps 2 and 3). The step lives in the save record; reaching step 4 completes the flow, and only then
/// does the game start saving.
/// </summary>
[Singleton]
public sealed class Guide : ZebBehavior
{
    internal sealed class State
    {
        public readonly List<(Action<int> handler, Subscription subscription)> onHide = new();
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The object holding the finger image, its <see cref="FingerAnimation"/> and its <see cref="GuideTip"/>.</summary>
    public Node? finger;

    /// <summary>
    /// Called when the guide hides, with the step as it was before it advanced: a handler of the channel's
    /// <see cref="GuideHidden"/>, which the floor's components hear directly.
    /// </summary>
    public static event Action<int>? OnHide
    {
        add
        {
            if (value != null) S.onHide.Add((value, GameContext.Channel.Subscribe<GuideHidden>(hidden => value(hidden.step))));
        }
        remove
        {
            int i = S.onHide.FindIndex(h => h.handler == value);
            if (i < 0) return;
            S.onHide[i].subscription.Dispose();
            S.onHide.RemoveAt(i);
        }
    }

    public static int Step
    {
        get => GameController.GetGuideStep();
        set => GameController.SetGuideStep(value);
    }

    private static bool Guiding => GameController.GetGuideType() == GuideType.NotGuide;

    protected override void Awake()
    {
        base.Awake();
        SetFingerActive(false);
        host.Channel.Subscribe<GuideStartAsked>(this, _ => StartGuide());
        host.Channel.Subscribe<GuideHideAsked>(this, asked => { if (asked.step == Step) Hide(); });
    }

    public void StartGuide()
    {
        switch (Step)
        {
            case 0: Step1(true); break;
            case 2: Step3(true); break;
        }
    }

    public void Hide()
    {
        SetFingerActive(false);
        int step = Step;
        host.Channel.Publish(new GuideHidden(step));
        if (step == 0)
        {
            SDKSupervisorDemo.NewDesignEvent("Guide_ClickWheel");
            Step += 1;
            StartVerticalBelt();
        }
        else if (step == 2)
        {
            SDKSupervisorDemo.NewDesignEvent("Guide_SliceStoage");
        }
        Step += 1;
        if (Step == 4) GameController.SetGuideType(GuideType.FlowGuideComplete);
        // The delivery belt's own swipe finishes step 3; without the cue a newcomer would not know to swipe again.
        else if (Step == 3 && Guiding) ShowSwipe();
    }

    public void Step1(bool active)
    {
        if (!Guiding) return;
        SetFingerActive(active);
        if (finger != null) EngineHost.SendMessage(finger, "Click");
    }

    public void Step3(bool active)
    {
        if (!Guiding) return;
        ShowSwipe(active);
        SDKSupervisorDemo._ins?.FBDataTrutorial(1);
    }

    private void ShowSwipe(bool active = true)
    {
        SetFingerActive(active);
        if (finger != null) EngineHost.SendMessage(finger, "SlideRight");
    }

    public void SetFingerActive(bool active) => finger?.SetActive(active);

    /// <summary>
    /// The vertical belt waits for a swipe at step 1, which the flow skips (leaving step 0 adds two); so it starts
    /// here, when the wheel step is done, instead of standing still for the whole first run.
    /// </summary>
    private void StartVerticalBelt()
    {
        var scene = node.scene;
        if (scene == null) return;
        foreach (var root in scene.roots)
            foreach (var belt in root.GetComponentsInChildren<ConveyorUpAnimation>())
                if (belt.move is { IsPlaying: false } move) move.Play();
    }
}

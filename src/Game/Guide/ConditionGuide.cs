/*
 * Runs one looping hint for one kind of purchase, chosen by `type`. Enabling it checks that the
 * newcomer conditions hold, puts the pointer at its resting place, starts the bob and subscribes
 * to purchase events. Disabling pauses the bob and unsubscribes, so the hint can be shown again
 * later. A matching event records completion through GameController and destroys the node.
 */
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// A bouncing pointer over a purchase button, shown by the button's owner while the purchase is possible. It is
/// only for newcomers (flow guide done, internal level 5 or less) and goes for good once the purchase is made:
/// it sets its saved flag and destroys itself.
/// </summary>
public sealed class ConditionGuide : Component, IObserver
{
    public const int MaxLevel = 5;
    public static readonly Vector2 BobStroke = new(-20, 50);
    public const float BobSeconds = 0.5f;

    private static readonly UniEventType[] Kinds =
    [
        UniEventType.OnLevelup,
        UniEventType.OnStorageUpgrade,
        UniEventType.OnRandombuffClick,
        UniEventType.OnProductLineUpgrade,
        UniEventType.OnProductLineUpgradeWithFive,
        UniEventType.OnProductLineUnlock,
    ];

    public Image? img;
    public Tween? tw;
    public ConditionGuideType type = ConditionGuideType.UnKonw;
    /// <summary>The pointer's resting anchored position; (0, 0) until first shown.</summary>
    public Vector2 pos;

    private Node Pointer => img?.node ?? node;

    protected override void OnEnable()
    {
        // NotGuide is the state while the first-run flow is still under way; Guide replaces it
        // with FlowGuideComplete at step 4.
        if (!GameController.IsReady || GameController.GetLevel() > MaxLevel || GameController.GetGuideType() == GuideType.NotGuide)
            Destroy(node);
        // Disabling pauses the bob mid-stroke, and Click measures its stroke from the current
        // position, so without this restore the pointer would drift with each showing.
        if (pos == Vector2.Zero) pos = Pointer.anchoredPosition;
        else Pointer.anchoredPosition = pos;
        Click();
        Observer.RemoveListener(this);
        Observer.AddListener(this, Kinds);
    }

    public void Click()
    {
        if (img != null) img.enabled = true;
        tw?.Kill();
        var p = Pointer;
        // From a rest of (100, 200) the pointer moves to (80, 250) in 0.5 s and back in another
        // 0.5 s, endlessly.
        tw = p.TweenAnchorPos(p.anchoredPosition + BobStroke, BobSeconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public void Stop() => tw?.Pause();

    protected override void OnDisable()
    {
        Stop();
        Observer.RemoveListener(this);
    }

    protected override void OnDestroy()
    {
        tw?.Kill();
        Observer.RemoveListener(this);
    }

    public void UniEventHandler(UniEventArgs arg)
    {
        if (!node.activeInHierarchy) return;
        // The product line cases also need a matching content: an unlock carrying 1 completes the
        // hint, one carrying 2 or null does not. UnlockWheel and UnKonw have no arm, so no event
        // completes them.
        bool done = (arg.eventType, type) switch
        {
            (UniEventType.OnLevelup, ConditionGuideType.Levelup) => true,
            (UniEventType.OnStorageUpgrade, ConditionGuideType.StorageUp) => true,
            (UniEventType.OnRandombuffClick, ConditionGuideType.RandomBuff) => true,
            (UniEventType.OnProductLineUpgrade or UniEventType.OnProductLineUpgradeWithFive, ConditionGuideType.ProductLineUp) => arg.content is 0,
            (UniEventType.OnProductLineUnlock, ConditionGuideType.UnlockProductLine) => arg.content is 1,
            _ => false,
        };
        if (!done) return;
        switch (type)
        {
            case ConditionGuideType.Levelup: GameController.ConditionLevelupComplete(); break;
            case ConditionGuideType.StorageUp: GameController.ConditionStorageUpComplete(); break;
            case ConditionGuideType.RandomBuff: GameController.ConditionRandombuffComplete(); break;
            case ConditionGuideType.ProductLineUp: GameController.ConditionProductLineUpComplete(); break;
            case ConditionGuideType.UnlockProductLine: GameController.ConditionUnlockProductLineCompele(); break;
        }
        Destroy(node);
    }
}

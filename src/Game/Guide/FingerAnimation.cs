using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The pointing hand: a tap cue (a press towards the target with a scale pulse) or a swipe cue (a stroke along
/// the belt), looping back and forth on the unscaled clock. A tap on it hides the flow guide; a rating-prompt
/// hand (<see cref="isEvaluate"/>) instead taps by itself and may hide on a tap.
/// </summary>
public sealed class FingerAnimation : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly Vector2 ClickStroke = new(-20, 50);
    public const float ClickSeconds = 0.5f;
    public static readonly Vector2 SlideUpStart = new(-258, -483);
    public const float SlideUpDistance = 560f;
    public const float SlideUpSeconds = 0.8f;
    public static readonly Vector2 SlideRightStart = new(112, 500);
    public const float SlideRightDistance = 386f;
    public const float SlideRightSeconds = 0.6f;
    /// <summary>How far a press may travel and still count as a tap on the hand.</summary>
    public const float TapSlop = 24f;

    public Image? img;
    public Tween? tw;
    public Tween? pulse;
    public bool isEvaluate;
    public bool clickDisable;

    private Vector2? _clickHome;
    private bool _sliding;
    private Node? _forwardedPress;

    /// <summary>Whether the current cue is a swipe (presses then reach the belt under the hand).</summary>
    public bool Sliding => _sliding;

    private Node Hand => img?.node ?? node;

    protected override void Start()
    {
        if (isEvaluate) Click();
    }

    public void Click()
    {
        Begin(false);
        var hand = Hand;
        // The tap cue always starts from the place the scene gave it, not from wherever a loop left the hand.
        _clickHome ??= hand.anchoredPosition;
        hand.anchoredPosition = _clickHome.Value;
        tw = hand.TweenAnchorPos(_clickHome.Value + ClickStroke, ClickSeconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        pulse = hand.TweenScale(0.86f, ClickSeconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public void SlideUp()
    {
        Begin(true);
        var hand = Hand;
        hand.localPosition = SlideUpStart;
        tw = hand.TweenPosition(hand.position + new Vector2(0, SlideUpDistance), SlideUpSeconds)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        Log.Info("slide up");
    }

    public void SlideRight()
    {
        Begin(true);
        var hand = Hand;
        hand.localPosition = SlideRightStart;
        tw = hand.TweenPosition(hand.position + new Vector2(SlideRightDistance, 0), SlideRightSeconds)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public void Stop()
    {
        tw?.Pause();
        pulse?.Pause();
    }

    private void Begin(bool sliding)
    {
        if (img != null) img.enabled = true;
        tw?.Kill();
        pulse?.Kill();
        pulse = null;
        Hand.localScale = Vector2.One;
        _sliding = sliding;
    }

    protected override void OnDestroy()
    {
        tw?.Kill();
        pulse?.Kill();
    }

    public void OnPointerDown(PointerEventData e)
    {
        _forwardedPress = null;
        if (!_sliding || EventSystem.current is not { } events) return;
        // During a swipe cue the hand lies on the belt: the press belongs to what is under it.
        foreach (var hit in events.RaycastAll(e.position))
        {
            if (hit.node == Hand || hit.node.IsChildOf(Hand) || hit.node == node) continue;
            _forwardedPress = EventSystem.FindHandler<IPointerDownHandler>(hit.node);
            break;
        }
        if (_forwardedPress != null)
            foreach (var h in _forwardedPress.components.OfType<IPointerDownHandler>().ToArray()) h.OnPointerDown(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        var target = _forwardedPress;
        _forwardedPress = null;
        if (target is { destroyed: false })
            foreach (var h in target.components.OfType<IPointerUpHandler>().ToArray()) h.OnPointerUp(e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A stroke that happens to end on the hand is a swipe, not a tap on it.
        if (Vector2.Distance(e.position, e.pressPosition) > TapSlop) return;
        if (!isEvaluate)
        {
            Singleton.GetInstance<Guide>()?.Hide();
            return;
        }
        if (clickDisable) node.SetActive(false);
    }
}

/*
 * Runs one endless belt tween whose rate is the storage level's factor times a swipe scale kept in
 * this instance. Start creates the tween, a ConveyorSpeedup event raises the scale and notes the
 * time, and Update lets it decay and writes the rate again.
 */
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The belt of the vertical conveyor: it moves up to <see cref="point_top"/> in <see cref="time"/> seconds and
/// starts over, endlessly; a swipe speeds it up for a moment and is counted for statistics.
/// </summary>
[Subscribe(UniEventType.ConveyorSpeedup)]
public sealed class ConveyorUpAnimation : ZebBehavior
{
    public Node? rect;
    public float point_top = 105f;
    public float time = 1f;
    public float speedScale = 1f;
    public double speedUPTime;
    public double lastTriggerTime;
    public Tweener<float>? move;

    public float speed => GameAlgorithm.GetLeftConveyorAndBatterySpeedScaleWithStroageLevel(GameController.GetStorageLevel());

    /// <summary>The belt's current playback rate.</summary>
    public float PlaybackRate => move?.timeScale ?? 0f;

    public bool IsPlaying => move is { IsPlaying: true };

    protected override void Start()
    {
        if (rect != null)
        {
            move = rect.TweenAnchorPosY(point_top, time).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            move.timeScale = speed * speedScale;
            // At guide step 1 or below the belt waits; the swipe handled at step 1 starts it.
            if (GameController.GetGuideStep() <= 1) move.Pause();
        }
        // Reports the count first, since the next call resets it.
        SDKSupervisorDemo.NewDesignEvent("WhenStart_TransformSlice_Num:" + GameController.SDKInteractionCount(GameController.GetLeftConveyorSlideCount()));
        GameController.ResetLeftConveyorSlideCount();
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType != UniEventType.ConveyorSpeedup) return;
        speedScale = GameAlgorithm.GetConveyorSpeedSlideScale();
        speedUPTime = Time.time;
        if (GameController.GetGuideStep() == 1)
        {
            host.Channel.Publish(new GuideHideAsked(GameController.GetGuideStep()));
            move?.Play();
        }
        // Measured from the last counted swipe, so a quick series adds one to the count per
        // elapsed duration, while each swipe still renews the speed-up.
        if (Time.time - lastTriggerTime > GameAlgorithm.GetConveyorSpeedSlideDuration())
        {
            lastTriggerTime = Time.time;
            GameController.LeftConveyorSlideCount();
        }
    }

    protected override void Update()
    {
        // The fall is linear: from a scale of 3 with an attenuation of 2 it loses 0.5 a second and
        // reaches 1 after 4 seconds. The last step may end just under 1.
        if (speedScale > 1f && Time.time - speedUPTime > GameAlgorithm.GetConveyorSpeedSlideDuration())
            speedScale -= Time.deltaTime / GameAlgorithm.GetConveyorSpeedSlideAttenuation();
        // Written every frame, so a new storage level takes effect without an event of its own.
        if (move != null) move.timeScale = speed * speedScale;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        move?.Kill();
    }
}

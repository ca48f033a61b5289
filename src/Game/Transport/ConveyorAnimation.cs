/*
 * Drives two endless belt tweens and a nail clip from one swipe scale, which lives in the game
 * context and is read through static properties. Start creates the tweens, a DeliverySpeedup event
 * raises the scale and notes the time, and LateUpdate lowers it again and passes it on to the
 * belts. The belts also run at a factor for the storage level, reapplied when the storage is
 * upgraded.
 */
using WheelWorks.Game;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The delivery conveyor's belts: the top half runs towards the delivery point, the bottom half back, each
/// over <see cref="duration"/> seconds and again. Holds the delivery speed scale shared by all packs: a swipe
/// raises it, it is held for the speed-up duration after the last swipe and then decays to 1 (or just below).
/// </summary>
[Subscribe(UniEventType.DeliverySpeedup, UniEventType.OnStorageUpgrade)]
public sealed class ConveyorAnimation : ZebBehavior
{
    internal sealed class State
    {
        public float speedScale = 1f;
    }

    private static State S => GameContext.Current.Part<State>();

    public const string TrackClip = "Track_ani";

    public static float speedScale { get => S.speedScale; set => S.speedScale = value; }

    public Node? rect_top;
    public Node? rect_bottom;
    public ClipPlayer? ani_nail;
    public float duration = 29f;
    public float pointleft = 1520f;
    public float pointright = -1460f;
    public double speedUPTime;
    /// <summary>
    /// Time of the last swipe that was counted, not of the last swipe; speedUPTime holds that one.
    /// </summary>
    public double lastTriggerTime;
    public Tweener<float>? move_top;
    public Tweener<float>? move_bottom;

    public static float SpeedScale => speedScale;
    public static bool speedUp => speedScale > 1f;
    public static float levelSpeedScale => GameAlgorithm.GetMoveSpeedScaleWithStorageLevel(GameController.GetStorageLevel());

    public bool IsPlaying => move_top is { IsPlaying: true };

    protected override void Awake()
    {
        base.Awake();
        speedScale = 1f;
    }

    protected override void Start()
    {
        if (rect_top != null) move_top = rect_top.TweenAnchorPosX(pointleft, duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        if (rect_bottom != null) move_bottom = rect_bottom.TweenAnchorPosX(pointright, duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        if (ani_nail != null && ani_nail[TrackClip] != null) ani_nail.Play(TrackClip);
        // Up to guide step 2 the belts stand still; the tweens exist but wait for the swipe at
        // step 3 to play them.
        if (GameController.GetGuideStep() <= 2)
        {
            move_top?.Pause();
            move_bottom?.Pause();
            if (ani_nail != null) ani_nail.speed = 0f;
        }
        // The count must be reported before the reset below clears it.
        SDKSupervisorDemo.NewDesignEvent("WhenStart_StorageSlice_Num:" + GameController.SDKInteractionCount(GameController.GetTopConveyorSlideCount()));
        GameController.ResetTopConveyorSlideCount();
        SetSpeedScale();
    }

    public void SetSpeedScale()
    {
        // The two factors multiply: a swipe scale of 2 at a level factor of 1.5 plays the belts at
        // 3 times their base speed.
        var rate = speedScale * levelSpeedScale;
        if (move_top != null) move_top.timeScale = rate;
        if (move_bottom != null) move_bottom.timeScale = rate;
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        switch (arg.eventType)
        {
            case UniEventType.OnStorageUpgrade:
                SetSpeedScale();
                break;
            case UniEventType.DeliverySpeedup:
                // The scale is set, not added to, so repeated swipes do not stack; they only
                // restart the hold time.
                speedScale = GameAlgorithm.GetHamalMoveSlideScale();
                speedUPTime = Time.time;
                if (GameController.GetGuideStep() == 3)
                {
                    host.Channel.Publish(new GuideHideAsked(GameController.GetGuideStep()));
                    move_top?.Play();
                    move_bottom?.Play();
                }
                // Swipes within the duration after a counted one are not counted. With a duration
                // of 5 seconds, swipes at 10, 13 and 16 seconds count as two, those at 10 and 16.
                if (Time.time - lastTriggerTime > GameAlgorithm.GetDeliverySpeedupDuration())
                {
                    lastTriggerTime = Time.time;
                    GameController.TopConveyorSlideCount();
                }
                break;
        }
    }

    protected override void LateUpdate()
    {
        // The step that crosses 1 is still applied before this check stops further work, so the
        // scale can rest slightly below 1: 1.01 less 0.02 stays at 0.99 until the next swipe.
        if (speedScale <= 1f) return;
        if (Time.time - speedUPTime > GameAlgorithm.GetDeliverySpeedupDuration())
            speedScale -= Time.deltaTime / GameAlgorithm.GetDeliverSpeedupAttenuation();
        // The nail follows the swipe scale alone, without the level factor. This also sets it
        // moving after Start left its speed at 0.
        if (ani_nail != null) ani_nail.speed = speedScale;
        SetSpeedScale();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The tweens loop without end, so they have to be stopped here.
        move_top?.Kill();
        move_bottom?.Kill();
    }
}

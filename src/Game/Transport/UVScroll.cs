using System.Collections;
using WheelWorks.Engine;
using WheelWorks.Game.Art;
using ZebFrame;

/// <summary>A belt texture that scrolls upward with game time; a swipe speeds it up for 5 s.</summary>
[Subscribe(UniEventType.ConveyorSpeedup)]
public sealed class UVScroll : ZebBehavior
{
    public const float SpeedupSeconds = 5f;

    public float scrollSpeed = 1.5f;
    public float speedScale = 1f;
    public ScrollingTexture? image;

    private double _startTime;

    protected override void Start()
    {
        image ??= GetComponent<ScrollingTexture>();
        _startTime = Time.timeAsDouble;
    }

    /// <summary>The texture's vertical offset after <paramref name="t"/> seconds: in (-1, 0], the remainder keeping the dividend's sign.</summary>
    public static float Offset(float t, float scrollSpeed, float levelScale, float speedScale) =>
        -(t * scrollSpeed * levelScale * speedScale) % 1f;

    protected override void Update()
    {
        if (image == null) return;
        var t = (float)(Time.timeAsDouble - _startTime);
        var level = GameAlgorithm.GetMoveSpeedScaleWithStorageLevel(GameController.GetStorageLevel());
        image.textureOffset = new Vector2(0, Offset(t, scrollSpeed, level, speedScale));
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType != UniEventType.ConveyorSpeedup) return;
        speedScale = GameAlgorithm.GetConveyorSpeedSlideScale();
        // Every swipe schedules its own reset, so an earlier reset may end a later speed-up early.
        StartRoutine(ResetLater());
    }

    private IEnumerator ResetLater()
    {
        yield return Wait.Seconds(SpeedupSeconds);
        speedScale = 1f;
    }
}

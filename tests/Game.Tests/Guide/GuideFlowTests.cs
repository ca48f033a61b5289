using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Tutorial;

public sealed class GuideFlowTests
{
    private static bool Saved(GameHarness h) => h.Host.Prefs.HasKey("userData");

    [Fact]
    public void A_newcomer_finishes_the_flow_by_following_the_finger()
    {
        using var h = new GameHarness().StartInMain();
        Assert.Equal(0, Guide.Step);
        Assert.Equal(GuideType.NotGuide, GameController.GetGuideType());

        // The first hamster reaches its wheel: the finger taps on that wheel.
        h.Until(h.FingerShown, 30, "the tap cue");
        Assert.False(h.Hand().Sliding);
        Assert.Equal("TAP THE WHEEL", h.Tip().text);
        var wheel = h.Host.Find("Canvas/" + WheelWorks.Game.Scenes.GuideBuilder.FirstWheelPath)!;
        Assert.True(wheel.worldRect.Contains(h.Fingertip()));
        Assert.NotNull(wheel.GetComponent<ProductItem>()!.staff);

        GameController.SaveUserData();
        Assert.False(Saved(h));
        Assert.Contains(h.Logs.Messages(LogLevel.Warning), m => m == "还没有完成新手引导,不存档!");

        h.Tap(h.Fingertip());
        Assert.Equal(2, Guide.Step);
        Assert.False(h.FingerShown());
        Assert.Single(AnalyticsSink.Current.Designs(), "Guide_ClickWheel");

        // The wheel turns, stock reaches the warehouse, and the finger strokes the delivery belt.
        h.Until(h.FingerShown, 60, "the swipe cue");
        Assert.True(h.Hand().Sliding);
        Assert.Equal("SWIPE", h.Tip().text);
        Assert.Equal(1, AnalyticsSink.Current.TutorialRecords());
        var area = h.Host.Find("DeliveryArea")!;
        Assert.True(area.worldRect.Contains(h.Fingertip()));

        var from = h.Fingertip();
        h.Swipe(from, from + new Vector2(FingerAnimation.SlideRightDistance, 0));
        Assert.Equal(4, Guide.Step);
        Assert.Equal(GuideType.FlowGuideComplete, GameController.GetGuideType());
        Assert.Contains("Guide_SliceStoage", AnalyticsSink.Current.Designs());
        Assert.False(h.FingerShown());
        Assert.True(h.Host.Find("DeliveryBelt")!.GetComponent<ConveyorAnimation>()!.IsPlaying);

        h.Seconds(2);
        GameController.SaveUserData();
        Assert.True(Saved(h));
        Assert.Empty(h.Unhandled);
    }
}

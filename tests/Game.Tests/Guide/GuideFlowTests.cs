/*
 * Plays the tutorial in a running game scene. The flow is tracked by the static Guide.Step: a tap
 * on the first wheel takes it to 2, and a swipe on the delivery belt takes it to 4, where the
 * guide type becomes FlowGuideComplete and saving is allowed. The first class follows the whole
 * path as a player would; the second sets Guide.Step by hand and calls StartGuide to begin in the
 * middle.
 */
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

        // Saving during the flow is refused with a warning and writes no key. The same call
        // succeeds at the end of this test.
        GameController.SaveUserData();
        Assert.False(Saved(h));
        Assert.Contains(h.Logs.Messages(LogLevel.Warning), m => m == "还没有完成新手引导,不存档!");

        // One tap moves the step from 0 straight to 2 and hides the finger until stock is in the
        // warehouse.
        h.Tap(h.Fingertip());
        Assert.Equal(2, Guide.Step);
        Assert.False(h.FingerShown());
        Assert.Single(AnalyticsSink.Current.Designs(), "Guide_ClickWheel");

        // The wheel turns, stock reaches the warehouse, and the finger strokes the delivery belt.
        h.Until(h.FingerShown, 60, "the swipe cue");
        Assert.True(h.Hand().Sliding);
        Assert.Equal("SWIPE", h.Tip().text);
        // The tutorial record is already there once the swipe cue shows, before any swipe.
        Assert.Equal(1, AnalyticsSink.Current.TutorialRecords());
        var area = h.Host.Find("DeliveryArea")!;
        Assert.True(area.worldRect.Contains(h.Fingertip()));

        // The starting point is stored because the hand is sliding, and reading it again for the
        // target would give another place. The stroke is as long as the hand's own slide to the
        // right.
        var from = h.Fingertip();
        h.Swipe(from, from + new Vector2(FingerAnimation.SlideRightDistance, 0));
        Assert.Equal(4, Guide.Step);
        Assert.Equal(GuideType.FlowGuideComplete, GameController.GetGuideType());
        Assert.Contains("Guide_SliceStoage", AnalyticsSink.Current.Designs());
        Assert.False(h.FingerShown());
        Assert.True(h.Host.Find("DeliveryBelt")!.GetComponent<ConveyorAnimation>()!.IsPlaying);

        // Packs ride the belt to the hatch and the warehouse pays them out: the balance climbs.
        var before = GameController.GetMoney();
        h.Until(() => GameController.GetMoney() > before, 30, "money from the first deliveries");

        h.Seconds(2);
        GameController.SaveUserData();
        Assert.True(Saved(h));
        Assert.Empty(h.Unhandled);
    }
}

public sealed class GuideFingerTests
{
    [Fact]
    public void Taps_on_the_finger_finish_the_delivery_steps_and_a_finished_flow_shows_nothing()
    {
        using var h = new GameHarness().StartInMain();
        var guide = Singleton.GetInstance<Guide>()!;
        // Skips the wheel: StartGuide shows the cue that fits the step it finds, here the sliding
        // hand for the belt.
        Guide.Step = 2;
        guide.StartGuide();
        Assert.True(h.FingerShown());
        Assert.True(h.Hand().Sliding);

        h.Click("Canvas/Guide/Finger/Hand");
        Assert.Equal(3, Guide.Step);
        Assert.Contains("Guide_SliceStoage", AnalyticsSink.Current.Designs());
        // Step 3 still wants a swipe on the belt: the cue stays up for it.
        Assert.True(h.FingerShown());
        Assert.Equal(GuideType.NotGuide, GameController.GetGuideType());

        // Tapping the hand advances one step at a time, 2 to 3 and then 3 to 4, whereas a swipe on
        // the belt goes from 2 to 4.
        h.Click("Canvas/Guide/Finger/Hand");
        Assert.Equal(4, Guide.Step);
        Assert.Equal(GuideType.FlowGuideComplete, GameController.GetGuideType());
        Assert.False(h.FingerShown());

        // Once the guide type is complete it outranks the step, so even steps that normally have a
        // cue show no finger.
        foreach (var step in new[] { 0, 2 })
        {
            Guide.Step = step;
            guide.StartGuide();
            Assert.False(h.FingerShown());
        }
    }

    [Fact]
    public void Wheel_tap_hides_the_cue_unfreezes_the_hamster_and_starts_production()
    {
        using var h = new GameHarness().StartInMain();
        h.Until(h.FingerShown, 30, "the tap cue");
        var hidden = new List<int>();
        // Collects the number passed on each hide, so the check below also proves that the cue was
        // hidden just once.
        Guide.OnHide += hidden.Add;

        // A tap on the wheel beside the hand counts as a tap on the cue.
        var slot = h.Host.Find("Canvas/" + WheelWorks.Game.Scenes.GuideBuilder.FirstWheelPath)!;
        h.Tap(slot.worldRect.center + new Vector2(-60, 0));
        Assert.Equal([0], hidden);
        Assert.Equal(2, Guide.Step);
        Assert.Single(AnalyticsSink.Current.Designs(), "Guide_ClickWheel");

        var stock = GameController.GetStorageStock();
        h.Until(() => GameController.GetStorageStock() > stock, 30, "stock from the first wheel");
    }

    [Fact]
    public void A_swipe_that_ends_on_the_hand_is_no_tap_on_it()
    {
        using var h = new GameHarness().StartInMain();
        var guide = Singleton.GetInstance<Guide>()!;
        Guide.Step = 2;
        guide.StartGuide();
        // Stops the slide so that the fingertip read next stays valid for the whole stroke.
        h.Hand().Stop();
        var tip = h.Fingertip();
        // Vertical strokes on the belt are swipes for the belt, so step 2 moves on once, by the warehouse.
        h.Swipe(tip + new Vector2(0, -5), tip + new Vector2(0, 40), steps: 3);
        // The stroke passes 10, 25 and 40 units above the tip's start and ends at step 4, as the
        // belt swipe in the full flow does.
        Assert.Equal(4, Guide.Step);
    }
}

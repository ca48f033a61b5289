/*
 * Covers swipes from raw pointer moves up to their effects. The first tests feed OperationalEvent
 * directly, checking how it classifies a move and when it shifts its anchor; later ones play
 * pointer input through the scene and record which speed-up event comes out. Others send the event
 * themselves to check counting and the decay of the speed. Pointer input is queued and consumed as
 * frames run, so a drag is followed by enough frames to play it out.
 */
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Transport;

public class GestureTests
{
    /// <summary>
    /// The two axes are combined with their signs, so equal sideways slips differ. A move left and
    /// down, from (100, 100) to (60, 90), has a = 40 and b = -10; a - b is 50, past the threshold
    /// of 35.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -40, 0, GestureVector.left)]
    [InlineData(0, 0, -30, 0, GestureVector.nullVector)]
    [InlineData(0, 0, 40, 0, GestureVector.right)]
    [InlineData(0, 0, 0, 40, GestureVector.up)]
    [InlineData(0, 0, 0, -40, GestureVector.down)]
    // a = 50, b = 20 (a move left and up): a - b is only 30.
    [InlineData(0, 0, -50, 20, GestureVector.nullVector)]
    [InlineData(100, 100, 60, 90, GestureVector.left)]
    public void Direction_of_a_move(float x1, float y1, float x2, float y2, GestureVector expected) =>
        Assert.Equal(expected, OperationalEvent.Direction(new Vector2(x1, y1), new Vector2(x2, y2), 35));

    [Fact]
    public void The_detector_waits_for_drag_time_repeats_a_held_direction_and_moves_the_anchor_on_a_new_one()
    {
        using var f = new TransportFixture();
        // The callback lists are static, so they are emptied first; otherwise listeners from the
        // fixture's scene would run as well.
        TransportFixture.ClearGestureListeners();
        var calls = new List<string>();
        OperationalEvent.OnLeftward.Add(() => calls.Add("left"));
        OperationalEvent.OnUpward.Add(() => calls.Add("up"));
        // The node never joins a scene, so no frame drives it and the test supplies pointer
        // positions and elapsed time by hand.
        var d = new Node("Detector").AddComponent<OperationalEvent>();

        d.Press(new Vector2(100, 0));
        // The move of 50 is long enough, but 0.005 s is too short, so nothing is called and the
        // anchor stays.
        d.Drag(new Vector2(50, 0), 0.005f);
        Assert.Empty(calls);
        Assert.Equal(new Vector2(100, 0), d.touchFirst);

        // With 0.015 s in total the drag time has passed. The move from 100 to 60 is 40 to the
        // left, a new direction, so the anchor moves to 60 and the timer restarts.
        d.Drag(new Vector2(60, 0), 0.01f);
        Assert.Equal(["left"], calls);
        Assert.Equal((GestureVector.left, 0f), (d.currentVector, d.timer));
        Assert.Equal(new Vector2(60, 0), d.touchFirst);

        // The same direction again: invoked, and the anchor and timer stay.
        d.Drag(new Vector2(10, 0), 0.02f);
        Assert.Equal(["left", "left"], calls);
        Assert.Equal(new Vector2(60, 0), d.touchFirst);

        // Too short a move: nothing, and the anchor follows the pointer.
        d.Drag(new Vector2(40, 0), 0.02f);
        Assert.Equal(2, calls.Count);
        Assert.Equal(new Vector2(40, 0), d.touchFirst);

        d.Release();
        Assert.Equal(GestureVector.nullVector, d.currentVector);
        d.Press(new Vector2(0, 0));
        d.Drag(new Vector2(-40, 0), 0.02f);
        // After the release, left counts as a new direction again, so the anchor moves. Had it
        // still been held, the anchor would have stayed at 0.
        Assert.Equal(new Vector2(-40, 0), d.touchFirst);
    }

    [Fact]
    public void Swipes_begun_on_an_area_send_its_speed_up_and_those_begun_elsewhere_send_none()
    {
        using var f = new TransportFixture();
        var g = f.G;
        var bus = new BusRecorder(UniEventType.DeliverySpeedup, UniEventType.ConveyorSpeedup);

        // On the delivery belt, upward, leaving the area on the way.
        g.Input.Drag(new Vector2(0, 480), new Vector2(40, 800), frames: 6);
        g.Frames(12);
        Assert.True(bus.Count(UniEventType.DeliverySpeedup) > 0);
        Assert.Equal(0, bus.Count(UniEventType.ConveyorSpeedup));

        // Across both areas from the floor: nothing.
        bus.Events.Clear();
        g.Input.Drag(new Vector2(200, 0), new Vector2(-520, 500), frames: 10);
        g.Frames(14);
        Assert.Empty(bus.Events);

        // Up the vertical conveyor: the conveyor's event, and the floor does not scroll meanwhile.
        g.Seconds(2);
        var start = new Vector2(-490, -200);
        var contentY = f.Content.anchoredPosition.Y;
        g.Input.Press(start);
        // Eight moves of 45 units make a swipe of 360 upward; the nine frames below play the press
        // and the moves but leave the pointer down.
        for (int i = 1; i <= 8; i++) g.Input.Move(start + new Vector2(0, 45 * i));
        g.Frames(9);
        // Checked while the pointer is still held, since scrolling is switched back on after the
        // release.
        Assert.False(f.Scroll.vertical);
        Assert.Equal(contentY, f.Content.anchoredPosition.Y);
        g.Input.Release();
        g.Frames(3);
        Assert.True(bus.Count(UniEventType.ConveyorSpeedup) > 0);
        Assert.Equal(0, bus.Count(UniEventType.DeliverySpeedup));
        Assert.True(f.Scroll.vertical);

        // The same drag on the floor beside it scrolls.
        g.Input.Drag(new Vector2(0, -300), new Vector2(0, -60), frames: 8);
        g.Frames(10);
        // Guards the earlier check: it shows that the content can scroll, so standing still was
        // the conveyor's doing.
        Assert.NotEqual(contentY, f.Content.anchoredPosition.Y);
    }

    [Fact]
    public void Vertical_conveyor_swipes_count_once_per_slide_duration_and_the_speed_up_decays()
    {
        using var f = new TransportFixture();
        var g = f.G;
        var up = f.Content.GetComponentInChildren<ConveyorUpAnimation>()!;
        g.Seconds(2);
        int before = GameController.GetLeftConveyorSlideCount();
        var baseRate = up.speed;
        Assert.Equal(baseRate, up.PlaybackRate, 3);

        // Five swipes 0.5 s apart: counted at the first and the fifth.
        for (int i = 0; i < 5; i++)
        {
            Observer.Send(null, UniEventType.ConveyorSpeedup);
            g.Seconds(0.5);
        }
        // The swipes fall at 0, 0.5, 1, 1.5 and 2 s. The three in between come too soon after the
        // first to be counted, though they still renew the speed-up.
        Assert.Equal(before + 2, GameController.GetLeftConveyorSlideCount());
        Assert.Equal(1.5f * baseRate, up.PlaybackRate, 3);

        // Held for 1.5 s after the last swipe, then down by 1 a second, to 1 or just below.
        g.Seconds(0.95);
        Assert.Equal(1.5f, up.speedScale, 3);
        g.Seconds(1.05);
        // At 2.5 s after the last swipe the fall from 1.5 to 1, which takes half a second, is
        // over. The last step may overshoot by up to one frame's worth, hence the lower bound of
        // 0.98.
        Assert.InRange(up.speedScale, 0.98f, 1.01f);
        var settled = up.speedScale;
        g.Seconds(2);
        // Compared exactly: once at rest the scale is no longer adjusted, not even back up to 1.
        Assert.Equal(settled, up.speedScale);
    }

    [Fact]
    public void A_vertical_conveyor_swipe_changes_no_stock_money_or_experience()
    {
        using var f = new TransportFixture();
        // Taken as one snapshot before the swipe, so a change in any of the three fails the
        // comparison.
        var (stock, money, exp) = (GameController.GetStorageStock(), GameController.GetMoney(), GameController.GetCurrentExp());
        Observer.Send(null, UniEventType.ConveyorSpeedup);
        f.G.Seconds(2);
        Assert.Equal((stock, money, exp), (GameController.GetStorageStock(), GameController.GetMoney(), GameController.GetCurrentExp()));
    }
}

public class MouseSwipeTests
{
    [Fact]
    public void An_ordinary_mouse_drag_across_the_delivery_belt_is_a_swipe()
    {
        using var h = new GameHarness().StartInMain();
        GameController.SetGuideStep(4);
        var bus = new BusRecorder(UniEventType.DeliverySpeedup);
        // The height is taken from the area itself, so the whole drag stays on the belt wherever
        // the layout puts it.
        var y = h.Host.Find("DeliveryArea")!.worldRect.center.Y;
        // 500 units in a quarter of a second, about 33 units a frame: slower than one frame's threshold of 35.
        h.Input.Press(new Vector2(-250, y));
        h.Frames(1);
        for (int i = 1; i <= 15; i++)
        {
            // One move per frame, 500 / 15 = 33.3 units each, so the swipe has to be recognised
            // across more than one frame.
            h.Input.Move(new Vector2(-250 + 500 * i / 15f, y));
            h.Frames(1);
        }
        h.Input.Release();
        h.Frames(2);
        Assert.True(bus.Count(UniEventType.DeliverySpeedup) > 0);
    }

    [Fact]
    public void Gesture_names_are_debug_lines_that_the_log_file_leaves_out()
    {
        using var f = new TransportFixture();
        var g = f.G;
        g.Input.Drag(new Vector2(0, 480), new Vector2(40, 800), frames: 6);
        g.Frames(12);
        // A tap has no direction and goes with the nullVector line expected below.
        g.Input.Tap(new Vector2(0, -300));
        g.Frames(4);

        Assert.Contains("up", g.Logs.Messages(LogLevel.Debug));
        Assert.Contains("nullVector", g.Logs.Messages(LogLevel.Debug));
        // Enum.TryParse also accepts plain numbers, so an Info message made up of digits alone
        // would fail here too.
        Assert.DoesNotContain(g.Logs.Messages(LogLevel.Info), m => m.Length == 0 || Enum.TryParse<GestureVector>(m, out _));
        var file = File.ReadAllLines(Path.Combine(g.DataDir, "wheelworks.log"));
        // Without this, an empty log would pass the next check without proving anything.
        Assert.NotEmpty(file);
        // A line holding just a level name would be a message with no text, so those are ruled out
        // along with the debug lines.
        Assert.DoesNotContain(file, l => l.StartsWith("DEBUG", StringComparison.Ordinal) || l.Trim() is "INFO" or "WARN");
    }
}

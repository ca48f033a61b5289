/*
 * Covers how a ScrollView moves its content by dragging, coasting, springing back and the wheel.
 * Build supplies a view with 800 units of scroll range, and the tests read the content's anchored
 * Y as the distance scrolled. Frame counts matter: a drag uses one frame for the press, one for
 * each move and one for the release, so a test can stop just before the release and measure the
 * content while the finger is still down. Frames after that let the view coast or settle.
 */
namespace WheelWorks.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// A 400 x 400 view at the centre whose 1200-high content hangs from its top (so it can scroll 800),
    /// with a button whose centre is 100 below the view's top edge (world y 100).
    /// </summary>
    private static (ScrollView view, Node content, Button button, List<string> clicks) Build(TestHost t)
    {
        var canvas = UI.Canvas(t);
        var viewNode = UI.Box(canvas, "View", new(0, 0), new(400, 400));
        var view = viewNode.AddComponent<ScrollView>();
        var content = viewNode.AddChild("Content");
        // With anchor and pivot both at the top centre, anchored Y is 0 at the top of the content
        // and grows to 800 at its end.
        content.SetAnchor(new Vector2(0.5f, 1));
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(400, 1200);
        view.content = content;
        var clicks = new List<string>();
        var (_, button) = UI.Button(content, "Item", new(0, -100), new(300, 100), clicks);
        return (view, content, button, clicks);
    }

    [Fact]
    public void Dragging_over_a_button_scrolls_the_content_and_does_not_click()
    {
        using var t = new TestHost();
        var (view, content, button, clicks) = Build(t);
        Assert.Equal(new Vector2(0, 100), button.node.position);

        t.Input.Drag(new(0, 100), new(0, 250), frames: 6);
        // Seven frames cover the press and six moves. The position is checked before the release,
        // because afterwards the content may coast beyond 150.
        t.Frames(7);
        Assert.Equal(150, content.anchoredPosition.Y, 2);   // the content follows the finger exactly
        t.Frames(1);

        Assert.Empty(clicks);
        Assert.False(button.isPressed);
        // Build adds no mask, so the view must have provided it.
        Assert.NotNull(view.node.GetComponent<RectMask>());
        Assert.True(content.anchoredPosition.Y >= 150);
        Assert.True(view.verticalNormalizedPosition < 1);
    }

    [Fact]
    public void Released_content_coasts_with_decaying_speed_and_then_stops()
    {
        using var t = new TestHost();
        var (view, content, _, _) = Build(t);
        t.Input.Drag(new(0, 0), new(0, 150), frames: 6);
        t.Frames(8);

        var released = content.anchoredPosition.Y;
        var speeds = new List<float>();
        for (int i = 0; i < 30; i++) { t.Frames(1); speeds.Add(view.velocity.Y); }
        Assert.True(content.anchoredPosition.Y > released + 50);
        Assert.True(speeds[0] > 0);
        // Must fall on every frame; a plateau or a late burst of speed would fail.
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] < speeds[i - 1]);
        // Over one second the speed falls to about the deceleration rate.
        t.Frames(31);
        // The first sample and this reading are 29 + 31 = 60 frames apart, which is the one second
        // meant above.
        Assert.InRange(view.velocity.Y / speeds[0], 0.10f, 0.17f);

        t.Frames(300);
        var rest = content.anchoredPosition.Y;
        t.Frames(10);
        Assert.Equal(Vector2.Zero, view.velocity);
        // Compared exactly, with no tolerance: once at rest, the content may not creep.
        Assert.Equal(rest, content.anchoredPosition.Y);
        Assert.InRange(rest, released, 800);
    }

    [Fact]
    public void Coasting_stops_at_the_end_of_the_content()
    {
        using var t = new TestHost();
        var (view, content, _, _) = Build(t);
        // 1 is the top and 0 the end, so 0.05 means (1 - 0.05) × 800 = 760, leaving 40 to go.
        view.verticalNormalizedPosition = 0.05f;
        Assert.Equal(760, content.anchoredPosition.Y, 2);
        // About 50 units a frame, more than the 40 left, so the end is reached almost at once. The
        // remaining frames would reveal an overshoot or leftover speed.
        view.velocity = new Vector2(0, 3000);
        t.Frames(60);

        Assert.Equal(800, content.anchoredPosition.Y, 2);
        Assert.Equal(0, view.verticalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, view.velocity);
    }

    [Fact]
    public void A_view_with_vertical_off_holds_still_under_a_drag_and_moves_again_when_switched_on()
    {
        using var t = new TestHost();
        var (view, content, _, clicks) = Build(t);
        view.vertical = false;
        t.Input.Drag(new(0, 100), new(0, 300), frames: 5);
        // Far more frames than the drag needs, so movement left over after the release would show
        // up too.
        t.Frames(30);
        Assert.Equal(0, content.anchoredPosition.Y);
        Assert.Empty(clicks);

        view.vertical = true;
        t.Input.Drag(new(0, 100), new(0, 200), frames: 5);
        // The press and five moves, stopping before the release so that coasting cannot add to the
        // 100.
        t.Frames(6);
        Assert.Equal(100, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Pulling_past_the_top_resists_and_springs_back_after_release()
    {
        using var t = new TestHost();
        var (view, content, _, _) = Build(t);
        t.Input.Drag(new(0, 0), new(0, -200), frames: 4);
        // The finger is still down here, so this measures the resistance and not the spring. The
        // frame after the check carries the release.
        t.Frames(5);
        var pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, -100, -20);   // less than the finger moved, never more than half the view

        t.Frames(1);
        t.Frames(12);   // 0.2 s, twice the elasticity
        Assert.Equal(0, content.anchoredPosition.Y, 1);

        // The same pull in clamped mode does not move the content past the top at all, even while
        // held.
        view.movementType = ScrollMovement.Clamped;
        t.Input.Drag(new(0, 0), new(0, -200), frames: 4);
        t.Frames(5);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_within_bounds_and_reports_the_change()
    {
        using var t = new TestHost();
        var (view, content, _, _) = Build(t);
        var reports = new List<Vector2>();
        view.onValueChanged.AddListener(reports.Add);
        t.Frames(1);

        t.Input.Scroll(-2, new(0, 100));   // over the button: the wheel bubbles to the view
        t.Frames(1);
        // A negative wheel step moves towards the end of the content. The 160 in the check below
        // implies a sensitivity of 80, and gives 1 - 160 / 800 = 0.8.
        Assert.Equal(2 * view.scrollSensitivity, content.anchoredPosition.Y, 2);
        Assert.Single(reports);
        Assert.Equal(1 - 160f / 800, reports[0].Y, 3);

        // Five steps back would go from 160 to -240, so the position is clamped at 0. If the next
        // scroll, outside the view, reached it, the content would move on to 80.
        t.Input.Scroll(5, new(0, 0));
        t.Input.Scroll(-1, new(0, 500));   // outside the view
        t.Frames(2);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        Assert.Equal(1, view.verticalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_over_empty_space_goes_to_the_fallback_view_only()
    {
        using var t = new TestHost();
        var (view, content, _, _) = Build(t);
        var canvas = view.node.parent!;
        var other = UI.Box(canvas, "Other", new(0, 600), new(400, 100));
        other.AddComponent<Image>();
        t.Frames(1);

        t.Input.Scroll(-1, new(700, 0));   // beside the view, over nothing
        t.Frames(1);
        Assert.Equal(0, content.anchoredPosition.Y, 2);

        // The same scroll that did nothing above now moves the view by one step, because nothing
        // under the pointer takes it.
        t.Host.Events.scrollFallback = view.node;
        t.Input.Scroll(-1, new(700, 0));
        t.Frames(1);
        Assert.Equal(view.scrollSensitivity, content.anchoredPosition.Y, 2);
        // The image is hit, so the fallback is not used and the position keeps its earlier value.
        t.Input.Scroll(-1, new(0, 600));   // over a picture that catches pointers: not the floor's wheel
        t.Frames(1);
        Assert.Equal(view.scrollSensitivity, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_press_stops_a_coasting_list_without_moving_it()
    {
        using var t = new TestHost();
        var (view, content, _, _) = Build(t);
        view.velocity = new Vector2(0, 1000);
        t.Frames(3);
        // Never released, so the ten frames below check a finger that rests on the list.
        t.Input.Press(new(0, 0));
        t.Frames(1);
        // Read after the frame that handles the press, since the content was still coasting until
        // then.
        var held = content.anchoredPosition.Y;
        t.Frames(10);

        Assert.Equal(Vector2.Zero, view.velocity);
        Assert.Equal(held, content.anchoredPosition.Y);
    }
}

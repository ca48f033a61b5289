/*
 * Follows pointer input from the hit test to the handlers: which node is hit, how events bubble to
 * a parent, and when a press becomes a click or a drag. Most tests queue input on the test host,
 * run enough frames to consume it, then compare a list of recorded events, so both order and
 * number matter. A tap takes two frames, one for the press and one for the release. The last test
 * needs no host and calls UIEvent directly.
 */
namespace WheelWorks.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void Tap_goes_to_the_topmost_button_and_bubbles_up_from_a_child_graphic()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var clicks = new List<string>();
        UI.Button(canvas, "Below", new(0, 0), new(400, 200), clicks);
        var (above, _) = UI.Button(canvas, "Above", new(150, 0), new(400, 200), clicks);
        var icon = UI.Box(above, "Icon", new(0, 0), new(50, 50));
        icon.AddComponent<Image>();
        var anyClicked = new List<string>();
        Action<Button> hook = b => anyClicked.Add(b.name);
        // The event is static and outlives this test, so the hook is removed in the finally block
        // even if a frame throws. Otherwise clicks in other tests would still reach this list.
        Button.AnyClicked += hook;
        try
        {
            t.Input.Tap(new(0, 0));      // overlap: the later sibling is on top
            t.Input.Tap(new(-150, 0));   // only the lower button
            t.Input.Tap(new(150, 0));    // the icon, whose parent is the button
            t.Input.Tap(new(0, 500));    // nothing
            t.Frames(8);
        }
        finally { Button.AnyClicked -= hook; }

        Assert.Equal(["Above", "Below", "Above"], clicks);
        Assert.Equal(clicks, anyClicked);
        // Hits are listed from the top down: the child before its parent, and the later sibling
        // before the earlier one.
        Assert.Equal(["Icon", "Above", "Below"], t.Host.Events.RaycastAll(new(150, 0)).Select(h => h.node.name));
    }

    /// <summary>
    /// The tap at (10, 10) lies within both the floor button and the panel, so the panel's state
    /// alone decides which is hit. An image blocks even at half opacity; a text, an inactive node
    /// or a group with blocksRaycasts off lets the tap through.
    /// </summary>
    [Theory]
    [InlineData("shown", false)]
    [InlineData("hidden", true)]
    [InlineData("group passes raycasts", true)]
    [InlineData("text only", true)]
    public void A_panel_backdrop_over_a_button_blocks_the_tap(string panelState, bool reachesFloor)
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var clicks = new List<string>();
        UI.Button(canvas, "Floor", new(0, 0), new(300, 300), clicks);
        var panel = UI.Box(canvas, "Panel", new(0, 0), new(1080, 1920));
        if (panelState == "text only") panel.AddComponent<Text>().text = "caption";
        else panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        if (panelState == "hidden") panel.SetActive(false);
        if (panelState == "group passes raycasts") panel.AddComponent<CanvasGroup>().blocksRaycasts = false;

        t.Input.Tap(new(10, 10));
        t.Frames(2);

        Assert.Equal(reachesFloor ? 1 : 0, clicks.Count);
        // Holds in all four cases, because the floor button is hit whenever the panel is not.
        Assert.True(t.Host.Events.IsPointerOverUI);
        Assert.Equal(reachesFloor ? "Floor" : "Panel", t.Host.Events.currentRaycast?.node.name);
    }

    [Fact]
    public void A_disabled_button_swallows_the_tap_and_shows_the_disabled_tint()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var clicks = new List<string>();
        // Larger than the disabled button and beneath it, so a tap that fell through would show up
        // as a click on "Below".
        UI.Button(canvas, "Below", new(0, 0), new(300, 300), clicks);
        var (_, top) = UI.Button(canvas, "Off", new(0, 0), new(200, 200), clicks);
        var (groupNode, inGroup) = UI.Button(canvas, "Grouped", new(0, 500), new(200, 200), clicks);
        var group = groupNode.AddComponent<CanvasGroup>();
        // Two ways to disable are compared: the button's own flag, and a group on the button's
        // node while the button's flag is left alone.
        top.interactable = false;
        group.interactable = false;
        int any = 0;
        Action<Button> hook = _ => any++;
        Button.AnyClicked += hook;
        try
        {
            t.Input.Tap(new(0, 0));
            t.Input.Tap(new(0, 500));
            t.Frames(4);
        }
        finally { Button.AnyClicked -= hook; }

        Assert.Empty(clicks);
        Assert.Equal(0, any);
        Assert.Equal(top.disabledColor, top.targetGraphic!.stateTint);
        Assert.Equal(inGroup.disabledColor, inGroup.targetGraphic!.stateTint);

        // Lifting the group's block is enough to bring back both the click and the normal tint.
        group.interactable = true;
        t.Input.Tap(new(0, 500));
        t.Frames(2);
        Assert.Equal(["Grouped"], clicks);
        Assert.Equal(inGroup.normalColor, inGroup.targetGraphic!.stateTint);
    }

    [Fact]
    public void Release_away_from_the_pressed_node_sends_up_but_no_click()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var a = UI.Box(canvas, "A", new(0, 0), new(100, 100));
        a.AddComponent<Image>();
        var log = a.AddComponent<TapLog>();
        log.label = "A";

        t.Input.Press(new(0, 0));
        // x 300 is well outside A, which ends at 50. A still receives the up event because it took
        // the press, but no click follows. The tap afterwards shows that a press and release on
        // the node do give one.
        t.Input.Move(new(300, 0));
        t.Input.Release(new(300, 0));
        t.Input.Tap(new(20, 20));
        t.Frames(5);

        Assert.Equal(["A.down", "A.up", "A.down", "A.up", "A.click"], log.journal);
    }

    [Fact]
    public void Dragging_the_pressed_node_itself_keeps_the_press_until_release_but_never_clicks()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var a = UI.Box(canvas, "A", new(0, 0), new(100, 100));
        a.AddComponent<Image>();
        // Both logs write to one list, so the order between tap and drag events is checked too: up
        // arrives before the end of the drag.
        var journal = new List<string>();
        a.AddComponent<TapLog>().journal = journal;
        a.AddComponent<DragLog>().journal = journal;

        // The pointer ends at x 30, still inside A, so it is the drag and not the release position
        // that rules out the click.
        t.Input.Drag(new(0, 0), new(30, 0), frames: 2);
        t.Frames(4);

        Assert.Equal([".down", ".begin", ".drag", ".drag", ".up", ".end"], journal);
    }

    [Fact]
    public void Drag_taken_over_by_a_parent_releases_the_press_and_cancels_the_click()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        // The list handles drags and its child button handles the press, so the two compete for
        // the same pointer.
        var list = UI.Box(canvas, "List", new(0, 0), new(400, 400));
        list.AddComponent<Image>();
        var listLog = list.AddComponent<DragLog>();
        listLog.label = "List";
        var item = UI.Box(list, "Item", new(0, 0), new(200, 100));
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        t.Input.Press(new(0, 0));
        t.Input.Move(new(0, 5));     // within the threshold: still a tap
        t.Frames(2);
        Assert.True(button.isPressed);
        Assert.False(t.Host.Events.isDragging);

        // 40 units is past the drag threshold, so the list takes the drag and the button loses its
        // press while the pointer is still down.
        t.Input.Move(new(0, 40));
        t.Input.Move(new(0, 60));
        t.Frames(2);
        Assert.False(button.isPressed);
        Assert.True(t.Host.Events.isDragging);

        t.Input.Release(new(0, 0));  // back over the button: still no click
        t.Frames(1);
        Assert.Equal(0, clicks);
        // The three drags come from the moves to 40 and 60 and from the release, which itself
        // moves the pointer back to 0.
        Assert.Equal(["List.begin", "List.drag", "List.drag", "List.drag", "List.end"], listLog.journal);
    }

    [Fact]
    public void Children_clipped_by_a_mask_and_rotated_rectangles_are_hit_only_where_they_show()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var mask = UI.Box(canvas, "Mask", new(0, 0), new(200, 200));
        mask.AddComponent<RectMask>();
        var clicks = new List<string>();
        UI.Button(mask, "Straddling", new(0, 150), new(100, 200), clicks);  // spans y 50..250, visible to 100
        UI.Button(mask, "Outside", new(0, -400), new(100, 100), clicks);
        var (diamond, _) = UI.Button(canvas, "Diamond", new(400, 0), new(100, 100), clicks);
        // Scaled by 2, the square has sides of 200 and, once turned, corners 141 from its centre.
        // A point is inside when its x and y distances add up to at most about 141: 95 + 95 = 190
        // is outside, 130 + 0 is inside. Without the scale the corners would be at 71 and the
        // second tap would miss.
        diamond.localRotation = 45;
        diamond.localScale = new Vector2(2, 2);

        t.Input.Tap(new(0, 200));    // the hidden half of Straddling
        t.Input.Tap(new(0, -400));   // Outside, fully clipped
        t.Input.Tap(new(0, 80));     // the visible half
        t.Input.Tap(new(400 + 95, 95)); // inside the diamond's bounding box, outside the diamond
        t.Input.Tap(new(400 + 130, 0)); // inside the scaled diamond
        t.Frames(10);

        Assert.Equal(["Straddling", "Diamond"], clicks);
        // The hit test itself must leave out the clipped button; a missing click alone would not
        // prove that.
        Assert.Empty(t.Host.Events.RaycastAll(new(0, -400)));
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_pointer_keeps_working()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var (_, button) = UI.Button(canvas, "B", new(0, 0), new(100, 100));
        int clicks = 0;
        // Added first, so the counter below rises only if the remaining listeners still run after
        // an exception. Two taps give two reports and two counts.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks++);

        t.Input.Tap(new(0, 0));
        t.Input.Tap(new(0, 0));
        t.Frames(4);

        Assert.Equal(2, clicks);
        Assert.Equal(2, t.Host.UnhandledCount);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_click_list_runs()
    {
        var ev = new UIEvent();
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself and remove the
        // same delegate that was added.
        Action? once = null;
        once = () => { calls.Add("once"); ev.RemoveListener(once!); };
        ev.AddListener(once);
        ev.AddListener(() => calls.Add("always"));

        ev.Invoke();
        ev.Invoke();

        // The first "always" shows that removing an entry during the run does not skip the one
        // after it.
        Assert.Equal(["once", "always", "always"], calls);
    }
}

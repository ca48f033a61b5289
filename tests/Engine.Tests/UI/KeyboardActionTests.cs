/*
 * Exercises two calls that act without queued pointer input: EventSystem.Click at a point, and
 * ScrollView.ScrollBy. The click test holds a real press open around the direct clicks, then
 * releases it to show that it still completes. The scroll test starts with a velocity set by hand,
 * so that its removal can be seen.
 */
namespace WheelWorks.Engine.Tests.UI;

/// <summary>What keyboard shortcuts use of the pointer machinery: a click at a point, and scrolling a view by an amount.</summary>
public class KeyboardActionTests
{
    [Fact]
    public void A_click_at_a_point_reaches_what_a_tap_there_would_and_leaves_a_press_in_progress_alone()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var clicks = new List<string>();
        UI.Button(canvas, "Left", new(-200, 0), new(200, 100), clicks);
        UI.Button(canvas, "Right", new(200, 0), new(200, 100), clicks);
        // Spans x 50 to 350 and so hides the whole of Right, which covers 100 to 300. A click
        // there returns null and adds nothing to the list.
        var cover = UI.Box(canvas, "Cover", new(200, 0), new(300, 300));
        cover.AddComponent<Image>();                 // catches the pointer, handles nothing

        t.Input.Press(new(-200, 0));
        t.Frames(1);
        var left = t.Scene.Find("Canvas/Left")!.GetComponent<Button>()!;
        Assert.True(left.isPressed);

        var events = EventSystem.current!;
        Assert.Null(events.Click(new(200, 0)));
        Assert.Equal(left.node, events.Click(new(-200, 0)));
        Assert.Null(events.Click(new(0, 500)));     // nothing there
        Assert.Equal(["Left"], clicks);
        Assert.NotNull(events.currentPress);

        // Ends the press begun before the direct clicks; its own click is the second "Left".
        t.Input.Release(new(-200, 0));
        t.Frames(1);
        Assert.Equal(["Left", "Left"], clicks);
    }

    [Fact]
    public void Scrolling_by_an_amount_stays_inside_the_content_and_stops_coasting()
    {
        using var t = new TestHost();
        var viewNode = UI.Box(UI.Canvas(t), "View", new(0, 0), new(400, 400));
        var view = viewNode.AddComponent<ScrollView>();
        var content = viewNode.AddChild("Content");
        content.SetAnchor(new Vector2(0.5f, 1));
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(400, 1200);
        view.content = content;
        t.Frames(1);

        view.velocity = new Vector2(0, 500);
        // The content is as wide as the view, so the 50 sideways has no effect.
        view.ScrollBy(new Vector2(50, 300));
        Assert.Equal(new Vector2(0, 300), content.anchoredPosition);
        Assert.Equal(Vector2.Zero, view.velocity);
        // 300 + 900 would be 1200, but the range ends at 1200 - 400 = 800.
        view.ScrollBy(new Vector2(0, 900));
        Assert.Equal(800, content.anchoredPosition.Y, 2);
        view.ScrollBy(new Vector2(0, -2000));
        Assert.Equal(0, content.anchoredPosition.Y, 2);
    }
}

/*
 * Checks how a Slider turns pointer positions into values and when it reports them. Build records
 * value changes and releases in separate lists, so the tests can tell a report during the drag
 * from the single one at its end. The slider is 0 to 100 in whole numbers over 400 units of knob
 * travel, so a value is (x + 200) / 4, clamped: x 100 gives 75.
 */
namespace WheelWorks.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A 0-100 slider, 456 wide and 56 high, centred at the origin: the knob's centre travels x -200 .. 200.</summary>
    private static (Slider slider, List<float> changes, List<float> releases) Build(TestHost t)
    {
        var node = UI.Box(UI.Canvas(t), "Slider", Vector2.Zero, new Vector2(456, 56));
        var slider = node.AddComponent<Slider>();
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        var changes = new List<float>();
        var releases = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        slider.onRelease.AddListener(releases.Add);
        return (slider, changes, releases);
    }

    [Theory]
    [InlineData(-200f, 0f)]
    [InlineData(-228f, 0f)]      // on the track's left cap, before the knob's travel starts
    [InlineData(0f, 50f)]
    [InlineData(100f, 75f)]
    [InlineData(200f, 100f)]
    public void A_tap_on_the_track_puts_the_knob_under_the_pointer(float x, float expected)
    {
        using var t = new TestHost();
        var (slider, changes, releases) = Build(t);
        // 30 matches none of the expected values, so each tap must cause exactly one change.
        // Setting it this way must not report anything itself.
        slider.SetValueWithoutNotify(30);
        Assert.Empty(changes);

        t.Input.Tap(new Vector2(x, 10));
        t.Frames(3);

        Assert.Equal(expected, slider.value);
        Assert.Equal([expected], changes);
        Assert.Equal([expected], releases);
        Assert.False(slider.isPressed);
    }

    [Fact]
    public void A_drag_follows_the_pointer_past_the_track_clamped_and_reports_the_end_once()
    {
        using var t = new TestHost();
        var (slider, changes, releases) = Build(t);
        t.Input.Press(new Vector2(-100, 0));
        t.Input.Move(new Vector2(-60, 0));
        // Height is ignored during a drag: x 20 gives 55 although y is far off the track.
        t.Input.Move(new Vector2(20, 200));      // off the track vertically: still dragging
        t.Frames(3);
        Assert.Equal(55f, slider.value);
        Assert.True(slider.isPressed);
        Assert.Empty(releases);

        // (900 + 200) / 4 is 275, which is clamped to 100. The release at the same point adds no
        // second change.
        t.Input.Move(new Vector2(900, 0));       // far past the right end
        t.Input.Release(new Vector2(900, 0));
        t.Frames(3);
        Assert.Equal(100f, slider.value);
        Assert.Equal([25f, 35f, 55f, 100f], changes);
        Assert.Equal([100f], releases);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_catches_the_pointer_but_does_not_move()
    {
        using var t = new TestHost();
        var (slider, changes, releases) = Build(t);
        var clicks = new List<string>();
        // The button is created after the slider and would lie on top of it. As first sibling it
        // lies beneath, where it would be clicked if the slider let the pointer through.
        UI.Button(slider.node.parent!, "Below", Vector2.Zero, new Vector2(600, 200), clicks).node.SetAsFirstSibling();
        slider.interactable = false;

        t.Input.Drag(new Vector2(-100, 0), new Vector2(100, 0));
        t.Frames(10);

        Assert.Equal(0f, slider.value);
        Assert.Empty(changes);
        Assert.Empty(releases);
        Assert.Empty(clicks);
    }
}

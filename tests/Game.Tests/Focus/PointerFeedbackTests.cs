/*
 * Moves a scripted pointer over a running game and reads back the cursor, the tooltip or the
 * on-screen note. Every test starts from the same floor of two open lines, and moving the pointer
 * is followed by running frames, since the feedback only changes as the game steps. Expected
 * prices come from the game's own cost formulas, so texts and purchases are checked against the
 * rules rather than against copied figures.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Boosts;

namespace WheelWorks.Game.Tests.Focus;

/// <summary>The hand cursor, the tooltips and whole click targets, in the real game scene.</summary>
public sealed class PointerFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own game and
    /// a purchase in one cannot affect another.
    /// </summary>
    private readonly GameHarness g = Started();

    /// <summary>Two open lines of two wheels, money enough for anything.</summary>
    private static GameHarness Started()
    {
        var g = FocusFixture.Floor(2, money: "123456789012345");
        g.Input.Key(Key.Home);
        // Tests aim at positions read from the scene, so the floor has to be at rest after Home
        // before the first one is taken.
        g.Seconds(0.5);
        return g;
    }

    public void Dispose() => g.Dispose();

    private PointerFeedback Pointer => g.Host.Pointer;
    private PointerCursor Cursor => ((NullPlatform)g.Host.Platform).Cursor;
    /// <summary>
    /// Worked out at the moment of the call; after scrolling or a layout change it must be asked
    /// for again. A path that finds nothing throws.
    /// </summary>
    private Vector2 Centre(string path) => g.Host.Find(path)!.worldRect.center;

    private void Hover(Vector2 at, double seconds)
    {
        // The move comes first, then the time: 0.1 seconds is enough for the cursor, while a
        // tooltip needs more than its half-second delay, hence 0.7 elsewhere.
        g.Input.Move(at);
        g.Seconds(seconds);
    }

    [Fact]
    public void The_hand_shows_over_what_a_click_acts_on_and_the_arrow_elsewhere()
    {
        Hover(Centre("TopBar/SettingsButton"), 0.1);
        Assert.Equal(PointerCursor.Hand, Cursor);
        Hover(Centre("TopBar/Money"), 0.1);
        Assert.Equal(PointerCursor.Arrow, Cursor);
        Hover(Centre("ProductLine00/StateButton"), 0.1);
        Assert.Equal(PointerCursor.Hand, Cursor);
        // The line's bay takes taps all over; it is no place for the hand.
        Hover(Centre("ProductLine00/TapArea") + new Vector2(0, -200), 0.1);
        Assert.Equal(PointerCursor.Arrow, Cursor);
    }

    [Fact]
    public void The_money_tooltip_gives_every_digit_after_half_a_second_and_goes_with_the_pointer_or_a_press()
    {
        var money = Centre("TopBar/Money");
        Hover(money, 0.3);
        Assert.Null(Pointer.shownText);
        // Brings the rest over the money to 0.6 seconds in all, past the delay that 0.3 had not
        // reached.
        g.Seconds(0.3);
        var shown = Pointer.shownText;
        Assert.NotNull(shown);
        Assert.Contains(WheelWorks.Game.UI.TooltipTexts.Exact(GameController.GetMoney()), shown);
        // Only the leading digits are fixed, because income may change the rest: from
        // 123,456,789,012,345 the match holds until 87,655 more has been earned.
        Assert.Contains("123,456,789,0", shown);
        Assert.True(g.Host.ViewRect.Contains(Pointer.shownRect.min) && g.Host.ViewRect.Contains(Pointer.shownRect.max), "inside the view");

        // Away from it the tooltip goes; a press (the start of a drag) hides it too.
        Hover(new Vector2(0, -300), 0.1);
        Assert.Null(Pointer.shownText);
        Hover(money, 0.7);
        Assert.NotNull(Pointer.shownText);
        g.Input.Press(money);
        g.Frames(2);
        Assert.Null(Pointer.shownText);
        // Held still for longer than the delay, to show that the tooltip does not come back while
        // the button is down.
        g.Seconds(1);
        Assert.Null(Pointer.shownText);
        g.Input.Release(money);
        g.Frames(2);

        // The tooltip follows the UI scale.
        Hover(new Vector2(0, -300), 0.1);
        Hover(money, 0.7);
        var height = Pointer.shownRect.height;
        // The scale is a percentage and is taken to start at 100, so a height of 40 should become
        // 60, within half a unit. Leaving and returning brings up a new tooltip to measure.
        WheelWorks.Game.UI.UiScale.Set(150);
        Hover(new Vector2(0, -300), 0.1);
        Hover(money, 0.7);
        Assert.Equal(height * 1.5f, Pointer.shownRect.height, 0.5f);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void A_state_button_and_a_locked_wheel_tell_what_they_buy_its_exact_price_and_the_gain()
    {
        Hover(Centre("ProductLine00/StateButton"), 0.7);
        var tip = Pointer.shownText!;
        // The saved level counts from zero: a stored 3 reads as level 4, and the cost formula
        // takes the stored 3.
        Assert.Contains("Line 1: level 4 to 5", tip);
        Assert.Contains("Price: $ " + WheelWorks.Game.UI.TooltipTexts.Exact(GameAlgorithm.ProductLineLevelupCost(3, 0)), tip);
        Assert.Contains("a second", tip);

        Hover(Centre("ProductLine00/Slot2"), 0.7);
        tip = Pointer.shownText!;
        Assert.Contains("Another wheel for line 1", tip);
        // With two wheels owned, Slot2 is the first locked slot, and the cost is asked for by the
        // number already owned.
        Assert.Contains(WheelWorks.Game.UI.TooltipTexts.Exact(GameAlgorithm.WheelUnlockCost(2, 0)), tip);

        // In the line's panel, the multi-level button tells the levels it buys and their price together.
        g.Click("ProductLine00/StateButton");
        g.Seconds(0.6);
        Hover(Centre("Upgrade/BtnLevelUpFive"), 0.7);
        tip = Pointer.shownText!;
        Assert.Contains("Line 1: level 4 to 9", tip);
        Assert.Contains(WheelWorks.Game.UI.TooltipTexts.Exact(GameAlgorithm.ProductLineCostWithFiveLevel(3, 0)), tip);
        // The offers' buttons carry theirs too (the panels are shut here).
        foreach (var path in new[] { "OfflinePanel/Content/CollectButton", "OfflinePanel/Content/VideoButton", "LevelUpPanel/Content/VideoButton" })
            Assert.NotNull(g.Host.Find("Canvas/Panels/" + path)?.GetComponent<Tooltip>());
    }

    [Fact]
    public void A_click_on_a_locked_wheel_buys_it_as_its_price_pad_does_and_the_pad_stays()
    {
        var line = g.Host.Find("ProductLine00")!.GetComponent<ProductLine>()!;
        // Slots count from zero, so wheels 0 and 1 are owned and this is the next one for sale.
        var slot = line.products[2];
        Assert.True(slot.costHolder!.activeInHierarchy);
        var money = GameController.GetMoney();
        var price = GameAlgorithm.WheelUnlockCost(2, 0);
        // Aims at the middle of the slot itself, not at its price pad, which is tapped separately
        // below.
        g.Input.Tap(slot.node.worldRect.center);
        g.Seconds(0.2);
        Assert.Equal(3, GameController.GetProductLineWheelCount(0));
        // The equality is exact, so the wait above must stay too short for any income to be
        // credited.
        Assert.Equal(money - price, GameController.GetMoney());
        // The next slot's pad is up for the wheel after; a click on it still buys as before.
        var next = line.products[3];
        Assert.True(next.costHolder!.activeInHierarchy);
        g.Input.Tap(next.costHolder.worldRect.center);
        g.Seconds(0.2);
        Assert.Equal(4, GameController.GetProductLineWheelCount(0));
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void M_says_on_screen_that_the_sound_is_off_and_on_again_and_the_note_goes_after_a_moment()
    {
        var note = WheelWorks.Game.UI.ScreenNote.Current!;
        g.Input.Key(Key.M);
        g.Frames(2);
        Assert.Equal("Sound off", note.text);
        g.Input.Key(Key.M);
        g.Frames(2);
        Assert.Equal("Sound on", note.text);
        // The wait is based on the note's own duration, so changing that constant does not break
        // the test.
        g.Seconds(WheelWorks.Game.UI.ScreenNote.Seconds + 0.1);
        Assert.Null(note.text);
    }
}

/*
 * Checks how DisplayOptions turns the chosen frame rate, the window focus and the monitor's rate
 * into a frame cap, where unlimited comes out as 0, and when its revision number moves.
 */
using WheelWorks.Engine;

namespace WheelWorks.Engine.Tests;

public class DisplayOptionsTests
{
    [Theory]
    [InlineData(60, true, 144, 60)]
    [InlineData(60, false, 144, 15)]
    [InlineData(30, false, 144, 15)]
    [InlineData(DisplayOptions.DisplayRate, true, 144, 144)]
    [InlineData(DisplayOptions.DisplayRate, true, 0, 60)]       // the monitor does not say: 60
    [InlineData(DisplayOptions.Unlimited, true, 144, 0)]
    [InlineData(DisplayOptions.Unlimited, false, 144, 15)]
    public void The_cap_follows_the_choice_the_focus_and_the_monitor(int choice, bool focused, int monitor, int expected)
    {
        var d = new DisplayOptions { frameRate = choice };
        Assert.Equal(expected, d.TargetFps(focused, monitor));
    }

    [Fact]
    public void A_background_rate_above_the_chosen_rate_does_not_raise_it_and_each_change_moves_the_revision()
    {
        var d = new DisplayOptions { frameRate = 30 };
        int r = d.revision;
        d.backgroundFrameRate = 50;
        // The lower of the two rates wins without focus: 30 chosen against 50 in the background
        // gives 30.
        Assert.Equal(30, d.TargetFps(false, 60));
        d.vsync = false;
        // Repeating a value is not a change, so the three assignments move the revision by two.
        d.vsync = false;
        Assert.Equal(r + 2, d.revision);
    }
}

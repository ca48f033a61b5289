using WheelWorks.Desktop;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>Frames paced by deadlines at 60 a second on a clock of whole milliseconds times 60 (one frame is 1000 ticks).</summary>
public class FrameClockTests
{
    /// <summary>
    /// Runs frames whose work takes the given ticks each; returns when each frame started. The wait jumps the
    /// clock to its deadline.
    /// </summary>
    private static long[] Starts(params long[] work)
    {
        long now = 0;
        var clock = new FrameClock(() => now, deadline => now = deadline, 60_000);
        clock.SetRate(60);
        var starts = new long[work.Length + 1];
        for (int i = 0; i < work.Length; i++)
        {
            starts[i] = now;
            now += work[i];
            clock.FramePresented();
        }
        starts[^1] = now;
        return starts;
    }

    [Theory]
    // The first frame starts the count. Short frames then start a period apart.
    [InlineData(new long[] { 300, 300, 300, 300 }, new long[] { 0, 300, 1300, 2300, 3300 })]
    // A frame a little long is made up by the next, so the one after still starts on time.
    [InlineData(new long[] { 300, 1200, 300, 300 }, new long[] { 0, 300, 1500, 2300, 3300 })]
    // Two long frames in a row: each next one starts at once until the count is met again.
    [InlineData(new long[] { 300, 1500, 1400, 100, 100 }, new long[] { 0, 300, 1800, 3200, 3300, 4300 })]
    // More than a period late: the pace starts again from there instead of rushing frames.
    [InlineData(new long[] { 300, 2500, 300, 300 }, new long[] { 0, 300, 2800, 3800, 4800 })]
    public void Frames_start_on_their_deadlines_and_make_up_small_delays(long[] work, long[] expected)
    {
        Assert.Equal(expected, Starts(work));
    }

    [Fact]
    public void Unpaced_and_restarted_clocks_do_not_wait_for_old_deadlines()
    {
        long now = 0;
        int waits = 0;
        var clock = new FrameClock(() => now, d => { waits++; now = d; }, 60_000);
        clock.SetRate(0);
        now += 10;
        clock.FramePresented();
        Assert.Equal(0, waits);
        clock.SetRate(60);
        clock.FramePresented();    // starts the count at 10
        now += 100;
        clock.FramePresented();    // due a period after it
        Assert.Equal(1010, now);
        now += 5000;               // hidden for a while
        clock.Restart();
        clock.FramePresented();
        now += 100;
        clock.FramePresented();
        Assert.Equal(7010, now);
        Assert.Equal(2, waits);
    }
}

/*
 * Checks that WindowFit places a window wholly on a monitor's work area, and that WindowState
 * limits an oversized kept file. Each placement test passes a WindowState or a bare WorkArea
 * through First or Clamp and hands the result to OnArea, which tests all four edges. The last test
 * goes through a real window.json in a temporary directory, where Load does the limiting before
 * any monitor is considered.
 */
using WheelWorks.Desktop;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>The window opens wholly on a monitor's work area, whatever window.json or --window-size say.</summary>
public class WindowFitTests
{
    private static readonly WorkArea Laptop = new(0, 0, 1366, 768);
    private static readonly WorkArea Large = new(0, 0, 2560, 1440);

    /// <summary>
    /// The null checks come first because a comparison with a null x or y is simply false, which
    /// would hide that the position was missing.
    /// </summary>
    private static void OnArea(WindowState s, WorkArea a)
    {
        Assert.NotNull(s.x);
        Assert.NotNull(s.y);
        Assert.True(s.x >= a.x && s.y >= a.y && s.x + s.width <= a.right && s.y + s.height <= a.bottom, $"{s} is not wholly on {a}");
    }

    [Theory]
    [InlineData(1366, 768, 367, 653)]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(2560, 1440, 689, 1224)]
    [InlineData(1280, 800, 383, 680)]
    public void A_first_window_is_a_centred_portrait_85_percent_of_the_work_area_height(int aw, int ah, int w, int h)
    {
        // The origin is off zero so that a result which ignores the area's own x and y fails. For
        // 1366 x 768 the height is 768 * 0.85 = 652.8, so 653, and the width is 9/16 of that, 367.
        var area = new WorkArea(100, 30, aw, ah);
        var s = WindowFit.First(area);
        Assert.Equal((w, h), (s.width, s.height), new ToleranceComparer(1));
        OnArea(s, area);
        // Halving whole pixels can lose one, so the centres may differ by a pixel.
        Assert.InRange(s.x!.Value + s.width / 2 - (area.x + aw / 2), -1, 1);
        Assert.False(s.fullscreen);
    }

    [Theory]
    // Kept on a larger monitor, now on a laptop: shrunk and moved.
    [InlineData(540, 960, 1010, 240)]
    [InlineData(2560, 1440, 0, 0)]
    [InlineData(8192, 8192, -5000, 9000)]
    // Half off the left and top edges.
    [InlineData(700, 500, -600, -300)]
    // Fits as it is: kept where it was.
    [InlineData(600, 600, 300, 100)]
    public void A_kept_place_is_clamped_so_the_whole_window_lies_on_the_monitor(int w, int h, int x, int y)
    {
        var kept = new WindowState(w, h, x, y, true);
        var s = WindowFit.Clamp(kept, [Laptop]);
        OnArea(s, Laptop);
        Assert.True(s.fullscreen, "fullscreen is kept as it was");
        // Only a window that already fits with FrameAllowance free above it must come back
        // identical; of these rows that can be only the 600 x 600 one. The size check below holds
        // for every row: 540 x 960 becomes 540 x 768.
        if (w <= Laptop.width && h <= Laptop.height - WindowFit.FrameAllowance && x >= 0 && y >= WindowFit.FrameAllowance && x + w <= Laptop.right && y + h <= Laptop.bottom)
            Assert.Equal(kept, s);
        Assert.Equal((Math.Min(w, Laptop.width), Math.Min(h, Laptop.height)), (s.width, s.height));
    }

    [Fact]
    public void A_window_goes_to_the_monitor_it_lies_most_on()
    {
        var right = new WorkArea(1366, 0, 2560, 1440);
        // Spanning x 2000 to 3000, the window lies on the right monitor, but its bottom at 1600
        // passes 1440. It must move up without shrinking.
        var s = WindowFit.Clamp(new WindowState(1000, 1000, 2000, 600, false), [Laptop, right]);
        OnArea(s, right);
        Assert.Equal((1000, 1000), (s.width, s.height));
        // On no monitor at all: the first one (the window's own), centred when there is no position.
        OnArea(WindowFit.Clamp(new WindowState(540, 960, 9000, 9000, false), [Laptop, right]), Laptop);
        var centred = WindowFit.Clamp(new WindowState(2000, 2000, null, null, false), [Large]);
        OnArea(centred, Large);
        Assert.Equal((2000, 1440), (centred.width, centred.height));
        // No monitor known: unchanged.
        var none = new WindowState(540, 960, null, null, false);
        Assert.Equal(none, WindowFit.Clamp(none, []));
    }

    [Fact]
    public void A_huge_kept_window_comes_back_at_most_the_sane_maximum()
    {
        var dir = Directory.CreateTempSubdirectory("ww-window").FullName;
        try
        {
            var log = new Logger();
            var logs = new CaptureLogSink();
            log.AddSink(logs);
            // A side of 16384 is cut to MaxKeptSide with a warning, while the file is still
            // accepted.
            File.WriteAllText(Path.Combine(dir, WindowState.FileName), "{\"width\": 16384, \"height\": 16384, \"x\": 0, \"y\": 0}");
            var s = WindowState.Load(dir, log)!;
            Assert.Equal((WindowState.MaxKeptSide, WindowState.MaxKeptSide), (s.width, s.height));
            Assert.True(logs.Contains(LogLevel.Warning, WindowState.FileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    private sealed class ToleranceComparer(int tolerance) : IEqualityComparer<(int, int)>
    {
        public bool Equals((int, int) a, (int, int) b) => Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Pairs that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((int, int) obj) => 0;
    }
}

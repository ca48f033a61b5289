using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Platform;

public class DesktopNativeSideTests
{
    private static (SDKSupervisorDemo sup, DesktopNativeSide side) Start(GameHarness g, params (string key, string value)[] settings)
    {
        // Overrides go in before the SDK is created, so it starts with them. The assertion makes a
        // misspelled key or a rejected value fail here and not later as odd behaviour.
        foreach (var (k, v) in settings) Assert.True(GameSettings.Current.ApplyOverride(k, v));
        SdkInstaller.Create();
        return (SDKSupervisorDemo._ins!, Assert.IsType<DesktopNativeSide>(NativeSide.Current));
    }

    [Fact]
    public void A_video_plays_on_unscaled_time_and_its_reward_runs_the_callback_once()
    {
        using var g = new GameHarness();
        var (sup, side) = Start(g);
        var events = new List<string>();
        Channel.Subscribe<AdVideoStarted>(_ => events.Add("started"));
        Channel.Subscribe<AdVideoEnded>(ended => events.Add(ended.rewarded ? "rewarded" : "closed"));

        // Loading takes about 3 s: nothing is there at 2.9 s, and the video must have arrived by
        // 3.4 s.
        g.Seconds(2.9);
        Assert.False(sup.HasVideoADS);
        g.Until(() => sup.HasVideoADS, maxSeconds: 0.5, what: "first load");

        // At this scale the 4.9 s below are only 1.225 game seconds. Remaining near 5 - 4.9 = 0.1
        // therefore proves that the video runs on real time.
        Time.timeScale = 0.25f;
        int runs = 0;
        sup.ShowADS(2, 3, () => runs++);
        Assert.True(side.Playing);
        Assert.Equal(3, side.AdPlace);
        Assert.Equal(5f, side.VideoSeconds);
        g.Seconds(4.9);
        Assert.True(side.Playing);
        Assert.InRange(side.Remaining, 0.05f, 0.15f);
        Assert.Equal(0, runs);

        g.Until(() => !side.Playing, maxSeconds: 0.2, what: "video end");
        Assert.Equal(0, runs); // the reward arrives between frames, not inside the frame that ended the video
        Assert.True(sup.ADSPlaying);
        g.Frames(1);
        Assert.Equal(1, runs);
        Assert.False(sup.ADSPlaying);
        Assert.False(sup.HasVideoADS);
        Assert.Equal(["started", "rewarded"], events);

        // The slow time scale still applies, so a reload within 3.2 real seconds shows that
        // loading ignores it as well.
        g.Until(() => sup.HasVideoADS, maxSeconds: 3.2, what: "reload");
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Closing_early_grants_nothing()
    {
        using var g = new GameHarness();
        // The shorter reload time covers the first load too, which is why waiting 1 s is enough.
        var (sup, side) = Start(g, ("adReloadSeconds", "0.5"));
        g.Until(() => sup.HasVideoADS, maxSeconds: 1, what: "first load");
        int runs = 0;
        sup.ShowADS(2, 6, () => runs++);
        g.Seconds(2);
        side.Close();
        // Close ends the video at once, but the supervisor learns of it only with the report in
        // the next frame.
        Assert.True(sup.ADSPlaying);
        g.Frames(1);
        Assert.False(sup.ADSPlaying);
        // Long enough for the 3 s that were left of the video and for further loads; none of them
        // may grant the reward.
        g.Seconds(10);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void A_request_with_nothing_loaded_is_answered_closed_at_once()
    {
        using var g = new GameHarness();
        var (sup, side) = Start(g);
        int runs = 0;
        // Requested right after the start, when nothing is loaded. The supervisor marks the ad as
        // playing anyway, so the closed report is what releases it.
        sup.ShowADS(2, 1, () => runs++);
        Assert.False(side.Playing);
        g.Frames(1);
        Assert.False(sup.ADSPlaying);
        Assert.Equal(0, runs);
    }

    [Theory]
    [InlineData("adFillRate", "0")]
    [InlineData("adsDisabled", "true")]
    public void Without_fill_no_video_is_ever_available(string key, string value)
    {
        using var g = new GameHarness();
        var (sup, side) = Start(g, (key, value));
        // Thirty seconds are about ten normal load times, checked every second so that a brief
        // offer would also be noticed.
        for (int i = 0; i < 30; i++)
        {
            g.Seconds(1);
            Assert.False(sup.HasVideoADS);
        }
        // The side stays in its loading state and does not give up or report a failure.
        Assert.True(side.Loading);
        Assert.False(side.VideoLoaded);
    }

    [Fact]
    public void Records_and_the_test_flag_are_answered_by_the_desktop_side()
    {
        using var g = new GameHarness();
        var (sup, side) = Start(g, ("testInstallation", "true"));
        Assert.True(SDKSupervisorDemo.isTest());
        // The flag is read again on each call, so changing it takes effect without a new start.
        side.TestInstallation = false;
        Assert.False(SDKSupervisorDemo.isTest());

        sup.FBDataUnlock(4);
        // The record is kept as a string inside the JSON line, which is why its own quotes appear
        // escaped.
        Assert.Contains(AnalyticsSink.Current.Recent, l => l.Contains("\"kind\":\"record\"") && l.Contains("{\\\"type\\\":\\\"unlock\\\",\\\"line\\\":4}"));
        // Pause and focus calls are development detail: recorded with --verbose, never at INFO in plain play.
        g.Host.NotifyPause(true);
        g.Host.NotifyFocus(false);
        g.Host.NotifyFocus(true);
        Assert.Contains("Desktop SDK: ii (application paused)", g.Logs.Messages(LogLevel.Debug));
        Assert.Contains("Desktop SDK: jj (application focused)", g.Logs.Messages(LogLevel.Debug));
        Assert.DoesNotContain(g.Logs.Messages(LogLevel.Info), m => m.StartsWith("Desktop SDK", StringComparison.Ordinal));
    }
}

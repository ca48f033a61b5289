/*
 * Runs the video overlay against the desktop ad side, from a request through the countdown to a
 * close or a reward. Setup places a full-screen button in the scene, installs the overlay and the
 * SDK, and returns a Rig holding the pieces. Tests then alternate taps, elapsed time and checks of
 * the overlay's texts, the supervisor's state and the click count. A video can be shown only after
 * the first load, so each test waits for HasVideoADS before requesting one.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Platform;

public class AdOverlayTests
{
    private sealed class Rig
    {
        public required GameHarness G;
        public required SDKSupervisorDemo Sup;
        public required DesktopNativeSide Side;
        public required AdVideoOverlay Overlay;
        /// <summary>
        /// Counts taps that reached the scene button. An unchanged count after a tap means that the
        /// overlay swallowed it.
        /// </summary>
        public int UnderneathClicks;

        public bool Showing => Overlay.view!.activeInHierarchy;
        public string Text(string name) => Overlay.view!.Find(name)!.GetComponent<Text>()!.text;

        public void Tap(Vector2 at)
        {
            G.Input.Tap(at);
            // Two frames pass so that the effects of the tap are visible to the assertion that
            // follows.
            G.Frames(2);
        }
    }

    private static Rig Setup(GameHarness g)
    {
        // A scene button under the whole screen: only taps that get through the overlay reach it.
        var canvas = g.Host.ActiveScene.CreateRoot("Canvas");
        canvas.sizeDelta = new Vector2(1080, 1920);
        canvas.AddComponent<Image>();
        var below = canvas.AddComponent<Button>();

        var overlayNode = AdVideoOverlay.Install();
        SdkInstaller.Create();
        var rig = new Rig
        {
            G = g,
            Sup = SDKSupervisorDemo._ins!,
            Side = Assert.IsType<DesktopNativeSide>(NativeSide.Current),
            Overlay = overlayNode.GetComponent<AdVideoOverlay>()!,
        };
        // Added only now because the handler increments a field of the rig, which has to exist
        // first.
        below.onClick.AddListener(() => rig.UnderneathClicks++);
        // The overlay must live in the persistent scene, not in the active one, and a second
        // Install must hand back the same node instead of adding another.
        Assert.Same(g.Host.PersistentScene, overlayNode.scene);
        Assert.Same(overlayNode, AdVideoOverlay.Install());
        return rig;
    }

    [Fact]
    public void The_overlay_shows_the_video_blocks_taps_and_closing_early_grants_nothing_while_watching_to_the_end_rewards_once()
    {
        using var g = new GameHarness();
        var r = Setup(g);
        // Proves that the button is reachable while no video plays. Without this baseline of 1,
        // the blocked taps below would prove nothing.
        r.Tap(Vector2.Zero);
        Assert.Equal(1, r.UnderneathClicks);
        Assert.False(r.Showing);

        g.Until(() => r.Sup.HasVideoADS, maxSeconds: 4, what: "first load");
        int rewards = 0;
        SDKSupervisorDemo._ins!.ShowADS(2, 3, () => rewards++);
        g.Frames(1);
        Assert.True(r.Showing);
        // The last root is drawn on top, so the overlay has to be the final entry to cover the
        // scene.
        Assert.Same(r.Overlay.node, g.Host.DrawRoots().Last());
        Assert.Equal("Ad place 3", r.Text("Place"));
        Assert.Equal("Reward in 5 s", r.Text("Countdown"));

        r.Tap(new Vector2(0, -850));
        r.Tap(Vector2.Zero);
        Assert.Equal(1, r.UnderneathClicks);

        g.Seconds(2);
        // The video lasts 5 s, so after 2 s the countdown shows 3 and the bar is at about 2 / 5 =
        // 0.4. The frames spent on the earlier taps push it slightly higher, hence the range up to
        // 0.5.
        Assert.Equal("Reward in 3 s", r.Text("Countdown"));
        Assert.InRange(r.Overlay.img_progress!.fillAmount, 0.4f, 0.5f);

        r.Tap(r.Overlay.btn_close!.node.position);
        Assert.False(r.Side.Playing);
        Assert.False(r.Showing);
        g.Frames(1); // the closed report arrives between frames
        Assert.False(r.Sup.ADSPlaying);
        // Six seconds outlast the whole 5 s video, so a reward still pending after the early close
        // would show up here.
        g.Seconds(6);
        Assert.Equal(0, rewards);
        r.Tap(Vector2.Zero);
        Assert.Equal(2, r.UnderneathClicks);

        // The first request used up the loaded video, so a second one needs a reload.
        g.Until(() => r.Sup.HasVideoADS, maxSeconds: 4, what: "reload");
        SDKSupervisorDemo._ins!.ShowADS(2, 3, () => rewards++);
        g.Frames(1);
        Assert.True(r.Showing);
        g.Until(() => !r.Side.Playing, maxSeconds: 5.5, what: "video end");
        g.Frames(2);
        Assert.Equal(1, rewards);
        Assert.False(r.Showing);
        // Waits on after the reward to catch a second grant for the same video.
        g.Seconds(5);
        Assert.Equal(1, rewards);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void The_overlay_draws_its_picture_and_texts()
    {
        using var g = new GameHarness();
        var r = Setup(g);
        g.Until(() => r.Sup.HasVideoADS, maxSeconds: 4, what: "first load");
        r.Sup.ShowADS(2, 5);
        g.Frames(1);
        var canvas = new RecordingCanvas();
        canvas.BeginFrame();
        SceneDrawer.Draw(g.Host, canvas);
        // The list is compared in drawing order, so adding, renaming or reordering a text in the
        // overlay changes this expectation.
        Assert.Equal(["Video", "Ad place 5", "Reward in 5 s", "Watch to the end to earn the reward", "Close"], canvas.Texts);
        Assert.True(canvas.Polygons > 40);
        Assert.Empty(g.Unhandled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F9_requests_a_test_video_whose_reward_is_logged(bool withAds)
    {
        using var g = new GameHarness();
        var r = Setup(g);
        if (withAds) g.Host.ActiveScene.CreateRoot("ADS").AddComponent<ADS>();
        g.Until(() => r.Sup.HasVideoADS, maxSeconds: 4, what: "first load");

        g.Input.Key(Key.F9);
        g.Frames(2);
        Assert.True(r.Side.Playing);
        Assert.Equal(AdDebugKey.TestPlace, r.Side.AdPlace);
        // Only the ADS component writes this error line, so it appears in the run that has one.
        // The 99 is spelled out in the text and has to follow AdDebugKey.TestPlace if that
        // changes.
        Assert.Equal(withAds, g.Logs.Contains(LogLevel.Error, "显示视频广告的地方99"));
        g.Until(() => g.Logs.Contains(LogLevel.Info, "Test video reward granted"), maxSeconds: 6, what: "reward");
    }
}

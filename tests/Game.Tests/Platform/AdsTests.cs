/*
 * Checks how the ADS component passes video availability on to its receivers and forwards requests
 * to the supervisor. MakeAds wires recording receivers into one component and puts it in the
 * active scene, where its poll runs once per second of game time. Tests feed availability reports
 * to the supervisor, advance time and read what the receivers got. One test leaves the supervisor
 * out to cover a request that nobody can serve.
 */
using WheelWorks.Engine;
using static WheelWorks.Game.Tests.Platform.Platform;

namespace WheelWorks.Game.Tests.Platform;

public class AdsTests
{
    private sealed class Receiver(string name, List<(string, bool)> journal) : IHasAD
    {
        /// <summary>
        /// Every receiver writes to the same journal, so the order across receivers can be checked,
        /// not just the values.
        /// </summary>
        public bool HasAD { set => journal.Add((name, value)); }
    }

    /// <summary>
    /// A component, unlike Receiver, so it can be destroyed together with its node while the list
    /// still holds it.
    /// </summary>
    private sealed class Badge : Component, IHasAD
    {
        public readonly List<bool> got = new();
        public bool HasAD { set => got.Add(value); }
    }

    private static (ADS ads, List<(string, bool)> journal) MakeAds()
    {
        var journal = new List<(string, bool)>();
        var node = new Node("ADS");
        var ads = node.AddComponent<ADS>();
        ads.offline = new Receiver("offline", journal);
        ads.levelupPanel = new Receiver("levelup", journal);
        ads.doubleBuff = new Receiver("double", journal);
        ads.randombuff = new Receiver("randombuff", journal);
        ads.randomevent = null; // not in this scene: skipped
        ads.lineUpgradePanel = new Receiver("line", journal);
        ads.list_adunlock.Add(new Receiver("badge0", journal));
        // The node joins the scene after all receivers are assigned, so the first push already
        // finds them.
        EngineHost.Current!.ActiveScene.AddRoot(node);
        return (ads, journal);
    }

    [Fact]
    public void The_poll_pushes_availability_to_every_receiver_in_order_within_a_second()
    {
        using var g = new GameHarness();
        var sup = Supervise(new RecordingNativeSide());
        var (ads, journal) = MakeAds();
        Assert.Same(ads, ADS.Instance);

        g.Frames(1); // the first push happens as the poll starts
        Assert.Equal([("offline", false), ("levelup", false), ("double", false), ("randombuff", false), ("line", false), ("badge0", false)], journal);

        sup.Receive(Availability(1));
        Assert.True(ads.hasVideoAD);
        journal.Clear();
        g.Seconds(1);
        // Six entries are exactly one round: five assigned fields and one badge, with the null
        // randomevent adding none. Two polls within the second would give 12.
        Assert.Equal(6, journal.Count);
        Assert.All(journal, e => Assert.True(e.Item2));

        ads.ShowVideoAD(3, () => { });
        Assert.Contains("显示视频广告的地方3", g.Logs.Messages(LogLevel.Error));
        Assert.True(ADS.ADSPlaying);
        journal.Clear();
        g.Seconds(1);
        Assert.Equal(6, journal.Count);
        Assert.All(journal, e => Assert.False(e.Item2)); // the request cleared availability
    }

    [Fact]
    public void The_poll_runs_on_game_time()
    {
        using var g = new GameHarness();
        Supervise(new RecordingNativeSide());
        var (_, journal) = MakeAds();
        g.Frames(1);
        journal.Clear();
        Time.timeScale = 2;
        // At time scale 2, 0.55 real seconds are 1.1 game seconds, enough for one round of six. A
        // poll on real time would not have fired yet.
        g.Seconds(0.55);
        Assert.Equal(6, journal.Count);
    }

    [Fact]
    public void A_badge_added_between_polls_gets_the_next_push_and_a_destroyed_one_gets_none()
    {
        using var g = new GameHarness();
        var sup = Supervise(new RecordingNativeSide());
        var (ads, _) = MakeAds();
        g.Frames(1);

        var late = g.Host.ActiveScene.CreateRoot("late").AddComponent<Badge>();
        var gone = g.Host.ActiveScene.CreateRoot("gone").AddComponent<Badge>();
        ads.list_adunlock.Add(late);
        ads.list_adunlock.Add(gone);
        // The destroyed badge stays in list_adunlock, so the poll itself has to skip it.
        Component.Destroy(gone.node);
        sup.Receive(Availability(1));
        // A single frame is too short for the next poll, so the new badge has nothing yet although
        // availability has already changed.
        g.Frames(1);
        Assert.Empty(late.got);
        g.Seconds(1);
        Assert.Equal([true], late.got);
        Assert.Empty(gone.got);
    }

    [Fact]
    public void Without_a_supervisor_a_request_is_logged_and_nothing_is_offered()
    {
        using var g = new GameHarness();
        var (ads, journal) = MakeAds();
        g.Frames(1);
        int runs = 0;
        ads.ShowVideoAD(2, () => runs++);
        Assert.False(ads.hasVideoAD);
        Assert.False(ADS.ADSPlaying);
        Assert.Contains(g.Logs.Messages(LogLevel.Warning), m => m.Contains("place 2"));
        Assert.All(journal, e => Assert.False(e.Item2));
        // With no supervisor to report a reward, the callback must not run; the request leaves
        // only the warning.
        Assert.Equal(0, runs);
    }
}

/*
 * Checks how pooled nodes are taken, put back, counted and dropped. Fixture supplies a prefab
 * whose build callback counts its runs and gives the root and a child a Coin that writes its hooks
 * to a shared journal. The build count tells a reused node from a new one, and the journal shows
 * which hooks ran and in what order. Pool is called statically but works on the pools of the
 * current host, so a TestHost has to exist before the first call.
 */
namespace WheelWorks.Engine.Tests;

public class PoolTests
{
    /// <summary>
    /// Adds the two pool hooks to the journal. An entry is skipped while no journal is set.
    /// </summary>
    private sealed class Coin : Recorder, IPoolable
    {
        public void OnTake() => journal?.Add($"{label}.OnTake");
        public void OnPut() => journal?.Add($"{label}.OnPut");
    }

    private sealed class Fixture
    {
        public readonly List<string> journal = new();
        /// <summary>
        /// Counts the nodes built, not the nodes taken: it stays the same when an idle node is
        /// reused.
        /// </summary>
        public int builds;
        public readonly Prefab coin;

        public Fixture()
        {
            coin = new Prefab("Coin", root =>
            {
                builds++;
                // A scale other than one, so that going back to the prefab's own value can be told
                // from a plain reset.
                root.localScale = new Vector2(2, 2);
                var c = root.AddComponent<Coin>();
                c.journal = journal;
                c.label = "root";
                var child = root.AddChild("shine").AddComponent<Coin>();
                child.journal = journal;
                child.label = "shine";
            });
        }

        /// <summary>
        /// Leaves out entries ending in "Update", whose number depends on how many frames have run.
        /// </summary>
        public string[] Hooks() => journal.Where(e => !e.EndsWith("Update")).ToArray();
    }

    [Fact]
    public void A_put_node_is_reused_with_its_hooks_run_and_its_root_transform_restored()
    {
        using var t = new TestHost();
        var f = new Fixture();
        var holderA = t.Scene.CreateRoot("A");
        var holderB = t.Scene.CreateRoot("B");

        var first = Pool.Take(f.coin, holderA);
        Assert.Equal(
            ["root.Awake", "shine.Awake", "root.OnEnable", "shine.OnEnable", "root.OnTake", "shine.OnTake"],
            f.Hooks());
        Assert.Same(holderA, first.parent);
        first.localScale = new Vector2(5, 5);
        first.anchoredPosition = new Vector2(30, 40);
        t.Frames(1);
        f.journal.Clear();

        Pool.Put(first);
        Assert.Equal(["root.OnDisable", "shine.OnDisable", "root.OnPut", "shine.OnPut"], f.Hooks());
        Assert.False(first.activeSelf);
        // Put takes the node out of its parent and its scene, so it gets no updates while idle.
        Assert.Null(first.scene);
        Assert.Empty(holderA.children);
        t.Frames(1);
        Assert.DoesNotContain(f.journal, e => e.EndsWith("Update"));
        f.journal.Clear();

        var again = Pool.Take(f.coin, holderB);
        Assert.Same(first, again);
        Assert.Equal(1, f.builds);
        // No Awake this time: the node was woken once, and reuse only enables it again.
        Assert.Equal(["root.OnEnable", "shine.OnEnable", "root.OnTake", "shine.OnTake"], f.Hooks());
        Assert.Same(holderB, again.parent);
        Assert.True(again.activeInHierarchy);
        Assert.Equal((new Vector2(2, 2), Vector2.Zero), (again.localScale, again.anchoredPosition));

        // The only coin is in use, so a second is built. Without a parent it becomes a root of the
        // active scene.
        var root = Pool.Take(f.coin);
        Assert.Contains(root, t.Scene.roots);
        Assert.Equal(2, f.builds);
    }

    [Fact]
    public void Counts_follow_take_and_put_without_leaking_over_many_cycles()
    {
        using var t = new TestHost();
        var f = new Fixture();
        var other = new Prefab("Other", _ => { });
        Pool.Prewarm(f.coin, 3);
        Assert.Equal((0, 3, 3), (Pool.CountInUse(f.coin), Pool.CountIdle(f.coin), f.builds));
        // Prewarm builds nodes without waking them, so Awake is left for the first Take.
        Assert.DoesNotContain("root.Awake", f.journal);

        for (int cycle = 0; cycle < 5; cycle++)
        {
            var taken = Enumerable.Range(0, 4).Select(_ => Pool.Take(f.coin)).ToList();
            var o = Pool.Take(other);
            // Four coins and the one other node make five in use. The first cycle uses the three
            // prewarmed coins and builds a fourth, and later cycles build none.
            Assert.Equal((4, 0, 5), (Pool.CountInUse(f.coin), Pool.CountIdle(f.coin), Pool.TotalInUse));
            t.Frames(1);
            foreach (var n in taken) Pool.Put(n);
            Pool.Put(o);
            Assert.Equal((0, 4, 0), (Pool.CountInUse(f.coin), Pool.CountIdle(f.coin), Pool.TotalInUse));
        }
        Assert.Equal(4, f.builds);
        Assert.Empty(t.Scene.roots);
    }

    [Fact]
    public void Putting_twice_warns_and_a_foreign_node_is_destroyed()
    {
        using var t = new TestHost();
        var f = new Fixture();
        var n = Pool.Take(f.coin);
        Pool.Put(n);
        Pool.Put(n);
        Assert.Equal(1, Pool.CountIdle(f.coin));
        Assert.True(t.Logs.Contains(LogLevel.Warning, "already in its pool"));
        // Two entries from a single Put, one from the root and one from the child. The second Put
        // ran no hooks.
        Assert.Equal(2, f.journal.Count(e => e.EndsWith("OnPut")));

        var stranger = t.Scene.CreateRoot("stranger");
        Pool.Put(stranger);
        t.Frames(1);
        Assert.True(stranger.destroyed);
        Assert.True(t.Logs.Contains(LogLevel.Warning, "did not come from a pool"));
    }

    [Fact]
    public void Destroyed_nodes_are_dropped_whether_idle_or_in_use()
    {
        using var t = new TestHost();
        var f = new Fixture();
        var used = Pool.Take(f.coin);
        var idle = Pool.Take(f.coin);
        Pool.Put(idle);

        Component.Destroy(used);
        t.Frames(1);
        Assert.Equal((0, 1), (Pool.CountInUse(f.coin), Pool.CountIdle(f.coin)));
        t.Host.DestroyImmediate(idle);
        Assert.Equal(0, Pool.CountIdle(f.coin));

        var fresh = Pool.Take(f.coin);
        Assert.NotSame(used, fresh);
        Assert.NotSame(idle, fresh);
        // The used, the idle and the fresh node were built once each, as neither destroyed node
        // was handed out again.
        Assert.Equal(3, f.builds);
    }

    [Fact]
    public void Idle_nodes_survive_a_scene_change_and_nodes_in_use_there_are_dropped()
    {
        using var t = new TestHost();
        var f = new Fixture();
        t.Host.RegisterScene("Next", _ => { });
        var idle = Pool.Take(f.coin);
        var used = Pool.Take(f.coin);
        Pool.Put(idle);

        t.Host.LoadSceneNow("Next");
        // The node in use belongs to the scene being left and goes with it. The idle one is in no
        // scene and stays.
        Assert.True(used.destroyed);
        Assert.False(idle.destroyed);
        Assert.Equal((0, 1), (Pool.CountInUse(f.coin), Pool.CountIdle(f.coin)));
        var back = Pool.Take(f.coin);
        Assert.Same(idle, back);
        Assert.Contains(back, t.Host.ActiveScene.roots);
    }

    [Fact]
    public void Put_kills_the_tweens_of_the_whole_tree_and_reset_actions_run_on_take()
    {
        using var t = new TestHost();
        var f = new Fixture();
        var n = Pool.Take(f.coin);
        var shine = n.Find("shine")!;
        var move = n.TweenAnchorPosX(100, 1f);
        var spin = shine.TweenRotation(90, 1f);
        t.Frames(1, 0.25f);
        Pool.Put(n);
        Assert.False(move.IsActive || spin.IsActive);
        // A quarter of the one-second turn to 90 degrees. Put stops the tween but leaves the child
        // where it was, since only the root's transform is restored, so the child needs a reset
        // action.
        Assert.Equal(22.5f, shine.localRotation);

        Pool.SetReset(f.coin, node => node.Find("shine")!.localRotation = 0);
        var again = Pool.Take(f.coin);
        Assert.Equal(0f, again.Find("shine")!.localRotation);
    }

    [Fact]
    public void Each_host_has_its_own_pools()
    {
        // The same prefab serves both hosts, so the zero counts below show that idle nodes do not
        // carry over.
        var f = new Fixture();
        using (var a = new TestHost())
        {
            Pool.Put(Pool.Take(f.coin));
            Assert.Equal(1, Pool.CountIdle(f.coin));
        }
        using var b = new TestHost();
        Assert.Equal((0, 0), (Pool.CountIdle(f.coin), Pool.TotalInUse));
    }
}

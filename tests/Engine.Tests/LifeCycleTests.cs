/*
 * Pins down when component hooks run: waking, enabling, starting, stepping and tearing down, both
 * within a frame and across scene loads. Most of the tests attach Recorder components that share
 * one journal list, step the host by hand and compare the journal with an expected order. Small
 * private components cause the special situations, such as destroying a node, throwing, or
 * toggling others in mid-loop. Labels and journals have to be set before the hooks of interest
 * run, so some tests build inside a batch or on an inactive node. The last test covers the static
 * Time facade, which depends on the current host.
 */
using System.Collections;

namespace WheelWorks.Engine.Tests;

public class LifeCycleTests
{
    /// <summary>
    /// A lower number steps earlier, so this type goes before components with no attribute, which
    /// count as 0.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class First : Recorder;

    private sealed class FindsSibling : Component
    {
        public Recorder? seen;
        /// <summary>
        /// The lookup needs sibling B and its component to exist already, although B is added after
        /// this one. That holds only if waking waits for the whole batch.
        /// </summary>
        protected override void Awake() => seen = node.parent!.FindChild("B")!.GetComponent<Recorder>();
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_and_the_chosen_component_steps_first()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var root = t.Scene.CreateRoot("root");
        t.Host.BeginBatch();
        var a = root.AddChild("A");
        a.AddComponent<Recorder>().label = "A";
        a.GetComponent<Recorder>()!.journal = j;
        var finder = a.AddComponent<FindsSibling>();
        var b = root.AddChild("B");
        var first = b.AddComponent<First>();
        first.label = "B"; first.journal = j;
        Assert.Empty(j); // nothing wakes before the batch is complete
        t.Host.EndBatch();

        Assert.Same(first, finder.seen);
        // All the Awake calls come before the first OnEnable. B's order of -100 does not move it
        // forward here, because waking follows the tree.
        Assert.Equal(["A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable"], j);

        j.Clear();
        t.Host.Step(0.02f);
        // The 0.02 s step is long enough for one fixed step. Start still goes A before B; only the
        // stepping loops put B first because of its order.
        Assert.Equal(["A.Start", "B.Start", "B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate"], j);

        j.Clear();
        a.SetActive(false);
        Assert.Equal(["A.OnDisable"], j);
        a.SetActive(true);
        Assert.Equal(["A.OnDisable", "A.OnEnable"], j); // Start is not repeated
        j.Clear();
        t.Host.Step(0.001f);
        Assert.DoesNotContain("A.Start", j);
    }

    [Fact]
    public void A_component_on_an_inactive_node_wakes_only_when_the_node_is_activated()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var n = new Node("late");
        // The node is inactive before it gets its component or joins the scene, so neither of
        // those steps can wake it.
        n.SetActive(false);
        var r = n.AddComponent<Recorder>();
        r.label = "L"; r.journal = j;
        t.Scene.AddRoot(n);
        t.Frames(2);
        Assert.Empty(j);
        n.SetActive(true);
        t.Frames(1);
        // Fixed steps are left out because how many of them run depends on the frame length, not
        // on the waking tested here.
        Assert.Equal(["L.Awake", "L.OnEnable", "L.Start", "L.Update", "L.LateUpdate"], j.Where(x => !x.EndsWith("FixedUpdate")));
    }

    private sealed class DestroysOther : Component
    {
        public Node? victim;
        public bool victimStillThereAfterCall;
        /// <summary>
        /// Set straight after the Destroy call: true means the victim was still intact and attached
        /// at that point.
        /// </summary>
        protected override void Update()
        {
            if (victim == null) return;
            Destroy(victim);
            victimStillThereAfterCall = !victim.destroyed && victim.parent != null;
            // Cleared so that the victim is destroyed once and later updates return early.
            victim = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var root = t.Scene.CreateRoot("root");
        var killer = root.AddChild("killer").AddComponent<DestroysOther>();
        var victim = root.AddChild("victim");
        var rec = victim.AddComponent<Recorder>();
        rec.label = "V"; rec.journal = j;
        var child = victim.AddChild("child").AddComponent<Recorder>();
        child.label = "C"; child.journal = j;
        t.Frames(1);
        j.Clear();

        killer.victim = victim;
        t.Frames(1);
        Assert.True(killer.victimStillThereAfterCall);
        // The victim still had its late update in that frame, then was torn down.
        Assert.Contains("V.LateUpdate", j);
        // Teardown goes in two passes, parent before child in each: everything is disabled first,
        // then everything is destroyed. SkipWhile drops the frame's ordinary hooks that come
        // before it.
        Assert.Equal(["V.OnDisable", "C.OnDisable", "V.OnDestroy", "C.OnDestroy"], j.SkipWhile(x => !x.EndsWith("OnDisable")));
        Assert.True(victim.destroyed);
        Assert.Null(root.FindChild("victim"));
        j.Clear();
        t.Frames(2);
        Assert.Empty(j);
    }

    private sealed class Thrower : Component
    {
        public int updates;
        protected override void Update()
        {
            // Counted before the throw, so the total shows the hook is called again on each frame
            // instead of being switched off after its first exception.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_as_unhandled_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("root");
        var thrower = root.AddComponent<Thrower>();
        var rec = root.AddComponent<Recorder>();
        var j = new List<string>();
        rec.journal = j; rec.label = "R";
        t.Frames(3);
        Assert.Equal(3, thrower.updates);
        // The recorder sits after the thrower on the same node, so its updates show that the
        // exception did not cut the loop short.
        Assert.Equal(3, j.Count(x => x == "R.Update"));
        Assert.Equal(3, t.Logs.Messages(LogLevel.Error).Count(m => m.StartsWith("Unhandled System.InvalidOperationException: boom")));
    }

    private sealed class Receiver : Component
    {
        public int calls;
        /// <summary>
        /// Private and called only by its name as a string, so renaming it would break the test
        /// without a compile error.
        /// </summary>
        private void Ping() => calls++;
    }

    [Fact]
    public void SendMessage_reaches_every_component_below_with_the_method_and_ignores_the_rest()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("root");
        var a = root.AddComponent<Receiver>();
        var b = root.AddChild("x").AddChild("y").AddComponent<Receiver>();
        root.AddChild("z").AddComponent<Recorder>();
        EngineHost.SendMessage(root, "Ping");
        // A name that no component has is passed over silently; the empty log below depends on
        // that.
        EngineHost.SendMessage(root, "Missing");
        Assert.Equal(1, a.calls);
        Assert.Equal(1, b.calls);
        Assert.Empty(t.Logs.Entries);
    }

    [Fact]
    public void Instantiate_builds_the_template_before_anything_wakes()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var prefab = new Prefab("Thing", n =>
        {
            var r = n.AddComponent<Recorder>();
            r.journal = j; r.label = "root";
            var c = n.AddChild("part").AddComponent<Recorder>();
            c.journal = j; c.label = "part";
            // Added as the builder's last act, so its place at the head of the journal shows that
            // no Awake ran while the template was being built.
            j.Add("built");
        });
        var parent = t.Scene.CreateRoot("parent");
        var inst = t.Host.Instantiate(prefab, parent);
        Assert.Equal(["built", "root.Awake", "part.Awake", "root.OnEnable", "part.OnEnable"], j);
        Assert.Same(parent, inst.parent);
    }

    private sealed class Survivor : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_but_keeps_persistent_nodes()
    {
        using var t = new TestHost();
        var j = new List<string>();
        t.Host.RegisterScene("Next", s => s.CreateRoot("fresh").AddComponent<Recorder>().label = "fresh");
        var old = t.Scene.CreateRoot("old");
        var rec = old.AddComponent<Recorder>();
        rec.journal = j; rec.label = "old";
        var keep = t.Scene.CreateRoot("keep");
        var survivor = keep.AddComponent<Survivor>();
        t.Host.DontDestroyOnLoad(keep);

        bool done = false;
        var op = SceneLoader.LoadAsync("Next");
        op.completed += _ => done = true;
        // The load is only requested here; frames must run before the scene changes and the
        // completed callback fires.
        Assert.False(op.isDone);
        t.Frames(3);
        Assert.True(done);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Next", t.Host.ActiveScene.name);
        Assert.Contains("old.OnDestroy", j);
        Assert.NotNull(t.Host.Find("fresh"));
        Assert.NotNull(t.Host.Find("keep"));
        var before = survivor.updates;
        t.Frames(2);
        // Exactly two more updates in two frames: the survivor was neither dropped nor stepped
        // twice per frame after the load.
        Assert.Equal(before + 2, survivor.updates);
    }

    [ExecutionOrder(5)]
    private sealed class Late5 : Recorder;

    // Turns other components off and on from inside its own update, as pooled objects are.
    private sealed class Toggler : Component
    {
        /// <summary>
        /// Filled by the test before a step. Each entry switches its target on or off, through the
        /// node if viaNode is set and otherwise through the component.
        /// </summary>
        public readonly List<(Component target, bool enable, bool viaNode)> plan = new();
        protected override void Update()
        {
            foreach (var (target, enable, viaNode) in plan)
                if (viaNode) target.node.SetActive(enable); else target.enabled = enable;
            // Emptied so that a plan is carried out in one frame only.
            plan.Clear();
        }
    }

    [Fact]
    public void Components_turned_off_and_on_keep_stepping_in_order_then_creation()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var root = t.Scene.CreateRoot("root");
        // Has order 0 and is created before all the recorders, so it steps after the First ones
        // and ahead of the rest. The expectation for Update below relies on this place.
        var toggler = root.AddComponent<Toggler>();
        var all = new List<Recorder>();
        for (int i = 0; i < 40; i++)
        {
            var n = root.AddChild($"n{i}");
            Recorder r = (i % 3) switch { 0 => n.AddComponent<Recorder>(), 1 => n.AddComponent<First>(), _ => n.AddComponent<Late5>() };
            r.label = $"{i}";
            r.journal = j;
            all.Add(r);
        }
        // Repeats the numbers of the ExecutionOrder attributes, so a change to one of those has to
        // be made here too.
        int Order(Recorder r) => r is First ? -100 : r is Late5 ? 5 : 0;
        // A fixed seed gives the same toggles on each run, so a failure can be repeated.
        var rng = new Random(7);
        IEnumerable<string> Expected(IEnumerable<Recorder> rs, string hook) =>
            rs.OrderBy(Order).ThenBy(r => all.IndexOf(r)).Select(r => $"{r.label}.{hook}");
        for (int frame = 0; frame < 80; frame++)
        {
            // Changes between frames, and changes from inside the update loop: those reach the components that
            // step after the one making them in the same loop, and the lists from the next loop on.
            var picked = all.OrderBy(_ => rng.Next()).Take(8).ToList();
            // The first four picks change between frames and the other four from inside Update.
            // The picks are distinct, so no recorder gets both kinds of change in one frame.
            foreach (var r in picked.Take(4))
            {
                bool on = rng.Next(3) > 0;
                if (rng.Next(2) == 0) r.node.SetActive(on); else r.enabled = on;
            }
            // Taken after the outside changes and before the step, this is the set the Update loop
            // starts with.
            var before = all.Where(r => r.isActiveAndEnabled).ToHashSet();
            var offInside = new HashSet<Recorder>();
            foreach (var r in picked.Skip(4))
            {
                bool on = rng.Next(2) == 0;
                toggler.plan.Add((r, on, rng.Next(2) == 0));
                if (!on) offInside.Add(r);
            }
            j.Clear();
            t.Host.Step(1f / 60f);
            // A First turned off by the toggler has already updated in this loop, while others
            // turned off there are skipped. A recorder turned on there is missing from the earlier
            // set, so it gets its LateUpdate but no Update this frame.
            var updated = before.Where(r => Order(r) < 0 || !offInside.Contains(r));
            Assert.Equal(Expected(updated, "Update"), j.Where(e => e.EndsWith(".Update")));
            Assert.Equal(Expected(all.Where(r => r.isActiveAndEnabled), "LateUpdate"), j.Where(e => e.EndsWith(".LateUpdate")));
        }
    }

    [Fact]
    public void Time_reads_the_clock_of_the_host_current_on_the_thread_and_of_the_one_before_after_a_dispose()
    {
        var a = new TestHost();
        a.Frames(3, 0.25f);
        Assert.Equal((3, 0.75), (Time.frameCount, Time.time));

        var b = new TestHost();
        // Creating the second host made it current, so Time no longer shows the three frames of
        // the first.
        Assert.Equal(0, Time.frameCount);
        b.Frames(5, 0.1f);
        Assert.Equal((5, 0.1f), (Time.frameCount, Time.deltaTime));

        a.Host.MakeCurrent();
        Assert.Equal((3, 0.25f), (Time.frameCount, Time.deltaTime));
        // Disposing a host that is not current leaves the current one in place; disposing the current one leaves none.
        b.Dispose();
        Assert.Same(a.Host, EngineHost.Current);
        Assert.Equal(3, Time.frameCount);
        a.Dispose();
        Assert.Null(EngineHost.Current);
        // With no current host, Time reads as zero and does not throw.
        Assert.Equal(0, Time.frameCount);
    }
}

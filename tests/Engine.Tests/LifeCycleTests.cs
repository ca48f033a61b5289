using System.Collections;

namespace WheelWorks.Engine.Tests;

public class LifeCycleTests
{
    [ExecutionOrder(-100)]
    private sealed class First : Recorder;

    private sealed class FindsSibling : Component
    {
        public Recorder? seen;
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
        Assert.Equal(["A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable"], j);

        j.Clear();
        t.Host.Step(0.02f);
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
        n.SetActive(false);
        var r = n.AddComponent<Recorder>();
        r.label = "L"; r.journal = j;
        t.Scene.AddRoot(n);
        t.Frames(2);
        Assert.Empty(j);
        n.SetActive(true);
        t.Frames(1);
        Assert.Equal(["L.Awake", "L.OnEnable", "L.Start", "L.Update", "L.LateUpdate"], j.Where(x => !x.EndsWith("FixedUpdate")));
    }

    private sealed class DestroysOther : Component
    {
        public Node? victim;
        public bool victimStillThereAfterCall;
        protected override void Update()
        {
            if (victim == null) return;
            Destroy(victim);
            victimStillThereAfterCall = !victim.destroyed && victim.parent != null;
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
        Assert.Equal(3, j.Count(x => x == "R.Update"));
        Assert.Equal(3, t.Logs.Messages(LogLevel.Error).Count(m => m.StartsWith("Unhandled System.InvalidOperationException: boom")));
    }

    private sealed class Receiver : Component
    {
        public int calls;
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
        Assert.Equal(before + 2, survivor.updates);
    }
}

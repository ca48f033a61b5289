/*
 * Checks the static Observer bus and the attributes that tie behaviours to it. Plain Listener
 * objects write their names to a shared journal, so the journal's order shows who was reached and
 * when. Behaviours carrying Subscribe and Singleton are attached to nodes instead, and register
 * without any call from the test. Tests that touch the bus first build a GameHarness, because the
 * lists live with its host, and a new one starts with none.
 */
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Frame;

public class EventBusTests
{
    private sealed class Listener(string name, List<string> journal) : IObserver
    {
        /// <summary>
        /// Runs after the name is journaled, so a callback that changes the bus does so while the
        /// dispatch loop is still on this listener.
        /// </summary>
        public Action<UniEventArgs>? onEvent;
        public void UniEventHandler(UniEventArgs arg)
        {
            journal.Add(name);
            onEvent?.Invoke(arg);
        }
    }

    [Fact]
    public void Dispatch_walks_the_live_list_by_index()
    {
        using var g = new GameHarness();
        var j = new List<string>();
        var a = new Listener("A", j); var b = new Listener("B", j); var c = new Listener("C", j); var d = new Listener("D", j);
        // Registration order is delivery order: A, B and C take indexes 0, 1 and 2, on which the
        // expected journals below depend.
        foreach (var l in new[] { a, b, c }) Observer.AddListener(l, UniEventType.OnLevelup);

        // Added during dispatch: reached in the same dispatch.
        a.onEvent = _ => { Observer.AddListener(d, UniEventType.OnLevelup); a.onEvent = null; };
        Observer.Send(null, UniEventType.OnLevelup);
        Assert.Equal(["A", "B", "C", "D"], j);

        // A removing itself shifts B into its place: B is skipped in this dispatch only.
        j.Clear();
        a.onEvent = _ => { Observer.RemoveListener(a); a.onEvent = null; };
        Observer.Send(null, UniEventType.OnLevelup);
        Assert.Equal(["A", "C", "D"], j);
        // The list is now B, C, D, so a second send without changes reaches B again.
        j.Clear();
        Observer.Send(null, UniEventType.OnLevelup);
        Assert.Equal(["B", "C", "D"], j);
    }

    [Fact]
    public void Double_registration_delivers_twice_and_one_removal_leaves_one()
    {
        using var g = new GameHarness();
        var j = new List<string>();
        var a = new Listener("A", j);
        // Naming the same kind twice in one call puts A in that list twice, and one send then
        // journals two names.
        Observer.AddListener(a, UniEventType.CashCollect, UniEventType.CashCollect);
        Observer.Send(null, UniEventType.CashCollect, (BigInteger)5);
        Assert.Equal(2, j.Count);
        Observer.RemoveListener(a);
        Observer.RemoveListener(new Listener("stranger", j)); // in no list: nothing changes
        j.Clear();
        Observer.Send(null, UniEventType.CashCollect);
        Assert.Single(j);
        Observer.RemoveListener(a);
        Assert.True(Observer.HasEntry(UniEventType.CashCollect)); // emptied lists stay
    }

    [Fact]
    public void Sending_a_kind_nobody_listens_to_does_nothing_and_creates_no_entry()
    {
        using var g = new GameHarness();
        Observer.Send(null, UniEventType.OnFlowGuide);
        Observer.Send(null, UniEventType.OnRandomBuffSpeedOn);
        Assert.False(Observer.HasEntry(UniEventType.OnFlowGuide));
        Assert.Empty(g.Logs.Entries);
    }

    [Fact]
    public void A_listener_that_is_not_an_observer_is_refused_with_an_error()
    {
        using var g = new GameHarness();
        Observer.AddListener("just a string", UniEventType.OnLevelup);
        Assert.True(g.Logs.Contains(LogLevel.Error, "String类需要实现IObserver接口!"));
        Assert.Equal(0, Observer.ListenerCount(UniEventType.OnLevelup));
    }

    [Subscribe(UniEventType.OnLevelup, UniEventType.OnStorageUpgrade)]
    [Singleton]
    private class Declared : ZebBehavior
    {
        public int events;
        public override void UniEventHandler(UniEventArgs arg) { base.UniEventHandler(arg); events++; }
    }

    /// <summary>
    /// Inherits the handler but carries no attributes of its own, so it is neither subscribed nor a
    /// singleton.
    /// </summary>
    private sealed class Undeclared : Declared;

    /// <summary>
    /// A Subscribe without kinds must still let the component be created.
    /// </summary>
    [Subscribe]
    private sealed class EmptyList : ZebBehavior;

    [Fact]
    public void Declarations_are_read_from_the_exact_class_at_creation_and_undone_at_destruction()
    {
        using var g = new GameHarness();
        var root = g.Host.ActiveScene.CreateRoot("root");
        var declared = root.AddComponent<Declared>();
        var sub = root.AddChild("sub").AddComponent<Undeclared>();
        root.AddChild("empty").AddComponent<EmptyList>();

        Observer.Send(null, UniEventType.OnStorageUpgrade);
        Assert.Equal(1, declared.events);
        Assert.Equal(0, sub.events);
        Assert.Same(declared, Singleton.GetInstance<Declared>());
        Assert.Null(Singleton.GetInstance<Undeclared>());
        Assert.True(g.Logs.Contains(LogLevel.Error, "类Undeclared不存在于单例列表中!"));

        // The second instance is logged as an error and the first stays registered.
        var second = root.AddChild("again").AddComponent<Declared>();
        Assert.True(g.Logs.Contains(LogLevel.Error, "类Declared已经存在于单例列表中!"));
        Assert.Same(declared, Singleton.GetInstance<Declared>());

        // Destroying the root takes its children along. The frame after it lets the destruction
        // finish, so the next send leaves both counters as they were: 1 from the storage event,
        // and 0.
        Component.Destroy(root);
        g.Frames(1);
        Observer.Send(null, UniEventType.OnLevelup);
        Assert.Equal(1, declared.events);
        Assert.Equal(0, second.events);
        Assert.Equal(0, Observer.ListenerCount(UniEventType.OnLevelup));
    }
}

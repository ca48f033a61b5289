/*
 * Pins down the delivery rules of the host's message channel: who hears a message, in what order,
 * and when a subscription ends. The messages are small private structs, and the listeners append
 * to a local list, so a test compares that list with the exact sequence expected. Where a
 * subscription should share the life of a component, Make supplies the owner on a fresh root node.
 * The static Channel facade goes to the current host, while t.Host.Channel addresses one host
 * directly.
 */
namespace WheelWorks.Engine.Tests;

public class ChannelTests
{
    private readonly record struct Ping(int value);
    private readonly record struct Pong(string text);

    private sealed class Listener : Component;

    private static Listener Make(TestHost t, string name) => t.Scene.CreateRoot(name).AddComponent<Listener>();

    [Fact]
    public void Listeners_hear_in_the_order_they_subscribed_and_only_their_own_type()
    {
        using var t = new TestHost();
        var heard = new List<string>();
        var a = Make(t, "a");
        var b = Make(t, "b");
        // Component b subscribes before a although it was created after it, so the expected "b1",
        // "a1" can only come from subscription order.
        t.Host.Channel.Subscribe<Ping>(b, p => heard.Add($"b{p.value}"));
        t.Host.Channel.Subscribe<Ping>(a, p => heard.Add($"a{p.value}"));
        // This overload takes no owner, so no component's destruction ends the subscription.
        t.Host.Channel.Subscribe<Ping>(p => heard.Add($"free{p.value}"));
        t.Host.Channel.Subscribe<Pong>(a, p => heard.Add(p.text));

        t.Host.Channel.Publish(new Ping(1));
        t.Host.Channel.Publish(new Pong("pong"));

        Assert.Equal(["b1", "a1", "free1", "pong"], heard);
    }

    [Fact]
    public void A_type_nobody_listens_to_is_published_to_no_one()
    {
        using var t = new TestHost();
        t.Host.Channel.Publish(new Ping(1));
        Assert.Equal(0, t.Host.Channel.ListenerCount<Ping>());
        // There is nothing to assert here: the call passes by not throwing.
        Channel.Publish(new Pong("x")); // the facade reaches the current host
    }

    [Fact]
    public void A_subscription_ends_with_its_component_being_destroyed_not_disabled_or_by_disposing()
    {
        using var t = new TestHost();
        var heard = new List<string>();
        var kept = Make(t, "kept");
        var gone = Make(t, "gone");
        var removed = Make(t, "removed");
        t.Host.Channel.Subscribe<Ping>(kept, _ => heard.Add("kept"));
        t.Host.Channel.Subscribe<Ping>(gone, _ => heard.Add("gone"));
        t.Host.Channel.Subscribe<Ping>(removed, _ => heard.Add("removed"));
        var disposed = t.Host.Channel.Subscribe<Ping>(kept, _ => heard.Add("disposed"));

        // Disabling the component and deactivating its node both leave the subscription alive,
        // which is why "kept" is still heard below.
        kept.enabled = false;
        kept.node.SetActive(false);
        Component.Destroy(gone.node);
        Component.Destroy(removed);
        disposed.Dispose();
        // Disposing twice has to be harmless; the listener count further down must still come to
        // 1.
        disposed.Dispose();
        // Destroy only queues the work for the end of a frame, so one frame runs before the
        // message is published.
        t.Frames(1);
        t.Host.Channel.Publish(new Ping(1));

        Assert.Equal(["kept"], heard);
        Assert.False(disposed.Active);
        Assert.Equal(1, t.Host.Channel.ListenerCount<Ping>());
        // subscribing for a component already destroyed gives an ended subscription
        Assert.False(t.Host.Channel.Subscribe<Ping>(gone, _ => heard.Add("late")).Active);
    }

    [Fact]
    public void Disposing_the_host_ends_every_subscription()
    {
        var t = new TestHost();
        // The channel is kept in a local because it is read again after the host has been
        // disposed.
        var channel = t.Host.Channel;
        channel.Subscribe<Ping>(Make(t, "a"), _ => { });
        channel.Subscribe<Ping>(_ => { });
        t.Dispose();
        Assert.Equal(0, channel.TotalListeners);
    }

    [Fact]
    public void Publishing_during_a_delivery_delivers_the_inner_message_first_and_changes_apply_to_the_next()
    {
        using var t = new TestHost();
        var ch = t.Host.Channel;
        var heard = new List<string>();
        var owner = Make(t, "o");
        // Declared ahead of the first listener so that its lambda can capture the variable. The
        // real subscription is assigned below, and that must happen before the first Publish, or
        // the lambda would dispose the default value.
        Subscription second = default;
        ch.Subscribe<Ping>(owner, p =>
        {
            heard.Add($"first{p.value}");
            if (p.value == 1)
            {
                ch.Publish(new Ping(2));
                second.Dispose(); // removed mid-delivery: not called again, not even for this message
                ch.Subscribe<Ping>(owner, q => heard.Add($"late{q.value}"));
            }
        });
        second = ch.Subscribe<Ping>(owner, p => heard.Add($"second{p.value}"));
        ch.Subscribe<Ping>(owner, p => heard.Add($"third{p.value}"));

        ch.Publish(new Ping(1));
        // Ping 2 is published from inside "first1" and runs through first, second and third before
        // that call returns. Then second is disposed, so Ping 1 continues with third only. The
        // late listener was added during the delivery and hears nothing until Ping 3.
        Assert.Equal(["first1", "first2", "second2", "third2", "third1"], heard);

        heard.Clear();
        ch.Publish(new Ping(3));
        Assert.Equal(["first3", "third3", "late3"], heard);
    }

    [Fact]
    public void A_listener_that_throws_stops_that_delivery_and_leaves_the_channel_usable()
    {
        using var t = new TestHost();
        var ch = t.Host.Channel;
        var heard = new List<int>();
        ch.Subscribe<Ping>(p => { if (p.value == 1) throw new InvalidOperationException("boom"); heard.Add(p.value); });
        Subscription ended = ch.Subscribe<Ping>(p => heard.Add(-p.value));
        // The exception comes out of Publish, and the second listener is not reached, so no -1 is
        // recorded.
        Assert.Throws<InvalidOperationException>(() => ch.Publish(new Ping(1)));
        ended.Dispose(); // removal after a failed delivery is applied
        ch.Publish(new Ping(2));
        // Only 2 is heard: the first listener still works after its own exception, and a surviving
        // second one would have added -2.
        Assert.Equal([2], heard);
    }

    [Fact]
    public void Two_hosts_side_by_side_do_not_hear_each_other()
    {
        using var one = new TestHost();
        using var two = new TestHost();
        var heard = new List<string>();
        one.Host.Channel.Subscribe<Ping>(Make(one, "a"), p => heard.Add($"one{p.value}"));
        two.Host.Channel.Subscribe<Ping>(Make(two, "b"), p => heard.Add($"two{p.value}"));

        one.Host.Channel.Publish(new Ping(1));
        // The facade follows whichever host was made current last, so Ping 2 goes to two and Ping
        // 3 to one, without a subscription changing.
        two.Host.MakeCurrent();
        Channel.Publish(new Ping(2));
        one.Host.MakeCurrent();
        Channel.Publish(new Ping(3));

        Assert.Equal(["one1", "two2", "one3"], heard);
    }
}

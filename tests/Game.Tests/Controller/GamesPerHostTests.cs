/*
 * Checks that games hosted in one process stay apart, by comparing object graphs. Play brings a
 * game up and clicks its settings button; Owned lists the nodes and components in a host's scenes,
 * while Reached walks by reflection from the game context, static fields and host events to the
 * nodes and components they lead to. A test then asserts that what one host reaches and what
 * another owns do not overlap. GameContext.Current and GameController answer for the host last
 * made current, so a host is switched in before they are read.
 */
using System.Collections;
using System.Reflection;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Controller;

/// <summary>
/// Several games in one process: started one after another and side by side, no listener, hook or instance of one
/// game shows up in another, and disposing a host takes its game down.
/// </summary>
public sealed class GamesPerHostTests
{
    private static GameHarness Play()
    {
        var g = new GameHarness().StartInMain();
        g.Seconds(3);
        g.Click("TopBar/SettingsButton");
        g.Seconds(1);
        return g;
    }

    /// <summary>Every component and node of a game's scenes.</summary>
    private static HashSet<object> Owned(EngineHost host)
    {
        var set = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var root in host.DrawRoots().ToList())
            foreach (var n in root.SelfAndDescendants())
            {
                set.Add(n);
                foreach (var c in n.components) set.Add(c);
            }
        return set;
    }

    /// <summary>
    /// What a game's state reaches: the parts of its context, the host's own events and every static field of the
    /// game and the engine, followed through fields, delegates and collections; a node or component ends a path.
    /// </summary>
    private static List<object> Reached(EngineHost host)
    {
        host.MakeCurrent();
        var found = new List<object>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Walk(object? o, int depth)
        {
            // seen.Add comes last, so an object refused for its depth is not marked and can still
            // be met on a shorter path. Structs are boxed afresh by each reflective read, so for
            // them it is the depth limit that ends a path.
            if (o == null || depth > 6 || o is string || o.GetType().IsPrimitive || o is Type || !seen.Add(o)) return;
            if (o is Node || o is Component) { found.Add(o); return; }
            if (o is Delegate d)
            {
                // Target of a combined delegate gives only its last handler, so the list is split;
                // a static handler has a null Target and ends at once.
                foreach (var one in d.GetInvocationList()) Walk(one.Target, depth + 1);
                return;
            }
            if (o is IDictionary map)
            {
                foreach (var key in Snapshot(map.Keys)) Walk(key, depth + 1);
                foreach (var value in Snapshot(map.Values)) Walk(value, depth + 1);
                return;
            }
            if (o is IEnumerable items)
                foreach (var item in Snapshot(items)) Walk(item, depth + 1);
            // Library objects end here, their items already walked above; a game type that is also
            // a collection goes on to its fields.
            if (o.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return;
            // GetFields leaves out the private fields of base classes, so each level is asked for
            // its own.
            for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum) Walk(f.GetValue(o), depth + 1);
        }
        Walk(GameContext.Current, 0);
        // Static fields of an open generic type cannot be read without type arguments, hence the
        // filter.
        foreach (var assembly in new[] { typeof(GameApp).Assembly, typeof(EngineHost).Assembly })
            foreach (var t in assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum) Walk(f.GetValue(null), 0);
        // A field-like event keeps its handlers in a private field of the same name; a renamed
        // event fails here on null instead of being passed over.
        foreach (var name in new[] { "Paused", "FocusChanged", "Quitting", "ButtonClicked" })
            Walk(typeof(EngineHost).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(host), 0);
        Walk(host.Channel, 0);
        return found;
    }

    // The process-wide caches (art, component types) may grow while other tests run beside this one: a walk that
    // meets one being written to reads it again.
    private static List<object?> Snapshot(IEnumerable items)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                // A new list per attempt drops a half-read one. Attempts 0 to 49 may fail and wait
                // 1 ms; a failure of the 51st escapes to the test.
                var list = new List<object?>();
                foreach (var item in items) list.Add(item);
                return list;
            }
            catch (InvalidOperationException) when (attempt < 50) { Thread.Sleep(1); }
        }
    }

    private static int ClickListeners(EngineHost host) =>
        (typeof(EngineHost).GetField("ButtonClicked", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(host) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void Three_games_in_sequence_share_nothing_and_each_is_taken_down_with_its_host()
    {
        var earlier = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var listeners = new List<int>();
        var heard = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            var g = Play();
            // An empty walk would let the next assertion pass without checking anything.
            Assert.NotEmpty(Reached(g.Host));
            Assert.DoesNotContain(Reached(g.Host), o => earlier.Contains(o));
            listeners.Add(ClickListeners(g.Host));
            heard.Add(g.Host.Channel.TotalListeners);
            // Gathered before Dispose, so the components can be examined once the host is down.
            var owned = Owned(g.Host);
            var components = owned.OfType<Component>().ToList();
            g.Dispose();
            Assert.Equal(0, g.Host.Channel.TotalListeners);
            Assert.All(components, c => Assert.True(c.destroyed, $"{c.GetType().Name} on {c.node.name} outlived its host"));
            earlier.UnionWith(owned);
        }
        // A handler left behind by each game would raise the count from run to run, so the third
        // is held against the first.
        Assert.Equal(1, listeners[0]);
        Assert.Equal(listeners[0], listeners[2]);
        Assert.NotEqual(0, heard[0]);
        Assert.Equal(heard[0], heard[2]);
    }

    [Fact]
    public void Two_games_side_by_side_keep_their_own_record_listeners_and_instances()
    {
        using var a = Play();
        using var b = Play();
        a.Host.MakeCurrent();
        GameController.userData.MONEY = 1234567;
        var aMoney = GameController.GetMoney();
        b.Host.MakeCurrent();
        var bMoney = GameController.GetMoney();
        Assert.NotEqual(aMoney, bMoney);

        for (int i = 0; i < 120; i++) { a.Frames(1); b.Frames(1); }
        b.Host.MakeCurrent();
        Assert.Equal(1, ClickListeners(a.Host));
        Assert.Equal(1, ClickListeners(b.Host));

        var ownedA = Owned(a.Host);
        var ownedB = Owned(b.Host);
        Assert.DoesNotContain(Reached(b.Host), o => ownedA.Contains(o));
        Assert.DoesNotContain(Reached(a.Host), o => ownedB.Contains(o));
        a.Host.MakeCurrent();
        // At least, not exactly: the frames played since may have earned more.
        Assert.True(GameController.GetMoney() >= aMoney);
        Assert.Same(a.Host, EngineHost.Current);
    }
}

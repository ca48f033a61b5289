/*
 * Follows batteries through the transport scene: spawned above a belt, carried left, lifted by the
 * vertical conveyor and put back into the pool. TransportFixture builds the scene and SpawnBattery
 * takes a node from the pool; the tests then run frames and watch layer, gravity scale, position
 * and pool counts. Since nodes are reused, several tests also check that a battery taken again
 * carries nothing over from its last ride. The rest cover batteries lost beyond the floor's edge
 * and the look under the value buff.
 */
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Transport;

public class BatteryTests
{
    [Fact]
    public void A_battery_falls_onto_a_conveyor_slides_left_rises_and_returns_to_the_pool()
    {
        using var f = new TransportFixture();
        var g = f.G;
        // Counted before the spawn, so that the comparison after the return shows whether the
        // battery took its own listener off again.
        int listeners = Observer.ListenerCount(UniEventType.OnRandomBuffValueOn);
        var node = f.SpawnBattery(new Vector2(300, f.BeltTop(0) + 150), tilt: 12);
        var battery = node.GetComponent<GravityBattery>()!;
        var body = node.GetComponent<RigidBody2D>()!;
        Assert.Equal(1, Pool.CountInUse(TransportTemplates.Battery));
        // A fresh battery falls with gravity scale 100 on layer 10. At the vertical conveyor these
        // become -50 and 12, and the negative scale is what makes it rise.
        Assert.Equal((100f, 10), (body.gravityScale, node.layer));

        g.Until(() => battery.onConveyor, 3, "the landing");
        Assert.Equal(3, battery.sortingOrder);
        // Lets the bounce of the landing settle, so the distance measured next is steady travel.
        g.Frames(20);
        var from = node.position;
        g.Seconds(0.5);
        // 47 to 51 units in half a second is a leftward speed of about 94 to 102 units a second;
        // the next line allows one unit of height either way.
        Assert.InRange(from.X - node.position.X, 47f, 51f);
        Assert.InRange(node.position.Y - from.Y, -1f, 1f);

        g.Until(() => node.layer == 12, 12, "the foot of the vertical conveyor");
        Assert.False(battery.onConveyor);
        Assert.Equal(-50f, body.gravityScale);
        var foot = node.position.Y;
        g.Seconds(0.5);
        Assert.True(node.position.Y > foot + 20, "it rises");

        g.Until(() => Pool.CountInUse(TransportTemplates.Battery) == 0, 10, "the end point");
        Assert.Equal(1, Pool.CountIdle(TransportTemplates.Battery));
        Assert.Equal(listeners, Observer.ListenerCount(UniEventType.OnRandomBuffValueOn));
        Assert.Empty(g.Unhandled);

        // Taken again it starts over, and the pool does not grow.
        var again = f.SpawnBattery(new Vector2(200, f.BeltTop(1) + 100));
        Assert.Same(node, again);
        // All that the ride changed must be back at its starting value: gravity scale, layer,
        // conveyor flag and, below, velocity.
        Assert.Equal((100f, 10, false), (body.gravityScale, again.layer, battery.onConveyor));
        Assert.Equal(Vector2.Zero, body.velocity);
        Assert.Equal(0, Pool.CountIdle(TransportTemplates.Battery));
    }

    [Fact]
    public void Batteries_from_both_lines_all_reach_the_end_and_go_back_to_the_pool()
    {
        using var f = new TransportFixture();
        var g = f.G;
        var spawned = new List<Node>();
        for (int k = 0; k < 6; k++)
        {
            spawned.Add(f.SpawnBattery(new Vector2(100 + 60 * k, f.BeltTop(k % 2) + 120), tilt: 20 - 8 * k));
            // Spacing the spawns by 15 frames keeps several batteries on the way at once.
            g.Frames(15);
        }
        // The real lines release batteries of their own meanwhile; these six must all come back.
        g.Until(() => spawned.All(Pool.IsIdle), 30, "every battery at the end point");
    }

    // Where a body is taken, against its floor's rectangle widened by the lost margin (left or right edge, inside
    // or outside by some units), with the floor scrolled or not: outside, it goes back to the pool on the next frame.
    [Theory]
    [InlineData(1, -20f, 0f, false)]
    [InlineData(1, 20f, 0f, true)]
    [InlineData(-1, -20f, 0f, false)]
    [InlineData(-1, 20f, 0f, true)]
    [InlineData(1, -20f, 400f, false)]
    [InlineData(-1, 20f, 400f, true)]
    [InlineData(1, 3f, 400f, true)]
    [InlineData(-1, -3f, 0f, false)]
    public void A_body_outside_its_floor_goes_back_to_the_pool(int side, float beyondMargin, float scrolled, bool returned)
    {
        using var f = new TransportFixture();
        var g = f.G;
        f.Content.anchoredPosition += new Vector2(0, scrolled);
        g.Frames(1);
        // Read after the scroll and a frame, so the edge is where the floor stands now and not
        // where it was built.
        var r = f.Content.worldRect;
        float edge = side > 0 ? r.xMax : r.xMin;
        // The sign of side turns the margin outward. With side -1 and 20 beyond, x is xMin -
        // LostMargin - 20, which is outside; with -20 it is 20 units inside. The height is the
        // floor's centre, so only the horizontal edge decides.
        var node = f.SpawnBattery(new Vector2(edge + side * (GravityBattery.LostMargin + beyondMargin), r.center.Y));
        g.Frames(2);
        Assert.Equal(returned, Pool.IsIdle(node));
    }

    [Fact]
    public void A_body_taken_again_after_the_floor_moved_judges_by_where_the_floor_is_now()
    {
        using var f = new TransportFixture();
        var g = f.G;
        var top = f.Content.worldRect.yMax;
        var node = f.SpawnBattery(new Vector2(0, top + GravityBattery.LostMargin - 100));
        g.Frames(2);
        // 100 units inside the widened top, so the battery stays out and has to be put back by
        // hand.
        Assert.False(Pool.IsIdle(node));
        Pool.Put(node);

        // The floor moves down by 400: the same point is now 300 beyond its widened top.
        f.Content.anchoredPosition -= new Vector2(0, 400);
        g.Frames(1);
        var again = f.SpawnBattery(new Vector2(0, top + GravityBattery.LostMargin - 100));
        // The case depends on reuse: only the same node could still hold bounds from its first
        // use.
        Assert.Same(node, again);
        g.Frames(2);
        Assert.True(Pool.IsIdle(again));
    }

    [Fact]
    public void A_value_buff_changes_the_look_of_batteries_already_out_and_of_new_ones()
    {
        using var f = new TransportFixture();
        var first = f.SpawnBattery(new Vector2(300, f.BeltTop(0) + 150)).GetComponent<GravityBattery>()!;
        Assert.Same(first.normal, first.sp!.sprite);

        // The event alone switches a battery that is already out; the buff itself is not on yet.
        Observer.Send(null, UniEventType.OnRandomBuffValueOn);
        Assert.Same(first.value, first.sp.sprite);

        TransportFixture.SetValueBuff(true);
        // Spawned after the event and with the buff on, this battery must pick its look from the
        // current state when it is taken.
        var second = f.SpawnBattery(new Vector2(200, f.BeltTop(0) + 150)).GetComponent<GravityBattery>()!;
        Assert.Same(second.value, second.sp!.sprite);
    }
}

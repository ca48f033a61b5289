/*
 * Runs the 2D physics world through a TestHost and checks what nodes, bodies and contact handlers
 * show afterwards. Ground makes a static collider and Box a moving body, while ContactLog keeps
 * the reports in the order they arrive. A test typically builds a scene, advances it with
 * t.Frames, changes something between frames and advances again. The change is then judged by
 * where bodies end up, by the reports, or by the world's own body list.
 */
namespace WheelWorks.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Seconds per frame. The expected values count one physics step for a frame of this length, so
    /// a body at 600 units a second moves 12 units a frame.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Writes every contact and trigger report it hears.</summary>
    private sealed class ContactLog : Component, IContactHandler, ITriggerHandler
    {
        /// <summary>
        /// Begin and end reports of contacts and triggers share one list, so a test can check their
        /// order as well as their number.
        /// </summary>
        public readonly List<string> events = new();
        public readonly List<Contact2D> begun = new();

        public void OnContactBegin(Contact2D c) { events.Add($"begin:{c.otherName}"); begun.Add(c); }
        public void OnContactEnd(Contact2D c) => events.Add($"end:{c.otherName}");
        public void OnTriggerEnter(Collider2D other) => events.Add($"enter:{other.node.name}");
        public void OnTriggerExit(Collider2D other) => events.Add($"exit:{other.node.name}");
    }

    /// <summary>
    /// No RigidBody2D is added, which makes the collider static. With the default y of -50 and a
    /// height of 100 its top lies at 0, so a 100-unit box rests with its centre near 50. That is
    /// where the range 48 to 53 in the tests comes from. The width of 2000 reaches from -1000 to
    /// 1000.
    /// </summary>
    private static Node Ground(Node parentOrRoot, string name = "Ground", string tag = "Conveyor", float y = -50)
    {
        var g = parentOrRoot.AddChild(name);
        g.tag = tag;
        g.localPosition = new Vector2(0, y);
        g.AddComponent<BoxCollider2D>().size = new Vector2(2000, 100);
        return g;
    }

    /// <summary>
    /// The position is local to the parent, so it is also the world position only while the parent
    /// is unmoved. The body is returned, and callers reach the node through it.
    /// </summary>
    private static RigidBody2D Box(Node parent, string name, Vector2 at, Vector2? size = null)
    {
        var n = parent.AddChild(name);
        n.localPosition = at;
        n.AddComponent<BoxCollider2D>().size = size ?? new Vector2(100, 100);
        return n.AddComponent<RigidBody2D>();
    }

    [Fact]
    public void A_falling_box_reports_one_contact_with_the_conveyor_and_comes_to_rest_on_it()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        var ground = Ground(root);
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Box(root, "Battery", new Vector2(0, 300));
        var log = box.node.AddComponent<ContactLog>();

        // 150 frames are 3 seconds, which covers both the fall and the settling.
        t.Frames(150, Step);

        // Both sides hear of the landing, and only once: a contact that lasts does not report
        // again.
        Assert.Equal(["begin:Ground"], log.events);
        Assert.Equal(["begin:Battery"], groundLog.events);
        var c = log.begun[0];
        Assert.Equal("Conveyor", c.otherTag);
        Assert.Same(ground, c.otherNode);
        // The ground has no body, so the other side's body is null while its node and tag are
        // still given.
        Assert.Null(c.otherRigidbody);
        Assert.Same(box, c.rigidbody);
        // As the box sees it, the normal points up out of the ground, and the relative velocity is
        // the one at impact, not the zero left after it.
        Assert.True(c.normal.Y > 0.99f, $"normal {c.normal}");
        Assert.True(c.relativeVelocity.Y < -500, $"impact {c.relativeVelocity}");
        Assert.InRange(box.node.position.Y, 48f, 53f);
        Assert.InRange(box.node.position.X, -1f, 1f);
        Assert.True(box.velocity.Length() < 1f, $"still moving {box.velocity}");
        Assert.InRange(box.node.rotation, -0.5f, 0.5f);
    }

    [Fact]
    public void A_body_passing_a_trigger_reports_enter_and_exit_once_and_keeps_its_speed()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        var point = root.AddChild("DeliveryPoint");
        point.localPosition = new Vector2(300, 0);
        // A trigger reports overlaps without pushing back, which the unchanged speed below
        // confirms.
        point.AddComponent<BoxCollider2D>().isTrigger = true;
        var pointLog = point.AddComponent<ContactLog>();
        var pack = Box(root, "Pack", new Vector2(0, 0), new Vector2(40, 40));
        pack.gravityScale = 0;
        pack.velocity = new Vector2(600, 0);
        var log = pack.node.AddComponent<ContactLog>();

        // 50 steps at 600 units a second cover 600 units, so the pack passes the point at 300
        // halfway and is well clear of it at the end.
        t.Frames(50, Step);

        Assert.Equal(["enter:DeliveryPoint", "exit:DeliveryPoint"], log.events);
        Assert.Equal(["enter:Pack", "exit:Pack"], pointLog.events);
        Assert.Equal(600f, pack.velocity.X, 0.01f);
        Assert.InRange(pack.node.position.X, 590f, 610f);
    }

    [Fact]
    public void The_layer_matrix_decides_collisions_and_a_layer_change_takes_effect_at_the_next_step()
    {
        using var t = new TestHost();
        Physics2D.IgnoreLayerCollision(10, 12);
        // The pair was set as (10, 12) and is read as (12, 10): the order of the layers does not
        // matter. Layer 10 against itself stays untouched.
        Assert.True(Physics2D.GetIgnoreLayerCollision(12, 10));
        Assert.False(Physics2D.GetIgnoreLayerCollision(10, 10));

        var root = t.Scene.CreateRoot("World");
        Ground(root).layer = 12;
        var ghost = Box(root, "Ghost", new Vector2(-300, 200));
        ghost.node.layer = 10;
        var solid = Box(root, "Solid", new Vector2(300, 200));
        solid.node.layer = 11;
        var ghostLog = ghost.node.AddComponent<ContactLog>();

        t.Frames(100, Step);
        // Ghost is on layer 10 and falls through the ground on layer 12. Solid, on layer 11, lands
        // on the same ground in the same run.
        Assert.True(ghost.node.position.Y < -300, $"ghost at {ghost.node.position}");
        Assert.Empty(ghostLog.events);
        Assert.InRange(solid.node.position.Y, 48f, 53f);
        Assert.True(solid.IsSleeping()); // resting long enough to sleep: the change must still reach it

        solid.node.layer = 10;
        t.Frames(30, Step);
        // A resting box has its centre near 50, so a centre below 0 means it has sunk through the
        // top of the ground.
        Assert.True(solid.node.position.Y < 0, $"solid at {solid.node.position}");

        Physics2D.IgnoreLayerCollision(10, 12, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(10, 12));
    }

    [Fact]
    public void A_change_of_the_layer_matrix_reaches_every_collider_left_after_others_were_removed()
    {
        using var t = new TestHost();
        Physics2D.IgnoreLayerCollision(10, 12);
        var root = t.Scene.CreateRoot("World");
        Ground(root).layer = 12;
        // The boxes stand at x -600, -200, 200 and 600, all above the ground and too far apart to
        // touch.
        var boxes = Enumerable.Range(0, 4).Select(i => Box(root, $"Box{i}", new Vector2(-600 + 400 * i, 200))).ToList();
        // Without gravity the boxes hover until the layers may meet again. Otherwise they would
        // drop through the ground before the matrix is changed back.
        foreach (var b in boxes) { b.node.layer = 10; b.gravityScale = 0; }
        t.Frames(10, Step);
        // One collider is destroyed and another is taken out and put back, so the set of colliders
        // has changed twice by the time the matrix does.
        t.Host.DestroyImmediate(boxes[0].node);
        boxes[2].enabled = false;
        boxes[2].enabled = true;

        // Both sides of a pair must hear of it for the two layers to meet again.
        Physics2D.IgnoreLayerCollision(10, 12, false);
        // The first box is skipped because it was destroyed above. The three left must land,
        // including the one that was switched off and on.
        foreach (var b in boxes.Skip(1)) b.gravityScale = 1;
        t.Frames(100, Step);

        foreach (var b in boxes.Skip(1)) Assert.InRange(b.node.position.Y, 48f, 53f);
    }

    /// <summary>
    /// The three changes take the support away in different ways: by moving it, by changing its
    /// layer, and by changing the rule for a layer. The box is asleep each time, so the change has
    /// to wake it as well.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("layer changed")]
    [InlineData("layer matrix changed")]
    public void A_static_collider_follows_its_node_and_layer_and_a_box_resting_on_it_falls_when_it_goes(string change)
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        var holder = root.AddChild("Holder");
        var ground = Ground(holder);
        var box = Box(root, "Box", new Vector2(0, 200));
        t.Frames(100, Step);
        Assert.InRange(box.node.position.Y, 48f, 53f);
        Assert.True(box.IsSleeping());

        switch (change)
        {
            // The parent is moved, not the ground itself. A shift of 5000 takes the 2000-unit
            // ground clear of the box at x 0.
            case "parent moved": holder.localPosition = new Vector2(5000, 0); break;
            // Ignoring layers 0 and 12 changes nothing yet, as the ground is still on layer 0 with
            // the box. It is the change of layer that drops the box.
            case "layer changed": Physics2D.IgnoreLayerCollision(0, 12); ground.layer = 12; break;
            case "layer matrix changed": Physics2D.IgnoreLayerCollision(0, 0); break;
        }
        t.Frames(60, Step);
        Assert.True(box.node.position.Y < -300, $"box at {box.node.position}");
    }

    /// <summary>
    /// The number is the index of the collider to switch off, and -1 leaves all three in place.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Static_colliders_sharing_a_node_all_follow_it_when_one_of_them_is_taken_away(int removed)
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        var holder = root.AddChild("Holder");
        var ground = holder.AddChild("Ground");
        ground.localPosition = new Vector2(0, -50);
        var parts = new BoxCollider2D[3];
        var boxes = new RigidBody2D[3];
        for (int i = 0; i < 3; i++)
        {
            parts[i] = ground.AddComponent<BoxCollider2D>();
            parts[i].size = new Vector2(400, 100);
            // For i of 0, 1 and 2 the centres are at x -600, 0 and 600. At 400 wide they leave
            // gaps of 200, so a box is held by one collider only.
            parts[i].offset = new Vector2(600 * (i - 1), 0);
            boxes[i] = Box(root, $"Box{i}", new Vector2(600 * (i - 1), 200));
        }
        t.Frames(100, Step);
        Assert.All(boxes, b => Assert.InRange(b.node.position.Y, 48f, 53f));

        if (removed >= 0) parts[removed].enabled = false;
        // A tenth of a second is enough for the box that lost its support to drop below 48, while
        // the others must not have moved.
        t.Frames(5, Step);
        for (int i = 0; i < 3; i++)
            if (i == removed) Assert.True(boxes[i].node.position.Y < 48f, $"box {i} on a removed collider at {boxes[i].node.position}");
            else Assert.InRange(boxes[i].node.position.Y, 48f, 53f);

        holder.localPosition = new Vector2(5000, 0);
        t.Frames(60, Step);
        // The colliders still enabled must have followed the holder. One left behind would keep
        // its box up near 50.
        Assert.All(boxes, b => Assert.True(b.node.position.Y < -300, $"{b.node.name} at {b.node.position}"));

        // Back in place: the ones still there hold a box dropped on them again.
        holder.localPosition = Vector2.Zero;
        // Dropped where a collider is still enabled: at 600 when the first was removed, otherwise
        // at -600. The earlier boxes are far below by now and cannot hold it up.
        var again = Box(root, "Again", new Vector2(removed == 0 ? 600 : -600, 200));
        t.Frames(100, Step);
        Assert.InRange(again.node.position.Y, 48f, 53f);
    }

    /// <summary>
    /// The numbers are the expected final x and the range for y. A y of 48 to 53 means the box
    /// landed on the ground, and one below -300 means it fell through because layers 10 and 12
    /// ignore each other.
    /// </summary>
    [Theory]
    [InlineData("moved by code", 500f, 48f, 53f)]
    [InlineData("layer changed", 0f, -10000f, -300f)]
    [InlineData("told to move", 0f, 48f, 53f)]
    [InlineData("layer changed once back", 0f, -10000f, -300f)]
    public void A_body_the_world_does_not_simulate_is_left_alone_and_starts_again_from_its_node_and_layer(string change, float x, float minY, float maxY)
    {
        using var t = new TestHost();
        Physics2D.IgnoreLayerCollision(10, 12);
        var root = t.Scene.CreateRoot("World");
        Ground(root).layer = 12;
        var box = Box(root, "Box", new Vector2(0, 200));
        t.Frames(60, Step);
        box.simulated = false;
        // Something else joins the world meanwhile.
        Ground(root, "FarGround", y: -5000);
        t.Frames(2, Step);
        var still = box.node.position;
        switch (change)
        {
            // At x 500 the box is still above the ground, so once simulated again it must fall
            // from this new place and land there.
            case "moved by code": box.node.position = new Vector2(500, 300); break;
            case "layer changed": box.node.layer = 10; break;
            // A move asked of a body the world does not simulate is dropped, not kept for later.
            case "told to move": box.MovePosition(new Vector2(800, 50)); break;
        }
        t.Frames(5, Step);
        // While it is off, the body neither falls nor obeys MovePosition, so its node moves only
        // when the test sets the position.
        Assert.Equal(change == "moved by code" ? new Vector2(500, 300) : still, box.node.position);
        box.simulated = true;
        // One step with the body simulated again, so that the case "layer changed once back"
        // changes the layer of a body already back in the simulation.
        t.Frames(1, Step);
        if (change == "layer changed once back") box.node.layer = 10;
        t.Frames(100, Step);
        Assert.InRange(box.node.position.X, x - 1, x + 1);
        Assert.InRange(box.node.position.Y, minY, maxY);
    }

    // The order of Aether's body list decides the order islands are built and solved in.
    [Fact]
    public void Bodies_the_world_does_not_simulate_and_statics_touching_nothing_leave_its_list_and_come_back_in_their_place()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        Ground(root, "G1");
        var a = Box(root, "A", new Vector2(0, 50));
        var b = Box(root, "B", new Vector2(200, 50));
        var c = Box(root, "C", new Vector2(400, 50));
        Ground(root, "G2", y: -5000);
        var d = Box(root, "D", new Vector2(600, 50));
        // Names the bodies in list order through the collider stored in the first fixture's Tag,
        // so a body on the list needs at least one fixture.
        string List()
        {
            var names = new List<string>();
            foreach (var body in t.Host.Physics.aether.BodyList) names.Add(((Collider2D)body.FixtureList[0].Tag).node.name);
            return string.Join(" ", names);
        }

        a.simulated = false;
        t.Frames(1, Step);
        // A is missing because it is not simulated, and G2 because it is a static that touches
        // nothing. BodyCount still counts both, which makes six.
        Assert.Equal("G1 B C D", List());
        Assert.Equal(6, t.Host.Physics.BodyCount);

        c.simulated = false;
        var e = Box(root, "E", new Vector2(800, 50));
        t.Frames(1, Step);
        // G1, B and D keep their order around the gap left by C, and the new body E goes to the
        // end.
        Assert.Equal("G1 B D E", List());

        a.simulated = true;
        d.simulated = false;
        t.Frames(1, Step);
        // A returns to its place before B instead of going to the end, although it left the list
        // earlier.
        Assert.Equal("G1 A B E", List());

        // A body taken out of the world and put back comes last, as a new one would.
        b.enabled = false;
        b.enabled = true;
        c.simulated = true;
        d.simulated = true;
        t.Frames(1, Step);
        // C and D take their old places again, but B, which was disabled and enabled, now comes
        // after E.
        Assert.Equal("G1 A C D E B", List());
        Assert.Equal(7, t.Host.Physics.BodyCount);

        // A static that something lands on is back before the step that needs it.
        d.position = new Vector2(0, -4900);
        t.Frames(1, Step);
        // G2 comes back between C and D, the place its creation gave it, and D is held up in that
        // very step.
        Assert.Equal("G1 A C G2 D E B", List());
        Assert.InRange(d.node.position.Y, -4901f, -4899f);

        // Taken out while it is off the list, a body leaves the world all the same.
        e.simulated = false;
        t.Frames(1, Step);
        Component.Destroy(e.node);
        t.Frames(1, Step);
        Assert.Equal("G1 A C G2 D B", List());
        // Only E has gone from the seven. Being off the list did not keep it in the count.
        Assert.Equal(6, t.Host.Physics.BodyCount);
    }

    /// <summary>
    /// Only the second case may move the body, because there it is simulated again before the step
    /// that follows the force. In the others a step ends while the body is off, and the force or
    /// torque ends with it.
    /// </summary>
    [Theory]
    [InlineData("given while off, back on after a step", false)]
    [InlineData("given while off, back on before the step", true)]
    [InlineData("given while on, off for a step", false)]
    [InlineData("torque given while off, back on after a step", false)]
    public void A_force_lasts_until_the_next_step_ends_whether_or_not_the_world_simulates_the_body(string when, bool acts)
    {
        using var t = new TestHost();
        var body = Box(t.Scene.CreateRoot("World"), "Pack", Vector2.Zero);
        body.gravityScale = 0;
        body.angularDrag = 0;
        body.simulated = false;
        t.Frames(1, Step);
        switch (when)
        {
            case "given while off, back on after a step":
                body.AddForce(new Vector2(1000, 0));
                t.Frames(1, Step);
                body.simulated = true;
                break;
            case "given while off, back on before the step":
                // Applied at the body's own position, the force has no lever arm and causes no
                // spin, so the check of the angular velocity holds in this case too.
                body.AddForceAtPosition(new Vector2(1000, 0), body.position);
                body.simulated = true;
                break;
            case "given while on, off for a step":
                body.simulated = true;
                body.AddForce(new Vector2(1000, 0));
                body.simulated = false;
                t.Frames(1, Step);
                body.simulated = true;
                break;
            case "torque given while off, back on after a step":
                body.AddTorque(-45000);
                t.Frames(1, Step);
                body.simulated = true;
                break;
        }
        // Two steps, so a force that wrongly lasted beyond the first would show as twice the
        // speed.
        t.Frames(2, Step);
        // The case that acts gives 1000 * 0.02 = 20 units a second for a body of mass 1.
        Assert.Equal(acts ? 1000f * Step : 0f, body.velocity.X, 1e-3f);
        Assert.Equal(0f, body.angularVelocity, 1e-3f);
    }

    // A wall's sweep is moved on when a fast body is stopped at it; the next sweep against it must start afresh,
    // whether or not the wall touched anything in between.
    [Fact]
    public void A_fast_body_lands_on_a_wall_the_same_way_after_another_one_was_stopped_there()
    {
        // Runs one shot in a world of its own and returns its position after each of six steps.
        // With shotBefore, another body is stopped at the wall first, 900 units to the side of
        // where the shot will land.
        List<Vector2> Shot(bool shotBefore)
        {
            using var t = new TestHost();
            var root = t.Scene.CreateRoot("World");
            var wall = root.AddChild("Wall");
            wall.AddComponent<BoxCollider2D>().size = new Vector2(2000, 4);
            if (shotBefore)
            {
                var first = Box(root, "First", new Vector2(-600, 150), new Vector2(20, 20));
                first.gravityScale = 0;
                t.Frames(1, Step);
                // At 10000 units a second a step covers 200 units, so from 150 the body would end
                // at -50, past a wall only 4 thick. The range checked below shows that it was
                // stopped there.
                first.velocity = new Vector2(0, -10000);
                // Gone right after the step that stopped it, so the wall touches nothing at the next one.
                t.Frames(1, Step);
                Assert.InRange(first.node.position.Y, 0f, 20f);
                first.enabled = false;
                t.Frames(3, Step);
            }
            var shot = Box(root, "Shot", new Vector2(300, 100), new Vector2(20, 20));
            shot.gravityScale = 0;
            t.Frames(1, Step);
            shot.velocity = new Vector2(0, -10000);
            var poses = new List<Vector2>();
            for (int i = 0; i < 6; i++)
            {
                t.Frames(1, Step);
                poses.Add(shot.node.position);
            }
            return poses;
        }

        // The positions are compared exactly and in order, so even a small effect of the first
        // body on the second landing fails the test.
        Assert.Equal(Shot(false), Shot(true));
    }

    /// <summary>
    /// The flag says whether the body is expected to end up beyond the wall.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    [InlineData(CollisionDetectionMode2D.Discrete, true)]
    public void Only_a_continuous_body_is_swept_a_discrete_one_can_pass_through_a_thin_wall(CollisionDetectionMode2D mode, bool through)
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        var wall = root.AddChild("Wall");
        wall.AddComponent<BoxCollider2D>().size = new Vector2(2000, 4);
        var shot = Box(root, "Shot", new Vector2(0, 300), new Vector2(20, 20));
        shot.gravityScale = 0;
        shot.collisionDetectionMode = mode;
        t.Frames(1, Step);
        // 1000 units a step: from 300 the next pose would be well below the wall.
        shot.velocity = new Vector2(0, -50000);
        t.Frames(3, Step);
        // After one step a discrete body is near 300 - 1000 = -700 and has never overlapped the
        // wall. A swept one is stopped at the wall, near 0, so -100 separates the two clearly.
        Assert.Equal(through, shot.node.position.Y < -100);
    }

    [Fact]
    public void Without_gravity_a_body_moves_by_velocity_times_time()
    {
        using var t = new TestHost();
        var body = Box(t.Scene.CreateRoot("World"), "Float", new Vector2(10, 20));
        body.gravityScale = 0;
        t.Frames(25, Step);
        // Compared exactly: with neither gravity nor velocity the body must not drift at all.
        Assert.Equal(new Vector2(10, 20), body.node.position);

        body.velocity = new Vector2(120, -30);
        t.Frames(50, Step);
        // 50 steps are one second, so x goes from 10 to 10 + 120 = 130 and y from 20 to 20 - 30 =
        // -10.
        Assert.Equal(130f, body.node.position.X, 0.05f);
        Assert.Equal(-10f, body.node.position.Y, 0.05f);
        Assert.Equal(120f, body.velocity.X, 1e-3f);
        Assert.Equal(-30f, body.velocity.Y, 1e-3f);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_J_over_m_and_a_force_acts_for_one_step()
    {
        using var t = new TestHost();
        var body = Box(t.Scene.CreateRoot("World"), "Pack", Vector2.Zero);
        body.gravityScale = 0;
        body.mass = 2;

        // An impulse changes the velocity at once, before any step is run: 200 / 2 = 100 and -60 /
        // 2 = -30.
        body.AddForce(new Vector2(200, -60), ForceMode2D.Impulse);
        Assert.Equal(100f, body.velocity.X, 1e-3f);
        Assert.Equal(-30f, body.velocity.Y, 1e-3f);

        body.velocity = Vector2.Zero;
        body.AddForce(new Vector2(1000, 0));
        t.Frames(1, Step);
        // 1000 / 2 * 0.02 = 10 units a second after one step. The same value after five more steps
        // shows that the force was used up.
        Assert.Equal(1000f / 2 * Step, body.velocity.X, 1e-3f);
        t.Frames(5, Step);
        Assert.Equal(1000f / 2 * Step, body.velocity.X, 1e-3f);
    }

    [Fact]
    public void A_torque_acts_for_one_step_only()
    {
        using var t = new TestHost();
        var body = Box(t.Scene.CreateRoot("World"), "Pack", Vector2.Zero, new Vector2(100, 60));
        body.gravityScale = 0;
        body.angularDrag = 0;
        // Torque over inertia times the step gives radians a second, turned into degrees because
        // angularVelocity is in degrees. With an inertia of about 1133 this is about -45.5 degrees
        // a second.
        float expected = -45000f / body.inertia * Step * 180f / MathF.PI;
        // The inertia of a solid rectangle, m * (w * w + h * h) / 12, with a mass of 1: 13600 / 12
        // is about 1133.
        Assert.Equal(1f * (100 * 100 + 60 * 60) / 12f, body.inertia, 1f);

        body.AddTorque(-45000);
        t.Frames(1, Step);
        Assert.Equal(expected, body.angularVelocity, 0.01f);
        t.Frames(10, Step);
        Assert.Equal(expected, body.angularVelocity, 0.01f);
        // 11 steps have run in all, so the body has turned by about -45.5 * 0.22 = -10 degrees.
        Assert.Equal(expected * 11 * Step, body.node.rotation, 0.5f);
    }

    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(2f, 200f)]
    public void The_time_scale_sets_the_simulated_distance_per_real_second(float scale, float distance)
    {
        using var t = new TestHost();
        var body = Box(t.Scene.CreateRoot("World"), "Pack", Vector2.Zero);
        body.gravityScale = 0;
        body.velocity = new Vector2(100, 0);
        Time.timeScale = scale;
        // One real second in frames of a sixtieth, which do not match Step. At 100 units a second
        // the body covers 100 units, and at a time scale of 2 it covers 200.
        t.Host.RunFor(1.0, 1f / 60f);
        Assert.Equal(distance, body.node.position.X, 0.5f);
    }

    [Fact]
    public void A_surface_effector_carries_a_resting_box_along_its_direction()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        var belt = Ground(root, "Belt");
        var effector = belt.AddComponent<SurfaceEffector2D>();
        effector.speed = -200;
        var box = Box(root, "Battery", new Vector2(0, 60));

        t.Frames(100, Step);
        Assert.Equal(-200f, box.velocity.X, 2f);
        // Two seconds at 200 units a second would be 400 units. The limit of 250 leaves room for
        // landing and for getting up to speed.
        Assert.True(box.node.position.X < -250, $"box at {box.node.position}");
        Assert.InRange(box.node.position.Y, 48f, 53f);

        // Turned by 180 degrees the belt runs the other way.
        belt.localRotation = 180;
        // The collider is centred on its node, so a half turn leaves the top at 0 and the box on
        // it. Only the direction of the belt changes, and the box has to brake and reverse.
        t.Frames(100, Step);
        Assert.Equal(200f, box.velocity.X, 2f);
    }

    [Fact]
    public void A_dynamic_body_under_a_moved_parent_is_carried_along_and_keeps_its_velocity()
    {
        using var t = new TestHost();
        var content = t.Scene.CreateRoot("Content");
        Ground(content);
        var resting = Box(content, "Resting", new Vector2(-300, 80));
        var sliding = Box(content, "Sliding", new Vector2(300, 400));
        sliding.gravityScale = 0;
        sliding.velocity = new Vector2(50, 0);
        var log = resting.node.AddComponent<ContactLog>();
        t.Frames(60, Step);
        var restLocal = resting.node.localPosition;
        var slideBefore = sliding.node.position;

        // The ground moves together with both bodies, so the resting box should not notice the
        // shift.
        content.localPosition += new Vector2(0, 500);
        t.Frames(1, Step);

        // One step after the shift, the sliding body shows its own 50 * 0.02 = 1 unit in x and the
        // parent's 500 in y.
        Assert.Equal(slideBefore.X + 50 * Step, sliding.node.position.X, 0.05f);
        Assert.Equal(slideBefore.Y + 500, sliding.node.position.Y, 0.05f);
        Assert.Equal(new Vector2(50, 0), sliding.velocity);
        t.Frames(30, Step);
        Assert.Equal(restLocal.Y, resting.node.localPosition.Y, 0.5f);
        Assert.Equal(restLocal.X, resting.node.localPosition.X, 0.5f);
        // Still a single begin and no end, so carrying the box did not break its contact and make
        // it anew.
        Assert.Equal(["begin:Ground"], log.events);
    }

    [Fact]
    public void Destroying_or_disabling_a_body_ends_its_contacts_and_a_disabled_body_resumes_with_its_velocity()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        var groundLog = Ground(root).AddComponent<ContactLog>();
        // At 52 the box starts 2 units above its resting height, so ten frames are enough for it
        // to touch the ground.
        var box = Box(root, "Box", new Vector2(0, 52));
        var floater = Box(root, "Floater", new Vector2(500, 500));
        floater.gravityScale = 0;
        floater.velocity = new Vector2(0, 100);
        t.Frames(10, Step);
        Assert.Equal(["begin:Box"], groundLog.events);

        box.node.SetActive(false);
        t.Frames(1, Step);
        // The ground hears the end of the contact although it was the box that was switched off.
        // Switching the box on again counts as a new contact.
        Assert.Equal(["begin:Box", "end:Box"], groundLog.events);
        box.node.SetActive(true);
        t.Frames(5, Step);
        Assert.Equal(["begin:Box", "end:Box", "begin:Box"], groundLog.events);

        Component.Destroy(box.node);
        t.Frames(2, Step);
        Assert.Equal(["begin:Box", "end:Box", "begin:Box", "end:Box"], groundLog.events);

        floater.enabled = false;
        var y = floater.node.position.Y;
        t.Frames(10, Step);
        Assert.Equal(y, floater.node.position.Y);
        floater.enabled = true;
        // The velocity can be read as soon as the body is enabled, before any step. The next ten
        // steps then carry it 100 * 0.2 = 20 units.
        Assert.Equal(new Vector2(0, 100), floater.velocity);
        t.Frames(10, Step);
        Assert.Equal(y + 100 * 10 * Step, floater.node.position.Y, 0.05f);
        Assert.Equal(2, t.Host.Physics.BodyCount); // ground and floater
    }

    [Fact]
    public void Colliders_on_child_nodes_are_part_of_the_body_and_report_to_the_body_node()
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        Ground(root);
        var bodyNode = root.AddChild("Cart");
        bodyNode.localPosition = new Vector2(0, 300);
        var rb = bodyNode.AddComponent<RigidBody2D>();
        var log = bodyNode.AddComponent<ContactLog>();
        foreach (var x in new[] { -100f, 100f })
        {
            var wheel = bodyNode.AddChild("Wheel");
            wheel.localPosition = new Vector2(x, -40);
            wheel.localScale = new Vector2(0.5f, 0.5f);
            wheel.AddComponent<CircleCollider2D>().radius = 40; // 20 units after scale
        }

        // Colliders added to child nodes after the body are already counted here, before any frame
        // has run.
        Assert.Equal(2, rb.colliders.Count);
        Assert.Equal(2, t.Host.Physics.BodyCount); // ground and cart
        t.Frames(120, Step);

        // One report for each wheel, and both reach the log on the cart's node, which has no
        // collider of its own.
        Assert.Equal(["begin:Ground", "begin:Ground"], log.events);
        // Wheel centres sit 20 units above the ground's top, the cart 40 above them.
        Assert.InRange(bodyNode.position.Y, 59f, 62f);
        Assert.Equal(0f, bodyNode.rotation, 0.5f);
        // The point is the centre of the right wheel, 40 below the cart. The collider found there
        // names the cart's body as its own.
        Assert.Same(rb, Physics2D.OverlapPoint(new Vector2(100, bodyNode.position.Y - 40))?.attachedRigidbody);
        var hit = Physics2D.Raycast(new Vector2(-100, 1000), new Vector2(0, -1));
        Assert.True(hit);
        // The ray comes straight down on the left wheel. Its top is 40 below the cart for the
        // centre and 20 up again for the radius, hence 20 below.
        Assert.Equal(bodyNode.position.Y - 20, hit.point.Y, 0.5f);
    }

    // A body switched off and on again (as a pooled one is) keeps its Aether body and fixture; it must then behave
    // like a new one: fall from where it is put, at its current size and scale, and report its landing again.
    [Theory]
    [InlineData("unchanged", 100f, 1f, 50f)]
    [InlineData("resized while off", 200f, 1f, 100f)]
    [InlineData("scaled while off", 100f, 0.5f, 25f)]
    public void A_body_switched_off_and_on_again_falls_and_lands_like_a_new_one(string change, float height, float scale, float restY)
    {
        using var t = new TestHost();
        var root = t.Scene.CreateRoot("World");
        Ground(root);
        var box = Box(root, "Box", new Vector2(0, 52));
        var log = box.node.AddComponent<ContactLog>();
        t.Frames(40, Step);
        Assert.Equal(["begin:Ground"], log.events);

        box.node.SetActive(false);
        t.Frames(1, Step);
        box.node.localPosition = new Vector2(400, 400);
        box.node.rotation = 0;
        if (height != 100f) box.node.GetComponent<BoxCollider2D>()!.size = new Vector2(100, height);
        box.node.localScale = new Vector2(scale, scale);
        // A disabled body keeps its velocity, so it is cleared to let the box fall from rest like
        // the fresh one.
        box.velocity = Vector2.Zero;
        box.node.SetActive(true);
        // The reference is a box that has never been switched off, with the same height, scale and
        // starting y, but 800 units away.
        var fresh = Box(root, "Fresh", new Vector2(-400, 400), new Vector2(100, height));
        fresh.node.localScale = new Vector2(scale, scale);

        t.Frames(3, Step);
        // Compared while both are still falling, so a leftover velocity or an old position would
        // show.
        Assert.Equal(fresh.node.position.Y, box.node.position.Y, 0.01f);
        t.Frames(150, Step);
        // A second begin for the second landing. No end is listed between them, as this log sits
        // on the node that was itself switched off.
        Assert.Equal(["begin:Ground", "begin:Ground"], log.events);
        // Half the scaled height above the ground: 50 unchanged, 100 at a height of 200, and 25 at
        // half scale.
        Assert.True(MathF.Abs(box.node.position.Y - restY) < 3f, $"{change}: rests at {box.node.position.Y}");
        Assert.InRange(box.node.position.X, 399f, 401f);
    }
}

/*
 * Checks three animation systems of the engine: ClipPlayer with curves on node properties,
 * FrameAnimator with sprite frames and clip states, and SkeletonAnimation with bones, slots and
 * tracks. Most tests build a TestHost scene, often through Player or Skel, step it in frames of Dt
 * and compare the pose with a value worked out by hand. A few call Advance or Update directly, to
 * take a step of any size without running a frame. The two helpers hand the host back to the test,
 * which disposes it through a using variable.
 */
using WheelWorks.Engine.Skeletal;

namespace WheelWorks.Engine.Tests;

public class AnimationTests
{
    private const float Dt = 0.125f; // exact in binary, so frame sums land on key times

    /// <summary>
    /// Target for color curves. alpha is a view of color's own alpha, so a test reads the same
    /// result whichever of the two a clip writes.
    /// </summary>
    private sealed class Paint : Component, IFadeable, IHasColor
    {
        public Color color { get; set; } = Color.White;
        public float alpha { get => color.a; set => color = color.WithAlpha(value); }
    }

    /// <summary>
    /// Sits on the same node as a FrameAnimator and receives the frame it shows.
    /// </summary>
    private sealed class SpriteHolder : Component, ISpriteTarget
    {
        public Sprite? sprite { get; set; }
    }

    /// <summary>
    /// One second from x = 0 to x = 100 on the player's own node (the empty path), so x reads
    /// directly as time: 50 means 0.5 s into the pass.
    /// </summary>
    private static AnimClip Slide(WrapMode wrap = WrapMode.Once) =>
        new AnimClip("Slide", 1f, wrap).Curve("", ClipProperty.AnchoredX, (0, 0), (1, 100));

    /// <summary>
    /// With auto on, the clip starts by itself and the first frame already counts: four frames of
    /// Dt give 0.5 s. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost t, ClipPlayer p) Player(AnimClip clip, bool auto = true)
    {
        var t = new TestHost();
        var p = t.Scene.CreateRoot("r").AddComponent<ClipPlayer>();
        p.AddClip(clip);
        p.playAutomatically = auto;
        return (t, p);
    }

    /// <summary>
    /// Times before the first key or after the last give that key's value, as the step curve shows
    /// at -1 and 5.
    /// </summary>
    [Fact]
    public void Curves_interpolate_per_segment_and_hold_their_end_values()
    {
        // The curve kind belongs to the key that opens the segment: Step holds 0 up to, but not
        // including, the next key at 1.
        var step = new FloatCurve(new Keyframe(0, 0, KeyCurve.Step), (1, 10));
        // A key's own ease maps the fraction of the segment before blending: 0.5 squared is 0.25,
        // so the value is 2.5. InOutQuad at 0.25 gives 2 * 0.0625 = 0.125, hence 1.25.
        var eased = new FloatCurve(new Keyframe(0, 0) { ease = u => u * u }, new Keyframe(1, 10));
        var quad = new FloatCurve(new Keyframe(0, 0, KeyCurve.InOutQuad), (1, 10));
        var peak = new FloatCurve(new Keyframe(0, 0, KeyCurve.Smooth), new Keyframe(1, 10, KeyCurve.Smooth), (2, 0));
        // The neighbours give the middle key a slope of (10 - 0) / 2 = 5, while the first key's
        // slope is 0. Halfway, the cubic is 2.5 - 5 / 8 = 1.875, below the straight line.
        var rise = new FloatCurve(new Keyframe(0, 0, KeyCurve.Smooth), new Keyframe(1, 5, KeyCurve.Smooth), (2, 10));
        (FloatCurve curve, float t, float expected)[] cases =
        [
            (step, 0.99f, 0), (step, 1, 10), (step, -1, 0), (step, 5, 10),
            (eased, 0.5f, 2.5f), (quad, 0.25f, 1.25f),
            (peak, 0.5f, 5), (peak, 1, 10), (peak, 1.5f, 5), // flat at a turning point: no overshoot
            (rise, 0.5f, 1.875f), (rise, 1, 5),              // the tangent at a middle key follows its neighbours
        ];
        foreach (var (curve, t, expected) in cases) Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    // ---------- clip player ----------

    [Fact]
    public void Setting_normalized_time_and_sampling_poses_self_and_children_without_playing()
    {
        // Paths lead from the player's node down by child name. A property may be given as a
        // ClipProperty or by its text name, and Custom passes the interpolated value to a
        // callback.
        var clip = new AnimClip("Pose", 2f)
            .Curve("", "anchoredPosition.y", (0, 0), (2, 200))
            .Curve("Arm/Hand", ClipProperty.Rotation, (0, 0), (2, 90))
            .Curve("Arm/Hand", "color.a", (0, 1), (2, 0))
            .Curve("Arm", ClipProperty.Active, (0, 1), (1.5f, 0))
            .Custom("", (n, v) => n.tag = $"v{v:0}", (0, 0), (2, 20));
        var (t, p) = Player(clip, auto: false);
        using var _ = t;
        var hand = p.node.AddChild("Arm").AddChild("Hand");
        var paint = hand.AddComponent<Paint>();
        t.Frames(1);

        // Half of 2 s is 1 s, the middle of the two-second curves: 100, 45 degrees, alpha 0.5 and
        // v10. Active is stepped, so it still holds its first key's 1 and the arm stays on.
        p["Pose"]!.normalizedTime = 0.5f;
        p.Sample();
        Assert.Equal(100, p.node.anchoredPosition.Y, 3);
        Assert.Equal(45, hand.localRotation, 3);
        Assert.Equal(0.5f, paint.alpha, 3);
        Assert.True(hand.parent!.activeSelf);
        Assert.Equal("v10", p.node.tag);
        Assert.False(p.isPlaying);

        // time is in seconds where normalizedTime is a fraction of the length; 1.75 s puts y at
        // 175.
        p["Pose"]!.time = 1.75f;
        p.Sample();
        Assert.False(hand.parent!.activeSelf); // stepped: off from 1.5 s
        Assert.Equal(175, p.node.anchoredPosition.Y, 3);

        // Sampling again without a new time leaves a stopped clip's pose to the game.
        p.node.anchoredPosition = Vector2.Zero;
        p.Sample();
        Assert.Equal(0, p.node.anchoredPosition.Y);
    }

    [Fact]
    public void A_clip_that_plays_once_ends_on_its_last_pose_stops_and_reports_once()
    {
        // Automatic play is on, so no call to Play is needed before the first frames.
        var (t, p) = Player(Slide());
        using var _ = t;
        var finished = new List<string>();
        p.onFinished = finished.Add;

        t.Frames(4, Dt);
        Assert.Equal(50, p.node.anchoredPosition.X, 3);
        Assert.True(p.IsPlaying("Slide"));

        // Ten frames make 1.25 s. The end is reached on the eighth, and the two frames after it
        // must neither move the node nor report again.
        t.Frames(6, Dt); // past the end
        Assert.Equal(100, p.node.anchoredPosition.X, 3);
        Assert.False(p.isPlaying);
        Assert.Equal(1f, p["Slide"]!.normalizedTime, 3);
        Assert.Equal(["Slide"], finished);

        // A finished clip stands at its end, so Play has to rewind it: one frame later x is 12.5,
        // not 100.
        Assert.True(p.Play("Slide")); // restarts from the beginning
        t.Frames(1, Dt);
        Assert.Equal(12.5f, p.node.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Loop takes 1.25 s to 0.25. PingPong runs back on odd passes, so 1.25 s poses at 0.75 and 2.5
    /// s, forward again, at 0.5. ClampForever holds the last pose but, unlike Once, still counts as
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 50f)]
    [InlineData(WrapMode.ClampForever, 1.5f, 100f)]
    public void Wrapping_clips_keep_playing_and_pose_at_the_wrapped_time(WrapMode wrap, float seconds, float x)
    {
        var (t, p) = Player(Slide(wrap));
        using var _ = t;
        t.Host.RunFor(seconds, Dt);
        Assert.Equal(x, p.node.anchoredPosition.X, 3);
        Assert.True(p.isPlaying);
    }

    [Fact]
    public void Playback_rate_and_the_global_time_scale_multiply_and_unscaled_players_ignore_the_scale()
    {
        var (t, p) = Player(Slide());
        using var _ = t;
        var unscaled = t.Scene.CreateRoot("u").AddComponent<ClipPlayer>();
        unscaled.AddClip(Slide());
        unscaled.useUnscaledTime = true;

        // The global scale doubles the first player's 0.25 s to 0.5 s; the unscaled one moves by
        // the real 0.25 s.
        Time.timeScale = 2;
        t.Frames(2, Dt); // 0.25 s real
        Assert.Equal(50, p.node.anchoredPosition.X, 3);
        Assert.Equal(25, unscaled.node.anchoredPosition.X, 3);

        // Here the rate is set on the clip's state for one player and on the component for the
        // other. The first moves 0.25 * 2 * 0.5 = 0.25 s, to 75; the second moves 0.25 * 3 = 0.75
        // s, reaches 1 s and stops.
        p["Slide"]!.speed = 0.5f;
        unscaled.speed = 3;
        t.Frames(2, Dt);
        Assert.Equal(75, p.node.anchoredPosition.X, 3);
        Assert.Equal(100, unscaled.node.anchoredPosition.X, 3);
        Assert.False(unscaled.isPlaying);

        // One frame moves 0.125 * 2 * -1 = -0.25 s, from 75 back to 50.
        p["Slide"]!.speed = -1; // backward
        t.Frames(1, Dt);
        Assert.Equal(50, p.node.anchoredPosition.X, 3);
    }

    [Fact]
    public void Events_fire_once_per_pass_in_order_including_the_start_and_across_wraps()
    {
        var log = new List<string>();
        // The events are added in reverse order of time, so the log shows that they fire by time
        // and not by registration.
        var clip = Slide(WrapMode.Loop).Event(0.5f, () => log.Add("mid")).Event(0, () => log.Add("start"));
        var (t, p) = Player(clip);
        using var _ = t;
        // The four frames end exactly on 0.5 s, so an event at the time a step lands on belongs to
        // that step, and one at 0 fires as playback begins.
        t.Frames(4, Dt);
        Assert.Equal(["start", "mid"], log);
        t.Frames(5, Dt); // 1.125 s: wrapped past the start again
        Assert.Equal(["start", "mid", "start"], log);

        log.Clear();
        // The step goes from 1.125 s to 3.125 s and crosses 1.5, 2, 2.5 and 3, which gives mid,
        // start, mid, start.
        p.Advance(2f); // two whole passes in one step
        Assert.Equal(["mid", "start", "mid", "start"], log);
    }

    [Fact]
    public void Stop_rewinds_and_unknown_clips_warn()
    {
        var (t, p) = Player(Slide());
        using var _ = t;
        t.Frames(4, Dt);
        // Stop resets the clock but does not sample, so time is 0 while the node keeps the pose of
        // 0.5 s.
        p.Stop();
        Assert.False(p.isPlaying);
        Assert.Equal(0, p["Slide"]!.time);
        Assert.Equal(50, p.node.anchoredPosition.X, 3); // the pose stays
        // An unknown name makes Play return false with a warning and the indexer return null;
        // neither throws.
        Assert.False(p.Play("Nope"));
        Assert.True(t.Logs.Contains(LogLevel.Warning, "Nope"));
        Assert.Null(p["Nope"]);
    }

    // ---------- frame animator ----------

    private static Sprite[] Frames(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite($"f{i}", new Vector2(10, 10), (_, _) => { })).ToArray();

    /// <summary>
    /// Four frames a second for one second, times the parameter: 0.5 gives 2 frames, 2 gives 8, and
    /// 0 stays on the first sprite.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(2f, 8)]
    [InlineData(0f, 0)]
    public void The_speed_parameter_scales_the_frame_rate(float speedParam, int framesAdvanced)
    {
        using var t = new TestHost();
        var n = t.Scene.CreateRoot("h");
        var holder = n.AddComponent<SpriteHolder>();
        var anim = n.AddComponent<FrameAnimator>();
        var sprites = Frames(10);
        // SpeedFrom ties this state's rate to the named parameter, which exists from then on and
        // can be read before it is set.
        anim.AddFrames("Run", 4, loop: true, sprites).SpeedFrom("Speed");
        Assert.Equal(1, anim.GetFloat("Speed")); // bound parameters start at 1
        anim.Play("Run");
        Assert.Same(sprites[0], holder.sprite);

        anim.SetFloat("Speed", speedParam);
        t.Host.RunFor(1, Dt);
        Assert.Same(sprites[framesAdvanced], holder.sprite);
        // A full pass is ten sprites, so eight frames on is a normalized time of 0.8.
        Assert.Equal(framesAdvanced / 10f, anim.GetCurrentState().normalizedTime, 3);

        // Double speed for half the time adds the same number of frames again. With the parameter
        // at 2 that makes 16, and the loop wraps to sprite 6.
        anim.speed = 2; // the component-wide multiplier stacks on top
        t.Host.RunFor(0.5, Dt);
        Assert.Same(sprites[2 * framesAdvanced % 10], holder.sprite);
    }

    [Fact]
    public void A_finished_state_reports_and_goes_on_to_its_next_state_and_clip_states_sample_the_node()
    {
        using var t = new TestHost();
        var n = t.Scene.CreateRoot("h");
        var shown = new List<string?>();
        var anim = n.AddComponent<FrameAnimator>();
        // Takes the sprites in place of a target component. It is called when the frame changes
        // and not on each update, so three frames of time record just f0 and f1.
        anim.spriteSetter = s => shown.Add(s?.name);
        var done = new List<string>();
        anim.onStateFinished = done.Add;
        // Two sprites at 4 a second last 0.5 s, so Jump ends on the fourth frame of Dt and hands
        // over to Bob.
        anim.AddFrames("Jump", 4, loop: false, Frames(2)).OnFinishedGoTo("Bob");
        anim.AddClip("Bob", new AnimClip("bob", 1f, WrapMode.Loop).Curve("", ClipProperty.LocalY, (0, 0), (1, 8)));
        anim.defaultState = "Jump";

        t.Frames(3, Dt); // start plays Jump; 0.375 s
        Assert.True(anim.IsInState("Jump"));
        Assert.Equal(["f0", "f1"], shown);
        t.Frames(1, Dt);
        Assert.Equal(["Jump"], done);
        Assert.True(anim.IsInState("Bob"));
        var info = anim.GetCurrentState();
        Assert.True(info.loop);
        Assert.Equal("Bob", info.name);

        // The pose uses the wrapped time, 0.25 of the way from 0 to 8, which is 2. normalizedTime
        // keeps counting whole passes and reads 1.25.
        t.Host.RunFor(1.25, Dt);
        Assert.Equal(2f, n.localPosition.Y, 3);
        Assert.Equal(1.25f, anim.GetCurrentState().normalizedTime, 3);
        Assert.False(anim.Play("Missing"));
        Assert.True(t.Logs.Contains(LogLevel.Warning, "Missing"));
    }

    // ---------- skeletal ----------

    private static SkeletonData Hamster(SlotDrawer? drawer = null) => new SkeletonBuilder("hamster")
        .Bone("body", null, 10, 0)
        .Bone("head", "body", 0, 40, rotation: 90, length: 20)
        .Bone("leg", "body", 5, -10)
        .Slot("body", "body", drawer)
        .Slot("face", "head", drawer)
        .Animation("Run", a => a.Rotate("leg", (0, 0), (0.5f, 30), (1f, 0)).Rotate("head", (0, 0), (1f, 20)))
        .Animation("Blink", a => a.Visible("face", (0, false), (0.25f, true)))
        .Animation("Look", a => a.Rotate("head", (0, -45), (1f, -45)))
        .Animation("Hop", a => a.Translate("body", (0, 0, 0), (0.5f, 0, 10)))
        .Build();

    /// <summary>
    /// Puts the skeleton in its setup pose, with the body at (10, 0) and the head 40 above it,
    /// turned by 90. Keyed rotations add to the setup value, which is why the head's expected
    /// angles below start from 90.
    /// </summary>
    private static (TestHost t, SkeletonAnimation s) Skel(SlotDrawer? drawer = null)
    {
        var t = new TestHost();
        var s = t.Scene.CreateRoot("hamster").AddComponent<SkeletonAnimation>().Initialize(Hamster(drawer));
        return (t, s);
    }

    /// <summary>
    /// Run lasts 1 s, so 3.25 s passes its end at 1, 2 and 3 when looping and once otherwise. The
    /// looping leg is then at 0.25 s, halfway to 30.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Complete_fires_once_for_a_single_play_and_once_per_loop(bool loop, int completes)
    {
        var (t, s) = Skel();
        using var _ = t;
        var entry = s.AnimationState.SetAnimation(0, "Run", loop)!;
        int count = 0, ends = 0;
        entry.Complete += _ => count++;
        // End marks the entry leaving its track, not the animation running out: it is counted
        // after ClearTrack, even for the single play.
        entry.End += _ => ends++;
        t.Host.RunFor(3.25, Dt);
        Assert.Equal(completes, count);
        Assert.True(entry.IsComplete);
        var leg = s.Skeleton.FindBone("leg")!;
        Assert.Equal(loop ? 15f : 0f, leg.rotation, 3); // a single play holds its last pose
        s.AnimationState.ClearTrack(0);
        Assert.Equal(1, ends);
        Assert.Null(s.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void A_higher_track_overrides_a_lower_one_only_on_the_bones_it_keys()
    {
        var (t, s) = Skel();
        using var _ = t;
        s.AnimationState.SetAnimation(0, "Run", true);
        // Look keys the head alone, so the leg keeps the 30 that Run gives it at 0.5 s.
        s.AnimationState.SetAnimation(1, "Look", true);
        t.Frames(4, Dt); // 0.5 s
        Assert.Equal(90 - 45, s.Skeleton.FindBone("head")!.rotation, 3);
        Assert.Equal(30, s.Skeleton.FindBone("leg")!.rotation, 3);

        // Run went on beneath Look: with track 1 empty, the head shows Run at 0.625 s and not from
        // its start.
        s.AnimationState.ClearTrack(1);
        t.Frames(1, Dt);
        Assert.Equal(90 + 20 * 0.625f, s.Skeleton.FindBone("head")!.rotation, 3);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_pose_and_the_state_scale_multiplies()
    {
        var (t, s) = Skel();
        using var _ = t;
        var e = s.AnimationState.SetAnimation(0, "Run", true)!;
        t.Frames(2, Dt);
        // The component's scale stops the track clock itself, so ten more frames leave it at 0.25
        // s and the leg at 15.
        s.timeScale = 0;
        t.Frames(10, Dt);
        Assert.Equal(0.25f, e.TrackTime, 4);
        Assert.Equal(15, s.Skeleton.FindBone("leg")!.rotation, 3);

        // The scales multiply: 1 * 2 * 0.5 * 2 = 2, so one frame adds 0.25 s to the track.
        s.timeScale = 1;
        s.AnimationState.timeScale = 2;
        e.TimeScale = 0.5f;
        Time.timeScale = 2;
        t.Frames(1, Dt);
        Assert.Equal(0.5f, e.TrackTime, 4);
    }

    [Fact]
    public void Unknown_animation_names_warn_and_give_null()
    {
        var (t, s) = Skel();
        using var _ = t;
        // A failed call leaves the track as it was, here empty, so callers must expect null from
        // both SetAnimation and AddAnimation.
        Assert.Null(s.AnimationState.SetAnimation(0, "Fly", true));
        Assert.Null(s.AnimationState.AddAnimation(0, "Swim", false, 0));
        Assert.True(t.Logs.Contains(LogLevel.Warning, "Fly"));
        Assert.True(t.Logs.Contains(LogLevel.Warning, "Swim"));
        Assert.Null(s.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void A_queued_animation_starts_when_the_previous_loop_ends_with_the_overshoot_carried()
    {
        var (t, s) = Skel();
        using var _ = t;
        var started = new List<string>();
        // Listens on the whole state, so it hears the queued entry start as well as the first one.
        s.AnimationState.Start += e => started.Add(e.Animation.name);
        s.AnimationState.SetAnimation(0, "Run", true);
        s.AnimationState.Update(0.25f);
        // A delay of 0 means the end of the loop now running, not at once: queued at 0.25 s, Hop
        // waits until 1 s. The remaining 0.125 s of that step goes to Hop's own clock.
        var hop = s.AnimationState.AddAnimation(0, "Hop", false, 0)!;
        s.AnimationState.Update(0.875f); // Run reaches 1.125: the end of its first loop was at 1
        Assert.Same(hop, s.AnimationState.GetCurrent(0));
        Assert.Equal(0.125f, hop.TrackTime, 4);
        Assert.Equal(["Run", "Hop"], started);
    }

    [Fact]
    public void A_mix_fades_the_new_animation_in_over_the_old_pose()
    {
        var (t, s) = Skel();
        using var _ = t;
        s.AnimationState.SetAnimation(0, "Look", true);
        // Applies Look once so that there is an old pose to fade from. Its two keys are equal, so
        // the exact time does not matter.
        s.Advance(0.1f);
        var run = s.AnimationState.SetAnimation(0, "Run", true)!;
        // Set on the entry after the animation is started but before time moves, which is early
        // enough for the whole fade to use it.
        run.MixDuration = 0.5f;
        s.Advance(0.25f);
        // Look holds the head at -45 from setup; Run at 0.25 s wants +5; halfway through the mix.
        Assert.Equal(90 + (-45 + 5) / 2f, s.Skeleton.FindBone("head")!.rotation, 3);
        // At 0.75 s the 0.5 s mix is over, so Run alone decides the head: 20 * 0.75 = 15.
        s.Advance(0.5f);
        Assert.Equal(90 + 15, s.Skeleton.FindBone("head")!.rotation, 3);
    }

    [Fact]
    public void Child_bones_compose_their_parents_world_transform_and_flip_mirrors_them()
    {
        var (t, s) = Skel();
        using var _ = t;
        var sk = s.Skeleton;
        var head = sk.FindBone("head")!;
        sk.FindBone("body")!.rotation = 90;
        // Bone fields hold local values; world positions follow only after this call, so it is
        // repeated after the second edit.
        sk.UpdateWorldTransform();
        // The body turned a quarter: the head's offset (0, 40) points to -x; its rotation adds up.
        Assert.Equal(-30, head.worldX, 3);
        Assert.Equal(0, head.worldY, 3);
        // Compared without its sign because 180 and -180 are the same direction.
        Assert.Equal(180, MathF.Abs(head.worldRotation), 3);
        Assert.Equal(-30 - 20, head.tip.X, 3); // the tip along the bone's own x axis

        sk.FindBone("body")!.rotation = 0;
        // Mirrors the whole skeleton about its own origin: the head's x goes from 10 to -10 and
        // its height stays 40.
        sk.flipX = true;
        sk.UpdateWorldTransform();
        Assert.Equal(-10, head.worldX, 3);
        Assert.Equal(40, head.worldY, 3);
    }

    [Fact]
    public void Drawing_puts_each_slot_in_its_bone_space_under_the_node_and_stepped_visibility_hides_it()
    {
        var seen = new List<(string bone, Vector2 origin, Color tint)>();
        var canvas = new RecordingCanvas();
        // The drawer notes where its bone's origin falls under the canvas transform at the time of
        // the call, so the test sees positions without any pixels.
        var (t, s) = Skel((c, bone, tint) => seen.Add((bone.name, Vector2.Transform(Vector2.Zero, c.Transform), tint)));
        using var _ = t;
        s.node.localPosition = new Vector2(100, 200);
        s.Skeleton.color = new Color(1, 0, 0);
        s.AnimationState.SetAnimation(0, "Blink", false);
        // At 0.125 s the face is still hidden by its first key, so only the body is drawn, at (100
        // + 10, 200).
        t.Frames(1, Dt);

        // The caller sets the node's matrix before Draw, which adds the bone transforms to it and
        // must leave the canvas transform as it found it.
        canvas.Transform = s.node.worldMatrix;
        s.Draw(canvas);
        Assert.Equal([("body", new Vector2(110, 200), new Color(1, 0, 0))], seen);
        Assert.Equal(s.node.worldMatrix, canvas.Transform);

        seen.Clear();
        t.Frames(1, Dt); // 0.25 s: the face shows again
        canvas.Transform = s.node.worldMatrix;
        s.Draw(canvas);
        Assert.Equal(["body", "head"], seen.Select(x => x.bone));
        Assert.Equal(new Vector2(110, 240), seen[1].origin);
    }

    // Play reuses the entries that have left the track; over many changes (with and without a mix, and with the
    // state's own listener that keeps entries from being reused) it must pose exactly as SetAnimation does.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.2f, false)]
    [InlineData(0.2f, true)]
    public void Playing_without_an_entry_poses_as_setting_the_animation_does(float mix, bool listened)
    {
        var (t, played) = Skel();
        using var _ = t;
        // The twin lives in the same host, so both skeletons receive identical frames and any
        // difference comes from Play.
        var set = t.Scene.CreateRoot("twin").AddComponent<SkeletonAnimation>().Initialize(Hamster());
        played.AnimationState.DefaultMix = set.AnimationState.DefaultMix = mix;
        var starts = new List<TrackEntry>();
        if (listened) played.AnimationState.Start += starts.Add;
        string[] cycle = ["Run", "Hop", "Look", "Run", "Look", "Hop"];
        for (int i = 0; i < 30; i++)
        {
            var name = cycle[i % cycle.Length];
            // Six names and an alternating flag keep each place in the cycle fixed, yet Run occurs
            // both looping and single. Thirty changes go round five times, giving Play entries to
            // reuse.
            bool loop = i % 2 == 0;
            played.AnimationState.Play(0, name, loop);
            set.AnimationState.SetAnimation(0, name, loop);
            // One to three frames pass between changes. A single one, 0.125 s, breaks off inside
            // the 0.2 s mix; two or three let it finish, so both cases are covered.
            for (int k = 0; k < 1 + i % 3; k++)
            {
                t.Frames(1, Dt);
                foreach (var bone in new[] { "body", "head", "leg" })
                {
                    var a = played.Skeleton.FindBone(bone)!;
                    var b = set.Skeleton.FindBone(bone)!;
                    Assert.Equal(b.rotation, a.rotation, 4);
                    Assert.Equal(b.x, a.x, 4);
                    Assert.Equal(b.y, a.y, 4);
                }
            }
            Assert.Equal(name, played.AnimationState.GetCurrent(0)!.Animation.name);
        }
        // Entries handed to a listener are never reused: each start was a different object.
        if (listened) Assert.Equal(30, starts.Distinct().Count());
    }
}

/*
 * Checks tween playback by stepping a headless host with chosen frame lengths and then reading the
 * tweened property, the callbacks and the tween's own state. Frames of 0.25 s are exact in binary
 * and divide the usual durations, so results can often be compared without a tolerance. Node calls
 * and the static Tweens register with the live host, which is why a TestHost is created before the
 * tweens. Expected values follow from the elapsed time: frames times frame length, less any delay,
 * folded into the current pass.
 */
namespace WheelWorks.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Colour and alpha are independent values here, so a colour tween and a fade can run on one
    /// component without disturbing each other.
    /// </summary>
    private sealed class Tint : Component, IHasColor, IFadeable
    {
        public Color color { get; set; } = Color.White;
        public float alpha { get; set; } = 1f;
    }

    private static Node Root(TestHost t, string name = "n") => t.Scene.CreateRoot(name);

    [Fact]
    public void An_endless_yoyo_carries_each_frame_into_the_next_pass_and_is_back_at_the_start_after_two_seconds()
    {
        using var t = new TestHost();
        var n = Root(t);
        var tween = n.TweenAnchorPos(new Vector2(100, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        var xs = new List<float>();
        for (int i = 0; i < 10; i++) { t.Frames(1, 0.25f); xs.Add(n.anchoredPosition.X); }
        // The turn at 1 s shows 100 and the one at 2 s shows 0. The ten frames end at 2.5 s,
        // halfway through the third pass, so two loops are complete.
        Assert.Equal([25f, 50f, 75f, 100f, 75f, 50f, 25f, 0f, 25f, 50f], xs);
        Assert.True(tween.IsPlaying);
        Assert.Equal(2, tween.CompletedLoops);

        // Frames that do not divide the pass: the overshoot past each turn carries on.
        var m = Root(t, "m");
        m.TweenAnchorPos(new Vector2(100, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        t.Frames(4, 0.3f);
        // Four frames reach 1.2 s, which is 0.2 s into the way back, hence 80. Seven reach 2.1 s,
        // 0.1 s into the third pass, hence 10. Dropping the overshoot at a turn would shift both.
        Assert.Equal(80f, m.anchoredPosition.X, 3);
        t.Frames(3, 0.3f);
        Assert.Equal(10f, m.anchoredPosition.X, 3);
        var k = Root(t, "k");
        k.TweenAnchorPos(new Vector2(100, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        // 120 default frames of 1/60 s add up to 2 s, but with rounding, so two decimals are
        // compared.
        t.Frames(120);
        Assert.Equal(0f, k.anchoredPosition.X, 2);
    }

    /// <summary>
    /// Samples are taken every 0.5 s. At 1 s a Restart tween already stands at the start of its
    /// second pass and shows 0, while at 2 s, with no pass left, it rests on its end value of 100.
    /// A Yoyo tween shows 100 at the turn and finishes at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 50f, 0f, 50f, 100f })]
    [InlineData(LoopType.Yoyo, new[] { 50f, 100f, 50f, 0f })]
    public void Finite_loops_count_passes_and_complete_once(LoopType type, float[] expected)
    {
        using var t = new TestHost();
        var n = Root(t);
        int steps = 0, completes = 0, kills = 0;
        var tween = n.TweenAnchorPosX(100, 1f).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++).OnKill(() => kills++);
        var xs = new List<float>();
        for (int i = 0; i < 4; i++) { t.Frames(2, 0.25f); xs.Add(n.anchoredPosition.X); }
        Assert.Equal(expected, xs);
        // The last pass counts as a step too, so two loops give two steps, then one completion and
        // one kill, since a finished tween is killed by default.
        Assert.Equal((2, 1, 1), (steps, completes, kills));
        Assert.False(tween.IsActive);
        t.Frames(4, 0.25f);
        Assert.Equal(expected[^1], n.anchoredPosition.X);
    }

    [Fact]
    public void Ease_shapes_progress_and_a_yoyo_pass_plays_it_backwards()
    {
        using var t = new TestHost();
        var n = Root(t);
        n.TweenAnchorPosX(100, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        t.Frames(1, 0.25f);
        // OutQuad at a quarter of the pass gives 1 - 0.75² = 0.4375.
        Assert.Equal(43.75f, n.anchoredPosition.X, 3);
        t.Frames(6, 0.25f);
        // Seven frames reach 1.75 s, a quarter short of the end of the way back, so the same
        // 0.4375 appears. Easing the return as a fresh forward move would give 6.25 instead.
        Assert.Equal(43.75f, n.anchoredPosition.X, 3);
    }

    [Fact]
    public void Sequence_items_run_at_their_places_on_the_timeline()
    {
        using var t = new TestHost();
        var n = Root(t);
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}@{Time.time:0.00}");
        // Append places an item at the current end, Join beside the previous one, and Insert at an
        // absolute time. The move fills 0 to 1 s, the scale 0 to 0.5, the gap runs to 1.5, where
        // the callback sits, and the rotation ends at 2. The inserted tween runs from 0.25 to 0.5
        // and does not lengthen the timeline.
        var seq = Tweens.Sequence()
            .Append(n.TweenAnchorPosX(100, 1f).OnComplete(() => Note("move")))
            .Join(n.TweenScale(2f, 0.5f).OnComplete(() => Note("scale")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("callback"))
            .Append(n.TweenRotation(90, 0.5f))
            .Insert(0.25f, Tweens.To(() => 0f, _ => { }, 1f, 0.25f).OnStart(() => Note("inserted")))
            .OnComplete(() => Note("sequence"));
        Assert.Equal(2f, seq.Duration);
        // The sequence takes over the tweens added to it, so the host counts one and does not step
        // the items on its own.
        Assert.Equal(1, t.Host.Tweens.Count);

        t.Frames(2, 0.25f);
        Assert.Equal((50f, 2f), (n.anchoredPosition.X, n.localScale.X));
        t.Frames(5, 0.25f);
        // Seven frames reach 1.75 s, halfway through the rotation.
        Assert.Equal(45f, n.localRotation);
        t.Frames(2, 0.25f);
        Assert.Equal(["inserted@0.25", "scale@0.50", "move@1.00", "callback@1.50", "sequence@2.00"], log);
        Assert.Equal(90f, n.localRotation);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, new[] { 1.5f, 2f, 1.5f, 1f, 1.5f, 2f, 1.5f, 1f }, 2)]
    [InlineData(LoopType.Restart, new[] { 1.5f, 2f, 1.5f, 1f, 1.5f, 2f, 1.5f, 1f }, 2)]
    public void A_looping_sequence_hands_one_property_from_tween_to_tween(LoopType type, float[] expected, int callbacks)
    {
        using var t = new TestHost();
        var n = Root(t);
        int hits = 0;
        // The second tween must read its start when its turn comes and finds 2. Had it kept the
        // scale of 1 present when it was built, it would not move. Going up and then down reads
        // the same in either direction, so both loop types share the expected values, and the
        // callback fires once per pass, backwards as well.
        Tweens.Sequence()
            .Append(n.TweenScale(2f, 1f))
            .AppendCallback(() => hits++)
            .Append(n.TweenScale(1f, 1f))
            .SetLoops(2, type);
        var xs = new List<float>();
        for (int i = 0; i < 8; i++) { t.Frames(2, 0.25f); xs.Add(n.localScale.X); }
        Assert.Equal(expected, xs);
        Assert.Equal(callbacks, hits);
    }

    [Fact]
    public void A_yoyo_sequence_runs_its_items_backwards_on_the_way_back()
    {
        using var t = new TestHost();
        var n = Root(t);
        Tweens.Sequence()
            .Append(n.TweenAnchorPosX(100, 1f))
            .Append(n.TweenAnchorPosY(50, 1f))
            .SetLoops(2, LoopType.Yoyo);
        var seen = new List<Vector2>();
        for (int i = 0; i < 4; i++) { t.Frames(4, 0.25f); seen.Add(n.anchoredPosition); }
        // The way back undoes Y first and then X, so the third sample is (100, 0) and not (0, 50).
        Assert.Equal([new(100, 0), new(100, 50), new(100, 0), new(0, 0)], seen);
    }

    [Fact]
    public void Global_time_scale_speeds_scaled_tweens_only_and_the_playback_rate_multiplies()
    {
        using var t = new TestHost();
        var scaled = Root(t, "scaled");
        var unscaled = Root(t, "unscaled");
        var fast = Root(t, "fast");
        scaled.TweenAnchorPosX(100, 1f);
        unscaled.TweenAnchorPosX(100, 1f).SetUpdate(unscaled: true);
        fast.TweenAnchorPosX(100, 4f).SetTimeScale(2f).SetUpdate(true);
        bool scaledDelay = false, realDelay = false;
        Tweens.Delay(0.5f, () => scaledDelay = true);
        Tweens.Delay(0.5f, () => realDelay = true, unscaled: true);
        Time.timeScale = 2f;
        t.Frames(2, 0.125f);
        // Two frames make 0.25 s of real time and 0.5 s of scaled time. The fast tween ignores the
        // global scale but doubles its own rate, so it has covered 0.5 s of its 4 s, or 12.5.
        Assert.Equal((50f, 25f, 12.5f), (scaled.anchoredPosition.X, unscaled.anchoredPosition.X, fast.anchoredPosition.X));
        Assert.True(scaledDelay);
        Assert.False(realDelay);

        Time.timeScale = 0f;
        t.Frames(2, 0.125f);
        // At scale zero the scaled tween holds at 50, while the unscaled ones reach 0.5 s of real
        // time, which also brings the real delay due.
        Assert.Equal((50f, 50f, 25f), (scaled.anchoredPosition.X, unscaled.anchoredPosition.X, fast.anchoredPosition.X));
        Assert.True(realDelay);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one()
    {
        using var t = new TestHost();
        var n = Root(t);
        var tint = n.AddComponent<Tint>();
        string? first = null;
        var old = n.TweenAnchorPos(new Vector2(100, 100), 1f).OnKill(() => first = "killed").OnComplete(() => first = "completed");
        var scale = n.TweenScale(3f, 5f);
        var fade = tint.TweenFade(0f, 5f);
        t.Frames(2, 0.25f);
        // X and Y are separate parts of the position, so these two can run together, but each
        // overlaps the older tween of the whole position. That one is killed without completing,
        // which leaves the node at (50, 50) as the new start.
        var x = n.TweenAnchorPosX(0, 1f);
        var y = n.TweenAnchorPosY(0, 1f);
        var color = tint.TweenColor(Color.Black, 5f);
        Assert.Equal("killed", first);
        Assert.False(old.IsActive);
        t.Frames(2, 0.25f);
        Assert.Equal(new Vector2(25, 25), n.anchoredPosition);
        Assert.True(scale.IsActive && fade.IsActive && x.IsActive && y.IsActive && color.IsActive);

        // The reverse case: a tween of the whole position replaces both single-axis ones.
        var whole = n.TweenAnchorPos(new Vector2(-25, -25), 0.5f);
        Assert.False(x.IsActive || y.IsActive);
        t.Frames(2, 0.25f);
        Assert.Equal(new Vector2(-25, -25), n.anchoredPosition);
        Assert.False(whole.IsActive);
        // The two killed here are the fade and the colour tween, which belong to the component.
        // The scale tween belongs to the node and is the one left for the next line.
        Assert.Equal(2, Tweens.KillAll(tint));
        Assert.Equal(1, n.KillTweens());
        Assert.Equal(0, t.Host.Tweens.Count);
    }

    [Fact]
    public void Kill_stops_in_place_and_complete_jumps_to_the_end()
    {
        using var t = new TestHost();
        var a = Root(t, "a");
        var b = Root(t, "b");
        var c = Root(t, "c");
        var log = new List<string>();
        var ka = a.TweenAnchorPosX(100, 1f).OnComplete(() => log.Add("a.complete")).OnKill(() => log.Add("a.kill"));
        var kb = b.TweenAnchorPosX(100, 1f).OnComplete(() => log.Add("b.complete")).OnKill(() => log.Add("b.kill"));
        var kc = c.TweenAnchorPosX(100, 1f).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false).OnComplete(() => log.Add("c.complete"));
        t.Frames(1, 0.25f);
        ka.Kill();
        // A second Kill has no effect, so a.kill is logged once.
        ka.Kill();
        // Completing first moves the value to 100 and runs OnComplete, and OnKill follows.
        kb.Kill(complete: true);
        t.Frames(5, 0.25f);
        // An endless yoyo can still be completed: it goes to its end value of 100. With auto-kill
        // off it stays active but stops playing, so it can be restarted.
        kc.Complete();
        Assert.Equal(["a.kill", "b.complete", "b.kill", "c.complete"], log);
        Assert.Equal((25f, 100f, 100f), (a.anchoredPosition.X, b.anchoredPosition.X, c.anchoredPosition.X));
        Assert.True(kc.IsActive);
        Assert.False(kc.IsPlaying);

        // Restart returns to the original start of 0, so 0.25 s later the value is 25.
        kc.Restart();
        t.Frames(1, 0.25f);
        Assert.Equal(25f, c.anchoredPosition.X);
        kc.Pause();
        t.Frames(4, 0.25f);
        Assert.Equal(25f, c.anchoredPosition.X);
        kc.Play();
        t.Frames(1, 0.25f);
        Assert.Equal(50f, c.anchoredPosition.X);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_it_finds_when_the_delay_ends()
    {
        using var t = new TestHost();
        var n = Root(t);
        var tween = n.TweenAnchorPosX(100, 1f).SetDelay(0.5f);
        var rel = n.TweenScale(new Vector2(1, 1), 1f).SetRelative();
        t.Frames(1, 0.25f);
        Assert.Equal(0f, n.anchoredPosition.X);
        // The move happens during the delay, so the tween starts from 60. After three frames it is
        // 0.25 s past the delay: 60 + 40 × 0.25 = 70. Elapsed leaves the delay out.
        n.anchoredPosition = new Vector2(60, 0);
        t.Frames(2, 0.25f);
        Assert.Equal((70f, 0.25f), (n.anchoredPosition.X, tween.Elapsed));
        // The relative end is the start plus the given amount, 1 + 1 on each axis.
        Assert.Equal(new Vector2(2, 2), rel.EndValue);
        t.Frames(4, 0.25f);
        Assert.Equal(new Vector2(2, 2), n.localScale);
    }

    [Theory]
    [InlineData(false, 10f, 50f)]
    [InlineData(true, 10f, 60f)]
    public void From_sets_the_start_whatever_the_property_holds_and_a_relative_end_counts_from_it(bool relative, float start, float end)
    {
        using var t = new TestHost();
        var n = Root(t);
        // A value far from both ends, which would show up if From failed to override the current
        // position.
        n.anchoredPosition = new Vector2(500, 0);
        var tween = n.TweenAnchorPosX(50, 1f).From(start).SetRelative(relative);
        // Start and relative end are worked out when the tween begins to play, so before the first
        // frame both still read 0. An absolute end is known at once.
        Assert.Equal((0f, relative ? 0f : 50f), (tween.StartValue, tween.EndValue));
        t.Frames(4, 0.5f);
        Assert.Equal((start, end, end), (tween.StartValue, tween.EndValue, n.anchoredPosition.X));
    }

    [Fact]
    public void A_pooled_tween_lives_again_as_a_fresh_one_and_a_handle_of_its_earlier_life_reaches_nothing()
    {
        using var t = new TestHost();
        var a = Root(t, "a");
        var b = Root(t, "b");
        int done = 0;
        // The delay and the duration total 0.75 s, so four frames finish the tween and return it
        // to the pool.
        var first = a.PooledAnchorPos(new Vector2(100, 0), 0.5f).SetEase(Ease.InQuad).SetDelay(0.25f).OnComplete(() => done++);
        t.Frames(4, 0.25f);
        Assert.Equal((100f, 1, false), (a.anchoredPosition.X, done, first.IsActive));

        var second = b.PooledAnchorPos(new Vector2(0, 80), 1f);
        // The pool hands out the same object, yet the handles differ, which is how a handle of the
        // earlier life can be told from the current one.
        Assert.Same(first.tween, second.tween);
        Assert.NotEqual(first, second);
        first.Kill();
        // Calls through the outdated handle still chain but change nothing. If this callback got
        // through, done would reach 11 instead of staying at 1.
        first.SetDelay(5f).OnComplete(() => done += 10);
        Assert.True(second.IsActive);
        // Half the duration gives 40 of 80 when linear. A leftover InQuad would give 20.
        t.Frames(2, 0.25f);
        // No delay, ease or callback of the earlier life: linear from the first frame on.
        Assert.Equal(40f, b.anchoredPosition.Y, 3);
        t.Frames(3, 0.25f);
        Assert.Equal((new Vector2(0, 80), 1, false), (b.anchoredPosition, done, second.IsActive));
        Assert.Equal(new Vector2(100, 0), a.anchoredPosition);
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void A_pooled_float_tween_through_static_accessors_moves_its_target_and_dies_with_it()
    {
        using var t = new TestHost();
        var a = Root(t, "a").AddComponent<Tint>();
        var b = Root(t, "b").AddComponent<Tint>();
        // Static accessors receive the target as an argument and capture nothing, so one pair of
        // lambdas serves different targets.
        var toA = Tweens.PooledTo(a, static x => x.alpha, static (x, v) => x.alpha = v, 0f, 1f);
        var toB = Tweens.PooledTo(b, static x => x.alpha, static (x, v) => x.alpha = v, 0.5f, 0.5f).SetEase(Ease.Linear);
        t.Frames(1, 0.25f);
        Assert.Equal((0.75f, 0.75f), (a.alpha, b.alpha));
        Component.Destroy(a.node); // at the end of the next frame, after one more step
        t.Frames(3, 0.25f);
        // The first fade gets one more step to 0.5 before its node goes, while the second ends at
        // 0.5 by finishing.
        Assert.Equal((0.5f, 0.5f), (a.alpha, b.alpha));
        Assert.False(toA.IsActive || toB.IsActive);
    }

    [Fact]
    public void Tweens_die_with_their_node_and_never_write_to_it_afterwards()
    {
        using var t = new TestHost();
        var n = Root(t);
        var tint = n.AddChild("child").AddComponent<Tint>();
        int writes = 0;
        bool killed = false;
        var move = n.TweenAnchorPosX(100, 1f).OnKill(() => killed = true);
        var fade = tint.TweenFade(0, 1f);
        // The sequence itself has no target. It dies because the tween inside it is aimed at a
        // node that is destroyed.
        var seq = Tweens.Sequence().AppendInterval(0.5f).Append(Tweens.To(() => 0f, _ => writes++, 1f, 1f, target: tint.node));
        var other = Root(t, "other");
        var survivor = other.TweenAnchorPosX(100, 5f);
        t.Frames(3, 0.25f);
        int writesBefore = writes;

        // Destruction takes effect at the end of the next frame, so the tweens step once more,
        // which accounts for the one extra write expected below. Destroying the root also reaches
        // the tweens of its child.
        Component.Destroy(n);
        t.Frames(1, 0.25f);
        Assert.True(killed);
        Assert.False(move.IsActive || fade.IsActive || seq.IsActive);
        Assert.True(survivor.IsActive);
        var x = n.anchoredPosition.X;
        t.Frames(4, 0.25f);
        Assert.Equal(x, n.anchoredPosition.X);
        Assert.Equal(writesBefore + 1, writes);
        Assert.Equal(1, t.Host.Tweens.Count);

        var lone = Root(t, "lone").AddComponent<Tint>();
        var loneFade = lone.TweenFade(0, 1f);
        // Destroying a component alone is enough to end its tweens. The first frame still steps
        // the fade to 0.75 and the second no longer touches it.
        Component.Destroy(lone);
        t.Frames(2, 0.25f);
        Assert.False(loneFade.IsActive);
        Assert.Equal(0.75f, lone.alpha);
    }

    [Fact]
    public void A_tween_of_an_inactive_node_keeps_running()
    {
        using var t = new TestHost();
        var n = Root(t);
        n.TweenAnchorPosX(100, 1f);
        // Being inactive does not count as being destroyed: 0.5 s of a 1 s move still gives 50.
        n.SetActive(false);
        t.Frames(2, 0.25f);
        Assert.Equal(50f, n.anchoredPosition.X);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_tweens_go_on()
    {
        using var t = new TestHost();
        var a = Root(t, "a");
        var b = Root(t, "b");
        // The end value is written before the callback throws, so this node still reaches 100. The
        // exception is counted by the host, and the other tween runs on into the next frame.
        a.TweenAnchorPosX(100, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.TweenAnchorPosX(100, 0.5f);
        t.Frames(2, 0.25f);
        Assert.Equal(1, t.Host.UnhandledCount);
        Assert.Equal((100f, 100f), (a.anchoredPosition.X, b.anchoredPosition.X));
    }

    [Fact]
    public void A_sequence_refuses_changes_and_foreign_tweens_once_it_plays()
    {
        using var t = new TestHost();
        var n = Root(t);
        var seq = Tweens.Sequence().AppendInterval(1f);
        var inner = n.TweenScale(2f, 1f);
        seq.Append(inner);
        // A tween can belong to one sequence, and a sequence cannot contain itself.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        // The first frame starts the sequence, and from then on its timeline is fixed.
        t.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        // Once a tween has played a frame on its own, a sequence no longer accepts it.
        var started = n.TweenRotation(10f, 1f);
        t.Frames(1);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(started));
    }

    [Fact]
    public void Eases_start_at_zero_end_at_one_and_follow_the_standard_curves()
    {
        // Going through the enum means that a newly added ease has its end points checked without
        // a change here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        (Ease, float)[] mid =
        [
            (Ease.Linear, 0.5f), (Ease.InQuad, 0.25f), (Ease.OutQuad, 0.75f), (Ease.InOutQuad, 0.5f),
            (Ease.InCubic, 0.125f), (Ease.OutCubic, 0.875f), (Ease.InSine, 1 - MathF.Cos(MathF.PI / 4)),
            (Ease.OutSine, MathF.Sin(MathF.PI / 4)), (Ease.InOutSine, 0.5f), (Ease.InBack, -0.0876975f),
            (Ease.OutBack, 1.0876975f), (Ease.OutElastic, 1.015625f), (Ease.InElastic, -0.015625f),
            (Ease.OutBounce, 0.765625f),
        ];
        // Back and elastic curves leave the 0 to 1 range on purpose, so Evaluate must not clamp.
        // In and out forms mirror each other: InBack gives -0.0876975 at the middle and OutBack
        // gives 1 minus that.
        foreach (var (e, v) in mid) Assert.True(MathF.Abs(Easing.Evaluate(e, 0.5f) - v) < 1e-5f, $"{e}: {Easing.Evaluate(e, 0.5f)}");
    }

    [Fact]
    public void A_node_tweened_by_two_hosts_keeps_each_hosts_tweens_apart()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        var n = new Node("shared");
        float x = 0, y = 0;
        // Goes to the given host's own tweens rather than the static Tweens, since two hosts are
        // alive at once. The target ties a tween's life to the node but names no property, so the
        // second host's two tweens do not replace each other.
        Tweener<float> Tween(TestHost h, Action<float> set) =>
            h.Host.Tweens.To(() => 0f, set, 1f, 1f, static (p, q, t) => p + (q - p) * t, target: n);
        var ta = Tween(a, v => x = v);
        var tb = Tween(b, v => y = v);
        var tb2 = Tween(b, v => y = v);

        Assert.Equal(1, a.Host.Tweens.KillAll(n));
        Assert.False(ta.IsActive);
        Assert.True(b.Host.Tweens.IsTweening(n));
        // The first host has nothing left on this node, and clearing its tree must not reach the
        // second host's tweens.
        a.Host.Tweens.KillTree(n);
        Assert.True(tb.IsActive && tb2.IsActive);

        // The first host's slot on the node is free again; the second host's tweens still die with the node.
        var ta2 = Tween(a, v => x = v);
        b.Host.Tweens.KillTree(n);
        Assert.False(tb.IsActive || tb2.IsActive);
        Assert.True(ta2.IsActive);
        Assert.False(b.Host.Tweens.IsTweening(n));
        Assert.True(a.Host.Tweens.IsTweening(n));
    }
}

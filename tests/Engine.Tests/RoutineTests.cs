using System.Collections;

namespace WheelWorks.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> log = new();

        public IEnumerator Waits(object wait, string label)
        {
            yield return wait;
            log.Add($"{label}@{Time.unscaledTime:0.00}");
        }

        public IEnumerator Outer()
        {
            log.Add("outer-start");
            yield return Inner();
            log.Add($"outer-end@{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            log.Add($"inner@{Time.frameCount}");
        }

        public IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            log.Add("eof");
        }

        public bool noteLate;
        protected override void LateUpdate() { if (noteLate) log.Add("late"); }
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        using var t = new TestHost();
        var h = t.Scene.CreateRoot("r").AddComponent<Host>();
        Time.timeScale = 2f;
        h.StartRoutine(h.Waits(Wait.Seconds(1f), "scaled"));
        h.StartRoutine(h.Waits(Wait.RealSeconds(1f), "real"));
        t.Host.RunFor(1.2, 0.05f);
        Assert.Equal(["scaled@0.50", "real@1.00"], h.log);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_end_of_frame_comes_after_late_update()
    {
        using var t = new TestHost();
        var h = t.Scene.CreateRoot("r").AddComponent<Host>();
        h.noteLate = true;
        t.Frames(1);
        h.log.Clear();
        h.StartRoutine(h.Outer());
        Assert.Equal(["outer-start"], h.log);
        t.Frames(1);
        Assert.Equal(["outer-start", "inner@2", "outer-end@2", "late"], h.log);

        h.log.Clear();
        h.StartRoutine(h.EndOfFrame());
        t.Frames(1);
        Assert.Equal(["late", "eof"], h.log);
    }

    [Fact]
    public void Routines_stop_with_their_component_and_a_stale_handle_stops_nothing()
    {
        using var t = new TestHost();
        var h = t.Scene.CreateRoot("r").AddComponent<Host>();
        var first = h.StartRoutine(h.Waits(Wait.Seconds(0.1f), "first"));
        t.Frames(10);
        Assert.Single(h.log);
        Assert.False(t.Host.Routines.IsRunning(first));

        var second = h.StartRoutine(h.Waits(Wait.Seconds(0.1f), "second"));
        h.StopRoutine(first); // the slot is reused; the old handle must not reach the new routine
        Assert.True(t.Host.Routines.IsRunning(second));

        h.enabled = false;
        Assert.False(t.Host.Routines.IsRunning(second));
        h.enabled = true;
        t.Frames(10);
        Assert.Single(h.log);
    }
    [Fact]
    public void Routines_waking_in_one_frame_resume_in_start_order_whatever_their_waits()
    {
        using var t = new TestHost();
        var h = t.Scene.CreateRoot("r").AddComponent<Host>();
        bool flag = false;
        // All of these come due in the frame that ends at 0.5 s: the later starters wait less, so wake times alone
        // would put them first.
        h.StartRoutine(h.Waits(Wait.Seconds(0.45f), "a"));
        h.StartRoutine(h.Waits(Wait.RealSeconds(0.4f), "b"));
        h.StartRoutine(h.Waits(Wait.Until(() => flag), "c"));
        h.StartRoutine(h.Waits(Wait.Seconds(0.3f), "d"));
        h.StartRoutine(h.Waits(Wait.Seconds(0.3f), "e"));
        var stopped = h.StartRoutine(h.Waits(Wait.Seconds(0.3f), "stopped"));
        // A wait that never ends holds up nobody else.
        h.StartRoutine(h.Waits(Wait.Seconds(float.NaN), "never"));
        t.Host.RunFor(0.25, 0.25f);
        Assert.Empty(h.log);
        flag = true;
        h.StopRoutine(stopped);
        // A routine started late, with a wait long gone by, still waits for the next frame.
        h.StartRoutine(h.Waits(Wait.Seconds(0f), "f"));
        t.Host.RunFor(0.25, 0.25f);
        Assert.Equal(["a@0.50", "b@0.50", "c@0.50", "d@0.50", "e@0.50", "f@0.50"], h.log);
        Assert.Equal(1, t.Host.Routines.Count);
    }

    [Theory]
    [InlineData(6)]    // strays put in place one by one
    [InlineData(400)]  // many lengths, each its own queue
    public void Many_routines_waking_together_resume_in_start_order(int count)
    {
        using var t = new TestHost();
        var h = t.Scene.CreateRoot("r").AddComponent<Host>();
        bool flag = false;
        // Every third polls a condition; the others wait less the later they start, so the heap gives them back
        // in reverse.
        for (int i = 0; i < count; i++)
            h.StartRoutine(h.Waits(i % 3 == 0 ? Wait.Until(() => flag) : Wait.Seconds(0.45f - i * 0.0004f), $"{i}"));
        t.Host.RunFor(0.25, 0.25f);
        Assert.Empty(h.log);
        flag = true;
        t.Host.RunFor(0.25, 0.25f);
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"{i}@0.50"), h.log);
    }

    private sealed class Looper : Component
    {
        public readonly List<string> log = new();

        public IEnumerator Every(float seconds, string label, int times)
        {
            for (int k = 0; k < times; k++)
            {
                yield return Wait.Seconds(seconds);
                log.Add($"{label}@{Time.frameCount}");
            }
        }
    }

    [Fact]
    public void Routines_of_one_length_begun_in_different_frames_each_wake_on_time_while_dead_waits_are_swept()
    {
        using var t = new TestHost();
        var live = t.Scene.CreateRoot("live").AddComponent<Looper>();
        var doomed = t.Scene.CreateRoot("doomed").AddComponent<Looper>();
        // 400 long waits that die with their component: enough to be swept out while the others wait.
        for (int i = 0; i < 400; i++) doomed.StartRoutine(doomed.Every(100f, $"d{i}", 1));
        // One second is 20 frames of 0.05 s. A routine begun after frame i wakes at frames i + 20, i + 40 and i + 60,
        // and waits again behind the others still waiting.
        var expected = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            live.StartRoutine(live.Every(1f, $"{i}", 3));
            if (i == 30) doomed.enabled = false;
            t.Frames(1, 0.05f);
        }
        t.Frames(60, 0.05f);
        // Two that wake in one frame resume in start order.
        for (int f = 1; f <= 120; f++)
            for (int i = 0; i < 60; i++)
                if ((f - i) is 20 or 40 or 60) expected.Add($"{i}@{f}");
        Assert.Equal(expected, live.log);
        Assert.Empty(doomed.log);
        Assert.Equal(0, t.Host.Routines.Count);
    }

    private sealed class Weaver : Component
    {
        public readonly List<string> log = new();

        private IEnumerator Wake(string label)
        {
            yield return Wait.Seconds(1f);
            log.Add(label);
        }

        // Next frame it starts a child; both then wait the same second, the child filed first.
        public IEnumerator Parent(int i)
        {
            yield return null;
            StartRoutine(Wake($"c{i}"));
            yield return Wake($"p{i}");
        }

        // Files its second behind everything the frame's routines filed.
        public IEnumerator Late(int i)
        {
            yield return Wait.EndOfFrame;
            yield return Wake($"e{i}");
        }
    }

    [Theory]
    [InlineData(3, 2)]   // a few strays
    [InlineData(40, 0)]  // two runs woven together
    [InlineData(40, 10)] // more than two runs
    public void Routines_that_wake_together_resume_in_start_order_however_they_were_filed(int parents, int late)
    {
        using var t = new TestHost();
        var w = t.Scene.CreateRoot("w").AddComponent<Weaver>();
        for (int i = 0; i < late; i++) w.StartRoutine(w.Late(i));
        for (int i = 0; i < parents; i++) w.StartRoutine(w.Parent(i));
        t.Frames(30, 0.05f);
        var expected = Enumerable.Range(0, late).Select(i => $"e{i}")
            .Concat(Enumerable.Range(0, parents).Select(i => $"p{i}"))
            .Concat(Enumerable.Range(0, parents).Select(i => $"c{i}"));
        Assert.Equal(expected, w.log);
    }

    private sealed class Nest : Component
    {
        public readonly List<string> log = new();
        public RoutineHandle self;

        public IEnumerator Level(int depth, string label, bool stopInside)
        {
            log.Add($"{label}{depth}>");
            if (depth < 3) yield return Level(depth + 1, label, stopInside);
            else
            {
                yield return null;
                if (stopInside) StopRoutine(self);
            }
            log.Add($"{label}{depth}<");
        }
    }

    [Fact]
    public void A_routine_stopped_three_bodies_deep_leaves_nothing_behind_for_the_next_one()
    {
        using var t = new TestHost();
        var n = t.Scene.CreateRoot("n").AddComponent<Nest>();
        n.self = n.StartRoutine(n.Level(1, "a", stopInside: true));
        t.Frames(2);
        // The next routine is kept in the stopped one's place; none of the stopped one's bodies resume in it.
        n.StartRoutine(n.Level(1, "b", stopInside: false));
        t.Frames(3);
        Assert.Equal(["a1>", "a2>", "a3>", "a3<", "b1>", "b2>", "b3>", "b3<", "b2<", "b1<"], n.log);
        Assert.Equal(0, t.Host.Routines.Count);
    }

    private sealed class EndOfFrames : Component
    {
        public readonly List<string> log = new();

        public IEnumerator Each(string label, int times)
        {
            for (int k = 0; k < times; k++)
            {
                yield return Wait.EndOfFrame;
                log.Add($"{label}@{Time.frameCount}");
            }
        }

        public IEnumerator NextFrame(string label)
        {
            yield return null;
            yield return Wait.EndOfFrame;
            log.Add($"{label}@{Time.frameCount}");
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_in_start_order_and_one_begun_in_that_pass_waits_for_the_next_frame()
    {
        using var t = new TestHost();
        var h = t.Scene.CreateRoot("h").AddComponent<EndOfFrames>();
        // b and d begin to wait now, a and c in the next frame's routines: b waits first, yet a started first.
        h.StartRoutine(h.NextFrame("a"));
        h.StartRoutine(h.Each("b", 2));
        h.StartRoutine(h.NextFrame("c"));
        h.StopRoutine(h.StartRoutine(h.Each("d", 1)));
        t.Frames(3);
        Assert.Equal(["a@1", "b@1", "c@1", "b@2"], h.log);
        Assert.Equal(0, t.Host.Routines.Count);
    }
}

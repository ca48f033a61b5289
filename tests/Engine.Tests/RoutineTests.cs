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
    [InlineData(400)]  // far out of order: sorted in full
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
}

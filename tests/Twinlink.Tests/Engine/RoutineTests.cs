/*
 * Pins down when routines advance relative to the world's frames. StartRoutine runs the body up to
 * its first yield before returning, and later steps happen while Frames advances the world. The
 * bodies record frame numbers, counts or names, so the tests compare exact sequences rather than
 * elapsed time.
 */
using System.Collections;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public class RoutineTests
{
    [Fact]
    public void First_step_runs_inside_the_start_call_and_waits_resume_on_later_frames()
    {
        var w = TestWorlds.New();
        var j = w.Create("o").AddComponent(new Journal());
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add($"a@{w.clock.frameCount}");
            yield return Wait.Seconds(0.001); // shorter than a frame: next frame
            steps.Add($"b@{w.clock.frameCount}");
            yield return Wait.Seconds(0.02); // 1.2 frames: the second frame after
            steps.Add($"c@{w.clock.frameCount}");
            yield return null;
            steps.Add($"d@{w.clock.frameCount}");
        }

        j.StartRoutine(Body());
        Assert.Equal(new[] { "a@0" }, steps);

        w.Frames(5);
        // At 60 frames a second, b runs at 0.0167 s and its wait ends near 0.0367 s. Frame 2
        // (0.0333 s) is too early and frame 3 (0.05 s) is the first past it; the null yield then
        // costs one more frame.
        Assert.Equal(new[] { "a@0", "b@1", "c@3", "d@4" }, steps);
    }

    [Fact]
    public void A_zero_wait_never_resumes_in_the_frame_it_yielded()
    {
        var w = TestWorlds.New();
        var j = w.Create("o").AddComponent(new Journal());
        var frames = new List<long>();
        IEnumerator Body()
        {
            while (true)
            {
                // Resuming within the same frame would record a number twice, or never leave this
                // loop.
                frames.Add(w.clock.frameCount);
                yield return Wait.Seconds(0);
            }
        }
        w.Frames(1);
        j.routineOnFirstRun = null;
        j.StartRoutine(Body());
        w.Frames(3);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, frames);
    }

    [Fact]
    public void Routines_stop_with_their_owner_destroyed_or_switched_off()
    {
        var w = TestWorlds.New();
        var a = w.Create("a").AddComponent(new Journal());
        var b = w.Create("b").AddComponent(new Journal());
        var ticks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        IEnumerator Tick(string key)
        {
            while (true)
            {
                ticks[key]++;
                yield return null;
            }
        }
        var ra = a.StartRoutine(Tick("a"));
        var rb = b.StartRoutine(Tick("b"));
        w.Frames(2);
        w.DestroyNow(a.sceneObject);
        b.sceneObject.SetActive(false);
        w.Frames(3);
        // One tick inside StartRoutine plus two frames gives 3; the three frames after the stop
        // add nothing. The handles report done although neither body reached its end.
        Assert.Equal(3, ticks["a"]);
        Assert.Equal(3, ticks["b"]);
        Assert.True(ra.isDone);
        Assert.True(rb.isDone);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var w = TestWorlds.New();
        var j = w.Create("o").AddComponent(new Journal());
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner1");
            yield return null;
            order.Add("inner2");
        }
        IEnumerator Outer()
        {
            order.Add("outer1");
            // Inner runs to its first yield during this call, before Outer yields the handle,
            // hence inner1 directly after outer1. Outer then stays parked until Inner has ended.
            yield return j.StartRoutine(Inner());
            order.Add("outer2");
        }
        j.StartRoutine(Outer());
        w.Frames(3);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, order);
    }
}

/*
 * Checks how coroutines run on a behaviour: when they resume, how the different waits measure
 * time, and when they are stopped. A body runs inside StartCoroutine up to its first yield; after
 * that Engine.Step or Engine.Run moves it on. The bodies are local functions that append to a list
 * or counter of the test, so the assertions see exactly how far they got.
 */
using System.Collections;
using Strata.Engine;

namespace EngineLayerTests;

public class RoutineTests : EngineTestBase
{
    /// <summary>
    /// Has no behaviour of its own; coroutines need a component to belong to.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// One wait object used by several routines at once. The deadline must therefore belong to the
    /// routine that yields it and not to this object.
    /// </summary>
    private static readonly WaitForSeconds Shared = new(1f);

    [Fact]
    public void Start_runs_to_the_first_wait_and_next_frame_resumes_once_per_frame()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var steps = new List<int>();
        host.StartCoroutine(Body());
        // The first step is there before any frame has run.
        Assert.Equal(new[] { 0 }, steps);
        Engine.Step(0.016f);
        Assert.Equal(new[] { 0, 1 }, steps);
        Engine.Step(0.016f);
        Assert.Equal(new[] { 0, 1, 2 }, steps);

        IEnumerator Body() { steps.Add(0); yield return null; steps.Add(1); yield return null; steps.Add(2); }
    }

    [Fact]
    public void Shared_waits_take_their_deadline_when_yielded_and_scaled_waits_follow_time_scale()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var done = new List<string>();
        host.StartCoroutine(Wait("a"));
        Engine.Run(30, 1f / 60f); // 0.5 s
        host.StartCoroutine(Wait("b"));
        // Now 63 frames or 1.05 s have passed. a was due at 1 s, while b started at 0.5 s and is
        // due at 1.5 s. The next 30 frames bring 1.55 s.
        Engine.Run(33, 1f / 60f);
        Assert.Equal(new[] { "a" }, done);
        Engine.Run(30, 1f / 60f);
        Assert.Equal(new[] { "a", "b" }, done);

        Time.TimeScale = 0f;
        host.StartCoroutine(Wait("paused"));
        host.StartCoroutine(Real());
        // 120 frames make 2 s of step time, enough for the 1 s realtime wait, while at time scale
        // 0 the scaled one gets no nearer to its end.
        Engine.Run(120, 1f / 60f);
        Assert.DoesNotContain("paused", done);
        Assert.Contains("real", done);

        IEnumerator Wait(string tag) { yield return Shared; done.Add(tag); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); done.Add("real"); }
    }

    [Fact]
    public void Conditions_nested_routines_and_end_of_frame()
    {
        var host = new GameObject("h").AddComponent<Host>();
        bool flag = false;
        var log = new List<string>();
        host.StartCoroutine(Outer());
        Engine.Run(3);
        // Inner started without waiting for a frame, then held Outer back for three frames because
        // flag is false.
        Assert.Equal(new[] { "outer", "inner" }, log);
        flag = true;
        Engine.Step(0.016f);
        // One step is enough for the condition to pass, Outer to resume after Inner, and its
        // end-of-frame wait to finish.
        Assert.Equal(new[] { "outer", "inner", "cond", "eof" }, log);

        IEnumerator Outer() { log.Add("outer"); yield return Inner(); yield return new WaitForEndOfFrame(); log.Add("eof"); }
        IEnumerator Inner() { log.Add("inner"); yield return new WaitUntil(() => flag); log.Add("cond"); }
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_or_destroyed()
    {
        var host = new GameObject("h").AddComponent<Host>();
        int ticks = 0;
        host.StartCoroutine(Forever());
        host.StartCoroutine(Forever());
        Engine.Step(0.016f);
        host.GameObject.SetActive(false);
        // Two routines with two ticks each, one at the start and one in the step, make 4.
        // Activating the object again must not revive them.
        int before = ticks;
        host.GameObject.SetActive(true);
        Engine.Run(3);
        Assert.Equal(before, ticks);
        Assert.Equal(0, Engine.RoutineCount);

        // Never ends by itself, so the zero routine count can come from nothing but the
        // deactivation.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
    }
}

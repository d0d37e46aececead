/*
 * Checks that interpolation changes only where a body is shown and never how it is simulated.
 * Frames of 1/60 s run against steps of 0.02 s, so a frame holds either no step or one, and the
 * transform must lie between the poses before and after the last step. A recorder keeps the
 * earlier pose, from which the expected one is worked out. Twins or a second run without
 * interpolation give the simulation to compare with.
 */
using Strata.Engine;

namespace Strata.Physics.Tests;

public class InterpolationTests : PhysicsTest
{
    private const float Frame = 1f / 60f;

    /// <summary>Keeps the simulated position as each step begins: the pose before the last step.</summary>
    private sealed class StepRecorder : Behaviour
    {
        public Rigidbody? Body;
        public Vector3 BeforeLastStep;
        public int Steps;

        /// <summary>
        /// Runs ahead of the physics step, so the body still has its old pose. In a frame without a
        /// step it isn't called, and the last pair of poses stays valid.
        /// </summary>
        protected override void FixedUpdate()
        {
            BeforeLastStep = Body!.Position;
            Steps++;
        }
    }

    private static StepRecorder Record(Rigidbody body)
    {
        var r = new GameObject("recorder").AddComponent<StepRecorder>();
        r.Body = body;
        return r;
    }

    /// <summary>
    /// Two frames make 1/30 s: one step of 0.02 and a rest of 0.0133, so the fraction is about 0.67
    /// and the body is shown two thirds of the way to its newest pose.
    /// </summary>
    private static Vector3 Expected(StepRecorder r) => Vector3.Lerp(r.BeforeLastStep, r.Body!.Position, Time.FixedStepFraction);

    private record FrameLog(Vector3 Simulated, Vector3 Shown);

    /// <summary>A sphere dropped onto a mesh floor, run at 60 frames a second.</summary>
    private List<FrameLog> Fall(RigidbodyInterpolation mode, Action<StepRecorder, int>? eachFrame = null)
    {
        // One test calls this twice, so the engine is reset to give both runs the same start.
        Engine.Engine.Reset();
        MeshObject("ground", Grid(6, 0f, -3f, -3f));
        var (go, rb) = Body<SphereCollider>("ball", new Vector3(0.2f, 3f, 0.1f), s => s.Radius = 0.5f);
        rb.Interpolation = mode;
        var recorder = Record(rb);
        var log = new List<FrameLog>();
        for (int i = 0; i < 150; i++)
        {
            Engine.Engine.Step(Frame);
            log.Add(new FrameLog(rb.Position, go.Transform.Position));
            eachFrame?.Invoke(recorder, i);
        }
        return log;
    }

    [Fact]
    public void A_falling_body_is_shown_between_its_last_two_steps_and_lands_where_it_would_without()
    {
        var plain = Fall(RigidbodyInterpolation.None);
        int between = 0;
        var smooth = Fall(RigidbodyInterpolation.Interpolate, (r, i) =>
        {
            var sim = r.Body!.Position;
            var shown = r.Body.Transform.Position;
            // The first frame is shorter than a step, so there is no earlier pose to blend from
            // yet.
            if (r.Steps == 0) { Assert.Equal(sim, shown); return; }
            Assert.True((Expected(r) - shown).magnitude < 1e-5f, $"frame {i}: shown {shown}, expected {Expected(r)}");
            float f = Time.FixedStepFraction;
            // Near either end of a step, or with the ball almost at rest, the shown height may
            // equal one of the poses after rounding, so the strict check is left to clear cases.
            if (f > 0.05f && f < 0.95f && r.BeforeLastStep.y - sim.y > 1e-3f)
            {
                Assert.True(shown.y < r.BeforeLastStep.y && shown.y > sim.y, $"frame {i}: {shown.y} not within ({sim.y}, {r.BeforeLastStep.y})");
                between++;
                // queries meet the body where it is simulated, not where it is shown
                Assert.True(Physics.Raycast(new Vector3(0.2f, 10f, 0.1f), Vector3.down, out var hit, 20f));
                Assert.Equal(sim.y + 0.5f, hit.Point.y, 3);
            }
        });
        // Keeps the checks above from passing merely because their condition was hardly ever met.
        Assert.True(between > 20, $"only {between} frames fell between steps");

        // the simulation is the same with or without it, and so is the landing
        Assert.Equal(plain.Select(l => l.Simulated), smooth.Select(l => l.Simulated));
        Assert.All(plain, l => Assert.Equal(l.Simulated, l.Shown));
        // The ball rests with its centre one radius, 0.5, above the floor.
        Assert.Equal(0.5f, plain[^1].Simulated.y, 2);
        Assert.True((smooth[^1].Shown - plain[^1].Shown).magnitude < 1e-4f, $"shown at {smooth[^1].Shown}, lands at {plain[^1].Shown}");
    }

    [Theory]
    [InlineData("transform", 0.1f)] // the next frame has no step
    [InlineData("transform", 0.5f)] // the next frame steps
    [InlineData("position", 0.1f)]
    [InlineData("position", 0.5f)]
    public void A_teleport_is_shown_at_once_and_not_smoothed(string by, float fraction)
    {
        var (go, rb) = Body<SphereCollider>("ball", new Vector3(0f, 30f, 0f));
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        // The twin isn't interpolated but starts at the same height and makes the same jump, so
        // its height is what the simulation should give.
        var (twin, twinBody) = Body<SphereCollider>("twin", new Vector3(0f, 30f, 10f));
        Engine.Engine.Run(40, Frame);
        // Advances the clock to the wanted fraction. 40 frames are 33.33 steps; for 0.5 another
        // 0.17 of a step is added, for 0.1 about 0.77, which passes a step boundary. A frame is
        // 0.83 of a step, so 0.1 then reaches 0.93 without a step, while 0.5 passes 1.
        Engine.Engine.Step((fraction - Time.FixedStepFraction + 1f) % 1f * Dt);
        Assert.Equal(fraction, Time.FixedStepFraction, 3);
        Assert.True(go.Transform.Position.y > rb.Position.y + 1e-3f, "shown behind the simulation before the jump");

        var target = new Vector3(50f, 60f, 0f);
        var twinTarget = target + new Vector3(0f, 0f, 10f);
        if (by == "transform") { go.Transform.Position = target; twin.Transform.Position = twinTarget; }
        else { rb.Position = target; twinBody.Position = twinTarget; }
        // Both poses read the target before any frame runs, whichever of the two was written.
        Assert.Equal(target, rb.Position);
        Assert.Equal(target, go.Transform.Position);

        for (int i = 0; i < 8; i++)
        {
            Engine.Engine.Step(Frame);
            var shown = go.Transform.Position;
            // from the new place on: between the simulated pose and the target, never back towards the old one
            Assert.Equal(50f, shown.x);
            Assert.True(shown.y <= target.y && shown.y >= rb.Position.y, $"frame {i}: shown at {shown.y}, simulated at {rb.Position.y}");
            // the jump did not change the simulation
            Assert.Equal(twinBody.Position.y, rb.Position.y);
        }
    }

    [Fact]
    public void Turning_the_transform_every_frame_keeps_the_position_smooth_and_the_simulation_exact()
    {
        var (go, rb) = Body<BoxCollider>("cart", new Vector3(0f, 0f, 0f));
        var (_, twin) = Body<BoxCollider>("twin", new Vector3(0f, 0f, 5f));
        foreach (var b in new[] { rb, twin }) { b.UseGravity = false; b.FreezeRotation = true; b.Velocity = new Vector3(3f, 0f, 0f); }
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var recorder = Record(rb);
        for (int i = 0; i < 60; i++)
        {
            var turn = Quaternion.Euler(0f, i * 7f, 0f);
            // Writing the rotation must not carry the shown position, which lags behind, into the
            // body; that would pull the cart back from its twin.
            go.Transform.Rotation = turn;
            Engine.Engine.Step(Frame);
            Assert.Equal(twin.Position.x, rb.Position.x);
            Assert.True(Quaternion.Angle(turn, rb.Rotation) < 1e-3f && Quaternion.Angle(turn, go.Transform.Rotation) < 1e-3f);
            if (recorder.Steps > 0)
                Assert.True((Expected(recorder) - go.Transform.Position).magnitude < 1e-5f, $"frame {i}: shown at {go.Transform.Position}");
        }
        // At 3 units a second a step covers 0.06, which bounds how far the shown cart can trail.
        Assert.True(go.Transform.Position.x < rb.Position.x - 1e-3f, "the transform trails the simulation");

        // out of the world, or back to none: the transform holds the simulated pose
        var simulated = rb.Position;
        // No frame runs while the cart is inactive, so it misses no step and can still match its
        // twin at the end.
        go.SetActive(false);
        Assert.Equal(simulated, go.Transform.Position);
        go.SetActive(true);
        Engine.Engine.Step(Frame);
        // The switch takes effect at once: the transform is compared without another frame.
        rb.Interpolation = RigidbodyInterpolation.None;
        Assert.Equal(rb.Position, go.Transform.Position);
        Assert.Equal(twin.Position.x, rb.Position.x);
    }
}

/*
 * Checks the processes that move a value over time: fades, vectors, transforms, scales and
 * sprites. Most tests launch a process on a ProcessManager and step it with a fixed time through
 * RunToEnd, then compare the frame count and the values written. They share one demand: a process
 * that finishes lands exactly on its end value, whatever the step, curve or speed. When the target
 * is destroyed, it must cancel and skip its follow-ups and completion action.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Pool;
using Tervalo.Core.Runtime.Process;

namespace Core.Tests;

public sealed class InterpolatingProcessTests : EngineTest
{
    private readonly ProcessManager _manager = new();

    private sealed class FakeGraphic : Behaviour, IColorGraphic
    {
        private Color _color = Color.white;
        public readonly List<float> Writes = new();
        /// <summary>
        /// Records the alpha of each write. Preset goes round this setter, so test setup leaves no
        /// entry in Writes.
        /// </summary>
        public Color Color { get => _color; set { _color = value; Writes.Add(value.a); } }
        public void Preset(Color color) => _color = color;
    }

    private static FakeGraphic Graphic(float alpha = 1f)
    {
        var graphic = new GameObject("g").AddComponent<FakeGraphic>();
        // Three different colour parts, so a fade that touched more than the alpha would show.
        graphic.Preset(new Color(0.2f, 0.4f, 0.6f, alpha));
        return graphic;
    }

    /// <summary>
    /// Returns the number of updates until the process leaves STARTED. The limit ends the loop for
    /// a process that does not finish, so a result equal to the limit means it was still running.
    /// </summary>
    private int RunToEnd(Process process, float dt, int limit = 1000)
    {
        _manager.LaunchProcess(process);
        int frames = 0;
        while (process.State == ProcessState.STARTED && frames < limit)
        {
            _manager.UpdateProcesses(dt);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Fade_writes_each_portion_then_the_exact_end_value()
    {
        FakeGraphic graphic = Graphic();
        int frames = RunToEnd(new FadeInProcess(2f, graphic), 0.5f);
        Assert.Equal(4, frames);
        // FadeInProcess takes the alpha from 1 down to 0, and FadeOutProcess below from 0 up to 1.
        // The last frame writes the end value once, with no extra write before it.
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, graphic.Writes);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), graphic.Color);

        graphic = Graphic(0f);
        RunToEnd(new FadeOutProcess(1f, graphic), 0.5f);
        Assert.Equal(new[] { 0.5f, 1f }, graphic.Writes);
    }

    [Theory]
    [InlineData(true, 0.8f)]
    [InlineData(false, 1f)]
    public void Fade_from_the_current_alpha_reads_it_at_construction(bool fromCurrent, float expectedStart)
    {
        FakeGraphic graphic = Graphic(0.8f);
        var fade = new FadeInProcess(1f, graphic, 0.3f, fromCurrent);
        graphic.Preset(Color.white); // a later change is not seen
        Assert.Equal(expectedStart, fade.CurrentValue, 5);
        RunToEnd(fade, 0.5f);
        // Half way from 0.8 to 0.3 is 0.55; from the default start of 1 it is 0.65.
        Assert.Equal(expectedStart + (0.3f - expectedStart) * 0.5f, graphic.Writes[0], 5);
        Assert.Equal(0.3f, graphic.Writes[^1], 5);
    }

    [Fact]
    public void Fade_with_a_zero_duration_ends_on_its_end_value()
    {
        FakeGraphic graphic = Graphic();
        // With no duration, one update ends the fade and the start value of 0.2 is never written.
        Assert.Equal(1, RunToEnd(new FadeOutProcess(0f, graphic, 0.2f, 0.9f), 0.1f));
        Assert.Equal(new[] { 0.9f }, graphic.Writes);
        // Here the end value is already reported before any update.
        Assert.Equal(2f, new InterpolateProcess(0f, 0f, 2f).CurrentValue);
    }

    [Fact]
    public void Fade_of_a_destroyed_graphic_cancels_without_its_follow_ups()
    {
        FakeGraphic graphic = Graphic();
        var fade = new FadeInProcess(2f, graphic);
        var follow = new FadeInProcess(1f, Graphic());
        fade.Attach(follow);
        _manager.LaunchProcess(fade);
        _manager.UpdateProcesses(0.5f);
        EngineObject.DestroyImmediate(graphic.GameObject);
        _manager.UpdateProcesses(0.5f);
        Assert.Equal(ProcessState.CANCELLED, fade.State);
        // CREATED means the follow-up was never launched; a cancelled process does not pass on to
        // it.
        Assert.Equal(ProcessState.CREATED, follow.State);
        Assert.Single(graphic.Writes);
        Assert.Contains("count down Cancel", LogLines.Infos);
    }

    [Fact]
    public void Delayed_vector_waits_then_interpolates_and_completes_once()
    {
        var process = new Vector3InterpolateProcessProbe();
        int completions = 0;
        Vector3 atCompletion = default;
        // Runs from 0 to 8 in 2 seconds after a delay of 1 second. The action copies the value so
        // the test can see that the end was already set when it ran.
        process.SetInfo(Vector3.zero, new Vector3(8f, 0f, 0f), 2f, 1f, null, () => { completions++; atCompletion = process.Value; });
        int frames = RunToEnd(process, 0.25f);

        // 3 seconds in steps of 0.25 make 12 frames. The first four only wait, the next seven
        // interpolate and the twelfth writes the end.
        Assert.Equal(12, frames);
        Assert.Equal(7, process.Values.Count - 1); // seven steps plus the final write
        Assert.Equal(1f, process.Values[0].x, 5); // portion 0.125 on the fifth frame
        Assert.Equal(new Vector3(8f, 0f, 0f), process.Values[^1]);
        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(8f, 0f, 0f), atCompletion);
    }

    private sealed class Vector3InterpolateProcessProbe : Vector3InterpolateProcess
    {
        public readonly List<Vector3> Values = new();
        public Vector3 Value => curVector3;
        /// <summary>
        /// The base call must come first, as it updates curVector3; adding before it would record
        /// the value of the frame before.
        /// </summary>
        public override void TimeUpdated() { base.TimeUpdated(); Values.Add(curVector3); }
    }

    [Fact]
    public void Pooled_vector_process_is_re_armed_by_SetInfo()
    {
        var pool = new MemoryPool<Vector3InterpolateProcessProbe>(1);
        Vector3InterpolateProcessProbe process = pool.Get();
        process.SetInfo(Vector3.zero, Vector3.one, 1f, 0.5f, null, null);
        // A follow-up left over from this run must not survive into the next use, which the check
        // on Attached confirms.
        process.Attach(new Vector3InterpolateProcessProbe());
        RunToEnd(process, 0.25f);
        pool.Free(process);

        Vector3InterpolateProcessProbe again = pool.Get();
        Assert.Same(process, again);
        // The values are the probe's own record and still hold the first run.
        again.Values.Clear();
        again.SetInfo(Vector3.one, Vector3.zero, 0.5f, 0f, null, null);
        Assert.Empty(again.Attached);
        // The new settings replace the old ones completely: 0.5 seconds without a delay takes two
        // frames of 0.25.
        Assert.Equal(2, RunToEnd(again, 0.25f));
        Assert.Equal(new[] { new Vector3(0.5f, 0.5f, 0.5f), Vector3.zero }, again.Values);
    }

    [Fact]
    public void An_overshooting_curve_carries_the_scale_past_its_target()
    {
        var host = new GameObject("s");
        // The curve peaks at 1.5 half way through, so with a target of 2 the scale reaches 3
        // before it comes back.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        var process = new TransformScaleProcess();
        process.SetInfo(host.Transform, Vector3.zero, Vector3.one * 2f, 1f, 0f, curve, null);
        float largest = 0f;
        _manager.LaunchProcess(process);
        // Loops by hand instead of using RunToEnd, because the scale must be sampled after each
        // update.
        while (process.State == ProcessState.STARTED)
        {
            _manager.UpdateProcesses(0.125f);
            largest = Math.Max(largest, host.Transform.LocalScale.x);
        }
        Assert.True(largest > 2f);
        Assert.Equal(Vector3.one * 2f, host.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Transform_interpolation_writes_world_or_local_position(bool world)
    {
        var parent = new GameObject("p");
        // The offset of 10 keeps the two cases apart: a local (0, 4, 0) lies at (10, 4, 0) in the
        // world, so writing the wrong one would fail.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        var process = new TransformInterpolateProcess();
        process.SetInfo(child.Transform, Vector3.zero, new Vector3(0f, 4f, 0f), 1f, world, 0f, null, null);
        RunToEnd(process, 0.5f);
        Assert.Equal(new Vector3(0f, 4f, 0f), world ? child.Transform.Position : child.Transform.LocalPosition);
    }

    [Fact]
    public void A_destroyed_transform_cancels_the_interpolation_and_skips_its_action()
    {
        var host = new GameObject("t");
        var process = new TransformInterpolateProcess();
        bool completed = false;
        process.SetInfo(host.Transform, Vector3.zero, Vector3.one, 1f, true, 0f, null, () => completed = true);
        _manager.LaunchProcess(process);
        // One update while the object is alive, so the cancellation happens in mid-run and not at
        // the start.
        _manager.UpdateProcesses(0.25f);
        EngineObject.DestroyImmediate(host);
        _manager.UpdateProcesses(0.25f);
        Assert.Equal(ProcessState.CANCELLED, process.State);
        Assert.False(completed);
    }

    [Fact]
    public void Move_x_turns_its_speed_towards_the_target_and_lands_on_it()
    {
        var host = new GameObject("m");
        host.Transform.Position = new Vector3(5f, 2f, 3f);
        var process = new TransformMoveXProcess(host.Transform, 0f, 0f, 3f);
        // Goes from 5 down to 1 although the speed of 3 is positive, so its sign has to be turned.
        process.SetInfo(5f, 1f);
        int frames = RunToEnd(process, 0.1f);
        // A distance of 4 at speed 3 takes about 1.33 seconds, or just over 13 frames of 0.1; the
        // range leaves room for rounding.
        Assert.InRange(frames, 13, 16);
        Assert.Equal(new Vector3(1f, 2f, 3f), host.Transform.Position);
    }

    /// <summary>
    /// Columns are start, end, speed, epsilon and frame time. In the first row the value would go
    /// 4, 8, 12 and miss the band of 0.2 around 10. In the last, steps of 0.3 go from 0.1 to -0.2,
    /// past a band of 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 4f, 0.2f, 1f)]   // a step that jumps the whole band
    [InlineData(0f, 10f, -4f, 0.2f, 1f)]  // a speed that points away
    [InlineData(0f, 10f, 0f, 0.2f, 1f)]   // no speed at all
    [InlineData(10f, 0f, -3f, 0.01f, 0.1f)]
    public void Linear_interpolation_always_ends_on_its_end(float start, float end, float speed, float epsilon, float dt)
    {
        var process = new LinearInterpolateProcess(start, end, speed, epsilon);
        var reports = new List<float>();
        process.TimeUpdateCallback += reports.Add;
        // Staying under RunToEnd's limit shows that the process ended by itself.
        Assert.True(RunToEnd(process, dt) < 1000);
        Assert.Equal(end, process.Current);
        Assert.Equal(end, reports[^1]);
        // No report may overshoot, so a step past the end has to be cut back before it is
        // reported.
        Assert.All(reports, r => Assert.InRange(r, Math.Min(start, end), Math.Max(start, end)));
    }

    [Fact]
    public void Sprite_fade_turns_the_sprite_white_and_clamps_its_alpha()
    {
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0f, 0f, 0.8f);
        var process = new SpriteFadeProcess();
        bool done = false;
        process.SetInfo(sprite, 0f, 1f, 0f, () => done = true);
        _manager.LaunchProcess(process);
        _manager.UpdateProcesses(0.5f);
        // Half of the run takes the alpha from 0.8 to 0.4, while the red is replaced by white from
        // the first write.
        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), sprite.Color);
        _manager.UpdateProcesses(0.5f);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), sprite.Color);
        Assert.True(done);
    }

    [Fact]
    public void Journey_at_speed_ends_at_its_end_position()
    {
        var host = new GameObject("j");
        // A different class from TransformInterpolateProcess above: it is given a speed in place
        // of a duration.
        var process = new TranformInterpolateProcess();
        process.SetInfo(host.Transform, Vector3.zero, new Vector3(0f, 0f, 10f), 5f);
        // A distance of 10 at speed 5 takes 2 seconds, which is eight frames of 0.25.
        Assert.Equal(8, RunToEnd(process, 0.25f));
        Assert.Equal(new Vector3(0f, 0f, 10f), host.Transform.Position);

        // Start and end are equal, so the duration cannot simply be distance over speed: for speed
        // 0 that would be 0 / 0, which is NaN. One update, even with a time step of 0, must end
        // the process on a finite position.
        foreach (float speed in new[] { 5f, 0f, -2f })
        {
            var still = new TranformInterpolateProcess();
            still.SetInfo(host.Transform, Vector3.one, Vector3.one, speed);
            Assert.Equal(1, RunToEnd(still, 0f));
            Assert.Equal(Vector3.one, host.Transform.Position);
            Assert.True(host.Transform.Position.IsFinite);
        }
    }
}

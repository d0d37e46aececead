/*
 * Exercises tweens through a stepped engine instead of the real clock: a test makes a tween or
 * delayed call, advances whole frames with the UiFixture helpers, then checks what the callbacks,
 * transforms and tween flags received. A frame lasts 1/16 s, so four frames are exactly 0.25 s and
 * expected values can be worked out by hand. Tests that change the time scale or load scenes do
 * not undo it; they rely on the fixture giving every test a fresh engine. The easing tests near
 * the end evaluate curves directly and step no frames.
 */
using Strata.Engine;
using Strata.Tweening;

namespace UI.Tests;

public class TweenTests : UiFixture
{
    /// <summary>
    /// One 0.5 s tween passes through three phases: full speed takes it to the half, a zero time
    /// scale holds it there, and half speed needs eight frames for the remaining 0.25 s.
    /// </summary>
    [Fact]
    public void Float_tween_steps_on_scaled_time_and_ends_exactly_on_its_end_value()
    {
        var values = new List<float>();
        bool done = false;
        Tweens.Float(0f, 1f, 0.5f, values.Add).SetEase(Ease.Linear).OnComplete(() => done = true);
        Assert.Empty(values); // nothing before time has passed

        Frames(4); // 0.25 s
        Assert.Equal(0.5f, values[^1], 4);
        Assert.False(done);

        Time.TimeScale = 0f;
        Frames(10);
        // Four values for the four running frames: a paused frame must not even repeat the last
        // value.
        Assert.Equal(4, values.Count); // paused game time: no steps

        Time.TimeScale = 0.5f;
        Frames(8); // 0.25 s of game time
        Assert.True(done);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void Unscaled_delayed_call_elapses_while_the_game_is_paused_and_scaled_one_does_not()
    {
        Time.TimeScale = 0f;
        int unscaled = 0, scaled = 0;
        Tweens.DelayedCall(0.5f, () => unscaled++);
        // A delayed call ignores the time scale unless told otherwise, so of the two only this one
        // waits for game time.
        Tweens.DelayedCall(0.5f, () => scaled++, ignoreTimeScale: false);
        // Seven frames are 0.4375 s, just short of the deadline; the eighth reaches 0.5 s and
        // fires the call.
        Frames(7);
        Assert.Equal(0, unscaled);
        Frame();
        Assert.Equal(1, unscaled);
        Frames(20);
        Assert.Equal(1, unscaled);
        Assert.Equal(0, scaled);
        Time.TimeScale = 1f;
        // None of the paused frames counted towards the scaled call, so it still needs its full
        // eight.
        Frames(8);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        var go = new GameObject("maker");
        var maker = go.AddComponent<TweenMaker>();
        Frame(); // Start makes the tween inside this frame
        Assert.NotNull(maker.Tween);
        Assert.Empty(maker.Values);
        Frame();
        Assert.Single(maker.Values);
        // One frame of a 0.25 s linear tween is 0.0625 / 0.25 = 0.25 of the way.
        Assert.Equal(Dt / 0.25f, maker.Values[0], 4);
    }

    [Fact]
    public void Integer_tween_rounds_each_step_and_ends_exactly_on_the_end_value()
    {
        var steps = new List<int>();
        // 0.3 s is 4.8 frames, so the fifth frame runs past the end; the last value must still be
        // 7.
        Tweens.Int(0, 7, 0.3f, steps.Add);
        Run(0.5f);
        Assert.Equal(7, steps[^1]);
        Assert.Equal(steps.OrderBy(v => v), steps); // out-quad never goes back
        Assert.All(steps, v => Assert.InRange(v, 0, 7));

        var down = new List<int>();
        Tweens.Int(5, 0, 0.5f, down.Add);
        Run(1f);
        Assert.Equal(0, down[^1]);
    }

    [Fact]
    public void Scale_yoyo_goes_out_and_back_and_completes_once()
    {
        var t = new GameObject("bar").Transform;
        int completions = 0;
        // Each loop lasts 0.25 s, so the pair takes eight frames: four from 1 to 1.1 and four
        // back. Two frames into the return the scale is 1.05.
        var tween = Tweens.Scale(t, 1.1f, 0.25f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completions++);
        Frames(4);
        Assert.Equal(1.1f, t.LocalScale.x, 4);
        Frames(2);
        Assert.Equal(1.05f, t.LocalScale.y, 4);
        Frames(2);
        Assert.Equal(Vector3.one, t.LocalScale);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Frames(4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Local_move_on_one_axis_leaves_the_others()
    {
        var t = new GameObject("shovel").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        Tweens.MoveLocalZ(t, 5f, 0.25f).SetEase(Ease.Linear);
        Frames(2);
        // z is 4 here, halfway from 3 to 5. A tween that wrote back the whole start position would
        // undo this change to x and y.
        t.LocalPosition = new Vector3(9, 9, t.LocalPosition.z); // others may change meanwhile
        Frames(2);
        Assert.Equal(new Vector3(9, 9, 5), t.LocalPosition);
    }

    [Fact]
    public void Kill_without_completing_stops_silently_and_kill_with_completing_jumps_to_the_end()
    {
        float last = -1f;
        bool completed = false;
        var a = Tweens.Float(0f, 10f, 1f, v => last = v).OnComplete(() => completed = true);
        Frames(2);
        float before = last;
        // A plain kill keeps the last value and leaves the tween neither active nor complete,
        // which tells it apart from a finished one.
        a.Kill();
        Frames(4);
        Assert.Equal(before, last);
        Assert.False(completed);
        Assert.False(a.IsActive);
        Assert.False(a.IsComplete);

        int calls = 0;
        var b = Tweens.DelayedCall(3f, () => calls++);
        // Completion runs the callback inside Kill itself, with no frame stepped and long before
        // the 3 s are over.
        b.Kill(complete: true);
        Assert.Equal(1, calls);
        b.Kill(complete: true); // finished: no-op
        // This tween was already stopped without completing, so asking for completion now must not
        // run its callback.
        a.Kill(complete: true);
        Assert.Equal(1, calls);
        Assert.False(completed);

        Tween? empty = null;
        // Called on a null reference without a null check, so IsRunning has to accept null and
        // answer false.
        Assert.False(empty.IsRunning());
        empty?.Kill();
        Assert.False(b.IsRunning());
    }

    [Fact]
    public void Restarting_a_delayed_call_after_a_kill_keeps_only_the_new_deadline()
    {
        int hides = 0;
        Tween? pending = Tweens.DelayedCall(3f, () => hides++);
        Run(2f);
        pending.Kill();
        pending = Tweens.DelayedCall(3f, () => hides++);
        // By the end of this run 4.5 s have passed since the first call was made. Had the kill not
        // removed it, it would have fired 1 s into this run.
        Run(2.5f);
        Assert.Equal(0, hides);
        Run(0.5f);
        Assert.Equal(1, hides);
    }

    [Fact]
    public void A_delay_holds_the_first_step_and_kill_by_target_stops_only_that_targets_tweens()
    {
        var values = new List<float>();
        Tweens.Float(0f, 1f, 0.25f, values.Add).SetEase(Ease.Linear).SetDelay(0.25f);
        // The delay uses up these four frames without a callback, not even one for the start
        // value. The next two frames are half of the 0.25 s tween.
        Frames(4);
        Assert.Empty(values);
        Frames(2);
        Assert.Equal(0.5f, values[^1], 4);

        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var ta = Tweens.Scale(a, 2f, 1f);
        var tb = Tweens.MoveLocalX(b, 3f, 1f);
        // The result is the number of tweens stopped: one, because the other tween moves a
        // different transform.
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_itself()
    {
        var go = new GameObject("popup");
        bool completed = false;
        var tween = Tweens.Scale(go.Transform, Vector3.one * 2, 1f).OnComplete(() => completed = true);
        Frame();
        EngineObject.Destroy(go);
        // Another 1.25 s outlasts the 1 s tween, so a missing completion means it was stopped, not
        // that it was still on its way.
        Frames(20);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Unloading_a_scene_kills_its_tweens_but_not_those_of_kept_objects()
    {
        SceneManager.Register(1, "Game", _ => new GameObject("level"));
        // The level has to come from a scene load, so that loading the scene again below unloads
        // it.
        SceneManager.LoadNow(1);
        var level = GameObject.Find("level")!;
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);

        bool anyCompleted = false;
        var onLevel = Tweens.Scale(level.Transform, 2f, 5f).OnComplete(() => anyCompleted = true);
        // This call has no target object, yet it must end with the scene as well.
        var plain = Tweens.DelayedCall(5f, () => anyCompleted = true);
        var onKept = Tweens.Scale(kept.Transform, 2f, 5f);
        Frame();
        SceneManager.LoadNow(1);
        Assert.False(onLevel.IsActive);
        Assert.False(plain.IsActive);
        Assert.True(onKept.IsActive);
        // Longer than the 5 s durations, so a killed tween that was still counting would show up
        // here.
        Run(6f);
        Assert.False(anyCompleted);
        Assert.True(onKept.IsComplete);
    }

    [Fact]
    public void A_failing_step_callback_is_logged_and_only_stops_its_own_tween()
    {
        // Throws at its first step, in the same frames that drive the second tween, which must
        // still reach 1 in four of the five frames.
        var bad = Tweens.Float(0, 1, 1, _ => throw new InvalidOperationException("boom"));
        float good = 0;
        Tweens.Float(0, 1, 0.25f, v => good = v);
        Frames(5);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        Assert.Contains(LogLines.Errors, e => e.Contains("boom"));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutExpo)]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The bounds are wider than 0 to 1 because the back eases may leave that range on the way.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    [Fact]
    public void Out_back_overshoots_by_the_usual_tenth_and_out_quad_is_the_default()
    {
        // Samples the curve at steps of 0.001, fine enough to catch the top of the overshoot
        // within the tolerance below.
        float peak = Enumerable.Range(0, 1001).Max(i => Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.InRange(peak, 1.099f, 1.101f);
        // Out-quad at the half is 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(Ease.OutQuad, Tweens.Float(0, 1, 1, null).Ease);
    }

    private sealed class TweenMaker : Behaviour
    {
        public readonly List<float> Values = new();
        public Tween? Tween;
        /// <summary>
        /// Runs during an engine step and not in the test body, which is what places the tween's
        /// creation in the middle of a frame.
        /// </summary>
        protected override void Start() => Tween = Tweens.Float(0f, 1f, 0.25f, Values.Add).SetEase(Ease.Linear);
    }
}

/*
 * Drives ProcessManager by hand with chosen frame times and checks how processes begin, update,
 * pause, terminate and hand over to follow-ups. Countdowns are judged by their Current value and
 * reported numbers, while Probe records the lifecycle calls it receives. Time spent in a pause
 * comes from a fake device clock, which tests move by assigning _deviceNow between the pause and
 * the resume. The static hooks replaced here are put back in Dispose, so later tests see the real
 * clock and platform.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Process;

namespace Core.Tests;

public sealed class ProcessTests : EngineTest
{
    private readonly ProcessManager _manager = new();
    /// <summary>
    /// Frame time passed to UpdateProcesses doesn't move this clock; a test has to assign it.
    /// </summary>
    private DateTime _deviceNow = new(2024, 3, 1, 12, 0, 0);

    public ProcessTests()
    {
        // The lambda reads the field on each call, so a later assignment to _deviceNow is seen
        // without installing the hook again.
        UnbiasedTime.DeviceNow = () => _deviceNow;
    }

    /// <summary>
    /// Both hooks are static and outlive the test instance. RunningOnIOS is reset here although
    /// just one test replaces it, which covers that test failing midway.
    /// </summary>
    public override void Dispose()
    {
        UnbiasedTime.DeviceNow = () => DateTime.Now;
        CountDownProcessPause.RunningOnIOS = () => Application.Platform == RuntimePlatform.IPhonePlayer;
        base.Dispose();
    }

    private sealed class Probe : Process
    {
        public readonly List<string> Trace = new();
        public Action<Probe>? OnUpdate;
        public readonly string Name;
        public Probe(string name) { Name = name; }
        /// <summary>
        /// The trace entry is added before the hook runs, so whatever the hook sets off, such as a
        /// termination, shows up after its update.
        /// </summary>
        public override void Update(float dt) { Trace.Add("update " + dt); OnUpdate?.Invoke(this); }
        public override void Pause(bool isPause) => Trace.Add("pause " + isPause);
        public override void OnBegin() => Trace.Add("begin");
        public override void OnTerminate() => Trace.Add("terminate");
    }

    /// <summary>
    /// Subscribes before the process is launched, because the launch itself reports the start value
    /// and a later subscriber would miss it.
    /// </summary>
    private static (CountDownProcess Process, List<int> Reports) CountDown(int from, int to)
    {
        var process = new CountDownProcess(from, to);
        var reports = new List<int>();
        process.TimeUpdateCallback += reports.Add;
        return (process, reports);
    }

    [Fact]
    public void Countdown_steps_once_per_second_and_drops_the_overshoot()
    {
        var (process, reports) = CountDown(3, 0);
        _manager.LaunchProcess(process);
        Assert.Equal(new[] { 3 }, reports);

        int frames = 0;
        while (process.State == ProcessState.STARTED && frames < 100)
        {
            _manager.UpdateProcesses(0.25f);
            frames++;
        }
        // Four frames of 0.25 make one second, and three seconds take 3 down to 0: 12 frames. The
        // loop's limit of 100 keeps a countdown that fails to end from hanging the run.
        Assert.Equal(12, frames);
        Assert.Equal(new[] { 3, 2, 1, 0 }, reports);
        Assert.Equal(0, process.Current);

        (process, reports) = CountDown(3, 0);
        _manager.LaunchProcess(process);
        // Three frames add up to 0.9, short of a second. The fourth reaches 1.2 and takes one
        // step.
        for (int i = 0; i < 3; i++) _manager.UpdateProcesses(0.3f);
        Assert.Equal(3, process.Current);
        _manager.UpdateProcesses(0.3f);
        Assert.Equal(2, process.Current);

        (process, _) = CountDown(3, 0);
        _manager.LaunchProcess(process);
        // Five seconds in a single frame still take one step, from 3 to 2; the other four are
        // dropped.
        _manager.UpdateProcesses(5f);
        Assert.Equal(2, process.Current);
    }

    [Fact]
    public void Countdown_whose_start_is_not_above_its_end_steps_once_and_ends_on_the_end()
    {
        var (process, reports) = CountDown(2, 5);
        _manager.LaunchProcess(process);
        _manager.UpdateProcesses(0.5f);
        Assert.Equal(ProcessState.STARTED, process.State);
        _manager.UpdateProcesses(0.5f);
        Assert.Equal(ProcessState.TERMINATED, process.State);
        // The step goes from 2 to 1, which is not above the end of 5, so the process terminates.
        // Current is then set to 5, but that correction is not reported.
        Assert.Equal(new[] { 2, 1 }, reports);
        Assert.Equal(5, process.Current);
    }

    [Theory]
    [InlineData(10, 20, ProcessState.STARTED)]
    [InlineData(30, 0, ProcessState.TERMINATED)]
    [InlineData(40, 0, ProcessState.TERMINATED)]
    public void A_pause_is_made_up_for_in_whole_seconds(int pausedSeconds, int expected, ProcessState state)
    {
        var (process, reports) = CountDown(30, 0);
        _manager.LaunchProcess(process);
        _manager.PauseProcesses(true);
        // The extra 400 ms must not count: 10.4 s away takes 10 from 30. A pause of 40 s would
        // pass the end, so Current stops at 0.
        _deviceNow = _deviceNow.AddSeconds(pausedSeconds).AddMilliseconds(400);
        _manager.PauseProcesses(false);
        Assert.Equal(expected, process.Current);
        Assert.Equal(state, process.State);

        // The manager completes the termination without counting below the end.
        _manager.UpdateProcesses(1f);
        if (state == ProcessState.TERMINATED)
        {
            Assert.Equal(0, process.Current);
            Assert.DoesNotContain(-1, reports);
        }
    }

    [Fact]
    public void A_pause_counts_once_and_a_clock_going_back_adds_nothing()
    {
        var (process, _) = CountDown(30, 0);
        _manager.LaunchProcess(process);
        _manager.PauseProcesses(true);
        _deviceNow = _deviceNow.AddSeconds(5);
        _manager.PauseProcesses(false);
        Assert.Equal(25, process.Current);

        _deviceNow = _deviceNow.AddSeconds(5);
        // The first resume used up the pause start, so the 5 s that passed since then are not
        // subtracted.
        _manager.PauseProcesses(false); // a resume without a pause
        Assert.Equal(25, process.Current);

        _manager.PauseProcesses(true);
        _deviceNow = _deviceNow.AddSeconds(3);
        // Measured from the first pause, 6 s have passed at the resume: 25 - 6 = 19. Restarting
        // the measurement here would give 22.
        _manager.PauseProcesses(true); // a second pause keeps the first start
        _deviceNow = _deviceNow.AddSeconds(3);
        _manager.PauseProcesses(false);
        Assert.Equal(19, process.Current);

        _manager.PauseProcesses(true);
        // The elapsed time is -60 s; subtracting it as it stands would raise the countdown to 79.
        _deviceNow = _deviceNow.AddSeconds(-60);
        _manager.PauseProcesses(false);
        Assert.Equal(19, process.Current);
    }

    [Fact]
    public void The_pause_compensation_reads_the_unbiased_clock()
    {
        var (process, _) = CountDown(100, 0);
        _manager.LaunchProcess(process);
        _manager.PauseProcesses(true);
        // The device clock stands still here, so the 7 s can come just from the offset: 100 - 7 =
        // 93.
        UnbiasedTime.Instance.timeOffset = -7; // the corrected clock runs 7 s ahead from now on
        _manager.PauseProcesses(false);
        Assert.Equal(93, process.Current);
    }

    [Fact]
    public void CountDownProcessPause_stands_still_only_on_ios()
    {
        // On iOS the five paused updates are ignored and 10 remains; elsewhere they count down to
        // 5. One update after the resume takes one more off in both cases. The device clock is not
        // moved, so no pause compensation mixes in.
        foreach (bool ios in new[] { true, false })
        {
            CountDownProcessPause.RunningOnIOS = () => ios;
            var process = new CountDownProcessPause(10, 0);
            var manager = new ProcessManager();
            manager.LaunchProcess(process);
            manager.PauseProcesses(true);
            for (int i = 0; i < 5; i++) manager.UpdateProcesses(1f);
            Assert.Equal(ios ? 10 : 5, process.Current);
            manager.PauseProcesses(false);
            manager.UpdateProcesses(1f);
            Assert.Equal(ios ? 9 : 4, process.Current);
        }
    }

    [Fact]
    public void Processes_launched_during_a_pass_run_in_that_pass_with_the_same_dt()
    {
        var late = new Probe("late");
        // The state check keeps the hook from launching the same process again on a later update.
        var first = new Probe("first") { OnUpdate = _ => { if (late.State == ProcessState.CREATED) _manager.LaunchProcess(late); } };
        _manager.LaunchProcess(first);
        _manager.UpdateProcesses(0.125f);
        Assert.Equal(new[] { "begin", "update 0.125" }, late.Trace);
    }

    [Fact]
    public void Follow_ups_start_after_termination_and_not_after_cancellation()
    {
        var follow = new Probe("follow");
        var done = new Probe("done") { OnUpdate = p => p.Terminate() };
        // Attaching does not filter duplicates: the one probe is launched twice and then gets two
        // updates per pass.
        done.Attach(follow);
        done.Attach(follow);
        int callbacks = 0;
        done.TerminateCallback += () => callbacks++;
        _manager.LaunchProcess(done);

        _manager.UpdateProcesses(1f);
        Assert.Equal(new[] { "begin", "update 1", "terminate" }, done.Trace);
        Assert.Equal(1, callbacks);
        // Follow-ups begin in the pass that ends their predecessor but get their first update in
        // the next one, unlike a process launched from inside an Update.
        Assert.Equal(new[] { "begin", "begin" }, follow.Trace); // attached twice, launched twice, not yet updated

        _manager.UpdateProcesses(1f);
        Assert.Equal(new[] { "begin", "begin", "update 1", "update 1" }, follow.Trace);
        // Still three entries after another pass, so the manager has let go of the finished
        // process.
        Assert.Equal(3, done.Trace.Count);

        var orphan = new Probe("orphan");
        var cancelled = new Probe("cancelled") { OnUpdate = p => p.Cancel() };
        cancelled.Attach(orphan);
        _manager.LaunchProcess(cancelled);
        _manager.UpdateProcesses(1f);
        // The second pass would reveal a follow-up that was launched late.
        _manager.UpdateProcesses(1f);
        Assert.Empty(orphan.Trace);
        Assert.DoesNotContain("terminate", cancelled.Trace);
        Assert.Contains("count down Cancel", LogLines.Infos);
    }

    [Fact]
    public void A_terminate_callback_that_restarts_keeps_the_process_running()
    {
        var follow = new Probe("follow");
        var process = new Probe("again");
        int runs = 0;
        process.OnUpdate = p => { if (runs++ == 0) p.Terminate(); };
        // The callback runs after OnTerminate and before the manager drops the process. Start sets
        // it back to STARTED, so it stays in the list and is updated in the next pass. The
        // attached follow-up is launched all the same.
        process.TerminateCallback += () => process.Start();
        process.Attach(follow);
        _manager.LaunchProcess(process);
        _manager.UpdateProcesses(1f);
        _manager.UpdateProcesses(1f);
        Assert.Equal(ProcessState.STARTED, process.State);
        Assert.Equal(new[] { "begin", "update 1", "terminate", "begin", "update 1" }, process.Trace);
        Assert.Equal(new[] { "begin", "update 1" }, follow.Trace);
    }

    [Fact]
    public void Pause_skips_finished_processes_still_in_the_list()
    {
        var running = new Probe("running");
        var terminated = new Probe("terminated");
        var cancelled = new Probe("cancelled");
        _manager.LaunchProcess(running);
        _manager.LaunchProcess(terminated);
        _manager.LaunchProcess(cancelled);
        // Both calls come between passes, so the two processes are still in the manager's list
        // when the pause goes round.
        terminated.Terminate();
        cancelled.Cancel();
        _manager.PauseProcesses(true);
        Assert.Contains("pause True", running.Trace);
        Assert.DoesNotContain("pause True", terminated.Trace);
        Assert.DoesNotContain("pause True", cancelled.Trace);

        // Terminated from outside a pass: one more update, then the manager finishes it.
        _manager.UpdateProcesses(0.5f);
        Assert.Equal(new[] { "begin", "update 0.5", "terminate" }, terminated.Trace);
    }

    [Fact]
    public void Rythmer_feeds_frame_time_only_while_enabled()
    {
        var host = new GameObject("rythm");
        var rythmer = host.AddComponent<ProcessRythmer>();
        var probe = new Probe("p");
        rythmer.ProcessManager.LaunchProcess(probe);

        Frames(2, 0.1f);
        Assert.Equal(2, probe.Trace.Count(t => t.StartsWith("update")));

        // Turning the flag off stops the automatic feed, but the manager itself still accepts
        // updates made by hand.
        rythmer.useOrvexTime = false;
        Frames(3, 0.1f);
        Assert.Equal(2, probe.Trace.Count(t => t.StartsWith("update")));

        rythmer.ProcessManager.UpdateProcesses(0.5f);
        Assert.Equal("update 0.5", probe.Trace[^1]);
    }
}

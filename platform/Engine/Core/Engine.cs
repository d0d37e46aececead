namespace Strata.Engine;

/// <summary>Points of the frame where other layers plug in their work.</summary>
public enum EngineStage
{
    /// <summary>Before anything else: the backend feeds input here.</summary>
    Input,
    /// <summary>Inside each fixed step, after the physics callbacks: the physics simulation and its events.</summary>
    FixedSimulation,
    /// <summary>After the frame's routines: tweens.</summary>
    AfterRoutines,
    /// <summary>After the after-frame callbacks and deferred destroys: particles and other late simulation.</summary>
    LateSimulation,
    /// <summary>Drawing.</summary>
    Render,
}

/// <summary>
/// The frame loop. Each frame, in this order:
///  1. input (backends feed <see cref="Input"/>)
///  2. main-thread work posted by other threads and SDK callbacks that are due
///  3. first-frame calls of behaviours enabled since the last frame
///  4. fixed steps: physics callbacks, then the simulation and its trigger events, then physics-step routines
///  5. frame callbacks
///  6. routines
///  7. tweens
///  8. after-frame callbacks
///  9. deferred destroys
/// 10. late simulation (particles)
/// 11. render
/// 12. end-of-frame routines
/// 13. preference store written if it changed
/// 14. the scene asked for with SceneManager.LoadScene replaces the current one
/// </summary>
public static class Engine
{
    private static readonly Dictionary<EngineStage, List<(int Order, Action Action)>> Hooks = new();

    /// <summary>Maximum fixed steps per frame, so a slow frame cannot snowball.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Exceptions caught from callbacks and routines (they are also logged as errors).</summary>
    public static IReadOnlyList<Exception> CaughtExceptions => World.CaughtExceptions;

    /// <summary>Number of live routines.</summary>
    public static int RoutineCount => Routines.Count;

    /// <summary>Live objects in the world (scene, kept and their children).</summary>
    public static int ObjectCount => World.Objects.Count;

    /// <summary>Adds work at a point of the frame; lower order runs first. Returns a handle that removes it.</summary>
    public static IDisposable AddHook(EngineStage stage, Action action, int order = 0)
    {
        if (!Hooks.TryGetValue(stage, out var list)) Hooks[stage] = list = new List<(int, Action)>();
        var entry = (order, action);
        int i = list.FindIndex(e => e.Order > order);
        if (i < 0) list.Add(entry); else list.Insert(i, entry);
        return new HookHandle(list, entry);
    }

    private sealed class HookHandle(List<(int, Action)> list, (int, Action) entry) : IDisposable
    {
        public void Dispose() => list.Remove(entry);
    }

    private static void RunHooks(EngineStage stage)
    {
        if (!Hooks.TryGetValue(stage, out var list) || list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Action(); }
            catch (Exception ex) { World.ReportException(ex, null, stage.ToString()); }
        }
    }

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void Step(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f) realDeltaSeconds = 0f;
        float unscaled = MathF.Min(realDeltaSeconds, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.RealtimeAsDouble += realDeltaSeconds;
        Time.UnscaledDeltaTime = unscaled;
        float scaled = unscaled * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.TimeAsDouble += scaled;

        RunHooks(EngineStage.Input);
        MainThread.Run();
        World.RunPendingStarts();

        Time.FixedAccumulator += scaled;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (Time.FixedAccumulator >= fixedDt && fixedDt > 0f)
        {
            Time.FixedAccumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame) { Time.FixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            Time.DeltaTime = fixedDt;
            World.FixedUpdateList.Walk(static b => b.CallFixedUpdate());
            RunHooks(EngineStage.FixedSimulation);
            Routines.StepFixed();
            Time.InFixedStep = false;
        }
        Time.DeltaTime = scaled;

        World.UpdateList.Walk(static b => b.CallUpdate());
        Routines.StepFrame();
        RunHooks(EngineStage.AfterRoutines);
        World.LateUpdateList.Walk(static b => b.CallLateUpdate());
        World.FlushPendingDestroys();
        World.CompactObjects();
        ParticleSystem.SimulateAll();
        RunHooks(EngineStage.LateSimulation);
        RunHooks(EngineStage.Render);
        Routines.StepEndOfFrame();
        World.FlushPendingDestroys();
        Prefs.Flush();
        if (SceneManager.HasPendingLoad)
        {
            SceneManager.ProcessPendingLoad();
        }
    }

    /// <summary>
    /// Makes now, in their usual order, the first-frame calls the next frame would make (a host runs them in a
    /// scene load's pause, so that what the new scene's objects do at their first frame is no frame's work).
    /// </summary>
    public static void RunPendingStarts() => World.RunPendingStarts();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public static void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++) Step(dt);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public static bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Tells every active behaviour that the application gained or lost focus.</summary>
    public static void SetFocus(bool focused)
    {
        Application.IsFocused = focused;
        World.ForEachActiveBehaviour(b => b.CallFocus(focused));
    }

    /// <summary>Tells every active behaviour that the application paused or resumed.</summary>
    public static void SetPause(bool paused) =>
        World.ForEachActiveBehaviour(b => b.CallPause(paused));

    /// <summary>Quit: every active behaviour hears it, then the preferences are written.</summary>
    public static void Shutdown()
    {
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        World.ForEachActiveBehaviour(b => b.CallQuit());
        Prefs.Flush();
    }

    /// <summary>Clears the whole world: objects, scenes, templates, time, routines, pending work. For tests and restarts.</summary>
    public static void Reset()
    {
        World.Reset();
        Routines.Reset();
        SceneManager.Reset();
        Resources.Reset();
        MainThread.Reset();
        Time.Reset();
        Application.Reset();
        Screen.Reset();
        Input.Reset();
        Camera.ResetAll();
        ParticleSystem.ResetAll();
        RenderLists.Reset();
        Prefs.Reload();
        ResetHandlers?.Invoke();
    }

    /// <summary>Layers that keep state of their own clear it here on <see cref="Reset"/>.</summary>
    public static event Action? ResetHandlers;
}

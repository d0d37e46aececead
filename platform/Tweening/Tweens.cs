using Strata.Engine;

namespace Strata.Tweening;

/// <summary>
/// Makes tweens and steps them. Tweens are stepped once per frame after the routines (the engine's
/// <see cref="EngineStage.AfterRoutines"/> hook), on scaled time unless set to ignore the time scale.
/// A tween made during a frame first advances in the next frame, so its first step callback comes only
/// once time has passed. Every tween of a scene is killed (not completed) when that scene unloads; a
/// tween tied to an object (transform tweens always are) stops when that object is destroyed.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new(128);
    private static readonly List<Tween> Scratch = new(128);
    private static bool _installed;

    /// <summary>Easing of new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of tweens still running.</summary>
    public static int ActiveCount => Active.Count;

    /// <summary>A float tween; <paramref name="onStep"/> gets the value at every step.</summary>
    public static FloatTween Float(float from, float to, float duration, Action<float>? onStep) =>
        Add(new FloatTween(from, to, duration, onStep));

    /// <summary>An integer tween; <paramref name="onStep"/> gets the rounded value at every step, the end value last.</summary>
    public static IntTween Int(int from, int to, float duration, Action<int>? onStep) =>
        Add(new IntTween(from, to, duration, onStep));

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static TransformTween MoveLocal(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(Need(transform), TransformProperty.LocalPosition, to, duration, true, true, true));

    public static TransformTween MoveLocalX(Transform transform, float x, float duration) =>
        Add(new TransformTween(Need(transform), TransformProperty.LocalPosition, new Vector3(x, 0, 0), duration, true, false, false));

    public static TransformTween MoveLocalY(Transform transform, float y, float duration) =>
        Add(new TransformTween(Need(transform), TransformProperty.LocalPosition, new Vector3(0, y, 0), duration, false, true, false));

    public static TransformTween MoveLocalZ(Transform transform, float z, float duration) =>
        Add(new TransformTween(Need(transform), TransformProperty.LocalPosition, new Vector3(0, 0, z), duration, false, false, true));

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public static TransformTween Scale(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(Need(transform), TransformProperty.LocalScale, to, duration, true, true, true));

    /// <summary>Scales a transform's local scale to <paramref name="to"/> on all three axes.</summary>
    public static TransformTween Scale(Transform transform, float to, float duration) =>
        Scale(transform, new Vector3(to, to, to), duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, by default of unscaled time.</summary>
    public static DelayedCall DelayedCall(float delay, Action? callback, bool ignoreTimeScale = true)
    {
        var call = new DelayedCall(delay, callback);
        call.SetIgnoreTimeScale(ignoreTimeScale);
        return Add(call);
    }

    /// <summary>Kills every tween whose target or link is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in Active.ToArray())
        {
            if (!ReferenceEquals(t.Target, target) && !ReferenceEquals(t.Link, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every running tween.</summary>
    public static void KillAll(bool complete = false)
    {
        foreach (var t in Active.ToArray()) t.Kill(complete);
        Active.Clear();
    }

    private static Transform Need(Transform transform) =>
        transform ?? throw new ArgumentNullException(nameof(transform), "a transform tween needs a transform");

    private static T Add<T>(T tween) where T : Tween
    {
        EnsureInstalled();
        tween.CreatedFrame = Time.FrameCount;
        tween.CreatedScene = SceneManager.ActiveScene;
        Active.Add(tween);
        return tween;
    }

    internal static void Forget(Tween tween) => Active.Remove(tween);

    private static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Strata.Engine.Engine.AddHook(EngineStage.AfterRoutines, Step);
        Strata.Engine.Engine.ResetHandlers += OnEngineReset;
        SceneManager.SceneUnloading += OnSceneUnloading;
    }

    private static void OnEngineReset()
    {
        Active.Clear();
        Scratch.Clear();
        DefaultEase = Ease.OutQuad;
        // the engine reset drops scene listeners: listen again
        SceneManager.SceneUnloading -= OnSceneUnloading;
        SceneManager.SceneUnloading += OnSceneUnloading;
    }

    private static void OnSceneUnloading(Scene scene)
    {
        foreach (var t in Active.ToArray())
            if (ReferenceEquals(t.OwnerScene, scene)) t.Kill(false);
    }

    private static void Step()
    {
        if (Active.Count == 0) return;
        Scratch.Clear();
        Scratch.AddRange(Active);
        int frame = Time.FrameCount;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        foreach (var t in Scratch)
        {
            if (!t.IsActive || t.CreatedFrame == frame) continue;
            t.Step(scaled, unscaled);
        }
        Scratch.Clear();
    }
}

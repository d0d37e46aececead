using Strata.Engine;

namespace Strata.Tweening;

/// <summary>
/// Handle of one running tween. Made by the <see cref="Tweens"/> factories and stepped by the frame
/// loop after the routines. A handle stays valid after the tween ends; operations on an ended tween
/// do nothing.
/// </summary>
public abstract class Tween
{
    private float _duration;
    private float _elapsed;
    private float _delayLeft;
    private bool _begun;
    private Action? _onComplete;
    private Action? _onStep;

    internal int CreatedFrame;
    internal Scene? CreatedScene;

    protected Tween(float duration)
    {
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Ease = Tweens.DefaultEase;
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => _duration;
    /// <summary>Seconds played so far (all loops, delay not counted).</summary>
    public float Elapsed => _elapsed;
    public Ease Ease { get; private set; }
    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;
    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    /// <summary>True when the tween runs on unscaled (real) time.</summary>
    public bool IgnoreTimeScale { get; private set; }
    /// <summary>The object whose destruction stops the tween, and whose scene owns it.</summary>
    public EngineObject? Link { get; private set; }
    /// <summary>What the tween animates (a transform), for <see cref="Tweens.Kill(object, bool)"/>.</summary>
    public object? Target { get; protected set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>True when the tween reached its end (by playing through or by a completing kill).</summary>
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        Ease = ease;
        Overshoot = float.IsFinite(overshoot) ? overshoot : Easing.DefaultOvershoot;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1: for ever); values below -1 and 0 mean once.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == -1 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Runs the tween on unscaled time (true) or on scaled game time (false, the default).</summary>
    public Tween SetIgnoreTimeScale(bool ignoreTimeScale = true)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before playing.</summary>
    public Tween SetDelay(float seconds)
    {
        _delayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Ties the tween to an object: it stops (without completing) once the object is destroyed.</summary>
    public Tween SetLink(EngineObject? link)
    {
        Link = link;
        return this;
    }

    /// <summary>Called once when the tween reaches its end.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Called after every step that advanced the tween.</summary>
    public Tween OnStep(Action? callback)
    {
        _onStep += callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callback. Does nothing when the tween has already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_begun) { _begun = true; Begin(); }
            _elapsed = Loops > 0 ? _duration * Loops : _elapsed;
            ApplySafe(EndProgress());
            Finish();
            return;
        }
        IsActive = false;
        Tweens.Forget(this);
    }

    /// <summary>Jumps to the end and completes; same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <summary>Captures start values; runs on the first step that advances the tween.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the eased progress (0 at the start value, 1 at the end value; may overshoot).</summary>
    protected abstract void Apply(float easedProgress, bool atEnd);

    internal Scene? OwnerScene => Link != null ? (Link is Component c && !c.IsDestroyed ? c.GameObject.Scene : Link is GameObject g ? g.Scene : null) : CreatedScene;

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return;
        if (Link != null && !EngineObject.IsAlive(Link)) { Kill(false); return; }
        float dt = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (!(dt > 0f)) return;
        if (_delayLeft > 0f)
        {
            if (dt <= _delayLeft) { _delayLeft -= dt; return; }
            dt -= _delayLeft;
            _delayLeft = 0f;
        }
        if (!_begun) { _begun = true; Begin(); }
        _elapsed += dt;
        float total = Loops > 0 ? _duration * Loops : float.PositiveInfinity;
        if (_elapsed >= total)
        {
            _elapsed = total;
            ApplySafe(EndProgress());
            if (IsActive) Finish();
            return;
        }
        ApplySafe(ProgressAt(_elapsed));
    }

    private (float Eased, bool AtEnd) ProgressAt(float time)
    {
        if (_duration <= 0f) return (1f, true);
        int loop = (int)MathF.Floor(time / _duration);
        float local = (time - loop * _duration) / _duration;
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = backwards ? 1f - local : local;
        return (Easing.Evaluate(Ease, t, Overshoot), false);
    }

    private (float Eased, bool AtEnd) EndProgress()
    {
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        return backAtStart ? (0f, false) : (1f, true);
    }

    private void ApplySafe((float Eased, bool AtEnd) p)
    {
        try
        {
            Apply(p.Eased, p.AtEnd);
            _onStep?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"Tween step failed and the tween was stopped: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            IsActive = false;
            Tweens.Forget(this);
        }
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Tweens.Forget(this);
        try { _onComplete?.Invoke(); }
        catch (Exception ex) { Log.Error($"Tween completion failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
    }
}

/// <summary>Helpers for handles that may be empty.</summary>
public static class TweenHandleExtensions
{
    /// <summary>True when the handle holds a tween that is still running.</summary>
    public static bool IsRunning(this Tween? tween) => tween != null && tween.IsActive;
}

/// <summary>A float from one value to another; each step passes the current value.</summary>
public sealed class FloatTween : Tween
{
    private readonly float _from, _to;
    private readonly Action<float>? _onValue;

    internal FloatTween(float from, float to, float duration, Action<float>? onValue) : base(duration)
    {
        _from = from; _to = to; _onValue = onValue;
        Target = onValue?.Target;
    }

    public float Value { get; private set; }

    protected override void Apply(float eased, bool atEnd)
    {
        Value = atEnd ? _to : _from + (_to - _from) * eased;
        _onValue?.Invoke(Value);
    }
}

/// <summary>An integer from one value to another, rounded at each step; the last step passes exactly the end value.</summary>
public sealed class IntTween : Tween
{
    private readonly int _from, _to;
    private readonly Action<int>? _onValue;

    internal IntTween(int from, int to, float duration, Action<int>? onValue) : base(duration)
    {
        _from = from; _to = to; _onValue = onValue;
        Target = onValue?.Target;
    }

    public int Value { get; private set; }

    protected override void Apply(float eased, bool atEnd)
    {
        if (atEnd) Value = _to;
        else
        {
            double v = _from + ((double)_to - _from) * eased;
            Value = (int)Math.Clamp(Math.Round(v, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
        }
        _onValue?.Invoke(Value);
    }
}

/// <summary>Which transform property a <see cref="TransformTween"/> drives.</summary>
public enum TransformProperty { LocalPosition, LocalScale }

/// <summary>A transform's local position or local scale towards an end value; axes outside the mask are left alone.</summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformProperty _property;
    private readonly Vector3 _to;
    private readonly bool _x, _y, _z;
    private Vector3 _from;

    internal TransformTween(Transform transform, TransformProperty property, Vector3 to, float duration, bool x, bool y, bool z) : base(duration)
    {
        _transform = transform;
        _property = property;
        _to = to;
        _x = x; _y = y; _z = z;
        Target = transform;
        SetLink(transform);
    }

    public Transform Transform => _transform;

    protected override void Begin() => _from = Read();

    private Vector3 Read() => _property == TransformProperty.LocalPosition ? _transform.LocalPosition : _transform.LocalScale;

    protected override void Apply(float eased, bool atEnd)
    {
        var now = Read();
        var v = atEnd ? _to : Vector3.LerpUnclamped(_from, _to, eased);
        var next = new Vector3(_x ? v.x : now.x, _y ? v.y : now.y, _z ? v.z : now.z);
        if (_property == TransformProperty.LocalPosition) _transform.LocalPosition = next;
        else _transform.LocalScale = next;
    }
}

/// <summary>A call after a delay; completing it early makes the call.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float delay, Action? callback) : base(delay)
    {
        OnComplete(callback);
        Target = callback?.Target;
    }

    protected override void Apply(float eased, bool atEnd) { }
}

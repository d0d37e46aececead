using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// A list of calls made when a control fires (a click, a press, a release). A listener added with
/// its target object follows copies: when the control is cloned with its target (a row made from a
/// template), the copy calls the copied target. A listener whose target has been destroyed is
/// skipped. An exception in one listener is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    [Serializable]
    private sealed class Call
    {
        public EngineObject? target;
        public object? argument;
        public Action<EngineObject?, object?>? invoke;
        public Delegate? source;
    }

    private List<Call> _calls = new();

    public int ListenerCount => _calls.Count;

    /// <summary>A plain call.</summary>
    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _calls.Add(new Call { invoke = (_, _) => action(), source = action });
    }

    /// <summary>A call on a target object; a copy of the control calls the target's copy.</summary>
    public void AddListener<TTarget>(TTarget target, Action<TTarget> action) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(action);
        _calls.Add(new Call { target = target, invoke = (t, _) => action((TTarget)t!), source = action });
    }

    /// <summary>A call on a target object with a bound argument (as set on the control).</summary>
    public void AddListener<TTarget, TArg>(TTarget target, Action<TTarget, TArg> action, TArg argument) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(action);
        _calls.Add(new Call { target = target, argument = argument, invoke = (t, a) => action((TTarget)t!, (TArg)a!), source = action });
    }

    /// <summary>Removes every listener added with this delegate.</summary>
    public void RemoveListener(Delegate action) => _calls.RemoveAll(c => Equals(c.source, action));

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke()
    {
        if (_calls.Count == 0) return;
        foreach (var call in _calls.ToArray())
        {
            if (call.target is not null && !EngineObject.IsAlive(call.target)) continue;
            try { call.invoke?.Invoke(call.target, call.argument); }
            catch (Exception ex) { Log.Error($"{ex.GetType().FullName}: {ex.Message} in a UI event listener\n{ex.StackTrace}"); }
        }
    }
}

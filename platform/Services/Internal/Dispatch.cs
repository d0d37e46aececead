using Strata.Engine;

namespace Strata.Services.Internal;

/// <summary>
/// Delivery of SDK callbacks. Everything an SDK reports goes through here, so that it reaches
/// the game on the main thread, in a later frame than the call that caused it, and so that a
/// handler that throws cannot leave the SDK half-way through its own bookkeeping.
/// </summary>
internal static class Dispatch
{
    /// <summary>Runs <paramref name="action"/> at the start of the next frame, or after <paramref name="delaySeconds"/> of unscaled time.</summary>
    public static void Later(double delaySeconds, Action action)
    {
        if (double.IsNaN(delaySeconds) || delaySeconds <= 0)
            MainThread.Post(action);
        else
            MainThread.PostDelayed(delaySeconds, action);
    }

    /// <summary>Calls every subscriber of a callback on its own, so one faulty handler does not silence the others.</summary>
    /// <summary>Calls every subscriber of a callback on its own, so one faulty handler does not silence the others.</summary>
    public static void Raise<T>(Action<T>? callback, string what, T a)
    {
        if (callback is null) return;
        foreach (var handler in callback.GetInvocationList())
        {
            try { ((Action<T>)handler)(a); }
            catch (Exception e) { Log.Error($"{what} handler failed: {e}"); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? callback, string what, T1 a, T2 b)
    {
        if (callback is null) return;
        foreach (var handler in callback.GetInvocationList())
        {
            try { ((Action<T1, T2>)handler)(a, b); }
            catch (Exception e) { Log.Error($"{what} handler failed: {e}"); }
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? callback, string what, T1 a, T2 b, T3 c)
    {
        if (callback is null) return;
        foreach (var handler in callback.GetInvocationList())
        {
            try { ((Action<T1, T2, T3>)handler)(a, b, c); }
            catch (Exception e) { Log.Error($"{what} handler failed: {e}"); }
        }
    }
}

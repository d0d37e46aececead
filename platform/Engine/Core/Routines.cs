using System.Collections;

namespace Strata.Engine;

/// <summary>Base of the objects a routine can yield to wait. Wait objects are immutable and may be shared.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given number of scaled seconds, counted from when it is yielded.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of unscaled seconds, counted from when it is yielded.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes on the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits until the condition is true; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition is true; tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : YieldInstruction
{
    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }

    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? WaitingFor;
    internal int ResumedFrame = -1;

    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, ScaledTime, UnscaledTime, EndOfFrame, FixedStep, Condition, Routine }

/// <summary>The routine scheduler, stepped by the frame loop.</summary>
internal static class Routines
{
    private static readonly List<Routine> Active = new(256);
    private static readonly List<Routine> Scratch = new(256);

    internal static int Count => Active.Count;

    internal static void Reset() { Active.Clear(); Scratch.Clear(); }

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed || owner.IsDestroyPending)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            r.IsDone = true;
            return r;
        }
        Active.Add(r);
        r.ResumedFrame = Time.FrameCount;
        Advance(r);
        return r;
    }

    internal static void Stop(Routine r)
    {
        r.IsDone = true;
        Active.Remove(r);
    }

    internal static void StopAll(Behaviour owner)
    {
        for (int i = Active.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Active[i].Owner, owner)) { Active[i].IsDone = true; Active.RemoveAt(i); }
    }

    /// <summary>Resumes the routines whose waits are over (every kind but end-of-frame and physics step).</summary>
    internal static void StepFrame() => Step(endOfFrame: false, fixedStep: false);

    internal static void StepEndOfFrame() => Step(endOfFrame: true, fixedStep: false);

    internal static void StepFixed() => Step(endOfFrame: false, fixedStep: true);

    private static void Step(bool endOfFrame, bool fixedStep)
    {
        if (Active.Count == 0) return;
        Scratch.Clear();
        Scratch.AddRange(Active);
        int frame = Time.FrameCount;
        foreach (var r in Scratch)
        {
            if (r.IsDone) continue;
            bool ready = r.Kind switch
            {
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.FixedStep => fixedStep,
                _ when endOfFrame || fixedStep || r.ResumedFrame == frame => false,
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => Time.TimeAsDouble >= r.Deadline,
                WaitKind.UnscaledTime => Time.RealtimeAsDouble >= r.Deadline,
                WaitKind.Condition => Test(r),
                WaitKind.Routine => r.WaitingFor!.IsDone,
                _ => true,
            };
            if (!ready) continue;
            r.ResumedFrame = frame;
            Advance(r);
        }
        Scratch.Clear();
    }

    private static bool Test(Routine r)
    {
        try { return r.Condition!() == r.ConditionValue; }
        catch (Exception ex)
        {
            World.ReportException(ex, r.Owner, "routine condition");
            Finish(r);
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait.</summary>
    private static void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                World.ReportException(ex, r.Owner, "routine");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue; // the parent goes on at once
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.ScaledTime; r.Deadline = Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.UnscaledTime; r.Deadline = Time.RealtimeAsDouble + w.Seconds; return;
                case WaitForEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate:
                    r.Kind = WaitKind.FixedStep; return;
                case WaitUntil w:
                    r.Kind = WaitKind.Condition; r.Condition = w.Condition; r.ConditionValue = true;
                    return;
                case WaitWhile w:
                    r.Kind = WaitKind.Condition; r.Condition = w.Condition; r.ConditionValue = false;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = WaitKind.Routine; r.WaitingFor = other; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    r.Kind = WaitKind.NextFrame; return;
            }
        }
    }

    private static void Finish(Routine r)
    {
        r.IsDone = true;
        Active.Remove(r);
    }
}

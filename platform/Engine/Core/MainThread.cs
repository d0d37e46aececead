using System.Collections.Concurrent;

namespace Strata.Engine;

/// <summary>Work handed to the main thread: runs at the start of a later frame, never inside the posting call.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static readonly object DelayedGate = new();
    private static readonly List<(double Due, long Seq, Action Action)> Delayed = new();
    private static long _seq;
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Runs the action on the main thread at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Runs the action on the main thread at the first frame after the given unscaled seconds.</summary>
    public static void PostDelayed(double unscaledSeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        double due = Time.RealtimeAsDouble + Math.Max(0, double.IsFinite(unscaledSeconds) ? unscaledSeconds : 0);
        lock (DelayedGate) Delayed.Add((due, Interlocked.Increment(ref _seq), action));
    }

    internal static int PendingCount { get { lock (DelayedGate) return Queue.Count + Delayed.Count; } }

    internal static void Run()
    {
        int n = Queue.Count; // work posted while running waits for the next frame
        for (int i = 0; i < n && Queue.TryDequeue(out var a); i++) Safe(a);
        List<Action>? due = null;
        lock (DelayedGate)
        {
            if (Delayed.Count > 0)
            {
                double now = Time.RealtimeAsDouble;
                Delayed.Sort((x, y) => x.Due != y.Due ? x.Due.CompareTo(y.Due) : x.Seq.CompareTo(y.Seq));
                int k = 0;
                while (k < Delayed.Count && Delayed[k].Due <= now) k++;
                if (k > 0)
                {
                    due = new List<Action>(k);
                    for (int i = 0; i < k; i++) due.Add(Delayed[i].Action);
                    Delayed.RemoveRange(0, k);
                }
            }
        }
        if (due != null) foreach (var a in due) Safe(a);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { World.ReportException(ex, null, "main-thread callback"); }
    }

    internal static void Reset()
    {
        while (Queue.TryDequeue(out _)) { }
        lock (DelayedGate) Delayed.Clear();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }
}

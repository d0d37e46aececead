namespace Strata.Engine;

/// <summary>Something that takes part in routing the keys: a modal overlay, a panel, the HUD, the player.</summary>
public interface IInputConsumer
{
    /// <summary>
    /// Reads this frame's input. Returning true means the consumer took the whole frame's input: every
    /// consumer below it then reads nothing this frame (it is still called, with a blocked context, so
    /// it can let go of what it held).
    /// </summary>
    bool HandleInput(InputContext input);
}

/// <summary>Well-known places in the stack, topmost first; a higher number is asked first.</summary>
public static class InputPriority
{
    public const int FullscreenOverlay = 1000;
    public const int DebugConsole = 900;
    public const int Help = 800;
    public const int Panel = 700;
    public const int Hud = 500;
    public const int Player = 300;
}

/// <summary>
/// What one consumer sees of the frame's input. When a consumer above took the frame
/// (<see cref="Blocked"/>) every read is empty; an action press that a consumer above took with
/// <see cref="Consume"/> reads as not pressed.
/// </summary>
public readonly struct InputContext
{
    internal InputContext(bool blocked) => Blocked = blocked;

    public bool Blocked { get; }

    /// <summary>One of the action's keys went down this frame and no consumer above took the press.</summary>
    public bool Pressed(InputAction action) => !Blocked && action.ConsumedIn != InputStack.Round && action.RawPressed();

    /// <summary>One of the action's keys is held.</summary>
    public bool Held(InputAction action) => !Blocked && action.RawHeld();

    /// <summary>The action's last key went up this frame.</summary>
    public bool Released(InputAction action) => !Blocked && action.RawReleased();

    /// <summary>A direction action's vector (length at most 1).</summary>
    public Vector2 Vector(InputAction action) => Blocked ? Vector2.zero : action.RawVector();

    /// <summary>Takes this frame's press of the action, so consumers below do not see it.</summary>
    public void Consume(InputAction action) => action.ConsumedIn = InputStack.Round;

    /// <summary><see cref="Pressed"/>, and when true the press is taken.</summary>
    public bool Take(InputAction action)
    {
        if (!Pressed(action)) return false;
        Consume(action);
        return true;
    }
}

/// <summary>
/// The ordered stack of input consumers, asked once per frame in the input stage, after the pointers
/// went to the UI: highest priority first, and among equals the one added last first. A consumer that
/// answers "handled" takes the frame: those below read nothing.
/// </summary>
public static class InputStack
{
    /// <summary>Hook order in the input stage: after the UI's pointer routing.</summary>
    public const int HookOrder = 200;

    private sealed class Entry(IInputConsumer consumer, int priority, long serial) : IDisposable
    {
        public readonly IInputConsumer Consumer = consumer;
        public readonly int Priority = priority;
        public readonly long Serial = serial;
        public void Dispose() => Remove(this);
    }

    private static readonly List<Entry> Entries = new();
    private static Entry[] _snapshot = Array.Empty<Entry>();
    private static int _snapshotCount;
    private static bool _dirty;
    private static long _serial;
    private static bool _installed;

    /// <summary>The consumers in the order they are asked.</summary>
    public static IEnumerable<IInputConsumer> Consumers => Entries.Select(e => e.Consumer);

    /// <summary>Counts the rounds of <see cref="Process"/>; never reset, so a press taken in one world is not mistaken for one in the next.</summary>
    internal static long Round { get; private set; }

    /// <summary>The consumer that took the last processed frame, if any.</summary>
    public static IInputConsumer? HandledBy { get; private set; }

    /// <summary>Adds a consumer; disposing the handle removes it.</summary>
    public static IDisposable Add(IInputConsumer consumer, int priority)
    {
        ArgumentNullException.ThrowIfNull(consumer);
        EnsureInstalled();
        var entry = new Entry(consumer, priority, ++_serial);
        int i = 0;
        while (i < Entries.Count && (Entries[i].Priority > priority || (Entries[i].Priority == priority && Entries[i].Serial > entry.Serial))) i++;
        Entries.Insert(i, entry);
        _dirty = true;
        return entry;
    }

    private static void Remove(Entry entry)
    {
        if (Entries.Remove(entry)) _dirty = true;
    }

    private static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Engine.AddHook(EngineStage.Input, Process, HookOrder);
        Engine.ResetHandlers += Clear;
    }

    // a world reset destroys the behaviours (they leave on their own); anything left of them goes too
    private static void Clear()
    {
        Entries.RemoveAll(static e => e.Consumer is EngineObject o && !EngineObject.IsAlive(o));
        _dirty = true;
        HandledBy = null;
    }

    /// <summary>Asks every consumer once, topmost first (the engine does this each frame).</summary>
    public static void Process()
    {
        if (_dirty)
        {
            if (_snapshot.Length < Entries.Count) _snapshot = new Entry[Math.Max(8, Entries.Count * 2)];
            Entries.CopyTo(_snapshot);
            Array.Clear(_snapshot, Entries.Count, _snapshot.Length - Entries.Count);
            _snapshotCount = Entries.Count;
            _dirty = false;
        }
        HandledBy = null;
        Round++;
        for (int i = 0; i < _snapshotCount; i++)
        {
            var entry = _snapshot[i];
            // removed while an earlier one ran
            if (_dirty && !Entries.Contains(entry)) continue;
            bool handled;
            try { handled = entry.Consumer.HandleInput(new InputContext(HandledBy != null)); }
            catch (Exception ex)
            {
                Log.Error($"{ex.GetType().FullName}: {ex.Message} in the input consumer {entry.Consumer.GetType().FullName}\n{ex.StackTrace}");
                continue;
            }
            if (handled && HandledBy == null) HandledBy = entry.Consumer;
        }
    }
}

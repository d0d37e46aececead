namespace Strata.Engine;

/// <summary>
/// One thing a player can do and the keys (and pointer gesture) that do it. A button action goes down
/// with any of its keys; a direction action has keys for up, down, left and right and reads as a vector
/// of length at most 1. Consumers read actions through their <see cref="InputContext"/>; the texts the
/// help and the key hints show are made from the bindings, so each key is written in one place.
/// </summary>
public sealed class InputAction
{
    private readonly KeyCode[] _keys;
    private readonly KeyCode[][]? _directions; // up, down, left, right
    internal long ConsumedIn = -1;

    private InputAction(string name, string description, KeyCode[] keys, KeyCode[][]? directions, string? pointer, bool hold)
    {
        Name = name;
        Description = description;
        _keys = keys;
        _directions = directions;
        Pointer = pointer;
        IsHold = hold;
        KeyText = MakeKeyText();
        Hint = keys.Length > 0 ? KeyName(keys[0], shortForm: true) : KeyText;
    }

    public static InputAction Button(string name, string description, params KeyCode[] keys) =>
        new(name, description, keys, null, null, false);

    /// <summary>An action whose keys are held (a hold control); the help says so.</summary>
    public static InputAction HoldButton(string name, string description, params KeyCode[] keys) =>
        new(name, description, keys, null, null, true);

    /// <summary>An action done with the pointer, and optionally keys as well (<paramref name="pointer"/> names the gesture).</summary>
    public static InputAction PointerAction(string name, string description, string pointer, params KeyCode[] keys) =>
        new(name, description, keys, null, pointer, false);

    /// <summary>A direction from four sets of keys; the n-th key of each set forms one group in the help (W A S D / arrows).</summary>
    public static InputAction Direction(string name, string description, KeyCode[] up, KeyCode[] down, KeyCode[] left, KeyCode[] right)
    {
        var directions = new[] { up, down, left, right };
        var all = up.Concat(down).Concat(left).Concat(right).Distinct().ToArray();
        return new InputAction(name, description, all, directions, null, false);
    }

    public string Name { get; }
    public string Description { get; }
    /// <summary>Every key bound to the action.</summary>
    public IReadOnlyList<KeyCode> Keys => _keys;
    /// <summary>The pointer gesture that does it, if any ("left click").</summary>
    public string? Pointer { get; }
    public bool IsHold { get; }
    public bool IsDirection => _directions != null;
    /// <summary>The keys as the help lists them ("W A S D / arrows", "Left Shift (hold)", "F").</summary>
    public string KeyText { get; }
    /// <summary>The short label of the first key, for a hint on a button ("F", "Shift", "Space").</summary>
    public string Hint { get; }

    internal bool RawPressed()
    {
        foreach (var k in _keys) if (Input.GetKeyDown(k)) return true;
        return false;
    }

    internal bool RawHeld()
    {
        foreach (var k in _keys) if (Input.GetKey(k)) return true;
        return false;
    }

    internal bool RawReleased()
    {
        if (RawHeld()) return false;
        foreach (var k in _keys) if (Input.GetKeyUp(k)) return true;
        return false;
    }

    internal Vector2 RawVector()
    {
        if (_directions == null) return Vector2.zero;
        float x = (AnyHeld(_directions[3]) ? 1f : 0f) - (AnyHeld(_directions[2]) ? 1f : 0f);
        float y = (AnyHeld(_directions[0]) ? 1f : 0f) - (AnyHeld(_directions[1]) ? 1f : 0f);
        var v = new Vector2(x, y);
        return v.sqrMagnitude > 1f ? v.normalized : v;
    }

    private static bool AnyHeld(KeyCode[] keys)
    {
        foreach (var k in keys) if (Input.GetKey(k)) return true;
        return false;
    }

    private string MakeKeyText()
    {
        var parts = new List<string>();
        if (_directions != null)
        {
            int groups = _directions.Max(d => d.Length);
            for (int i = 0; i < groups; i++)
            {
                // listed as a player reads them: up, left, down, right
                var group = new[] { _directions[0], _directions[2], _directions[1], _directions[3] }
                    .Select(d => i < d.Length ? d[i] : KeyCode.None).ToArray();
                if (group.SequenceEqual(new[] { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow })) parts.Add("arrows");
                else parts.Add(string.Join(" ", group.Where(k => k != KeyCode.None).Select(k => KeyName(k, shortForm: true))));
            }
        }
        else
        {
            foreach (var k in _keys) parts.Add(KeyName(k, shortForm: false));
        }
        if (Pointer != null) parts.Add(Pointer);
        string text = string.Join(" / ", parts);
        return IsHold ? text + " (hold)" : text;
    }

    /// <summary>How a key is written for a player: "Space", "Left Shift" (short: "Shift"), "Esc", "`", "F1".</summary>
    public static string KeyName(KeyCode key, bool shortForm = false) => key switch
    {
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.BackQuote => "`",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.UpArrow => shortForm ? "Up" : "Up arrow",
        KeyCode.DownArrow => shortForm ? "Down" : "Down arrow",
        KeyCode.LeftArrow => shortForm ? "Left" : "Left arrow",
        KeyCode.RightArrow => shortForm ? "Right" : "Right arrow",
        KeyCode.LeftShift or KeyCode.RightShift => shortForm ? "Shift" : key == KeyCode.LeftShift ? "Left Shift" : "Right Shift",
        KeyCode.LeftControl or KeyCode.RightControl => shortForm ? "Ctrl" : key == KeyCode.LeftControl ? "Left Ctrl" : "Right Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => shortForm ? "Alt" : key == KeyCode.LeftAlt ? "Left Alt" : "Right Alt",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(),
        KeyCode.Mouse0 => "left click",
        KeyCode.Mouse1 => "right click",
        KeyCode.Mouse2 => "middle click",
        _ => key.ToString(),
    };

    public override string ToString() => $"{Name} ({KeyText})";
}

/// <summary>
/// A program's actions in the order its help lists them. Actions are added once, when the table is made;
/// <see cref="Add"/> refuses a key already bound to another button action, so no key does two things.
/// </summary>
public sealed class ActionTable
{
    private readonly List<InputAction> _actions = new();

    public IReadOnlyList<InputAction> Actions => _actions;

    public InputAction Add(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var other in _actions)
        {
            if (other.Name == action.Name) throw new ArgumentException($"an action named \"{action.Name}\" is in the table already");
            foreach (var key in action.Keys)
                if (other.Keys.Contains(key)) throw new ArgumentException($"{InputAction.KeyName(key)} is bound to \"{other.Name}\" already");
        }
        _actions.Add(action);
        return action;
    }

    public InputAction? Find(string name)
    {
        foreach (var a in _actions) if (a.Name == name) return a;
        return null;
    }

    /// <summary>The help's lines: the keys of each action and what it does, in table order.</summary>
    public IEnumerable<(string Keys, string Action)> HelpLines() => _actions.Select(a => (a.KeyText, a.Description));
}

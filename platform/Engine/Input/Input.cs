namespace Strata.Engine;

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    BackQuote, Minus, Equals, Comma, Period, Slash,
    Mouse0, Mouse1, Mouse2,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse acting as touch 0) on the screen. Positions are pixels with y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Input state of the current frame, fed by the backend (or a test) before the frame's input stage runs.
/// Screen positions are in pixels with the origin at the bottom left (y up).
/// <para>
/// Edges are queued with <see cref="PressKey"/> and <see cref="ReleaseKey"/> and take effect at the next
/// <see cref="BeginFrame"/>. A key pressed and released before the same frame (a tap shorter than a frame)
/// is down, and held, for that one frame and goes up in the next, so every press is seen once. Tests drive
/// the game the same way: <c>Input.PressKey(k); Engine.Step(dt); Input.ReleaseKey(k); Engine.Step(dt);</c>
/// is a press held for one frame; pressing and releasing before one step is a tap. Mouse buttons are the
/// keys <see cref="KeyCode.Mouse0"/> to <see cref="KeyCode.Mouse2"/>; <see cref="SetMousePosition"/> and
/// <see cref="SetTouch"/> apply at once.
/// </para>
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly List<Touch> TouchList = new();
    private static readonly HashSet<KeyCode> NextDown = new();
    private static readonly HashSet<KeyCode> NextUp = new();
    // taps: released in the frame after the one they went down in
    private static readonly HashSet<KeyCode> CarriedUp = new();

    /// <summary>When false (a full-screen overlay is up) the game sees no input.</summary>
    public static bool Enabled { get; set; } = true;

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseScrollDelta { get; private set; }
    public static string InputString { get; private set; } = string.Empty;
    public static bool AnyKey => Enabled && Held.Count > 0;

    public static int TouchCount => Enabled ? TouchList.Count : 0;
    public static Touch GetTouch(int index) => TouchList[index];
    public static IReadOnlyList<Touch> Touches => Enabled ? TouchList : Array.Empty<Touch>();

    public static bool GetKey(KeyCode key) => Enabled && Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Enabled && Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Enabled && Up.Contains(key);
    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Raw key state, whatever <see cref="Enabled"/> says (overlays use it).</summary>
    public static bool GetKeyDownRaw(KeyCode key) => Down.Contains(key);
    public static bool GetKeyRaw(KeyCode key) => Held.Contains(key);
    public static bool GetKeyUpRaw(KeyCode key) => Up.Contains(key);

    // ---- fed by the backend (or a test) ----

    /// <summary>Begins a new input frame: last frame's down/up edges are cleared and queued edges applied.</summary>
    public static void BeginFrame()
    {
        Down.Clear();
        Up.Clear();
        foreach (var k in CarriedUp) if (Held.Remove(k)) Up.Add(k);
        CarriedUp.Clear();
        foreach (var k in NextDown) if (Held.Add(k)) Down.Add(k);
        foreach (var k in NextUp)
        {
            if (Down.Contains(k)) CarriedUp.Add(k);
            else if (Held.Remove(k)) Up.Add(k);
        }
        NextDown.Clear();
        NextUp.Clear();
        MouseScrollDelta = Vector2.zero;
        InputString = string.Empty;
        // ended touches live one frame
        TouchList.RemoveAll(static t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < TouchList.Count; i++)
        {
            var t = TouchList[i];
            if (t.phase is TouchPhase.Began or TouchPhase.Moved) { t.phase = TouchPhase.Stationary; t.deltaPosition = Vector2.zero; TouchList[i] = t; }
        }
    }

    /// <summary>Queues a press for the next frame.</summary>
    public static void PressKey(KeyCode key) { NextDown.Add(key); NextUp.Remove(key); }

    /// <summary>Queues a release for the next frame; after a press queued for the same frame it makes a one-frame tap.</summary>
    public static void ReleaseKey(KeyCode key) { if (Held.Contains(key) || NextDown.Contains(key)) NextUp.Add(key); }

    public static void SetMousePosition(Vector2 position) => MousePosition = position;
    public static void SetScroll(Vector2 delta) => MouseScrollDelta = delta;
    public static void AddText(string text) => InputString += text;

    public static void SetTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        int i = 0;
        while (i < TouchList.Count && TouchList[i].fingerId != fingerId) i++;
        if (i == TouchList.Count)
        {
            TouchList.Add(new Touch { fingerId = fingerId, position = position, phase = phase });
            return;
        }
        var t = TouchList[i];
        t.deltaPosition = position - t.position;
        t.position = position;
        t.phase = phase;
        TouchList[i] = t;
    }

    internal static void Reset()
    {
        Held.Clear(); Down.Clear(); Up.Clear(); NextDown.Clear(); NextUp.Clear(); CarriedUp.Clear(); TouchList.Clear();
        MousePosition = Vector2.zero;
        Enabled = true;
    }
}

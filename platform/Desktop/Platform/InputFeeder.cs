using Raylib_cs;
using Strata.Engine;
using EVector2 = Strata.Engine.Vector2;

namespace Strata.Desktop.Platform;

/// <summary>What the feeder reads from the window library, once per frame (a seam so tests can stand in for the window).</summary>
internal interface IWindowInput
{
    /// <summary>The next key from the window's queue of keys pressed since the last poll, or 0.</summary>
    int NextKeyPressed();
    /// <summary>The next character typed since the last poll, or 0.</summary>
    int NextCharPressed();
    bool IsKeyDown(int key);
    bool IsMouseButtonDown(int button);
    EVector2 MousePosition { get; }
    EVector2 Wheel { get; }
    int ScreenHeight { get; }
    /// <summary>
    /// Presses and releases of mouse buttons 0..2 (left, right, middle) reported as events since the last
    /// call, or false when the window gives no such events (then only the button state is known).
    /// </summary>
    bool ReadButtonEvents(Span<int> presses, Span<int> releases);
}

/// <summary>
/// Turns the window's input into <see cref="Input"/> at the start of each frame. The window library
/// only keeps a key's state at its last poll, so a key pressed and released between two polls would
/// look untouched: keys are read from the library's queue of pressed keys as well as their state, and
/// mouse buttons from button events where the window offers them (<see cref="IWindowInput.ReadButtonEvents"/>).
/// Every press reaches the game as at least one frame down (see <see cref="Input.BeginFrame"/>). The left
/// button also acts as touch 0; positions are pixels with y up.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, KeyCode> ByRaylib = KeyMap.ToDictionary(m => (int)m.Raylib, m => m.Key);
    private static readonly KeyCode[] Buttons = { KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2 };

    private readonly IWindowInput _window;
    private readonly bool[] _keyDown = new bool[(int)KeyCode.Mouse2 + 1];
    private readonly HashSet<KeyCode> _queued = new();
    private readonly int[] _presses = new int[3], _releases = new int[3];
    // button presses seen as events that the button state has not shown yet, and how many frames ago
    private readonly int[] _pendingPress = new int[3], _pendingAge = new int[3];
    private bool _touchDown;
    private EVector2 _lastTouch;

    public InputFeeder(IWindowInput window) { _window = window; }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
        };
        for (int i = 0; i <= 9; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    /// <summary>The engine key for a window key, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode Translate(KeyboardKey key) => ByRaylib.TryGetValue((int)key, out var k) ? k : KeyCode.None;

    /// <summary>The window key of an engine key (for a fake window in tests).</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        foreach (var (k, r) in KeyMap) if (k == key) return r;
        return KeyboardKey.Null;
    }

    public void Feed()
    {
        _queued.Clear();
        for (int k = _window.NextKeyPressed(); k > 0; k = _window.NextKeyPressed())
            if (ByRaylib.TryGetValue(k, out var key)) _queued.Add(key);
        foreach (var (key, rl) in KeyMap) FeedKey(key, _window.IsKeyDown((int)rl), _queued.Contains(key));

        bool events = _window.ReadButtonEvents(_presses, _releases);
        for (int b = 0; b < Buttons.Length; b++) FeedButton(b, _window.IsMouseButtonDown(b), events);

        Input.BeginFrame();

        var mouse = _window.MousePosition;
        var pos = new EVector2(mouse.x, _window.ScreenHeight - mouse.y);
        Input.SetMousePosition(pos);
        var wheel = _window.Wheel;
        if (wheel.x != 0 || wheel.y != 0) Input.SetScroll(wheel);

        for (int c = _window.NextCharPressed(); c > 0; c = _window.NextCharPressed())
        {
            if (c is >= 0xD800 and <= 0xDFFF || c > 0x10FFFF) continue;
            Input.AddText(char.ConvertFromUtf32(c));
        }

        FeedTouch(pos);
    }

    private void FeedKey(KeyCode key, bool down, bool pressedSinceLastPoll)
    {
        ref bool known = ref _keyDown[(int)key];
        if (pressedSinceLastPoll && !known)
        {
            Input.PressKey(key);
            // pressed and let go between two polls: a tap, one frame down
            if (!down) Input.ReleaseKey(key);
            else known = true;
        }
        else if (down != known)
        {
            if (down) Input.PressKey(key); else Input.ReleaseKey(key);
            known = down;
        }
    }

    private void FeedButton(int b, bool down, bool events)
    {
        var key = Buttons[b];
        ref bool known = ref _keyDown[(int)key];
        if (!events)
        {
            if (down == known) return;
            if (down) Input.PressKey(key); else Input.ReleaseKey(key);
            known = down;
            return;
        }
        int presses = _presses[b], releases = _releases[b];
        if (down != known)
        {
            // the state has caught up with the events
            if (down) Input.PressKey(key); else Input.ReleaseKey(key);
            known = down;
            _pendingPress[b] = 0;
            return;
        }
        if (known) return;
        // up, and up at the last poll: a press that came and went between polls shows only in the events
        _pendingPress[b] += presses;
        if (_pendingPress[b] > 0 && releases > 0)
        {
            Input.PressKey(key);
            Input.ReleaseKey(key);
            _pendingPress[b] = 0;
        }
        // a press whose release never comes (it happened outside the window) is forgotten after a few frames
        if (_pendingPress[b] > 0 && ++_pendingAge[b] > 3) _pendingPress[b] = 0;
        if (_pendingPress[b] == 0) _pendingAge[b] = 0;
    }

    private void FeedTouch(EVector2 pos)
    {
        if (Input.GetKeyDownRaw(KeyCode.Mouse0))
        {
            _touchDown = true;
            _lastTouch = pos;
            Input.SetTouch(0, pos, TouchPhase.Began);
            return;
        }
        if (!_touchDown) return;
        if (!Input.GetKeyRaw(KeyCode.Mouse0))
        {
            _touchDown = false;
            Input.SetTouch(0, pos, TouchPhase.Ended);
            return;
        }
        if (_lastTouch.x != pos.x || _lastTouch.y != pos.y) Input.SetTouch(0, pos, TouchPhase.Moved);
        _lastTouch = pos;
    }

    /// <summary>Lets go of everything (focus lost), so no key stays stuck.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _keyDown.Length; i++)
        {
            if (!_keyDown[i]) continue;
            _keyDown[i] = false;
            Input.ReleaseKey((KeyCode)i);
        }
        Array.Clear(_pendingPress);
        if (_touchDown) { Input.SetTouch(0, Input.MousePosition, TouchPhase.Canceled); _touchDown = false; }
    }
}

/// <summary>The real window: Raylib's queues and state, and mouse button events from X11 where the display is one.</summary>
internal sealed class RaylibWindowInput : IWindowInput, IDisposable
{
    private readonly X11ButtonEvents? _buttons = X11ButtonEvents.TryOpen();

    public int NextKeyPressed() => (int)Raylib.GetKeyPressed();
    public int NextCharPressed() => Raylib.GetCharPressed();
    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);
    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public EVector2 MousePosition
    {
        get { var m = Raylib.GetMousePosition(); return new EVector2(m.X, m.Y); }
    }

    public EVector2 Wheel
    {
        get { var w = Raylib.GetMouseWheelMoveV(); return new EVector2(w.X, w.Y); }
    }

    public int ScreenHeight => Screen.Height;

    public bool ReadButtonEvents(Span<int> presses, Span<int> releases)
    {
        if (_buttons == null) return false;
        // events of the whole screen: they count while the pointer is over the window
        bool ours = Raylib.IsCursorOnScreen();
        return _buttons.Read(presses, releases, ours);
    }

    public void Dispose() => _buttons?.Dispose();
}

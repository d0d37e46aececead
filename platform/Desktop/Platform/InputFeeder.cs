using Raylib_cs;
using Strata.Engine;
using EVector2 = Strata.Engine.Vector2;

namespace Strata.Desktop.Platform;

/// <summary>
/// Copies the window's keyboard and mouse state into <see cref="Input"/> at the start of each frame.
/// The left mouse button also acts as touch 0; positions are pixels with y up.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly (KeyCode Key, MouseButton Button)[] ButtonMap =
    {
        (KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle),
    };

    // keys pressed and released between two frames still show one frame held
    private readonly HashSet<KeyCode> _releaseNextFrame = new();
    private bool _touchDown;
    private bool _touchEndNextFrame;
    private EVector2 _lastTouch;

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
    public static KeyCode Translate(KeyboardKey key)
    {
        foreach (var (k, r) in KeyMap) if (r == key) return k;
        return KeyCode.None;
    }

    public void Feed()
    {
        Input.BeginFrame();

        foreach (var key in _releaseNextFrame) Input.SetKeyState(key, false);
        _releaseNextFrame.Clear();

        foreach (var (key, rl) in KeyMap) Apply(key, Raylib.IsKeyPressed(rl), Raylib.IsKeyDown(rl));
        foreach (var (key, button) in ButtonMap) Apply(key, Raylib.IsMouseButtonPressed(button), Raylib.IsMouseButtonDown(button));

        var mouse = Raylib.GetMousePosition();
        var pos = new EVector2(mouse.X, Screen.Height - mouse.Y);
        Input.SetMousePosition(pos);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) Input.SetScroll(new EVector2(wheel.X, wheel.Y));

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0xD800 and <= 0xDFFF || c > 0x10FFFF) continue;
            Input.AddText(char.ConvertFromUtf32(c));
        }

        FeedTouch(pos);
    }

    private void Apply(KeyCode key, bool pressedThisFrame, bool down)
    {
        if (pressedThisFrame)
        {
            Input.SetKeyState(key, true);
            if (!down) _releaseNextFrame.Add(key);
        }
        else Input.SetKeyState(key, down);
    }

    private void FeedTouch(EVector2 pos)
    {
        if (_touchEndNextFrame)
        {
            _touchEndNextFrame = false;
            _touchDown = false;
            Input.SetTouch(0, pos, TouchPhase.Ended);
            return;
        }
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pressed && !_touchDown)
        {
            _touchDown = true;
            Input.SetTouch(0, pos, TouchPhase.Began);
            _lastTouch = pos;
            if (!down) _touchEndNextFrame = true;
            return;
        }
        if (!_touchDown) return;
        if (!down)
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
        foreach (var (key, _) in KeyMap) Input.SetKeyState(key, false);
        foreach (var (key, _) in ButtonMap) Input.SetKeyState(key, false);
        if (_touchDown) { Input.SetTouch(0, Input.MousePosition, TouchPhase.Canceled); _touchDown = false; }
        _releaseNextFrame.Clear();
        _touchEndNextFrame = false;
    }
}

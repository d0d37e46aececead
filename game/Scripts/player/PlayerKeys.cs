using Kestrune_play;
using Strata.Engine;

/// <summary>
/// The player's keys, as the lowest consumer of the input stack (<see cref="InputPriority.Player"/>):
/// the jump key for the controller's key step, the walking keys for a player without an on-screen stick,
/// and the jetpack held while its key is. The jetpack's press and release go to <see cref="Hold"/> (the
/// HUD's jetpack control, which also drains the battery); while nothing is wired there they switch the
/// player's flight directly. When a consumer above takes the input (an open panel), held keys let go.
/// </summary>
public class PlayerKeys : Behaviour, IInputConsumer
{
    public PlayerMove? playerMove;
    /// <summary>Receives true on press and false on release.</summary>
    [NonCloned] public Action<bool>? Hold;
    private bool _held;
    private IDisposable? _registration;

    /// <summary>True between a press of the jetpack key and its release.</summary>
    public bool IsHeld => _held;

    /// <summary>The jump key went down this frame and reached the player.</summary>
    public bool JumpPressed { get; private set; }

    /// <summary>The walking keys' direction this frame (x right, y forward).</summary>
    public Vector2 MoveDirection { get; private set; }

    protected override void OnEnable() => _registration = InputStack.Add(this, InputPriority.Player);

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
        JumpPressed = false;
        MoveDirection = Vector2.zero;
        if (!_held) return;
        _held = false;
        Send(false);
    }

    public bool HandleInput(InputContext input)
    {
        JumpPressed = input.Take(GameActions.Jump);
        MoveDirection = input.Vector(GameActions.Move);
        bool held = input.Held(GameActions.Jetpack);
        if (held != _held)
        {
            _held = held;
            Send(held);
        }
        return false;
    }

    private void Send(bool held)
    {
        if (Hold != null) Hold(held);
        else playerMove?.ChangeFly(held);
    }
}

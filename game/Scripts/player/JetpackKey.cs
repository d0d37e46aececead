using Kestrune_play;
using Strata.Engine;

/// <summary>
/// Desktop control for the jetpack: holding the key holds the jetpack. The press and release go to
/// <see cref="Hold"/> (the HUD's jetpack control, which also drains the battery); while nothing is
/// wired there they switch the player's flight directly.
/// </summary>
public class JetpackKey : Behaviour
{
    public KeyCode key = KeyCode.LeftShift;
    public PlayerMove? playerMove;
    /// <summary>Receives true on press and false on release.</summary>
    [NonCloned] public Action<bool>? Hold;
    private bool _held;

    /// <summary>True between a press of the key and its release.</summary>
    public bool IsHeld => _held;

    protected override void Update()
    {
        if (!_held && Input.GetKeyDown(key))
        {
            _held = true;
            Send(true);
        }
        // also a release that could not be seen: the game's input switched off while the key was down
        else if (_held && !Input.GetKey(key))
        {
            _held = false;
            Send(false);
        }
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        Send(false);
    }

    private void Send(bool held)
    {
        if (Hold != null) Hold(held);
        else playerMove?.ChangeFly(held);
    }
}

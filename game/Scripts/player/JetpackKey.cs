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

    protected override void Update()
    {
        if (Input.GetKeyDown(key)) Send(true);
        if (Input.GetKeyUp(key)) Send(false);
    }

    protected override void OnDisable()
    {
        // a key released while the control was off must not leave the jetpack on
        if (Input.GetKey(key)) Send(false);
    }

    private void Send(bool held)
    {
        if (Hold != null) Hold(held);
        else playerMove?.ChangeFly(held);
    }
}

using Strata.Engine;
using Strata.UI.DebugConsole;

/// <summary>
/// The game's action table: every key and pointer gesture of the desktop game, in the order the help
/// lists them. The HUD's key hints, the help overlay and every reader of keys take their keys from here.
/// </summary>
public static class GameActions
{
    public static readonly InputAction Move = InputAction.Direction("Move", "walk (the on-screen joystick follows)",
        up: new[] { KeyCode.W, KeyCode.UpArrow }, down: new[] { KeyCode.S, KeyCode.DownArrow },
        left: new[] { KeyCode.A, KeyCode.LeftArrow }, right: new[] { KeyCode.D, KeyCode.RightArrow });
    public static readonly InputAction Look = InputAction.PointerAction("Look", "turn the camera", "mouse drag");
    public static readonly InputAction Pick = InputAction.Button("Pick", "pick a dug-free ore at the crosshair", KeyCode.Mouse0);
    public static readonly InputAction Dig = InputAction.Button("Dig", "dig at the crosshair", KeyCode.F);
    public static readonly InputAction Dynamite = InputAction.Button("Dynamite", "throw dynamite", KeyCode.G);
    public static readonly InputAction Jump = InputAction.Button("Jump", "jump (twice for a double jump)", KeyCode.Space);
    public static readonly InputAction Jetpack = InputAction.HoldButton("Jetpack", "jetpack (drains the battery)", KeyCode.LeftShift);
    public static readonly InputAction Open = InputAction.Button("Open", "open the station you stand at", KeyCode.E);
    public static readonly InputAction Settings = InputAction.Button("Settings", "settings", KeyCode.O);
    public static readonly InputAction Close = InputAction.Button("Close", "close the open panel or this help", KeyCode.Escape);
    public static readonly InputAction Help = InputAction.Button("Help", "show or hide this help", KeyCode.F1);

    /// <summary>The table, with the debug console's key in developer runs.</summary>
    public static ActionTable Table
    {
        get
        {
            var table = new ActionTable();
            foreach (var a in new[] { Move, Look, Pick, Dig, Dynamite, Jump, Jetpack, Open, Settings, Close, Help }) table.Add(a);
            if (DebugConsole.IsEnabled) table.Add(DebugConsole.ToggleAction);
            return table;
        }
    }
}

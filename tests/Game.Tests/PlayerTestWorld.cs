using Kestrune_play;
using Strata.Engine;
using Strata.Physics;
using Strata.UI;
using Tervalo.Core.Runtime.TickManager;

namespace Game.Tests;

/// <summary>
/// A fresh world with the tick manager, a joystick that follows the keys, a touch field, the player
/// and camera rig from the scene builder and a flat floor under the start point (top at y 1.5).
/// Input edges are applied at the start of every frame, as the desktop backend does.
/// </summary>
public sealed class PlayerTestWorld : IDisposable
{
    private readonly EngineSandbox _sandbox = new("player");
    public Log.LogCapture LogLines => _sandbox.LogLines;
    public readonly Joystick Joystick;
    public readonly TouchField TouchField;
    public readonly PlayerRigBuilder.Rig Rig;
    public readonly GameObject Floor;
    private readonly IDisposable _inputHook;

    public PlayerTestWorld(bool floor = true)
    {
        _inputHook = Engine.AddHook(EngineStage.Input, Input.BeginFrame, -1000);
        new GameObject("UpdateManager").AddComponent<TickManager>();
        Joystick = new GameObject("Joystick").AddComponent<Joystick>();
        Joystick.keys = GameActions.Move;
        TouchField = new GameObject("TouchField").AddComponent<TouchField>();
        Floor = floor
            ? Box("Floor", PlayerRigBuilder.StartPoint - new Vector3(0f, 0.5f, 0f), new Vector3(40f, 1f, 40f), GameLayers.Ground)
            : new GameObject("NoFloor");
        Rig = PlayerRigBuilder.Build(Joystick, TouchField);
    }

    public Player Player => Rig.Player;
    public PlayerMove Move => Rig.PlayerMove;
    public Rigidbody Body => Rig.Body;
    public Transform PlayerTransform => Rig.Player.Transform;
    public PlayerConfig Config => Rig.Player.playerConfig;

    /// <summary>A static box collider on a layer.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Runs frames of 0.02 s: one physics step, then one tick each.</summary>
    public void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) Engine.Step(dt);
    }

    /// <summary>Lets the player settle on the floor at the start point.</summary>
    public void Settle()
    {
        Frames(30);
        Assert.True(Player.isGrounded, $"the player should stand on the floor, at {PlayerTransform.Position}");
    }

    public static void Hold(KeyCode key) => Input.PressKey(key);
    public static void Release(KeyCode key) => Input.ReleaseKey(key);

    /// <summary>Turns the rig root to a yaw and pitch directly (what a drag would do).</summary>
    public void AimRig(float pitch, float yaw) => Rig.FollowPlayer.Transform.Rotation = Quaternion.Euler(pitch, yaw, 0f);

    public static float Horizontal(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);

    public void Dispose()
    {
        _inputHook.Dispose();
        _sandbox.Dispose();
    }
}

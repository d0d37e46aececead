using Kestrune_play;
using Strata.Engine;
using Strata.Physics;
using Strata.UI;

/// <summary>How the player moves this tick: walking, or holding on to a ladder.</summary>
public enum StateMove : byte
{
    move = 0,
    ladder = 1,
}

/// <summary>Whether a second jump may follow the first one in the air.</summary>
public enum JumpState : byte
{
    Single = 0,
    Double = 1,
}

/// <summary>Kinds of power-up the player could carry.</summary>
public enum BoosterType : byte
{
    none = 0,
    jetpack = 1,
    shield = 2,
    doubleUp = 3,
    speedUp = 4,
    Spring = 5,
    Wings = 6,
    WildGrowth = 7,
}

/// <summary>The player's tuning values.</summary>
[Serializable]
public class PlayerConfig
{
    public float maxHp;
    public float hp;
    /// <summary>Walking speed, world units per second.</summary>
    public float speed;
    /// <summary>Jump height factor: a jump leaves the ground at sqrt(jumpForce * 2 * |g|).</summary>
    public float jumpForce;
    /// <summary>Upward speed on a ladder.</summary>
    public float climbSpeed;
    /// <summary>Upward speed while flying.</summary>
    public float flySpeed;
    /// <summary>Height of the upper stair ray above the lower one.</summary>
    public float stepHeight;
    /// <summary>Height lifted per tick while stepping up a stair.</summary>
    public float stepSmooth;
    public int damage;
    public float gravity;
}

/// <summary>
/// The player's state flags and references, shared by the controller, the HUD, the ad break and
/// the game scene controller. Before its first frame it hands its look-at point to the camera rig.
/// </summary>
public class Player : Behaviour
{
    public PlayerMove? PlayerMove;
    public Joystick? Joystick;
    public Transform? tLookAtt;
    public bool isGrounded;
    public bool isCannotMove;
    public bool isFlying;
    public bool isMove;
    public Rigidbody? rb;
    public StateMove stateMove;
    public bool isJump;
    public int jumpCount;
    public object? playerBooster;
    public bool isDie;
    public JumpState jumpState;
    public bool isWind;
    public PlayerConfig playerConfig = new();

    protected override void Start()
    {
        var rig = FollowPlayer.Instance;
        if (!IsAlive(rig))
        {
            Log.Error("Player: there is no camera rig (FollowPlayer) in the scene to follow the player.");
            return;
        }
        rig!.SetTarget(tLookAtt);
    }
}

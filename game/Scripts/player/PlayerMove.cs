using Strata.Engine;
using Strata.Physics;
using Strata.Tweening;
using Strata.UI;
using Tervalo.Core.Runtime.TickManager;

namespace Kestrune_play
{
    /// <summary>
    /// The player controller, ticked once per frame by the tick manager: ground, ladder and obstacle
    /// checks, joystick steering relative to the camera, stairs, jumps and flight.
    /// </summary>
    public class PlayerMove : TickableBehaviour
    {
        /// <summary>Seconds the ground check stays off after a jump, so the take-off is not undone.</summary>
        private const float GroundCheckPause = 0.1f;

        public Player? player;
        [SerializeField] private int groundLayer;
        [SerializeField] private int forwardLayer;
        [SerializeField] private int ladderLayer;
        [SerializeField] private int stairLayer;
        [SerializeField] private Transform? trigger;
        [SerializeField] private GameObject? sfxstep;
        [SerializeField] private GameObject? sfxfly;
#pragma warning disable CS0169 // an editor slot for a move effect; nothing reads it
        [SerializeField] private GameObject? effectMove;
#pragma warning restore CS0169
        [SerializeField] private CapsuleCollider? collider;
        [SerializeField] private bool useJoystick;
        private Transform? player_trans;
        private Transform? came_trans;
        private bool isCheckGround = true;
        private bool isObtacleFont;
        [SerializeField] private int _percentSpeedUp;
        private Vector3 dir;
        private float v;
        private float h;
        private Vector3 velocity;
        private PlayerKeys? _keys;

        /// <summary>The player's keys (jump, and walking without a stick), on the same object.</summary>
        private PlayerKeys? Keys => IsAlive(_keys) ? _keys : _keys = GetComponent<PlayerKeys>();

        /// <summary>Fills the editor fields; the scene builder calls it once after adding the component.</summary>
        public void Setup(Player owner, int ground, int forward, int ladder, int stair, Transform frontBox,
            CapsuleCollider capsule, GameObject? stepSound = null, GameObject? flySound = null, int percentSpeedUp = 0)
        {
            player = owner;
            groundLayer = ground;
            forwardLayer = forward;
            ladderLayer = ladder;
            stairLayer = stair;
            trigger = frontBox;
            collider = capsule;
            sfxstep = stepSound;
            sfxfly = flySound;
            _percentSpeedUp = percentSpeedUp;
        }

        public override void OnValidate()
        {
            if (player == null) player = GetComponent<Player>();
        }

        /// <summary>False when the scene left out a part the controller needs; it then stands still.</summary>
        public bool IsSetUp => player != null && player.rb != null && collider != null;

        protected override void Start()
        {
            if (!IsSetUp)
            {
                Log.Error($"PlayerMove on \"{Name}\": the player, its body and its capsule must be set; the player will not move.");
                return;
            }
            player!.isGrounded = false;
            player_trans = Transform;
            came_trans = Camera.Main?.Transform;
            if (came_trans == null) Log.Error("PlayerMove: there is no main camera; the joystick cannot steer.");
            useJoystick = true;
        }

        public override void OnTickableUpdated(float dt)
        {
            if (!IsSetUp) return;
            // ticked in the frame it was enabled in, before its first-frame call
            player_trans ??= Transform;
            if (player!.isCannotMove)
            {
                SetActive(sfxstep, false);
            }
            else
            {
                RaycastGround();
                RaycastLadder();
                MoveWithJoystick(dt);
                JumpKey();
                RayCastForward();
                Fly();
                SetActive(sfxstep, player.isMove);
            }
            SetActive(sfxfly, player.isFlying);
        }

        /// <summary>Grounded while a ground collider overlaps a small sphere at the feet.</summary>
        public void RaycastGround()
        {
            if (!isCheckGround) return;
            float r = collider!.Radius;
            bool grounded = Physics.CheckSphere(player_trans!.Position + new Vector3(0f, r * 0.5f, 0f), r / 1.5f, groundLayer);
            player!.isGrounded = grounded;
            if (grounded)
            {
                player.isJump = false;
                player.jumpCount = 0;
            }
        }

        /// <summary>On a ladder while one stands just in front; gravity is off on it.</summary>
        public void RaycastLadder()
        {
            bool hit = Physics.Raycast(player_trans!.Position, player_trans.Forward, 0.6f, ladderLayer);
            player!.stateMove = hit ? StateMove.ladder : StateMove.move;
            player.rb!.UseGravity = !hit;
        }

        private void MoveWithJoystick(float dt)
        {
            if (!useJoystick) return;
            var p = player!;
            var rb = p.rb!;
            // without an on-screen stick wired to the player (or with one that is gone) the keys still steer it
            var input = IsAlive(p.Joystick) ? p.Joystick!.Direction : Keys?.MoveDirection ?? Vector2.zero;
            v = input.y;
            h = input.x;
            dir = came_trans != null ? came_trans.TransformDirection(new Vector3(h, 0f, v)) : Vector3.zero;
            dir.y = 0f;
            p.isMove = dir.magnitude > 0f;
            var speed = p.playerConfig.speed;
            velocity = new Vector3(dir.x * speed, rb.Velocity.y, dir.z * speed);
            if (p.isMove)
                player_trans!.Rotation = Quaternion.Slerp(player_trans.Rotation, Quaternion.LookRotation(dir, Vector3.up), 10f);

            if (p.stateMove == StateMove.ladder)
            {
                p.isJump = false;
                p.jumpCount = 0;
                rb.Velocity = dir.z != 0f ? new Vector3(0f, p.playerConfig.climbSpeed, 0f) : Vector3.zero;
            }
            else if (!p.isMove)
            {
                rb.Velocity = velocity;
            }
            else if (HandleStairs())
            {
                rb.Velocity = new Vector3(0f, rb.Velocity.y, 0f);
            }
            else if (!isObtacleFont)
            {
                rb.Velocity = velocity;
            }
            // the footstep object is switched once, at the end of the tick: switching it off here and on again
            // there would restart its sound every frame while walking off the ground or on a ladder
        }

        private void JumpKey()
        {
            if (Keys is { JumpPressed: true }) Jump();
        }

        private void RayCastForward()
        {
            if (trigger == null) { isObtacleFont = false; return; }
            isObtacleFont = Physics.CheckBox(trigger.Position, new Vector3(0.1f, 0.5f, 0.1f), Quaternion.identity, forwardLayer);
        }

        private void Fly()
        {
            var p = player!;
            if (!p.isFlying && !p.isWind) return;
            if (player_trans!.Position.y > 10f) return;
            var rb = p.rb!;
            var fly = p.playerConfig.flySpeed;
            if (Physics.Raycast(player_trans.Position, player_trans.Forward, 0.4f, forwardLayer))
                rb.Velocity = new Vector3(0f, fly, 0f);
            else
                rb.Velocity = new Vector3(rb.Velocity.x, fly, rb.Velocity.z);
        }

        /// <summary>The normal jump: refused when dead, on a ladder, or when the jump state allows no more.</summary>
        public void Jump()
        {
            if (!IsSetUp) return;
            var p = player!;
            if (p.isDie || p.stateMove == StateMove.ladder) return;
            if (p.isJump && p.jumpState == JumpState.Single) return;
            if (p.isJump && p.jumpState == JumpState.Double && p.jumpCount > 1) return;
            p.jumpCount++;
            Launch(2f);
        }

        public void JumpInBaloon() { if (IsSetUp) Launch(5f); }

        public void Jumpingshelf() { if (IsSetUp) Launch(7f); }

        private void Launch(float factor)
        {
            var p = player!;
            p.isJump = true;
            isCheckGround = false;
            p.isGrounded = false;
            Tweens.DelayedCall(GroundCheckPause, () => isCheckGround = true, ignoreTimeScale: true);
            var rb = p.rb!;
            var g = MathF.Abs(Physics.Gravity.y);
            var vel = rb.Velocity;
            rb.Velocity = new Vector3(vel.x, MathF.Sqrt(p.playerConfig.jumpForce * factor * g), vel.z);
        }

        /// <summary>Switches the jetpack: the HUD calls it with its hold state.</summary>
        public void ChangeFly(bool isFly)
        {
            if (player != null) player.isFlying = isFly;
        }

        public void SetUseJoystick(bool value) => useJoystick = value;

        public void ResetDirtoZero() => dir = Vector3.zero;

        public void ChangeSpeed()
        {
            if (player == null) return;
            var config = player.playerConfig;
            config.speed += config.speed * (float)_percentSpeedUp / 100f;
        }

        public void RandomSoundJump() { }

        private void Jetpack() { }

        /// <summary>True while the ground check is paused after a jump.</summary>
        public bool IsGroundCheckPaused => !isCheckGround;

        /// <summary>The front box found an obstacle in the last tick.</summary>
        public bool IsObstacleInFront => isObtacleFont;

        private bool HandleStairs()
        {
            var lower = player_trans!.Position + new Vector3(0f, 0.1f, 0f);
            var upper = lower + new Vector3(0f, player!.playerConfig.stepHeight, 0f);
            var forward = player_trans.Forward;
            bool lowerHit = Physics.Raycast(lower, forward, 0.7f, stairLayer);
            bool upperHit = Physics.Raycast(upper, forward, 0.7f, stairLayer);
            if (lowerHit && !upperHit)
            {
                var rb = player.rb!;
                rb.Position += new Vector3(0f, player.playerConfig.stepSmooth, 0f);
            }
            return upperHit;
        }

        private static void SetActive(GameObject? go, bool value)
        {
            if (go != null) go.SetActive(value);
        }
    }
}

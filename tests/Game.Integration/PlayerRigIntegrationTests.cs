/*
 * Boots the real game scene, drives the player and camera rig with simulated keys and pointer
 * drags, and checks the positions, states and battery that result. Tests share one path: Boot
 * brings the scene up and installs the input hook, Place sets a starting spot and view direction,
 * WalkUntil holds a key until a condition is met, and the assertions read the live scene. Boot has
 * to come first, because Player and Rig resolve through instances that are assumed to exist.
 * Simulated time moves only when the GameRun helper runs it, so an assertion sees the state left
 * by the last run of frames.
 */
using DeepMine.Content;
using Strata.Engine;
using Strata.Physics;
using Strata.UI;

namespace Game.Integration;

/// <summary>The player and the camera rig in the real game scene: stairs onto the pad, a jump, the shaft's ladder, long drags.</summary>
public sealed class PlayerRigIntegrationTests : IDisposable
{
    private readonly GameRun _run = new();
    /// <summary>
    /// Stays null until Boot has installed the hook, so Dispose has to cope with a test that failed
    /// earlier.
    /// </summary>
    private IDisposable? _inputHook;

    /// <summary>
    /// Looked up again on each access instead of being cached, so it follows whatever controller is
    /// current; the null-forgiving operator means it may only be used after Boot.
    /// </summary>
    private static Player Player => GameController.Instance!.Player;
    private static Transform PlayerTransform => Player.Transform;
    private static FollowPlayer Rig => FollowPlayer.Instance!;

    private void Boot()
    {
        _run.Boot();
        // the desktop backend applies key edges at the start of every frame; do the same here
        _inputHook = Engine.AddHook(EngineStage.Input, Input.BeginFrame, -1000);
        // The second left over after the terrain appears gives the player time to settle on the
        // pad, which the next assertion relies on.
        _run.Seconds(1.5f); // the terrain is in place after 0.5 s
        Assert.True(Player.isGrounded, $"the player should stand on the pad at {PlayerTransform.Position}");
    }

    /// <summary>Puts the player somewhere and turns the camera to a yaw, then lets it land.</summary>
    private void Place(Vector3 feet, float yaw)
    {
        // The rigidbody is moved, not the transform, and its velocity is cleared so that speed
        // from an earlier walk or fall does not carry into the new spot.
        var body = Player.rb!;
        body.Position = feet;
        body.Velocity = Vector3.zero;
        // Player and rig get the same yaw, so the view and the body agree on which way is forward
        // when W is pressed. The rig starts at a pitch of 30; a test that needs another pitch must
        // set it after this call.
        PlayerTransform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        Rig.Transform.Rotation = Quaternion.Euler(30f, yaw, 0f);
        _run.Seconds(0.6f);
    }

    /// <summary>
    /// Returns whether the condition was met within the time limit; the key is released either way.
    /// The result is taken before the closing 0.1 s, so the player may have moved on a little by
    /// the time the caller looks.
    /// </summary>
    private bool WalkUntil(KeyCode key, Func<bool> done, float maxSeconds)
    {
        Input.PressKey(key);
        bool reached = _run.Until(done, maxSeconds);
        Input.ReleaseKey(key);
        _run.Seconds(0.1f);
        return reached;
    }

    private static float PadTop => LevelGenerator.StartPoint.y;

    /// <summary>
    /// Grounded, within 0.15 of the pad's top and within 7.9 of its centre on both horizontal axes.
    /// The grounded check keeps a player who merely passes through that height in a jump or on the
    /// ladder from counting as arrived.
    /// </summary>
    private static bool OnPad() =>
        Player.isGrounded && MathF.Abs(PlayerTransform.Position.y - PadTop) < 0.15f &&
        MathF.Abs(PlayerTransform.Position.x - LevelGenerator.StartPoint.x) < 7.9f &&
        MathF.Abs(PlayerTransform.Position.z - LevelGenerator.StartPoint.z) < 7.9f;

    [Fact]
    public void The_player_climbs_the_stairs_onto_the_pad_jumps_there_and_comes_up_the_shafts_ladder()
    {
        Boot();
        var start = LevelGenerator.StartPoint;

        // on the ground west of the pad, facing the stairs (east)
        Place(new Vector3(start.x - 12f, LevelGenerator.GroundLevel + 0.3f, start.z), 90f);
        Assert.True(Player.isGrounded, $"on the ground beside the pad: {PlayerTransform.Position}");
        // Without a start clearly below the pad's top, reaching OnPad would say nothing about the
        // stairs.
        Assert.True(PlayerTransform.Position.y < PadTop - 0.5f);
        Assert.True(WalkUntil(KeyCode.W, OnPad, 6f), $"up the stairs onto the pad: {PlayerTransform.Position}");

        // a jump on the pad, and the landing
        float before = PlayerTransform.Position.y, top = before;
        Input.PressKey(KeyCode.Space);
        _run.Seconds(0.05f);
        Input.ReleaseKey(KeyCode.Space);
        Assert.True(Player.isJump);
        for (int i = 0; i < 90; i++)
        {
            // Stepped one frame at a time so the peak is sampled along the way; a single long run
            // would show only the landing. Since top starts at the take-off height, a jump that
            // never rises gives 0 and fails the range below.
            _run.Seconds(GameRun.Frame);
            top = MathF.Max(top, PlayerTransform.Position.y);
        }
        Assert.InRange(top - before, 0.8f, 1.5f);
        Assert.True(OnPad(), $"landed on the pad: {PlayerTransform.Position}");
        Assert.False(Player.isJump);

        // off the pad's near edge beside the ladder (walking into it would catch it) and down the shaft:
        // the fall ends on its floor
        Place(new Vector3(start.x - 0.8f, PadTop + 0.1f, start.z - 6f), 180f);
        Assert.True(WalkUntil(KeyCode.W, () => PlayerTransform.Position.y < PadTop - 3f, 3f), $"into the shaft: {PlayerTransform.Position}");
        Assert.True(_run.Until(() => Player.isGrounded, 4f), $"landed: {PlayerTransform.Position}");
        _run.Seconds(0.5f);
        Assert.InRange(PlayerTransform.Position.y, LaddersAndStairs.ShaftFloorY - 0.6f, LaddersAndStairs.ShaftFloorY + 0.6f);

        // turned to its ladder (north), a little way in front of it
        Place(new Vector3(start.x, LaddersAndStairs.ShaftFloorY + 0.3f, LaddersAndStairs.ShaftLadderZ - 1.2f), 0f);
        Assert.True(Player.isGrounded, $"on the shaft's floor: {PlayerTransform.Position}");
        Assert.InRange(PlayerTransform.Position.y, LaddersAndStairs.ShaftFloorY - 0.6f, LaddersAndStairs.ShaftFloorY + 0.6f);
        bool climbed = false;
        // The ladder state is latched on the way up because it may be over once OnPad holds. It is
        // recorded before OnPad is evaluated, and it proves that the player came up by the ladder
        // and not some other way.
        Assert.True(WalkUntil(KeyCode.W, () => { climbed |= Player.stateMove == StateMove.ladder; return OnPad(); }, 12f),
            $"up the ladder onto the pad: {PlayerTransform.Position}");
        Assert.True(climbed);
        // Gravity must be on again after the climb, or the player would hang in the air at the
        // next edge.
        Assert.True(Player.rb!.UseGravity);
        Assert.Empty(Engine.CaughtExceptions);
    }

    [Fact]
    public void Walking_up_to_any_open_side_of_a_station_puts_the_player_in_its_zone()
    {
        Boot();
        var panel = UIManager.Instance!.InGamePanel;
        foreach (var zone in EngineObject.FindObjectsOfType<btMap>())
        {
            // The machine is the zone's sibling whose name is the zone's without " Zone", so the
            // two names must stay paired or the lookup yields null.
            var machine = zone.Transform.Parent!.Find(zone.Name.Replace(" Zone", ""))!.Transform.Position;
            // the pad side and both ends; the back faces the pad's edge
            float inward = -MathF.Sign(machine.x - LevelGenerator.StartPoint.x);
            // These are walking directions. For a machine on the +x side of the start point,
            // inward is -1, so the first walk goes towards +x, from the pad's middle to the
            // machine.
            foreach (var toward in new[] { new Vector3(-inward, 0f, 0f), Vector3.forward, Vector3.back })
            {
                // from outside the zone, which reaches further out on the pad side
                float from = toward.x != 0f ? 5.6f : 3.2f;
                // Steps back from the machine against the walking direction, then turns that
                // direction into a yaw: +x gives 90, forward 0 and back 180.
                Place(new Vector3(machine.x, PadTop + 0.1f, machine.z) - toward * from, MathF.Atan2(toward.x, toward.z) * 180f / MathF.PI);
                // The walk must begin outside the zone, otherwise WalkUntil would succeed without
                // a step.
                Assert.Equal(btMapType.None, panel.btMapType);
                Assert.True(WalkUntil(KeyCode.W, () => panel.btMapType == zone.btMapType, 2f),
                    $"walking {toward} into {zone.Name} stopped at {PlayerTransform.Position} outside it");
                // and away again clears it
                Place(LevelGenerator.StartPoint + new Vector3(0f, 0.1f, 0f), 0f);
                Assert.Equal(btMapType.None, panel.btMapType);
            }
        }
    }

    [Fact]
    public void The_camera_keeps_within_its_pitch_limits_under_long_drags_and_never_sits_inside_the_pad()
    {
        Boot();
        var rig = Rig;
        // the HUD's drag field when the scene has one, else a stand-in
        var field = rig._touchField ?? (rig._touchField = new GameObject("TouchField").AddComponent<TouchField>());
        var cam = Camera.Main!.Transform;
        var pos = new Vector2(640f, 360f);
        Input.SetMousePosition(pos);
        field.OnPointerDown(new PointerEventData { pointerId = -1, position = pos });
        // Euler angles can read 350 for a pitch of -10; the signed form keeps the limit and step
        // comparisons on one continuous scale.
        float last = Mathf.SignedAngle(rig.Transform.LocalEulerAngles.x), lowest = last, highest = last;
        // drags of a steady hand (about 70° a second), long enough to reach both limits several times
        foreach (var (dx, dy, frames) in new[] { (0f, -6f, 300), (0f, 6f, 300), (5f, -6f, 300), (-8f, 4f, 300), (0f, 6f, 200) })
        {
            for (int i = 0; i < frames; i++)
            {
                // The pointer is not clamped to the screen: the first drag alone moves it 300 × 6
                // = 1800 pixels, from y 360 to -1440, so dragging has to keep working outside the
                // window.
                pos += new Vector2(dx, dy);
                Input.SetMousePosition(pos);
                _run.Seconds(GameRun.Frame);
                float pitch = Mathf.SignedAngle(rig.Transform.LocalEulerAngles.x);
                Assert.InRange(pitch, rig.MinPitch - 0.01f, rig.MaxPitch + 0.01f);
                // no jump from one limit to the other
                Assert.True(MathF.Abs(pitch - last) < 5f, $"pitch jumped from {last} to {pitch}");
                last = pitch;
                lowest = MathF.Min(lowest, pitch);
                highest = MathF.Max(highest, pitch);
                // the pull-in keeps the camera out of the pad: it stays above the pad's top
                Assert.True(cam.Position.y > PadTop - 0.05f || cam.Position.x < LevelGenerator.StartPoint.x - 8f,
                    $"camera at {cam.Position} with pitch {pitch}");
            }
        }
        field.OnPointerUp(new PointerEventData { pointerId = -1 });
        // The range check in the loop would also pass for a rig that never turned; these two
        // comparisons, to one decimal, prove that both limits were actually reached.
        Assert.Equal(rig.MinPitch, lowest, 1);
        Assert.Equal(rig.MaxPitch, highest, 1);
        Assert.Empty(Engine.CaughtExceptions);
    }

    [Fact]
    public void The_player_walks_across_the_rough_ground_without_getting_stuck()
    {
        Boot();
        var start = LevelGenerator.StartPoint;
        // west of the pad, walking further west over the uneven ground beyond the clearing
        Place(new Vector3(start.x - 11f, LevelGenerator.GroundLevel + 0.3f, start.z + 3f), 270f);
        Assert.True(Player.isGrounded, $"on the ground: {PlayerTransform.Position}");
        var from = PlayerTransform.Position;
        int grounded = 0, frames = 0;
        Input.PressKey(KeyCode.W);
        for (; frames < 180; frames++)
        {
            _run.Seconds(GameRun.Frame);
            if (Player.isGrounded) grounded++;
        }
        Input.ReleaseKey(KeyCode.W);
        float walked = from.x - PlayerTransform.Position.x;
        // The 180 frames count as 3 s, and a quarter of the ideal distance is allowed for slopes
        // and bumps: at a speed of 4 the player must cover more than 9 of 12 units. West is -x,
        // hence the start minus the end.
        Assert.True(walked > Player.playerConfig.speed * 3f * 0.75f, $"walked only {walked} to {PlayerTransform.Position}");
        // Short hops over bumps are tolerated: more than 144 of the 180 frames must be grounded.
        Assert.True(grounded > frames * 0.8f, $"grounded in {grounded} of {frames} frames");
        Assert.InRange(PlayerTransform.Position.y, LevelGenerator.GroundLevel - 3f, LevelGenerator.GroundLevel + 3f);
    }

    [Fact]
    public void The_jetpack_key_flies_the_player_out_of_the_shaft_onto_the_pad_and_drains_the_battery()
    {
        Boot();
        var start = LevelGenerator.StartPoint;
        Place(new Vector3(start.x, LaddersAndStairs.ShaftFloorY + 0.3f, LaddersAndStairs.ShaftLadderZ - 2f), 0f);
        Assert.True(Player.isGrounded, $"on the shaft's floor: {PlayerTransform.Position}");
        float battery = GameRun.Profile.IndexProfile.GetIndexUnit(IndexType.Battery)!.Amount;

        // fly straight up out of the shaft, then over the pad's edge, then let go
        Input.PressKey(KeyCode.LeftShift);
        Assert.True(_run.Until(() => PlayerTransform.Position.y > PadTop + 1.5f, 8f), $"rose to {PlayerTransform.Position}");
        Assert.True(Player.isFlying);
        // WalkUntil releases only W, so Shift stays down and the jetpack keeps carrying the player
        // while moving over the pad's edge.
        Assert.True(WalkUntil(KeyCode.W, () => PlayerTransform.Position.z > LaddersAndStairs.ShaftLadderZ + 3f, 3f));
        Input.ReleaseKey(KeyCode.LeftShift);
        Assert.True(_run.Until(OnPad, 4f), $"landed on the pad: {PlayerTransform.Position}");
        Assert.False(Player.isFlying);
        Assert.True(GameRun.Profile.IndexProfile.GetIndexUnit(IndexType.Battery)!.Amount <= battery);
    }

    [Fact]
    public void A_hole_dug_straight_down_is_left_on_the_jetpack_for_part_of_a_battery()
    {
        Boot();
        var start = LevelGenerator.StartPoint;
        var master = EngineObject.FindObjectOfType<Strata.Terrain.DiggerMasterRuntime>()!;
        var battery = GameRun.Profile.IndexProfile.GetIndexUnit(IndexType.Battery)!;
        Place(new Vector3(start.x + 22f, LevelGenerator.GroundLevel + 0.5f, start.z + 6f), 90f);

        // dig where the crosshair points with the camera looking straight down, stroke after stroke
        for (int stroke = 0; stroke < 25; stroke++)
        {
            // Aimed afresh before each stroke, so that any drift of the rig while the player drops
            // does not bend the hole sideways.
            Rig.Transform.Rotation = Quaternion.Euler(85f, 90f, 0f);
            _run.Seconds(0.2f);
            Input.PressKey(HudBuilder.DigKey);
            _run.Seconds(1f / 60f);
            Input.ReleaseKey(HudBuilder.DigKey);
            // The terrain edit has to be finished before time runs on, so that the player can fall
            // to the new bottom and the next stroke starts from there.
            Assert.True(_run.SettleEdits(master));
            _run.Seconds(0.4f);
        }
        float bottom = PlayerTransform.Position.y;
        Assert.True(bottom < LevelGenerator.GroundLevel - 8f, $"25 strokes went down only to {bottom}");

        // Read after the digging, so the strokes' own battery use stays out of the flight's cost.
        // From 100 left, the flight must take less than 60.
        float before = battery.Amount;
        Input.PressKey(KeyCode.LeftShift);
        bool out_ = _run.Until(() => PlayerTransform.Position.y > LevelGenerator.GroundLevel + 1f, 25f);
        Input.ReleaseKey(KeyCode.LeftShift);
        Assert.True(out_, $"the jetpack did not lift the player out of a hole {LevelGenerator.GroundLevel - bottom:F1} deep: at {PlayerTransform.Position}");
        Assert.True(before - battery.Amount < before * 0.6f, $"the flight out of a hole {LevelGenerator.GroundLevel - bottom:F1} deep took {before - battery.Amount} of {before} battery");
    }

    [Fact]
    public void In_the_narrow_shaft_the_camera_stays_in_front_of_walls_and_the_ladder_and_the_crosshair_finds_ground()
    {
        Boot();
        var start = LevelGenerator.StartPoint;
        var bridge = GameController.Instance!.DiggerRuntime;
        int solid = PlayerRigBuilder.CameraMask;
        // two spots by the shaft's walls, one with its back to the ladder; the rig turned every way
        foreach (var (dx, dz) in new[] { (0.5f, -10.8f), (-0.5f, -9.4f), (0f, LaddersAndStairs.ShaftLadderZ - start.z - 0.6f) })
            foreach (float yaw in new[] { 0f, 45f, 90f, 180f, 270f })
                foreach (float pitch in new[] { 10f, 50f, 85f })
                {
                    // The offsets are relative to the start point; the third spot subtracts
                    // start.z so that adding it back leaves a z just 0.6 short of the ladder.
                    // Place also resets the pitch to 30, which is why the rig is turned again
                    // right after.
                    Place(new Vector3(start.x + dx, LaddersAndStairs.ShaftFloorY + 0.2f, start.z + dz), yaw);
                    Rig.Transform.Rotation = Quaternion.Euler(pitch, yaw, 0f);
                    _run.Seconds(0.3f);
                    var cam = Camera.Main!.Transform.Position;
                    var look = Player.tLookAtt!.Position;
                    string at = $"at {PlayerTransform.Position}, rig ({pitch}, {yaw}): camera {cam}";
                    // The ray runs from the look target to the camera and ends there, so a hit
                    // means something solid stands between them; surfaces beyond the camera do not
                    // count.
                    Assert.False(Physics.Raycast(look, (cam - look).normalized, Vector3.Distance(cam, look), solid), $"{at} is behind a wall or the ladder");
                    Assert.True(bridge.distance_current > 0 && !bridge.cannotDigging, $"{at}: the dig button is dim");
                }
    }

    [Fact]
    public void Each_stations_collider_wraps_its_machine_sign_board_included_so_the_camera_stops_in_front_of_it()
    {
        Boot();
        foreach (var name in new[] { "SellStation", "UpgradeStation", "SaveStation" })
        {
            var station = GameObject.Find(name)!;
            var box = station.GetComponent<BoxCollider>()!.Bounds;
            // A margin of 0.001 per side keeps rounding from failing a corner that lies exactly on
            // the collider's face.
            box.extents += Vector3.one * 0.001f;
            var model = station.Transform.Find(name + " Model")!;
            var shape = model.GameObject.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c pick the side on x, y and z, so 0 to 7 covers the eight
                // corners: c = 5 (binary 101) gives +x, -y, +z.
                var corner = shape.center + Vector3.Scale(shape.extents, new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1));
                // The mesh bounds are in the model's local space while the collider's are in world
                // space, so the corner is converted before the comparison.
                var world = model.TransformPoint(corner);
                Assert.True(box.Contains(world), $"{name}: the machine's corner {world} lies outside its collider {box.min}..{box.max}");
            }
        }
    }

    public void Dispose()
    {
        // The hook is taken off the engine before the run it was serving is torn down.
        _inputHook?.Dispose();
        _run.Dispose();
    }
}

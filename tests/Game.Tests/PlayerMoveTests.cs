/*
 * Drives the player controller through whole engine frames and checks the state flags, body
 * velocity and sound objects that result from jumping, walking, climbing, flying and being frozen.
 * A typical test builds a world, settles the player on the floor, holds a key, runs frames of 0.02
 * s and reads the outcome. Physics steps before the tick in each frame, so a velocity written by
 * one tick moves the body in the next frame. Several tests set the time scale to 0, which stops
 * physics while the tick goes on, so velocities can be compared exactly.
 */
using Strata.Engine;
using Strata.Physics;

namespace Game.Tests;

public class PlayerMoveTests
{
    /// <summary>
    /// The test floor's top is level with this point, so a height above Start.y is a height above
    /// the floor.
    /// </summary>
    private static readonly Vector3 Start = PlayerRigBuilder.StartPoint;

    /// <summary>
    /// Single refuses the second jump, so two calls count 1; Double takes two and refuses the
    /// third. Death or a ladder refuses even the first, leaving the count at 0.
    /// </summary>
    [Theory]
    // jump state, whether the player is dead, on a ladder, jumps asked → jump count after them
    [InlineData(JumpState.Single, false, false, 2, 1)]
    [InlineData(JumpState.Double, false, false, 2, 2)]
    [InlineData(JumpState.Double, false, false, 3, 2)]
    [InlineData(JumpState.Double, true, false, 1, 0)]
    [InlineData(JumpState.Single, false, true, 1, 0)]
    [InlineData(JumpState.Double, false, true, 1, 0)]
    public void Jumps_are_refused_by_the_jump_state_death_and_ladders(JumpState state, bool dead, bool onLadder, int jumps, int expectedCount)
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        w.Player.jumpState = state;
        w.Player.isDie = dead;
        if (onLadder) w.Player.stateMove = StateMove.ladder;
        // No frame runs between the calls or after the state is set, so the ground check cannot
        // reset the count and the ladder ray cannot change the state.
        for (int i = 0; i < jumps; i++) w.Move.Jump();
        Assert.Equal(expectedCount, w.Player.jumpCount);
        Assert.Equal(expectedCount > 0, w.Player.isJump);
        if (expectedCount > 0)
        {
            // The launch speed is sqrt(2gh) with jumpForce as the height h: a height of 2 under
            // gravity 9.81 gives about 6.26. The double jump expects the same value, so a second
            // jump sets the vertical speed and does not add to it.
            float g = MathF.Abs(Physics.Gravity.y);
            Assert.Equal(MathF.Sqrt(w.Config.jumpForce * 2f * g), w.Body.Velocity.y, 3);
        }
    }

    [Fact]
    public void Space_jumps_off_the_floor_and_the_player_lands_again()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        PlayerTestWorld.Hold(KeyCode.Space);
        w.Frames(1);
        PlayerTestWorld.Release(KeyCode.Space);
        Assert.True(w.Player.isJump);
        float top = 0f;
        // 40 frames are 0.8 s. The height is sampled once per frame, so the band below allows for
        // a peak that falls between samples.
        for (int i = 0; i < 40; i++)
        {
            w.Frames(1);
            top = MathF.Max(top, w.PlayerTransform.Position.y - Start.y);
        }
        // jumpForce is the height of the jump
        Assert.InRange(top, w.Config.jumpForce * 0.8f, w.Config.jumpForce * 1.15f);
        w.Frames(40);
        Assert.True(w.Player.isGrounded);
        Assert.False(w.Player.isJump);
        Assert.Equal(0, w.Player.jumpCount);
        Assert.InRange(w.PlayerTransform.Position.y, Start.y - 0.05f, Start.y + 0.05f);
    }

    [Fact]
    public void The_ground_check_rests_for_a_tenth_of_a_second_of_real_time_after_a_jump()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        Time.TimeScale = 0f; // the body stays on the floor; the pause runs on unscaled time
        w.Move.Jump();
        w.Frames(3); // 0.06 s
        Assert.True(w.Move.IsGroundCheckPaused);
        Assert.True(w.Player.isJump);
        Assert.False(w.Player.isGrounded);
        // Time is frozen, so the body never left the floor despite its upward velocity. Once the
        // pause has run out, the check finds the ground and clears isJump.
        w.Frames(4); // 0.14 s
        Assert.False(w.Move.IsGroundCheckPaused);
        Assert.True(w.Player.isGrounded);
        Assert.False(w.Player.isJump);
    }

    /// <summary>
    /// The fraction is the cosine of the camera's pitch: cos 30° is 0.866 and cos 20° is 0.940.
    /// Only the flat part of the camera's forward direction is used, at its shortened length.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]        // camera level
    [InlineData(30f, 0.866f)]   // camera pitched down 30°: the push is not renormalised
    [InlineData(-20f, 0.940f)]
    public void Walking_speed_follows_the_camera_pitch(float cameraPitch, float fraction)
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        Time.TimeScale = 0f; // no physics steps: the velocity is exactly what the tick wrote
        // A camera pitch of -20, for example, needs the root at 10.
        w.AimRig(cameraPitch + 30f, 0f); // the camera node sits 30° above the root's pitch
        w.Frames(1);
        PlayerTestWorld.Hold(KeyCode.W);
        w.Frames(2);
        Assert.True(w.Player.isMove);
        Assert.Equal(w.Config.speed * fraction, PlayerTestWorld.Horizontal(w.Body.Velocity), 2);
        Assert.Equal(1f, w.PlayerTransform.Forward.z, 3);
        PlayerTestWorld.Release(KeyCode.W);
    }

    [Fact]
    public void The_player_walks_where_the_camera_looks_and_stops_when_released()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        // A root pitch of 30 makes the camera level, so the walk runs at full speed.
        w.AimRig(30f, 90f); // camera looking along +x
        w.Frames(1);
        PlayerTestWorld.Hold(KeyCode.W);
        w.Frames(50); // 1 s
        var p = w.PlayerTransform.Position;
        Assert.InRange(p.x - Start.x, w.Config.speed * 0.8f, w.Config.speed * 1.05f);
        Assert.InRange(p.z - Start.z, -0.1f, 0.1f);
        Assert.True(w.Player.isMove);
        PlayerTestWorld.Release(KeyCode.W);
        Time.TimeScale = 0f;
        // With no push, the tick clears x and z but keeps y, so a falling player would go on
        // falling. The frozen time keeps gravity from changing the -2.
        w.Body.Velocity = new Vector3(3f, -2f, 1f);
        w.Frames(1);
        Assert.False(w.Player.isMove);
        Assert.Equal(new Vector3(0f, -2f, 0f), w.Body.Velocity);
    }

    [Fact]
    public void A_ladder_in_front_turns_gravity_off_and_a_push_along_world_z_climbs()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        var ladder = LaddersAndStairs.AddLadder(null, new Vector3(Start.x, Start.y, Start.z + 1f), Start.y + 6f, Vector3.back);
        w.Frames(1);
        Assert.Equal(StateMove.move, w.Player.stateMove); // 0.85 away: out of the ladder ray's 0.6
        PlayerTestWorld.Hold(KeyCode.W);
        // 0.3 s of walking brings the ladder within reach of the ray.
        w.Frames(15);
        Assert.Equal(StateMove.ladder, w.Player.stateMove);
        Assert.False(w.Body.UseGravity);
        // The forward push has become a purely vertical velocity, and with gravity off it stays
        // exactly at climbSpeed.
        Assert.Equal(new Vector3(0f, w.Config.climbSpeed, 0f), w.Body.Velocity);
        Assert.Equal(0, w.Player.jumpCount);
        w.Move.Jump();
        Assert.False(w.Player.isJump); // no jumping off a ladder
        float before = w.PlayerTransform.Position.y;
        // 25 frames are 0.5 s, so the climb should cover about half of climbSpeed.
        w.Frames(25);
        Assert.InRange(w.PlayerTransform.Position.y - before, w.Config.climbSpeed * 0.4f, w.Config.climbSpeed * 0.55f);

        PlayerTestWorld.Release(KeyCode.W);
        w.Frames(2);
        Assert.Equal(StateMove.ladder, w.Player.stateMove);
        // Unlike on the floor, letting go on a ladder clears the vertical speed too; gravity is
        // still off, so the player does not slide down.
        Assert.Equal(Vector3.zero, w.Body.Velocity); // hangs still
        float hang = w.PlayerTransform.Position.y;
        w.Frames(20);
        Assert.Equal(hang, w.PlayerTransform.Position.y, 2);
        Assert.True(EngineObject.IsAlive(ladder));
    }

    [Fact]
    public void On_a_ladder_a_push_along_world_x_hangs_still()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        // This ladder stands along +x, so D pushes straight into it. The player attaches, but a
        // push along x gives no climb.
        LaddersAndStairs.AddLadder(null, new Vector3(Start.x + 0.9f, Start.y, Start.z), Start.y + 6f, Vector3.left);
        PlayerTestWorld.Hold(KeyCode.D);
        w.Frames(20);
        Assert.Equal(StateMove.ladder, w.Player.stateMove);
        Assert.Equal(Vector3.zero, w.Body.Velocity);
        float y = w.PlayerTransform.Position.y;
        w.Frames(20);
        Assert.Equal(y, w.PlayerTransform.Position.y, 2);
        PlayerTestWorld.Release(KeyCode.D);
    }

    [Fact]
    public void Climbing_a_ladder_to_its_top_and_pushing_on_brings_the_player_onto_the_ledge()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        // a 3-unit wall in front, its top a ledge; the ladder stands against its face
        float ledge = Start.y + 3f;
        // The wall's near face is at Start.z + 1.5, where the ladder stands, and its top is
        // exactly at the ledge height.
        PlayerTestWorld.Box("Wall", new Vector3(Start.x, Start.y + 1.5f, Start.z + 1.5f + 3f), new Vector3(6f, 3f, 6f), GameLayers.Ground);
        LaddersAndStairs.AddLadder(null, new Vector3(Start.x, Start.y, Start.z + 1.5f), ledge, Vector3.back);
        PlayerTestWorld.Hold(KeyCode.W);
        bool climbed = false;
        // Being grounded is already true at the start, so the loop also waits for the ledge's
        // height. It gives up after 250 frames, or 5 s.
        for (int i = 0; i < 250 && !(w.Player.isGrounded && w.PlayerTransform.Position.y > ledge - 0.05f); i++)
        {
            w.Frames(1);
            // Latched, because the ladder state is over by the time the player stands on the
            // ledge.
            climbed |= w.Player.stateMove == StateMove.ladder;
        }
        PlayerTestWorld.Release(KeyCode.W);
        Assert.True(climbed);
        Assert.True(w.Player.isGrounded, $"on the ledge: {w.PlayerTransform.Position}");
        Assert.InRange(w.PlayerTransform.Position.y, ledge - 0.05f, ledge + 0.1f);
        Assert.True(w.PlayerTransform.Position.z > Start.z + 1.6f);
        // Leaving the ladder must give gravity back, or the player would float from here on.
        Assert.True(w.Body.UseGravity);
    }

    [Fact]
    public void Stairs_lift_the_player_step_by_step_and_a_tall_wall_stops_it()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        int steps = 6;
        LaddersAndStairs.AddStairs(null, new Vector3(Start.x, Start.y, Start.z + 1f), Vector3.forward, steps);
        PlayerTestWorld.Hold(KeyCode.W);
        w.Frames(100);
        PlayerTestWorld.Release(KeyCode.W);
        w.Frames(20);
        // beyond the flight's end the player dropped off its top step back to the floor, or stands on it
        float topZ = Start.z + 1f + LaddersAndStairs.StepRun * steps;
        var p = w.PlayerTransform.Position;
        // Progress along z is what counts, since the player may have dropped off the far end; it
        // must at least have reached the last step.
        Assert.True(p.z > topZ - LaddersAndStairs.StepRun, $"the player should have climbed the flight: {p}");

        using var w2 = new PlayerTestWorld();
        w2.Settle();
        // The box is on the stair layer but 1.2 high, so it is its height and not its layer that
        // stops the player.
        PlayerTestWorld.Box("TallStep", new Vector3(Start.x, Start.y + 0.6f, Start.z + 1f), new Vector3(2f, 1.2f, 0.4f), PlayerRigBuilder.StairLayer);
        PlayerTestWorld.Hold(KeyCode.W);
        w2.Frames(40);
        Assert.Equal(0f, PlayerTestWorld.Horizontal(w2.Body.Velocity), 3);
        Assert.InRange(w2.PlayerTransform.Position.y, Start.y - 0.05f, Start.y + 0.1f);
        PlayerTestWorld.Release(KeyCode.W);
    }

    [Fact]
    public void Walking_up_a_flight_keeps_rising_while_the_lower_ray_sees_a_riser()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        LaddersAndStairs.AddStairs(null, new Vector3(Start.x, Start.y, Start.z + 0.7f), Vector3.forward, 8);
        PlayerTestWorld.Hold(KeyCode.W);
        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            // The highest point is kept, so the result does not depend on where the player stands
            // in the last frame.
            top = MathF.Max(top, w.PlayerTransform.Position.y - Start.y);
        }
        PlayerTestWorld.Release(KeyCode.W);
        Assert.True(top >= LaddersAndStairs.StepRise * 6, $"rose only {top}");
    }

    [Fact]
    public void An_obstacle_in_the_front_box_leaves_the_velocity_unwritten()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        PlayerTestWorld.Box("Crate", new Vector3(Start.x, Start.y + 1f, Start.z + 0.5f), new Vector3(1f, 2f, 0.1f), Layers.Default);
        Time.TimeScale = 0f;
        PlayerTestWorld.Hold(KeyCode.W);
        w.Frames(2);
        Assert.True(w.Move.IsObstacleInFront);
        // An arbitrary velocity that no tick would write. If it survives a frame with W held, the
        // walking step was skipped entirely.
        var marker = new Vector3(0.25f, -1f, 0.5f);
        w.Body.Velocity = marker;
        w.Frames(1);
        Assert.Equal(marker, w.Body.Velocity);
        PlayerTestWorld.Release(KeyCode.W);
        w.Frames(1);
        // Without a push the obstacle no longer matters: the tick writes again, clearing x and z
        // and keeping y.
        Assert.Equal(new Vector3(0f, -1f, 0f), w.Body.Velocity);
    }

    /// <summary>
    /// The limit is inclusive: 10 still lifts, 10.01 does not.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.01f, false)]
    public void Flight_lifts_up_to_a_height_of_ten(float height, bool lifts)
    {
        using var w = new PlayerTestWorld(floor: false);
        w.Frames(1);
        Time.TimeScale = 0f;
        // With time frozen the body stays at exactly this height, which the second row needs to be
        // just over the limit.
        w.Body.Position = new Vector3(Start.x, height, Start.z);
        w.Body.Velocity = new Vector3(1f, -3f, 2f);
        w.Move.ChangeFly(true);
        w.Frames(1);
        Assert.True(w.Player.isFlying);
        // the joystick step wrote (0, -3, 0) first; the flight then lifts
        Assert.Equal(lifts ? w.Config.flySpeed : -3f, w.Body.Velocity.y, 3);
        // Checked for both rows: the sound goes with the flight being on, even where the height
        // limit refuses the lift.
        Assert.True(w.Rig.Player.Transform.Find("FlySound")!.GameObject.ActiveSelf);
        w.Move.ChangeFly(false);
        w.Frames(1);
        Assert.False(w.Rig.Player.Transform.Find("FlySound")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Flying_into_a_wall_rises_straight_up()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        // The near face is 0.5 ahead, so a ray of 0.4 meets it after about 0.1 of travel. That
        // gives the 0.05 to 0.15 band at the end.
        PlayerTestWorld.Box("Wall", new Vector3(Start.x, Start.y + 5f, Start.z + 0.75f), new Vector3(4f, 10f, 0.5f), GameLayers.Terrain);
        w.Move.ChangeFly(true);
        PlayerTestWorld.Hold(KeyCode.W);
        w.Frames(10);
        Assert.Equal(new Vector3(0f, w.Config.flySpeed, 0f), w.Body.Velocity);
        PlayerTestWorld.Release(KeyCode.W);
        // Flight was never switched off, so the player goes on rising after the key is released.
        w.Frames(30);
        Assert.True(w.PlayerTransform.Position.y > Start.y + 1f);
        // it walked up to the wall (the fly ray reaches 0.4), then only rose
        Assert.InRange(w.PlayerTransform.Position.z, Start.z + 0.05f, Start.z + 0.15f);
    }

    [Fact]
    public void A_frozen_player_does_not_move_and_its_footsteps_stop_but_the_flight_sound_follows_the_jetpack()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        var step = w.PlayerTransform.Find("StepSound")!.GameObject;
        var fly = w.PlayerTransform.Find("FlySound")!.GameObject;
        PlayerTestWorld.Hold(KeyCode.W);
        w.Frames(5);
        Assert.True(step.ActiveSelf);
        w.Player.isCannotMove = true;
        w.Move.ChangeFly(true);
        Time.TimeScale = 0f;
        // W is still held and flight is on, so a velocity that stays zero shows that neither
        // walking nor lifting wrote to the body.
        w.Body.Velocity = Vector3.zero;
        w.Frames(3);
        Assert.False(step.ActiveSelf);
        Assert.True(fly.ActiveSelf);
        Assert.Equal(Vector3.zero, w.Body.Velocity);
        PlayerTestWorld.Release(KeyCode.W);
    }

    /// <summary>
    /// Counts how often its object is switched on, which a check of ActiveSelf at the end could not
    /// tell.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Walking_in_the_air_switches_the_footsteps_on_once_rather_than_every_frame()
    {
        using var w = new PlayerTestWorld(floor: false);
        var step = w.PlayerTransform.Find("StepSound")!.GameObject;
        w.Frames(2);
        var counter = step.AddComponent<EnableCounter>();
        // Read after the component is added, so an enable caused by adding it is not counted.
        int before = counter.Enables;
        PlayerTestWorld.Hold(KeyCode.W);
        w.Frames(10);
        PlayerTestWorld.Release(KeyCode.W);
        Assert.False(w.Player.isGrounded);
        Assert.True(step.ActiveSelf);
        // Switching the object off and on each frame would give up to 10 here.
        Assert.InRange(counter.Enables - before, 0, 1);
    }

    [Fact]
    public void The_jetpack_key_holds_the_flight_or_goes_to_the_control_wired_to_it()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        PlayerTestWorld.Hold(KeyCode.LeftShift);
        w.Frames(1);
        Assert.True(w.Player.isFlying);
        PlayerTestWorld.Release(KeyCode.LeftShift);
        w.Frames(1);
        Assert.False(w.Player.isFlying);

        var calls = new List<bool>();
        // With a handler set, the key's state goes to it and the player's own flight is left
        // alone, hence isFlying stays false below.
        w.Rig.Keys.Hold = calls.Add;
        PlayerTestWorld.Hold(KeyCode.LeftShift);
        w.Frames(1);
        PlayerTestWorld.Release(KeyCode.LeftShift);
        w.Frames(1);
        Assert.Equal(new[] { true, false }, calls);
        Assert.False(w.Player.isFlying);

        // an overlay switching the game's input off while the key is down ends the hold
        PlayerTestWorld.Hold(KeyCode.LeftShift);
        w.Frames(1);
        Input.Enabled = false;
        w.Frames(1);
        PlayerTestWorld.Release(KeyCode.LeftShift);
        w.Frames(1);
        Input.Enabled = true;
        w.Frames(1);
        // Switching input off sends the third hold's false at once. The later release and
        // switching input on again add nothing, so each hold yields exactly one true and one
        // false.
        Assert.Equal(new[] { true, false, true, false }, calls);
        Assert.False(w.Rig.Keys.IsHeld);
    }

    [Fact]
    public void The_camera_rays_and_the_players_own_queries_do_not_see_the_player()
    {
        using var w = new PlayerTestWorld(floor: false);
        w.Frames(1);
        // The ray starts 3 behind the player at body height and is 6 long, so it passes right
        // through the capsule. There is no floor, so nothing else is in its way.
        var p = w.PlayerTransform.Position + new Vector3(0f, 1f, -3f);
        // default ray settings, the ground mask, the forward mask and the camera mask all skip the player's capsule
        Assert.False(Physics.Raycast(p, Vector3.forward, 6f));
        foreach (var mask in new[] { PlayerRigBuilder.GroundMask, PlayerRigBuilder.ForwardMask, PlayerRigBuilder.CameraMask })
            Assert.False(Physics.Raycast(p, Vector3.forward, 6f, mask));
        Assert.Equal(Layers.Ignore_Raycast, w.Player.GameObject.Layer);
        Assert.Equal("Player", w.Player.GameObject.Tag);
    }

    [Fact]
    public void A_controller_without_its_body_says_so_once_and_the_frames_go_on()
    {
        using var w = new PlayerTestWorld();
        var go = new GameObject("Stray");
        // A bare object without a rigidbody, beside the world's complete player. The object's name
        // in the message tells the two apart.
        var stray = go.AddComponent<Kestrune_play.PlayerMove>();
        w.Frames(5);
        stray.Jump();
        stray.ChangeFly(true);
        // Five frames and two direct calls all meet the missing body, yet only one error may be
        // logged.
        Assert.Single(w.LogLines.Errors, e => e.Contains("PlayerMove on \"Stray\""));
        Assert.Empty(Engine.CaughtExceptions);
    }
}

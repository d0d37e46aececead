/*
 * Runs bodies through fixed steps and checks where they end up and how fast they move. A test
 * builds ground and bodies, advances the engine with Steps or single calls to Engine.Step, then
 * reads the transform or the Rigidbody. Expected values come from shape sizes and a step of 0.02
 * seconds, with tolerances for what the contact solver leaves over. The tests cover resting,
 * changing meshes, forces, kinematic bodies, layers and collision messages.
 */
using Strata.Engine;

namespace Strata.Physics.Tests;

public class SimulationTests : PhysicsTest
{
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("box", 0.5f)]
    [InlineData("lying capsule", 0.5f)]
    public void A_body_falls_onto_a_mesh_and_rests(string kind, float restHeight)
    {
        MeshObject("ground", Grid(10, 0f, -5f, -5f));
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(0.3f, 4f, 0.2f);
        switch (kind)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule": go.AddComponent<CapsuleCollider>(); break;
            case "lying capsule": go.AddComponent<CapsuleCollider>().Direction = 2; break;
            default: go.AddComponent<BoxCollider>(); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        // A standing capsule could tip over and rest at 0.5 in place of 1, so its rotation is
        // held.
        if (kind == "capsule") rb.FreezeRotation = true;

        Steps(20);
        // 20 steps are 0.4 seconds, which gives about 3.9 units a second. The body has dropped
        // less than a unit by then and is still in the air.
        Assert.True(rb.Velocity.y < -3f, "falls under gravity");
        Steps(130);
        Assert.Equal(restHeight, go.Transform.Position.y, 1);
        Assert.True(MathF.Abs(go.Transform.Position.y - restHeight) < 0.05f, $"rests at {go.Transform.Position.y}");
        Assert.True(rb.Velocity.magnitude < 0.05f, $"at rest, speed {rb.Velocity.magnitude}");
        Assert.Equal(go.Transform.Position, rb.Position);
    }

    [Fact]
    public void A_capsule_stays_on_a_mesh_rebuilt_every_step_and_follows_a_dig()
    {
        var mesh = Grid(8, 0f, -4f, -4f);
        MeshObject("chunk", mesh);
        var (player, rb) = Body<CapsuleCollider>("player", new Vector3(0.4f, 1.05f, 0.3f));
        rb.FreezeRotation = true;
        // Lets the capsule settle from its small drop before the lowest point is recorded.
        Steps(25);
        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            // a fresh mesh every step, as the terrain does after each edit
            var again = Grid(8, 0f, -4f, -4f);
            mesh.SetAll(again.Vertices, again.Normals, again.Triangles);
            Engine.Engine.Step(Dt);
            // The minimum is tracked at each step because a brief sink followed by a recovery
            // would not show in the final position.
            lowest = MathF.Min(lowest, player.Transform.Position.y);
        }
        Assert.True(lowest > 0.95f, $"sank to {lowest}");
        Assert.True(MathF.Abs(player.Transform.Position.y - 1f) < 0.05f);

        // dig a pit under the player: it drops onto the new floor and stays there
        var pit = Grid(8, 0f, -4f, -4f, (x, z) => MathF.Abs(x) <= 2f && MathF.Abs(z) <= 2f ? -1.5f : 0f);
        mesh.SetAll(pit.Vertices, pit.Normals, pit.Triangles);
        Steps(100);
        Assert.True(MathF.Abs(player.Transform.Position.y - (-0.5f)) < 0.06f, $"at {player.Transform.Position.y}");
    }

    [Theory]
    [InlineData(0.3f)] // the new surface cuts the lower cap
    [InlineData(0.8f)] // it cuts the capsule's core
    public void Ground_raised_under_a_capsule_pushes_it_up(float rise)
    {
        var mesh = Grid(8, 0f, -4f, -4f);
        MeshObject("chunk", mesh);
        var (player, rb) = Body<CapsuleCollider>("player", new Vector3(0.4f, 1f, 0.3f));
        rb.FreezeRotation = true;
        Steps(10);
        // The capsule's core runs from y = 0.5 to y = 1.5. A rise of 0.3 stays below it, while 0.8
        // puts the surface through it, where the nearest way out could be mistaken for down. Both
        // must end at 1 + rise.
        var raised = Grid(8, rise, -4f, -4f);
        mesh.SetAll(raised.Vertices, raised.Normals, raised.Triangles);
        Steps(60);
        Assert.True(MathF.Abs(player.Transform.Position.y - (1f + rise)) < 0.05f, $"at {player.Transform.Position.y}");
    }

    [Fact]
    public void A_walking_capsule_glides_over_a_tessellated_floor_without_bumps()
    {
        MeshObject("floor", Grid(24, 0f, -2f, -12f));
        var (player, rb) = Body<CapsuleCollider>("player", new Vector3(0, 1f, 0.37f));
        rb.FreezeRotation = true;
        Steps(10);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            // what a walking controller does every step
            rb.Velocity = new Vector3(5f, rb.Velocity.y, 1f);
            Engine.Engine.Step(Dt);
            worst = MathF.Max(worst, MathF.Abs(player.Transform.Position.y - 1f));
        }
        Assert.True(worst < 0.03f, $"bumped by {worst}");
        // 100 steps of 0.02 at speed 5 cover 10 units; more than 9 shows that inner edges of the
        // mesh did not hold the capsule back.
        Assert.True(player.Transform.Position.x > 9f, $"reached only {player.Transform.Position.x}");
    }

    [Fact]
    public void A_fast_body_does_not_pass_through_a_thin_mesh()
    {
        MeshObject("sheet", Grid(6, 0f, -3f, -3f));
        var (ball, rb) = Body<SphereCollider>("ball", new Vector3(0.1f, 3f, 0.1f), s => s.Radius = 0.3f);
        rb.Velocity = new Vector3(0, -40f, 0); // 0.8 units a step, more than the ball's size
        Steps(60);
        // At rest the centre would be at 0.3, the radius; anything above 0.2 means that the ball
        // stayed on the upper side.
        Assert.True(ball.Transform.Position.y > 0.2f, $"went through to {ball.Transform.Position.y}");
    }

    [Fact]
    public void A_body_rests_on_static_boxes_and_steps()
    {
        Box("pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var (crate, rb) = Body<BoxCollider>("crate", new Vector3(0, 2, 0));
        Steps(100);
        // The pad's top is at -0.5 + 0.5 = 0, so a unit crate has its centre at 0.5.
        Assert.True(MathF.Abs(crate.Transform.Position.y - 0.5f) < 0.05f, $"at {crate.Transform.Position.y}");
        Assert.True(rb.Velocity.magnitude < 0.05f);
    }

    [Fact]
    public void Velocity_persists_without_gravity_and_forces_follow_their_modes()
    {
        var (go, rb) = Body<SphereCollider>("probe", Vector3.zero);
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.Velocity = new Vector3(1, 0, 0);
        Steps(10);
        Assert.Equal(1f, rb.Velocity.x, 3);
        // Speed 1 for 10 steps of 0.02 gives 0.2.
        Assert.Equal(0.2f, go.Transform.Position.x, 2);

        var cases = new (ForceMode mode, Vector3 input, float expected)[]
        {
            (ForceMode.Impulse, new Vector3(0, 4, 0), 2f),          // 4 / mass
            (ForceMode.VelocityChange, new Vector3(0, 4, 0), 4f),
            (ForceMode.Force, new Vector3(0, 100, 0), 1f),          // 100 / 2 × 0.02
            (ForceMode.Acceleration, new Vector3(0, 100, 0), 2f),   // 100 × 0.02
        };
        foreach (var (mode, input, expected) in cases)
        {
            // Starts each mode from rest, so the result is that of one call and not a running sum.
            rb.Velocity = Vector3.zero;
            rb.AddForce(input, mode);
            Assert.Equal(0f, rb.Velocity.y); // nothing happens before the step
            Engine.Engine.Step(Dt);
            Assert.True(MathF.Abs(rb.Velocity.y - expected) < 1e-3f, $"{mode}: {rb.Velocity.y}");
        }

        rb.Velocity = new Vector3(10, 0, 0);
        rb.Drag = 5f;
        Steps(10);
        // Drag 5 over a step of 0.02 takes off a tenth of the speed. Nine such steps leave about
        // 3.9 of 10; ten have run, so the speed must be below that but not reversed.
        Assert.True(rb.Velocity.x < 10f * MathF.Pow(1f - 0.1f, 9) && rb.Velocity.x > 0f, $"drag left {rb.Velocity.x}");
    }

    [Fact]
    public void Gravity_is_global_and_the_switch_is_per_body()
    {
        var (a, ra) = Body<SphereCollider>("a", Vector3.zero);
        var (b, rb) = Body<SphereCollider>("b", new Vector3(5, 0, 0));
        rb.UseGravity = false;
        Physics.Gravity = new Vector3(0, 0, 10);
        Steps(50);
        // One second at 10 gives a speed near 10 and a distance near 5. The limits sit a little
        // lower to allow for how the steps add up.
        Assert.True(ra.Velocity.z > 9f && a.Transform.Position.z > 4f);
        Assert.Equal(Vector3.zero, b.Transform.Position - new Vector3(5, 0, 0));
    }

    [Fact]
    public void Writing_the_transform_or_position_moves_the_body()
    {
        var (go, rb) = Body<SphereCollider>("s", Vector3.zero);
        rb.UseGravity = false;
        go.Transform.Position = new Vector3(10, 0, 0);
        // The two positions agree right after a write, in both directions, before a step has run.
        // The step that follows must not pull the body back to where it was.
        Assert.Equal(new Vector3(10, 0, 0), rb.Position);
        Engine.Engine.Step(Dt);
        Assert.Equal(new Vector3(10, 0, 0), rb.Position);
        rb.Position = new Vector3(0, 20, 0);
        Assert.Equal(new Vector3(0, 20, 0), go.Transform.Position);
        Engine.Engine.Step(Dt);
        Assert.Equal(new Vector3(0, 20, 0), go.Transform.Position);
        LogLines.Clear();
        rb.Position = new Vector3(float.NaN, 0, 0);
        rb.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        // One warning for each of the three bad writes. The values are dropped, so the body is
        // still at its last good position after the step.
        Assert.Equal(3, LogLines.Warnings.Count());
        Engine.Engine.Step(Dt);
        Assert.Equal(new Vector3(0, 20, 0), go.Transform.Position);
    }

    [Fact]
    public void Kinematic_bodies_do_not_fall_and_push_dynamic_ones()
    {
        var (paddle, kin) = Body<BoxCollider>("paddle", new Vector3(0, 0, 0), b => b.Size = new Vector3(1, 1, 1));
        kin.IsKinematic = true;
        var (ball, rb) = Body<SphereCollider>("ball", new Vector3(2, 0, 0), s => s.Radius = 0.5f);
        rb.UseGravity = false;
        kin.Velocity = new Vector3(5, 0, 0);
        // 40 steps at speed 5 carry the paddle 4 units, and it meets the ball after 1.
        Steps(40);
        Assert.Equal(0f, paddle.Transform.Position.y, 3);
        Assert.True(paddle.Transform.Position.x > 3f);
        // Half the paddle plus the ball's radius is 1, so a gap above 0.9 means that the ball was
        // not run through.
        Assert.True(ball.Transform.Position.x > paddle.Transform.Position.x + 0.9f, "the ball was pushed ahead");
    }

    [Fact]
    public void Frozen_rotation_keeps_a_box_upright_on_a_slope()
    {
        var ramp = Box("ramp", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        ramp.Transform.Rotation = Quaternion.Euler(0, 0, 25);
        // The two boxes are 4 units apart in z, so neither can prop up or knock the other.
        var (free, _) = Body<BoxCollider>("free", new Vector3(-2, 2.5f, -2));
        var (held, rbHeld) = Body<BoxCollider>("held", new Vector3(-2, 2.5f, 2));
        rbHeld.FreezeRotation = true;
        Steps(60);
        Assert.True(Quaternion.Angle(Quaternion.identity, held.Transform.Rotation) < 0.01f);
        // The free box turns towards the 25 degree slope, which shows that the held one stays
        // level because of the freeze and not for lack of a push.
        Assert.True(Quaternion.Angle(Quaternion.identity, free.Transform.Rotation) > 10f);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_collide()
    {
        Physics.IgnoreLayerCollision(ToolLayer, GroundLayer);
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), GroundLayer);
        MeshObject("terrain", Grid(4, -3f, -2f, -2f), GroundLayer);
        var (ghost, _) = Body<SphereCollider>("ghost", new Vector3(0, 1, 0));
        // The layer is set after the body exists, so the ignored pair has to follow the object's
        // current layer.
        ghost.Layer = ToolLayer;
        var (solid, _) = Body<SphereCollider>("solid", new Vector3(1, 1, 1));
        Steps(100);
        // Below -4 the ghost has passed both the box at 0 and the mesh at -3, so the rule holds
        // for either kind of collider. The solid ball on the same floor is the control.
        Assert.True(ghost.Transform.Position.y < -4f);
        Assert.True(solid.Transform.Position.y > 0.4f);
    }

    [Fact]
    public void A_body_leaves_the_world_while_inactive_and_comes_back()
    {
        var (go, rb) = Body<SphereCollider>("s", new Vector3(0, 10, 0));
        Steps(10);
        go.SetActive(false);
        float y = go.Transform.Position.y;
        // Read while inactive: the speed is kept through the pause and must be the same on return,
        // not reset to zero.
        var v = rb.Velocity;
        Steps(20);
        Assert.Equal(y, go.Transform.Position.y);
        Assert.False(Physics.Raycast(new Vector3(0, 20, 0), Vector3.down, 30f));
        go.SetActive(true);
        Assert.Equal(v, rb.Velocity);
        Steps(10);
        Assert.True(go.Transform.Position.y < y);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), Vector3.down, 30f));
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body()
    {
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var child = new GameObject("bumper");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.AddComponent<BoxCollider>();
        // The collider finds the body on its parent, as the child has none of its own.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        rb.Velocity = new Vector3(0, 0, 10);
        Steps(10);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 10), Vector3.back, out var hit, 20f));
        Assert.Equal("bumper", hit.Collider!.Name);
        // The bumper starts 2 ahead of the cart, travels 10 × 10 × 0.02 = 2, and its face is 0.5
        // further on, at z = 4.5. From z = 10 that leaves 5.5.
        Assert.Equal(10f - (2f + 2f + 0.5f), hit.Distance, 1);
    }

    [Fact]
    public void Collision_enter_reaches_both_objects_once()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var floorLog = floor.AddComponent<ContactLog>();
        var (crate, _) = Body<BoxCollider>("crate", new Vector3(0, 1, 0));
        var crateLog = crate.AddComponent<ContactLog>();
        var (ball, _) = Body<SphereCollider>("ball", new Vector3(3, 1, 3));
        var ballLog = ball.AddComponent<ContactLog>();
        // Starts at 2.1, just past the floor's edge at 2, so the ball at (3, 3) lands on the mesh
        // and never touches the floor.
        MeshObject("ground", Grid(2, 0f, 2.1f, 2.1f));
        Steps(80);
        // The crate lies on the floor for most of the 80 steps, so a single line shows that
        // lasting contact does not report an enter again.
        Assert.Equal(new[] { "hit floor" }, crateLog.Lines);
        // The floor has no Rigidbody, yet it hears of the crate too.
        Assert.Equal(new[] { "hit crate" }, floorLog.Lines);
        Assert.Equal(new[] { "hit ground" }, ballLog.Lines);
        Assert.True(crateLog.Collisions[0].Normal.y > 0.9f, "the normal points away from the floor");
        // Falling half a unit gives about 3 units a second. The value must be the speed at impact,
        // since after the contact is solved it would be close to zero.
        Assert.True(crateLog.Collisions[0].RelativeVelocity.magnitude > 1f);
    }
}

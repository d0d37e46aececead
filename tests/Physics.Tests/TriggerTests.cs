/*
 * Advances a physics world step by step and checks the enter and exit lines that trigger zones
 * produce. Each test builds its objects with helpers inherited from the base class, adds a
 * ContactLog to those it watches, calls Steps and compares the log. Changes to a body are followed
 * by at least one step before the log is read. A log keeps growing through its test, so later
 * checks list the earlier lines again.
 */
using Strata.Engine;

namespace Strata.Physics.Tests;

public class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Gravity is switched off so that the sphere keeps the given velocity and its position after a
    /// number of steps can be worked out by hand.
    /// </summary>
    private static (GameObject go, Rigidbody rb, ContactLog log) Mover(string name, Vector3 from, Vector3 velocity)
    {
        var (go, rb) = Body<SphereCollider>(name, from, s => s.Radius = 0.5f);
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return (go, rb, go.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_body_passing_through_a_zone_enters_and_exits_once_on_both_sides()
    {
        var zone = Box("zone", Vector3.zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (player, _, playerLog) = Mover("player", new Vector3(-4, 0, 0), new Vector3(5, 0, 0));

        // The body gains 0.1 a step, so 26 steps take it from -4 to -1.4. With a radius of 0.5 its
        // leading edge is at -0.9, just past the face.
        Steps(26); // x = -1.4: touching the zone's face at -1
        Assert.Equal(new[] { "enter player" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter zone" }, playerLog.Lines);
        Steps(28); // x = 1.4: still touching
        Assert.Single(zoneLog.Lines);
        // The trailing edge is now at 2.4 - 0.5 = 1.9, beyond the far face at 1, so the exit is
        // due.
        Steps(10); // x = 2.4: clear of it
        Assert.Equal(new[] { "enter player", "exit player" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter zone", "exit zone" }, playerLog.Lines);
        Assert.True(player.Transform.Position.x > 2f, "a trigger does not block");
    }

    [Fact]
    public void Static_colliders_never_trigger_each_other()
    {
        var zone = Box("zone", Vector3.zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // The crate spans x from 0 to 1 inside a zone from -1 to 1, so the empty log cannot be put
        // down to distance.
        Box("crate", new Vector3(0.5f, 0, 0), Vector3.one);
        MeshObject("ground", Grid(4, 0f, -2f, -2f));
        Steps(5);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_kinematic_trigger_moved_by_its_transform_meets_static_colliders_and_meshes()
    {
        var (sensor, rb) = Body<SphereCollider>("sensor", new Vector3(0, 5, 0), s => { s.Radius = 0.5f; s.IsTrigger = true; });
        rb.IsKinematic = true;
        var log = sensor.AddComponent<ContactLog>();
        var pad = Box("pad", new Vector3(5, 5, 0), Vector3.one);
        var padLog = pad.AddComponent<ContactLog>();
        MeshObject("ground", Grid(10, 0f, -5f, -5f));
        Steps(2);
        Assert.Empty(log.Lines);

        // The pad spans x from 4.5 to 5.5, so a centre at 4.6 overlaps it after a jump with no
        // velocity involved.
        sensor.Transform.Position = new Vector3(4.6f, 5, 0);
        Steps(1);
        Assert.Equal(new[] { "enter pad" }, log.Lines);
        Assert.Equal(new[] { "enter sensor" }, padLog.Lines);

        // One move both leaves the pad and reaches the mesh, as the centre is 0.3 above it with a
        // radius of 0.5. The exit is expected before the enter.
        sensor.Transform.Position = new Vector3(0, 0.3f, 0);
        Steps(1);
        Assert.Equal(new[] { "enter pad", "exit pad", "enter ground" }, log.Lines);
    }

    /// <summary>
    /// Deactivating, reactivating and destroying each get a step of their own, so each shows as one
    /// line although the player never moves.
    /// </summary>
    [Fact]
    public void Leaving_the_world_inside_a_zone_reads_as_an_exit_and_coming_back_as_an_enter()
    {
        var zone = Box("zone", Vector3.zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (player, _, _) = Mover("player", Vector3.zero, Vector3.zero);
        Steps(1);
        player.SetActive(false);
        Steps(1);
        player.SetActive(true);
        Steps(1);
        EngineObject.DestroyImmediate(player);
        Steps(1);
        Assert.Equal(new[] { "enter player", "exit player", "enter player", "exit player" }, zoneLog.Lines);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_trigger()
    {
        Physics.IgnoreLayerCollision(Layers.UI, Layers.Water);
        var zone = Box("pool", Vector3.zero, new Vector3(4, 4, 4), Layers.Water, trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var (cursor, _, _) = Mover("cursor", Vector3.zero, Vector3.zero);
        // The layer is changed before the first step, so no contact is logged under the old one.
        // The swimmer, also inside the zone, shows that the zone still reports other layers.
        cursor.Layer = Layers.UI;
        Mover("swimmer", new Vector3(1, 0, 0), Vector3.zero);
        Steps(2);
        Assert.Equal(new[] { "enter swimmer" }, log.Lines);
    }
}

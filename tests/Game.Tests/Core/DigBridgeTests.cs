/*
 * Checks the dig bridge in a small scene, along with the manager that places and resets the
 * terrain and the shovel's stroke animation. A test first sets up the scene, then calls Aim, which
 * turns the camera and runs one frame; that frame leaves the verdict, the distance and the hit
 * point on the bridge. Only then does Digger have an aim to act on, while Boom takes its point
 * directly. Results are measured with HoleDepth, a ray cast down on the terrain colliders. Time
 * passes only through explicit frames of 1/60 s, which is how the timed checks get their numbers.
 */
using Strata.Engine;
using Strata.Physics;

namespace Game.Tests.Core;

public class DigBridgeTests
{
    /// <summary>
    /// With the eye at the origin looking along z, the distance to a box is simply the z of its
    /// near face.
    /// </summary>
    private static readonly Vector3 Eye = Vector3.zero;

    /// <summary>Blocker layer and distance (or none), terrain distance (or none): expected allowed flag and whole distance.</summary>
    public static TheoryData<int, float, float, bool, int> Aims => new()
    {
        { GameLayers.Ground, 300f, 350f, false, 0 },   // a blocker within 400 stops the aim
        { Layers.Default, 150f, 160f, false, 0 },
        { GameLayers.Ores, 5f, 10f, true, 10 },        // other layers do not block; the distance is to the terrain
        { GameLayers.Tool, 5f, 12.9f, true, 12 },      // whole units, fraction dropped
        { -1, 0f, 18f, true, 18 },                 // exactly the allowed distance
        { -1, 0f, 18.01f, false, 18 },             // a hair farther
        { -1, 0f, -1f, false, 0 },                 // nothing to dig
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_aim_decides_whether_digging_is_allowed(int blockerLayer, float blockerAt, float terrainAt, bool allowed, int distance)
    {
        // Without the voxel terrain, a plain box on the terrain layer takes its place, so the
        // distances are exact.
        using var w = new DigWorld(terrain: false);
        // Boxes are one unit thick, so adding 0.5 to the centre puts the near face at the wanted
        // distance: 150 gives a centre of 150.5. A layer of -1 means no blocker.
        if (blockerLayer >= 0) DigWorld.Box(new Vector3(0, 0, blockerAt + 0.5f), new Vector3(4, 4, 1), blockerLayer);
        if (terrainAt > 0) DigWorld.Box(new Vector3(0, 0, terrainAt + 0.5f), new Vector3(40, 40, 1), GameLayers.Terrain, "Terrain");
        w.Aim(Eye, new Vector3(0, 0, 1));
        // The cases at 18 and 18.01 sit on either side of this configured limit, so a changed
        // limit shows up here first.
        Assert.Equal(18, GameManager.Instance!.GameConfig.distance_digging);
        // At 18.01 the whole distance is still 18 but digging is refused, so the limit has to be
        // compared before the fraction is dropped.
        Assert.Equal((!allowed, distance), (w.Bridge.cannotDigging, w.Bridge.distance_current));
    }

    [Fact]
    public void A_far_blocker_stops_the_aim_and_the_stroke_falls_back_on_it()
    {
        using var w = new DigWorld(terrain: false);
        DigWorld.Box(new Vector3(0, 0, 300.5f), new Vector3(4, 4, 1), GameLayers.Ground);
        DigWorld.Box(new Vector3(0, 0, 310.5f), new Vector3(40, 40, 1), GameLayers.Terrain, "Terrain");
        w.Aim(Eye, new Vector3(0, 0, 1));
        Assert.True(w.Bridge.cannotDigging);
        // The stroke's own blocker test reaches only 200 units; the aim's verdict still refuses it.
        Assert.False(w.Bridge.Digger());
    }

    [Fact]
    public void A_stroke_digs_the_aimed_point_before_returning_when_synchronous()
    {
        using var w = new DigWorld(editAsynchronously: false);
        w.Bridge.size = 3f;
        // The eye is 4 above and 6 beside the target, about 7.2 units away and well within the
        // limit of 18.
        w.Aim(new Vector3(16, 12, 10), new Vector3(16, DigWorld.Top, 16));
        Assert.False(w.Bridge.cannotDigging);
        var aimed = w.Bridge.hit.Point;
        Assert.True(w.Bridge.Digger());
        Assert.True(DigWorld.HoleDepth(aimed.x, aimed.z) > 1.5f);
        Assert.True(DigWorld.HoleDepth(4, 4) < 0.1f, "nothing changes outside the brush");
    }

    [Fact]
    public void An_asynchronous_stroke_returns_at_once_and_shows_in_a_later_frame()
    {
        using var w = new DigWorld(editAsynchronously: true);
        w.Bridge.size = 3f;
        w.Aim(new Vector3(16, 12, 10), new Vector3(16, DigWorld.Top, 16));
        // Kept now because SettleEdits runs further frames, and each of them aims again at ground
        // that may have changed.
        var aimed = w.Bridge.hit.Point;
        Assert.True(w.Bridge.Digger());
        // No frame has run since the stroke, so the ground must still be whole.
        Assert.True(DigWorld.HoleDepth(aimed.x, aimed.z) < 0.1f);
        // HoleDepth sees colliders, so the queue being empty is not enough; SettleEdits also runs
        // frames for the colliders to catch up.
        Assert.True(w.SettleEdits());
        Assert.True(DigWorld.HoleDepth(aimed.x, aimed.z) > 1.5f);
    }

    [Theory]
    [InlineData(15f, true)]   // the downward ray starts 25 above the ground and reaches it
    [InlineData(95f, false)]  // out of its 100-unit reach
    public void Dynamite_blasts_a_crater_below_the_point_within_reach(float above, bool crater)
    {
        using var w = new DigWorld();
        // The ray begins 10 above the given point: 15 + 10 = 25 reaches the ground, 95 + 10 = 105
        // does not.
        w.Bridge.Boom(new Vector3(16, DigWorld.Top + above, 16));
        float depth = DigWorld.HoleDepth(16, 16);
        Assert.Equal(crater, depth > 5f);
    }

    [Fact]
    public void Without_a_runtime_master_the_bridge_warns_disables_itself_and_does_nothing()
    {
        using var w = new DigWorld(master: false);
        Assert.Contains("DiggerRuntimeUsageExample component requires DiggerMasterRuntime component to be setup in the scene. DiggerRuntimeUsageExample will be disabled.", w.World.LogLines.Warnings);
        Assert.False(w.Bridge.Enabled);
        w.Aim(new Vector3(16, 12, 10), new Vector3(16, DigWorld.Top, 16));
        // These are untouched starting values. The false flag does not mean that digging is
        // allowed here, as Digger still refuses.
        Assert.Equal((false, 0), (w.Bridge.cannotDigging, w.Bridge.distance_current));
        Assert.False(w.Bridge.Digger());
        w.Bridge.Boom(new Vector3(16, DigWorld.Top + 5, 16));
        Assert.True(DigWorld.HoleDepth(16, 16) < 0.1f);
    }

    [Theory]
    [InlineData(1, true)]   // a stored place: the terrain moves there half a second after the start
    [InlineData(3, false)]  // no place stored for the index: the terrain stays where the scene put it
    public void The_terrain_moves_to_the_place_of_the_current_terrain_index(int index, bool moves)
    {
        using var w = new DigWorld(terrain: false);
        GameTestWorld.Profile.index_terrain = index;
        var root = new GameObject("Terrain root").Transform;
        root.Position = new Vector3(7, 7, 7);
        var go = new GameObject("DiggerManager");
        // Kept inactive while the fields are filled in, so that the component does not start
        // before it has its terrain and places.
        go.SetActive(false);
        var manager = go.AddComponent<DiggerManager>();
        manager.terrain = root;
        manager.posterrain = new Dictionary<int, Vector3> { [0] = new(1, 2, 3), [1] = new(-40, -9, 60), [2] = new(5, 5, 5) };
        go.SetActive(true);

        // 25 frames are about 0.42 s, before the move; the 10 after them bring it to about 0.58 s,
        // past the half second.
        GameTestWorld.Frames(25);
        Assert.Equal(new Vector3(7, 7, 7), root.Position);
        GameTestWorld.Frames(10);
        Assert.Equal(moves ? new Vector3(-40, -9, 60) : new Vector3(7, 7, 7), root.Position);
    }

    [Fact]
    public void A_terrain_reset_removes_the_persisted_data_and_undoes_every_dig()
    {
        using var w = new DigWorld(editAsynchronously: false);
        var go = new GameObject("DiggerManager");
        go.SetActive(false);
        var manager = go.AddComponent<DiggerManager>();
        manager.DiggerMasterRuntime = w.Master!;
        manager.terrain = new GameObject("Terrain root").Transform;
        go.SetActive(true);
        w.Bridge.size = 3f;
        w.Aim(new Vector3(16, 12, 10), new Vector3(16, DigWorld.Top, 16));
        var aimed = w.Bridge.hit.Point;
        Assert.True(w.Bridge.Digger());
        // Puts files on disk, so that the check after the reset has something to find gone.
        w.Master!.PersistAll();
        Assert.NotEmpty(Directory.GetFiles(ConstantData.diggerDataPath, "*", SearchOption.AllDirectories));

        manager.ResetSystem();
        Assert.False(Directory.Exists(ConstantData.diggerDataPath));
        Assert.True(DigWorld.HoleDepth(aimed.x, aimed.z) < 0.1f);
    }

    [Fact]
    public void A_second_stroke_cuts_the_first_short_and_starts_again_from_the_start()
    {
        using var w = new GameTestWorld();
        var model = new GameObject("Shovel model").Transform;
        model.LocalPosition = new Vector3(0.4f, -0.3f, 0f);
        var shovel = new GameObject("Shovel").AddComponent<Shovel>();
        // The stroke runs along z from 0 out to 0.5 and back; x and y must keep their resting
        // values.
        shovel.Setup(model, 0.5f, 0f);
        GameTestWorld.Frames(1);

        shovel.OnClick();
        // 4 frames are about 0.07 s, which catches the model on its way out.
        GameTestWorld.Frames(4);
        Assert.InRange(model.LocalPosition.z, 0.1f, 0.45f);
        // The click itself must put the model back, as no frame runs before the next check.
        shovel.OnClick();
        Assert.Equal(new Vector3(0.4f, -0.3f, 0f), model.LocalPosition);
        GameTestWorld.Frames(6); // out to its end in 0.1 s
        Assert.Equal(0.5f, model.LocalPosition.z, 2);
        GameTestWorld.Frames(12); // and back, then it stays
        Assert.Equal(0f, model.LocalPosition.z, 3);
        Assert.Equal((0.4f, -0.3f), (model.LocalPosition.x, model.LocalPosition.y));
    }
}

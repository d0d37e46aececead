/*
 * Checks the level pieces the player moves over: a shaft carved into terrain, ladders and flights
 * of steps. The shaft test carves a flat heightmap and reads heights back in terrain-local units.
 * The ladder test builds pieces in a sandboxed world and probes them with masked rays, since the
 * layer decides which query finds a piece. Bad input is expected to end in a logged warning.
 */
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;

namespace Game.Tests;

public class PlayerLevelPiecesTests
{
    /// <summary>
    /// Heights are stored as fractions of the terrain's height, so a surface of 40 in a 48-high
    /// terrain is written as 40/48. The grid is square with size.x + 1 samples a side, so one
    /// sample per unit holds along z only when size.z equals size.x.
    /// </summary>
    private static TerrainData Flat(float surface, Vector3 size)
    {
        var data = new TerrainData { Size = size, HeightmapResolution = (int)size.x + 1 };
        var h = new float[data.HeightmapResolution, data.HeightmapResolution];
        for (int j = 0; j < h.GetLength(0); j++)
            for (int i = 0; i < h.GetLength(1); i++) h[j, i] = surface / size.y;
        data.SetHeights(0, 0, h);
        return data;
    }

    [Fact]
    public void The_shaft_is_carved_inside_its_rectangle_of_each_region_and_nowhere_else()
    {
        using var log = Log.Capture();
        var data = Flat(40f, new Vector3(64f, 48f, 64f));
        // region centres at the surface, terrain-local; the world ground is at 0.5
        var centres = new[] { new Vector3(16f, 40f, 32f), new Vector3(48f, 40f, 32f) };
        LaddersAndStairs.CarveShaft(data, centres, 0.5f);
        // ShaftFloorY is a world height, and world 0.5 lies at local 40. A floor at world -10, for
        // example, would read 29.5 here.
        float floor = 40f + (LaddersAndStairs.ShaftFloorY - 0.5f);
        foreach (var c in centres)
        {
            Assert.Equal(floor, Height(data, c.x, c.z + (LaddersAndStairs.ShaftMin.y + LaddersAndStairs.ShaftMax.y) * 0.5f), 3);
            Assert.Equal(floor, Height(data, c.x + LaddersAndStairs.ShaftMin.x + 1f, c.z + LaddersAndStairs.ShaftMax.y - 1f), 3);
            // the rectangle's edges and the ground around stay
            Assert.Equal(40f, Height(data, c.x + LaddersAndStairs.ShaftMax.x, c.z - 10f), 3);
            Assert.Equal(40f, Height(data, c.x, c.z + LaddersAndStairs.ShaftMax.y), 3);
            Assert.Equal(40f, Height(data, c.x, c.z), 3);
        }
        Assert.Empty(log.Warnings);

        // carving again changes nothing; a terrain too shallow for the shaft is left alone with a warning
        LaddersAndStairs.CarveShaft(data, centres, 0.5f);
        Assert.Equal(floor, Height(data, 16f, 22f), 3);
        var shallow = Flat(8f, new Vector3(64f, 16f, 64f));
        // The surface is only 8 above the terrain's bottom. The probed point is inside the
        // rectangle, so a partial cut would show as well.
        LaddersAndStairs.CarveShaft(shallow, new[] { new Vector3(16f, 8f, 32f) }, 0.5f);
        Assert.Equal(8f, Height(shallow, 16f, 22f), 3);
        Assert.Single(log.Warnings, w => w.Contains("too shallow"));
    }

    private static float Height(TerrainData data, float x, float z) => data.GetInterpolatedHeight(x / data.Size.x, z / data.Size.z);

    [Fact]
    public void Ladders_and_stairs_sit_on_their_own_layers_and_bad_placements_are_reported()
    {
        using var sandbox = new EngineSandbox("ladders");
        var log = sandbox.LogLines;
        var ladder = LaddersAndStairs.AddLadder(null, new Vector3(0f, 0f, 5f), 3f, Vector3.back);
        Assert.Equal(PlayerRigBuilder.LadderLayer, ladder.Layer);
        Assert.Equal("Ladder", Layers.LayerToName(ladder.Layer));
        var box = ladder.GetComponent<BoxCollider>()!;
        // from half a unit under the floor to just under the ledge
        Assert.Equal(3f - LaddersAndStairs.LadderTopDrop + LaddersAndStairs.LadderFoot, box.Size.y, 3);
        // The ray runs from z 4.5 to 5.1 and the ladder stands at 5, so the two calls differ only
        // in their mask.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 4.5f), Vector3.forward, 0.6f, PlayerRigBuilder.LadderLayerMask));
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 4.5f), Vector3.forward, 0.6f, PlayerRigBuilder.GroundMask));

        var stairs = LaddersAndStairs.AddStairs(null, new Vector3(10f, 0f, 0f), Vector3.forward, 4, rise: 0.3f);
        Assert.Equal(4, stairs.GetComponentsInChildren<BoxCollider>().Length);
        Assert.All(stairs.GetComponentsInChildren<BoxCollider>(), b => Assert.Equal(PlayerRigBuilder.StairLayer, b.GameObject.Layer));
        // the top of the last step is the flight's whole rise
        Assert.True(Physics.Raycast(new Vector3(10f, 5f, 1.4f), Vector3.down, out var hit, 10f, PlayerRigBuilder.StairLayerMask));
        Assert.Equal(1.2f, hit.Point.y, 2);

        // Each call breaks a different rule: a NaN position, a ladder facing straight up, stairs
        // without a direction, a negative step count.
        LaddersAndStairs.AddLadder(null, new Vector3(float.NaN, 0f, 0f), 3f, Vector3.back);
        LaddersAndStairs.AddLadder(null, Vector3.zero, 3f, Vector3.up);
        LaddersAndStairs.AddStairs(null, Vector3.zero, Vector3.zero, 4);
        LaddersAndStairs.AddStairs(null, Vector3.zero, Vector3.forward, -2);
        Assert.Equal(4, log.Warnings.Count(w => w.Contains("cannot be placed")));
        // A height that is not a number yields no steps, and 0.1 above a height of 1 already takes
        // a fifth step.
        Assert.Equal(0, LaddersAndStairs.StepsFor(float.NaN));
        Assert.Equal(4, LaddersAndStairs.StepsFor(1f));
        Assert.Equal(5, LaddersAndStairs.StepsFor(1.1f));
    }
}

/*
 * Builds small terrains and wraps the calls the voxel tests repeat: making an edit, applying it,
 * reading samples and meshing. Flat and Hills return independent volumes, so tests can edit them
 * freely. Reading goes through a VoxelBlock whose arrays may be longer than its contents, so
 * comparisons stop at Count.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;

namespace Terrain.Tests;

/// <summary>Small volumes for the engine-free tests.</summary>
internal static class VoxelFixture
{
    /// <summary>A 64 × 40 × 64 volume (voxel 1, chunks of 16) with flat ground at <paramref name="height"/>.</summary>
    public static VoxelTerrain Flat(float height = 20f, int layers = 2, TerrainMaterialType kind = TerrainMaterialType.Standard,
        IReadOnlyList<TerrainVolume>? volumes = null, byte[]? alpha = null, int alphaSize = 1, float voxel = 1f)
    {
        // Level ground needs no more than a 2 × 2 height map, one value per corner.
        var heights = new float[4];
        Array.Fill(heights, height);
        var field = new UntouchedField(voxel, 64, 64, heights, 2, 2, alpha, alphaSize, alphaSize, layers, volumes);
        var grid = new VoxelGrid(field, new Vector3(64, 40, 64), 16);
        return new VoxelTerrain(grid, kind);
    }

    /// <summary>Hilly ground, so meshes have slopes in every direction.</summary>
    public static VoxelTerrain Hills(int layers = 2)
    {
        // 33 samples leave 32 gaps across 64 units, so heights are 2 units apart. They stay
        // between 12 and 24, inside the volume's height of 40.
        const int res = 33;
        var heights = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                heights[z * res + x] = 18f + 6f * MathF.Sin(x * 0.45f) * MathF.Cos(z * 0.3f);
        var field = new UntouchedField(1f, 64, 64, heights, res, res, null, 0, 0, layers, null);
        return new VoxelTerrain(new VoxelGrid(field, new Vector3(64, 40, 64), 16), TerrainMaterialType.Standard);
    }

    /// <summary>
    /// The stalagmite height is set whatever the brush, so switching the brush alone still gives a
    /// valid edit.
    /// </summary>
    public static VoxelEdit Edit(Vector3 centre, ActionType action = ActionType.Dig, float size = 4f, float opacity = 1f,
        BrushType brush = BrushType.Sphere, int texture = 0) => new()
    {
        Center = centre, Action = action, Size = size, Opacity = opacity, Brush = brush, TextureIndex = texture,
        StalagmiteHeight = 8f,
    };

    /// <summary>
    /// Fails the test if the edit is not valid, then returns the flag from Edit. The list handed to
    /// Edit is thrown away.
    /// </summary>
    public static bool Apply(VoxelTerrain t, VoxelEdit e)
    {
        Assert.Null(t.Validate(e));
        return t.Edit(e, t.Scratch, new List<int>());
    }

    /// <summary>Samples of a box, read through the grid as the mesher sees them.</summary>
    public static VoxelBlock Read(VoxelTerrain t, int x0, int y0, int z0, int sx, int sy, int sz)
    {
        var b = new VoxelBlock();
        b.Set(x0, y0, z0, sx, sy, sz, t.Grid.Layers);
        var cull = new FieldScratch();
        t.Grid.ReadBlock(b, cull);
        return b;
    }

    /// <summary>
    /// A row of n cells has n + 1 sample planes, so 64 cells are read as samples 0 to 64.
    /// </summary>
    public static VoxelBlock ReadAll(VoxelTerrain t) => Read(t, 0, 0, 0, t.Grid.CellsX + 1, t.Grid.CellsY + 1, t.Grid.CellsZ + 1);

    /// <summary>Every sample of the two volumes alike: distances, weights and holes.</summary>
    public static void AssertSameSamples(VoxelTerrain a, VoxelTerrain b, string? when = null)
    {
        var x = ReadAll(a);
        var y = ReadAll(b);
        Assert.True(x.Dist.AsSpan(0, x.Count).SequenceEqual(y.Dist.AsSpan(0, y.Count)), when);
        Assert.True(x.Weights.AsSpan(0, x.Count * x.Layers).SequenceEqual(y.Weights.AsSpan(0, y.Count * y.Layers)), when);
        Assert.True(x.Holes.AsSpan(0, x.Count).SequenceEqual(y.Holes.AsSpan(0, y.Count)), when);
    }

    /// <summary>
    /// Each call makes a new array with one slot per mesh, so an earlier result can be kept and
    /// compared.
    /// </summary>
    public static ChunkMeshBuffer[] MeshAll(VoxelTerrain t)
    {
        var buffers = new ChunkMeshBuffer[t.Grid.MeshCount];
        t.MeshAll(buffers);
        return buffers;
    }
}

/*
 * Checks how a point on the ground is turned into the index of its texture. The weights come from
 * one of two places: sets of four stored with a mesh, or the terrain's alphamap cell under the
 * point. In both cases the index of the largest weight is the answer. The last test joins the
 * steps: it paints a terrain, lets the digger system mesh it, casts a ray and asks for the texture
 * at the hit.
 */
using Digger;
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;
using Vector4 = Strata.Engine.Vector4;

namespace GameLogicTests;

public class TextureDetectorTests : IDisposable
{
    private readonly EngineSandbox _sandbox = new("texture");

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Each array is read as sets of four, and the index counts through them: 0.9 is component 2 of
    /// set 2, so 4 * 2 + 2 = 10. The search starts from -1 and needs a strictly larger weight, so
    /// ties go to the first, and weights of -1 or less give -1.
    /// </summary>
    public static TheoryData<float[], int> MeshCases => new()
    {
        { new[] { 0.2f, 0.7f, 0.7f, 0.1f }, 1 },                       // first of equal maxima
        { new[] { 0f, 0, 0, 0, 0, 0, 0, 0, 0.1f, 0.2f, 0.9f, 0, 0, 0, 0, 0 }, 10 },
        { new[] { -1f, -2f, -1f, -3f }, -1 },                          // nothing above -1
        { new[] { -0.5f, -0.5f, -0.5f, -0.5f, 0f, 0f, 0f, 0f }, 4 },   // a zero set wins only over negatives
    };

    [Theory]
    [MemberData(nameof(MeshCases))]
    public void Mesh_weights_pick_the_largest_component_in_set_order(float[] weights, int expected)
    {
        // The length must be a multiple of four, since the division would drop any left over.
        var sets = new Vector4[weights.Length / 4];
        for (int i = 0; i < sets.Length; i++) sets[i] = new Vector4(weights[4 * i], weights[4 * i + 1], weights[4 * i + 2], weights[4 * i + 3]);
        Assert.Equal(expected, TextureDetector.GetMeshTextureIndex(sets));
    }

    [Fact]
    public void Terrain_weights_are_read_from_the_alphamap_cell_under_the_point()
    {
        var go = new GameObject("terrain");
        // The terrain is moved off the origin, so a lookup that forgot to subtract its position
        // would land in another cell.
        go.Transform.Position = new Vector3(10, 0, 20);
        var terrain = go.AddComponent<Terrain>();
        var data = new TerrainData
        {
            Size = new Vector3(100, 10, 100),
            TerrainLayers = new[] { new TerrainLayer { Name = "rock" }, new TerrainLayer { Name = "earth" }, new TerrainLayer { Name = "clay" } },
            AlphamapResolution = 10,
        };
        var cell = new float[1, 1, 3];
        cell[0, 0, 0] = 0.1f; cell[0, 0, 1] = 0.2f; cell[0, 0, 2] = 0.7f;
        data.SetAlphamaps(3, 5, cell); // column 3, row 5
        var zero = new float[1, 1, 3];
        data.SetAlphamaps(0, 0, zero);
        terrain.TerrainData = data;

        // Local (35, 55) over cells 10 wide gives column 3, row 5. With the axes swapped it would
        // read column 5, row 3.
        Assert.Equal(2, TextureDetector.GetTerrainTextureIndex(new Vector3(10 + 35, 0, 20 + 55), terrain));
        Assert.Equal(0, TextureDetector.GetTerrainTextureIndex(new Vector3(10, 0, 20), terrain)); // corner cell, all zero
        // 39.9 still belongs to column 3 and 50 already to row 5: positions are cut down to a
        // cell, and the weights come back unblended.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.7f }, TextureDetector.GetTextureMix(new Vector3(10 + 39.9f, 0, 20 + 50f), terrain));
        // past the far edge: the last cell, no exception
        Assert.Equal(3, TextureDetector.GetTextureMix(new Vector3(10 + 150, 0, 20 + 150), terrain).Length);
    }

    /// <summary>
    /// The probe reads the weights where the terrain package's mesher puts them for each material
    /// kind, so a chunk of ground painted with one texture names that texture (and its terrain).
    /// </summary>
    [Theory]
    [InlineData(TerrainMaterialType.Standard, 5)]   // uv 1..3 and the tangents
    [InlineData(TerrainMaterialType.Universal, 5)]  // uv 1..4
    [InlineData(TerrainMaterialType.HighDefinition, 6)] // uv 2 and 3 only: eight weights
    public void A_meshed_chunk_names_the_texture_painted_under_the_point(TerrainMaterialType kind, int layer)
    {
        var data = new TerrainData { Size = new Vector3(16, 16, 16), HeightmapResolution = 17, AlphamapResolution = 8 };
        var h = new float[17, 17];
        for (int j = 0; j < 17; j++) for (int i = 0; i < 17; i++) h[j, i] = 0.5f;
        data.SetHeights(0, 0, h);
        var layers = new TerrainLayer[8];
        for (int i = 0; i < layers.Length; i++) layers[i] = new TerrainLayer { Name = "layer" + i };
        data.TerrainLayers = layers;
        var map = new float[8, 8, 8];
        // The layer has full weight in all cells, so the answer doesn't depend on which triangle
        // the ray meets.
        for (int j = 0; j < 8; j++) for (int i = 0; i < 8; i++) map[j, i, layer] = 1f;
        data.SetAlphamaps(0, 0, map);
        var root = new GameObject("Terrain");
        var terrain = root.AddComponent<Terrain>();
        terrain.TerrainData = data;
        // The kind is assigned before the frames run, because it decides which mesh channels carry
        // the weights.
        root.AddComponent<DiggerSystem>().MaterialType = kind;
        Engine.Run(2, 1f / 60f);

        Physics.SyncTransforms();
        // The point lies inside a grid cell, off its borders, and the mask lets the ray meet only
        // the terrain layer.
        Assert.True(Physics.Raycast(new Vector3(8.3f, 20f, 7.6f), Vector3.down, out var hit, 50f, 1 << GameLayers.Terrain));
        // Makes sure the ray met a meshed chunk, so the weights below are read from a mesh.
        Assert.NotNull(hit.Collider!.GetComponent<Chunk>());
        Assert.Equal(layer, TextureDetector.GetTextureIndex(hit, out var found));
        Assert.Same(terrain, found);
    }
}

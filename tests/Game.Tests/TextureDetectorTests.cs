using Digger;
using Strata.Engine;
using Strata.Terrain;
using Vector4 = Strata.Engine.Vector4;

namespace GameLogicTests;

public class TextureDetectorTests : IDisposable
{
    public TextureDetectorTests() { Engine.Reset(); Log.WriteToConsole = false; }
    public void Dispose() => Engine.Reset();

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
        var sets = new Vector4[weights.Length / 4];
        for (int i = 0; i < sets.Length; i++) sets[i] = new Vector4(weights[4 * i], weights[4 * i + 1], weights[4 * i + 2], weights[4 * i + 3]);
        Assert.Equal(expected, TextureDetector.GetMeshTextureIndex(sets));
    }

    [Fact]
    public void Terrain_weights_are_read_from_the_alphamap_cell_under_the_point()
    {
        var go = new GameObject("terrain");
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

        Assert.Equal(2, TextureDetector.GetTerrainTextureIndex(new Vector3(10 + 35, 0, 20 + 55), terrain));
        Assert.Equal(0, TextureDetector.GetTerrainTextureIndex(new Vector3(10, 0, 20), terrain)); // corner cell, all zero
        Assert.Equal(new[] { 0.1f, 0.2f, 0.7f }, TextureDetector.GetTextureMix(new Vector3(10 + 39.9f, 0, 20 + 50f), terrain));
        // past the far edge: the last cell, no exception
        Assert.Equal(3, TextureDetector.GetTextureMix(new Vector3(10 + 150, 0, 20 + 150), terrain).Length);
    }
}

/*
 * Checks the texture weights that strata give to untouched ground. Layered builds level ground at
 * height 30, so the depth of a sample is 30 minus its y, and WeightsAt reads the three weight
 * bytes of one sample.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;

namespace Terrain.Tests;

public class StrataTests
{
    /// <summary>Flat ground at height 30 with three layers in strata: 0 from the surface, 1 from depth 6, 2 from depth 15.</summary>
    private static VoxelTerrain Layered(float blend, float wobble = 0f, (int, float)[]? bands = null)
    {
        var heights = new float[4];
        Array.Fill(heights, 30f);
        var strata = new TerrainStrata { Bands = bands ?? new[] { (0, 0f), (1, 6f), (2, 15f) }, Blend = blend, Wobble = wobble };
        // the alphamap says layer 1 everywhere: the strata must win
        var alpha = new byte[] { 0, 255, 0 };
        var field = new UntouchedField(1f, 64, 64, heights, 2, 2, alpha, 1, 1, 3, null, strata);
        return new VoxelTerrain(new VoxelGrid(field, new Vector3(64, 40, 64), 16), TerrainMaterialType.Standard);
    }

    private static byte[] WeightsAt(VoxelTerrain t, int x, int y, int z)
    {
        var b = VoxelFixture.Read(t, x, y, z, 1, 1, 1);
        // Weights holds three bytes per sample, one for each layer, so the sample's index is
        // multiplied by 3.
        return b.Weights.AsSpan(b.Index(x, y, z) * 3, 3).ToArray();
    }

    [Theory]
    [InlineData(29, 255, 0, 0)]   // depth 1
    [InlineData(25, 255, 0, 0)]   // depth 5
    [InlineData(24, 0, 255, 0)]   // depth 6: the second stratum begins
    [InlineData(16, 0, 255, 0)]   // depth 14
    [InlineData(15, 0, 0, 255)]   // depth 15
    [InlineData(1, 0, 0, 255)]    // far down
    public void Without_seams_each_depth_takes_its_bands_layer(int y, int w0, int w1, int w2)
    {
        Assert.Equal(new[] { (byte)w0, (byte)w1, (byte)w2 }, WeightsAt(Layered(blend: 0f), 32, y, 32));
    }

    [Fact]
    public void Across_a_seam_the_weights_pass_smoothly_from_one_layer_to_the_next()
    {
        var t = Layered(blend: 4f);
        // the seam at depth 6 spans depths 4..8 (heights 26..22)
        Assert.Equal(new byte[] { 255, 0, 0 }, WeightsAt(t, 32, 27, 32));
        // Depth 6 is the middle of the seam. Half of 255 is 127.5, so the bytes are split 127 and
        // 128 to keep their sum at 255.
        Assert.Equal(new byte[] { 127, 128, 0 }, WeightsAt(t, 32, 24, 32));
        Assert.Equal(new byte[] { 0, 255, 0 }, WeightsAt(t, 32, 21, 32));
        int previous = 255;
        for (int y = 27; y >= 21; y--)
        {
            var w = WeightsAt(t, 32, y, 32);
            Assert.Equal(255, w[0] + w[1]);
            Assert.True(w[0] <= previous);
            previous = w[0];
        }
    }

    [Fact]
    public void Wobbling_seams_lie_at_different_depths_in_different_columns_but_never_further_than_the_wobble()
    {
        var t = Layered(blend: 0f, wobble: 2f);
        var seamDepths = new HashSet<int>();
        for (int x = 0; x < 64; x += 7)
        {
            // Walks down the column to the first depth that is wholly layer 1; First throws if
            // there is none.
            int seam = Enumerable.Range(0, 30).First(d => WeightsAt(t, x, 30 - d, 20)[1] == 255);
            // The seam lies at 6 and may wobble by 2 either way, hence 4 to 8.
            Assert.InRange(seam, 4, 8);
            seamDepths.Add(seam);
        }
        // A wobble that did nothing would leave all seams at 6 and still pass the range check.
        Assert.True(seamDepths.Count > 1);
    }

    [Fact]
    public void Bands_naming_missing_layers_are_left_out_and_bands_out_of_order_are_sorted()
    {
        // Layer 7 does not exist and NaN is no depth, so layer 0 from 0 and layer 2 from 10
        // remain. Height 25 is depth 5, where layer 7 would have begun; height 19 is depth 11.
        var t = Layered(blend: 0f, bands: new[] { (2, 10f), (0, 0f), (7, 3f), (1, float.NaN) });
        Assert.Equal(new byte[] { 255, 0, 0 }, WeightsAt(t, 32, 25, 32));
        Assert.Equal(new byte[] { 0, 0, 255 }, WeightsAt(t, 32, 19, 32));
    }
}

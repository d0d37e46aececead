using Strata.Desktop.Rendering;
using Strata.Engine;

namespace Desktop.Smoke;

/// <summary>The parts of the renderer that work without a window.</summary>
public sealed class RenderingDataTests
{
    private static float TenPerChar(string s, float size) => s.Length * 10f;

    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 1000f, new[] { "aaa bbb ccc" })]
    [InlineData("aaaaaaaaaa b", 50f, new[] { "aaaaaaaaaa", "b" })]
    [InlineData("one\ntwo three", 80f, new[] { "one", "two", "three" })]
    [InlineData("", 50f, new[] { "" })]
    public void Wrapping_breaks_between_words(string text, float width, string[] expected)
    {
        var lines = TextLayout.Lay(TextLayout.Parse(text, Color.white), 10f, width, true, TenPerChar);

        Assert.Equal(expected, lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray());
        foreach (var l in lines.Where(l => l.Runs.Count == 1 && l.Runs[0].Text.Length > 1)) Assert.Equal(l.Runs[0].Text.Length * 10f, l.Width);
    }

    [Fact]
    public void Colour_tags_make_coloured_runs_and_other_tags_stay_text()
    {
        var runs = TextLayout.Parse("a<color=#FF0000>b<color=#00FF00>c</color>d</color>e<b>f</b> <x>", Color.white);

        Assert.Equal(new[] { "a", "b", "c", "d", "ef <x>" }, runs.Select(r => r.Text).ToArray());
        Assert.Equal(Color.white, runs[0].Color);
        Assert.Equal(new Color(1, 0, 0, 1), runs[1].Color);
        Assert.Equal(new Color(0, 1, 0, 1), runs[2].Color);
        Assert.Equal(new Color(1, 0, 0, 1), runs[3].Color);
        Assert.Equal(Color.white, runs[4].Color);
    }

    [Fact]
    public void Large_meshes_split_into_16_bit_parts_that_keep_every_triangle()
    {
        const int vertices = 150_000;
        var rng = new Random(3);
        var tris = new int[90_000 * 3];
        for (int i = 0; i < tris.Length; i++) tris[i] = rng.Next(vertices);
        tris[0] = vertices; // out of range: this triangle is dropped

        var parts = GpuMesh.Split(tris, vertices);

        Assert.True(parts.Count > 1);
        var rebuilt = new List<int>();
        foreach (var p in parts)
        {
            Assert.NotNull(p.LocalToMesh);
            Assert.True(p.VertexCount <= 65535);
            Assert.All(p.Indices, i => Assert.True(i < p.VertexCount));
            rebuilt.AddRange(p.Indices.Select(i => p.LocalToMesh![i]));
        }
        var kept = tris.Chunk(3).Skip(1).Where(t => t[0] != t[1] && t[1] != t[2] && t[0] != t[2]).SelectMany(t => t);
        Assert.Equal(kept, rebuilt);
    }

    [Fact]
    public void Small_meshes_stay_whole_and_drop_only_bad_or_empty_triangles()
    {
        // out of range, and no area (the zero triangles of spare room, a repeated corner)
        var parts = GpuMesh.Split(new[] { 0, 1, 2, 2, 1, 9, 0, 0, 0, 3, 2, 1, 1, 3, 1 }, 4);

        var part = Assert.Single(parts);
        Assert.Null(part.LocalToMesh);
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 2, 1 }, part.Indices);
    }

    [Fact]
    public void Ground_textures_are_repeatable_and_tile_without_seams()
    {
        const int tile = 32;
        var a = TerrainTextures.BuildAtlas(tile, seed: 5);
        Assert.Equal(a, TerrainTextures.BuildAtlas(tile, seed: 5));
        Assert.NotEqual(a, TerrainTextures.BuildAtlas(tile, seed: 6));

        int size = TerrainTextures.AtlasSizeFor(tile), cellSide = TerrainTextures.CellFor(tile), border = TerrainTextures.BorderFor(tile);
        Assert.Equal(size * size * 4, a.Length);
        int Px(int x, int y, int ch) => a[(y * size + x) * 4 + ch];
        for (int layer = 0; layer < TerrainTextures.LayerCount; layer++)
        {
            // the tile proper starts after the margin
            int ox = layer % TerrainTextures.Grid * cellSide + border, oy = layer / TerrainTextures.Grid * cellSide + border;
            double inside = 0, seam = 0;
            for (int y = 0; y < tile; y++)
                for (int ch = 0; ch < 3; ch++)
                {
                    seam += Math.Abs(Px(ox + tile - 1, oy + y, ch) - Px(ox, oy + y, ch));
                    for (int x = 0; x + 1 < tile; x++) inside += Math.Abs(Px(ox + x + 1, oy + y, ch) - Px(ox + x, oy + y, ch)) / (tile - 1.0);
                    // the margins repeat the tile: what follows its last column is its first
                    Assert.Equal(Px(ox, oy + y, ch), Px(ox + tile, oy + y, ch));
                    Assert.Equal(Px(ox + tile - 1, oy + y, ch), Px(ox - 1, oy + y, ch));
                }
            Assert.True(seam <= inside * 2.5 + tile, $"layer {layer} ({TerrainTextures.Layers[layer].Name}) shows a seam: {seam:F0} across it vs {inside:F0} inside");
        }
    }
}

public sealed class AudioDataTests
{
    [Fact]
    public void Samples_become_16_bit_pcm_clamped_and_without_nan()
    {
        var pcm = Strata.Desktop.Platform.RaylibAudioDevice.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 3f, -7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity });

        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0, 32767, -32767 }, pcm);
    }
}

public sealed class SmoothFontTests
{
    private static bool[] Grid(params string[] rows) => rows.SelectMany(r => r.Select(c => c == 'X')).ToArray();

    [Fact]
    public void Doubling_fills_diagonal_steps_but_keeps_corners_and_crosses()
    {
        // a diagonal stroke gets the inner corners of its steps
        var diagonal = SmoothFont.Scale2x(Grid("..X", ".X.", "X.."), 3, 3);
        Assert.True(diagonal[1 * 6 + 3]);
        Assert.True(diagonal[3 * 6 + 1]);
        // every inked pixel stays inked: a square corner is not cut
        var block = SmoothFont.Scale2x(Grid("XX", "X."), 2, 2);
        Assert.True(block[0]);
        Assert.False(block[3 * 4 + 3]);
        // the open corners of a cross stay open
        var cross = SmoothFont.Scale2x(Grid(".X.", "XXX", ".X."), 3, 3);
        Assert.False(cross[1 * 6 + 1]);
        Assert.Equal(5 * 4, cross.Count(b => b));
    }
}

public sealed class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]   // behind the eye
    [InlineData(100f, 0f, 10f, 1f, false)]  // far to the right
    [InlineData(12f, 0f, 10f, 7f, true)]    // outside, but its sphere reaches in
    [InlineData(0f, 30f, 10f, 1f, false)]   // above the top plane
    [InlineData(0f, 0f, 150f, 1f, false)]   // past the far plane
    [InlineData(0f, 0f, 0.05f, 0.01f, false)] // before the near plane
    public void Spheres_are_kept_only_when_they_touch_the_view(float x, float y, float z, float r, bool inside)
    {
        // the engine looks along +z; the view mirrors z and a GL projection follows (90° vertical, square, 0.1..100)
        float n = 0.1f, f = 100f;
        var proj = new System.Numerics.Matrix4x4(
            1, 0, 0, 0,
            0, 1, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2 * f * n / (f - n), 0);
        var viewProj = System.Numerics.Matrix4x4.CreateScale(1, 1, -1) * proj;
        Span<System.Numerics.Vector4> planes = stackalloc System.Numerics.Vector4[6];
        SceneRenderer.FrustumPlanes(viewProj, planes);

        Assert.Equal(inside, SceneRenderer.SphereInside(planes, new System.Numerics.Vector3(x, y, z), r));
    }

    // weights of two vertices in uv channel 1 (layers 0..3) unless said otherwise
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 4, true)]          // one layer everywhere
    [InlineData(1f, 0.01f, 0.8f, 0f, 4, true)]     // the other layer stays under the share that shows
    [InlineData(1f, 0.02f, 1f, 0f, 4, false)]      // enough of it to blend in between
    [InlineData(1f, 0f, 0f, 1f, 4, false)]         // another layer is the strongest at the second vertex
    [InlineData(0.0005f, 0f, 0.0005f, 0f, 4, false)] // no weight at all: the shader's fallback, not a layer
    [InlineData(1f, 0f, 1f, 0.5f, 1, true)]        // layer 1 is past the terrain's layers and does not count
    public void Ground_meshes_that_show_one_layer_are_told_apart(float a0, float a1, float b0, float b1, int layers, bool one)
    {
        var mesh = new Mesh();
        mesh.SetAll(new[] { Vector3.zero, Vector3.one }, new[] { Vector3.up, Vector3.up }, new[] { 0, 1, 1 });
        mesh.SetUVs(1, new[] { new Vector4(a0, a1, 0, 0), new Vector4(b0, b1, 0, 0) });

        Assert.Equal(one, SceneRenderer.ShowsOneLayer(mesh, Strata.Terrain.TerrainMaterialType.Standard, layers));
        // the other material kind keeps its first weights in channel 2, so channel 1 means nothing to it
        var moved = new Mesh();
        moved.SetAll(new[] { Vector3.zero, Vector3.one }, new[] { Vector3.up, Vector3.up }, new[] { 0, 1, 1 });
        moved.SetUVs(2, new[] { new Vector4(a0, a1, 0, 0), new Vector4(b0, b1, 0, 0) });
        Assert.Equal(one, SceneRenderer.ShowsOneLayer(moved, Strata.Terrain.TerrainMaterialType.HighDefinition, layers));
    }

    [Fact]
    public void Mipmap_chains_halve_down_to_one_pixel_averaging_two_by_two_blocks()
    {
        // 4×2 red ramp, alpha 255: levels 4×2, 2×1, 1×1
        var px = new byte[4 * 2 * 4];
        for (int i = 0; i < 8; i++) { px[i * 4] = (byte)(i * 30); px[i * 4 + 3] = 255; }

        var chain = TextureCache.MipChain(px, 4, 2, out int levels);

        Assert.Equal(3, levels);
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, chain.Length);
        Assert.Equal(px, chain[..32]);
        // (0, 30, 120, 150) and (60, 90, 180, 210), rounded
        Assert.Equal(new byte[] { 75, 0, 0, 255, 135, 0, 0, 255 }, chain[32..40]);
        Assert.Equal(new byte[] { 105, 0, 0, 255 }, chain[40..44]);

        // an odd side keeps its last row and column out of the average rather than reading past the edge
        var odd = TextureCache.MipChain(new byte[3 * 3 * 4], 3, 3, out int oddLevels);
        Assert.Equal(2, oddLevels);
        Assert.Equal((9 + 1) * 4, odd.Length);
    }
}

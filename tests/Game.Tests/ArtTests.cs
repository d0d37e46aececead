/*
 * Checks generated art by numbers instead of by eye: which way faces point, how big and bright the
 * ore models are, which palette cell a colour gets, how the mine light changes with depth, and how
 * two effects vary over time. The model tests share SignedVolume, which tells outward from inward
 * winding. The light, flash and glint tests pass depth or time straight into the component's
 * method, so they run no engine frames and sample as finely as they need.
 */
using DeepMine.Content;
using Strata.Engine;

namespace Game.Tests;

public class ArtTests
{
    /// <summary>Six times the volume the faces enclose: positive when they face outwards.</summary>
    private static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float sum = 0f;
        // Each triangle adds six times the signed volume of the tetrahedron it forms with the
        // origin. On a closed mesh the parts outside cancel, so the origin may lie anywhere, and
        // reversing the winding flips the sign.
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return sum;
    }

    [Fact]
    public void Each_ore_kind_has_its_own_shared_model_that_faces_out_and_fits_its_pick_sphere()
    {
        var kinds = Enum.GetValues<OresType>();
        foreach (var kind in kinds)
        {
            var mesh = OreModels.Mesh(kind);
            Assert.Same(mesh, OreModels.Mesh(kind));
            Assert.Same(OreModels.Material(kind), OreModels.Material(kind));
            Assert.InRange(mesh.Triangles.Length / 3, 30, 400);
            Assert.All(mesh.Vertices, p => Assert.True(p.magnitude <= 0.6f, $"{kind}: {p} sticks out"));
            Assert.True(SignedVolume(mesh) > 0f, $"{kind}: faces turned inwards");
            var glow = OreModels.Material(kind).Emission;
            Assert.True(glow.r + glow.g + glow.b > 0.2f, $"{kind} does not glow");
        }
        // The first twelve vertices, joined as text, stand for the shape, and the set drops
        // duplicates. Two kinds that differ only in later vertices would count as one and fail
        // here.
        var shapes = kinds.Select(k => string.Join(";", OreModels.Mesh(k).Vertices.Take(12))).ToHashSet();
        Assert.Equal(kinds.Length, shapes.Count);
    }

    [Fact]
    public void Built_boxes_face_out_like_the_engines_own()
    {
        var b = new ModelBuilder();
        b.Box(Vector3.zero, new Vector3(1f, 2f, 3f), Color.white);
        b.Prism(Vector3.zero, 1f, 2f, 6, Quaternion.identity, Color.white, tip: 0.5f);
        var built = b.Build("test");
        // The sign is compared with the engine's own box, so the test follows the engine's winding
        // convention and does not assume one.
        Assert.Equal(MathF.Sign(SignedVolume(Mesh.CreateBox(Vector3.one))), MathF.Sign(SignedVolume(built)));
        // Walks the vertices in threes without the triangle list, so the builder must give every
        // face three vertices of its own, in order. A dot product above 0.99 allows about 8
        // degrees between the stored and the computed normal.
        for (int i = 0; i < built.Normals.Length; i += 3)
        {
            var v = built.Vertices;
            var n = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]).normalized;
            Assert.True(Vector3.Dot(n, built.Normals[i]) > 0.99f);
        }
    }

    [Fact]
    public void A_colour_keeps_its_palette_cell_and_another_colour_gets_another()
    {
        var red = Palette.Uv(new Color(0.9f, 0.1f, 0.1f, 1f));
        // Only alpha differs, 1 against 0.5, so the cell must be chosen by red, green and blue
        // alone.
        Assert.Equal(red, Palette.Uv(new Color(0.9f, 0.1f, 0.1f, 0.5f)));
        var blue = Palette.Uv(new Color(0.1f, 0.1f, 0.9f, 1f));
        Assert.NotEqual(red, blue);
        var tex = Palette.Texture;
        Color32 at = tex.GetPixel((int)(blue.x * tex.Width), (int)(blue.y * tex.Height));
        // 0.1 * 255 = 25.5 is stored as 26 and 0.9 * 255 = 229.5 as 230.
        Assert.Equal(new Color32(26, 26, 230, 255), at);
    }

    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0f, 0)]
    [InlineData(6f, 1)]
    [InlineData(45f, 3)]
    [InlineData(300f, 3)]
    public void The_mine_light_at_a_rows_depth_or_beyond_the_ends_is_that_rows(float depth, int row)
    {
        var light = new GameObject("Light").AddComponent<DepthLighting>();
        var s = light.At(depth);
        Assert.Equal(DepthLighting.DefaultStops[row].Ambient, s.Ambient);
        Assert.Equal(DepthLighting.DefaultStops[row].Haze, s.Haze);
        Assert.Equal(DepthLighting.DefaultStops[row].Overhead, s.Overhead);
    }

    [Fact]
    public void The_mine_darkens_smoothly_with_depth()
    {
        var light = new GameObject("Light").AddComponent<DepthLighting>();
        float previous = float.MaxValue;
        for (float d = 0f; d <= 50f; d += 0.5f)
        {
            var s = light.At(d);
            float brightness = s.Ambient.r + s.Ambient.g + s.Ambient.b + s.Overhead;
            Assert.True(brightness <= previous + 1e-5f, $"brighter at {d}");
            // The first sample has nothing to compare with, hence the MaxValue test; after it,
            // brightness may fall by less than 0.05 per half unit.
            Assert.True(previous == float.MaxValue || previous - brightness < 0.05f, $"a jump at {d}");
            previous = brightness;
        }
        // warm near the top, cool at the bottom
        var top = light.At(0f).Ambient;
        var bottom = light.At(50f).Ambient;
        Assert.True(top.r > top.b && bottom.b > bottom.r);
    }

    [Fact]
    public void The_explosions_flash_starts_at_its_peak_and_dies_out_within_its_time()
    {
        var flash = new GameObject("Flash").AddComponent<FlashFade>();
        flash.peak = 3f;
        flash.duration = 0.8f;
        Assert.Equal(3f, flash.IntensityAt(0f));
        float previous = 3f;
        for (float t = 0.05f; t < 0.8f; t += 0.05f)
        {
            float i = flash.IntensityAt(t);
            Assert.InRange(i, 0f, previous);
            previous = i;
        }
        Assert.Equal(0f, flash.IntensityAt(0.8f));
        Assert.Equal(0f, flash.IntensityAt(5f));
        flash.duration = 0f;
        // A flash of no duration is already over at time 0: the result is neither the peak nor the
        // NaN of 0 / 0.
        Assert.Equal(0f, flash.IntensityAt(0f));
    }

    [Fact]
    public void The_ore_glow_breathes_around_its_steady_strength_each_kind_out_of_step()
    {
        var glint = new GameObject("Glint").AddComponent<OreGlint>();
        var samples = Enumerable.Range(0, 240).Select(i => i * 0.01f).ToList();
        foreach (var t in samples) Assert.InRange(glint.Strength(t, 3), 1f - glint.depth - 1e-5f, 1f + glint.depth + 1e-5f);
        // One sample with a clear difference is enough, because two shifted waves still cross at
        // some moments.
        Assert.Contains(samples, t => MathF.Abs(glint.Strength(t, 0) - glint.Strength(t, 5)) > 0.1f);
    }
}

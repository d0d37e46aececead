/*
 * Checks the chunk meshes built from a voxel terrain, and the untouched field that tells which
 * boxes lie wholly in ground or air. A test builds a terrain with the fixture's Hills or Flat,
 * changes it with Apply, meshes it with MeshAll and inspects the buffers. The arrays of a buffer
 * may be longer than their content, so loops and comparisons stop at VertexCount and IndexCount.
 * Negative distances mean ground and the others mean air. Several tests also count what they
 * looked at, so that an empty result cannot pass.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;
using static Terrain.Tests.VoxelFixture;

namespace Terrain.Tests;

public class MeshingTests
{
    /// <summary>
    /// Every edge of the combined chunk meshes away from the volume's outer faces must be used as
    /// often in one direction as in the other: a closed surface, with no cracks at chunk borders.
    /// </summary>
    static void AssertWatertight(VoxelTerrain t, ChunkMeshBuffer[] meshes)
    {
        // Keyed by position and not by index, because each chunk numbers its own vertices. Two
        // chunks therefore match only if they compute exactly equal positions along their border.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var extent = t.Grid.Extent;
        // The surface simply ends at the outer faces of the volume, so edges within 1.5 of them
        // have no partner and are left out.
        bool Inner(Vector3 p) => p.X > 1.5f && p.Z > 1.5f && p.Y > 1.5f && p.X < extent.X - 1.5f && p.Z < extent.Z - 1.5f && p.Y < extent.Y - 1.5f;
        int triangles = 0;
        foreach (var m in meshes)
        {
            for (int i = 0; i < m.IndexCount; i += 3)
            {
                triangles++;
                for (int e = 0; e < 3; e++)
                {
                    var a = m.Positions[m.Indices[i + e]];
                    var b = m.Positions[m.Indices[i + (e + 1) % 3]];
                    // A triangle p, q, r records p to q, q to r and r to p, the modulo closing the
                    // ring. A neighbour wound the same way walks the shared edge backwards, as q
                    // to p.
                    edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
                }
            }
        }
        // Without triangles the loop below would have nothing to fail on.
        Assert.True(triangles > 100);
        foreach (var ((a, b), count) in edges)
        {
            if (!Inner(a) || !Inner(b)) continue;
            // Counts are compared, not required to be one: an edge shared by four triangles passes
            // if two run each way. A missing reverse edge counts as 0 and fails.
            Assert.True(edges.GetValueOrDefault((b, a)) == count, $"edge {a} -> {b} is used {count} times but {edges.GetValueOrDefault((b, a))} times the other way: a crack");
        }
    }

    [Fact]
    public void Meshes_meet_without_cracks_across_chunk_borders_after_digs_at_corners()
    {
        var t = Hills();
        // On the corner where eight chunks meet, and along two borders.
        Apply(t, Edit(new Vector3(32, 16, 32), size: 5f));
        // Centres slightly off the border, 16.2 here and 47.9 below, make the brush change samples
        // on both sides unevenly.
        Apply(t, Edit(new Vector3(16.2f, 18, 40), brush: BrushType.RoundedCube, size: 3f));
        Apply(t, Edit(new Vector3(48, 20, 16.5f), ActionType.Add, size: 4f));
        Apply(t, Edit(new Vector3(40, 14, 47.9f), ActionType.Dig, brush: BrushType.Stalagmite, size: 3f));
        AssertWatertight(t, MeshAll(t));
    }

    [Fact]
    public void Remeshing_only_the_touched_chunks_equals_meshing_everything()
    {
        var t = Hills();
        // Meshed before the edit, so a chunk that the edit alters but does not report keeps its
        // old mesh and shows up in the comparison.
        var live = MeshAll(t);
        var touched = new List<int>();
        var edit = Edit(new Vector3(31.7f, 17, 16.1f), size: 4f);
        Assert.True(t.Edit(edit, t.Scratch, touched));
        // The reported numbers index the buffers directly, and Mesh overwrites the old buffer in
        // place.
        foreach (int m in touched) t.Mesh(m, t.Mesher, live[m]);
        var fresh = MeshAll(t);
        for (int i = 0; i < fresh.Length; i++)
        {
            Assert.Equal(fresh[i].IndexCount, live[i].IndexCount);
            Assert.Equal(fresh[i].Positions.AsSpan(0, fresh[i].VertexCount).ToArray(), live[i].Positions.AsSpan(0, live[i].VertexCount).ToArray());
        }
    }

    [Fact]
    public void Normals_follow_the_field_and_triangles_face_out_of_the_ground()
    {
        var t = Hills();
        Apply(t, Edit(new Vector3(30, 17, 30), size: 6f));
        float flipped = 0, total = 0;
        foreach (var m in MeshAll(t))
        {
            for (int i = 0; i < m.VertexCount; i++)
                Assert.InRange(m.Normals[i].Length(), 0.999f, 1.001f);
            for (int i = 0; i < m.IndexCount; i += 3)
            {
                int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
                // The length of the cross product is twice the triangle's area, so both sums weigh
                // triangles by area and the factor cancels in their ratio. A triangle without area
                // counts as flipped but adds 0.
                var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
                var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
                if (Vector3.Dot(face, n) <= 0f) flipped += face.Length();
                total += face.Length();
            }
        }
        // Surface nets may fold a sliver where the surface passes through a sample exactly.
        Assert.True(flipped < total * 1e-4f, $"{flipped} of {total} of the surface faces into the ground");
        var flat = MeshAll(Flat());
        var up = flat.First(m => m.VertexCount > 0);
        for (int i = 0; i < up.VertexCount; i++)
        {
            // Vertices near the low X and Z faces are skipped, as the surface is cut off there and
            // need not be level.
            if (up.Positions[i].X < 2 || up.Positions[i].Z < 2) continue;
            Assert.True(up.Normals[i].Y > 0.999f);
            Assert.Equal(20f, up.Positions[i].Y, 3);
        }
    }

    [Fact]
    public void Holes_remove_the_surface_without_changing_the_ground()
    {
        var t = Flat();
        int before = MeshAll(t).Sum(m => m.IndexCount);
        Apply(t, Edit(new Vector3(32, 20, 32), ActionType.PaintHoles, size: 3f));
        int after = MeshAll(t).Sum(m => m.IndexCount);
        Assert.True(after < before);
        // One sample just below the surface at 20: painting a hole drops triangles, but the
        // distance must stay negative, which is ground.
        var b = Read(t, 32, 19, 32, 1, 1, 1);
        Assert.True(b.Dist[0] < 0f);
    }

    // (material kind, layer painted, uv channel or -1 for tangents, component)
    [Theory]
    [InlineData(TerrainMaterialType.Standard, 1, 1, 1)]
    [InlineData(TerrainMaterialType.Standard, 10, 3, 2)]
    [InlineData(TerrainMaterialType.Standard, 13, -1, 1)]
    [InlineData(TerrainMaterialType.Other4, 15, -1, 3)]
    [InlineData(TerrainMaterialType.Universal, 2, 1, 2)]
    [InlineData(TerrainMaterialType.Universal, 14, 4, 2)]
    [InlineData(TerrainMaterialType.HighDefinition, 0, 2, 0)]
    [InlineData(TerrainMaterialType.HighDefinition, 7, 3, 3)]
    public void Texture_weights_land_in_the_channels_of_the_material_kind(TerrainMaterialType kind, int layer, int channel, int component)
    {
        // Layers are packed four to a channel. Standard starts at channel 1, so layer 10 is group
        // 2, component 2, in channel 3, and layer 13 is in group 3, which goes to the tangents.
        // HighDefinition starts at channel 2 and has room for 8 layers, so layer 7 is in channel
        // 3, component 3.
        int layers = kind == TerrainMaterialType.HighDefinition ? 8 : 16;
        var alpha = new byte[layers];
        // With one layer at full weight, exactly one component can be 1, which pins down where
        // that layer lands.
        alpha[layer] = 255;
        var t = Flat(layers: layers, kind: kind, alpha: alpha);
        var m = MeshAll(t).First(b => b.VertexCount > 0);
        for (int v = 0; v < m.VertexCount; v++)
        {
            var set = channel < 0 ? m.Tangents[v] : m.Uv[channel][v];
            Assert.Equal(1f, component switch { 0 => set.X, 1 => set.Y, 2 => set.Z, _ => set.W }, 4);
        }
        // Whether tangents carry weights depends on the kind alone, so rows that look at a uv
        // channel check it too.
        Assert.Equal(channel < 0 || kind is TerrainMaterialType.Standard or TerrainMaterialType.Other3 or TerrainMaterialType.Other4, WeightLayout.TangentsHoldWeights(kind));
        for (int c = 1; c <= 4; c++)
            Assert.Equal(kind switch
            {
                TerrainMaterialType.Universal => true,
                TerrainMaterialType.HighDefinition => c is 2 or 3,
                _ => c <= 3,
            }, m.UvUsed[c]);
    }

    [Fact]
    public void Weights_of_a_dug_wall_blend_between_the_textures_around_it()
    {
        var t = Flat(layers: 2);
        // Paint comes first and reaches further than the dig, so the whole wall of the hole is cut
        // through painted ground.
        Apply(t, Edit(new Vector3(32, 20, 32), ActionType.Paint, size: 6f, texture: 1));
        Apply(t, Edit(new Vector3(32, 20, 32), size: 3f));
        var meshes = MeshAll(t);
        bool sawPainted = false;
        foreach (var m in meshes)
            for (int v = 0; v < m.VertexCount; v++)
            {
                var w = m.Uv[1][v];
                Assert.Equal(1f, w.X + w.Y, 3);
                // The dig has size 3, so 3.5 takes in its wall and a narrow rim, all well inside
                // the paint of size 6.
                if (Vector3.Distance(m.Positions[v], new Vector3(32, 20, 32)) < 3.5f) { Assert.True(w.Y > 0.9f); sawPainted = true; }
            }
        Assert.True(sawPainted);
    }

    [Fact]
    public void Boxes_the_untouched_field_calls_one_sided_are_so_sample_by_sample()
    {
        // Hills from 12 to 24 and a cave around (40, 10, 40): boxes above, below, straddling, by the cave.
        var t = Hills();
        var caved = Flat(20f, volumes: new[] { TerrainVolume.Sphere(new Vector3(40, 10, 40), 4f) });
        int oneSided = 0;
        foreach (var terrain in new[] { t, caved })
        for (int z = -2; z < 64; z += 9)
        for (int y = -2; y < 40; y += 5)
        for (int x = -2; x < 64; x += 9)
        {
            // The ranges include both ends, so x to x + 7 is 8 samples, the size of the block
            // below. Only a positive answer is tested here; a box not called uniform is passed
            // over.
            if (!terrain.Grid.Untouched.IsUniform(x, x + 7, y, y + 7, z, z + 7, out bool solid)) continue;
            oneSided++;
            var b = new VoxelBlock();
            b.Set(x, y, z, 8, 8, 8, terrain.Grid.Layers);
            terrain.Grid.Untouched.Fill(b, x, x + 7, y, y + 7, z, z + 7, new FieldScratch());
            // A distance of exactly 0 counts as air, so it must not turn up in a box called solid.
            for (int i = 0; i < b.Count; i++) Assert.Equal(solid, b.Dist[i] < 0f);
        }
        Assert.InRange(oneSided, 100, int.MaxValue);
        // Near the cave nothing is called one-sided, even deep in the ground.
        Assert.False(caved.Grid.Untouched.IsUniform(36, 44, 6, 14, 36, 44, out _));
        // With ground at 20, heights 2 to 10 are solid, 21 to 29 are air, and 15 to 25 straddle
        // the surface and get no single answer.
        Assert.True(caved.Grid.Untouched.IsUniform(0, 8, 2, 10, 0, 8, out bool deep) && deep);
        Assert.True(caved.Grid.Untouched.IsUniform(0, 8, 21, 29, 0, 8, out bool high) && !high);
        Assert.False(caved.Grid.Untouched.IsUniform(0, 8, 15, 25, 0, 8, out _));
    }
}

/*
 * Checks what edits do to the ground by applying them to small volumes and reading the samples
 * back. A negative distance means solid and zero or more means empty, so many checks compare
 * signs, while those that demand unchanged ground compare exact values. Tests build their volumes
 * through VoxelFixture and take a block of samples before the edit, or edit a second volume, to
 * have something to compare with. The second class looks below the samples, at the stored chunks,
 * their row signs and the reuse of their storage.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;
using static Terrain.Tests.VoxelFixture;

namespace Terrain.Tests;

public class VoxelEditTests
{
    [Theory]
    [InlineData(BrushType.Sphere)]
    [InlineData(BrushType.HalfSphere)]
    [InlineData(BrushType.RoundedCube)]
    [InlineData(BrushType.Stalagmite)]
    public void Dig_empties_the_brush_and_leaves_everything_outside_solid_or_unchanged(BrushType brush)
    {
        // Ground is at height 20, so the brush centre at 18 lies 2 below the surface.
        var t = Flat();
        var before = ReadAll(t);
        // Below the surface, so the dome and the cone dig too.
        var edit = Edit(new Vector3(30.3f, 18f, 33.6f), brush: brush, size: 4.5f);
        Assert.True(Apply(t, edit));
        var after = ReadAll(t);
        int dug = 0;
        for (int z = 0; z <= 64; z++)
        for (int y = 0; y <= 40; y++)
        for (int x = 0; x <= 64; x++)
        {
            int i = before.Index(x, y, z);
            // BrushDistance takes a point relative to the centre and is negative inside the brush.
            // Samples within 0.01 of its surface are left unchecked, because rounding could put
            // them on either side.
            float b = edit.BrushDistance(new Vector3(x, y, z) - edit.Center);
            if (b < -0.01f)
            {
                Assert.True(after.Dist[i] >= 0f, $"({x},{y},{z}) inside the brush is still solid");
                // Counts samples that were solid before. Without this count the test would pass
                // for a brush that touched nothing but air.
                if (before.Dist[i] < 0f) dug++;
            }
            else if (b > 0.01f)
                Assert.Equal(before.Dist[i] < 0f, after.Dist[i] < 0f);
            // The largest of the three axis offsets, so the limit below is a box around the centre
            // and not a sphere. Outside that box the distance itself must be unchanged, where
            // nearer samples need only keep their sign.
            float far = MathF.Max(MathF.Max(MathF.Abs(x - edit.Center.X), MathF.Abs(y - edit.Center.Y)), MathF.Abs(z - edit.Center.Z));
            if (far > 4.5f + 8.5f + VoxelGrid.Margin + 1f) Assert.Equal(before.Dist[i], after.Dist[i]);
        }
        Assert.True(dug > 10, "the brush dug nothing");
    }

    [Fact]
    public void Half_opacity_digs_a_shallower_hole()
    {
        var full = Flat();
        var half = Flat();
        Apply(full, Edit(new Vector3(32, 20, 32), size: 6f, opacity: 1f));
        Apply(half, Edit(new Vector3(32, 20, 32), size: 6f, opacity: 0.5f));
        // The full sphere reaches from 20 down to 14. The sample at 14 lies on its surface with
        // distance 0, which counts as empty, so the first solid one is 13. At half opacity the
        // lowest empty sample is 17, a hole 3 deep instead of 6, and the walk ends at 16.
        Assert.Equal(13, Depth(full));
        Assert.Equal(16, Depth(half));

        static int Depth(VoxelTerrain t)
        {
            // Reads one column of 41 samples, heights 0 to 40. Index takes volume coordinates, not
            // offsets into the block, hence the 32s below.
            var b = Read(t, 32, 0, 32, 1, 41, 1);
            int y = 20;
            while (y > 0 && b.Dist[b.Index(32, y, 32)] >= 0f) y--;
            return y;
        }
    }

    [Fact]
    public void Add_after_dig_restores_the_solid_ground()
    {
        var t = Flat();
        var before = ReadAll(t);
        var centre = new Vector3(31.5f, 10.2f, 30.7f); // wholly under ground
        Apply(t, Edit(centre, size: 5f));
        Apply(t, Edit(centre, ActionType.Add, size: 5f));
        var after = ReadAll(t);
        // Solid and empty must come back as they were, but the distances may differ after the
        // round trip, so signs are compared.
        for (int i = 0; i < before.Count; i++)
            Assert.Equal(before.Dist[i] < 0f, after.Dist[i] < 0f);
    }

    [Fact]
    public void Add_builds_ground_in_the_air_with_its_texture()
    {
        var t = Flat(layers: 3);
        Apply(t, Edit(new Vector3(32, 30, 32), ActionType.Add, size: 3f, texture: 2));
        var b = Read(t, 32, 30, 32, 1, 1, 1);
        Assert.True(b.Dist[0] < 0f);
        // The block holds a single sample with three weights, so index 2 is the weight of texture
        // 2.
        Assert.Equal(255, b.Weights[2]);
    }

    [Fact]
    public void Paint_changes_weights_only()
    {
        var t = Flat(layers: 4);
        var before = ReadAll(t);
        Apply(t, Edit(new Vector3(32, 20, 32), ActionType.Paint, size: 4f, texture: 3));
        var after = ReadAll(t);
        Assert.Equal(before.Dist.AsSpan(0, before.Count).ToArray(), after.Dist.AsSpan(0, after.Count).ToArray());
        // One below the surface and well inside the brush of size 4. A sample's weights sit side
        // by side, four here, so texture 3 is at i * 4 + 3.
        int i = after.Index(32, 19, 32);
        Assert.Equal(255, after.Weights[i * 4 + 3]);
        Assert.Equal(0, after.Weights[i * 4]);
        // This sample is 22 away from the centre on both x and z, so it must keep its full weight
        // on layer 0.
        int outside = after.Index(10, 19, 10);
        Assert.Equal(255, after.Weights[outside * 4]);
    }

    [Fact]
    public void Paint_with_opacity_as_target_stops_at_the_target_weight()
    {
        var t = Flat(layers: 2);
        // Repeating the stroke shows that the weight settles at the target instead of growing with
        // each pass.
        for (int k = 0; k < 5; k++)
        {
            var e = Edit(new Vector3(32, 20, 32), ActionType.Paint, size: 4f, opacity: 0.4f, texture: 1);
            e.OpacityIsTarget = true;
            Apply(t, e);
        }
        var b = Read(t, 32, 19, 32, 1, 1, 1);
        // The exact target is 0.4 * 255 = 102; the range leaves room for rounding to whole
        // weights.
        Assert.InRange(b.Weights[1], 100, 103); // 0.4 of 255
        // What one layer gains the other loses, so the sum stays at 255.
        Assert.Equal(255, b.Weights[0] + b.Weights[1]);
    }

    [Fact]
    public void Reset_returns_to_the_untouched_ground_and_mesh()
    {
        var t = Hills(layers: 3);
        var meshBefore = MeshAll(t);
        var before = ReadAll(t);
        Apply(t, Edit(new Vector3(20, 18, 20), size: 6f));
        Apply(t, Edit(new Vector3(24, 18, 20), ActionType.Paint, size: 6f, texture: 2));
        Apply(t, Edit(new Vector3(22, 18, 22), ActionType.PaintHoles, size: 3f));
        // The reset must cover all three edits. The farthest reach is the dig's and the paint's, 2
        // + 6 = 8 from this centre, well within 20.
        Apply(t, Edit(new Vector3(22, 18, 20), ActionType.Reset, size: 20f));
        var after = ReadAll(t);
        Assert.Equal(before.Dist.AsSpan(0, before.Count).ToArray(), after.Dist.AsSpan(0, after.Count).ToArray());
        // Three layers give three weights per sample, hence Count * 3.
        Assert.Equal(before.Weights.AsSpan(0, before.Count * 3).ToArray(), after.Weights.AsSpan(0, after.Count * 3).ToArray());
        Assert.All(after.Holes.AsSpan(0, after.Count).ToArray(), h => Assert.Equal(0, h));
        var meshAfter = MeshAll(t);
        for (int c = 0; c < meshBefore.Length; c++)
        {
            Assert.Equal(meshBefore[c].IndexCount, meshAfter[c].IndexCount);
            Assert.Equal(meshBefore[c].Positions.AsSpan(0, meshBefore[c].VertexCount).ToArray(), meshAfter[c].Positions.AsSpan(0, meshAfter[c].VertexCount).ToArray());
        }
    }

    [Fact]
    public void Smooth_and_sharpen_leave_flat_ground_alone_and_reshape_a_crater_in_opposite_ways()
    {
        var flat = Flat();
        // A false result means the edit changed nothing.
        Assert.False(Apply(flat, Edit(new Vector3(32, 20, 32), ActionType.Smooth, size: 5f)));

        var smooth = Flat();
        var sharp = Flat();
        foreach (var t in new[] { smooth, sharp }) Apply(t, Edit(new Vector3(32, 20, 32), brush: BrushType.RoundedCube, size: 4f));
        // Both volumes got the same crater, so this one block serves as the starting state for
        // smoothing and for sharpening.
        var dug = ReadAll(smooth);
        Apply(smooth, Edit(new Vector3(32, 20, 32), ActionType.Smooth, size: 6f));
        Apply(sharp, Edit(new Vector3(32, 20, 32), ActionType.Sharpen, size: 6f, opacity: 0.5f));
        // At the crater's rim corner the field is far from its neighbours' mean: smoothing pulls it there.
        int i = dug.Index(36, 19, 36);
        float mean = Mean(dug, 36, 19, 36);
        float s = ReadAll(smooth).Dist[i], h = ReadAll(sharp).Dist[i];
        // Both results are measured against the mean from before the edits. Smoothing must end
        // nearer to it than the crater was, and sharpening farther away.
        Assert.True(MathF.Abs(s - mean) < MathF.Abs(dug.Dist[i] - mean));
        Assert.True(MathF.Abs(h - mean) > MathF.Abs(dug.Dist[i] - mean));

        // Averages the 3 × 3 × 3 samples around the point, the point itself included. The point
        // must lie at least one sample inside the block.
        static float Mean(VoxelBlock b, int x, int y, int z)
        {
            float sum = 0;
            for (int dz = -1; dz <= 1; dz++) for (int dy = -1; dy <= 1; dy++) for (int dx = -1; dx <= 1; dx++)
                sum += b.Dist[b.Index(x + dx, y + dy, z + dz)];
            return sum / 27f;
        }
    }

    [Fact]
    public void The_bottom_layer_of_the_volume_cannot_be_dug()
    {
        var t = Flat(height: 3f);
        // The sphere reaches from 7 down to -5, so the sample read at height 0 is well inside the
        // brush and would be emptied if the bottom layer were not held solid.
        Apply(t, Edit(new Vector3(32, 1, 32), size: 6f));
        var b = Read(t, 32, 0, 32, 1, 1, 1);
        Assert.True(b.Dist[0] < 0f);
    }

    [Fact]
    public void Carved_volumes_shape_the_untouched_ground()
    {
        // Two carved shapes lie under the ground at 20 and one filled box hangs in the air. The
        // sphere ends at height 14, so the sample at 15 is solid again; the capsule runs along z
        // from 10 to 50, so z = 33 lies on its axis.
        var t = Flat(volumes: new[]
        {
            TerrainVolume.Sphere(new Vector3(20, 10, 20), 4f),
            TerrainVolume.Capsule(new Vector3(30, 8, 10), new Vector3(30, 8, 50), 2.5f),
            TerrainVolume.Box(new Vector3(50, 30, 50), new Vector3(3, 3, 3), 0.5f, VolumeMode.Fill, 1),
        });
        var b = ReadAll(t);
        Assert.True(b.Dist[b.Index(20, 10, 20)] > 0f);
        Assert.True(b.Dist[b.Index(20, 15, 20)] < 0f);
        Assert.True(b.Dist[b.Index(30, 8, 33)] > 0f);
        Assert.True(b.Dist[b.Index(50, 30, 50)] < 0f);
        // Two layers, so the + 1 picks texture 1, the one the filled box was given.
        Assert.Equal(255, b.Weights[b.Index(50, 30, 50) * 2 + 1]);
        // The volumes belong to the untouched field, so shaping ground with them must not store a
        // chunk.
        Assert.Equal(0, t.Grid.StoredChunkCount);
    }

    /// <summary>
    /// Each case spoils one value of an edit meant for Flat, which is 64 × 40 × 64 with two layers;
    /// that is why height 200 and texture 7 are out of range. The stalagmite is built by hand
    /// because the Edit helper sets its height to 8.
    /// </summary>
    public static TheoryData<string, VoxelEdit> BadEdits() => new()
    {
        { "NaN position", Edit(new Vector3(float.NaN, 20, 20)) },
        { "infinite position", Edit(new Vector3(20, float.PositiveInfinity, 20)) },
        { "outside the volume", Edit(new Vector3(-5, 20, 20)) },
        { "above the volume", Edit(new Vector3(20, 200, 20)) },
        { "size 0", Edit(new Vector3(20, 20, 20), size: 0f) },
        { "negative size", Edit(new Vector3(20, 20, 20), size: -2f) },
        { "absurd size", Edit(new Vector3(20, 20, 20), size: 1e6f) },
        { "NaN size", Edit(new Vector3(20, 20, 20), size: float.NaN) },
        { "NaN opacity", Edit(new Vector3(20, 20, 20), opacity: float.NaN) },
        { "opacity above 1", Edit(new Vector3(20, 20, 20), opacity: 1.5f) },
        { "unknown texture", Edit(new Vector3(20, 20, 20), texture: 7) },
        { "negative texture", Edit(new Vector3(20, 20, 20), texture: -1) },
        { "unknown brush", Edit(new Vector3(20, 20, 20), brush: (BrushType)42) },
        { "unknown action", Edit(new Vector3(20, 20, 20), action: (ActionType)42) },
        { "stalagmite without height", new VoxelEdit { Center = new Vector3(20, 20, 20), Brush = BrushType.Stalagmite, Size = 2, Opacity = 1, StalagmiteHeight = 0 } },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void Bad_edits_are_refused_with_a_reason(string name, VoxelEdit edit)
    {
        var t = Flat();
        // Validate returns null for a good edit and a reason otherwise. It is called directly,
        // since Apply would fail its own assertion on these edits.
        Assert.False(string.IsNullOrEmpty(t.Validate(edit)), name);
    }
}

/// <summary>
/// Tests the bookkeeping of stored chunks. Signs repeats what Dist already says, one ulong per row
/// of samples, so whatever writes distances must keep the two in step.
/// </summary>
public class ChunkSignTests
{
    [Fact]
    public void Stored_chunks_keep_row_signs_that_match_their_distances_through_edits_and_loads()
    {
        var t = Flat();
        // Chunks are 16 wide and these centres lie near multiples of 16, so the brushes reach
        // across chunk borders. The edits run in order on the same ground, which makes later ones
        // rewrite chunks that already exist.
        var edits = new[]
        {
            Edit(new Vector3(15.5f, 20f, 16.2f), size: 5f),
            Edit(new Vector3(16f, 21f, 15f), ActionType.Add, size: 3f),
            Edit(new Vector3(31.7f, 19f, 32.4f), ActionType.Smooth, size: 4f),
            Edit(new Vector3(15.5f, 20f, 16.2f), ActionType.Reset, size: 3f, opacity: 0.5f),
            Edit(new Vector3(47f, 20f, 47f), brush: BrushType.Stalagmite, size: 3f),
        };
        foreach (var e in edits) Apply(t, e);
        var loaded = Flat();
        int n = t.Grid.N;
        for (int i = 0; i < t.Grid.StoreCount; i++)
        {
            // A slot with no stored chunk gives null and has no signs to check.
            if (t.Grid.GetChunk(i) is not { } chunk) continue;
            AssertSigns(chunk, n);
            t.Grid.StoreCoords(i, out int cx, out int cy, out int cz);
            var bytes = ChunkFile.Encode(chunk, n, t.Grid.Layers, cx, cy, cz, t.Grid.Voxel);
            Assert.True(ChunkFile.TryDecode(bytes, n, t.Grid.Layers, t.Grid.Voxel, out _, out _, out _, out var copy, out _));
            // The signs are checked after the chunk has been encoded, decoded and put into another
            // grid, so a loss at any of these steps shows.
            loaded.Grid.SetChunk(i, copy);
            AssertSigns(copy!, n);
        }
        // Guards against a loop that skipped nearly all slots and so proved nothing.
        Assert.True(t.Grid.StoredChunkCount > 2);

        // Rebuilds each row's mask from the distances: bit x is set when sample x is solid. A row
        // solid at x = 0 and x = 3 gives 1 + 8 = 9. One ulong has room for rows of up to 64
        // samples.
        static void AssertSigns(ChunkVoxels c, int n)
        {
            for (int r = 0; r < n * n; r++)
            {
                ulong expected = 0;
                for (int x = 0; x < n; x++) if (c.Dist[r * n + x] < 0) expected |= 1UL << x;
                Assert.Equal(expected, c.Signs[r]);
            }
        }
    }

    [Fact]
    public void Storage_given_back_by_a_clear_is_taken_again_with_nothing_left_of_its_old_chunk()
    {
        var t = Flat(layers: 3);
        // Holes, paint and a dig in the chunks that are cleared; a dig elsewhere then takes their storage.
        Apply(t, Edit(new Vector3(20f, 20f, 20f), ActionType.PaintHoles, size: 5f));
        Apply(t, Edit(new Vector3(22f, 19f, 21f), ActionType.Paint, size: 6f, texture: 2));
        Apply(t, Edit(new Vector3(21f, 18f, 22f), size: 6f));
        t.Clear(new List<int>());
        Assert.Equal(0, t.Grid.StoredChunkCount);
        // This dig spans x from 39 to 49, well away from the cleared edits around 21, so leftovers
        // would show up in a place that was never painted or holed.
        var edit = Edit(new Vector3(44f, 19f, 42f), size: 5f);
        Apply(t, edit);
        var fresh = Flat(layers: 3);
        Apply(fresh, edit);
        var a = ReadAll(t);
        var b = ReadAll(fresh);
        Assert.Equal(b.Dist, a.Dist);
        Assert.Equal(b.Weights, a.Weights);
        Assert.Equal(b.Holes, a.Holes);
        for (int i = 0; i < t.Grid.StoreCount; i++)
        {
            // The same slots must be stored in both grids. This also keeps the next line from
            // reading a chunk that is null in the fresh one.
            Assert.Equal(fresh.Grid.GetChunk(i) == null, t.Grid.GetChunk(i) == null);
            // Signs are not part of the samples compared above, so they are checked chunk by
            // chunk.
            if (t.Grid.GetChunk(i) is { } c) Assert.Equal(fresh.Grid.GetChunk(i)!.Signs, c.Signs);
        }
    }
}

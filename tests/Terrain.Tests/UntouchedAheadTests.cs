/*
 * Runs one script of edits over two identical hill volumes that differ in how their untouched
 * chunks are computed. The size passed to Reserve picks the mode: the full StoreCount turns
 * computing ahead on, one less leaves it off. After each stage the local Same compares samples and
 * meshes, so the first mismatch is reported with the stage's name. The stages build on each other:
 * the save needs the far dig already reset, and the dig after it needs chunks that were dropped.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;
using static Terrain.Tests.VoxelFixture;

namespace Terrain.Tests;

/// <summary>A grid whose untouched chunks are computed ahead reads, edits and meshes as one that computes them on demand.</summary>
public sealed class UntouchedAheadTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps runs apart. The second volume saves into a folder inside this one,
    /// so a single recursive delete removes both.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "untouched-ahead-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Reads_and_meshes_match_on_demand_through_edits_a_save_back_to_untouched_and_a_clear()
    {
        var ahead = Hills();
        var onDemand = Hills();
        ahead.Grid.Reserve(ahead.Grid.StoreCount);
        // One slot short of the full store is enough to keep this grid computing on demand.
        onDemand.Grid.Reserve(onDemand.Grid.StoreCount - 1);
        Assert.True(ahead.Grid.UntouchedComputedAhead);
        Assert.False(onDemand.Grid.UntouchedComputedAhead);
        Assert.Equal(ahead.Grid.StoreCount, ahead.Grid.UntouchedAheadCount);
        Same("untouched");

        // digs, paint and smoothing; then the far dig reset, which puts its chunks back as they were
        var steps = new (string Name, VoxelEdit Edit)[]
        {
            ("dig", Edit(new Vector3(20, 18, 20), size: 6f)),
            ("dig a far corner", Edit(new Vector3(52, 18, 52), size: 3f)),
            ("paint", Edit(new Vector3(22, 16, 22), ActionType.Paint, texture: 1)),
            ("smooth", Edit(new Vector3(20, 14, 20), ActionType.Smooth, size: 5f)),
        };
        foreach (var (name, edit) in steps)
        {
            // The returned flags must agree too, not just the resulting ground.
            Assert.Equal(Apply(onDemand, edit), Apply(ahead, edit));
            Same(name);
        }
        // Same centre as the size 3 dig, so a reset of size 8 covers that dig whole.
        Assert.True(Apply(ahead, Edit(new Vector3(52, 18, 52), ActionType.Reset, size: 8f)));
        Assert.True(Apply(onDemand, Edit(new Vector3(52, 18, 52), ActionType.Reset, size: 8f)));
        // saved: the reset chunks are back to untouched and are dropped from the store
        int stored = ahead.Grid.StoredChunkCount;
        Directory.CreateDirectory(_dir);
        ahead.Persist(_dir, _ => { });
        onDemand.Persist(Path.Combine(_dir, "other"), _ => { });
        Assert.True(ahead.Grid.StoredChunkCount < stored);
        // A slot is either stored or computed ahead, so a chunk dropped by the save must turn up
        // in the other count.
        Assert.Equal(ahead.Grid.StoreCount, ahead.Grid.StoredChunkCount + ahead.Grid.UntouchedAheadCount);
        Same("after a save");
        Assert.Equal(Apply(onDemand, steps[0].Edit), Apply(ahead, steps[0].Edit));
        Same("dug again");

        ahead.Clear(new List<int>());
        onDemand.Clear(new List<int>());
        Assert.Equal(0, ahead.Grid.StoredChunkCount);
        Assert.Equal(ahead.Grid.StoreCount, ahead.Grid.UntouchedAheadCount);
        Same("cleared");

        void Same(string when)
        {
            AssertSameSamples(ahead, onDemand, when);
            var ma = MeshAll(ahead);
            var mb = MeshAll(onDemand);
            for (int i = 0; i < ma.Length; i++)
            {
                Assert.Equal(mb[i].IndexCount, ma[i].IndexCount);
                // Positions is compared up to VertexCount, which also makes differing vertex
                // counts fail.
                Assert.True(ma[i].Positions.AsSpan(0, ma[i].VertexCount).SequenceEqual(mb[i].Positions.AsSpan(0, mb[i].VertexCount)), $"{when}: mesh {i}");
            }
        }
    }
}

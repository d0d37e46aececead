/*
 * Tests EditQueue, which applies voxel edits in the background and hands back meshes and
 * end-of-request markers through TryTakeResult. Tests enqueue strokes, wait with WaitIdle and then
 * take the results themselves, so callbacks run on the test's thread. Requests occupy room in the
 * queue until their results are taken, not merely until the work is done. The reference for
 * correctness is the same strokes applied directly to a second, identical terrain.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;
using static Terrain.Tests.VoxelFixture;

namespace Terrain.Tests;

public class EditQueueTests
{
    /// <summary>
    /// The strokes overlap and mix digging, adding and smoothing, so applying them in another order
    /// would generally give a different terrain.
    /// </summary>
    static readonly VoxelEdit[] Strokes =
    {
        Edit(new Vector3(30, 18, 30), size: 5f),
        Edit(new Vector3(31, 18, 30), ActionType.Add, size: 3f, texture: 1),
        Edit(new Vector3(33, 17, 31), size: 4f, opacity: 0.5f),
        Edit(new Vector3(30, 18, 30), ActionType.Smooth, size: 6f),
        Edit(new Vector3(29, 16, 28), size: 2f),
    };

    [Fact]
    public void Queued_edits_apply_in_request_order_with_meshes_and_callbacks()
    {
        var sync = Hills();
        foreach (var e in Strokes) Apply(sync, e);

        var t = Hills();
        var order = new List<int>();
        using var q = new EditQueue(16);
        for (int i = 0; i < Strokes.Length; i++)
        {
            // Each callback needs its own copy: capturing i itself would make them all add its
            // final value, 5.
            int k = i;
            Assert.True(q.TryEnqueue(t, "owner", Strokes[i], () => order.Add(k)));
        }
        q.WaitIdle();
        var meshes = new Dictionary<int, ChunkMeshBuffer>();
        while (q.TryTakeResult(out var r))
        {
            // An end marker carries the request's callback and no mesh to compare; the other
            // results each carry one chunk's mesh. A later mesh for the same chunk replaces the
            // earlier one in the dictionary.
            if (r.EndOfRequest) { r.Callback?.Invoke(); continue; }
            Assert.Equal("owner", r.Owner);
            meshes[r.MeshIndex] = r.Buffer!;
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);
        Assert.Equal(0, q.InFlight);

        var a = ReadAll(sync);
        var b = ReadAll(t);
        // Distances must match exactly, with no tolerance, over the filled part of both arrays.
        Assert.True(a.Dist.AsSpan(0, a.Count).SequenceEqual(b.Dist.AsSpan(0, b.Count)));
        // The last mesh of every touched chunk is that of the final state.
        var fresh = MeshAll(sync);
        Assert.NotEmpty(meshes);
        foreach (var (m, buffer) in meshes)
            Assert.Equal(fresh[m].Positions.AsSpan(0, fresh[m].VertexCount).ToArray(), buffer.Positions.AsSpan(0, buffer.VertexCount).ToArray());
    }

    [Fact]
    public void The_queue_is_bounded_until_results_are_taken()
    {
        var t = Hills();
        using var q = new EditQueue(3);
        for (int i = 0; i < 3; i++) Assert.True(q.TryEnqueue(t, null, Strokes[i], null));
        Assert.False(q.TryEnqueue(t, null, Strokes[3], null));
        q.WaitIdle();
        // Still refused although the work is done: all three places stay taken until the loop
        // below has emptied the results.
        Assert.False(q.TryEnqueue(t, null, Strokes[3], null)); // finished but not taken yet
        while (q.TryTakeResult(out var r)) q.ReturnBuffer(r.Buffer);
        Assert.True(q.TryEnqueue(t, null, Strokes[3], null));
    }

    [Fact]
    public void Results_wait_for_a_later_stamp()
    {
        var t = Hills();
        using var q = new EditQueue(4);
        q.TryEnqueue(t, null, Strokes[0], null, stamp: 7);
        q.WaitIdle();
        // The limit is exclusive: a result stamped 7 is held back at 7 and released at 8.
        Assert.False(q.TryTakeResult(out _, stampBelow: 7));
        Assert.True(q.TryTakeResult(out _, stampBelow: 8));
    }

    [Fact]
    public void A_failing_edit_is_reported_and_the_queue_goes_on()
    {
        var t = Hills();
        var errors = new List<string>();
        using var q = new EditQueue(4) { Error = errors.Add };
        var bad = Strokes[0];
        bad.Size = float.NaN; // not validated here on purpose
        bad.Center = new Vector3(float.NaN);
        q.TryEnqueue(t, null, bad, null);
        q.TryEnqueue(t, null, Strokes[0], null);
        q.WaitIdle();
        int ends = 0;
        while (q.TryTakeResult(out var r)) if (r.EndOfRequest) ends++;
        // One end marker per request, so the failed edit also completes, and a caller waiting for
        // it or for the queue's room is not left hanging.
        Assert.Equal(2, ends);
    }
}

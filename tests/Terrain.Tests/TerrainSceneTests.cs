/*
 * Runs the terrain inside the engine, from an edit request to chunk objects, meshes, physics and
 * saved files. Build sets up the scene and steps one frame, in which the system starts and loads
 * what is on disk. Modify applies an edit before it returns, while ModifyAsyncBuffered queues it
 * for a worker and a later frame shows it. To compare two scenes, a test copies the samples, then
 * calls Engine.Reset and Build, which replace Terrain, System and Master but leave the saved
 * files. Edit points go through World, because Build places the terrain away from the origin.
 */
using Strata.Engine;
using Strata.Terrain;
using Strata.Terrain.Voxels;

namespace Terrain.Tests;

public sealed class TerrainSceneTests : TerrainSceneFixture
{
    [Fact]
    public void Chunks_are_terrain_children_on_the_terrain_layer_and_move_with_it()
    {
        Build();
        var chunks = LiveChunks.ToList();
        Assert.NotEmpty(chunks);
        foreach (var c in chunks)
        {
            Assert.Same(Terrain.Transform, c.Transform.Parent);
            Assert.Equal(8, c.GameObject.Layer);
            Assert.Equal("Terrain", c.GameObject.Tag);
            Assert.Same(Terrain, c.Terrain);
            Assert.Same(System, c.DiggerSystem);
            Assert.Same(c.Mesh, c.GetComponent<MeshFilter>()!.Mesh);
            Assert.NotNull(c.GetComponent<MeshRenderer>()!.Material);
            // The mesh may hold more vertices than the chunk uses, so the two counts need not be
            // equal. Its uv arrays must follow the mesh's count, as the next check shows.
            Assert.True(c.Mesh.VertexCount >= c.VertexCount && c.IndexCount > 0);
            Assert.Equal(c.Mesh.VertexCount, c.Mesh.GetUVs(1).Length);
        }
        var chunk = chunks[0];
        var local = chunk.Mesh.Vertices[0];
        var before = chunk.Transform.TransformPoint(local);
        Terrain.Transform.Position += new Vector3(5, 1, -3);
        // Mesh vertices are local to the chunk, so moving the parent must shift the world point by
        // the same offset.
        Assert.Equal(before + new Vector3(5, 1, -3), chunk.Transform.TransformPoint(local));
    }

    [Fact]
    public void Modify_changes_the_meshes_before_it_returns()
    {
        Build();
        // The version of a mesh serves as its change mark. A chunk missing from this dictionary,
        // because it only now got a surface, counts as changed too.
        var versions = LiveChunks.ToDictionary(c => c, c => c.Mesh.Version);
        Assert.True(Master.Modify(World(32, 16, 32), BrushType.Sphere, ActionType.Dig, 0, 1f, 4f));
        var changed = LiveChunks.Where(c => !versions.TryGetValue(c, out var v) || v != c.Mesh.Version).ToList();
        // At most 27 chunks, a block of three by three by three, may be remeshed for one small
        // stroke.
        Assert.InRange(changed.Count, 1, 27);
        Assert.All(changed, c => Assert.True(c.IndexCount > 0));
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void Chunks_first_given_a_surface_take_spare_objects_or_make_new_ones_and_frames_refill_the_spares()
    {
        Build();
        // Spares are made by frames, so a few must pass before the pool is full.
        Engine.Run(3, Dt);
        Assert.Equal(DiggerSystem.SpareChunkObjects, System.SpareChunkCount);
        // a pillar raised into the empty top layer of chunks wakes spares for its chunks there
        int before = LiveChunks.Count();
        Assert.True(Master.Modify(World(20, 33, 20), BrushType.Sphere, ActionType.Add, 0, 1f, 5f));
        int woken = LiveChunks.Count() - before;
        // The sphere spans 15 to 25 in x and z and 28 to 38 in y, which crosses one chunk border
        // on each axis: at most two by two by two chunks.
        Assert.InRange(woken, 1, 8);
        // No frame has run since the edit, so nothing was refilled and each woken chunk has cost
        // exactly one spare.
        Assert.Equal(DiggerSystem.SpareChunkObjects - woken, System.SpareChunkCount);

        // every spare gone (destroyed from outside): the next chunks get objects made on the spot
        foreach (var t in Terrain.Transform.Children.ToList())
            if (!t.GameObject.ActiveSelf) EngineObject.DestroyImmediate(t.GameObject);
        before = LiveChunks.Count();
        // Far enough from the first pillar that the chunks needed here have no object yet.
        Assert.True(Master.Modify(World(44, 33, 44), BrushType.Sphere, ActionType.Add, 0, 1f, 5f));
        Assert.True(LiveChunks.Count() > before);
        // Objects made on the spot go straight into use, and the pool stays empty until a frame
        // runs.
        Assert.Equal(0, System.SpareChunkCount);
        // drawn, named and colliding like any other
        Assert.True(Strata.Physics.Physics.Raycast(World(30, 34, 44), Vector3.right, out var hit, 30f, 1 << Chunk.TerrainLayer));
        var chunk = hit.Collider!.GetComponent<Chunk>()!;
        // The ray travels at height 34, and chunks are 16 high, so it meets the pillar in row 2.
        Assert.Equal(2, chunk.Coordinates.y);
        Assert.Equal($"Chunk {chunk.Coordinates.x} 2 {chunk.Coordinates.z}", chunk.GameObject.Name);
        Assert.True(chunk.GetComponent<MeshRenderer>()!.IsListed);
        Assert.All(LiveChunks, c => Assert.True(c.GameObject.ActiveInHierarchy));

        // frames make spares again, one at a time, up to the number kept
        Engine.Run(DiggerSystem.SpareChunkObjects + 3, Dt);
        Assert.Equal(DiggerSystem.SpareChunkObjects, System.SpareChunkCount);
        Assert.Empty(LogLines.Warnings);
        Assert.Empty(Engine.CaughtExceptions);
    }

    /// <summary>
    /// Each row spoils a single value and keeps the others valid, so a refusal can only come from
    /// that value. Texture 5 is unknown because Build makes two layers by default.
    /// </summary>
    public static TheoryData<string, float, float, int, float> BadRequests() => new()
    {
        // name, x (local), size, texture, opacity
        { "NaN position", float.NaN, 4f, 0, 0.5f },
        { "outside the terrain", -30f, 4f, 0, 0.5f },
        { "size 0", 32f, 0f, 0, 0.5f },
        { "negative size", 32f, -1f, 0, 0.5f },
        { "absurd size", 32f, 5000f, 0, 0.5f },
        { "unknown texture", 32f, 4f, 5, 0.5f },
        { "negative opacity", 32f, 4f, 0, -0.5f },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_requests_are_refused_with_a_warning_and_change_nothing(string name, float x, float size, int texture, float opacity)
    {
        Build();
        var versions = LiveChunks.Select(c => c.Mesh.Version).ToArray();
        // The NaN point is passed as it is, without going through the terrain's transform.
        var point = float.IsNaN(x) ? new Vector3(float.NaN, 0, 0) : World(x, 16, 32);
        Assert.False(Master.Modify(point, BrushType.Sphere, ActionType.Dig, texture, opacity, size), name);
        // Both ways in must refuse, which is why two warnings are counted below.
        Assert.False(Master.ModifyAsyncBuffered(point, BrushType.Sphere, ActionType.Dig, texture, opacity, size), name);
        // An edit that had been queued by mistake would show in these frames, before the versions
        // are compared.
        Engine.Run(3, Dt);
        Assert.Equal(versions, LiveChunks.Select(c => c.Mesh.Version).ToArray());
        Assert.Equal(2, LogLines.Warnings.Count(w => w.StartsWith("Terrain modification refused")));
        Assert.Empty(Engine.CaughtExceptions);
    }

    [Fact]
    public void Async_edits_apply_in_a_later_frame_in_request_order_then_call_back()
    {
        Build();
        // The strokes overlap and an Add lies between two digs, so a different order would leave
        // different ground.
        var sync = new List<(float x, ActionType a)> { (30, ActionType.Dig), (31, ActionType.Add), (33, ActionType.Dig) };
        var calls = new List<int>();
        var meshBefore = LiveChunks.ToDictionary(c => c, c => c.Mesh.Version);
        for (int i = 0; i < sync.Count; i++)
        {
            // The loop has a single variable i that all callbacks would share, so each needs its
            // own copy; otherwise all would record 3.
            int k = i;
            Assert.True(Master.ModifyAsyncBuffered(World(sync[i].x, 16, 32), BrushType.Sphere, sync[i].a, 0, 1f, 3f, callback: () => calls.Add(k)));
        }
        // Nothing shows inside the frame of the request, even once the worker is done.
        Thread.Sleep(50);
        // The worker has had time to finish, but no frame was stepped, and results may reach the
        // meshes only in a frame.
        Assert.All(LiveChunks, c => Assert.Equal(meshBefore[c], c.Mesh.Version));
        Assert.Empty(calls);
        Assert.True(RunUntil(() => calls.Count == 3));
        Assert.Equal(new[] { 0, 1, 2 }, calls);
        Assert.Equal(0, Master.PendingAsyncCount);

        // Same end state as the same strokes done synchronously on a fresh terrain.
        var asyncSamples = VoxelFixture.ReadAll(System.Voxels!);
        Engine.Reset();
        Build();
        foreach (var (x, a) in sync) Master.Modify(World(x, 16, 32), BrushType.Sphere, a, 0, 1f, 3f);
        var syncSamples = VoxelFixture.ReadAll(System.Voxels!);
        // Compared without tolerance: the worker and the direct path must compute identical
        // distances. The spans are cut to Count, as the arrays may be longer.
        Assert.True(asyncSamples.Dist.AsSpan(0, asyncSamples.Count).SequenceEqual(syncSamples.Dist.AsSpan(0, syncSamples.Count)));
    }

    [Fact]
    public void Persist_all_drains_the_queue_and_a_new_scene_reads_the_same_terrain()
    {
        Build();
        Master.Modify(World(20, 16, 20), BrushType.Sphere, ActionType.Dig, 0, 1f, 4f);
        Assert.True(Master.ModifyAsyncBuffered(World(40, 16, 40), BrushType.RoundedCube, ActionType.Dig, 0, 1f, 3f));
        Assert.True(Master.ModifyAsyncBuffered(World(40, 16, 20), BrushType.Sphere, ActionType.Paint, 1, 1f, 3f));
        // Two edits are still waiting and no frame has run, so PersistAll has to apply them itself
        // before it writes.
        Master.PersistAll();
        Assert.Equal(0, Master.PendingAsyncCount);
        // The folder takes the name of the terrain's object, with the space turned into an
        // underscore.
        string folder = Path.Combine(DataDir, "DiggerData", "Level_Terrain");
        Assert.Equal(System.DataFolder, folder);
        var files = Directory.GetFiles(folder);
        Assert.Equal(System.Voxels!.Grid.StoredChunkCount, files.Length);
        var live = VoxelFixture.ReadAll(System.Voxels!);
        // These are index counts, three to a triangle. They are compared after loading to show
        // that the meshes were rebuilt from the files and not only the samples.
        var liveTriangles = LiveChunks.Sum(c => c.IndexCount);

        Engine.Reset();
        Build();
        var loaded = VoxelFixture.ReadAll(System.Voxels!);
        Assert.True(live.Dist.AsSpan(0, live.Count).SequenceEqual(loaded.Dist.AsSpan(0, loaded.Count)));
        // Two layers give two weight bytes per sample, hence Count times 2.
        Assert.True(live.Weights.AsSpan(0, live.Count * 2).SequenceEqual(loaded.Weights.AsSpan(0, loaded.Count * 2)));
        Assert.Equal(liveTriangles, LiveChunks.Sum(c => c.IndexCount));
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void A_corrupt_file_in_the_data_folder_reverts_its_chunk_with_a_warning()
    {
        Build();
        Master.Modify(World(8, 16, 8), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f);
        // The second dig is far from the first, so that other chunks remain to be loaded when one
        // file is spoiled.
        Master.Modify(World(50, 16, 50), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f);
        Master.PersistAll();
        var files = Directory.GetFiles(System.DataFolder).Order(StringComparer.Ordinal).ToArray();
        File.WriteAllText(files[0], "not a chunk");

        Engine.Reset();
        Build();
        // The files are read when the system starts, in the frame that Build steps, so the warning
        // is already there.
        Assert.Contains(LogLines.Warnings, w => w.Contains(Path.GetFileName(files[0])) && w.Contains("corrupt"));
        Assert.Equal(files.Length - 1, System.Voxels!.Grid.StoredChunkCount);
        Assert.Empty(Engine.CaughtExceptions);
    }

    [Fact]
    public void Delete_all_persisted_data_and_clear_undo_everything()
    {
        Build();
        var untouched = VoxelFixture.ReadAll(System.Voxels!);
        var untouchedTriangles = LiveChunks.Sum(c => c.IndexCount);
        Master.Modify(World(32, 16, 32), BrushType.Sphere, ActionType.Dig, 0, 1f, 5f);
        // Left in the queue on purpose: PersistAll must apply and save it, and the clearing below
        // must undo it as well.
        Master.ModifyAsyncBuffered(World(20, 16, 32), BrushType.Sphere, ActionType.Dig, 0, 1f, 5f);
        Master.PersistAll();
        Assert.True(Directory.Exists(DiggerMasterRuntime.DataRoot));

        Master.DeleteAllPersistedData();
        Assert.False(Directory.Exists(DiggerMasterRuntime.DataRoot));
        // The files are gone at this point; Clear then has to bring the samples and meshes back to
        // untouched ground.
        foreach (var s in Master.FindAllSystems()) s.Clear();
        var cleared = VoxelFixture.ReadAll(System.Voxels!);
        Assert.True(untouched.Dist.AsSpan(0, untouched.Count).SequenceEqual(cleared.Dist.AsSpan(0, cleared.Count)));
        Assert.Equal(untouchedTriangles, LiveChunks.Sum(c => c.IndexCount));
        Master.PersistAll();
        // Saving a cleared terrain may leave an empty folder behind, but no file.
        Assert.False(Directory.Exists(DiggerMasterRuntime.DataRoot) && Directory.EnumerateFiles(DiggerMasterRuntime.DataRoot, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void A_full_queue_refuses_requests()
    {
        Build();
        // With room for two, the third request must be refused at once, not wait or push out an
        // older one.
        Master.AsyncQueueCapacity = 2;
        Assert.True(Master.ModifyAsyncBuffered(World(20, 16, 20), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f));
        Assert.True(Master.ModifyAsyncBuffered(World(22, 16, 20), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f));
        Assert.False(Master.ModifyAsyncBuffered(World(24, 16, 20), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f));
        Assert.Contains(LogLines.Warnings, w => w.Contains("queue is full"));
        Engine.Run(3, Dt);
        // Frames alone do not promise that the worker has finished; Drain completes the queue, and
        // its places are free again.
        Master.Drain();
        Assert.True(Master.ModifyAsyncBuffered(World(24, 16, 20), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f));
    }

    [Theory]
    [InlineData(TerrainMaterialType.Universal, new[] { 1, 2, 3, 4 })]
    [InlineData(TerrainMaterialType.HighDefinition, new[] { 2, 3 })]
    [InlineData(TerrainMaterialType.Standard, new[] { 1, 2, 3 })]
    public void Chunk_meshes_carry_weights_in_the_channels_of_their_kind(TerrainMaterialType kind, int[] channels)
    {
        Build(kind);
        var c = LiveChunks.First();
        // A channel outside the list must be empty, not filled with zeros. Channel 0 is in none of
        // the lists, so it has to be empty for these kinds.
        for (int ch = 0; ch < 5; ch++)
            Assert.Equal(channels.Contains(ch) ? c.Mesh.VertexCount : 0, c.Mesh.GetUVs(ch).Length);
        Assert.Equal(c.Mesh.VertexCount, c.Mesh.Tangents.Length);
        // The first listed channel holds the weights of layers 0 to 3, with layer 0 in x.
        Assert.Equal(1f, c.Mesh.GetUVs(channels[0])[0].x, 3); // all ground is layer 0
    }

    [Fact]
    public void A_system_without_terrain_data_warns_and_refuses_edits()
    {
        var go = new GameObject("Bare");
        go.AddComponent<Strata.Terrain.Terrain>();
        var system = go.AddComponent<DiggerSystem>();
        var master = new GameObject("Master").AddComponent<DiggerMasterRuntime>();
        // Systems start in their first frame, so without this step IsStarted would say nothing
        // about the missing data.
        Engine.Step(Dt);
        Assert.False(system.IsStarted);
        Assert.False(master.Modify(Vector3.zero, BrushType.Sphere, ActionType.Dig, 0, 1f, 3f));
        Assert.Contains(LogLines.Warnings, w => w.Contains("no terrain with terrain data"));
    }

    [Fact]
    public void Tiny_terrains_work_and_huge_ones_are_refused_with_a_warning()
    {
        var tiny = new GameObject("Tiny");
        // Smaller than a single chunk on each axis, which the grid must still handle.
        tiny.AddComponent<Strata.Terrain.Terrain>().TerrainData = new TerrainData { Size = new Vector3(6, 4, 6) };
        var tinySystem = tiny.AddComponent<DiggerSystem>();
        var huge = new GameObject("Huge");
        huge.AddComponent<Strata.Terrain.Terrain>().TerrainData = new TerrainData { Size = new Vector3(1e6f, 100, 1e6f) };
        var hugeSystem = huge.AddComponent<DiggerSystem>();
        var master = new GameObject("Master").AddComponent<DiggerMasterRuntime>();
        Engine.Step(Dt);
        Assert.True(tinySystem.IsStarted);
        Assert.False(hugeSystem.IsStarted);
        Assert.Contains(LogLines.Warnings, w => w.Contains("Huge") && w.Contains("stays inactive"));
        // The master must serve the tiny terrain although an inactive system is also in the scene.
        Assert.True(master.Modify(new Vector3(3, 0.5f, 3), BrushType.Sphere, ActionType.Add, 0, 1f, 2f));
        Assert.Empty(Engine.CaughtExceptions);
    }

    [Fact]
    public void A_callback_may_modify_again_while_a_synchronous_modify_finishes_the_queue()
    {
        Build();
        bool inner = false;
        // No frame is stepped in this test, so the callback can only run inside the Modify below,
        // which finishes the queue first. The inner call therefore enters Modify while the outer
        // one is still running.
        Assert.True(Master.ModifyAsyncBuffered(World(20, 16, 20), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f,
            callback: () => inner = Master.Modify(World(44, 16, 44), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f)));
        Assert.True(Master.Modify(World(32, 16, 32), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f));
        // Set only if the callback ran and its own edit was accepted.
        Assert.True(inner);
        var b = VoxelFixture.ReadAll(System.Voxels!);
        // All three digs have equal x and z, so one number gives both. The sample is one below the
        // centre of the dig, and a distance of 0 or more there means air.
        foreach (var x in new[] { 20, 44, 32 }) Assert.True(b.Dist[b.Index(x, 15, x)] >= 0f, $"no hole at {x}");
    }
}

/*
 * Checks that the physics colliders of terrain chunks follow the drawn meshes through digging,
 * filling, moving and asynchronous edits. Tests build a terrain with Build, edit it through Master
 * and then probe it with rays, sphere checks and triangle counts. Synchronous edits must be
 * visible to physics on return. Asynchronous ones need frames run until their callback fires, and
 * in one case until no colliders are pending. The last test compares the chunks with freshly built
 * meshes and looks for arrays shared between them.
 */
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;

namespace Terrain.Tests;

public sealed class ChunkColliderTests : TerrainSceneFixture
{
    /// <summary>
    /// Layer 8 as a bit mask, 1 &lt;&lt; 8 = 256; the chunk colliders are checked to be on that
    /// layer further down.
    /// </summary>
    const int TerrainMask = 1 << 8;

    /// <summary>
    /// Casts from height 40 straight down for 100 units, so the hit is the topmost terrain surface
    /// at x, z.
    /// </summary>
    bool Down(float x, float z, out RaycastHit hit) =>
        Physics.Raycast(World(x, 40, z), Vector3.down, out hit, 100f, TerrainMask);

    [Fact]
    public void Rays_hit_the_chunk_colliders_and_see_every_dig_at_once()
    {
        Build();
        Assert.True(Down(32.2f, 31.7f, out var before));
        var chunk = before.Collider!.GetComponent<Chunk>();
        Assert.NotNull(chunk);
        Assert.Same(System, chunk!.DiggerSystem);
        // The hit triangle indexes the drawn mesh.
        Assert.InRange(before.TriangleIndex, 0, chunk.IndexCount / 3 - 1);
        // A triangle takes three entries in the index array, so 3 * TriangleIndex is its first
        // corner. That corner, moved to world space, must lie near the hit point, which shows that
        // the collider and the drawn mesh number their triangles alike.
        var v = chunk.Mesh.Vertices[chunk.Mesh.Triangles[3 * before.TriangleIndex]];
        Assert.True(Vector3.Distance(chunk.Transform.TransformPoint(v), before.Point) < 2f);

        Master.Modify(before.Point, BrushType.Sphere, ActionType.Dig, 0, 1f, 4f);
        Assert.True(Down(32.2f, 31.7f, out var after));
        // A sphere of size 4 centred on the surface lowers it by about 4 units. No frame or sync
        // runs between the dig and the ray.
        Assert.InRange(before.Point.y - after.Point.y, 3.5f, 4.5f);
        // The old surface point is now the middle of the hole, about 4 units from its wall, so a
        // 1.9 sphere touches nothing.
        Assert.False(Physics.CheckSphere(before.Point, 1.9f, TerrainMask));

        // A mound: its top is now 1 unit above this point.
        Master.Modify(before.Point, BrushType.Sphere, ActionType.Add, 0, 1f, 4f);
        // The probe spans heights 1.1 to 4.9 above the old point and so crosses the mound's top at
        // 4.
        Assert.True(Physics.CheckSphere(before.Point + new Vector3(0, 3, 0), 1.9f, TerrainMask));
    }

    [Fact]
    public void Colliders_move_with_the_terrain_root()
    {
        Build();
        Assert.True(Down(20, 20, out var a));
        Terrain.Transform.Position += new Vector3(0, 7, 0);
        // Hands the moved transform to physics before the next ray; no frame runs here to do it.
        Physics.SyncTransforms();
        Assert.True(Down(20, 20, out var b));
        Assert.Equal(a.Point.y + 7f, b.Point.y, 2);
    }

    [Fact]
    public void Spare_mesh_room_makes_no_collision_triangles()
    {
        Build();
        foreach (var c in LiveChunks)
        {
            var collider = c.Collider!;
            Assert.Equal(8, collider.GameObject.Layer);
            // The mesh arrays can be longer than the part in use, so the count must come from
            // IndexCount and not from the array length.
            Assert.Equal(c.IndexCount / 3, collider.TriangleCount);
        }
    }

    [Fact]
    public void A_chunk_filled_solid_has_no_collision_triangles_and_gets_them_back()
    {
        Build();
        // Takes a chunk in the bottom layer whose surface the fills below can cover completely.
        var chunk = LiveChunks.First(c => c.Coordinates.y == 0 && c.Coordinates.x == 1 && c.Coordinates.z == 1);
        // Filling everything around the chunk's surface leaves no surface in it.
        for (int i = 0; i < 4; i++)
            Master.Modify(World(24, 16 + i * 4, 24), BrushType.RoundedCube, ActionType.Add, 0, 1f, 14f);
        Assert.True(chunk.IsEmpty);
        Assert.Equal(0, chunk.Collider!.TriangleCount);
        // Colliders are made of surface triangles only, so a probe deep inside solid ground finds
        // nothing.
        Assert.False(Physics.CheckSphere(World(24, 12, 24), 3f, TerrainMask));
        Master.Modify(World(24, 12, 24), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f);
        Assert.False(chunk.IsEmpty);
        Assert.Equal(chunk.IndexCount / 3, chunk.Collider.TriangleCount);
        // The dug hole has radius 3, so a probe of 3.5 from its centre reaches the wall, while the
        // 3 unit probe above found solid ground without a surface.
        Assert.True(Physics.CheckSphere(World(24, 12, 24), 3.5f, TerrainMask));
    }

    [Fact]
    public void Colliders_of_asynchronous_edits_follow_within_a_few_frames()
    {
        Build();
        Assert.True(Down(40.4f, 22.6f, out var before));
        Master.ColliderBudgetMilliseconds = 0f; // one collider per frame
        bool done = false;
        Assert.True(Master.ModifyAsyncBuffered(before.Point, BrushType.Sphere, ActionType.Dig, 0, 1f, 4f, callback: () => done = true));
        // The callback marks the end of the edit; the wait after it covers colliders that may
        // still be queued.
        Assert.True(RunUntil(() => done));
        Assert.True(RunUntil(() => Master.PendingColliderCount == 0));
        Assert.All(LiveChunks, c => Assert.False(c.ColliderPending));
        Assert.True(Down(40.4f, 22.6f, out var after));
        Assert.InRange(before.Point.y - after.Point.y, 3.5f, 4.5f);
    }

    [Fact]
    public void Colliders_of_asynchronous_edits_come_with_their_meshes()
    {
        Build();
        Assert.True(Down(40.4f, 22.6f, out var before));
        Master.ColliderBudgetMilliseconds = 0f; // a collider left to rebuild would wait for later frames
        bool done = false;
        Assert.True(Master.ModifyAsyncBuffered(before.Point, BrushType.Sphere, ActionType.Dig, 0, 1f, 4f, callback: () => done = true));
        // Stops at the frame in which the callback arrives, with no further frames for leftover
        // work. With a zero budget any collider still waiting would show in the pending count.
        Assert.True(RunUntil(() => done));
        // The frame that put the meshes on the chunks left no collider to rebuild.
        Assert.Equal(0, Master.PendingColliderCount);
        Assert.All(LiveChunks, c => Assert.Equal(c.IndexCount / 3, c.Collider!.TriangleCount));
        Assert.True(Down(40.4f, 22.6f, out var after));
        Assert.InRange(before.Point.y - after.Point.y, 3.5f, 4.5f);
    }

    [Fact]
    public void Chunks_that_reshape_again_and_again_keep_arrays_of_their_own_that_match_a_fresh_mesh()
    {
        // Three layers make chunks lie above each other as well, so edits near a boundary reshape
        // several at once.
        Build(layers: 3);
        // Growing and shrinking surfaces hand arrays back and forth between chunks, synchronously and not.
        for (int i = 0; i < 6; i++)
            Master.Modify(World(20 + i * 4, 16, 24), BrushType.Sphere, ActionType.Dig, 0, 1f, 2f + i * 1.5f);
        System.Clear();
        // Queues six overlapping edits without running frames between them: i = 2 and i = 5 add
        // material, the others dig, with sizes from 3 to 8.
        for (int i = 0; i < 6; i++)
            Master.ModifyAsyncBuffered(World(44 - i * 5, 14, 40), BrushType.RoundedCube, i % 3 == 2 ? ActionType.Add : ActionType.Dig, 1, 1f, 3f + i);
        Master.Drain();
        Assert.True(RunUntil(() => Master.PendingColliderCount == 0));

        // Compares arrays by identity, not content, since two chunks may well hold equal data in
        // separate arrays.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var buffer = new Strata.Terrain.Voxels.ChunkMeshBuffer();
        var mesher = new Strata.Terrain.Voxels.SurfaceNetsMesher();
        foreach (var c in LiveChunks)
        {
            // Meshes the chunk again from its voxel data into a separate buffer, which serves as
            // the expected result.
            System.Voxels!.Mesh(c.MeshIndex, mesher, buffer);
            Assert.Equal(buffer.VertexCount, c.VertexCount);
            Assert.Equal(buffer.IndexCount, c.IndexCount);
            // Empty chunks need only matching counts; the checks below read vertex 0, which they
            // may not have.
            if (c.IsEmpty) continue;
            var m = c.Mesh;
            int vc = c.VertexCount, ic = c.IndexCount;
            // Slots beyond the used count hold fixed filler: spare vertices repeat vertex 0 and
            // spare indices are 0, so leftover triangles have no area. Stale data from an array's
            // earlier use would fail here.
            for (int v = 0; v < m.Vertices.Length; v++)
                Assert.Equal(v < vc ? new Vector3(buffer.Positions[v].X, buffer.Positions[v].Y, buffer.Positions[v].Z) : m.Vertices[0], m.Vertices[v]);
            for (int t = 0; t < m.Triangles.Length; t++) Assert.Equal(t < ic ? buffer.Indices[t] : 0, m.Triangles[t]);
            var collision = c.Collider!.SharedMesh!;
            // The collision mesh marks its spare indices with -1 instead of 0, which keeps them
            // out of the triangle count.
            for (int t = 0; t < collision.Triangles.Length; t++) Assert.Equal(t < ic ? buffer.Indices[t] : -1, collision.Triangles[t]);
            Assert.Equal(ic / 3, c.Collider.TriangleCount);
            // Add returns false if any chunk, this one included, already listed the array. Arrays
            // of length zero are skipped, as sharing them does no harm.
            foreach (object a in new object[] { m.Vertices, m.Normals, m.Tangents, m.Triangles, collision.Triangles, m.GetUVs(1), m.GetUVs(2), m.GetUVs(3) })
                if (a is Array { Length: > 0 }) Assert.True(seen.Add(a), $"chunk {c.Coordinates} shares a mesh array");
        }
    }
}

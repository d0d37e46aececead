/*
 * Checks raycasts and overlap tests against a small world that each test builds from boxes, grid
 * meshes and bodies. Most rays are placed so that the expected distance or triangle index can be
 * worked out by hand from the shape sizes. Layer masks, trigger settings and filters decide which
 * colliders count, and the nearest one left is the hit. Several tests change a collider or its
 * mesh and query again, with or without an engine step, to pin when the change becomes visible.
 * The world and the query settings are static, and Engine.Reset clears both.
 */
using Strata.Engine;

namespace Strata.Physics.Tests;

public class QueryTests : PhysicsTest
{
    [Fact]
    public void Ray_hits_the_nearest_collider_and_the_next_when_it_leaves()
    {
        // Unit cubes reach half a unit each way, so the front face of the one centred at z = 5 is
        // met at 4.5.
        var near = Box("near", new Vector3(0, 0, 5), Vector3.one);
        var mid = Box("mid", new Vector3(0, 0, 10), Vector3.one);
        Box("far", new Vector3(0, 0, 15), Vector3.one);
        // created out of order on purpose: the order of the world must not matter
        Engine.Engine.Step(Dt);

        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(Vector3.back, hit.Normal);
        // A box has no triangles, so the index is -1 and cannot be confused with triangle 0 of a
        // mesh.
        Assert.Equal(-1, hit.TriangleIndex);
        Assert.Same(near.Transform, hit.Transform);

        // Switching off the component, deactivating the object and destroying it must each show in
        // the very next query: no engine step runs between the change and the ray.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Equal("mid", hit.Collider!.Name);

        mid.SetActive(false);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Equal("far", hit.Collider!.Name);

        near.GetComponent<BoxCollider>()!.Enabled = true;
        mid.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Equal("near", hit.Collider!.Name);

        EngineObject.DestroyImmediate(near);
        // The direction has length 3 here, so the Ray overload must cope with vectors that are not
        // unit length.
        Assert.True(Physics.Raycast(new Ray(Vector3.zero, Vector3.forward * 3f), out hit));
        Assert.Equal("mid", hit.Collider!.Name);
    }

    [Fact]
    public void Ray_range_is_inclusive_and_misses_beyond_it()
    {
        Box("wall", new Vector3(0, 0, 5), Vector3.one);
        // The wall's front face lies at 5 - 0.5 = 4.5: a reach of 4.4 stops short, and 4.5 just
        // touches and counts as a hit.
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, 4.4f));
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, 4.5f));
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.back));
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, 0f));
    }

    [Fact]
    public void Masks_pick_layers_and_default_settings_skip_ignore_raycast()
    {
        Box("ore", new Vector3(0, 0, 3), Vector3.one, OresLayer);
        // Stands in front of the ore, with its face at 1.5 against 2.5, so a default ray that
        // finds the ore must have skipped this box and not merely met it later.
        Box("ignored", new Vector3(0, 0, 2), Vector3.one, Layers.Ignore_Raycast);
        // This grid lies flat at y = 0, in the same plane as the forward rays below. Seen edge-on
        // it gives no hit, which is why the terrain mask finds the standing wall at 8.
        var (_, _) = MeshObject("terrain", Grid(4, 0f, -2f, -2f));
        var wallMesh = Grid(4, 0f, -2f, -2f);
        var (wall, _) = MeshObject("terrain wall", wallMesh);
        wall.Transform.Position = new Vector3(0, 0, 8);
        wall.Transform.Rotation = Quaternion.Euler(-90, 0, 0); // grid stands up, facing the ray

        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal("ore", hit.Collider!.Name);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit, 100f, 1 << TerrainLayer));
        Assert.Equal("terrain wall", hit.Collider!.Name);
        Assert.Equal(8f, hit.Distance, 3);
        // AllLayers includes the layer that the default mask leaves out, so the nearer box now
        // wins.
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit, 100f, Physics.AllLayers));
        Assert.Equal("ignored", hit.Collider!.Name);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, 100f, 1 << Layers.Water));
        // The same mask from above finds the flat grid, since the standing one is 8 units away
        // along z.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vector3.down, out hit, 10f, 1 << TerrainLayer));
        Assert.Equal("terrain", hit.Collider!.Name);
    }

    [Fact]
    public void Mesh_hit_reports_triangle_point_and_normal_through_the_transform()
    {
        var (go, mc) = MeshObject("grid", Grid(8));
        // 8 × 8 cells with two triangles each make 128.
        Assert.Equal(128, mc.TriangleCount);
        // cell (3, 5): lower triangle holds points near its (x0, z0) corner
        Assert.True(Physics.Raycast(new Vector3(3.2f, 10f, 5.3f), Vector3.down, out var hit, 20f, 1 << TerrainLayer));
        // Cells are numbered along x first, then z, with two triangles per cell: cell (3, 5) is
        // number 5 × 8 + 3 = 43, so its lower triangle is 86 and its upper one 87. Within the cell
        // the point is at (0.2, 0.3), whose sum is below 1, which puts it in the lower half; (0.8,
        // 0.9) further down falls in the upper.
        Assert.Equal(2 * (5 * 8 + 3), hit.TriangleIndex);
        Assert.Equal(10f, hit.Distance, 4);
        Assert.Equal(Vector3.up, hit.Normal);
        Assert.True(Physics.Raycast(new Vector3(3.8f, 10f, 5.9f), Vector3.down, out hit, 20f));
        Assert.Equal(2 * (5 * 8 + 3) + 1, hit.TriangleIndex);
        // from below the normal faces the ray too
        Assert.True(Physics.Raycast(new Vector3(3.2f, -1f, 5.3f), Vector3.up, out hit));
        Assert.Equal(Vector3.down, hit.Normal);

        // moved, turned on its side and stretched: the same triangle is found where it now lies
        go.Transform.Position = new Vector3(100, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 2);
        go.Transform.Rotation = Quaternion.Euler(0, 0, 90);
        // No engine step runs before the next ray, so the changed transform has to be passed to
        // the physics world by hand.
        Physics.SyncTransforms();
        var local = new Vector3(3.2f, 0, 5.3f);
        // Scaling turns (3.2, 0, 5.3) into (6.4, 0, 10.6), the quarter turn about z makes it (0,
        // 6.4, 10.6), and the move ends at (100, 6.4, 10.6). Local up becomes -x, so the ray
        // starts at x = 97 and travels 3 units.
        var world = go.Transform.TransformPoint(local);
        var outward = go.Transform.TransformDirection(Vector3.up);
        Assert.True(Physics.Raycast(world + outward * 3f, -outward, out hit, 10f));
        Assert.Equal(2 * (5 * 8 + 3), hit.TriangleIndex);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(Vector3.Distance(world, hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(outward, hit.Normal) < 1e-4f);
        // The place where the grid used to lie must be empty, or a stale copy would still be
        // answering.
        Assert.False(Physics.Raycast(new Vector3(3.2f, 10f, 5.3f), Vector3.down, 20f));
    }

    [Fact]
    public void A_mesh_collider_switched_off_and_on_again_is_met_where_its_mesh_now_lies()
    {
        var (go, mc) = MeshObject("grid", Grid(8));
        var first = new Vector3(3.2f, 10f, 5.3f);
        Assert.True(Physics.Raycast(first, Vector3.down, 20f));
        // Several rounds are run because leftovers from an earlier removal may only show once the
        // collider has been put back and taken out again.
        for (int round = 1; round <= 3; round++)
        {
            go.SetActive(false);
            Assert.False(Physics.Raycast(first, Vector3.down, 20f));
            // a new mesh while out of the world, elsewhere and higher
            float x0 = 20f * round;
            // The mesh is replaced while the collider is out of the world, so switching it on must
            // bring in the new triangles and not the ones it left with.
            mc.SharedMesh = Grid(4, y: round, x0: x0);
            go.SetActive(true);
            Assert.Equal(32, mc.TriangleCount);
            // The new grid starts at x = 20 or beyond, so a hit at x = 3.2 could only come from
            // the old mesh.
            Assert.False(Physics.Raycast(first, Vector3.down, 20f));
            Assert.True(Physics.Raycast(new Vector3(x0 + 1.2f, 10f, 1.3f), Vector3.down, out var hit, 20f));
            // In round 2, for example, the grid lies at y = 2, and a ray from y = 10 travels 8.
            Assert.Equal(10f - round, hit.Distance, 3);
            Assert.Same(mc, hit.Collider);
        }
        // and bodies rest on it
        var (ball, _) = Body<SphereCollider>("ball", new Vector3(62f, 6f, 2f), c => c.Radius = 0.5f);
        Steps(150);
        Assert.Equal(3.5f, ball.Transform.Position.y, 1);
    }

    [Fact]
    public void A_query_made_while_another_runs_leaves_the_outer_one_its_mask_reach_and_triangle()
    {
        MeshObject("grid", Grid(8));
        Box("ore", new Vector3(3.2f, 2f, 5.3f), Vector3.one, OresLayer);
        Box("wall", new Vector3(0, 0, 5), Vector3.one);
        var inner = new List<string>();
        // Serves as the filter of the outer query, so its own queries run while that one is still
        // in progress. They pass no filter themselves, which keeps this from calling itself.
        // Returning true accepts the candidate.
        bool Nested(PhysicsCollider candidate)
        {
            // other masks, reaches and another triangle of the same mesh
            inner.Add(Physics.Raycast(Vector3.zero, Vector3.forward, out var h, 3f, Physics.AllLayers) ? h.Collider!.Name : "miss");
            // The ore's top is at 2.5, above the grid, so with all layers allowed it is hit first.
            inner.Add(Physics.Raycast(new Vector3(3.2f, 10f, 5.3f), Vector3.down, out h, 20f, Physics.AllLayers) ? h.Collider!.Name : "miss");
            inner.Add(Physics.Raycast(new Vector3(3.8f, 10f, 5.9f), Vector3.down, out h, 20f, 1 << TerrainLayer) ? $"{h.Collider!.Name} {h.TriangleIndex}" : "miss");
            inner.Add(string.Join(",", Physics.OverlapSphere(new Vector3(3.2f, 2f, 5.3f), 0.2f, Physics.AllLayers).Select(c => c.Name)));
            return true;
        }

        Assert.True(Physics.Raycast(new Vector3(3.2f, 10f, 5.3f), Vector3.down, out var hit, 20f, 1 << TerrainLayer, Nested));
        // The nested ray ended on triangle 87 of the same mesh, so reading 86 and 10 here proves
        // that the outer query kept its own result.
        Assert.Equal(("grid", 2 * (5 * 8 + 3), 10f), (hit.Collider!.Name, hit.TriangleIndex, hit.Distance));
        // Four entries mean the filter ran once. The ore lies on the outer ray too but is not on
        // the terrain layer, so the mask had ruled it out before the filter was asked.
        Assert.Equal(new[] { "miss", "ore", $"grid {2 * (5 * 8 + 3) + 1}", "ore" }, inner);

        inner.Clear();
        Assert.Equal(new[] { "grid" }, Physics.OverlapSphere(new Vector3(3.2f, 0f, 5.3f), 0.5f, 1 << TerrainLayer, Nested).Select(c => c.Name));
        // Four entries again: the overlap offers the grid to the filter a single time, although
        // the sphere can touch several of its triangles.
        Assert.Equal(4, inner.Count);
    }

    [Fact]
    public void Bad_triangles_are_left_out_and_the_rest_keep_their_indices()
    {
        var grid = Grid(2);
        var tris = grid.Triangles.ToList();
        tris.InsertRange(0, new[] { 0, 1, 99 }); // out of range: triangle 0 is dropped
        tris.AddRange(new[] { -1, -1, -1, -1, -1, -1 }); // spare room
        var verts = grid.Vertices.ToList();
        // Added after the grid's own vertices, so the existing indices keep their meaning.
        verts.Add(new Vector3(float.NaN, 0, 0));
        tris.AddRange(new[] { 0, 1, verts.Count - 1 }); // non-finite corner
        var mesh = new Mesh();
        mesh.SetAll(verts.ToArray(), new Vector3[verts.Count], tris.ToArray());
        var (_, mc) = MeshObject("padded", mesh);
        // The list holds 12 triangles: 8 from the grid, one with index 99, two made of -1 and one
        // with a NaN corner. Only the grid's own survive.
        Assert.Equal(8, mc.TriangleCount);
        Assert.True(Physics.Raycast(new Vector3(1.2f, 3f, 0.3f), Vector3.down, out var hit));
        // Indices refer to the list as given, so callers can look the triangle up in the mesh.
        // Cell (1, 0) has its lower triangle at 2 × 1 = 2, and the dropped one in front makes it
        // 3.
        Assert.Equal(1 + 2 * 1, hit.TriangleIndex); // cell (1, 0), lower triangle, shifted by the dropped one
        Assert.Empty(Engine.Engine.CaughtExceptions);
    }

    [Fact]
    public void A_moved_parent_carries_its_mesh_colliders_from_the_next_frame()
    {
        var root = new GameObject("terrain root");
        var (chunk, _) = MeshObject("chunk", Grid(4));
        chunk.Transform.SetParent(root.Transform, false);
        Engine.Engine.Step(Dt);
        // The point (1, 1) is a corner shared by several triangles, so a ray that meets only edges
        // has to count as a hit as well.
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, 10f));

        root.Transform.Position = new Vector3(0, -3, 50);
        // Only the parent was written to. The step brings the chunk's collider along, and without
        // it this test makes no claim about where the rays land.
        Engine.Engine.Step(Dt);
        Assert.False(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, 10f));
        Assert.True(Physics.Raycast(new Vector3(1, 5, 51), Vector3.down, out var hit, 10f));
        // The chunk now lies at y = -3, and from y = 5 that is 8 units.
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void Mesh_edits_show_after_a_version_change_or_a_rebuild()
    {
        var mesh = Grid(4);
        var (_, mc) = MeshObject("chunk", mesh);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 3);

        // The edit below relies on Vertices handing out the mesh's own array: the new heights
        // reach the collider without being assigned back.
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].y = -2f;
        // Writing into the array gives the collider nothing to notice, so it has to be told. The
        // surface moves from 0 to -2 and the distance from 5 to 7.
        mc.Rebuild(); // in-place edit without a version change
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, out hit, 10f));
        Assert.Equal(7f, hit.Distance, 3);

        var lower = Grid(4, -4f);
        // SetAll is noticed by the collider on the next step, with no call to Rebuild: 5 + 4 = 9.
        mesh.SetAll(lower.Vertices, lower.Normals, lower.Triangles);
        Engine.Engine.Step(Dt);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, out hit, 10f));
        Assert.Equal(9f, hit.Distance, 3);

        // An emptied mesh must also take its old triangles out of the world.
        mesh.Clear();
        Engine.Engine.Step(Dt);
        Assert.False(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, 10f));
    }

    [Fact]
    public void Collision_data_built_on_another_thread_is_swapped_in_and_handed_back()
    {
        var mesh = Grid(4);
        var (_, mc) = MeshObject("chunk", mesh);
        var data = new MeshCollisionData();
        var lower = Grid(4, -4f);
        // The builder takes System.Numerics vectors, and the cast views the same memory as that
        // type without copying, which needs both structs to have the same layout. Nothing may
        // write to the lower grid's arrays while the thread reads them.
        var t = new Thread(() => data.Build(System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, System.Numerics.Vector3>(lower.Vertices.AsSpan()), lower.Triangles));
        t.Start();
        // The data may be read or handed to the collider only once the build has finished.
        t.Join();
        Assert.Equal(32, data.TriangleCount);
        mesh.SetAll(lower.Vertices, lower.Normals, lower.Triangles);
        // Takes effect at once, with no step in between. Mesh and data describe the same surface,
        // as they must, since rays are answered from the data.
        mc.SetMesh(mesh, data);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, out var hit, 10f));
        Assert.Equal(9f, hit.Distance, 3);
        // The old tree came back, not built: handing it over again rebuilds from the mesh.
        Assert.False(data.IsBuilt);
        // A step afterwards must keep the swapped-in data and not fall back to the earlier
        // surface.
        Engine.Engine.Step(Dt);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, out hit, 10f));
        Assert.Equal(9f, hit.Distance, 3);
        var higher = Grid(4, 2f);
        mesh.SetAll(higher.Vertices, higher.Normals, higher.Triangles);
        // The data is not built this time, so the surface at y = 2 has to come from the mesh
        // itself: 5 - 2 = 3.
        mc.SetMesh(mesh, data);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), Vector3.down, out hit, 10f));
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_starting_inside_a_convex_collider_do_not_hit_it()
    {
        var (player, _) = Body<CapsuleCollider>("player", new Vector3(0, 1, 0));
        player.GetComponent<Rigidbody>()!.UseGravity = false;
        MeshObject("floor", Grid(4, 0f, -2f, -2f));
        // The capsule reaches from y = 0 to y = 2 and the ray starts at its centre. It must pass
        // out through the capsule and meet the floor 1 unit down.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.down, out var hit, 1.1f));
        Assert.Equal("floor", hit.Collider!.Name);
        // 0.6 ends before the floor, so a hit here could only be the capsule the ray starts in.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.down, 0.6f));
        // From outside, the same capsule is hit as usual, at its top.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vector3.down, out hit, 10f));
        Assert.Equal("player", hit.Collider!.Name);
        Assert.Same(player.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void Triggers_are_left_out_of_queries_unless_asked_for()
    {
        Box("zone", new Vector3(0, 0, 3), Vector3.one, trigger: true);
        Box("wall", new Vector3(0, 0, 6), Vector3.one);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3), 0.5f));

        // The switch is global and affects rays and overlaps alike. The zone's face at 2.5 then
        // comes before the wall's at 5.5.
        Physics.QueriesHitTriggers = true;
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Equal("zone", hit.Collider!.Name);
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 3), 0.5f));
    }

    [Fact]
    public void Sphere_and_box_overlaps_find_touching_colliders_by_mask()
    {
        Box("ore", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), OresLayer);
        MeshObject("terrain", Grid(6, 0f, -3f, -3f));
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(3, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        // the ore's centre is 1.5 above the ground: terrain within 1.9 but not within 1.4
        Assert.True(Physics.CheckSphere(new Vector3(0, 1.5f, 0), 1.9f, 1 << TerrainLayer));
        Assert.False(Physics.CheckSphere(new Vector3(0, 1.5f, 0), 1.4f, 1 << TerrainLayer));
        Assert.True(Physics.CheckSphere(new Vector3(0, 1.5f, 0), 0.1f, 1 << OresLayer));

        // Reach by reach: the ball's surface is 1.5 - 0.5 = 1 away, the ground is 1 below, and the
        // nearest point of the ore is about 1.27 away, just inside 1.3. The names are sorted
        // because the order of the results is not part of what is tested.
        var names = Physics.OverlapSphere(new Vector3(1.5f, 1f, 0), 1.3f).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "ball", "ore", "terrain" }, names);
        Assert.Equal(new[] { "ore" }, Physics.OverlapSphere(new Vector3(1.5f, 1f, 0), 1.3f, 1 << OresLayer).Select(c => c.Name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.5f, 3f, 0), 0.5f));

        // a thin box above the ground, then turned so one corner dips into it
        Assert.Empty(Physics.OverlapBox(new Vector3(-2, 0.5f, 2), new Vector3(0.7f, 0.1f, 0.7f), Quaternion.identity));
        // The size arguments are half extents. Lying flat, the box reaches 0.1 below its centre at
        // 0.5 and stays clear. Turned by 60 degrees it reaches 0.7 × sin 60 + 0.1 × cos 60, about
        // 0.66, and so crosses the ground.
        var tilted = Physics.OverlapBox(new Vector3(-2, 0.5f, 2), new Vector3(0.7f, 0.1f, 0.7f), Quaternion.Euler(0, 0, 60));
        Assert.Equal(new[] { "terrain" }, tilted.Select(c => c.Name));
        // The box ends at z = 0.5 - 0.3 = 0.2, and the ore's face is at 0.25, so they overlap by
        // 0.05.
        Assert.Equal(new[] { "ore" }, Physics.OverlapBox(new Vector3(0, 1.5f, 0.5f), new Vector3(0.1f, 0.1f, 0.3f)).Select(c => c.Name));
        // the yes-or-no box test agrees, mask included
        Assert.False(Physics.CheckBox(new Vector3(-2, 0.5f, 2), new Vector3(0.7f, 0.1f, 0.7f), Quaternion.identity));
        Assert.True(Physics.CheckBox(new Vector3(-2, 0.5f, 2), new Vector3(0.7f, 0.1f, 0.7f), Quaternion.Euler(0, 0, 60)));
        Assert.False(Physics.CheckBox(new Vector3(-2, 0.5f, 2), new Vector3(0.7f, 0.1f, 0.7f), Quaternion.Euler(0, 0, 60), 1 << OresLayer));
    }

    [Fact]
    public void Bad_arguments_give_no_hit_and_a_warning()
    {
        Box("wall", new Vector3(0, 0, 5), Vector3.one);
        var nan = new Vector3(float.NaN, 0, 0);
        var inf = new Vector3(0, float.PositiveInfinity, 0);
        // The wall stands where several of these queries point, so a bad value that was quietly
        // repaired, such as a radius of -1 taken as 1, would show up as a hit.
        var cases = new (string what, Func<bool> query)[]
        {
            ("NaN origin", () => Physics.Raycast(nan, Vector3.forward)),
            ("infinite origin", () => Physics.Raycast(inf, Vector3.forward, out _)),
            ("zero direction", () => Physics.Raycast(Vector3.zero, Vector3.zero, 10f)),
            ("NaN direction", () => Physics.Raycast(Vector3.zero, nan, 10f)),
            ("zero ray", () => Physics.Raycast(new Ray(Vector3.zero, Vector3.zero), out _)),
            ("negative range", () => Physics.Raycast(Vector3.zero, Vector3.forward, -1f)),
            ("NaN range", () => Physics.Raycast(Vector3.zero, Vector3.forward, float.NaN)),
            ("NaN sphere", () => Physics.CheckSphere(nan, 1f)),
            ("negative radius", () => Physics.CheckSphere(new Vector3(0, 0, 5), -1f)),
            ("NaN radius", () => Physics.OverlapSphere(new Vector3(0, 0, 5), float.NaN).Length > 0),
            ("NaN box", () => Physics.OverlapBox(nan, Vector3.one, Quaternion.identity).Length > 0),
            ("negative box", () => Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(1, -1, 1), Quaternion.identity).Length > 0),
        };
        foreach (var (what, query) in cases)
        {
            // Clearing per case makes the count below belong to this query alone: exactly one
            // warning, neither silence nor a repeat.
            LogLines.Clear();
            Assert.False(query(), what);
            Assert.True(LogLines.Warnings.Count() == 1, what);
        }
        Assert.Empty(Engine.Engine.CaughtExceptions);
    }

    [Fact]
    public void Reset_empties_the_world_and_restores_settings()
    {
        Box("wall", new Vector3(0, 0, 5), Vector3.one);
        Physics.QueriesHitTriggers = true;
        Physics.Gravity = Vector3.zero;
        Physics.IgnoreLayerCollision(3, 4);
        // Covers the colliders, the trigger switch, gravity and the ignored layer pairs together,
        // as these are static and would carry over.
        Engine.Engine.Reset();
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward));
        Assert.False(Physics.QueriesHitTriggers);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
        // The emptied world must still accept new colliders.
        Box("wall", new Vector3(0, 0, 5), Vector3.one);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward));
    }

    [Fact]
    public void Debug_outlines_list_every_collider_with_its_world_placement()
    {
        var box = Box("box", new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        box.Transform.LocalScale = new Vector3(1, 1, 0.5f);
        var cap = new GameObject("cap");
        cap.Transform.Position = new Vector3(-5, 0, 0);
        var cc = cap.AddComponent<CapsuleCollider>();
        cc.Direction = 0; cc.Radius = 0.5f; cc.Height = 3f; cc.Center = new Vector3(0, 1, 0);
        MeshObject("mesh", Grid(2));

        // Keyed by name, so the three names must differ or ToDictionary throws.
        var shapes = Physics.ColliderShapes.ToDictionary(s => s.Collider.Name);
        Assert.Equal(3, shapes.Count);
        Assert.Equal(ColliderShapeType.Box, shapes["box"].Type);
        // The transform's scale is folded into the size: 6 × 0.5 = 3 along z.
        Assert.Equal(new Vector3(2, 4, 3), shapes["box"].Size);
        Assert.Equal(new Vector3(1, 2, 3), (Vector3)shapes["box"].WorldMatrix.Translation);
        var c = shapes["cap"];
        Assert.Equal(ColliderShapeType.Capsule, c.Type);
        // A capsule's size holds its radius in x and z and its full height in y, whichever way the
        // collider points; the direction is carried by the matrix.
        Assert.Equal(new Vector3(0.5f, 3f, 0.5f), c.Size);
        Assert.Equal(new Vector3(-5, 1, 0), (Vector3)c.WorldMatrix.Translation);
        // the capsule's own axis (local y of the outline) lies along world x
        var axis = System.Numerics.Vector3.TransformNormal(System.Numerics.Vector3.UnitY, c.WorldMatrix);
        // Either sense of the axis is fine, as a capsule looks the same from both ends.
        Assert.Equal(1f, MathF.Abs(axis.X), 4);
        Assert.Equal(ColliderShapeType.Mesh, shapes["mesh"].Type);
        Assert.Equal(8, shapes["mesh"].Mesh!.Triangles.Length / 3);
    }
}

/*
 * Measures the engine's physics on a shared rolling terrain: queries, one collider rebuild, and a
 * whole step with moving bodies. Each benchmark class calls PhysicsWorlds.Build in its setup,
 * which resets the engine, and then adds its own rays, meshes or bodies. The random generators
 * have fixed seeds, so runs repeat the same layout. Benchmarks return a count or position so that
 * the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Strata.Engine;
using Strata.Physics;

namespace DeepMine.Bench;

/// <summary>Builds the static mesh worlds the physics benchmarks query.</summary>
internal static class PhysicsWorlds
{
    /// <summary>A rolling height field of n × n unit cells (2 n² triangles) with its corner at (x0, z0).</summary>
    public static Mesh HeightField(int n, float x0, float z0) =>
        Mesh.CreateGrid(n, 0f, x0, z0, static (x, z) => 3f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + MathF.Sin(x * 0.7f + z * 0.5f) * 0.5f);

    /// <summary>8 × 5 chunks of 50 × 50 cells: 200,000 triangles over 400 × 250 units, on the terrain layer.</summary>
    public static void Build()
    {
        // Clears the global engine state first, so objects from an earlier setup do not add to
        // this world.
        Engine.Reset();
        Log.Enabled = false;
        var root = new GameObject("terrain root");
        for (int cz = 0; cz < 5; cz++)
            for (int cx = 0; cx < 8; cx++)
            {
                var go = new GameObject($"chunk {cx},{cz}") { Layer = GameLayers.Terrain };
                go.Transform.SetParent(root.Transform, false);
                // The chunk's offset goes into the vertices, so the objects themselves stay at the
                // origin; moving them as well would shift the chunk twice.
                go.AddComponent<MeshCollider>().SharedMesh = HeightField(50, cx * 50, cz * 50);
            }
        // Runs the first step after creating 40 colliders here, so that its cost stays out of the
        // measurements.
        Engine.Step(0.02f);
    }
}

/// <summary>Ray casts, sphere checks and collider rebuilds against a static mesh world of 200k triangles.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private const int Count = 1024;
    private readonly Vector3[] _origins = new Vector3[Count];
    private readonly Vector3[] _dirs = new Vector3[Count];
    private readonly Vector3[] _centres = new Vector3[Count];

    [GlobalSetup]
    public void Setup()
    {
        PhysicsWorlds.Build();
        var rng = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            // camera-like rays: from above the ground, slanting down at the terrain in any heading
            _origins[i] = new Vector3((float)rng.NextDouble() * 400f, 8f + (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 250f);
            float yaw = (float)(rng.NextDouble() * Math.PI * 2);
            _dirs[i] = new Vector3(MathF.Cos(yaw), -0.3f - (float)rng.NextDouble(), MathF.Sin(yaw)).normalized;
            // The ground varies between -3.5 and 3.5, so spheres centred at height 1 meet it in
            // some places and not in others.
            _centres[i] = new Vector3((float)rng.NextDouble() * 400f, 1f, (float)rng.NextDouble() * 250f);
        }
    }

    /// <summary>
    /// One invocation casts 1,024 rays; OperationsPerInvoke divides the time, so the reported
    /// figure is per ray.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count, Description = "ray cast, 200k triangles, 2000 units, terrain mask")]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Count; i++)
            if (Physics.Raycast(_origins[i], _dirs[i], out _, 2000f, 1 << GameLayers.Terrain)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "CheckSphere r=1.9, 200k triangles")]
    public int CheckSphere()
    {
        int hits = 0;
        for (int i = 0; i < Count; i++)
            if (Physics.CheckSphere(_centres[i], 1.9f, 1 << GameLayers.Terrain)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "OverlapSphere r=1.9, 200k triangles")]
    public int OverlapSphere()
    {
        int found = 0;
        // No layer mask is passed here, unlike in the two benchmarks above.
        for (int i = 0; i < Count; i++) found += Physics.OverlapSphere(_centres[i], 1.9f).Length;
        return found;
    }
}

/// <summary>Rebuilding the collider of one 5,000-triangle chunk after an edit, inside the 200k-triangle world.</summary>
[MemoryDiagnoser]
public class PhysicsRebuildBench
{
    private MeshCollider _chunk = null!;
    private Mesh _a = null!, _b = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        PhysicsWorlds.Build();
        _a = PhysicsWorlds.HeightField(50, 0, 0);
        _b = PhysicsWorlds.HeightField(50, 0, 0);
        var v = _b.Vertices;
        // Presses a round dent around (25, 25). Using the vertex's own y makes the distance
        // horizontal: the depth is 0.25 at the centre, 0.125 at 3 units and zero from 6 units
        // outwards.
        for (int i = 0; i < v.Length; i++) v[i].y -= 0.25f * MathF.Max(0f, 1f - Vector3.Distance(v[i], new Vector3(25, v[i].y, 25)) / 6f);
        _chunk = EngineObject.FindObjectsOfType<MeshCollider>()[0];
        // Starts on _a, so the first Rebuild, which flips to _b, already assigns a different mesh.
        _chunk.SharedMesh = _a;
    }

    [Benchmark(Description = "MeshCollider rebuild, 5,000 triangles")]
    public int Rebuild()
    {
        // Alternating means that no call assigns the mesh the collider already holds.
        _flip = !_flip;
        _chunk.SharedMesh = _flip ? _b : _a;
        return _chunk.TriangleCount;
    }
}

/// <summary>
/// One fixed step of the game's physics: a capsule player walking on the 200k-triangle terrain,
/// a few falling dynamite sticks and 2,000 static ore boxes, plus a station trigger.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Rigidbody _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        PhysicsWorlds.Build();
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var ore = new GameObject("ore " + i) { Layer = GameLayers.Ores };
            ore.Transform.Position = new Vector3((float)rng.NextDouble() * 400f, -2f, (float)rng.NextDouble() * 250f);
            // The ore boxes get no Rigidbody, so they remain static.
            ore.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        }
        var station = new GameObject("station");
        station.Transform.Position = new Vector3(60, 2, 60);
        var zone = station.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3, 3, 3);
        zone.IsTrigger = true;

        var player = new GameObject("player");
        player.Transform.Position = new Vector3(50, 5, 50);
        player.AddComponent<CapsuleCollider>();
        _player = player.AddComponent<Rigidbody>();
        // Keeps the capsule upright; contacts could otherwise tip it over while it is pushed
        // along.
        _player.FreezeRotation = true;
        for (int i = 0; i < 5; i++)
        {
            var stick = new GameObject("dynamite " + i);
            stick.Transform.Position = new Vector3(45 + i, 6, 45);
            stick.AddComponent<CapsuleCollider>().Radius = 0.1f;
            stick.AddComponent<Rigidbody>();
        }
        // Two simulated seconds let the player and sticks drop from their starting heights before
        // timing begins.
        for (int i = 0; i < 100; i++) Engine.Step(0.02f);
    }

    [Benchmark(Description = "physics step: player, 5 bodies, 2,000 static boxes, 200k-triangle terrain")]
    public Vector3 Step()
    {
        var v = _player.Velocity;
        // Only the horizontal speed is forced; keeping v.y leaves falling and ground contact to
        // the physics.
        _player.Velocity = new Vector3(3f, v.y, 1f);
        Engine.Step(0.02f);
        // Sends the player back before the terrain ends at x = 400. At 3 units a second,
        // unhindered, the walk from 50 to 350 takes 100 s, or 5,000 steps.
        if (_player.Position.x > 350f) _player.Position = new Vector3(50, 5, 50);
        return _player.Position;
    }
}

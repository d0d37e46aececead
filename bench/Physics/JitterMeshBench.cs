/*
 * Times ray casts and a chunk rebuild directly on a Jitter2 world, without the engine's physics
 * layer. Setup builds 40 static bodies from PhysicsWorlds.HeightField and prepares the rays;
 * Raycast only reads that world, while Rebuild keeps swapping the shapes of one body in it.
 */
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strata.Engine;

namespace DeepMine.Bench;

/// <summary>
/// The same mesh world built from Jitter2's own triangle shapes (one broad-phase proxy per triangle),
/// for comparison with the physics layer's mesh colliders.
/// </summary>
[MemoryDiagnoser]
public class JitterMeshBench
{
    private const int Count = 1024;
    private World _world = null!;
    private RigidBody _chunkBody = null!;
    private Mesh _a = null!, _b = null!;
    private bool _flip;
    private readonly JVector[] _origins = new JVector[Count];
    private readonly JVector[] _dirs = new JVector[Count];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int cz = 0; cz < 5; cz++)
            for (int cx = 0; cx < 8; cx++)
            {
                var body = _world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                AddMesh(body, PhysicsWorlds.HeightField(50, cx * 50, cz * 50));
                // Rebuild works on this corner chunk, so the meshes made below use the same (0, 0)
                // corner.
                if (cx == 0 && cz == 0) _chunkBody = body;
            }
        _a = PhysicsWorlds.HeightField(50, 0, 0);
        _b = PhysicsWorlds.HeightField(50, 0, 0);
        var v = _b.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].y -= 0.1f;
        var rng = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            _origins[i] = new JVector((float)rng.NextDouble() * 400f, 8f + (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 250f);
            float yaw = (float)(rng.NextDouble() * Math.PI * 2);
            // The downward part lies between 0.3 and 1.3 against a horizontal length of 1, so each
            // ray descends, though one near the border can leave the world without a hit.
            var d = new JVector(MathF.Cos(yaw), -0.3f - (float)rng.NextDouble(), MathF.Sin(yaw));
            _dirs[i] = JVector.Normalize(d);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private static void AddMesh(RigidBody body, Mesh mesh)
    {
        var tm = TriangleMesh.Create<Vector3>(mesh.Vertices, mesh.Triangles, true);
        // Adds one shape per triangle, 5,000 for a chunk. The bodies are static, so recomputing
        // mass would be wasted work.
        body.AddShapes(TriangleShape.CreateAllShapes(tm), MassInertiaUpdateMode.Preserve);
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "Jitter2 triangle shapes: ray cast, 200k triangles")]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Count; i++)
            if (_world.DynamicTree.RayCast(_origins[i], _dirs[i], 2000f, null, null, out IDynamicTreeProxy? _, out _, out _)) hits++;
        return hits;
    }

    [Benchmark(Description = "Jitter2 triangle shapes: rebuild 5,000 triangles")]
    public int Rebuild()
    {
        _flip = !_flip;
        // Without clearing first, the shapes would pile up: 10,000 after one call instead of
        // 5,000.
        _chunkBody.ClearShapes(MassInertiaUpdateMode.Preserve);
        AddMesh(_chunkBody, _flip ? _b : _a);
        return _chunkBody.Shapes.Count;
    }
}

using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Strata.Engine;
using Strata.Terrain;
using Strata.Terrain.Voxels;
using NVector3 = System.Numerics.Vector3;

namespace DeepMine.Bench;

/// <summary>A level-sized terrain: 256 × 48 × 256 world units, voxel 1, chunks of 16, hills and tunnels.</summary>
internal static class BenchLevel
{
    public const int Side = 256;
    public const int Height = 48;

    public static TerrainData Data(int layers = 4)
    {
        var data = new TerrainData { Size = new Vector3(Side, Height, Side), HeightmapResolution = 129, AlphamapResolution = 64 };
        var h = new float[129, 129];
        for (int z = 0; z < 129; z++)
            for (int x = 0; x < 129; x++)
                h[z, x] = 0.7f + 0.08f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 0.03f * MathF.Sin((x + z) * 0.31f);
        data.SetHeights(0, 0, h);
        data.TerrainLayers = Enumerable.Range(0, layers).Select(i => new TerrainLayer { Name = "Layer " + i }).ToArray();
        var a = new float[64, 64, layers];
        for (int z = 0; z < 64; z++) for (int x = 0; x < 64; x++) a[z, x, (x / 8 + z / 8) % layers] = 1f;
        data.SetAlphamaps(0, 0, a);
        return data;
    }

    public static IEnumerable<TerrainVolume> Tunnels()
    {
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            var a = new NVector3(rng.Next(10, Side - 10), rng.Next(6, 28), rng.Next(10, Side - 10));
            var b = a + new NVector3(rng.Next(-40, 40), rng.Next(-4, 4), rng.Next(-40, 40));
            yield return TerrainVolume.Capsule(a, b, 2.5f + (float)rng.NextDouble() * 2f);
        }
    }

    /// <summary>A started scene: the terrain at the origin, its system and the runtime master.</summary>
    public static (DiggerSystem System, DiggerMasterRuntime Master) Scene()
    {
        Engine.Reset();
        Log.Enabled = false;
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "strata-terrain-bench"));
        var go = new GameObject("Bench Terrain");
        go.AddComponent<Strata.Terrain.Terrain>().TerrainData = Data();
        var system = go.AddComponent<DiggerSystem>();
        foreach (var t in Tunnels()) system.AddVolume(t);
        var master = new GameObject("Master").AddComponent<DiggerMasterRuntime>();
        Engine.Step(1f / 60f);
        return (system, master);
    }

    public static VoxelTerrain Voxels()
    {
        var data = Data();
        var go = new GameObject("Voxels only");
        go.AddComponent<Strata.Terrain.Terrain>().TerrainData = data;
        var system = go.AddComponent<DiggerSystem>();
        foreach (var t in Tunnels()) system.AddVolume(t);
        system.EnsureStarted();
        return system.Voxels!;
    }
}

/// <summary>
/// One dig stroke (sphere, size 4) as the game makes it: synchronously, with every touched chunk
/// remeshed, its engine mesh replaced and its collider rebuilt. Dig and add alternate on the same
/// spot, so every stroke changes the ground and the state stays steady.
/// </summary>
[MemoryDiagnoser]
public class TerrainStrokeBench
{
    DiggerMasterRuntime _master = null!;
    Vector3 _point;
    bool _add;

    [GlobalSetup]
    public void Setup()
    {
        (_, _master) = BenchLevel.Scene();
        _point = new Vector3(120.3f, 30f, 131.7f);
        for (int i = 0; i < 20; i++) SyncDigStroke(); // warm buffers
    }

    [Benchmark]
    public bool SyncDigStroke()
    {
        _add = !_add;
        return _master.Modify(_point, BrushType.Sphere, _add ? ActionType.Dig : ActionType.Add, 0, 1f, 4f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();
}

/// <summary>
/// Main-thread cost of applying one asynchronous stroke: the worker has edited and meshed before
/// the measured call. <see cref="ApplyMeshes"/> is what the frame after the stroke does (meshes on
/// the chunks, colliders queued for the per-frame budget); <see cref="ApplyWithColliders"/> also
/// rebuilds every touched collider at once.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 200, invocationCount: 1)]
public class TerrainAsyncApplyBench
{
    DiggerMasterRuntime _master = null!;
    bool _add;

    [GlobalSetup]
    public void Setup() => (_, _master) = BenchLevel.Scene();

    [IterationSetup]
    public void Queue()
    {
        _master.Drain();
        _add = !_add;
        _master.ModifyAsyncBuffered(new Vector3(90.5f, 30f, 60.2f), BrushType.Sphere, _add ? ActionType.Dig : ActionType.Add, 0, 1f, 4f);
        _master.WaitForWorker();
    }

    [Benchmark]
    public void ApplyMeshes() => _master.ApplyFinished();

    [Benchmark]
    public void ApplyWithColliders() => _master.Drain();

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();
}

/// <summary>Start-up: meshing every chunk of the untouched level, and the whole system start with its chunk objects.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 10)]
public class TerrainStartupBench
{
    VoxelTerrain _voxels = null!;
    ChunkMeshBuffer[] _buffers = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.Enabled = false;
        _voxels = BenchLevel.Voxels();
        _buffers = new ChunkMeshBuffer[_voxels.Grid.MeshCount];
    }

    [Benchmark]
    public void MeshWholeLevel() => _voxels.MeshAll(_buffers);

    [Benchmark]
    public void StartSystem() => BenchLevel.Scene();

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();
}

/// <summary>
/// Surface nets against marching cubes on the same 32 surface chunks of the level, reading
/// through the untouched-chunk cache as edits do (so the block read is not what is compared).
/// </summary>
[MemoryDiagnoser]
public class TerrainMesherBench
{
    VoxelTerrain _voxels = null!;
    readonly ChunkMeshBuffer _out = new();
    readonly SurfaceNetsMesher _nets = new();
    readonly MarchingCubesMesher _cubes = new();
    int[] _surfaceChunks = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.Enabled = false;
        _voxels = BenchLevel.Voxels();
        var list = new List<int>();
        for (int i = 0; i < _voxels.Grid.MeshCount && list.Count < 32; i++)
        {
            _nets.Build(_voxels.Grid, i, _voxels.Kind, _out);
            if (_out.IndexCount > 0) list.Add(i);
        }
        _surfaceChunks = list.ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 32)]
    public int SurfaceNets()
    {
        int tris = 0;
        foreach (int i in _surfaceChunks) { _nets.Build(_voxels.Grid, i, _voxels.Kind, _out, cached: true); tris += _out.IndexCount; }
        return tris;
    }

    [Benchmark(OperationsPerInvoke = 32)]
    public int MarchingCubes()
    {
        int tris = 0;
        foreach (int i in _surfaceChunks) { _cubes.Build(_voxels.Grid, i, _voxels.Kind, _out, cached: true); tris += _out.IndexCount; }
        return tris;
    }
}

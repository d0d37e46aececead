using Strata.Engine;
using Strata.Terrain;
using TerrainComponent = Strata.Terrain.Terrain;

namespace Terrain.Tests;

/// <summary>A fresh engine with a 64 × 32 × 64 terrain (ground at 16), its system and the runtime master.</summary>
public abstract class TerrainSceneFixture : IDisposable
{
    protected const float Dt = 1f / 60f;
    private readonly EngineSandbox _sandbox = new("terrain-scene");
    protected string DataDir => _sandbox.DataDir;
    protected Log.LogCapture LogLines => _sandbox.LogLines;
    protected TerrainComponent Terrain = null!;
    protected DiggerSystem System = null!;
    protected DiggerMasterRuntime Master = null!;

    /// <summary>Builds the scene and runs its first frame (the system starts there).</summary>
    protected void Build(TerrainMaterialType kind = TerrainMaterialType.Standard, int layers = 2, Vector3? position = null)
    {
        var data = new TerrainData { Size = new Vector3(64, 32, 64), HeightmapResolution = 33 };
        var h = new float[33, 33];
        for (int z = 0; z < 33; z++) for (int x = 0; x < 33; x++) h[z, x] = 0.5f + 0.05f * MathF.Sin(x * 0.4f + z * 0.2f);
        data.SetHeights(0, 0, h);
        data.TerrainLayers = Enumerable.Range(0, layers).Select(i => new TerrainLayer { Name = "Layer " + i }).ToArray();
        var go = new GameObject("Level Terrain");
        go.Transform.Position = position ?? new Vector3(10, -20, -70);
        Terrain = go.AddComponent<TerrainComponent>();
        Terrain.TerrainData = data;
        System = go.AddComponent<DiggerSystem>();
        System.MaterialType = kind;
        Master = new GameObject("Digger Master").AddComponent<DiggerMasterRuntime>();
        Engine.Step(Dt);
    }

    /// <summary>Runs frames until the condition holds, giving the worker thread real time; false after the timeout.</summary>
    protected static bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = global::System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Engine.Step(Dt);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>World point of a terrain-local point.</summary>
    protected Vector3 World(float x, float y, float z) => Terrain.Transform.TransformPoint(new Vector3(x, y, z));

    protected IEnumerable<Chunk> LiveChunks => System.Chunks.Where(c => EngineObject.IsAlive(c)).Select(c => c!);

    public virtual void Dispose() => _sandbox.Dispose();
}

using BenchmarkDotNet.Attributes;

namespace DeepMine.Bench;

/// <summary>
/// One dig stroke in the booted game scene, from <see cref="Digger.DiggerRuntimeUsageExample.Digger"/> to the
/// changed chunk meshes and colliders: synchronous (all on the calling thread), and buffered
/// asynchronous (edit and meshing on the worker, applied by the frame loop; timed until applied).
/// Each iteration digs once at each of 400 points beside the start pad (seen from 4 units above) on
/// untouched ground: the terrain's modifications are undone between iterations.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 12, invocationCount: 400)]
public class DigStrokeBench
{
    private GameSceneRig _scene = null!;
    private int _next;

    /// <summary>Brush size: 2 is the first shovel, 4 the game's default.</summary>
    [Params(2f, 4f)]
    public float Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameSceneRig();
        _scene.Bridge.size = Size;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [IterationSetup]
    public void Fresh()
    {
        _scene.Fresh();
        _next = 0;
    }

    private void NextAim() => _scene.AimAt(_next++);

    [Benchmark]
    public bool SyncStroke()
    {
        NextAim();
        _scene.Bridge.editAsynchronously = false;
        return _scene.Bridge.Digger();
    }

    [Benchmark]
    public int AsyncStrokeUntilApplied()
    {
        NextAim();
        _scene.Bridge.editAsynchronously = true;
        _scene.Bridge.Digger();
        int frames = 0;
        while (_scene.Master.PendingAsyncCount > 0)
        {
            Thread.Yield();
            Strata.Engine.Engine.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    [Benchmark]
    public void GameSceneFrame() => Strata.Engine.Engine.Step(1f / 60f);
}

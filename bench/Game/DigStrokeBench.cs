using BenchmarkDotNet.Attributes;
using DeepMine.Content;
using Digger;
using Strata.Engine;
using Strata.Terrain;
using Tervalo.Core.Runtime.EventManager;

namespace DeepMine.Bench;

/// <summary>
/// One dig stroke in the booted game scene, from <see cref="DiggerRuntimeUsageExample.Digger"/> to the
/// changed chunk meshes and colliders: synchronous (all on the calling thread), and buffered
/// asynchronous (edit and meshing on the worker, applied by the frame loop; timed until applied).
/// Each iteration digs once at each of 400 points beside the start pad (seen from 4 units above) on
/// untouched ground: the terrain's modifications are undone between iterations.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 12, invocationCount: 400)]
public class DigStrokeBench
{
    private DiggerRuntimeUsageExample _bridge = null!;
    private DiggerMasterRuntime _master = null!;
    private Transform _camera = null!;
    private readonly List<Vector3> _targets = new();
    private int _next;
    private string _dataPath = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        EventManager.Instance.RemoveAllListener();
        _dataPath = Path.Combine(Path.GetTempPath(), "deepmine-dig-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(_dataPath);
        Prefs.Reload();
        Log.Enabled = false;
        GameBoot.Register(new GameBootOptions { RegisterServices = false });
        SceneManager.LoadNow(GameBoot.GameSceneIndex);
        Engine.Run(90, 1f / 60f);
        if (FollowPlayer.Instance is { } rig) rig.Enabled = false;
        var cam = Camera.Main!;
        foreach (var b in cam.GameObject.GetComponents<Behaviour>()) if (b is not Camera) b.Enabled = false;
        _camera = cam.Transform;
        _bridge = GameController.Instance!.DiggerRuntime;
        _master = EngineObject.FindObjectOfType<DiggerMasterRuntime>()!;
        var start = LevelGenerator.StartPoint;
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 20; j++)
                _targets.Add(new Vector3(start.x - 30f + i * 3f, LevelGenerator.GroundLevel, start.z - 12f - j * 2f));
        AimAt(_targets[0]);
        Engine.Step(1f / 60f);
        if (_bridge.cannotDigging) throw new InvalidOperationException("the bench cannot dig where it aims");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Reset();
        try { Directory.Delete(_dataPath, true); } catch (IOException) { }
    }

    [IterationSetup]
    public void Fresh()
    {
        _master.Drain();
        foreach (var system in _master.FindAllSystems()) system.Clear();
        _next = 0;
        AimAt(_targets[0]);
        Engine.Step(1f / 60f);
    }

    private void AimAt(Vector3 target)
    {
        _camera.Position = target + new Vector3(0f, 4f, -0.5f);
        _camera.LookAt(target);
    }

    private void NextAim() => AimAt(_targets[_next++ % _targets.Count]);

    [Benchmark]
    public bool SyncStroke()
    {
        NextAim();
        _bridge.editAsynchronously = false;
        return _bridge.Digger();
    }

    [Benchmark]
    public int AsyncStrokeUntilApplied()
    {
        NextAim();
        _bridge.editAsynchronously = true;
        _bridge.Digger();
        int frames = 0;
        while (_master.PendingAsyncCount > 0)
        {
            Thread.Yield();
            Engine.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    [Benchmark]
    public void GameSceneFrame() => Engine.Step(1f / 60f);
}

using DeepMine.Content;
using Strata.Engine;
using Strata.Physics;

namespace Game.Integration;

/// <summary>
/// One run of the game process on a data folder of its own: boot, frames, and a restart that forgets
/// everything in memory (as a new process would) but keeps the data folder.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly EngineSandbox _sandbox = new("it");

    public string DataPath => _sandbox.DataDir;
    public Log.LogCapture LogLines => _sandbox.LogLines;

    /// <summary>Starts the process afresh and loads the game scene, on the level of a seed when one is given.</summary>
    public void Boot(int? seed = null)
    {
        Restart();
        GameBoot.Register(new GameBootOptions { RegisterServices = false, Seed = seed });
        SceneManager.LoadNow(GameScenes.Game);
        Engine.Run(3, Frame);
    }

    /// <summary>
    /// Starts the process afresh on the data folder, before any scene is loaded: a new engine, no event
    /// listeners, the saved settings read again, and a new capture of the log (on, not on the console).
    /// </summary>
    public void Restart() => _sandbox.Restart();

    /// <summary>Runs frames for the given seconds of game time.</summary>
    public void Seconds(float seconds) => Engine.Run((int)MathF.Ceiling(seconds / Frame), Frame);

    /// <summary>Runs frames until the queued terrain edits are applied; the worker runs on the real clock.</summary>
    public bool SettleEdits(Strata.Terrain.DiggerMasterRuntime master)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (master.PendingAsyncCount > 0 && clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(1);
            Engine.Step(Frame);
        }
        // The changed chunks' colliders follow under a per-frame time budget.
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(1);
            Engine.Step(Frame);
        }
        return master.PendingAsyncCount == 0;
    }

    public bool Until(Func<bool> condition, float maxSeconds) => Engine.RunUntil(condition, maxSeconds, Frame);

    public static GameManager Manager => GameManager.Instance!;
    public static PlayerProfiler Profile => Manager.PlayerProfiler;

    /// <summary>Stops the camera rig and points the camera from a point at a target, then lets one frame aim.</summary>
    public void Aim(Vector3 from, Vector3 at)
    {
        if (FollowPlayer.Instance is { } rig && EngineObject.IsAlive(rig)) rig.Enabled = false;
        var cam = Camera.Main!;
        foreach (var b in cam.GameObject.GetComponents<Behaviour>())
            if (b is not Camera) b.Enabled = false;
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
        Engine.Step(Frame);
    }

    /// <summary>Distance from a point along a direction to the terrain, or -1 on a miss.</summary>
    public static float TerrainDistance(Vector3 from, Vector3 at)
    {
        Physics.SyncTransforms();
        return Physics.Raycast(from, (at - from).normalized, out var hit, 200f, 1 << GameLayers.Terrain) ? hit.Distance : -1f;
    }

    public void Dispose() => _sandbox.Dispose();
}

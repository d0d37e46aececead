using DeepMine.Content;
using Digger;
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;
using Tervalo.Core.Runtime.Pool;

namespace Game.Tests.Core;

/// <summary>
/// A small game scene: the game manager, a pool manager, a camera, the dig bridge with its runtime
/// master, optionally a 32 × 28 × 32 voxel terrain whose top is at y 8, and the scene controller.
/// </summary>
public sealed class DigWorld : IDisposable
{
    public readonly GameTestWorld World;
    public readonly Camera Camera;
    public readonly DiggerRuntimeUsageExample Bridge;
    public readonly DiggerMasterRuntime? Master;
    public readonly GameController Controller;
    public readonly Transform PlayerTransform;
    public const float Top = 8f;

    public DigWorld(bool terrain = true, bool master = true, bool editAsynchronously = false)
    {
        World = new GameTestWorld();
        World.StartManager();
        new GameObject("FastPoolManager", typeof(FastPoolManager));
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        if (terrain)
        {
            var data = new TerrainData { Size = new Vector3(32, 28, 32), HeightmapResolution = 33 };
            var h = new float[33, 33];
            for (int j = 0; j < 33; j++) for (int i = 0; i < 33; i++) h[j, i] = Top / 28f;
            data.SetHeights(0, 0, h);
            var root = new GameObject("Terrain");
            root.AddComponent<Terrain>().TerrainData = data;
            root.AddComponent<DiggerSystem>();
        }
        var digger = new GameObject("Digger");
        if (master) Master = digger.AddComponent<DiggerMasterRuntime>();
        Bridge = digger.AddComponent<DiggerRuntimeUsageExample>();
        Bridge.editAsynchronously = editAsynchronously;
        Bridge.opacity = 1f;

        var player = new GameObject("Player") { Layer = Layers.Ignore_Raycast };
        PlayerTransform = player.Transform;
        var go = new GameObject("GameController");
        go.SetActive(false);
        Controller = go.AddComponent<GameController>();
        Controller.DiggerRuntime = Bridge;
        Controller.Player = player.AddComponent<Player>();
        Controller.Boom = Resources.Load<GameObject>(GameTemplates.Dynamite)!.GetComponent<Boom>()!;
        go.SetActive(true);
        GameTestWorld.Frames(2);
    }

    /// <summary>Points the camera and lets one frame aim.</summary>
    public void Aim(Vector3 from, Vector3 at)
    {
        Camera.Transform.Position = from;
        Camera.Transform.LookAt(at);
        GameTestWorld.Frames(1);
    }

    /// <summary>Runs frames until the queued terrain edits are applied; the worker runs on the real clock.</summary>
    public bool SettleEdits()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Master!.PendingAsyncCount > 0 && clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(1);
            GameTestWorld.Frames(1);
        }
        // The changed chunks' colliders follow under a per-frame time budget.
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(1);
            GameTestWorld.Frames(1);
        }
        return Master.PendingAsyncCount == 0;
    }

    public static GameObject Box(Vector3 centre, Vector3 size, int layer, string tag = "Untagged")
    {
        var go = new GameObject("Box") { Layer = layer, Tag = tag };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Depth of the ground below a point at the terrain's top (0 when untouched).</summary>
    public static float HoleDepth(float x, float z)
    {
        Physics.SyncTransforms();
        return Physics.Raycast(new Vector3(x, Top + 20f, z), Vector3.down, out var hit, 100f, 1 << GameLayers.Terrain)
            ? Top - hit.Point.y : float.NaN;
    }

    public void Dispose() => World.Dispose();
}

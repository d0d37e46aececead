using Digger;
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;
using Tervalo.Core.Runtime.Pool;

namespace DeepMine.Content;

/// <summary>
/// Builds scene 1, the game scene, one area at a time: managers, the terrain save slot, the terrain
/// with its ores and dig bridge, the start pad with its stations, the player and camera, the UI and
/// the scene controller that ties them together.
/// </summary>
public static partial class GameScene
{
    /// <summary>What the areas made, for the areas built after them.</summary>
    public sealed class Parts
    {
        public SaveLoadDiggingMaster SaveSlot = null!;
        public Transform TerrainRoot = null!;
        public DiggerSystem TerrainSystem = null!;
        public DiggerMasterRuntime DiggerMasterRuntime = null!;
        public DiggerRuntimeUsageExample DigBridge = null!;
        public DiggerManager DiggerManager = null!;
        public Transform Pad = null!;
        public Player Player = null!;
        public Camera Camera = null!;
        public Shovel Shovel = null!;
        public GameController Controller = null!;
    }

    /// <summary>The generated level the scene is built from; set by <see cref="GameBoot"/>.</summary>
    internal static GeneratedLevel Level { get; set; } = null!;

    /// <summary>The data assets; set by <see cref="GameBoot"/>.</summary>
    internal static GameContent Content { get; set; } = null!;

    public static void Build(Scene scene)
    {
        var parts = new Parts();
        BuildManagers(parts);
        BuildAudio(parts);
        BuildSaveSlot(parts);
        BuildTerrain(parts);
        BuildOres(parts);
        BuildPadAndStations(parts);
        BuildScenery(parts);
        BuildPlayerAndCamera(parts);
        BuildShovel(parts);
        BuildUI(parts);
        BuildController(parts);
        BuildLights(parts);
    }

    /// <summary>The kept game manager (a second copy removes itself), the tick manager and the scene's pool manager.</summary>
    public static void BuildManagers(Parts parts)
    {
        AddGameManager();
        if (Resources.Load<GameObject>(GameTemplates.UpdateManagerPath) is { } tick) EngineObject.Instantiate(tick);
        new GameObject("FastPoolManager", typeof(FastPoolManager));
    }

    /// <summary>Puts a copy of the game manager's template in the current scene; only the first copy of the process stays.</summary>
    public static void AddGameManager()
    {
        if (Resources.Load<GameObject>(GameTemplates.GameManagerPath) is { } template) EngineObject.Instantiate(template);
    }

    /// <summary>The save slot comes first, so the slot is back in the data folder before the terrain reads it.</summary>
    public static void BuildSaveSlot(Parts parts)
    {
        parts.SaveSlot = new GameObject("SaveLoadDiggingMaster").AddComponent<SaveLoadDiggingMaster>();
    }

    public static void BuildTerrain(Parts parts)
    {
        var level = Level;
        var s = level.Settings;
        var root = new GameObject("Terrain");
        root.Transform.Position = level.TerrainPositions.TryGetValue(0, out var p0) ? p0 : Vector3.zero;
        var terrain = root.AddComponent<Terrain>();
        terrain.TerrainData = level.TerrainData;
        var system = root.AddComponent<DiggerSystem>();
        system.Terrain = terrain;
        system.VoxelSize = s.VoxelSize;
        system.ChunkSize = s.ChunkSize;
        system.MaterialType = TerrainMaterialType.Standard;
        system.PersistenceId = "Terrain";
        system.Material = new Material("Terrain") { Name = "Terrain" };
        parts.TerrainRoot = root.Transform;
        parts.TerrainSystem = system;

        var digger = new GameObject("Digger");
        digger.AddComponent<DiggerMaster>();
        var master = digger.AddComponent<DiggerMasterRuntime>();
        // Edit scratch made at start for the largest brush: the dynamite's crater (shovels are smaller).
        master.ReservedBrushSize = MathF.Max(DiggerRuntimeUsageExample.BoomSize, s.DigSize);
        var bridge = digger.AddComponent<DiggerRuntimeUsageExample>();
        bridge.editAsynchronously = s.EditAsynchronously;
        bridge.brush = s.Brush;
        bridge.action = s.Action;
        bridge.textureIndex = s.TextureIndex;
        bridge.opacity = s.Opacity;
        bridge.size = s.DigSize;
        parts.DiggerMasterRuntime = master;
        parts.DigBridge = bridge;

        var managerObject = new GameObject("DiggerManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<DiggerManager>();
        manager.DiggerRuntimeUsageExample = bridge;
        manager.DiggerMasterRuntime = master;
        manager.terrain = root.Transform;
        manager.posterrain = new Dictionary<int, Vector3>(level.TerrainPositions);
        manager.EditorMaster = digger.GetComponent<DiggerMaster>();
        managerObject.SetActive(true);
        parts.DiggerManager = manager;
    }

    /// <summary>Scale of an ore's model (it fits in a sphere of radius 0.55 at scale 1).</summary>
    public const float OreModelScale = 1.3f;

    /// <summary>World radius of the sphere a tap must hit to pick an ore.</summary>
    public const float OrePickRadius = 0.45f;

    /// <summary>Every ore of the level, its kind's model on layer Ores under the terrain root so it moves with the terrain.</summary>
    public static void BuildOres(Parts parts)
    {
        var level = Level;
        var oresRoot = new GameObject("Ores");
        oresRoot.Transform.SetParent(parts.TerrainRoot, false);
        oresRoot.AddComponent<OreGlint>();
        var counts = new Dictionary<OresType, int>();
        var table = Content.OresData;
        foreach (var ore in level.Ores)
        {
            counts[ore.Type] = counts.GetValueOrDefault(ore.Type) + 1;
            var go = new GameObject($"{ore.Type} {counts[ore.Type]}") { Layer = GameLayers.Ores };
            go.SetActive(false);
            go.Transform.SetParent(oresRoot.Transform, false);
            go.Transform.LocalPosition = ore.LocalPosition;
            go.Transform.LocalRotation = Quaternion.Euler(0f, (ore.LocalPosition.x * 37f) % 360f, 0f);
            // the model is drawn larger than the pick sphere, so a freed ore shows well out of its hole
            go.Transform.LocalScale = Vector3.one * OreModelScale;
            go.AddComponent<SphereCollider>().Radius = OrePickRadius / OreModelScale;
            go.AddComponent<MeshFilter>().Mesh = OreModels.Mesh(ore.Type);
            go.AddComponent<MeshRenderer>().Material = OreModels.Material(ore.Type);
            var component = go.AddComponent<Ores>();
            var row = table.GetRawOres(ore.Type);
            component.OresData = new RawOres { OresType = ore.Type, Price = row?.Price ?? 0f, Count = 1, Depth = row?.Depth ?? 0f };
            go.SetActive(true);
        }
    }

    /// <summary>The flat start pad (layer Ground) with the sell, upgrade and save stations and their zones.</summary>
    public static void BuildPadAndStations(Parts parts)
    {
        var start = LevelGenerator.StartPoint;
        var pad = new GameObject("StartPad") { Layer = GameLayers.Ground };
        // Its top is the start point's height; its foot reaches well into the ground.
        var size = StartLayout.PadSize;
        pad.Transform.Position = new Vector3(start.x, start.y - size.y * 0.5f, start.z);
        pad.AddComponent<BoxCollider>().Size = size;
        pad.AddComponent<MeshFilter>().Mesh = BuiltModels.Pad(size);
        pad.AddComponent<MeshRenderer>().Material = GameMeshes.Props;
        AddVisual(pad.Transform, "StartPad Lanterns", BuiltModels.PadLanterns(size), GameMeshes.Glow, Vector3.zero, Vector3.one);
        parts.Pad = pad.Transform;

        // Along the pad's two long sides, in view whichever way along z the camera looks, clear of
        // the stairs' top (middle of the -x edge) and of the shaft beyond the -z edge.
        AddStation(pad.Transform, "SellStation", "Computure", "SELL", new Vector3(-6f, 0f, -3.5f), StationKind.Sell);
        AddStation(pad.Transform, "UpgradeStation", "Tool", "UPGRADE", new Vector3(-6f, 0f, 3.5f), StationKind.Upgrade);
        AddStation(pad.Transform, "SaveStation", "SAve", "SAVE", new Vector3(6f, 0f, 0f), StationKind.Save);
    }

    /// <summary>
    /// The cavern's pillars round the start point: scenery only, with no colliders, since ores may lie
    /// under them and must stay reachable from above.
    /// </summary>
    public static void BuildScenery(Parts parts)
    {
        var root = new GameObject("Cavern") { Layer = GameLayers.Ground };
        root.Transform.Position = new Vector3(LevelGenerator.StartPoint.x, LevelGenerator.GroundLevel, LevelGenerator.StartPoint.z);
        root.AddComponent<MeshFilter>().Mesh = SceneryModels.Mesh;
        root.AddComponent<MeshRenderer>().Material = GameMeshes.Props;
    }

    /// <summary>
    /// A station: its machine on the pad, facing the pad's middle, with a sign showing its panel's icon,
    /// a label above it and a trigger zone around it where the player stands.
    /// </summary>
    public static GameObject AddStation(Transform pad, string name, string tag, string label, Vector3 offset, StationKind kind)
    {
        var color = StationModels.ColorOf(kind);
        var station = new GameObject(name) { Layer = GameLayers.Ground };
        station.Transform.SetParent(pad, false);
        station.Transform.LocalPosition = offset + new Vector3(0f, 2.25f, 0f);
        var machineSize = new Vector3(2f, 2f, 1.2f);
        var box = station.AddComponent<BoxCollider>();

        // the machine is built facing +z; it stands with its working side to the pad's middle
        var model = new GameObject(name + " Model") { Layer = station.Layer };
        model.Transform.SetParent(station.Transform, false);
        model.Transform.LocalRotation = Quaternion.LookRotation(new Vector3(-Math.Sign(offset.x), 0f, 0f), Vector3.up);
        var (body, lights) = StationModels.Meshes(kind);
        // the box wraps the whole machine, its sign board included, so the camera stops in front of it
        // rather than behind the board; the machine stands a quarter turn round, its x along the world z
        var shape = body.Bounds;
        box.Center = model.Transform.LocalRotation * shape.center;
        box.Size = new Vector3(MathF.Max(machineSize.x, shape.size.z), shape.size.y, MathF.Max(machineSize.z, shape.size.x));
        model.AddComponent<MeshFilter>().Mesh = body;
        model.AddComponent<MeshRenderer>().Material = GameMeshes.Props;
        AddVisual(model.Transform, name + " Lights", lights, GameMeshes.Glow, Vector3.zero, Vector3.one);
        AddVisual(model.Transform, name + " Sign", StationModels.SignQuad, StationModels.SignMaterial(kind),
            StationModels.SignCentre + new Vector3(0f, 0f, 0.005f), Vector3.one * StationModels.SignSize);

        var text = new GameObject(name + " Label");
        text.Transform.SetParent(station.Transform, false);
        text.Transform.LocalPosition = new Vector3(0f, 2.55f, 0f);
        var worldLabel = text.AddComponent<WorldLabel>();
        worldLabel.Text = label;
        worldLabel.Color = color;
        worldLabel.Size = 0.6f;

        var zone = new GameObject(name + " Zone") { Tag = tag, Layer = Layers.Ignore_Raycast };
        zone.Transform.SetParent(pad, false);
        // The zone's centre lies on the pad side of the machine, and the zone wraps the machine, so
        // the player is in it wherever they walk up to the machine.
        var towardCentre = new Vector3(-Math.Sign(offset.x) * 2f, 0f, 0f);
        zone.Transform.LocalPosition = offset + towardCentre + new Vector3(0f, 2.25f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f * (2f + machineSize.x * 0.5f), 2f, machineSize.z + 2.8f);
        trigger.IsTrigger = true;
        return zone;
    }

    private static void AddVisual(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
    }

    /// <summary>The player and the orbit camera rig at the start point.</summary>
    public static void BuildPlayerAndCamera(Parts parts)
    {
        // the shaft's ladder and the stairs onto the pad
        LaddersAndStairs.BuildForLevel(parts.Pad, LevelGenerator.GroundLevel);
        var rig = PlayerRigBuilder.Build(null);
        parts.Player = rig.Player;
        parts.Camera = rig.Camera;
        rig.Camera.BackgroundColor = new Color(0.03f, 0.03f, 0.05f, 1f);
        rig.Camera.FogColor = new Color(0.03f, 0.03f, 0.05f, 1f);
        rig.Camera.FogStart = 25f;
        rig.Camera.FogEnd = 90f;
    }

    /// <summary>The shovel model, held in front of the camera, with its dig stroke.</summary>
    public static void BuildShovel(Parts parts)
    {
        var s = Level.Settings;
        var pivot = new GameObject("ShovelPivot");
        pivot.Transform.SetParent(parts.Camera.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0.45f, -0.4f, 0.9f);
        var model = new GameObject("ShovelModel");
        model.Transform.SetParent(pivot.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, 0f, s.ShovelZStart);
        var tool = new GameObject("Shovel");
        tool.Transform.SetParent(model.Transform, false);
        tool.AddComponent<MeshFilter>().Mesh = ToolModels.Shovel;
        tool.AddComponent<MeshRenderer>().Material = GameMeshes.Props;
        var shovel = pivot.AddComponent<Shovel>();
        shovel.Setup(model.Transform, s.ShovelZ, s.ShovelZStart);
        parts.Shovel = shovel;
    }

    /// <summary>The HUD and panels; filled by the UI areas.</summary>
    public static void BuildUI(Parts parts)
    {
        HudBuilder.BuildForScene(parts.Player, parts.Camera, parts.Pad);
        PanelsBuilder.BuildForScene(parts); // the station panels and the ad break, over the HUD
    }

    public static void BuildController(Parts parts)
    {
        var go = new GameObject("GameController") { Tag = "GameController" };
        go.SetActive(false);
        var controller = go.AddComponent<GameController>();
        controller.DiggerRuntime = parts.DigBridge;
        controller.SaveLoadDiggingMaster = parts.SaveSlot;
        controller.Boom = Resources.Load<GameObject>(GameTemplates.Dynamite)!.GetComponent<Boom>()!;
        controller.Player = parts.Player;
        controller.Shovel = parts.Shovel;
        go.SetActive(true);
        parts.Controller = controller;
    }

    /// <summary>
    /// A soft light from above and the ambient light, both following the camera's depth, and a warm work
    /// light over the pad.
    /// </summary>
    public static void BuildLights(Parts parts)
    {
        var sun = new GameObject("Ambient Light");
        sun.Transform.Rotation = Quaternion.Euler(60f, 30f, 0f);
        var dir = sun.AddComponent<Light>();
        dir.Type = LightType.Directional;
        dir.Color = new Color(1f, 0.9f, 0.75f, 1f);
        dir.Intensity = 0.5f;
        var depth = sun.AddComponent<DepthLighting>();
        depth.camera = parts.Camera;
        depth.overhead = dir;
        depth.SurfaceY = LevelGenerator.GroundLevel;

        var work = new GameObject("Pad Light");
        work.Transform.Position = LevelGenerator.StartPoint + new Vector3(0f, 7f, 0f);
        var point = work.AddComponent<Light>();
        point.Color = new Color(1f, 0.82f, 0.58f, 1f);
        point.Intensity = 0.8f;
        point.Range = 24f;
    }
}

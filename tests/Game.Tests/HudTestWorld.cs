using DeepMine.Content;
using Digger;
using Kestrune_play;
using Strata.Audio;
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;
using Tervalo.Core.Runtime.TickManager;
using TerrainComponent = Strata.Terrain.Terrain;

namespace Game.Tests;

/// <summary>
/// A small game scene for the HUD and ore pickup: the game manager with the real data assets, a
/// 64 × 32 × 64 terrain (top near y -8) under a fixed camera at <see cref="CameraPosition"/>, the dig
/// bridge editing synchronously, the game scene controller with a player and a shovel, the audio
/// manager with one clip per sound, the panel registry and the HUD from its builder. Data lives in a
/// folder of its own; <see cref="Restart"/> builds the same scene again on the same folder.
/// </summary>
public sealed class HudTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public static readonly Vector3 CameraPosition = new(82f, 0f, -82f);

    private readonly EngineSandbox _sandbox = new("hud");
    public string DataDir => _sandbox.DataDir;
    public Log.LogCapture LogLines => _sandbox.LogLines;
    public GameManager Manager { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public DiggerRuntimeUsageExample Bridge { get; private set; } = null!;
    public GameController Controller { get; private set; } = null!;
    public Player Player { get; private set; } = null!;
    public UIManager Registry { get; private set; } = null!;
    public HudBuilder.Hud Hud { get; private set; } = null!;
    public TouchManager Touch { get; private set; } = null!;
    public readonly Dictionary<SoundType, AudioClip> Clips = new();
    private IDisposable? _inputHook;

    public HudTestWorld()
    {
        foreach (var type in Enum.GetValues<SoundType>()) Clips[type] = new AudioClip(type.ToString(), new float[4410]);
        Build();
    }

    public InGamePanel Panel => Hud.Panel;
    public IndexProfile Stats => Manager.PlayerProfiler.IndexProfile;
    public InventoryProfile Inventory => Manager.PlayerProfiler.InventoryProfile;
    public IndexUnit Stat(IndexType type) => Stats.GetIndexUnit(type)!;

    /// <summary>A new process on the same data folder: everything in memory is forgotten.</summary>
    public void Restart()
    {
        Teardown();
        _sandbox.Restart();
        Build();
    }

    private void Build()
    {
        _inputHook = Engine.AddHook(EngineStage.Input, Input.BeginFrame, -1000);
        new GameObject("UpdateManager").AddComponent<TickManager>();

        var content = GameContent.Load();
        var gmObject = new GameObject("GameManager");
        gmObject.SetActive(false);
        Manager = gmObject.AddComponent<GameManager>();
        Manager.GameConfig = content.GameConfig;
        Manager.OresData = content.OresData;
        Manager.UpgradeData = content.UpgradeData;
        Manager.OresInfoData = content.OresInfoData;
        Manager.SettingData = GameSettingsAsset.Build();
        gmObject.SetActive(true);

        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = CameraPosition;
        Camera = camObject.AddComponent<Camera>();
        LookDown();

        var data = new TerrainData { Size = new Vector3(64, 32, 64), HeightmapResolution = 33 };
        var heights = new float[33, 33];
        for (int z = 0; z < 33; z++) for (int x = 0; x < 33; x++) heights[z, x] = 0.5f;
        data.SetHeights(0, 0, heights);
        data.TerrainLayers = new[] { new TerrainLayer { Name = "Rock" } };
        var terrainObject = new GameObject("Terrain");
        terrainObject.Transform.Position = new Vector3(50f, -24f, -114f);
        var terrain = terrainObject.AddComponent<TerrainComponent>();
        terrain.TerrainData = data;
        var system = terrainObject.AddComponent<DiggerSystem>();
        system.Terrain = terrain;

        var digger = new GameObject("Digger");
        var master = digger.AddComponent<DiggerMasterRuntime>();
        Bridge = digger.AddComponent<DiggerRuntimeUsageExample>();
        Bridge.editAsynchronously = false;
        Bridge.size = 3f;

        var dmObject = new GameObject("DiggerManager");
        dmObject.SetActive(false);
        var dm = dmObject.AddComponent<DiggerManager>();
        dm.DiggerRuntimeUsageExample = Bridge;
        dm.DiggerMasterRuntime = master;
        dm.terrain = terrainObject.Transform;
        dmObject.SetActive(true);

        var playerObject = new GameObject("Player") { Tag = "Player", Layer = Layers.Ignore_Raycast };
        playerObject.SetActive(false);
        var capsule = playerObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = playerObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        Player = playerObject.AddComponent<Player>();
        var move = playerObject.AddComponent<PlayerMove>();
        Player.PlayerMove = move;
        Player.rb = body;
        Player.playerConfig = PlayerRigBuilder.DefaultConfig();
        move.Setup(Player, 1 << GameLayers.Ground, 1 << Layers.Default, 0, 0, playerObject.Transform, capsule);
        playerObject.SetActive(true);

        var shovelObject = new GameObject("Shovel");
        var model = new GameObject("Model");
        model.Transform.SetParent(shovelObject.Transform, false);
        var shovel = shovelObject.AddComponent<Shovel>();
        shovel.Setup(model.Transform, 0.4f, 0f);

        var controllerObject = new GameObject("GameController");
        controllerObject.SetActive(false);
        Controller = controllerObject.AddComponent<GameController>();
        Controller.DiggerRuntime = Bridge;
        Controller.Player = Player;
        Controller.Shovel = shovel;
        controllerObject.SetActive(true);

        var audioObject = new GameObject("AudioManager");
        audioObject.SetActive(false);
        var source = audioObject.AddComponent<AudioSource>();
        audioObject.AddComponent<AudioManager>().Setup(new AudioMixer(), source, Clips);
        audioObject.SetActive(true);

        Registry = HudBuilder.BuildRegistry();
        Hud = HudBuilder.Build(Registry.Transform);
        Registry.InGamePanel = Hud.Panel;
        Registry.TouchField = Hud.TouchField;
        Touch = HudBuilder.AddTouchManager(camObject.Transform);
    }

    /// <summary>Runs frames until the HUD has bound the dig bridge and shown itself.</summary>
    public void StartHud()
    {
        Assert.True(Engine.RunUntil(() => Panel.isUpdate, 3f, Dt), "the HUD should come up after its start-up");
        Seconds(0.5f);
    }

    public void Seconds(float seconds) => Engine.Run((int)MathF.Ceiling(seconds / Dt - 1e-3f), Dt);

    public static void Frames(int count) => Engine.Run(count, Dt);

    /// <summary>Points the camera straight down at the terrain, then lets the aim follow.</summary>
    public void LookDown() => Camera.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);

    /// <summary>Points the camera up at nothing.</summary>
    public void LookUp() => Camera.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);

    /// <summary>Points the camera at a world point.</summary>
    public void LookAt(Vector3 point) => Camera.Transform.LookAt(point);

    /// <summary>A one-frame press of a key (applied at the start of the next frame).</summary>
    public static void Press(KeyCode key)
    {
        Input.PressKey(key);
        Engine.Step(Dt);
        Input.ReleaseKey(key);
        Engine.Step(Dt);
    }

    /// <summary>A left click anywhere on the screen (the pick ignores where).</summary>
    public static void Click()
    {
        Input.SetMousePosition(new Vector2(200f, 200f));
        Input.PressKey(KeyCode.Mouse0);
        Engine.Step(Dt);
        Input.ReleaseKey(KeyCode.Mouse0);
        Engine.Step(Dt);
    }

    /// <summary>How many times the clip of a sound was started since the world was built.</summary>
    public int Played(SoundType type) => AudioSystem.GetVoices().Count(v => ReferenceEquals(v.Clip, Clips[type]));

    /// <summary>A static box collider on a layer.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>An ore of a kind: a small sphere on layer Ores.</summary>
    public static Ores Ore(OresType type, Vector3 position)
    {
        var go = new GameObject(type + " ore") { Layer = GameLayers.Ores };
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var ore = go.AddComponent<Ores>();
        ore.OresData = new RawOres { OresType = type, Count = 1 };
        go.SetActive(true);
        return ore;
    }

    private void Teardown()
    {
        _inputHook?.Dispose();
        _inputHook = null;
    }

    public void Dispose()
    {
        Teardown();
        _sandbox.Dispose();
    }
}

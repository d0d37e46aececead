/*
 * Tells Resources how to make the game's templates and data assets, each under a path. Register
 * hands over factories, and these depend on one another through the same paths: the game manager's
 * builder loads the data assets, and the pooling asset's builder loads the explosion and dynamite
 * templates. All those paths must therefore be registered by the time a builder runs. GameContent
 * uses EffectPaths and Dynamite earlier, to check the paths named in the pooling file.
 */
using Strata.Engine;
using Strata.Physics;
using Tervalo.Core.Runtime.TickManager;

namespace DeepMine.Content;

/// <summary>The game's templates by resource path, and the data assets the game manager holds.</summary>
public static class GameTemplates
{
    public const string GameManagerPath = "GameManager";
    public const string UpdateManagerPath = "UpdateManager";
    /// <summary>
    /// Serves as resource path, as object name and as the one value GameContent.ReadPooling accepts
    /// for "boom".
    /// </summary>
    public const string Dynamite = "Dynamite";
    public const string DynamiteExplosion = "Effects/DynamiteExplosion";

    /// <summary>
    /// The paths the pooling file may name. A new effect needs an entry here and a RegisterTemplate
    /// call in Register: the entry lets the file pass, the call lets the path load.
    /// </summary>
    public static IReadOnlyList<string> EffectPaths { get; } = new[] { DynamiteExplosion };

    public static bool IsEffectTemplate(string path) => EffectPaths.Contains(path);

    /// <summary>Resource paths of the data assets.</summary>
    public const string GameConfigAsset = "GameData/GameConfig";
    public const string OresDataAsset = "GameData/OresData";
    public const string UpgradeDataAsset = "GameData/UpgradeData";
    public const string OresInfoDataAsset = "GameData/OresInfoData";
    public const string PoolingAsset = "GameData/Pooling";
    public const string SettingDataAsset = "GameData/SettingData";

    /// <summary>
    /// The factories capture this content, so its values are read when a factory runs. The four
    /// assets read from files return the instances loaded at boot, while pooling and settings are
    /// built by their factories.
    /// </summary>
    public static void Register(GameContent content)
    {
        var level = content.Level;
        Resources.RegisterAsset(GameConfigAsset, () => content.GameConfig);
        Resources.RegisterAsset(OresDataAsset, () => content.OresData);
        Resources.RegisterAsset(UpgradeDataAsset, () => content.UpgradeData);
        Resources.RegisterAsset(OresInfoDataAsset, () => content.OresInfoData);
        Resources.RegisterAsset(PoolingAsset, () => BuildPooling(content));
        Resources.RegisterAsset(SettingDataAsset, () => GameSettingsAsset.Build());

        Resources.RegisterTemplate(Dynamite, () => BuildDynamite(level));
        Resources.RegisterTemplate(DynamiteExplosion, BuildExplosion);
        Resources.RegisterTemplate(GameManagerPath, BuildGameManager);
        // An update manager registered earlier under this path is kept; the other paths are
        // registered without asking.
        if (!Resources.Exists(UpdateManagerPath))
            Resources.RegisterTemplate(UpdateManagerPath, () => new GameObject(UpdateManagerPath, typeof(TickManager)));
    }

    /// <summary>
    /// Turns the checked paths into component references. It relies on ReadPooling having accepted
    /// the paths, and on BuildExplosion and BuildDynamite adding Effect and Boom to the template's
    /// top object, where they are looked up.
    /// </summary>
    private static Pooling BuildPooling(GameContent content)
    {
        var effects = new Dictionary<EffectType, Effect>();
        foreach (var (type, path) in content.EffectTemplates)
            effects[type] = Resources.Load<GameObject>(path)!.GetComponent<Effect>()!;
        var pooling = new Pooling { name = "Pooling" };
        pooling.SetTemplates(effects, Resources.Load<GameObject>(content.BoomTemplate)!.GetComponent<Boom>()!);
        return pooling;
    }

    private static GameObject BuildGameManager()
    {
        var go = new GameObject(GameManagerPath);
        // Filled before the component wakes: templates never wake, their copies do.
        var manager = go.AddComponent<GameManager>();
        manager.GameConfig = Resources.Load<GameConfig>(GameConfigAsset)!;
        manager.OresData = Resources.Load<OresData>(OresDataAsset)!;
        manager.UpgradeData = Resources.Load<UpgradeData>(UpgradeDataAsset)!;
        manager.OresInfoData = Resources.Load<OresInfoData>(OresInfoDataAsset)!;
        // Loading this asset depends on BuildPooling, and through it on the explosion and dynamite
        // templates.
        manager.Pooling = Resources.Load<Pooling>(PoolingAsset)!;
        manager.SettingData = Resources.Load<SettingData>(SettingDataAsset)!;
        return go;
    }

    /// <summary>A stick of dynamite with a lit fuse and a trigger, falling onto the terrain.</summary>
    private static GameObject BuildDynamite(LevelSettings level)
    {
        var go = new GameObject(Dynamite) { Tag = "Missile", Layer = Layers.Default };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.FreezeRotation = true;
        // The stick shrinks near the camera; the drag keeps its fall slow enough, and the trigger
        // large enough, that one physics step never carries it through the ground's surface.
        body.Drag = 1f;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        go.AddComponent<MeshFilter>().Mesh = ToolModels.Dynamite;
        go.AddComponent<MeshRenderer>().Material = GameMeshes.Props;
        var fuse = new GameObject("Fuse");
        fuse.Transform.SetParent(go.Transform, false);
        fuse.AddComponent<MeshFilter>().Mesh = ToolModels.Spark;
        fuse.AddComponent<MeshRenderer>().Material = GameMeshes.Glow;
        // Setup is handed the rigid body, so the body has to be added first; scale step and speed
        // come from the level file.
        go.AddComponent<Boom>().Setup(body, level.DynamiteDeltaScale, level.DynamiteSpeed);
        return go;
    }

    /// <summary>A burst of sparks and smoke.</summary>
    private static GameObject BuildExplosion()
    {
        var go = new GameObject("DynamiteExplosion");
        var effect = go.AddComponent<Effect>();
        effect.Type = EffectType.Dynamite_Exploxe;
        var fire = go.AddComponent<ParticleSystem>();
        // Neither particle system starts by itself when a copy wakes, so the burst waits until it
        // is played.
        fire.PlayOnAwake = false;
        fire.BurstCount = 120;
        fire.Duration = 0.6f;
        fire.StartLifetime = 1.2f;
        fire.StartSpeed = 9f;
        fire.StartSize = 0.6f;
        fire.Spread = 1f;
        fire.StartColor = new Color(1f, 0.75f, 0.25f, 1f);
        // The end colour has an alpha of 0, so the sparks fade out instead of vanishing at full
        // strength.
        fire.EndColor = new Color(0.35f, 0.3f, 0.28f, 0f);
        fire.GravityModifier = 0.6f;
        // dark smoke rolling out after the flash
        var smokeObject = new GameObject("Smoke");
        smokeObject.Transform.SetParent(go.Transform, false);
        // Smoke needs its own system because its figures differ from the fire's: it lives 2.2
        // against 1.2, starts slower and swells to 2.2 times its size, so it outlasts the sparks.
        var smoke = smokeObject.AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false;
        smoke.BurstCount = 40;
        smoke.Duration = 0.3f;
        smoke.StartLifetime = 2.2f;
        smoke.StartSpeed = 2.5f;
        smoke.StartSize = 1.1f;
        smoke.EndSizeFactor = 2.2f;
        smoke.Spread = 1f;
        smoke.StartColor = new Color(0.32f, 0.28f, 0.25f, 0.8f);
        smoke.EndColor = new Color(0.16f, 0.15f, 0.14f, 0f);
        // Negative, so the smoke drifts up while the sparks, at 0.6, fall.
        smoke.GravityModifier = -0.15f;
        // the flash lights the hole around it, then fades
        var light = go.AddComponent<Light>();
        light.Color = new Color(1f, 0.72f, 0.35f, 1f);
        // The light starts dark. The peak of 3.5 is given to FlashFade below, together with the
        // light itself, and not set here.
        light.Intensity = 0f;
        light.Range = 16f;
        var flash = go.AddComponent<FlashFade>();
        flash.flash = light;
        flash.peak = 3.5f;
        flash.duration = 0.9f;
        return go;
    }
}

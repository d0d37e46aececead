using Strata.Engine;
using Tervalo.Tracking;
using Zelt.Ads;

namespace DeepMine.Content;

/// <summary>How the app starts the game.</summary>
public sealed class GameBootOptions
{
    /// <summary>Seed of the level; null takes the one in "Level.json".</summary>
    public int? Seed { get; set; }
    /// <summary>Developer run: test advertisements.</summary>
    public bool Dev { get; set; }
    /// <summary>Folder of the data files; null finds "Content" beside the executable or in the source tree.</summary>
    public string? ContentDirectory { get; set; }
    /// <summary>Register the analytics and advertisement managers' templates as well (off for tests that do not want them).</summary>
    public bool RegisterServices { get; set; } = true;
}

/// <summary>
/// The game's single entry point for the app: reads and checks the data files, generates the level and
/// registers the templates, data assets and scenes. A bad data file stops it with a
/// <see cref="GameContentException"/> whose message names the file and the field.
/// </summary>
public static class GameBoot
{
    // what a boot hands the scene builders belongs to its run: an engine reset (a new process) forgets it
    static GameBoot() => Engine.ResetHandlers += () =>
    {
        GameScene.Content = null!;
        GameScene.Level = null!;
        PlayerProfiler.LevelSeed = null;
    };

    public static void Register(GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        GameLayers.Register();
        var content = GameContent.Load(options.ContentDirectory);
        // A stored save was made on the level of its seed: that level is built again.
        int? stored = Prefs.TryGetInt(PlayerProfiler.SeedKey, out int saved) ? saved : null;
        if (stored == null && Prefs.HasKey(PlayerProfiler.SeedKey))
        {
            ProfileWarnings.Report(PlayerProfiler.SeedKey, new[] { $"the level seed is not a whole number; dropped, the level is built from seed {options.Seed ?? content.Level.Seed}" });
            Prefs.DeleteKey(PlayerProfiler.SeedKey);
        }
        if (options.Seed is int asked && stored is int kept && asked != kept)
            throw new SavedLevelException(
                $"--seed {asked} differs from seed {kept} of the save in {Prefs.FilePath}; start without --seed (or with --seed {kept}), or choose another --data-dir");
        if ((options.Seed ?? stored) is int seed) content.Level.Seed = seed;
        PlayerProfiler.LevelSeed = content.Level.Seed;
        var level = LevelGenerator.Generate(content.Level, content.OresData);
        GameScene.Content = content;
        GameScene.Level = level;
        GameScene.PrepareSounds();

        GameTemplates.Register(content);
        if (options.RegisterServices)
        {
            TrackingTemplates.Register(content.Directory);
            AdsTemplates.Register(content.Directory, options.Dev ? true : null);
            LoadingScene.Register();
        }
        SceneManager.Register(GameScenes.Game, "Game", GameScene.Build);
        SceneManager.Register(GameScenes.Reset, "Reset", ResetScene.Build);
    }

    /// <summary>The ground of the level the last boot generated (null before a boot), for work that can start early.</summary>
    public static Strata.Terrain.TerrainData? LevelTerrain => GameScene.Level?.TerrainData;

    /// <summary>The scene the app opens: the loading scene when one is registered, else the game scene.</summary>
    public static int StartScene => SceneManager.IsRegistered(GameScenes.Loading) ? GameScenes.Loading : GameScenes.Game;
}

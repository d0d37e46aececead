using DeepMine.App;
using DeepMine.Content;
using Strata.Desktop;
using Strata.Desktop.Rendering;
using Strata.Services.Ads;
using Tervalo.Tracking;

return Launcher.Run(args, RegisterGame, firstScene: GameScenes.Loading);

static void RegisterGame(LaunchOptions options)
{
    // a developer run keeps the engine log on; players get the silent default
    TrackingManager.KeepEngineLog = options.Dev;
    // scripted runs (headless, or a fixed number of frames) have no one to press a close
    // button, so full-screen ads close themselves
    if (options.Headless || options.Frames != null) AdMediationSdk.Settings.AutoCloseSeconds = 1.0;
    try
    {
        GameBoot.Register(new GameBootOptions { Seed = options.Seed, Dev = options.Dev });
        // the ground's textures are painted while the window opens and the loading scene runs
        if (!options.Headless && DesktopHost.HasDisplay() && GameBoot.LevelTerrain is { } ground)
            DesktopRenderer.PrepareTerrainTextures(ground);
    }
    catch (Exception ex) when (ex is GameContentException or SavedLevelException)
    {
        // a broken data file, or a seed that is not the save's, stops start-up with one clear line;
        // nothing has been written
        Console.Error.WriteLine($"error: {ex.Message}");
        Environment.Exit(2);
    }
}

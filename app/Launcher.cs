using DeepMine.App.Demos;
using Strata.Desktop;
using Strata.Engine;

namespace DeepMine.App;

/// <summary>
/// Start-up of the executable: reads the flags, sets the product name, data folder, seed and log,
/// registers the scenes and runs the desktop host on the first one.
/// </summary>
public static class Launcher
{
    public const string Title = "Deep Mine";
    public const string ProductName = "DeepMine";

    /// <summary>
    /// Runs the program. <paramref name="registerGameScenes"/> registers the game's scenes with
    /// <see cref="SceneManager"/> (it gets the parsed flags: development mode, seed, ...); scene
    /// <paramref name="firstScene"/> then starts. Without it (or with --demo NAME) a demo scene starts
    /// instead. Returns the process exit code.
    /// </summary>
    public static int Run(string[] args, Action<LaunchOptions>? registerGameScenes, int firstScene = 0)
    {
        Application.ProductName = ProductName;
        var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable(LaunchOptions.DataDirVariable));
        if (options.ShowHelp)
        {
            Console.WriteLine($"{Title}\n\n{LaunchOptions.Usage}");
            return 0;
        }
        if (options.Dev) Log.Enabled = true;
        DemoScenes.Register();
        if (options.Demo != null && !DemoScenes.TryGetIndex(options.Demo, out _))
            options.Problems.Add($"--demo \"{options.Demo}\" is not a demo; demos: {string.Join(", ", DemoScenes.Names)}");
        // A bad flag, or no display for a window, stops the program before anything runs or is written
        // (the path checks make the data folder).
        if (options.Problems.Count == 0 && !options.Headless && !DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine($"error: {DesktopHost.NoDisplayMessage}");
            return 1;
        }
        if (options.Problems.Count == 0) options.CheckPaths();
        if (options.Problems.Count > 0)
        {
            foreach (var problem in options.Problems) Console.Error.WriteLine("error: " + problem);
            return 2;
        }

        string dataDir = LaunchOptions.ApplyDataDir(options.DataDir);
        if (options.Dev) HostLog.Info($"data folder: {dataDir}");
        if (options.Seed is int seed) Rng.InitState(seed);

        int scene = ChooseScene(options, registerGameScenes, firstScene);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Title = Title,
            Headless = options.Headless,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Dev = options.Dev,
        });
        try
        {
            return host.Run(() => SceneManager.LoadNow(scene));
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"error: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            return 1;
        }
    }

    private static int ChooseScene(LaunchOptions options, Action<LaunchOptions>? registerGameScenes, int firstScene)
    {
        if (options.Demo != null && DemoScenes.TryGetIndex(options.Demo, out int demo)) return demo;
        if (registerGameScenes != null)
        {
            try { registerGameScenes(options); }
            catch (Exception ex) { Log.Error($"registering the game's scenes failed: {ex.GetType().Name}: {ex.Message}"); }
            if (SceneManager.IsRegistered(firstScene)) return firstScene;
            HostLog.Warning($"scene {firstScene} is not registered; starting the placeholder scene");
        }
        return DemoScenes.PlaceholderIndex;
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using DeepMine.Content;
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Core.Runtime.EventManager;

namespace DeepMine.Bench;

/// <summary>
/// The game as a player starts it, headless, with advertisements and tracking on: the loading scene,
/// its app-open advertisement, then the game scene, warmed up before anything is measured.
/// </summary>
internal static class HeadlessGame
{
    public const float Frame = 1f / 60f;

    public static string Boot()
    {
        string data = Path.Combine(Path.GetTempPath(), "deepmine-framebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        AdMediationSdk.Reset(new AdSimulationSettings { Seed = 3, AutoCloseSeconds = 0.2 });
        Engine.Reset();
        EventManager.Instance.RemoveAllListener();
        Application.SetPersistentDataPath(data);
        Prefs.Reload();
        Log.Enabled = false;
        Log.WriteToConsole = false;
        GameBoot.Register(new GameBootOptions());
        SceneManager.LoadNow(GameBoot.StartScene);
        if (!Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Game, 30f, Frame))
            throw new InvalidOperationException("the game scene did not open");
        // terrain meshing and the first edits run on workers: give them real time to settle
        for (int i = 0; i < 600; i++) { Engine.Step(Frame); if (i % 60 == 0) Thread.Sleep(20); }
        return data;
    }

    public static void Shutdown(string data)
    {
        Engine.Reset();
        EventManager.Instance.RemoveAllListener();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One headless frame of the game scene with advertisements and tracking on.</summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private string _data = "";

    [GlobalSetup]
    public void Setup() => _data = HeadlessGame.Boot();

    [Benchmark]
    public void GameFrame() => Engine.Step(HeadlessGame.Frame);

    [GlobalCleanup]
    public void Cleanup() => HeadlessGame.Shutdown(_data);
}

/// <summary>
/// A quick figure without the harness: mean time and bytes allocated per headless game frame over N
/// frames after warm-up (main thread, and all threads). Usage: <c>game-frame [frames] [input]</c>; with
/// "input" the frames also carry a player's input through the engine's input path: a walking key held,
/// the mouse circling over the HUD and the view, the help key tapped now and then.
/// </summary>
public static class GameFrameProbe
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        bool input = args.Contains("input");
        var data = HeadlessGame.Boot();
        IDisposable? feed = null;
        if (input)
        {
            int frame = 0;
            Input.PressKey(KeyCode.W);
            feed = Engine.AddHook(EngineStage.Input, () =>
            {
                frame++;
                float a = frame * 0.05f;
                Input.SetMousePosition(new Vector2(640f + 500f * MathF.Cos(a), 360f + 300f * MathF.Sin(a)));
                if (frame % 20 == 0) { Input.PressKey(KeyCode.F1); Input.ReleaseKey(KeyCode.F1); }
                Input.BeginFrame();
            }, -1000);
            for (int i = 0; i < 120; i++) Engine.Step(HeadlessGame.Frame); // warm the input path up too
        }
        try
        {
            long thread0 = GC.GetAllocatedBytesForCurrentThread();
            long all0 = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Engine.Step(HeadlessGame.Frame);
            clock.Stop();
            long thread1 = GC.GetAllocatedBytesForCurrentThread();
            long all1 = GC.GetTotalAllocatedBytes(precise: true);
            Console.WriteLine($"headless game frame{(input ? " with input" : "")}: {clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us mean over {frames} frames; " +
                              $"{(thread1 - thread0) / (double)frames:F1} B/frame on the main thread, {(all1 - all0) / (double)frames:F1} B/frame all threads");
            return 0;
        }
        finally
        {
            feed?.Dispose();
            HeadlessGame.Shutdown(data);
        }
    }
}

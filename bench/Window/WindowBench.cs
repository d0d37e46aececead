using System.Diagnostics;
using DeepMine.Content;
using Strata.Desktop;
using Strata.Desktop.Rendering;
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Tracking;

namespace DeepMine.Bench;

/// <summary>
/// The real game in the real window, under whatever display is present: boots the loading scene, waits
/// for the game scene, lets it warm up, then flies the camera along a fixed path around the start pad
/// for N frames with the frame rate uncapped, and prints the frame time (median, 95th percentile), the
/// draws and triangles, and where a frame goes (gathering the scene, submitting it, presenting it).
/// Also prints the start-up: process start to the first game-scene frame, with the time the loading
/// scene spent waiting on its advertisement left out ("ads aside") and with it.
/// Usage: <c>window [frames] [warm-up frames] [folder for four screenshots along the path]</c>.
/// </summary>
public static class WindowBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        int warmup = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 120;
        string? shots = args.Length > 2 ? args[2] : null;
        if (!DesktopHost.HasDisplay())
        {
            Console.WriteLine("window bench: no display (set DISPLAY, e.g. under xvfb-run)");
            return 1;
        }

        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - processStart).TotalMilliseconds;

        string data = Path.Combine(Path.GetTempPath(), "deepmine-windowbench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Application.ProductName = "DeepMine";
        Application.SetPersistentDataPath(data);
        TrackingManager.KeepEngineLog = false;
        AdMediationSdk.Settings.AutoCloseSeconds = 0.2;
        GameBoot.Register(new GameBootOptions());
        // as the app does
        if (GameBoot.LevelTerrain is { } ground) DesktopRenderer.PrepareTerrainTextures(ground);

        var host = new DesktopHost(new DesktopHostOptions { Title = "Deep Mine bench", Width = 1280, Height = 720 });
        double firstLoadingFrame = -1, loadingEnds = -1, firstGameFrame = -1, worstEarly = 0;
        int gameFrames = 0;
        bool shotAsked = false;
        long last = 0, loaded = 0;
        double firstFrameMs = 0;
        var frameMs = new List<double>(frames);
        var gather = new List<double>(frames);
        var submit = new List<double>(frames);
        var present = new List<double>(frames);
        int draws = 0, tris = 0;
        long bytes = 0, bytesBefore = 0;
        bool done = false;
        TimeSpan cpuAtStart = default, cpuAtEnd = default;

        SceneManager.SceneUnloading += scene =>
        {
            if (scene.BuildIndex == GameScenes.Loading) loadingEnds = SinceStart();
        };

        void Fly()
        {
            Application.TargetFrameRate = -1;
            if (SceneManager.ActiveScene.BuildIndex != GameScenes.Game || gameFrames < warmup) return;
            var cam = Camera.Main;
            if (cam == null) return;
            // one slow turn on the pad, spiralling out to its edge, looking down at the ground beyond it
            float t = (gameFrames - warmup) / (float)Math.Max(1, frames);
            float turn = t * 6.283f, radius = 2f + 5.5f * t;
            var pad = LevelGenerator.StartPoint;
            cam.Transform.Position = pad + new Vector3(MathF.Sin(turn) * radius, 1.8f, MathF.Cos(turn) * radius);
            cam.Transform.Rotation = Quaternion.Euler(15f + 15f * MathF.Sin(turn * 2f), t * 360f, 0f);
        }

        void Measure()
        {
            long now = Stopwatch.GetTimestamp();
            if (SceneManager.ActiveScene.BuildIndex == GameScenes.Loading && firstLoadingFrame < 0) firstLoadingFrame = SinceStart();
            if (SceneManager.ActiveScene.BuildIndex != GameScenes.Game) { last = now; return; }
            if (gameFrames == 0) firstGameFrame = SinceStart();
            // the first frame's own time runs from the end of the scene's load, not from the loading scene's last frame
            double ms = gameFrames == 0 && loaded != 0 ? (now - loaded) * 1000.0 / Stopwatch.Frequency
                : last == 0 ? 0 : (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            gameFrames++;
            if (gameFrames == 1) firstFrameMs = ms;
            if (gameFrames <= 30) worstEarly = Math.Max(worstEarly, ms);
            if (gameFrames == warmup + 1) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            // read after the bench's own allocations of this frame, so they count in no frame measured
            long bytesNow = GC.GetAllocatedBytesForCurrentThread();
            long bytesThisFrame = bytesNow - bytesBefore;
            bytesBefore = bytesNow;
            // a frame that wrote a screenshot spent its time encoding the picture: it is left out of the figures
            bool wroteShot = shotAsked;
            shotAsked = false;
            // the lists are filled during the warm-up too, and emptied as it ends, so that what their first use
            // costs (growing, loading code) is no measured frame's
            if (gameFrames == warmup + 1)
            {
                frameMs.Clear(); gather.Clear(); submit.Clear(); present.Clear();
                bytes = 0;
            }
            if ((gameFrames <= warmup || gameFrames > warmup + 1) && frameMs.Count < frames && !wroteShot)
            {
                frameMs.Add(ms);
                bytes += bytesThisFrame;
                var s = host.Stats;
                if (s != null)
                {
                    gather.Add(s.GatherMs); submit.Add(s.SubmitMs); present.Add(s.PresentMs);
                    draws = s.Draws; tris = s.Triangles;
                }
            }
            int along = gameFrames - warmup - 2;
            if (shots != null && along >= 0 && along % Math.Max(1, frames / 4) == 0 && along / Math.Max(1, frames / 4) < 4)
            {
                host.CaptureNextFrame(Path.Combine(shots, $"path-{along / Math.Max(1, frames / 4)}.png"));
                shotAsked = true;
            }
            if (gameFrames > warmup + 1 && frameMs.Count >= frames && !done)
            {
                done = true;
                cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
                Application.Quit();
            }
        }

        int code = host.Run(() =>
        {
            Engine.AddHook(EngineStage.Render, Fly, 0);
            Engine.AddHook(EngineStage.Render, Measure, int.MaxValue);
            // after the host's own handler, which prepares the scene's first picture
            SceneManager.SceneLoaded += scene => { if (scene.BuildIndex == GameScenes.Game) loaded = Stopwatch.GetTimestamp(); };
            SceneManager.LoadNow(GameBoot.StartScene);
        });
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        if (frameMs.Count == 0)
        {
            Console.WriteLine("window bench: the game scene was never drawn");
            return 1;
        }
        frameMs.Sort();
        double median = Pct(frameMs, 0.5), p95 = Pct(frameMs, 0.95);
        Console.WriteLine($"window bench: {Screen.Width}x{Screen.Height}, {frameMs.Count} frames after {warmup} warm-up frames");
        Console.WriteLine($"frame time: median {median:F2} ms ({1000 / median:F1} fps), p95 {p95:F2} ms, max {frameMs[^1]:F2} ms");
        Console.WriteLine($"last frame: {draws} draws, {tris} triangles; {bytes / (double)frameMs.Count:F0} B allocated per frame on the main thread");
        // on a shared machine the wall clock waits for other people's work; the processor time used does not
        Console.WriteLine($"processor time: {(cpuAtEnd - cpuAtStart).TotalMilliseconds / frameMs.Count:F2} ms per frame, all threads (software rasteriser included)");
        Console.WriteLine($"split (median): gather {Median(gather):F2} ms, submit {Median(submit):F2} ms, present {Median(present):F2} ms");
        double beforeAds = firstLoadingFrame, afterAds = firstGameFrame - loadingEnds;
        Console.WriteLine($"start-up: process start to first game frame {beforeAds + afterAds:F0} ms ads aside " +
                          $"(to the loading scene {beforeAds:F0} ms + game scene load to its first frame {afterAds:F0} ms); " +
                          $"{firstGameFrame:F0} ms with the loading scene's wait");
        Console.WriteLine($"first game frame (from the end of the scene's load): {firstFrameMs:F1} ms; worst of the first 30 game frames: {worstEarly:F1} ms");
        return code;
    }

    private static double Pct(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var copy = new List<double>(values);
        copy.Sort();
        return Pct(copy, 0.5);
    }
}

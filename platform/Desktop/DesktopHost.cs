using System.Diagnostics;
using Raylib_cs;
using Strata.Audio;
using Strata.Desktop.Platform;
using Strata.Desktop.Rendering;
using Strata.Engine;
using EngineLoop = Strata.Engine.Engine;

namespace Strata.Desktop;

/// <summary>How the desktop host runs.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Strata";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>No window: fixed 1/60 s steps, as fast as the machine goes.</summary>
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames (null: until the window closes or the game quits).</summary>
    public int? MaxFrames { get; set; }
    /// <summary>Write the last frame drawn to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Development mode: the window library's own log is more talkative.</summary>
    public bool Dev { get; set; }
}

/// <summary>
/// Runs the engine in a resizable window (or headless): steps <see cref="EngineLoop.Step"/> at
/// <see cref="Application.TargetFrameRate"/> with the real frame time, feeds input at the start of each
/// frame, draws in the render stage, and maps focus, minimise and close to the engine's focus, pause
/// and shutdown. Sound goes to the window library's audio device when one opens. F3 toggles the
/// debug wireframes of the physics colliders.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopHostOptions _options;
    private RaylibWindowInput? _window;
    private InputFeeder? _input;
    private DesktopRenderer? _renderer;
    private bool _focused = true;
    private bool _minimised;
    private bool _captureThisFrame;
    private bool _screenshotTried;
    private readonly List<IDisposable> _hooks = new();

    public DesktopHost(DesktopHostOptions options) { _options = options; }

    /// <summary>The running host, if any.</summary>
    public static DesktopHost? Current { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }
    public bool HasWindow { get; private set; }
    /// <summary>The debug view (collider outlines), also toggled with F3.</summary>
    public bool ShowDebug
    {
        get => _renderer?.ShowDebug ?? false;
        set { if (_renderer != null) _renderer.ShowDebug = value; }
    }

    /// <summary>What the last drawn frame cost (null without a window).</summary>
    public RenderStats? Stats => _renderer?.Stats;

    /// <summary>Whether the screenshot asked for was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Extra world-space lines for the debug view (F3), drawn besides the collider outlines.</summary>
    public static List<Action<DebugLines>> DebugDrawers { get; } = new();

    /// <summary>Raised once the window and its drawing resources exist (not in headless mode).</summary>
    public static event Action? WindowOpened;

    /// <summary>Runs until the window closes, the game quits or the frame count is reached. Returns the exit code.</summary>
    public int Run(Action? startup = null)
    {
        Current = this;
        try
        {
            if (!_options.Headless && !HasDisplay())
            {
                HostLog.Error(NoDisplayMessage);
                return 1;
            }
            if (!_options.Headless && !OpenWindow())
            {
                HostLog.Error("the window could not be opened; the game needs a display, or run it with --headless");
                return 1;
            }
            if (_options.Headless && _options.ScreenshotPath != null)
                HostLog.Info($"note: no screenshot is written in headless mode ({_options.ScreenshotPath} skipped)");

            startup?.Invoke();
            if (HasWindow) RunWindowed(); else RunHeadless();
            EngineLoop.Shutdown();
            // A screenshot asked for and not written is a failed run (the renderer said why).
            return HasWindow && _options.ScreenshotPath != null && !ScreenshotWritten ? 1 : 0;
        }
        finally
        {
            foreach (var h in _hooks) h.Dispose();
            _hooks.Clear();
            if (HasWindow) CloseWindow();
            Current = null;
        }
    }

    public const string NoDisplayMessage =
        "no display found (DISPLAY and WAYLAND_DISPLAY are empty): the game needs a display, or run it with --headless";

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private bool Done => Application.QuitRequested || (_options.MaxFrames is int max && Frames >= max);

    private void RunHeadless()
    {
        const float step = 1f / 60f;
        while (!Done)
        {
            EngineLoop.Step(step);
            Frames++;
        }
    }

    // ---- window ----

    private bool OpenWindow()
    {
        try
        {
            Raylib.SetTraceLogLevel(_options.Dev ? TraceLogLevel.Warning : TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
            if (!Raylib.IsWindowReady()) return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            HostLog.Warning($"the window library could not be loaded: {ex.Message}");
            return false;
        }
        HasWindow = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate();
        UpdateScreen();
        _renderer = new DesktopRenderer();
        // no device (a machine without sound): the audio layer runs silently
        AudioSystem.UseDevice(new RaylibAudioDevice());
        _window = new RaylibWindowInput();
        _input = new InputFeeder(_window);
        _hooks.Add(EngineLoop.AddHook(EngineStage.Input, FeedInput, int.MinValue));
        _hooks.Add(EngineLoop.AddHook(EngineStage.Render, Render, int.MaxValue));
        SceneManager.SceneLoaded += PrepareScene;
        WindowOpened?.Invoke();
        return true;
    }

    private int _appliedFps = int.MinValue;

    private void ApplyFrameRate()
    {
        int fps = Application.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private static void UpdateScreen()
    {
        Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        Screen.Dpi = ComputeDpi();
    }

    private static float ComputeDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int px = Raylib.GetMonitorWidth(monitor), mm = Raylib.GetMonitorPhysicalWidth(monitor);
        if (px > 0 && mm > 0)
        {
            float dpi = px / (mm / 25.4f);
            if (dpi is >= 50f and <= 800f) return dpi;
        }
        var scale = Raylib.GetWindowScaleDPI();
        return scale.X > 0 ? 96f * scale.X : 0f;
    }

    private void RunWindowed()
    {
        double last = _clock.Elapsed.TotalSeconds;
        while (!Done)
        {
            if (Raylib.WindowShouldClose()) break;
            ApplyFrameRate();
            WatchWindowState();
            double now = _clock.Elapsed.TotalSeconds;
            // a scene's load is no time of the game's: its first frame steps as one frame after it
            if (_loadedAt > 0) { last = Math.Max(last, _loadedAt - FrameAfterLoad); _loadedAt = 0; }
            float dt = (float)(now - last);
            last = now;
            _captureThisFrame = _options.ScreenshotPath != null && _options.MaxFrames is int max && Frames + 1 >= max;
            EngineLoop.Step(dt);
            Frames++;
        }
        // closed or quit before the frame count: the picture asked for is the one on screen now
        if (_options.ScreenshotPath != null && !ScreenshotWritten && !_screenshotTried)
        {
            _captureThisFrame = true;
            Render();
        }
    }

    private void WatchWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused) _input?.ReleaseAll();
            EngineLoop.SetFocus(focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            EngineLoop.SetPause(minimised);
        }
    }

    private void FeedInput()
    {
        UpdateScreen();
        _input?.Feed();
        if (Input.GetKeyDownRaw(KeyCode.F3)) ShowDebug = !ShowDebug;
    }

    private string? _shotPath;

    /// <summary>Writes the next frame drawn to a PNG file (benchmarks and tools; not in headless mode).</summary>
    public void CaptureNextFrame(string path) => _shotPath = path;

    private void Render()
    {
        if (_renderer == null) return;
        Raylib.BeginDrawing();
        _renderer.Draw(Screen.Width, Screen.Height);
        if (_shotPath != null)
        {
            _renderer.WriteScreenshot(_shotPath);
            _shotPath = null;
        }
        if (_captureThisFrame && _options.ScreenshotPath != null && !ScreenshotWritten && !_screenshotTried)
        {
            // One attempt: a path that cannot be written is reported once.
            _screenshotTried = true;
            ScreenshotWritten = _renderer.WriteScreenshot(_options.ScreenshotPath);
        }
        long start = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _renderer.Stats.PresentMs = RenderStats.Ms(start, Stopwatch.GetTimestamp());
    }

    // a scene loads at the end of a frame: its objects' first-frame calls are made and its first picture is
    // prepared in the same pause, before its first frame's input and physics
    private void PrepareScene(Scene scene)
    {
        EngineLoop.RunPendingStarts();
        _renderer?.Prepare(Screen.Width, Screen.Height);
        _loadedAt = _clock.Elapsed.TotalSeconds;
    }

    private const double FrameAfterLoad = 1.0 / 60.0;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _loadedAt;

    private void CloseWindow()
    {
        SceneManager.SceneLoaded -= PrepareScene;
        if (AudioSystem.Device is RaylibAudioDevice) AudioSystem.CloseDevice();
        _renderer?.Dispose();
        _renderer = null;
        Overlay2D.MeasureText = DesktopRenderer.EstimateText;
        Raylib.CloseWindow();
        _window?.Dispose();
        _window = null;
        _input = null;
        HasWindow = false;
    }
}

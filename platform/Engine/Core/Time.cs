namespace Strata.Engine;

/// <summary>
/// Frame time. The loop drives it with the real time that passed, so a test clock can step it exactly.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step inside physics callbacks), capped by <see cref="MaximumDeltaTime"/>.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame, capped.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Scale of game time; 0 pauses it.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }
    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => (float)TimeAsDouble;
    /// <summary>Unscaled seconds since start, as of this frame.</summary>
    public static float UnscaledTime => (float)RealtimeAsDouble;
    /// <summary>Real seconds since start (monotonic).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeAsDouble;
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    internal static double TimeAsDouble;
    internal static double RealtimeAsDouble;
    internal static double FixedAccumulator;

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TimeAsDouble = RealtimeAsDouble = FixedAccumulator = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}

public enum RuntimePlatform { Desktop, Android, IPhonePlayer }

/// <summary>Application-wide settings and events.</summary>
public static class Application
{
    private static string? _dataPath;

    public static string ProductName { get; set; } = "Game";
    /// <summary>Frames per second the loop aims at; -1 or 0 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;
    public static RuntimePlatform Platform => RuntimePlatform.Desktop;
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsQuitting { get; internal set; }
    public static bool QuitRequested { get; internal set; }

    /// <summary>Folder for the player's data. Explicit setting, else $XDG_DATA_HOME/product, else ~/.local/share/product.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (_dataPath != null) return _dataPath;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, ProductName);
        }
    }

    /// <summary>Uses the given folder for the player's data (command-line flag or environment override).</summary>
    public static void SetPersistentDataPath(string? path) => _dataPath = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    /// <summary>Asks the loop to end after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        TargetFrameRate = 60;
        IsFocused = true;
        IsQuitting = false;
        QuitRequested = false;
    }
}

/// <summary>Window size and density, set by the backend.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    /// <summary>Dots per inch; 0 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
    }
}

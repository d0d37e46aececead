namespace Strata.Services.Ads;

/// <summary>
/// How the simulated mediation SDK behaves: how long things take, how often networks fill,
/// what impressions earn and how long full-screen advertisements run. Give it to
/// <see cref="AdMediationSdk.Reset"/> before the game starts the SDK; tests give one with a fixed
/// <see cref="Seed"/> (or with <see cref="AdMediationSdk.Script"/> outcomes) to make every answer deterministic.
/// </summary>
public sealed class AdSimulationSettings
{
    /// <summary>Seed of the SDK's own random source; null takes one from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds from <see cref="AdMediationSdk.Initialize"/> to the initialised callback.</summary>
    public double InitializationSeconds { get; set; } = 1.0;

    /// <summary>Country code of the configuration handed to the initialised callback.</summary>
    public string CountryCode { get; set; } = "US";

    /// <summary>Whether the configuration says test mode (test advertisements, debugger allowed).</summary>
    public bool TestMode { get; set; } = true;

    /// <summary>Physical pixels per density-independent unit; 0 derives it from the screen (see <see cref="AdMediationSdk.ScreenDensity"/>).</summary>
    public float ScreenDensity { get; set; }

    /// <summary>Seconds a loaded advertisement stays ready before it expires unseen.</summary>
    public double ExpirySeconds { get; set; } = 3600;

    /// <summary>Share of displays that fail although an advertisement was ready (0 to 1).</summary>
    public double DisplayFailureRate { get; set; }

    /// <summary>
    /// When set, a full-screen advertisement closes itself this many seconds after it may be closed,
    /// as if the player pressed the close button. For headless runs with nobody to press it.
    /// </summary>
    public double? AutoCloseSeconds { get; set; }

    /// <summary>Label of the reward that rewarded advertisements grant.</summary>
    public string RewardLabel { get; set; } = "reward";

    /// <summary>Amount of the reward that rewarded advertisements grant.</summary>
    public int RewardAmount { get; set; } = 1;

    /// <summary>Keep every SDK call and delivered callback in <see cref="AdMediationSdk.Recorder"/>.</summary>
    public bool RecordCalls { get; set; }

    /// <summary>The networks that serve, one chosen at random per load.</summary>
    public IReadOnlyList<string> Networks { get; set; } = ["Strata Test Network", "Sandbox Exchange", "Demo Bidder"];

    public AdFormatSettings Banner { get; set; } = new() { FillRate = 0.95, MinRevenue = 0.0002, MaxRevenue = 0.0015 };
    public AdFormatSettings Mrec { get; set; } = new() { FillRate = 0.9, MinRevenue = 0.0005, MaxRevenue = 0.003 };
    public AdFormatSettings Interstitial { get; set; } = new() { FillRate = 0.9, MinRevenue = 0.004, MaxRevenue = 0.02, CountdownSeconds = 5, CanCloseDuringCountdown = false };
    public AdFormatSettings Rewarded { get; set; } = new() { FillRate = 0.85, MinRevenue = 0.01, MaxRevenue = 0.04, CountdownSeconds = 15, CanCloseDuringCountdown = true };
    public AdFormatSettings AppOpen { get; set; } = new() { FillRate = 0.9, MinRevenue = 0.002, MaxRevenue = 0.01, CountdownSeconds = 3, CanCloseDuringCountdown = false };

    public AdFormatSettings For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Mrec => Mrec,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.AppOpen => AppOpen,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown ad format"),
    };
}

/// <summary>The behaviour of one format.</summary>
public sealed class AdFormatSettings
{
    /// <summary>Share of loads that a network fills (0 to 1); the others fail with no fill.</summary>
    public double FillRate { get; set; } = 0.9;
    /// <summary>Shortest seconds from a load request to its answer.</summary>
    public double MinLatencySeconds { get; set; } = 0.3;
    /// <summary>Longest seconds from a load request to its answer.</summary>
    public double MaxLatencySeconds { get; set; } = 2.5;
    /// <summary>Smallest revenue of one impression, US dollars.</summary>
    public double MinRevenue { get; set; } = 0.001;
    /// <summary>Largest revenue of one impression, US dollars.</summary>
    public double MaxRevenue { get; set; } = 0.01;
    /// <summary>Full-screen only: seconds of the countdown (for rewarded, until the reward).</summary>
    public double CountdownSeconds { get; set; } = 5;
    /// <summary>Full-screen only: whether the close button works before the countdown ends (a rewarded close then forfeits the reward).</summary>
    public bool CanCloseDuringCountdown { get; set; }
}

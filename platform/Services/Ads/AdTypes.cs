namespace Strata.Services.Ads;

/// <summary>The advertisement formats the mediation SDK serves.</summary>
public enum AdFormat
{
    Banner,
    Mrec,
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>
/// The SDK's named places for ad views (banners and medium rectangles), as position codes 0 to 8.
/// </summary>
public enum AdViewPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

/// <summary>Error codes of failed loads and displays.</summary>
public enum AdErrorCode
{
    /// <summary>No network had an advertisement to give.</summary>
    NoFill = 204,
    /// <summary>The request reached no network.</summary>
    NetworkError = -1000,
    /// <summary>The networks did not answer in time.</summary>
    NetworkTimeout = -1001,
    /// <summary>The SDK has not finished initialising.</summary>
    NotInitialized = -5601,
    /// <summary>The ad unit id is empty.</summary>
    InvalidAdUnit = -5602,
    /// <summary>A show was asked for an ad unit with no ready advertisement.</summary>
    AdNotReady = -5603,
    /// <summary>Another full-screen advertisement is showing.</summary>
    AlreadyShowing = -5604,
    /// <summary>The advertisement could not be presented.</summary>
    DisplayFailed = -5605,
    /// <summary>Anything else.</summary>
    Unspecified = -1,
}

/// <summary>Why a load or a display failed.</summary>
public sealed class AdError
{
    public AdError(AdErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public AdErrorCode Code { get; }
    public string Message { get; }

    public override string ToString() => $"{(int)Code} {Code}: {Message}";
}

/// <summary>
/// What the SDK knows about one advertisement: who served it and what it earned. A new record is made
/// for every loaded advertisement and copied, with its placement, for every impression.
/// </summary>
public sealed class AdInfo
{
    /// <summary>The ad unit id the advertisement was loaded for.</summary>
    public string AdUnitId { get; init; } = "";
    /// <summary>The format as text: "BANNER", "MREC", "INTER", "REWARDED" or "APPOPEN".</summary>
    public string AdFormat { get; init; } = "";
    /// <summary>The ad network that served the advertisement.</summary>
    public string NetworkName { get; init; } = "";
    /// <summary>The network's own placement id.</summary>
    public string NetworkPlacement { get; init; } = "";
    /// <summary>The placement text the game passed when showing it; empty when none.</summary>
    public string Placement { get; init; } = "";
    /// <summary>The creative's id.</summary>
    public string CreativeId { get; init; } = "";
    /// <summary>The revenue of one impression, in US dollars.</summary>
    public double Revenue { get; init; }
    /// <summary>How the revenue was obtained: "exact", "estimated" or "publisher_defined".</summary>
    public string RevenuePrecision { get; init; } = "estimated";
    /// <summary>Seconds from the load request to the answer.</summary>
    public double LatencySeconds { get; init; }

    internal AdInfo WithPlacement(string? placement) => new()
    {
        AdUnitId = AdUnitId,
        AdFormat = AdFormat,
        NetworkName = NetworkName,
        NetworkPlacement = NetworkPlacement,
        Placement = placement ?? "",
        CreativeId = CreativeId,
        Revenue = Revenue,
        RevenuePrecision = RevenuePrecision,
        LatencySeconds = LatencySeconds,
    };

    internal static string FormatLabel(Ads.AdFormat format) => format switch
    {
        Ads.AdFormat.Banner => "BANNER",
        Ads.AdFormat.Mrec => "MREC",
        Ads.AdFormat.Interstitial => "INTER",
        Ads.AdFormat.Rewarded => "REWARDED",
        Ads.AdFormat.AppOpen => "APPOPEN",
        _ => "UNKNOWN",
    };
}

/// <summary>The reward of a rewarded advertisement.</summary>
public sealed class AdReward
{
    public AdReward(string label, int amount)
    {
        Label = label;
        Amount = amount;
    }

    public string Label { get; }
    public int Amount { get; }
}

/// <summary>What the SDK hands its initialised callback.</summary>
public sealed class SdkConfiguration
{
    /// <summary>The user's two-letter country code, upper case (e.g. "US").</summary>
    public string CountryCode { get; init; } = "";
    /// <summary>Whether the SDK started with its test-mode settings.</summary>
    public bool IsTestMode { get; init; }
    /// <summary>Whether initialisation succeeded.</summary>
    public bool IsSuccessfullyInitialized { get; init; }
}

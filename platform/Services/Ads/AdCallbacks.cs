namespace Strata.Services.Ads;

/// <summary>
/// The callbacks of one full-screen format (interstitial, rewarded, app-open). They are per format:
/// every handler receives the ad unit id the callback is about. All of them arrive on the main thread,
/// in a later frame than the SDK call that caused them.
/// </summary>
public class FullscreenAdCallbacks
{
    internal FullscreenAdCallbacks(AdFormat format) => Format = format;

    public AdFormat Format { get; }

    /// <summary>An advertisement of the unit has loaded and is ready to show.</summary>
    public event Action<string, AdInfo>? Loaded;
    /// <summary>A load of the unit failed.</summary>
    public event Action<string, AdError>? LoadFailed;
    /// <summary>The advertisement is on screen.</summary>
    public event Action<string, AdInfo>? Displayed;
    /// <summary>A show was asked but the advertisement could not be presented.</summary>
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    /// <summary>The player clicked the advertisement.</summary>
    public event Action<string, AdInfo>? Clicked;
    /// <summary>The advertisement was dismissed; the game runs again.</summary>
    public event Action<string, AdInfo>? Hidden;
    /// <summary>The impression was paid; the record holds the revenue.</summary>
    public event Action<string, AdInfo>? RevenuePaid;

    internal void OnLoaded(string unit, AdInfo info) => Internal.Dispatch.Raise(Loaded, Name("loaded"), unit, info);
    internal void OnLoadFailed(string unit, AdError error) => Internal.Dispatch.Raise(LoadFailed, Name("load failed"), unit, error);
    internal void OnDisplayed(string unit, AdInfo info) => Internal.Dispatch.Raise(Displayed, Name("displayed"), unit, info);
    internal void OnDisplayFailed(string unit, AdError error, AdInfo info) => Internal.Dispatch.Raise(DisplayFailed, Name("display failed"), unit, error, info);
    internal void OnClicked(string unit, AdInfo info) => Internal.Dispatch.Raise(Clicked, Name("clicked"), unit, info);
    internal void OnHidden(string unit, AdInfo info) => Internal.Dispatch.Raise(Hidden, Name("hidden"), unit, info);
    internal void OnRevenuePaid(string unit, AdInfo info) => Internal.Dispatch.Raise(RevenuePaid, Name("revenue paid"), unit, info);

    private protected string Name(string callback) => $"ad mediation: {Format} {callback}";
}

/// <summary>The rewarded format's callbacks: those of every full-screen format, plus the reward.</summary>
public sealed class RewardedAdCallbacks : FullscreenAdCallbacks
{
    internal RewardedAdCallbacks() : base(AdFormat.Rewarded) { }

    /// <summary>The player has earned the reward: the advertisement ran to the end of its countdown.</summary>
    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    internal void OnReceivedReward(string unit, AdReward reward, AdInfo info) =>
        Internal.Dispatch.Raise(ReceivedReward, Name("received reward"), unit, reward, info);
}

/// <summary>The callbacks of an ad view format (banner, medium rectangle).</summary>
public sealed class AdViewCallbacks
{
    internal AdViewCallbacks(AdFormat format) => Format = format;

    public AdFormat Format { get; }

    /// <summary>The view has an advertisement.</summary>
    public event Action<string, AdInfo>? Loaded;
    /// <summary>The view's load failed.</summary>
    public event Action<string, AdError>? LoadFailed;
    /// <summary>The player clicked the view.</summary>
    public event Action<string, AdInfo>? Clicked;
    /// <summary>An impression of the view was paid.</summary>
    public event Action<string, AdInfo>? RevenuePaid;

    internal void OnLoaded(string unit, AdInfo info) => Internal.Dispatch.Raise(Loaded, Name("loaded"), unit, info);
    internal void OnLoadFailed(string unit, AdError error) => Internal.Dispatch.Raise(LoadFailed, Name("load failed"), unit, error);
    internal void OnClicked(string unit, AdInfo info) => Internal.Dispatch.Raise(Clicked, Name("clicked"), unit, info);
    internal void OnRevenuePaid(string unit, AdInfo info) => Internal.Dispatch.Raise(RevenuePaid, Name("revenue paid"), unit, info);

    private string Name(string callback) => $"ad mediation: {Format} {callback}";
}

using Strata.Engine;

namespace Strata.Services.Ads;

/// <summary>
/// The ad-mediation SDK, simulated. It behaves like a real one seen from the game: it starts with an SDK
/// key and takes time to initialise; loads take time and can fail (fill rate, latency, expiry of a loaded
/// advertisement); and every callback reaches the game on the main thread, in a later frame than the call
/// that caused it, never inside that call.
/// <para>
/// Full-screen advertisements (interstitial, rewarded, app-open) show as an <see cref="Overlay"/> that the
/// desktop draws over the game with a countdown and a close button; while one shows the game's time scale is
/// 0 and <see cref="IsFullscreenAdShowing"/> is set. Banners and medium rectangles are <see cref="AdViews"/>
/// with a place on the screen that the desktop draws.
/// </para>
/// <para>
/// Tests call <see cref="Reset"/> with settings (a seed, fill rates, latencies, <see cref="AdSimulationSettings.RecordCalls"/>)
/// and queue outcomes in <see cref="Script"/>; <see cref="Recorder"/> then holds every call and callback.
/// </para>
/// Call it from the main thread only.
/// </summary>
public static class AdMediationSdk
{
    /// <summary>The simulator's version, shown in the mediation debugger.</summary>
    public const string Version = "1.0.0-sim";

    /// <summary>The banner extra parameter that asks for an adaptive banner ("true" or "false").</summary>
    public const string AdaptiveBannerParameter = "adaptive_banner";

    private static AdMediationState state = new(new AdSimulationSettings());

    // A reset of the engine drops every posted answer; start again with the same settings so nothing waits for ever.
    static AdMediationSdk()
    {
        Strata.Engine.Engine.ResetHandlers += () =>
        {
            state.Shutdown(restore: false);
            state = new AdMediationState(state.Settings);
        };
        AdSurfaces.Install();
    }

    /// <summary>
    /// Replaces the SDK with a fresh, uninitialised one that behaves by <paramref name="settings"/>
    /// (defaults when null). Every subscription, view and answer still on its way is dropped, and a game
    /// paused by a showing advertisement runs again.
    /// </summary>
    public static void Reset(AdSimulationSettings? settings = null)
    {
        state.Shutdown(restore: true);
        state = new AdMediationState(settings ?? new AdSimulationSettings());
    }

    /// <summary>The settings the SDK behaves by.</summary>
    public static AdSimulationSettings Settings => state.Settings;

    /// <summary>Outcomes queued for the next loads and displays.</summary>
    public static AdScript Script => state.Script;

    /// <summary>The calls and callbacks seen so far (when recording is on).</summary>
    public static AdSdkRecorder Recorder => state.Recorder;

    // ---------------------------------------------------------------- start-up

    /// <summary>Raised once the SDK has started, with its configuration.</summary>
    public static event Action<SdkConfiguration>? Initialized
    {
        add => state.Initialized += value;
        remove => state.Initialized -= value;
    }

    /// <summary>Sets the SDK key; do this before <see cref="Initialize"/>. The key is never shown unmasked.</summary>
    public static void SetSdkKey(string sdkKey) => state.SetSdkKey(sdkKey);

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows after a while. Needs the SDK key.</summary>
    public static void Initialize() => state.Initialize();

    public static bool IsInitialized => state.IsInitialized;

    /// <summary>The configuration, once initialised; else null.</summary>
    public static SdkConfiguration? Configuration => state.Configuration;

    /// <summary>Opens the mediation debugger panel.</summary>
    public static void ShowMediationDebugger() => state.ShowMediationDebugger();

    /// <summary>The mediation debugger's state, for the desktop to draw.</summary>
    public static MediationDebugger Debugger => state.Debugger;

    /// <summary>
    /// Physical pixels per density-independent unit. The settings' value when set; else the screen's dpi over 96
    /// (on the desktop a density-independent unit is a pixel at 96 dpi); 1 when the dpi is unknown.
    /// </summary>
    public static float ScreenDensity
    {
        get
        {
            float set = state.Settings.ScreenDensity;
            if (float.IsFinite(set) && set > 0) return set;
            float dpi = (float)Screen.Dpi;
            return float.IsFinite(dpi) && dpi > 0 ? dpi / 96f : 1f;
        }
    }

    // ---------------------------------------------------------------- interstitial

    public static FullscreenAdCallbacks Interstitial => state.Interstitial;
    public static void LoadInterstitial(string adUnitId) => state.Load(AdFormat.Interstitial, adUnitId);
    public static bool IsInterstitialReady(string adUnitId) => state.IsReady(AdFormat.Interstitial, adUnitId);
    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        state.Show(AdFormat.Interstitial, adUnitId, placement, customData);

    // ---------------------------------------------------------------- rewarded

    public static RewardedAdCallbacks Rewarded => state.Rewarded;
    public static void LoadRewarded(string adUnitId) => state.Load(AdFormat.Rewarded, adUnitId);
    public static bool IsRewardedReady(string adUnitId) => state.IsReady(AdFormat.Rewarded, adUnitId);
    public static void ShowRewarded(string adUnitId, string? placement = null, string? customData = null) =>
        state.Show(AdFormat.Rewarded, adUnitId, placement, customData);

    // ---------------------------------------------------------------- app-open

    public static FullscreenAdCallbacks AppOpen => state.AppOpen;
    public static void LoadAppOpen(string adUnitId) => state.Load(AdFormat.AppOpen, adUnitId);
    public static bool IsAppOpenReady(string adUnitId) => state.IsReady(AdFormat.AppOpen, adUnitId);
    public static void ShowAppOpen(string adUnitId, string? placement = null, string? customData = null) =>
        state.Show(AdFormat.AppOpen, adUnitId, placement, customData);

    // ---------------------------------------------------------------- banner

    public static AdViewCallbacks Banner => state.Banner;

    /// <summary>Creates the banner of a unit at a named place, hidden, and starts loading it.</summary>
    public static void CreateBanner(string adUnitId, AdViewPosition position) => state.CreateView(AdFormat.Banner, adUnitId, position);
    public static void SetBannerExtraParameter(string adUnitId, string key, string value) => state.SetExtraParameter(AdFormat.Banner, adUnitId, key, value);
    public static void SetBannerBackgroundColor(string adUnitId, Color color) => state.SetBackgroundColor(AdFormat.Banner, adUnitId, color);
    public static void ShowBanner(string adUnitId) => state.ShowView(AdFormat.Banner, adUnitId);
    public static void HideBanner(string adUnitId) => state.HideView(AdFormat.Banner, adUnitId);
    public static void UpdateBannerPosition(string adUnitId, AdViewPosition position) => state.MoveView(AdFormat.Banner, adUnitId, position);

    // ---------------------------------------------------------------- medium rectangle

    public static AdViewCallbacks Mrec => state.Mrec;

    /// <summary>Creates the medium rectangle of a unit at a named place, hidden, and starts loading it.</summary>
    public static void CreateMrec(string adUnitId, AdViewPosition position) => state.CreateView(AdFormat.Mrec, adUnitId, position);

    /// <summary>Creates the medium rectangle of a unit with its top-left corner at x, y in density-independent units.</summary>
    public static void CreateMrec(string adUnitId, float x, float y) => state.CreateView(AdFormat.Mrec, adUnitId, null, x, y);
    public static void ShowMrec(string adUnitId) => state.ShowView(AdFormat.Mrec, adUnitId);
    public static void HideMrec(string adUnitId) => state.HideView(AdFormat.Mrec, adUnitId);
    public static void UpdateMrecPosition(string adUnitId, AdViewPosition position) => state.MoveView(AdFormat.Mrec, adUnitId, position);
    public static void UpdateMrecPosition(string adUnitId, float x, float y) => state.MoveView(AdFormat.Mrec, adUnitId, x, y);

    // ---------------------------------------------------------------- what the desktop draws

    /// <summary>The full-screen advertisement on screen, or null.</summary>
    public static FullscreenAdOverlay? Overlay => state.Overlay;

    /// <summary>Whether a full-screen advertisement covers the game; the input layer gives the game no input while set.</summary>
    public static bool IsFullscreenAdShowing => state.Overlay is not null;

    /// <summary>Every banner and medium rectangle created, in order of creation.</summary>
    public static IReadOnlyList<AdView> AdViews => state.Views;

    /// <summary>The banner or medium rectangle of a unit, or null when none was created.</summary>
    public static AdView? FindAdView(AdFormat format, string adUnitId) => state.FindView(format, adUnitId);
}

using Strata.Engine;
using Strata.Services.Ads;
using Strata.Services.Analytics;
using Tervalo.Tracking;
using Zelt.Ads;

namespace AdsLayerTests;

/// <summary>
/// A fresh engine per test with a deterministic, recording ad SDK (every load fills after 0.5 s), a recording
/// analytics SDK whose dependency check passes at once, and the log captured and kept on.
/// </summary>
public abstract class AdsFixture : IDisposable
{
    public const string SdkKey = "test-sdk-key-0123456789abcdef";
    protected const float Dt = 0.1f;

    private readonly EngineSandbox _sandbox = new("ads");
    protected string DataDir => _sandbox.DataDir;
    protected Log.LogCapture LogLines => _sandbox.LogLines;

    protected AdsFixture()
    {
        AnalyticsSdk.Reset(new AnalyticsSettings { Record = true, WriteToFile = false, DependencyCheckSeconds = 0 });
        AdMediationSdk.Reset(SdkSettings());
        AdManager.RunningInEditor = false;
        TrackingManager.KeepEngineLog = true;
    }

    public virtual void Dispose()
    {
        AdMediationSdk.Reset();
        _sandbox.Dispose();
        AdManager.RunningInEditor = false;
        TrackingManager.KeepEngineLog = false;
        GC.SuppressFinalize(this);
    }

    protected static AdSimulationSettings SdkSettings(float density = 1f) => new()
    {
        Seed = 7,
        RecordCalls = true,
        InitializationSeconds = 0.5,
        ScreenDensity = density,
        CountryCode = "DE",
        Networks = ["Net A"],
        Banner = Format(0.001),
        Mrec = Format(0.002),
        Interstitial = Format(0.01, countdown: 2),
        Rewarded = Format(0.02, countdown: 3, closeEarly: true),
        AppOpen = Format(0.005, countdown: 1),
    };

    private static AdFormatSettings Format(double revenue, double countdown = 1, bool closeEarly = false) => new()
    {
        FillRate = 1,
        MinLatencySeconds = 0.5,
        MaxLatencySeconds = 0.5,
        MinRevenue = revenue,
        MaxRevenue = revenue,
        CountdownSeconds = countdown,
        CanCloseDuringCountdown = closeEarly,
    };

    public static string Unit(AdsType type) => "unit-" + type.ToString().ToLowerInvariant();

    /// <summary>Settings with every format on, every unit id set, a 60 s interstitial gap and a 1 s reload check.</summary>
    protected static AdsSettings Settings(Action<AdsConfig>? edit = null)
    {
        var s = new AdsSettings();
        s.adsNetworkConfig.adsModule = AdsModuleType.ApplovinMax;
        s.adsNetworkConfig.extras = [SdkKey];
        var c = s.adsConfig;
        c.checkLoadAdsInterval = 1;
        c.checkReloadAdsInterval = 7;
        c.bannerPosition = AdViewPosition.BottomCenter;
        c.shouldShowBanner = true;
        c.shouldShowAppOpen = true;
        c.shouldShowInter = true;
        c.isShowInterWhenNoReward = true;
        c.interAdsIntervalTime = 60;
        c.shouldShowMREC = true;
        c.mrecPosition = MRECPos.TopCenter;
        foreach (var type in Enum.GetValues<AdsType>()) s.AndroidUnitId[type] = Unit(type);
        edit?.Invoke(c);
        return s;
    }

    /// <summary>The tracking front, with the analytics tracker ready.</summary>
    protected static TrackingManager StartTracking()
    {
        var go = new GameObject("TrackingManager");
        go.SetActive(false);
        var front = go.AddComponent<TrackingManager>();
        front.trackerTypes = [TrackerType.Firebase];
        go.SetActive(true);
        Engine.Step(Dt);
        Assert.True(front.firebase_init);
        return front;
    }

    /// <summary>The manager made from its template, as the first scene makes it.</summary>
    protected static AdManager StartManager(AdsSettings settings)
    {
        AdsTemplates.Register(settings);
        var template = Assert.IsType<GameObject>(Resources.Load(AdsTemplates.TemplatePath));
        return EngineObject.Instantiate(template).GetComponent<AdManager>()!;
    }

    /// <summary>Tracking, the manager, the SDK started and the app-open advertisement loaded; the analytics records cleared.</summary>
    protected static AdManager StartReady(AdsSettings? settings = null, bool inGame = true)
    {
        StartTracking();
        var manager = StartManager(settings ?? Settings());
        Assert.True(Engine.RunUntil(() => manager.IsLoaded(AdsType.AppOpen) || !manager.adsConfig.shouldShowAppOpen && AdMediationSdk.IsInitialized, 5f, Dt));
        if (inGame)
        {
            manager.InitAdsInGame(false);
            Assert.True(Engine.RunUntil(() => manager.IsLoaded(AdsType.Interstitial) && manager.IsLoaded(AdsType.Rewarded), 5f, Dt));
            Run(1);
        }
        ClearRecords();
        return manager;
    }

    /// <summary>Forgets the analytics events and SDK calls seen so far.</summary>
    protected static void ClearRecords()
    {
        AnalyticsSdk.Reset(AnalyticsSdk.Settings);
        AdMediationSdk.Recorder.Clear();
    }

    protected static void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Dt - 1e-6);
        Engine.Run(frames, Dt);
    }

    /// <summary>Closes the full-screen advertisement on screen once it may be closed, and lets the dismissal arrive.</summary>
    protected static void CloseOverlay()
    {
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is not null, 3f, Dt), "no advertisement came on screen");
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay!.CanClose, 30f, Dt), "the advertisement never let itself be closed");
        Assert.True(AdMediationSdk.Overlay!.Close());
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is null, 3f, Dt));
        Engine.Step(Dt);
    }

    protected static List<string> AdEvents() =>
        AnalyticsSdk.Events.Select(e => e.Name).Where(n => n.StartsWith("Ads", StringComparison.Ordinal) || n == "custom_ad_impression").ToList();

    protected static AnalyticsRecord LastEvent(string name) => AnalyticsSdk.Events.Last(e => e.Name == name);

    protected static int Calls(string method) => AdMediationSdk.Recorder.Calls(method).Count;
}

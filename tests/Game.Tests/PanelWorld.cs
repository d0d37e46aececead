using DeepMine.Content;
using Strata.Engine;
using Strata.Services.Ads;
using Strata.Services.Analytics;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.Tracking;
using Zelt.Ads;

namespace Game.Tests;

/// <summary>
/// The HUD's small game scene with the station panels, the shop and the ad break built over it, the
/// tracking front on a recording analytics SDK, and (when asked) the ad manager on a recording ad SDK
/// whose loads fill after 0.2 s, whose rewarded ads may be closed once their 1 s countdown ends and
/// whose interstitials count down 1 s.
/// </summary>
public sealed class PanelWorld : IDisposable
{
    public const float Dt = HudTestWorld.Dt;

    public readonly HudTestWorld W;
    public PanelsBuilder.Panels Panels { get; private set; } = null!;
    public AdManager? Ads { get; private set; }
    public List<GameEvent> Events { get; } = new();

    /// <param name="ads">"none": no ad manager; "fake": rewarded requests reward at once; "sdk": the recording SDK.</param>
    /// <param name="configure">Changes to the data assets before the panels start (the ad break reads its interval then).</param>
    public PanelWorld(string ads = "fake", Action<GameManager>? configure = null, bool startHud = true)
    {
        W = new HudTestWorld();
        AnalyticsSdk.Reset(new AnalyticsSettings { Record = true, WriteToFile = false, DependencyCheckSeconds = 0 });
        AdMediationSdk.Reset(SdkSettings());
        TrackingManager.KeepEngineLog = true;
        configure?.Invoke(W.Manager);

        var tracking = new GameObject("TrackingManager");
        tracking.SetActive(false);
        tracking.AddComponent<TrackingManager>().trackerTypes = [TrackerType.Firebase];
        tracking.SetActive(true);

        if (ads != "none") Ads = StartAds(fake: ads == "fake");
        Panels = PanelsBuilder.Build(W.Registry.Transform, null, W.Hud.BatteryDialog);
        EventManager.Instance.AddListener<IndexChangeEvent>(e => Events.Add(e)); // one method per class: the bus keys listeners by object and method
        EventManager.Instance.AddListener<InventoryChangeEvent>(e => Events.Add(e));
        if (startHud) W.StartHud();
        else Frames(2);
        if (ads == "sdk")
        {
            Ads!.InitAdsInGame(false);
            Assert.True(Engine.RunUntil(() => Ads.IsLoaded(AdsType.Rewarded) && Ads.IsLoaded(AdsType.Interstitial), 5f, Dt), "the ads load");
        }
        AnalyticsSdk.Reset(AnalyticsSdk.Settings);
        AdMediationSdk.Recorder.Clear();
        Events.Clear();
    }

    private static AdSimulationSettings SdkSettings()
    {
        static AdFormatSettings Format(double countdown, bool closeEarly) => new()
        {
            FillRate = 1, MinLatencySeconds = 0.2, MaxLatencySeconds = 0.2, MinRevenue = 0.01, MaxRevenue = 0.01,
            CountdownSeconds = countdown, CanCloseDuringCountdown = closeEarly,
        };
        return new AdSimulationSettings
        {
            Seed = 3, RecordCalls = true, InitializationSeconds = 0.1, Networks = ["Net A"],
            Banner = Format(1, false), Mrec = Format(1, false), AppOpen = Format(1, false),
            Interstitial = Format(1, false), Rewarded = Format(1, true),
        };
    }

    private static AdManager StartAds(bool fake)
    {
        var settings = new AdsSettings();
        settings.adsNetworkConfig.adsModule = AdsModuleType.ApplovinMax;
        settings.adsNetworkConfig.extras = ["panel-test-sdk-key-0123456789"];
        settings.adsConfig.checkLoadAdsInterval = 1;
        settings.adsConfig.checkReloadAdsInterval = 2;
        settings.adsConfig.interAdsIntervalTime = 0;
        settings.adsConfig.shouldShowAppOpen = false;
        settings.adsConfig.shouldShowBanner = false;
        settings.adsConfig.shouldShowInter = true;
        settings.adsConfig.isShowInterWhenNoReward = true;
        foreach (var type in Enum.GetValues<AdsType>()) settings.AndroidUnitId[type] = "unit-" + type.ToString().ToLowerInvariant();
        AdsTemplates.Register(settings);
        var template = Assert.IsType<GameObject>(Resources.Load(AdsTemplates.TemplatePath));
        var manager = EngineObject.Instantiate(template).GetComponent<AdManager>()!;
        manager.isFakeReward = fake;
        return manager;
    }

    public IndexProfile Stats => W.Stats;
    public InventoryProfile Inventory => W.Inventory;
    public IndexUnit Stat(IndexType type) => W.Stat(type);
    public int Money => Stat(IndexType.Dolar).Amount;
    public int Played(SoundType type) => W.Played(type);

    public void Seconds(float seconds) => W.Seconds(seconds);

    public static void Frames(int count) => Engine.Run(count, Dt);

    /// <summary>The "upgrade" events reported so far, as their "type" values.</summary>
    public static List<string> Upgrades() =>
        AnalyticsSdk.Events.Where(e => e.Name == "upgrade").Select(e => e.Parameter("type")!.Value.StringValue!).ToList();

    /// <summary>Waits for the full-screen ad on screen, lets its countdown end, closes it and lets the dismissal arrive.</summary>
    public static void CloseAd()
    {
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is not null, 3f, Dt), "an ad came on screen");
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay!.CountdownEnded, 10f, Dt), "the ad's countdown ended");
        Assert.True(AdMediationSdk.Overlay!.Close());
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is null, 3f, Dt));
        Frames(2);
    }

    public void Dispose()
    {
        AdMediationSdk.Reset();
        AnalyticsSdk.Reset();
        TrackingManager.KeepEngineLog = false;
        W.Dispose();
    }
}

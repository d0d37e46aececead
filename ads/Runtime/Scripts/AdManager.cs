using Strata.Engine;
using Strata.Services.Ads;
using Strata.Services.Analytics;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.Core.Runtime.Singleton;
using Tervalo.Tracking;

namespace Zelt.Ads
{
    /// <summary>
    /// The game's one entry point to advertisements. It creates the mediation module with the configured unit
    /// ids and SDK key, decides under its show policy whether a requested advertisement is shown, runs the
    /// module's reload check, shows the app-open advertisement when the application resumes, and turns every
    /// paid impression into an <see cref="AdsRevPaidEvent"/> and a "custom_ad_impression" analytics event.
    /// </summary>
    [Singleton("AdManger", true)]
    public class AdManager : SerializedSingleton<AdManager>
    {
        private const double OneDay = 24 * 60 * 60;

        /// <summary>Test fake: banner requests are ignored.</summary>
        public bool isFakeBanner;
        /// <summary>Test fake: interstitial requests are ignored.</summary>
        public bool isFakeInter;
        /// <summary>Test fake: app-open requests are ignored.</summary>
        public bool isFakeOpenApp;
        /// <summary>Test fake: rewarded requests grant the reward at once, without an advertisement.</summary>
        public bool isFakeReward;

        public AdsNetworkConfig adsNetworkConfig = new();
        public AdsConfig adsConfig = new();
        public Dictionary<AdsType, string> AndroidUnitId = new();
        public Dictionary<AdsType, string> IOSUnitId = new();

        private IAdsModule? _adsModule;
        private double lastTimeShowInter;
        private double lastTimeShowReward;
        private double lastTimeCheck;

        /// <summary>Set while an interstitial or rewarded advertisement is up; app-open requests wait for it.</summary>
        [NonCloned] public bool isShowingAds;

        private readonly AdsRevPaidEvent adsRevPaidEvent = new();

        /// <summary>Whether the game runs inside the engine's editor; every fake is set there. Never on the desktop.</summary>
        internal static bool RunningInEditor { get; set; }

        public Dictionary<AdsType, string> IosUnitId
        {
            get => IOSUnitId;
            set => IOSUnitId = value;
        }

        /// <summary>The module, or null before <see cref="Init"/> or when the configured module does not exist.</summary>
        public IAdsModule? AdsModule => _adsModule;

        /// <summary>Real seconds since start when the last interstitial was dismissed.</summary>
        public double LastTimeShowInter => lastTimeShowInter;

        /// <summary>Real seconds since start when the last rewarded advertisement was dismissed.</summary>
        public double LastTimeShowReward => lastTimeShowReward;

        public override void Init()
        {
            if (RunningInEditor) SetFakes(true);
            adsConfig ??= new AdsConfig();
            adsNetworkConfig ??= new AdsNetworkConfig();
            AndroidUnitId ??= new Dictionary<AdsType, string>();
            IOSUnitId ??= new Dictionary<AdsType, string>();

            _adsModule = CreateAdModule(adsNetworkConfig.adsModule);
            if (_adsModule == null)
                Log.Warning($"AdManager: there is no advertisement module for \"{adsNetworkConfig.adsModule}\"; no advertisement will load or show.");
            else
                _adsModule.Init(this, AndroidUnitId, IOSUnitId, adsNetworkConfig.extras ?? Array.Empty<string>());

            double now = AdClock.Now;
            lastTimeShowInter = now - OneDay;
            lastTimeShowReward = now - OneDay;
            lastTimeCheck = now;
        }

        protected override void Start()
        {
            if (RunningInEditor) SetFakes(true);
        }

        protected override void Update()
        {
            double now = AdClock.Now;
            if (now - lastTimeCheck >= adsConfig.checkLoadAdsInterval)
            {
                _adsModule?.Update();
                lastTimeCheck = now;
            }
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) Show(AdsType.AppOpen, null, "");
        }

        /// <summary>Loads banner, interstitial, rewarded (and the medium rectangle when configured); shows the banner when asked.</summary>
        public void InitAdsInGame(bool hasShowBanner)
        {
            LoadAd(AdsType.Banner);
            LoadAd(AdsType.Interstitial);
            LoadAd(AdsType.Rewarded);
            if (adsConfig.shouldShowMREC) LoadAd(AdsType.MREC);
            if (hasShowBanner) Show(AdsType.Banner, null, "");
        }

        /// <summary>
        /// Asks for an advertisement under the show policy. A request the policy stops does nothing and never
        /// runs <paramref name="callback"/>; for a shown one, the view decides when the callback runs.
        /// </summary>
        public void Show(AdsType adsType, Action? callback, string placement)
        {
            switch (adsType)
            {
                case AdsType.Banner:
                    if (isFakeBanner) return;
                    ShowType(AdsType.Banner, callback, placement);
                    return;
                case AdsType.Interstitial:
                    if (isFakeInter) return;
                    if (!CheckTimeShowInter()) return;
                    ShowType(AdsType.Interstitial, callback, placement);
                    return;
                case AdsType.Rewarded:
                    if (isFakeReward)
                    {
                        callback?.Invoke();
                        return;
                    }
                    // No rewarded advertisement ready: an interstitial stands in, whatever its gap says.
                    ShowType(IsLoaded(AdsType.Rewarded) ? AdsType.Rewarded : AdsType.Interstitial, callback, placement);
                    return;
                case AdsType.AppOpen:
                    if (isFakeOpenApp || !adsConfig.shouldShowAppOpen || isShowingAds) return;
                    ShowType(AdsType.AppOpen, callback, placement);
                    return;
                case AdsType.MREC:
                    ShowType(AdsType.MREC, callback, placement);
                    return;
                default:
                    return;
            }
        }

        private void ShowType(AdsType adsType, Action? callback, string placement) =>
            _adsModule?.ShowAds(adsType, callback, placement ?? "");

        public bool IsLoaded(AdsType adsType) => _adsModule?.IsLoaded(adsType) ?? false;

        public void LoadAd(AdsType adsType) => _adsModule?.LoadAd(adsType);

        public void Hide(AdsType adsType) => _adsModule?.Hide(adsType);

        /// <summary>The interstitial view calls this when its advertisement is dismissed.</summary>
        public void ReseLastShowIntervalInterFromInter() => lastTimeShowInter = AdClock.Now;

        /// <summary>The rewarded view calls this when its advertisement is dismissed.</summary>
        public void ReseLastShowIntervalInterFromReward() => lastTimeShowReward = AdClock.Now;

        /// <summary>Whether the interstitial gap has passed since the last rewarded and the last interstitial dismissal.</summary>
        public bool CheckTimeShowInter()
        {
            double now = AdClock.Now;
            double gap = adsConfig.interAdsIntervalTime;
            return now - lastTimeShowReward >= gap && now - lastTimeShowInter >= gap;
        }

        /// <summary>The revenue hook of every view: raises the revenue event, then reports the impression.</summary>
        public void OnAdRevenuePaidEvent(string adUnitId, AdInfo impressionData, AdsType adsType)
        {
            if (impressionData == null)
            {
                Log.Warning($"AdManager: a paid {adsType} impression came without its record; it is not reported.");
                return;
            }
            double revenue = impressionData.Revenue;
            OnAdsRevPaid(impressionData, adUnitId, adsType);
            var parameters = new[]
            {
                new AnalyticsParameter("ad_platform", "AppLovin"),
                new AnalyticsParameter("ad_source", impressionData.NetworkName),
                new AnalyticsParameter("ad_unit_name", impressionData.AdUnitId),
                new AnalyticsParameter("ad_format", impressionData.AdFormat),
                new AnalyticsParameter("ad_creative", impressionData.CreativeId),
                new AnalyticsParameter("country", AdMediationSdk.Configuration?.CountryCode ?? ""),
                new AnalyticsParameter("value", revenue),
                new AnalyticsParameter("currency", "USD"),
            };
            TrackingManager.TrackEvent("custom_ad_impression", parameters);
        }

        /// <summary>Fills the one revenue event with this impression and raises it.</summary>
        public void OnAdsRevPaid(AdInfo info, string _unitId, AdsType _adType)
        {
            adsRevPaidEvent.info = info;
            adsRevPaidEvent.adsType = _adType;
            adsRevPaidEvent.adUnitId = _unitId;
            EventManager.Instance.Raise(adsRevPaidEvent);
        }

        public void ShowInterstitialAds(string placement) => Show(AdsType.Interstitial, null, placement);

        /// <summary>Shows an interstitial at once, past the show policy.</summary>
        public void ShowInterNow(string placement) => _adsModule?.ShowAds(AdsType.Interstitial, null, placement ?? "");

        /// <summary>A rewarded request; <paramref name="skip"/> is not used.</summary>
        public void ShowRewardedVideo(Action complete, Action skip, string placement) => Show(AdsType.Rewarded, complete, placement);

        /// <summary>Shows the app-open advertisement at once, past the show policy.</summary>
        public void ShowAdsOpenFirt() => _adsModule?.ShowAds(AdsType.AppOpen, null, "");

        public void UpdatePositionBanner(AdViewPosition bannerPosition)
        {
            adsConfig.bannerPosition = bannerPosition;
            _adsModule?.UpdateBannerPosition();
        }

        public void UpdatePositionMREC(MRECPos mrecPosition)
        {
            adsConfig.mrecPosition = mrecPosition;
            _adsModule?.UpdateMRECPosition();
        }

        public void IsShowingAds(bool ishowing) => isShowingAds = ishowing;

        public void OnFake(bool fakeBanner, bool fakeInter, bool fakeOpenApp, bool fakeReward)
        {
            isFakeBanner = fakeBanner;
            isFakeInter = fakeInter;
            isFakeOpenApp = fakeOpenApp;
            isFakeReward = fakeReward;
            if (fakeBanner) Hide(AdsType.Banner);
        }

        private void SetFakes(bool value)
        {
            isFakeBanner = value;
            isFakeInter = value;
            isFakeOpenApp = value;
            isFakeReward = value;
        }

        private static IAdsModule? CreateAdModule(AdsModuleType type) => type switch
        {
            AdsModuleType.ApplovinMax => new ApplovinModule(),
            _ => null,
        };
    }
}

/*
 * Drives one banner ad unit in the mediation SDK. The constructor calls Load, which hooks the
 * callbacks, creates the banner and sets its options; Show, Hide and UpdatePosition then pass
 * straight to the SDK under the same unit id. The callbacks feed tracking, pass paid impressions
 * to the manager and set the loaded flag.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Tracking;

namespace Zelt.Ads
{
    /// <summary>The banner strip: created once in the SDK at the configured place, then only shown, hidden or moved.</summary>
    public class BannerView : IAdsView
    {
        public string AdUnitId;
        private readonly AdManager adManager;
        /// <summary>
        /// Set by the first Loaded event and never cleared, so neither a later failure nor Hide
        /// turns IsAdsLoaded false.
        /// </summary>
        private bool isLoaded;
        private bool subscribed;

        public BannerView(AdManager _adManager, string ID)
        {
            AdUnitId = ID;
            adManager = _adManager;
            Load();
        }

        public void Load()
        {
            var config = adManager.adsConfig;
            // Returns before hooking or creating anything, so a later Load, made once the setting
            // is on, still does the whole job.
            if (!config.shouldShowBanner) return;
            // Comes before the creation, so the handlers are in place when the first answer
            // arrives.
            Subscribe();
            AdMediationSdk.CreateBanner(AdUnitId, config.bannerPosition);
            // The value goes over as lower-case text; bool.ToString() would give "True" or "False"
            // instead.
            AdMediationSdk.SetBannerExtraParameter(AdUnitId, AdMediationSdk.AdaptiveBannerParameter, config.isAdaptiveBanner ? "true" : "false");
            AdMediationSdk.SetBannerBackgroundColor(AdUnitId, config.bannerBackgroundColor);
            TrackingManager.TrackEvent("AdsBanner_CallLoad");
        }

        // The handlers are hooked once, however often the banner is asked to load, so that one paid
        // impression is reported once.
        private void Subscribe()
        {
            if (subscribed) return;
            subscribed = true;
            var callbacks = AdMediationSdk.Banner;
            callbacks.Loaded += OnBannerAdLoadedEvent;
            callbacks.LoadFailed += OnBannerAdFailedEvent;
            callbacks.Clicked += OnBannerAdClickedEvent;
            callbacks.RevenuePaid += OnBannerAdRevenuePaidEvent;
        }

        public void CheckLoad() { }

        public bool IsAdsLoaded() => isLoaded;

        public bool IsLoading() => true;

        /// <summary>
        /// The action is neither kept nor run, as a banner has no moment of completion.
        /// </summary>
        public void Show(Action? action, string placement) => AdMediationSdk.ShowBanner(AdUnitId);

        public void Hide() => AdMediationSdk.HideBanner(AdUnitId);

        /// <summary>
        /// Reads the place from the settings again, so change bannerPosition first and call this
        /// afterwards.
        /// </summary>
        public void UpdatePosition() => AdMediationSdk.UpdateBannerPosition(AdUnitId, adManager.adsConfig.bannerPosition);

        private void OnBannerAdLoadedEvent(string unit, AdInfo info)
        {
            isLoaded = true;
            Log.Info("Banner Loaded");
            TrackingManager.TrackEvent("AdsBanner_LoadDone");
        }

        private void OnBannerAdFailedEvent(string unit, AdError error)
        {
            Log.Info("Banner Load Failed");
            TrackingManager.TrackEvent("AdsBanner_LoadFailed");
        }

        private void OnBannerAdClickedEvent(string unit, AdInfo info) => TrackingManager.TrackEvent("AdsBanner_Click");

        private void OnBannerAdRevenuePaidEvent(string unit, AdInfo info) =>
            adManager.OnAdRevenuePaidEvent(AdUnitId, info, AdsType.Banner);
    }
}

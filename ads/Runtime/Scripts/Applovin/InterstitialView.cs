/*
 * Runs the interstitial format from load to dismissal. The constructor hooks the SDK callbacks and
 * starts the first load, and CheckLoad, polled by the module, requests another when none is ready.
 * Show hands a ready advertisement to the SDK and keeps the caller's action in the inherited
 * onAdsClosed, which the dismissal runs and a failed display discards. The manager's isShowingAds
 * is raised for as long as the show lasts.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Tracking;

namespace Zelt.Ads
{
    /// <summary>
    /// The interstitial. Its completion action runs when the advertisement is dismissed; the dismissal also
    /// restarts the interstitial gap and ends the manager's showing state.
    /// </summary>
    public class InterstitialView : AdsCallShow, IAdsView
    {
        public InterstitialView(AdManager adManager, string adUnit) : base(adManager, adUnit)
        {
            // Hooked before Load, so the answer to the first request is not missed.
            var callbacks = AdMediationSdk.Interstitial;
            callbacks.Loaded += OnInterstitialLoadedEvent;
            callbacks.LoadFailed += OnInterstitialFailedEvent;
            callbacks.Displayed += OnInterstitialDisplayEvent;
            callbacks.DisplayFailed += OnInterstitialDisplayFailedEvent;
            callbacks.Clicked += OnInterstitialClickedEvent;
            callbacks.Hidden += OnInterstitialDismissedEvent;
            callbacks.RevenuePaid += OnInterstitialRevenuePaidEvent;
            Load();
        }

        public void Load()
        {
            if (!CanLoadAds()) return;
            if (IsAdsLoaded()) return;
            var config = adManager.adsConfig;
            // Either setting is enough to load an interstitial; the request is held back only when
            // both are off.
            if (!config.shouldShowInter && !config.isShowInterWhenNoReward) return;
            BeginLoad();
            AdMediationSdk.LoadInterstitial(adUnit);
            Log.Info("Inter Call Load");
            TrackingManager.TrackEvent("AdsInter_CallLoad");
        }

        public void CheckLoad()
        {
            if (!IsAdsLoaded()) Load();
        }

        public bool IsAdsLoaded() => AdMediationSdk.IsInterstitialReady(adUnit);

        public void Show(Action? callback, string placement)
        {
            if (IsAdsLoaded())
            {
                // The loaded advertisement is used up by the show. Left at Loaded, the state would
                // make CanLoadAds refuse the next request until the timeout since the last one had
                // passed.
                status = AsdStatus.None;
                // In this view only the display-failed and dismissed handlers lower the flag
                // again, so every way a show can end has to pass through one of them.
                adManager.isShowingAds = true;
                AdMediationSdk.ShowInterstitial(adUnit);
                // Replaces whatever action an earlier show left. When no advertisement is ready,
                // the callback is neither kept nor run.
                onAdsClosed = callback;
                Log.Info("Inter Call Show");
                TrackingManager.TrackEvent("AdsInter_CallShow", place, placement);
            }
            // Sent for each request, ready or not; comparing it with CallShow tells how often
            // nothing was ready.
            TrackingManager.TrackEvent("AdsInter_PassedLogic", place, placement);
        }

        public void Hide() { }

        private void OnInterstitialLoadedEvent(string unit, AdInfo info)
        {
            status = AsdStatus.Loaded;
            Log.Info("Inter Loaded");
            TrackingManager.TrackEvent("AdsInter_LoadDone", load_interval, ToStringTimeLoad());
        }

        private void OnInterstitialFailedEvent(string unit, AdError error)
        {
            // Frees the next CheckLoad to retry at once instead of waiting for the timeout.
            status = AsdStatus.None;
            Log.Info("Inter Load Failed");
            TrackingManager.TrackEvent("AdsInter_LoadFailed", load_interval, ToStringTimeLoad());
        }

        private void OnInterstitialDisplayEvent(string unit, AdInfo info) => TrackingManager.TrackEvent("AdsInter_Display");

        private void OnInterstitialDisplayFailedEvent(string unit, AdError error, AdInfo info)
        {
            // Nothing is on screen: the show is over without its completion, and app-open requests may go on.
            onAdsClosed = null;
            adManager.isShowingAds = false;
            TrackingManager.TrackEvent("AdsInter_DisplayFailed");
        }

        private void OnInterstitialClickedEvent(string unit, AdInfo info) => TrackingManager.TrackEvent("AdsInter_Click");

        private void OnInterstitialDismissedEvent(string unit, AdInfo info)
        {
            // The action runs first, while isShowingAds is still true and the gap has not been
            // restarted, so code inside it still sees the show as going on.
            RunCompletion();
            adManager.ReseLastShowIntervalInterFromInter();
            status = AsdStatus.None;
            adManager.isShowingAds = false;
        }

        private void OnInterstitialRevenuePaidEvent(string unit, AdInfo info) =>
            adManager.OnAdRevenuePaidEvent(adUnit, info, AdsType.Interstitial);
    }
}

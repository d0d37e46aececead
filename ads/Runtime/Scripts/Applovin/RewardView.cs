/*
 * Runs the rewarded format from load to dismissal. The constructor hooks the SDK callbacks and
 * starts the first load, and CheckLoad, polled by the module, requests another when none is ready.
 * Show hands a ready advertisement to the SDK and stores the reward action in the inherited
 * onAdsClosed. From there two separate events matter: the reward report runs the action, and the
 * dismissal resets the load state and the manager's isShowingAds.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Tracking;

namespace Zelt.Ads
{
    /// <summary>
    /// The rewarded advertisement. Its completion action is the reward: it runs when the SDK reports the reward,
    /// not when the advertisement is dismissed, so closing it early grants nothing.
    /// </summary>
    public class RewardView : AdsCallShow, IAdsView
    {
        public RewardView(AdManager adManager, string ID) : base(adManager, ID)
        {
            // Hooked before Load, so the answer to the first request is not missed.
            var callbacks = AdMediationSdk.Rewarded;
            callbacks.Loaded += OnRewardedAdLoadedEvent;
            callbacks.LoadFailed += OnRewardedAdFailedEvent;
            callbacks.Displayed += OnRewardedAdDisplayedEvent;
            callbacks.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
            callbacks.Clicked += OnRewardedAdClickedEvent;
            callbacks.Hidden += OnRewardedAdDismissedEvent;
            callbacks.ReceivedReward += OnRewardedAdReceivedRewardEvent;
            callbacks.RevenuePaid += OnRewardedAdRevenuePaidEvent;
            Load();
        }

        public void Load()
        {
            // No show setting is consulted here: once the view exists, rewarded advertisements are
            // loaded whatever adsConfig allows for other formats.
            if (!CanLoadAds()) return;
            if (IsAdsLoaded()) return;
            BeginLoad();
            AdMediationSdk.LoadRewarded(adUnit);
            Log.Info("Reward Call Load");
            TrackingManager.TrackEvent("AdsReward_CallLoad");
        }

        public void CheckLoad()
        {
            if (!IsAdsLoaded()) Load();
        }

        public bool IsAdsLoaded() => AdMediationSdk.IsRewardedReady(adUnit);

        public void Show(Action? callback, string placement)
        {
            if (IsAdsLoaded())
            {
                // The show uses up the loaded advertisement; None lets CheckLoad request the next
                // one without waiting for the timeout.
                status = AsdStatus.None;
                // In this view only the failed display and the dismissal lower the flag; the
                // reward report leaves it raised, because the advertisement is still open until it
                // is dismissed.
                adManager.isShowingAds = true;
                AdMediationSdk.ShowRewarded(adUnit, placement);
                // Overwrites an action left by an earlier show that ended without a reward, so
                // that one can no longer be granted. With no advertisement ready, the callback is
                // not kept.
                onAdsClosed = callback;
                Log.Info("Reward Call Show");
                TrackingManager.TrackEvent("AdsReward_CallShow", place, placement);
            }
            // Sent for each request, while CallShow is sent only when an advertisement was ready.
            TrackingManager.TrackEvent("AdsReward_PassedLogic", place, placement);
        }

        public void Hide() { }

        private void OnRewardedAdLoadedEvent(string unit, AdInfo info)
        {
            status = AsdStatus.Loaded;
            Log.Info("Reward Loaded");
            TrackingManager.TrackEvent("AdsReward_LoadDone", load_interval, ToStringTimeLoad());
        }

        private void OnRewardedAdFailedEvent(string unit, AdError error)
        {
            // Lets the next CheckLoad retry before the timeout.
            status = AsdStatus.None;
            Log.Info("Reward Load Failed");
            TrackingManager.TrackEvent("AdsReward_LoadFailed", load_interval, ToStringTimeLoad());
        }

        private void OnRewardedAdDisplayedEvent(string unit, AdInfo info) => TrackingManager.TrackEvent("AdsReward_Displayed");

        private void OnRewardedAdFailedToDisplayEvent(string unit, AdError error, AdInfo info)
        {
            // Nothing is on screen: the show is over without its reward, and app-open requests may go on.
            onAdsClosed = null;
            adManager.isShowingAds = false;
            TrackingManager.TrackEvent("AdsReward_FailedToDisplay");
        }

        private void OnRewardedAdClickedEvent(string unit, AdInfo info) => TrackingManager.TrackEvent("AdsReward_Click");

        /// <summary>
        /// RunCompletion takes the action out before running it, so a second report for the same
        /// show grants nothing more.
        /// </summary>
        private void OnRewardedAdReceivedRewardEvent(string unit, AdReward reward, AdInfo info) => RunCompletion();

        /// <summary>
        /// Leaves onAdsClosed alone on purpose of order: a reward reported after the dismissal
        /// still finds its action, provided no new show has replaced it.
        /// </summary>
        private void OnRewardedAdDismissedEvent(string unit, AdInfo info)
        {
            adManager.ReseLastShowIntervalInterFromReward();
            status = AsdStatus.None;
            adManager.isShowingAds = false;
        }

        private void OnRewardedAdRevenuePaidEvent(string unit, AdInfo info) =>
            adManager.OnAdRevenuePaidEvent(adUnit, info, AdsType.Rewarded);
    }
}

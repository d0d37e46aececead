/*
 * Loads, shows and tracks one app-open ad unit through the mediation SDK. The constructor hooks
 * the SDK callbacks and asks for the first load; after that CheckLoad, polled from the module's
 * Update, asks again when nothing is ready. The inherited status keeps a second request from going
 * out while one is pending, and the load callbacks, a show and a dismissal move it on.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Tracking;
using Zelt.Ads;

/// <summary>The app-open advertisement. It loads and shows only while the settings allow app-open advertisements, and never runs a completion action.</summary>
public class AOAView : AdsCallShow, IAdsView
{
    public AOAView(AdManager adManager, string adUnit) : base(adManager, adUnit)
    {
        // The handlers are hooked before Load, so the answer to the first request finds them in
        // place.
        var callbacks = AdMediationSdk.AppOpen;
        callbacks.Loaded += OnAppOpenLoadEvent;
        callbacks.LoadFailed += OnAppOpenLoadFailedEvent;
        callbacks.Displayed += OnAppOpenDisplayEvent;
        callbacks.DisplayFailed += OnAppOpenDisplayFailedEvent;
        callbacks.Hidden += OnAppOpenDismissedEvent;
        callbacks.RevenuePaid += OnAdRevenuePaidEvent;
        Load();
    }

    public void Load()
    {
        // The setting is read at each call, so turning it off stops new requests without
        // rebuilding the view.
        if (!adManager.adsConfig.shouldShowAppOpen) return;
        if (!CanLoadAds()) return;
        if (IsAdsLoaded()) return;
        BeginLoad();
        AdMediationSdk.LoadAppOpen(adUnit);
        Log.Info("AOA call load");
        TrackingManager.TrackEvent("AdsAOA_CallLoad");
    }

    public void CheckLoad()
    {
        if (!IsAdsLoaded()) Load();
    }

    public bool IsAdsLoaded() => adManager.adsConfig.shouldShowAppOpen && AdMediationSdk.IsAppOpenReady(adUnit);

    public void Show(Action? callback, string placement)
    {
        if (!adManager.adsConfig.shouldShowAppOpen) return;
        if (IsAdsLoaded())
        {
            // A show uses up the loaded advertisement. With the state back at None, CheckLoad can
            // request the next one without waiting for the load timeout.
            status = AsdStatus.None;
            AdMediationSdk.ShowAppOpen(adUnit);
            Log.Info("AOA Call Show");
            TrackingManager.TrackEvent("AdsAOA_CallShow", place, placement);
        }
        // Reached whether or not an advertisement was ready, so this event marks each allowed
        // request and CallShow only those passed to the SDK.
        TrackingManager.TrackEvent("AdsAOA_PassedLogic", place, placement);
    }

    public void Hide() { }

    private void OnAppOpenLoadEvent(string unit, AdInfo info)
    {
        status = AsdStatus.Loaded;
        Log.Info("AOA Done");
        TrackingManager.TrackEvent("AdsAOA_LoadDone", load_interval, ToStringTimeLoad());
    }

    private void OnAppOpenLoadFailedEvent(string unit, AdError error)
    {
        Log.Info("AOA Failed");
        // Ends the pending load, so the next CheckLoad may retry before the timeout has run out.
        status = AsdStatus.None;
        TrackingManager.TrackEvent("AdsAOA_LoadFailded", load_interval, ToStringTimeLoad());
    }

    private void OnAppOpenDisplayEvent(string unit, AdInfo info) => TrackingManager.TrackEvent("AdsAOA_Displayed");

    private void OnAppOpenDisplayFailedEvent(string unit, AdError error, AdInfo info) { }

    private void OnAppOpenDismissedEvent(string unit, AdInfo info)
    {
        status = AsdStatus.None;
        TrackingManager.TrackEvent("AdsAOA_Closed");
    }

    private void OnAdRevenuePaidEvent(string unit, AdInfo info) => adManager.OnAdRevenuePaidEvent(adUnit, info, AdsType.AppOpen);
}

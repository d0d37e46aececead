/*
 * Drives one medium-rectangle ad unit in the mediation SDK. Load and UpdatePosition both turn the
 * configured place into an SDK position in the same two steps: NamedPosition is tried first, and
 * places the SDK has no name for go through GetPositionBannerExtra, which gives a top-left corner.
 * The constructor calls Load, and showing, hiding and moving then work on the same unit id. The
 * callbacks keep no state; the paid one passes revenue to the manager.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Tracking;

namespace Zelt.Ads
{
    /// <summary>
    /// The 300 by 250 medium rectangle: created once in the SDK at one of nine named places or at one of four
    /// places computed on the screen, then only shown, hidden or moved. It never reports itself loaded.
    /// </summary>
    public class MRECView : IAdsView
    {
        /// <summary>
        /// In density-independent units, as GetPositionBannerExtra expects; that method multiplies
        /// by the screen density itself.
        /// </summary>
        private static readonly Vector2 Size = new(300, 250);

        private readonly AdManager adManager;
        private readonly string adUnit;
        private bool subscribed;

        public MRECView(AdManager adManager, string ID)
        {
            this.adManager = adManager;
            adUnit = ID;
            Load();
        }

        public void Load()
        {
            var config = adManager.adsConfig;
            // Leaves before hooking the callbacks, so a later Load with the setting on starts from
            // the beginning.
            if (!config.shouldShowMREC || string.IsNullOrEmpty(adUnit)) return;
            Log.Info("Load_MREC");
            // The pattern is true only for a non-null place, and it unwraps the nullable value
            // into named.
            if (NamedPosition(config.mrecPosition) is { } named)
                AdMediationSdk.CreateMrec(adUnit, named);
            else if (IsComputed(config.mrecPosition))
            {
                // Example: CenterCenterLeft on a 1920 by 1080 screen of density 2 gives x = 480 -
                // 300 = 180 and y = 540 - 250 = 290 pixels, so the view is created at (90, 145).
                var at = ExtensionApplovinModule.GetPositionBannerExtra(config.mrecPosition, Size);
                AdMediationSdk.CreateMrec(adUnit, at.x, at.y);
            }
            Subscribe();
            TrackingManager.TrackEvent("AdsMREC_CallLoad");
        }

        // Hooked once, however often the medium rectangle is asked to load, so that one paid impression is
        // reported once.
        private void Subscribe()
        {
            if (subscribed) return;
            subscribed = true;
            var callbacks = AdMediationSdk.Mrec;
            callbacks.Loaded += OnMRecAdLoadedEvent;
            callbacks.LoadFailed += OnMRecAdFailedEvent;
            callbacks.Clicked += OnMRecAdClickedEvent;
            callbacks.RevenuePaid += OnMRecAdRevenuePaidEvent;
        }

        /// <summary>
        /// Empty because nothing is polled for this format; a new load comes only from a direct
        /// Load call.
        /// </summary>
        public void CheckLoad() { }

        /// <summary>
        /// As a result the module's IsLoaded answers false for this format, and LoadAd on an
        /// existing view calls Load each time, which is why Subscribe has to guard itself.
        /// </summary>
        public bool IsAdsLoaded() => false;

        /// <summary>
        /// The callback is neither kept nor run.
        /// </summary>
        public void Show(Action? callback, string placement)
        {
            if (!adManager.adsConfig.shouldShowMREC) return;
            Log.Info("Show_MREC");
            AdMediationSdk.ShowMrec(adUnit);
            TrackingManager.TrackEvent("AdsMREC_CallShow", "placement", placement);
        }

        public void Hide()
        {
            if (!adManager.adsConfig.shouldShowMREC) return;
            AdMediationSdk.HideMrec(adUnit);
        }

        /// <summary>
        /// Computed places are worked out from the screen size at the time of the call, so call
        /// this again after the screen changes. A place that is neither named nor computed leaves
        /// the view where it is.
        /// </summary>
        public void UpdatePosition()
        {
            var position = adManager.adsConfig.mrecPosition;
            if (NamedPosition(position) is { } named)
                AdMediationSdk.UpdateMrecPosition(adUnit, named);
            else if (IsComputed(position))
            {
                var at = ExtensionApplovinModule.GetPositionBannerExtra(position, Size);
                AdMediationSdk.UpdateMrecPosition(adUnit, at.x, at.y);
            }
        }

        /// <summary>The SDK's named place for a medium-rectangle place, or null when it is computed or unknown.</summary>
        private static AdViewPosition? NamedPosition(MRECPos position) => position switch
        {
            MRECPos.TopCenter => AdViewPosition.TopCenter,
            MRECPos.BottomCenter => AdViewPosition.BottomCenter,
            MRECPos.CenterLeft => AdViewPosition.CenterLeft,
            MRECPos.CenterRigh => AdViewPosition.CenterRight,
            MRECPos.Centered => AdViewPosition.Centered,
            MRECPos.TopLeft => AdViewPosition.TopLeft,
            MRECPos.TopRight => AdViewPosition.TopRight,
            MRECPos.BottomLeft => AdViewPosition.BottomLeft,
            MRECPos.BottomRight => AdViewPosition.BottomRight,
            _ => null,
        };

        /// <summary>
        /// These four are the places NamedPosition answers with null but the corner formula knows.
        /// A new MRECPos member must be added to one of the two methods, and to the formula if it
        /// is computed, or Load creates no view for it.
        /// </summary>
        private static bool IsComputed(MRECPos position) =>
            position is MRECPos.TopCenterCenter or MRECPos.BottomCenterCenter or MRECPos.CenterCenterLeft or MRECPos.CenterCenterRigh;

        private void OnMRecAdLoadedEvent(string unit, AdInfo info) => Log.Info("Load MREC Success");

        private void OnMRecAdFailedEvent(string unit, AdError error) { }

        private void OnMRecAdClickedEvent(string unit, AdInfo info) { }

        private void OnMRecAdRevenuePaidEvent(string unit, AdInfo info) =>
            adManager.OnAdRevenuePaidEvent(adUnit, info, AdsType.MREC);
    }
}

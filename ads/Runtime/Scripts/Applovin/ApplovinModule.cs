/*
 * Stands between the ad manager and the mediation SDK, with one view object per format in
 * adsViews. Init must come first: it stores the manager and the unit ids and starts the SDK, whose
 * Initialized event then loads the app-open format. LoadAd creates a format's view on its first
 * request and reuses it afterwards, while Update polls the full-screen views so that they reload.
 * Requests for a format without a view do nothing or answer false. The helper class at the end
 * computes screen corners for the medium rectangle.
 */
using Strata.Engine;
using Strata.Services.Ads;

namespace Zelt.Ads
{
    /// <summary>
    /// The module over the ad-mediation SDK: starts the SDK with the configured key, picks the running
    /// platform's unit ids, keeps one view per format and routes the manager's requests to it.
    /// </summary>
    public class ApplovinModule : IAdsModule
    {
        private AdManager adManger = null!;
        private Dictionary<AdsType, string> adsUnitIds = new();
        private Dictionary<AdsType, IAdsView> adsViews = new();

        public void Init(AdManager _adManger, Dictionary<AdsType, string> androidUnitIds, Dictionary<AdsType, string> iosUnitIds, string[] others)
        {
            adManger = _adManger;
            adsViews = new Dictionary<AdsType, IAdsView>();
            // Every platform other than IPhonePlayer gets the Android ids. A null table becomes an
            // empty one, so LoadAd ends in its warning instead of a null reference.
            adsUnitIds = (Application.Platform == RuntimePlatform.IPhonePlayer ? iosUnitIds : androidUnitIds) ?? new Dictionary<AdsType, string>();

            // The key travels as the first element of others; a null or empty array gives null and
            // leads to the warning below.
            string? sdkKey = others is { Length: > 0 } ? others[0] : null;
            if (string.IsNullOrWhiteSpace(sdkKey))
            {
                Log.Warning("Mediation module: the advertisement settings hold no SDK key; the ad SDK is not started and no advertisement will load.");
                return;
            }
            // Hooked before Initialize, so the event cannot be raised while nobody listens.
            AdMediationSdk.Initialized += OnSdkInitialized;
            AdMediationSdk.SetSdkKey(sdkKey);
            AdMediationSdk.Initialize();
        }

        private void OnSdkInitialized(SdkConfiguration configuration)
        {
            if (adManger.adsConfig.isTestAds) AdMediationSdk.ShowMediationDebugger();
            // App-open is the one format the module loads unasked; each other format has no view
            // until LoadAd is called for it.
            LoadAd(AdsType.AppOpen);
        }

        public void Update()
        {
            // Loading again works by polling: each CheckLoad requests an advertisement only when
            // none is ready. Banner and MREC are left out because their CheckLoad is empty.
            GetAdView(AdsType.AppOpen)?.CheckLoad();
            GetAdView(AdsType.Interstitial)?.CheckLoad();
            GetAdView(AdsType.Rewarded)?.CheckLoad();
        }

        public void UpdateBannerPosition()
        {
            // The type pattern also fails on null, so a call before the banner exists does
            // nothing.
            if (GetAdView(AdsType.Banner) is BannerView banner) banner.UpdatePosition();
        }

        public void UpdateMRECPosition()
        {
            if (GetAdView(AdsType.MREC) is MRECView mrec) mrec.UpdatePosition();
        }

        public bool IsLoaded(AdsType adsType) => GetAdView(adsType)?.IsAdsLoaded() ?? false;

        public void LoadAd(AdsType adsType)
        {
            // One view per format matters because the constructors hook the SDK's callbacks: a
            // second view would handle each event again and report the same revenue twice.
            var view = GetAdView(adsType);
            if (view != null)
            {
                if (view.IsAdsLoaded())
                {
                    Log.Info("AdView Has+" + adsType);
                }
                else
                {
                    view.Load();
                    Log.Info("AdView Null: Start Load Asd +" + adsType);
                }
                return;
            }
            // Stops numbers cast to AdsType that name no member, before they reach the unit id
            // lookup and its warning.
            if (!Enum.IsDefined(adsType)) return;
            if (!adsUnitIds.TryGetValue(adsType, out var unit) || string.IsNullOrWhiteSpace(unit))
            {
                Log.Warning($"Mediation module: the advertisement settings hold no ad unit id for {adsType}; it is not loaded.");
                return;
            }
            IAdsView? created = adsType switch
            {
                AdsType.Banner => new BannerView(adManger, unit),
                AdsType.Interstitial => new InterstitialView(adManger, unit),
                AdsType.Rewarded => new RewardView(adManger, unit),
                AdsType.AppOpen => new AOAView(adManger, unit),
                AdsType.MREC => new MRECView(adManger, unit),
                _ => null,
            };
            // No Load call is needed here, since each view's constructor makes one. The view is
            // kept even if the settings made that load return early, so a later LoadAd can try
            // again through it.
            if (created != null) adsViews[adsType] = created;
        }

        /// <summary>
        /// Without a view the completion action is dropped, not run.
        /// </summary>
        public void ShowAds(AdsType adsType, Action? _onCallBack, string placement) =>
            GetAdView(adsType)?.Show(_onCallBack, placement);

        public void Hide(AdsType adsType) => GetAdView(adsType)?.Hide();

        private IAdsView? GetAdView(AdsType adsType) => adsViews.GetValueOrDefault(adsType);
    }

    /// <summary>Screen placement of ad views at places the SDK does not name.</summary>
    public class ExtensionApplovinModule
    {
        /// <summary>
        /// The top-left corner, in density-independent units, at which a view of <paramref name="size"/>
        /// density-independent units lands at <paramref name="mrecPos"/> on the screen; y grows downwards.
        /// </summary>
        public static Vector2 GetPositionBannerExtra(MRECPos mrecPos, Vector2 size)
        {
            // The sum is done in pixels, because the screen is measured in them, and divided by
            // the density at the end. Example: on a 1080 by 1920 screen of density 2, a 300 by 250
            // view covers 600 by 500 pixels; TopCenterCenter gives x = 540 - 300 = 240 and y = 480
            // - 250 = 230, so the result is (120, 115).
            float w = Screen.Width, h = Screen.Height;
            float d = AdMediationSdk.ScreenDensity;
            float vw = d * size.x, vh = d * size.y;
            (float x, float y) = mrecPos switch
            {
                MRECPos.TopCenter => (w / 2 - vw / 2, 0f),
                MRECPos.BottomCenter => (w / 2 - vw / 2, h - vh),
                MRECPos.CenterLeft => (0f, h / 2 - vh / 2),
                MRECPos.CenterRigh => (w - vw, h / 2 - vh / 2),
                MRECPos.Centered => (w / 2 - vw / 2, h / 2 - vh / 2),
                MRECPos.TopCenterCenter => (w / 2 - vw / 2, h / 4 - vh / 2),
                MRECPos.BottomCenterCenter => (w / 2 - vw / 2, 3 * h / 4 - vh / 2),
                MRECPos.CenterCenterLeft => (w / 4 - vw / 2, h / 2 - vh / 2),
                MRECPos.CenterCenterRigh => (3 * w / 4 - vw / 2, h / 2 - vh / 2),
                MRECPos.TopLeft => (0f, 0f),
                MRECPos.TopRight => (w - vw, 0f),
                MRECPos.BottomLeft => (0f, h - vh),
                MRECPos.BottomRight => (w - vw, h - vh),
                _ => (0f, 0f),
            };
            return new Vector2(x / d, y / d);
        }
    }
}

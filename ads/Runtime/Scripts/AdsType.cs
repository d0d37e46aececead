using Strata.Services.Ads;
using Tervalo.Core.Runtime.EventManager;

namespace Zelt.Ads
{
    /// <summary>The advertisement formats; the member names reach the attribution record and the module's log lines.</summary>
    public enum AdsType : byte
    {
        Banner = 0,
        Interstitial = 1,
        Rewarded = 2,
        AppOpen = 3,
        MREC = 4,
    }

    /// <summary>
    /// One paid impression. The ad manager owns a single instance and overwrites its fields for every
    /// impression before raising it, so a listener must read the fields while it handles the event.
    /// </summary>
    public class AdsRevPaidEvent : GameEvent
    {
        /// <summary>The SDK's record of the impression, as delivered with its revenue callback.</summary>
        public AdInfo? info;

        /// <summary>The format of the view that earned it.</summary>
        public AdsType adsType;

        /// <summary>The view's ad unit id as configured (not the one inside <see cref="info"/>).</summary>
        public string? adUnitId;
    }
}

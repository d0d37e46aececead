using System.Diagnostics;
using Strata.Engine;
using Strata.Services.Ads;

namespace Zelt.Ads
{
    /// <summary>The advertisement back ends the manager can create.</summary>
    public enum AdsModuleType : byte
    {
        ApplovinMax = 0,
        YodoAds = 1,
    }

    /// <summary>Which module to create and its own settings; <see cref="extras"/>[0] is the mediation SDK key.</summary>
    [Serializable]
    [DebuggerDisplay("{ToString(),nq}")]
    public class AdsNetworkConfig
    {
        public AdsModuleType adsModule;

        /// <summary>Module settings; element 0 is the SDK key, which is never shown in the log or the debugger.</summary>
        [DebuggerBrowsable(DebuggerBrowsableState.Never)]
        public string[] extras = Array.Empty<string>();

        /// <summary>The module with its settings masked.</summary>
        public override string ToString() =>
            $"{adsModule}, {(extras?.Length ?? 0)} setting(s), key {Mask(extras is { Length: > 0 } ? extras[0] : null)}";

        internal static string Mask(string? secret)
        {
            if (string.IsNullOrEmpty(secret)) return "(none)";
            return secret.Length <= 8 ? "••••••••" : "••••••••" + secret[^4..];
        }
    }

    /// <summary>The designer's advertisement settings, read by the manager, the module and the views.</summary>
    [Serializable]
    public class AdsConfig
    {
        /// <summary>Open the mediation debugger once the SDK has started.</summary>
        public bool isTestAds;
        /// <summary>Seconds between the module's reload checks.</summary>
        public float checkLoadAdsInterval;
        /// <summary>Seconds a full-screen view waits for a pending load before it may load again.</summary>
        public float checkReloadAdsInterval = 7;
        public AdViewPosition bannerPosition;
        public bool shouldShowBanner;
        public bool isAdaptiveBanner;
        public Color bannerBackgroundColor;
        public bool shouldShowAppOpen;
        /// <summary>Kept with the settings; nothing reads it.</summary>
        public float appOpenAdsInterval;
        public bool shouldShowMREC;
        public MRECPos mrecPosition;
        public bool shouldShowInter;
        /// <summary>Seconds an interstitial waits after the last interstitial or rewarded advertisement was dismissed.</summary>
        public float interAdsIntervalTime;
        /// <summary>Kept with the settings; nothing reads it.</summary>
        public float interAfterRewardTime;
        public bool isShowInterWhenNoReward;

        /// <summary>A copy with the same values (every field is a value).</summary>
        public AdsConfig Copy() => (AdsConfig)MemberwiseClone();
    }

    /// <summary>The medium rectangle's places.</summary>
    public enum MRECPos
    {
        TopCenter = 0,
        BottomCenter = 1,
        CenterLeft = 2,
        CenterRigh = 3,
        Centered = 4,
        TopCenterCenter = 5,
        BottomCenterCenter = 6,
        CenterCenterLeft = 7,
        CenterCenterRigh = 8,
        TopLeft = 9,
        TopRight = 10,
        BottomLeft = 11,
        BottomRight = 12,
    }

    /// <summary>The clock of every advertisement time gap: real seconds since start, which never jump with the device's date.</summary>
    internal static class AdClock
    {
        public static double Now => Time.RealtimeSinceStartup;
    }
}

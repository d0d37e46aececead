using System.Globalization;

namespace Zelt.Ads
{
    /// <summary>The load state of a full-screen view. Nothing sets <see cref="Showing"/>.</summary>
    public enum AsdStatus
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        Showing = 3,
    }

    /// <summary>
    /// The common state of the full-screen views: the load state with its timeout, so that a load that never
    /// answers is given up, and the completion action of the current show.
    /// </summary>
    public abstract class AdsCallShow
    {
        protected AdManager adManager;
        protected string adUnit;
        protected Action? onAdsClosed;
        protected AsdStatus status;
        /// <summary>Real seconds since start of the last load request.</summary>
        protected double lastLoadAds;
        protected float timeCheckLoad;
        protected string place;
        protected string load_interval;

        protected AdsCallShow(AdManager adManager, string adUnit)
        {
            place = "placement";
            load_interval = "load_interval";
            timeCheckLoad = adManager.adsConfig.checkReloadAdsInterval;
            this.adManager = adManager;
            this.adUnit = adUnit;
        }

        /// <summary>The view's load state.</summary>
        public AsdStatus Status => status;

        /// <summary>
        /// True when no load is pending; a pending load older than the timeout is given up (the state returns
        /// to <see cref="AsdStatus.None"/>) and counts as none.
        /// </summary>
        public bool CanLoadAds()
        {
            if (status == AsdStatus.None) return true;
            if (AdClock.Now - lastLoadAds >= timeCheckLoad)
            {
                status = AsdStatus.None;
                return true;
            }
            return false;
        }

        /// <summary>Whole seconds since the last load request, truncated, as text.</summary>
        public string ToStringTimeLoad() => ((int)(AdClock.Now - lastLoadAds)).ToString(CultureInfo.InvariantCulture);

        /// <summary>Marks a load as requested now.</summary>
        protected void BeginLoad()
        {
            lastLoadAds = AdClock.Now;
            status = AsdStatus.Loading;
        }

        /// <summary>Runs the current show's completion action once: it is taken before it runs.</summary>
        protected void RunCompletion()
        {
            var action = onAdsClosed;
            onAdsClosed = null;
            action?.Invoke();
        }
    }
}

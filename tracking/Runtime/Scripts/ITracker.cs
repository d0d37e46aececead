/*
 * Defines what an analytics back end must accept, and the values that select one.
 * TrackingManager.Init goes through its configured TrackerType list, builds the trackers and calls
 * Init on them; its static methods then loop over them in that order. A new reporting method has
 * to be added here, in the implementations and in the front.
 */
using Strata.Services.Analytics;

namespace Tervalo.Tracking
{
    /// <summary>The analytics back ends the front can build.</summary>
    public enum TrackerType : byte
    {
        /// <summary>
        /// The front's configured list holds these values, so keep the numbers stable.
        /// </summary>
        Firebase = 0,
        ByteBrew = 1,
    }

    /// <summary>One analytics back end. The front hands every report to each of them unchanged.</summary>
    public interface ITracker
    {
        /// <summary>
        /// The front calls this right after construction, before the tracker joins the list that
        /// receives reports.
        /// </summary>
        void Init();
        /// <summary>
        /// Reaches the tracker even without consent, unlike the event, property and level reports.
        /// </summary>
        void TrackScreen(string screen);
        void TrackEvent(string _eventName);
        void TrackEvent(string _eventName, string _paramName, string _paramValue);
        void TrackEvent(string _eventName, string _paramName, int _paramValue);
        void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2);
        void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2);
        void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2);
        void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, float _paramValue2);
        void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3);
        void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3);
        void TrackEvent(string _eventName, AnalyticsParameter[] parameterList);
        void TrackUserProperty(string _propertyName, string _propertyValue);
        /// <summary>
        /// Called by the front at each consent change, whether or not the value differs from the
        /// last one.
        /// </summary>
        void SetCollectDataEnabled(bool isEnabled);
        void TrackLevelStart(int level);
        void TrackLevelCompleted(int level, int playTime);
        void TrackLevelFail(int level, int playTime);
    }
}

/*
 * Passes reports on to the analytics SDK once its dependency check has succeeded. The constructor
 * starts that check and the callback opens the gate by setting isAvailable, which the sending
 * methods test before they touch the SDK. Overloads with one parameter or none call the SDK
 * directly, those with two or three named parameters wrap them and go through Send, and the level
 * reports are built on the TrackEvent overloads.
 */
using System.Globalization;
using Strata.Engine;
using Strata.Services.Analytics;

namespace Tervalo.Tracking
{
    /// <summary>
    /// The analytics SDK's tracker. It is usable once the SDK's dependency check has succeeded; until then,
    /// and for good when the check fails, every report is dropped (not queued).
    /// </summary>
    public class FirebaseTracker : ITracker
    {
        private bool canCollectData;
        /// <summary>
        /// Goes from false to true at most once, in OnDependenciesChecked; nothing here sets it
        /// back.
        /// </summary>
        private bool isAvailable;

        public FirebaseTracker()
        {
            // Both fields are set before the check starts, so a callback that came during the call
            // would not have its result overwritten.
            canCollectData = true;
            isAvailable = false;
            AnalyticsSdk.CheckAndFixDependencies(OnDependenciesChecked);
        }

        /// <summary>Whether the SDK's dependencies were found and reports reach it.</summary>
        public bool IsAvailable => isAvailable;

        /// <summary>The consent value last handed to this tracker; sends do not read it (the front applies consent).</summary>
        public bool CanCollectData => canCollectData;

        /// <summary>
        /// Any status but Available leaves the tracker closed, and no second check is started.
        /// </summary>
        private void OnDependenciesChecked(DependencyStatus status)
        {
            if (status != DependencyStatus.Available)
            {
                // TrackingManager.Init turns the engine log off before it builds this tracker, so
                // this message normally needs KeepEngineLog.
                Log.Info("Could not resolve all Firebase dependencies: " + status);
                return;
            }
            Log.Info("Firebase correctly Initialized");
            isAvailable = true;
            // The front may be absent or destroyed when the check ends; the tracker still becomes
            // available then, and only the front's flag stays unset.
            var front = TrackingManager.Instance;
            if (EngineObject.IsAlive(front)) front!.firebase_init = true;
        }

        /// <summary>
        /// Nothing is left to do, since the constructor has already started the check.
        /// </summary>
        public void Init() { }

        public void TrackScreen(string screen)
        {
            if (!isAvailable) return;
            AnalyticsSdk.LogEvent(AnalyticsSdk.EventScreenView, AnalyticsSdk.ParameterScreenName, screen);
        }

        public void TrackEvent(string _eventName)
        {
            if (!isAvailable) return;
            AnalyticsSdk.LogEvent(_eventName);
        }

        public void TrackEvent(string _eventName, string _paramName, string _paramValue)
        {
            if (!isAvailable) return;
            AnalyticsSdk.LogEvent(_eventName, _paramName, _paramValue);
        }

        public void TrackEvent(string _eventName, string _paramName, int _paramValue)
        {
            if (!isAvailable) return;
            AnalyticsSdk.LogEvent(_eventName, _paramName, _paramValue);
        }

        public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2) =>
            Send(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2));

        /// <summary>
        /// Integers in wrapped parameters are widened to long, which loses nothing.
        /// </summary>
        public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2) =>
            Send(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, (long)_paramValue2));

        public void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2) =>
            Send(_eventName, new AnalyticsParameter(_paramName1, (long)_paramValue1), new AnalyticsParameter(_paramName2, (long)_paramValue2));

        /// <summary>
        /// Widening to double keeps the float's own rounding: 0.1f arrives as about 0.100000001,
        /// not 0.1.
        /// </summary>
        public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, float _paramValue2) =>
            Send(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, (double)_paramValue2));

        public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3) =>
            Send(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2),
                new AnalyticsParameter(_paramName3, _paramValue3));

        public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3) =>
            Send(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2),
                new AnalyticsParameter(_paramName3, (long)_paramValue3));

        public void TrackEvent(string _eventName, AnalyticsParameter[] parameterList)
        {
            if (!isAvailable) return;
            // A null or empty array still reports the event, by name alone, so callers need not
            // check their list first.
            if (parameterList is null || parameterList.Length == 0) AnalyticsSdk.LogEvent(_eventName);
            else AnalyticsSdk.LogEvent(_eventName, parameterList);
        }

        public void TrackUserProperty(string _propertyName, string _propertyValue)
        {
            if (!isAvailable) return;
            AnalyticsSdk.SetUserProperty(_propertyName, _propertyValue);
        }

        /// <summary>
        /// Only stores the value for CanCollectData; the SDK is not told and later sends are not
        /// affected.
        /// </summary>
        public void SetCollectDataEnabled(bool isEnabled) => canCollectData = isEnabled;

        /// <summary>
        /// The level goes out as text, with the invariant culture so that it does not vary with the
        /// device's language settings: level 12 is "12".
        /// </summary>
        public void TrackLevelStart(int level) =>
            TrackEvent("play_level", "level", level.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// The level is text but the play time stays an int, which selects the overload that sends
        /// it as a long.
        /// </summary>
        public void TrackLevelCompleted(int level, int playTime) =>
            TrackEvent("finish_level", "level", level.ToString(CultureInfo.InvariantCulture), "play_time", playTime);

        public void TrackLevelFail(int level, int playTime) =>
            TrackEvent("fail_level", "level", level.ToString(CultureInfo.InvariantCulture), "play_time", playTime);

        /// <summary>
        /// Holds the availability check for the overloads that wrap their parameters. Their
        /// arguments are built before the call, so a dropped report still creates the parameter
        /// objects.
        /// </summary>
        private void Send(string eventName, params AnalyticsParameter[] parameters)
        {
            if (!isAvailable) return;
            AnalyticsSdk.LogEvent(eventName, parameters);
        }
    }
}

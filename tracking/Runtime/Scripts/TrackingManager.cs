using Strata.Engine;
using Strata.Services.Analytics;
using Tervalo.Core.Runtime.Singleton;

namespace Tervalo.Tracking
{
    /// <summary>
    /// The one entry point for analytics. Every report is handed, unchanged, to each configured tracker,
    /// while the user's consent (<see cref="CanCollectUserData"/>) holds; screen views go out regardless.
    /// Its <see cref="Init"/> also switches the engine log off, so a running game writes no log lines
    /// (unless <see cref="KeepEngineLog"/> was set for a developer build).
    /// </summary>
    [Singleton("TrackingManager", true)]
    [ExecutionOrder(-5000)]
    public class TrackingManager : Singleton<TrackingManager>
    {
        /// <summary>Set by the analytics tracker once the analytics SDK can be used.</summary>
        [NonCloned] public bool firebase_init;

        /// <summary>The trackers to build, in order (editor data).</summary>
        public List<TrackerType> trackerTypes = new();

        private static List<ITracker>? trackers;

        static TrackingManager()
        {
            // A restart of the engine is a fresh process as far as analytics is concerned.
            Strata.Engine.Engine.ResetHandlers += () =>
            {
                trackers = null;
                CanCollectUserData = true;
            };
        }

        /// <summary>The user's consent; set at every start of the process and never stored.</summary>
        public static bool CanCollectUserData { get; private set; } = true;

        /// <summary>
        /// Developer builds set this before the first scene loads to keep the engine log on;
        /// by default <see cref="Init"/> switches it off.
        /// </summary>
        public static bool KeepEngineLog { get; set; }

        /// <summary>The trackers built by <see cref="Init"/>, in the order of <see cref="trackerTypes"/>; empty before.</summary>
        public static IReadOnlyList<ITracker> Trackers => (IReadOnlyList<ITracker>?)trackers ?? Array.Empty<ITracker>();

        public override void Init()
        {
            if (!KeepEngineLog) Log.Enabled = false;
            var types = trackerTypes ?? new List<TrackerType>();
            var built = new List<ITracker>(types.Count);
            trackers = built;
            foreach (var type in types)
            {
                switch (type)
                {
                    case TrackerType.Firebase:
                        var tracker = new FirebaseTracker();
                        tracker.Init();
                        built.Add(tracker);
                        break;
                    default:
                        break;
                }
            }
        }

        public static void SetEnableUserDataCollected(bool isEnabled)
        {
            CanCollectUserData = isEnabled;
            var list = trackers;
            if (list == null) return;
            for (int i = 0; i < list.Count; i++) list[i].SetCollectDataEnabled(isEnabled);
        }

        public static void TrackScreen(string screen)
        {
            var list = trackers;
            if (list == null) return;
            for (int i = 0; i < list.Count; i++) list[i].TrackScreen(screen);
        }

        public static void TrackEvent(string _eventName) =>
            FanOut(t => t.TrackEvent(_eventName));

        public static void TrackEvent(string _eventName, string _paramName, string _paramValue) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName, _paramValue));

        public static void TrackEvent(string _eventName, string _paramName, int _paramValue) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName, _paramValue));

        public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2));

        public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2));

        public static void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2));

        public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, float _paramValue2) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2));

        public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3));

        public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3) =>
            FanOut(t => t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3));

        public static void TrackEvent(string _eventName, AnalyticsParameter[] parameterList) =>
            FanOut(t => t.TrackEvent(_eventName, parameterList));

        public static void TrackUserProperty(string _propertyName, string _propertyValue) =>
            FanOut(t => t.TrackUserProperty(_propertyName, _propertyValue));

        public static void TrackLevelStart(int level) =>
            FanOut(t => t.TrackLevelStart(level));

        public static void TrackLevelCompleted(int level, int playTime) =>
            FanOut(t => t.TrackLevelCompleted(level, playTime));

        public static void TrackLevelFail(int level, int playTime) =>
            FanOut(t => t.TrackLevelFail(level, playTime));

        private static void FanOut(Action<ITracker> send)
        {
            if (!CanCollectUserData) return;
            var list = trackers;
            if (list == null) return;
            for (int i = 0; i < list.Count; i++) send(list[i]);
        }
    }
}

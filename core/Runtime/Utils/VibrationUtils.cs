using Strata.Services.Android;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>
    /// The Android vibrator service through the Java bridge. The service is looked up on the
    /// first call and kept; off Android every call does nothing and there is no vibrator.
    /// </summary>
    public static class VibrationUtils
    {
        public static JavaClass? orvexPlayer;
        public static JavaObject? currentActivity;
        public static JavaObject? vibrator;

        public static void Vibrate()
        {
            Vibrator()?.Call("vibrate");
        }

        public static void Vibrate(long milliseconds)
        {
            Vibrator()?.Call("vibrate", milliseconds);
        }

        public static void Vibrate(long[] pattern, int repeat)
        {
            Vibrator()?.Call("vibrate", pattern, repeat);
        }

        public static void Cancel()
        {
            Vibrator()?.Call("cancel");
        }

        public static bool HasVibrator()
        {
            if (!isAndroid())
            {
                return false;
            }
            Vibrator();
            return true;
        }

        private static bool isAndroid()
        {
            return JavaBridge.Current.IsAndroid;
        }

        // The lookup runs once; a failed lookup is tried again on the next call.
        private static JavaObject? Vibrator()
        {
            if (!isAndroid())
            {
                return null;
            }
            if (vibrator == null)
            {
                JavaClass player = JavaBridge.Current.OpenClass(JavaBridge.PlayerClassName);
                JavaObject? activity = null;
                try
                {
                    activity = player.GetStaticObject("currentActivity")
                        ?? throw new JavaException("No current activity to reach the vibrator service.");
                    vibrator = activity.CallObject("getSystemService", "vibrator")
                        ?? throw new JavaException("The vibrator service is not available.");
                }
                catch
                {
                    // Nothing half-made is kept: the handles opened so far are released.
                    activity?.Dispose();
                    player.Dispose();
                    throw;
                }
                orvexPlayer = player;
                currentActivity = activity;
            }
            return vibrator;
        }

        /// <summary>Drops the kept handles so the next call looks the service up again.</summary>
        internal static void ResetForTests()
        {
            orvexPlayer = null;
            currentActivity = null;
            vibrator = null;
        }
    }
}

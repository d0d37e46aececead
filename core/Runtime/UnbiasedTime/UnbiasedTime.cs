using Strata.Engine;
using Strata.Services.Android;

/// <summary>
/// The framework clock: device local time corrected by an offset that the Android
/// unbiased-time plugin reports. Off Android it is the device clock.
/// </summary>
public class UnbiasedTime : Behaviour
{
    private const string PluginClassName = "com.morvane.unbiasedtime.UnbiasedTime";

    private static UnbiasedTime? instance;

    /// <summary>Offset in seconds last reported by the plugin: device time minus unbiased time.</summary>
    public long timeOffset;

    // The device's local clock; tests replace it to pin the time.
    internal static Func<DateTime> DeviceNow = () => DateTime.Now;

    public static UnbiasedTime Instance
    {
        get
        {
            if (instance == null || !IsAlive(instance) || !IsAlive(instance.GameObject))
            {
                var host = new GameObject("UnbiasedTimeSingleton");
                instance = host.AddComponent<UnbiasedTime>();
                DontDestroyOnLoad(host);
            }
            return instance;
        }
    }

    /// <summary>Device local time minus <see cref="timeOffset"/> seconds.</summary>
    public DateTime Now()
    {
        // The offset is applied in whole seconds, exactly: no rounding through single precision.
        DateTime device = DeviceNow();
        double seconds = -(double)timeOffset;
        double earliest = (DateTime.MinValue - device).TotalSeconds;
        double latest = (DateTime.MaxValue - device).TotalSeconds;
        if (seconds < earliest || seconds > latest)
        {
            // An offset beyond the calendar cannot be right: keep the device time.
            return device;
        }
        return device.AddSeconds(seconds);
    }

    public void UpdateTimeOffset()
    {
        UpdateTimeOffsetAndroid();
    }

    public bool IsUsingSystemTime()
    {
        return UsingSystemTimeAndroid();
    }

    protected override void Awake()
    {
        StartAndroid();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            EndAndroid();
        }
        else
        {
            StartAndroid();
        }
    }

    protected override void OnApplicationQuit()
    {
        EndAndroid();
    }

    private void SessionStart()
    {
        StartAndroid();
    }

    private void SessionEnd()
    {
        EndAndroid();
    }

    private void StartAndroid()
    {
        WithPlugin((plugin, activity) =>
        {
            plugin.CallStatic("vtcOnSessionStart", activity);
            timeOffset = plugin.CallStaticLong("vtcTimestampOffset");
        });
    }

    private void EndAndroid()
    {
        WithPlugin((plugin, activity) => plugin.CallStatic("vtcOnSessionEnd", activity));
    }

    private void UpdateTimeOffsetAndroid()
    {
        WithPlugin((plugin, activity) => timeOffset = plugin.CallStaticLong("vtcTimestampOffset", activity));
    }

    private bool UsingSystemTimeAndroid()
    {
        bool usingSystemTime = true;
        WithPlugin((plugin, _) => usingSystemTime = plugin.CallStaticBool("vtcUsingDeviceTime"));
        return usingSystemTime;
    }

    // Opens the player and plugin classes, reads the current activity and, when there is one,
    // runs the calls. Every handle is released on every path, the plugin class before the player class.
    private static void WithPlugin(Action<JavaClass, JavaObject> calls)
    {
        IJavaBridge bridge = JavaBridge.Current;
        if (!bridge.IsAndroid)
        {
            return;
        }
        using JavaClass player = bridge.OpenClass(JavaBridge.PlayerClassName);
        using JavaClass plugin = bridge.OpenClass(PluginClassName);
        using JavaObject? activity = player.GetStaticObject("currentActivity");
        if (activity != null)
        {
            calls(plugin, activity);
        }
    }
}

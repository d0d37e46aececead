/*
 * Checks the code that talks to Android through JavaBridge, with a recording bridge in place of
 * the real one: the UnbiasedTime clock, the VibrationUtils helper and, apart from the bridge, the
 * screen-based device type. Tests install the bridge with OnAndroid, script its results, trigger a
 * call or an engine pause, and compare the exact log of opens, calls and releases. The bridge must
 * be in place before UnbiasedTime.Instance is first read, since creating the clock already
 * contacts the plugin. DeviceNow and the vibration state are static, so they are reset around each
 * test.
 */
using Strata.Engine;
using Strata.Services.Android;
using Tervalo.Core.Runtime.Utils;

namespace Core.Tests;

public sealed class AndroidBridgeTests : EngineTest
{
    private const string Plugin = "com.morvane.unbiasedtime.UnbiasedTime";
    private static readonly string Player = JavaBridge.PlayerClassName;
    private readonly RecordingJavaBridge _bridge = new();
    private readonly DateTime _deviceNow = new(2024, 6, 1, 8, 30, 0);

    public AndroidBridgeTests()
    {
        // A frozen device clock lets the tests compare Now() exactly instead of within a
        // tolerance.
        UnbiasedTime.DeviceNow = () => _deviceNow;
        VibrationUtils.ResetForTests();
    }

    public override void Dispose()
    {
        UnbiasedTime.DeviceNow = () => DateTime.Now;
        VibrationUtils.ResetForTests();
        base.Dispose();
    }

    private void OnAndroid(bool withActivity = true)
    {
        // The activity is registered before the bridge becomes current. Passing false leaves the
        // field unset, which reproduces a player without an activity.
        if (withActivity) _bridge.SetStaticField(Player, "currentActivity", _bridge.CreateObject("activity"));
        JavaBridge.Current = _bridge;
    }

    /// <summary>
    /// Builds the log expected from one plugin session: the player class opens first, then the
    /// plugin, and they are released in reverse order around the given calls. The activity handle
    /// is released before both classes.
    /// </summary>
    private static string[] Session(params string[] calls) =>
        new[] { "open " + Player, "open " + Plugin, "field " + Player + ".currentActivity" }
            .Concat(calls)
            .Concat(calls.Length > 0 ? new[] { "release activity" } : Array.Empty<string>())
            .Concat(new[] { "release " + Plugin, "release " + Player })
            .ToArray();

    [Fact]
    public void Off_android_the_clock_is_the_device_clock_and_no_handle_opens()
    {
        _bridge.IsAndroid = false;
        JavaBridge.Current = _bridge;
        UnbiasedTime clock = UnbiasedTime.Instance;
        clock.UpdateTimeOffset();
        Engine.SetPause(true);
        Engine.SetPause(false);
        Assert.Equal(_deviceNow, clock.Now());
        Assert.True(clock.IsUsingSystemTime());
        Assert.Equal(0L, clock.timeOffset);
        Assert.Empty(_bridge.Calls);

        // After a reset the default bridge reports no Android and refuses to open classes, so
        // callers have to test IsAndroid first.
        JavaBridge.Reset();
        Assert.False(JavaBridge.Current.IsAndroid);
        Assert.Throws<PlatformNotSupportedException>(() => JavaBridge.Current.OpenClass(Plugin));
    }

    [Fact]
    public void Instance_is_one_kept_object_until_it_is_destroyed()
    {
        UnbiasedTime first = UnbiasedTime.Instance;
        Assert.Equal("UnbiasedTimeSingleton", first.GameObject.Name);
        Assert.Same(first, UnbiasedTime.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<UnbiasedTime>());

        // Destroying the host must also invalidate the kept reference; otherwise the next read
        // would return a dead object instead of making a new one.
        EngineObject.DestroyImmediate(first.GameObject);
        UnbiasedTime second = UnbiasedTime.Instance;
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second));
    }

    [Fact]
    public void Creation_starts_a_session_and_fetches_the_offset_without_arguments()
    {
        OnAndroid();
        _bridge.SetResult(Plugin, "vtcTimestampOffset", 3600L);
        UnbiasedTime clock = UnbiasedTime.Instance;

        // The start call has to precede the offset query. Here the query takes no argument, unlike
        // UpdateTimeOffset, which passes the activity.
        Assert.Equal(Session("static " + Plugin + ".vtcOnSessionStart(activity)", "static " + Plugin + ".vtcTimestampOffset()"), _bridge.Log);
        Assert.Equal(3600L, clock.timeOffset);
        // The offset is in seconds and is subtracted: 3600 turns 08:30 into 07:30.
        Assert.Equal(_deviceNow.AddHours(-1), clock.Now());
        Assert.Equal(0, _bridge.OpenClassHandles);
    }

    [Fact]
    public void Pause_ends_the_session_and_resume_starts_it_again()
    {
        OnAndroid();
        UnbiasedTime clock = UnbiasedTime.Instance;
        // Creation has already logged a session, so the log is emptied to leave only what the
        // pause causes.
        _bridge.Calls.Clear();
        _bridge.SetResult(Plugin, "vtcTimestampOffset", -60L);

        Engine.SetPause(true);
        Assert.Equal(Session("static " + Plugin + ".vtcOnSessionEnd(activity)"), _bridge.Log);
        _bridge.Calls.Clear();

        Engine.SetPause(false);
        Assert.Equal(Session("static " + Plugin + ".vtcOnSessionStart(activity)", "static " + Plugin + ".vtcTimestampOffset()"), _bridge.Log);
        // A negative offset moves the clock forward: minus 60 s gives 08:31.
        Assert.Equal(_deviceNow.AddMinutes(1), clock.Now());
        _bridge.Calls.Clear();

        // Shutting down the engine ends the session just as a pause does.
        Engine.Shutdown();
        Assert.Equal(Session("static " + Plugin + ".vtcOnSessionEnd(activity)"), _bridge.Log);
    }

    [Fact]
    public void Update_passes_the_activity_and_the_offset_applies_exactly()
    {
        OnAndroid();
        UnbiasedTime clock = UnbiasedTime.Instance;
        _bridge.Calls.Clear();
        // This is 2^24 + 1, the first whole number a float cannot hold. If the offset passed
        // through a float on its way to Now(), the result would be off by one second.
        _bridge.SetResult(Plugin, "vtcTimestampOffset", 16_777_217L);
        _bridge.SetResult(Plugin, "vtcUsingDeviceTime", false);

        clock.UpdateTimeOffset();
        Assert.Equal(Session("static " + Plugin + ".vtcTimestampOffset(activity)"), _bridge.Log);
        Assert.Equal(_deviceNow.AddSeconds(-16_777_217), clock.Now());
        Assert.False(clock.IsUsingSystemTime());

        clock.timeOffset = long.MaxValue; // nonsense from the plugin: the device time stands
        Assert.Equal(_deviceNow, clock.Now());
        clock.timeOffset = long.MinValue;
        Assert.Equal(_deviceNow, clock.Now());
    }

    [Fact]
    public void Without_an_activity_nothing_is_called_and_the_offset_stays()
    {
        OnAndroid(withActivity: false);
        UnbiasedTime clock = UnbiasedTime.Instance;
        // A value set by hand shows whether the update wrote anything: the plugin would answer 5,
        // but without an activity it is not asked and 42 remains.
        clock.timeOffset = 42;
        _bridge.SetResult(Plugin, "vtcTimestampOffset", 5L);
        clock.UpdateTimeOffset();
        Assert.True(clock.IsUsingSystemTime());
        Assert.Equal(42L, clock.timeOffset);
        Assert.DoesNotContain(_bridge.Log, c => c.StartsWith("static", StringComparison.Ordinal));
        Assert.Equal(0, _bridge.OpenClassHandles);
    }

    [Fact]
    public void A_failing_plugin_call_propagates_after_every_handle_is_released()
    {
        OnAndroid();
        UnbiasedTime clock = UnbiasedTime.Instance;
        clock.timeOffset = 9;
        _bridge.Calls.Clear();
        // Fails the first of the two resume calls. The offset query must then be skipped, so the
        // old offset of 9 survives.
        _bridge.FailOn(Plugin, "vtcOnSessionStart");

        Engine.SetPause(false); // the resume reaches the plugin; the engine catches the error
        Assert.Contains(Engine.CaughtExceptions, e => e is JavaException);
        Assert.DoesNotContain(_bridge.Log, c => c.Contains("vtcTimestampOffset", StringComparison.Ordinal));
        Assert.Equal(9L, clock.timeOffset);
        Assert.Equal(0, _bridge.OpenClassHandles);
        // The player class was opened first and so is released last; seeing it at the end of the
        // log shows that the clean-up ran to completion despite the exception.
        Assert.Equal("release " + Player, _bridge.Log[^1]);
    }

    [Fact]
    public void Vibration_calls_the_vibrator_service_with_exact_arguments()
    {
        OnAndroid();
        _bridge.SetResult("activity", "getSystemService", _bridge.CreateObject("vibrator"));

        // This first use looks up the vibrator service. The log below holds a single lookup, so
        // the later calls reuse the object found here.
        Assert.True(VibrationUtils.HasVibrator());
        VibrationUtils.Vibrate();
        VibrationUtils.Vibrate(500);
        VibrationUtils.Vibrate(new long[] { 0, 100, 50 }, -1);
        VibrationUtils.Cancel();

        Assert.Equal(new[]
        {
            "open " + Player,
            "field " + Player + ".currentActivity",
            "call activity.getSystemService(vibrator)",
            "call vibrator.vibrate()",
            "call vibrator.vibrate(500L)",
            "call vibrator.vibrate([0, 100, 50], -1i)",
            "call vibrator.cancel()",
        }, _bridge.Log);
        // Entry 4 is vibrate(500). The argument must be boxed as a long, because a Java method is
        // picked by its argument types and an int would look for another overload.
        Assert.Single(_bridge.Calls[4].Args);
        Assert.IsType<long>(_bridge.Calls[4].Args[0]);
    }

    [Fact]
    public void Off_android_vibration_does_nothing_and_a_failed_lookup_is_retried()
    {
        _bridge.IsAndroid = false;
        JavaBridge.Current = _bridge;
        Assert.False(VibrationUtils.HasVibrator());
        VibrationUtils.Vibrate(10);
        Assert.Empty(_bridge.Calls);

        // The same bridge now reports Android, so neither the earlier negative answer nor the
        // failed lookup below may be remembered; the last call succeeds once the activity exists.
        _bridge.IsAndroid = true;
        Assert.Throws<JavaException>(() => VibrationUtils.Vibrate(10)); // no activity yet
        Assert.Equal(0, _bridge.OpenClassHandles);

        _bridge.SetStaticField(Player, "currentActivity", _bridge.CreateObject("activity"));
        _bridge.SetResult("activity", "getSystemService", _bridge.CreateObject("vibrator"));
        VibrationUtils.Vibrate(10);
        Assert.Equal("call vibrator.vibrate(10L)", _bridge.Log[^1]);
    }

    /// <summary>
    /// A tablet needs both a large diagonal and a squarish shape. For 1536 by 2048 at 264 dpi the
    /// diagonal is 2560 / 264 = 9.7 in with ratio 1.33. At 96 dpi, 1920 by 1080 measures about 22.9
    /// in, but its ratio of 1.78 keeps it a phone. The rows exactly on 6.5 in and on 1.6 land on
    /// Phone, so both limits are strict.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, DeviceType.Phone)]
    [InlineData(1536, 2048, 264f, DeviceType.Tablet)]
    [InlineData(2048, 1536, 264f, DeviceType.Tablet)]
    [InlineData(1600, 1000, 200f, DeviceType.Phone)]   // 9.4 in, ratio exactly 1.6
    [InlineData(520, 390, 100f, DeviceType.Phone)]     // exactly 6.5 in, ratio 1.33
    [InlineData(1920, 1080, 96f, DeviceType.Phone)]
    [InlineData(1536, 2048, 0f, DeviceType.Phone)]     // unknown density
    [InlineData(0, 0, 96f, DeviceType.Phone)]
    public void Device_type_from_size_and_density(int width, int height, float dpi, DeviceType expected)
    {
        Screen.Width = width;
        Screen.Height = height;
        Screen.Dpi = dpi;
        try
        {
            Assert.Equal(expected, DeviceUtils.GetDeviceType());
        }
        finally
        {
            // Screen is static, so the values go back even when the assertion fails; otherwise
            // later tests would see this row's size.
            Screen.Width = 1280;
            Screen.Height = 720;
            Screen.Dpi = 96f;
        }
    }
}

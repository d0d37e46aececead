/*
 * Checks how TrackingManager creates its trackers and passes reports on to them. Creating a front
 * builds the trackers and starts a dependency check that takes engine time, and reports made
 * before it succeeds are lost. Tests therefore either wait through ReadyFront or use MakeFront and
 * step the engine themselves. Manager and SDK are static, so the fixture resets the SDK before
 * each test, and tests that change its settings or the log switch do so before making a front.
 */
using Strata.Engine;
using Strata.Services.Analytics;
using Tervalo.Tracking;

namespace TrackingLayerTests;

public class TrackingManagerTests : TrackingFixture
{
    [Fact]
    public void Without_consent_only_screen_views_go_out_and_consent_restores_the_fan_out()
    {
        // Two trackers of the same type make the fan-out visible: a report that goes out is
        // recorded twice.
        ReadyFront(TrackerType.Firebase, TrackerType.Firebase);

        TrackingManager.SetEnableUserDataCollected(false);
        Assert.All(TrackingManager.Trackers, t => Assert.False(((FirebaseTracker)t).CanCollectData));
        TrackingManager.TrackEvent("e0");
        TrackingManager.TrackEvent("e1", "p", "v");
        TrackingManager.TrackEvent("e2", "p", 3);
        TrackingManager.TrackEvent("e3", new[] { new AnalyticsParameter("p", 1L) });
        TrackingManager.TrackUserProperty("prop", "x");
        TrackingManager.TrackLevelStart(1);
        TrackingManager.TrackLevelCompleted(1, 10);
        TrackingManager.TrackLevelFail(1, 10);
        TrackingManager.TrackScreen("Shop");

        // Of the nine reports just the screen view passes, once per tracker, which makes 2.
        // Dependency checks are recorded too and have to be left out of the count.
        Assert.Equal(2, AnalyticsSdk.Records.Count(r => r.Kind != AnalyticsRecordKind.DependencyCheck));
        Assert.All(Events, e =>
        {
            Assert.Equal(AnalyticsSdk.EventScreenView, e.Name);
            Assert.Equal("Shop", e.Parameter(AnalyticsSdk.ParameterScreenName)!.Value.StringValue);
        });

        TrackingManager.SetEnableUserDataCollected(true);
        Assert.All(TrackingManager.Trackers, t => Assert.True(((FirebaseTracker)t).CanCollectData));
        TrackingManager.TrackEvent("back");
        Assert.Equal(2, EventNames().Count(n => n == "back"));
    }

    [Fact]
    public void Every_report_reaches_each_configured_tracker_in_turn()
    {
        var front = ReadyFront(TrackerType.Firebase, TrackerType.ByteBrew, TrackerType.Firebase);
        // The ByteBrew entry adds no tracker, so three configured types give two trackers.
        Assert.Equal(2, TrackingManager.Trackers.Count);
        Assert.True(front.firebase_init);

        TrackingManager.TrackEvent("upgrade", "type", "Shovel");
        TrackingManager.TrackUserProperty("tier", "gold");

        Assert.Equal(new[] { "upgrade", "upgrade" }, EventNames());
        Assert.Equal(2, AnalyticsSdk.Records.Count(r => r.Kind == AnalyticsRecordKind.UserProperty && r.Value == "gold"));
    }

    [Fact]
    public void Reports_made_before_the_dependency_check_are_dropped_not_queued()
    {
        // MakeFront does not wait, so the 0.5 second check set by the fixture is still pending for
        // the next reports.
        var front = MakeFront(TrackerType.Firebase);
        TrackingManager.TrackEvent("early");
        TrackingManager.TrackScreen("Loading");
        // Moves 0.1 of the 0.5 seconds, so the second report is also too early.
        Engine.Step(0.1f);
        TrackingManager.TrackEvent("still_early");
        Assert.False(front.firebase_init);

        Assert.True(Engine.RunUntil(() => front.firebase_init, 5f));
        TrackingManager.TrackEvent("late");

        // Had the early reports been queued, they would appear here before this one.
        Assert.Equal(new[] { "late" }, EventNames());
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.UpdateRequired)]
    [InlineData(DependencyStatus.PermissionDenied)]
    public void A_failed_dependency_check_logs_the_status_name_and_keeps_the_tracker_silent(DependencyStatus status)
    {
        // Replaces the fixture's settings, and must come before the front is made for the check to
        // end with this status.
        AnalyticsSdk.Reset(new AnalyticsSettings { Record = true, WriteToFile = false, DependencyCheckResult = status, DependencyCheckSeconds = 0.2 });
        // Without this the front switches the log off and the expected line would not be captured.
        TrackingManager.KeepEngineLog = true;
        var front = MakeFront(TrackerType.Firebase);
        // Runs a fixed stretch, because firebase_init stays false here and waiting for it would
        // time out.
        Engine.Run(60);

        Assert.Contains("Could not resolve all Firebase dependencies: " + status, LogLines.Infos);
        Assert.DoesNotContain("Firebase correctly Initialized", LogLines.Infos);
        Assert.False(front.firebase_init);
        Assert.False(((FirebaseTracker)TrackingManager.Trackers[0]).IsAvailable);
        TrackingManager.TrackEvent("never");
        TrackingManager.TrackScreen("never");
        Assert.Empty(Events);
    }

    [Fact]
    public void A_successful_check_logs_its_line_when_the_log_is_kept_on()
    {
        // Set before the front exists, since creating it is what switches the log off.
        TrackingManager.KeepEngineLog = true;
        ReadyFront(TrackerType.Firebase);
        Assert.Contains("Firebase correctly Initialized", LogLines.Infos);
        Assert.True(Log.Enabled);
    }

    [Theory]
    [InlineData(new TrackerType[0])]
    [InlineData(new[] { TrackerType.ByteBrew })]
    public void Init_switches_the_engine_log_off_even_without_trackers(TrackerType[] types)
    {
        // Neither list yields a tracker, yet the log must still go off.
        MakeFront(types);
        Assert.False(Log.Enabled);
        Assert.Empty(TrackingManager.Trackers);

        // Logs from Awake and from Update, so the empty log below shows that messages were held
        // back and not merely absent.
        new GameObject("chatty").AddComponent<Chatty>();
        TrackingManager.TrackEvent("nothing");
        Engine.Run(60);

        Assert.Empty(LogLines.Entries);
        Assert.Empty(Events);
    }

    [Fact]
    public void A_second_front_destroys_itself_and_builds_nothing()
    {
        var first = ReadyFront(TrackerType.Firebase);
        // Asks for two trackers where the first front has one, so the count below would reveal a
        // rebuilt list.
        var second = MakeFront(TrackerType.Firebase, TrackerType.Firebase);
        // Gives the engine a frame to carry out the destruction before the front is checked.
        Engine.Step(0.016f);

        Assert.Same(first, TrackingManager.Instance);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Single(TrackingManager.Trackers);
    }

    [Fact]
    public void Reports_before_any_front_exists_do_nothing()
    {
        TrackingManager.TrackEvent("orphan");
        TrackingManager.TrackScreen("orphan");
        TrackingManager.SetEnableUserDataCollected(false);
        TrackingManager.SetEnableUserDataCollected(true);
        Engine.Run(60);
        // Looks at Records rather than Events, so a dependency check or user property would fail
        // the test as well.
        Assert.Empty(AnalyticsSdk.Records);
    }

    /// <summary>
    /// Writes a warning on waking and a line on each update, to give the log something to hold
    /// back.
    /// </summary>
    private sealed class Chatty : Behaviour
    {
        protected override void Awake() => Log.Warning("awake");
        protected override void Update() => Log.Info("frame");
    }
}

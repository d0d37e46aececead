/*
 * Checks what the Firebase tracker hands to the analytics SDK, using the records the fixture's SDK
 * keeps. Reports go through the static TrackingManager, which needs a front that has passed the
 * dependency check first. One test calls the tracker directly to show that consent is not enforced
 * there.
 */
using Strata.Services.Analytics;
using Tervalo.Tracking;

namespace TrackingLayerTests;

public class FirebaseTrackerTests : TrackingFixture
{
    /// <summary>
    /// The sends are delegates because they must run after the test has made its front, not while
    /// this table is built. Expected values list name and value in turn. Integers arrive as long
    /// and floats as double, so -7 is expected as -7L; a level number is sent as text, but the play
    /// time stays an integer.
    /// </summary>
    public static TheoryData<string, Action, string, object[]> Sends => new()
    {
        { "no parameter", () => TrackingManager.TrackEvent("e"), "e", [] },
        { "one text", () => TrackingManager.TrackEvent("e", "a", "x"), "e", ["a", "x"] },
        { "one integer", () => TrackingManager.TrackEvent("e", "a", -7), "e", ["a", -7L] },
        { "two texts", () => TrackingManager.TrackEvent("e", "a", "x", "b", "y"), "e", ["a", "x", "b", "y"] },
        { "text and integer", () => TrackingManager.TrackEvent("e", "a", "x", "b", int.MinValue), "e", ["a", "x", "b", (long)int.MinValue] },
        { "two integers", () => TrackingManager.TrackEvent("e", "a", 1, "b", -2), "e", ["a", 1L, "b", -2L] },
        { "text and float", () => TrackingManager.TrackEvent("e", "a", "x", "b", 1.5f), "e", ["a", "x", "b", 1.5d] },
        { "three texts", () => TrackingManager.TrackEvent("e", "a", "x", "b", "y", "c", "z"), "e", ["a", "x", "b", "y", "c", "z"] },
        { "two texts and integer", () => TrackingManager.TrackEvent("e", "a", "x", "b", "y", "c", 9), "e", ["a", "x", "b", "y", "c", 9L] },
        { "empty list", () => TrackingManager.TrackEvent("e", Array.Empty<AnalyticsParameter>()), "e", [] },
        { "level start", () => TrackingManager.TrackLevelStart(3), "play_level", ["level", "3"] },
        { "level completed", () => TrackingManager.TrackLevelCompleted(3, 42), "finish_level", ["level", "3", "play_time", 42L] },
        { "level failed", () => TrackingManager.TrackLevelFail(-1, 0), "fail_level", ["level", "-1", "play_time", 0L] },
        { "screen view", () => TrackingManager.TrackScreen("Shop"), AnalyticsSdk.EventScreenView, [AnalyticsSdk.ParameterScreenName, "Shop"] },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Each_report_reaches_the_sdk_with_its_parameters_in_order_and_kind(string what, Action send, string name, object[] expected)
    {
        ReadyFront(TrackerType.Firebase);
        send();

        var e = Assert.Single(Events);
        Assert.Equal(name, e.Name);
        // Flattens the parameters to name, value, name, value, the layout of the expected array.
        var got = e.Parameters.SelectMany(p => new[] { p.Name, p.Value }).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{what}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", got)}]");
        // Values sit at the odd indexes. Their types are checked as well, so an int in place of a
        // long does not pass.
        for (int i = 1; i < expected.Length; i += 2)
            Assert.Equal(expected[i].GetType(), got[i]!.GetType());
    }

    [Fact]
    public void A_list_of_eight_parameters_arrives_whole_and_in_order()
    {
        ReadyFront(TrackerType.Firebase);
        // Cycles through the three kinds: p0, p3 and p6 are integers, p1, p4 and p7 texts, p2 and
        // p5 fractions such as 2.25. Mixing them would expose parameters that are regrouped by
        // kind.
        var list = Enumerable.Range(0, 8).Select(i => i % 3 == 0 ? new AnalyticsParameter("p" + i, (long)-i)
            : i % 3 == 1 ? new AnalyticsParameter("p" + i, "t" + i) : new AnalyticsParameter("p" + i, i + 0.25)).ToArray();

        TrackingManager.TrackEvent("custom", list);

        Assert.Equal(list, Assert.Single(Events).Parameters);
    }

    [Fact]
    public void Consent_handed_to_the_tracker_changes_nothing_it_sends()
    {
        ReadyFront(TrackerType.Firebase);
        var tracker = TrackingManager.Trackers[0];
        // Goes past TrackingManager, which holds reports back without consent. The tracker itself
        // must still send both calls.
        tracker.SetCollectDataEnabled(false);
        tracker.TrackEvent("direct", "a", 1);
        tracker.TrackUserProperty("p", "v");
        // The user property is not an event, so it is looked up in Records instead.
        Assert.Single(Events);
        Assert.Contains(AnalyticsSdk.Records, r => r.Kind == AnalyticsRecordKind.UserProperty && r.Name == "p");
    }
}

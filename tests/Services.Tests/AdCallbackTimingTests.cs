/*
 * Checks when and on which thread the advertising SDK calls back into the game. WatchEverything
 * subscribes a recorder to the callbacks, Seen turns each one into a Delivery, and CallThenExpect
 * makes one call and examines what arrived after it. The long session test chains such calls, so
 * each depends on the state the previous one left, such as a loaded ad or an open overlay. Two
 * further tests subscribe their own handlers to look at nested calls and at handlers that throw.
 */
using Strata.Engine;
using Strata.Services.Ads;

namespace Services.Tests;

/// <summary>Every callback reaches the game on the main thread, in a later frame than the call that caused it.</summary>
public sealed class AdCallbackTimingTests : ServiceFixture
{
    /// <summary>
    /// Holds what was true at the moment the handler ran. MainThreadId is the id of the thread that
    /// ran the handler, which is later compared with the test's own thread.
    /// </summary>
    private sealed record Delivery(string Name, int Frame, bool DuringCall, int MainThreadId);

    private readonly List<Delivery> deliveries = new();
    /// <summary>
    /// True only while CallThenExpect is inside the call under test, so a callback raised
    /// synchronously from it would be marked.
    /// </summary>
    private bool inCall;

    private void Seen(string name) =>
        deliveries.Add(new Delivery(name, Time.FrameCount, inCall, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Must run after Reset, since starting the SDK again drops handlers subscribed earlier.
    /// </summary>
    private void WatchEverything()
    {
        AdMediationSdk.Initialized += _ => Seen("Initialized");
        foreach (var cb in new[] { AdMediationSdk.Interstitial, AdMediationSdk.Rewarded, AdMediationSdk.AppOpen })
        {
            // Declared inside the loop so that each handler captures the name of its own format.
            // The name becomes the prefix, as in "Interstitial.Loaded".
            string f = cb.Format.ToString();
            cb.Loaded += (_, _) => Seen(f + ".Loaded");
            cb.LoadFailed += (_, _) => Seen(f + ".LoadFailed");
            cb.Displayed += (_, _) => Seen(f + ".Displayed");
            cb.DisplayFailed += (_, _, _) => Seen(f + ".DisplayFailed");
            cb.Clicked += (_, _) => Seen(f + ".Clicked");
            cb.Hidden += (_, _) => Seen(f + ".Hidden");
            cb.RevenuePaid += (_, _) => Seen(f + ".RevenuePaid");
        }
        AdMediationSdk.Rewarded.ReceivedReward += (_, _, _) => Seen("Rewarded.ReceivedReward");
        foreach (var cb in new[] { AdMediationSdk.Banner, AdMediationSdk.Mrec })
        {
            string f = cb.Format.ToString();
            cb.Loaded += (_, _) => Seen(f + ".Loaded");
            cb.LoadFailed += (_, _) => Seen(f + ".LoadFailed");
            cb.Clicked += (_, _) => Seen(f + ".Clicked");
            cb.RevenuePaid += (_, _) => Seen(f + ".RevenuePaid");
        }
    }

    /// <summary>Makes a call, runs frames until <paramref name="expected"/> arrives, and checks it came later and outside the call.</summary>
    private void CallThenExpect(Action call, params string[] expected)
    {
        int before = deliveries.Count;
        int callFrame = Time.FrameCount;
        inCall = true;
        // The finally clause clears the flag even when the call throws, as it can when an
        // assertion sits inside it.
        try { call(); }
        finally { inCall = false; }
        // Nothing may have been recorded before the call returns; the first delivery has to wait
        // for a frame.
        Assert.Equal(before, deliveries.Count);
        // Only deliveries after the snapshot count, so an earlier callback of the same name cannot
        // satisfy the wait. It gives up after 30 seconds of engine time.
        Assert.True(Engine.RunUntil(() => expected.All(e => deliveries.Skip(before).Any(d => d.Name == e)), 30f, Dt),
            $"expected {string.Join(", ", expected)}; got {string.Join(", ", deliveries.Skip(before).Select(d => d.Name))}");
        // Checks everything that arrived since the call, including callbacks that were not listed
        // as expected.
        foreach (var d in deliveries.Skip(before))
        {
            Assert.False(d.DuringCall, d.Name);
            Assert.True(d.Frame > callFrame, $"{d.Name} came in frame {d.Frame}, the call was in frame {callFrame}");
            Assert.Equal(Environment.CurrentManagedThreadId, d.MainThreadId);
        }
    }

    [Fact]
    public void Every_callback_of_a_full_session_arrives_in_a_later_frame()
    {
        AdMediationSdk.Reset(CertainSettings(s => s.Interstitial.CountdownSeconds = 1));
        WatchEverything();
        AdMediationSdk.SetSdkKey("test-sdk-key-0123456789abcdef");

        CallThenExpect(AdMediationSdk.Initialize, "Initialized");
        CallThenExpect(() => AdMediationSdk.LoadInterstitial("inter"), "Interstitial.Loaded");
        CallThenExpect(() => AdMediationSdk.ShowInterstitial("inter", "p"), "Interstitial.Displayed", "Interstitial.RevenuePaid");
        CallThenExpect(() => AdMediationSdk.Overlay!.Click(), "Interstitial.Clicked");
        // Outlasts the one second countdown set above, without which Close would not return true.
        Run(1.1);
        CallThenExpect(() => Assert.True(AdMediationSdk.Overlay!.Close()), "Interstitial.Hidden");
        // The only loaded interstitial has been used up by the first show, so this one is answered
        // with a failure.
        CallThenExpect(() => AdMediationSdk.ShowInterstitial("inter"), "Interstitial.DisplayFailed");

        AdMediationSdk.Script.EnqueueLoad(AdFormat.Rewarded, LoadOutcome.NoFill());
        CallThenExpect(() => AdMediationSdk.LoadRewarded("rew"), "Rewarded.LoadFailed");

        // Creating the view starts its load, so no separate load call is made. Revenue follows
        // only once it is shown.
        CallThenExpect(() => AdMediationSdk.CreateBanner("banner", AdViewPosition.BottomCenter), "Banner.Loaded");
        CallThenExpect(() => AdMediationSdk.ShowBanner("banner"), "Banner.RevenuePaid");
        CallThenExpect(() => AdMediationSdk.FindAdView(AdFormat.Banner, "banner")!.Click(), "Banner.Clicked");
        CallThenExpect(() => AdMediationSdk.CreateMrec("mrec", 10, 20), "Mrec.Loaded");
    }

    [Fact]
    public void A_call_made_inside_a_callback_is_answered_in_a_later_frame_still()
    {
        StartAds(CertainSettings());
        int loadedFrame = -1, displayedFrame = -1;
        bool insideLoaded = false, displayedInsideLoaded = false;
        AdMediationSdk.Interstitial.Loaded += (unit, _) =>
        {
            loadedFrame = Time.FrameCount;
            insideLoaded = true;
            // The show is requested while the Loaded handler is still running. The flag around it
            // reveals whether Displayed was raised from within this call.
            AdMediationSdk.ShowInterstitial(unit);
            insideLoaded = false;
        };
        AdMediationSdk.Interstitial.Displayed += (_, _) =>
        {
            displayedFrame = Time.FrameCount;
            displayedInsideLoaded = insideLoaded;
        };

        AdMediationSdk.LoadInterstitial("inter");
        // The frame starts at -1, so a positive value means that Displayed has arrived.
        Assert.True(Engine.RunUntil(() => displayedFrame > 0, 5f, Dt));

        Assert.False(displayedInsideLoaded);
        Assert.True(displayedFrame > loadedFrame);
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_other_handlers_or_the_impression()
    {
        StartAds(CertainSettings());
        var seen = new List<string>();
        // Subscribed first on purpose: a plain multicast invocation stops at the first exception
        // and would never reach the next handler.
        AdMediationSdk.Interstitial.Displayed += (_, _) => throw new InvalidOperationException("boom");
        AdMediationSdk.Interstitial.Displayed += (_, _) => seen.Add("displayed");
        AdMediationSdk.Interstitial.RevenuePaid += (_, _) => seen.Add("revenue");

        AdMediationSdk.LoadInterstitial("inter");
        Run(0.3);
        AdMediationSdk.ShowInterstitial("inter");
        // A single frame has to bring both Displayed and RevenuePaid, in that order, despite the
        // exception, which ends up in the error log.
        Frame();

        Assert.Equal(["displayed", "revenue"], seen);
        Assert.Contains(LogLines.Errors, e => e.Contains("boom"));
        Assert.True(AdMediationSdk.IsFullscreenAdShowing);
    }
}

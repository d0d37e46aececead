/*
 * Checks how the advertising SDK initialises and answers load requests: latency, scripted
 * outcomes, expiry, fill rate, seeding and refusals. A test starts the SDK with chosen settings,
 * subscribes handlers, queues outcomes where it needs them, requests loads and then runs engine
 * time past the expected moment. Handlers have to be subscribed after the SDK is started, and
 * outcomes queued before the load that is to take them. Most checks read the shared answers list,
 * whose order is the order of arrival.
 */
using Strata.Engine;
using Strata.Services.Ads;

namespace Services.Tests;

public sealed class AdLoadTests : ServiceFixture
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so the list starts
    /// empty every time.
    /// </summary>
    private readonly List<string> answers = new();

    private void WatchInterstitial()
    {
        AdMediationSdk.Interstitial.Loaded += (u, i) => answers.Add($"loaded {u} {i.NetworkName}");
        AdMediationSdk.Interstitial.LoadFailed += (u, e) => answers.Add($"failed {u} {e.Code}");
    }

    [Fact]
    public void Initialisation_takes_its_time_and_hands_over_the_country_code()
    {
        // The two runs bracket the one second delay: nothing at 0.9, done at 1.1. The country code
        // is given in lower case and comes out in upper case.
        AdMediationSdk.Reset(CertainSettings(s => { s.InitializationSeconds = 1.0; s.CountryCode = "de"; }));
        SdkConfiguration? config = null;
        AdMediationSdk.Initialized += c => config = c;
        AdMediationSdk.SetSdkKey("key-0123456789");
        AdMediationSdk.Initialize();

        Run(0.9);
        Assert.Null(config);
        Assert.False(AdMediationSdk.IsInitialized);
        Run(0.2);
        Assert.NotNull(config);
        Assert.Equal("DE", config!.CountryCode);
        Assert.Same(config, AdMediationSdk.Configuration);
    }

    [Fact]
    public void Starting_without_a_key_warns_and_never_initialises()
    {
        AdMediationSdk.Reset(CertainSettings());
        bool initialised = false;
        AdMediationSdk.Initialized += _ => initialised = true;
        // A key of blanks counts as empty. Initialize is still called, and both warnings are
        // expected while the callback stays silent for two seconds.
        AdMediationSdk.SetSdkKey("  ");
        AdMediationSdk.Initialize();
        Run(2);

        Assert.False(initialised);
        Assert.Contains(LogLines.Warnings, w => w.Contains("SDK key is empty"));
        Assert.Contains(LogLines.Warnings, w => w.Contains("without an SDK key"));
    }

    [Fact]
    public void A_load_is_answered_after_its_latency_and_only_then_is_ready()
    {
        StartAds(CertainSettings());
        WatchInterstitial();
        // The runs stop at 1.9 and 2.1 seconds, on either side of the scripted latency of 2.
        AdMediationSdk.Script.EnqueueLoad("inter", LoadOutcome.Fill(latencySeconds: 2.0, revenue: 0.05, network: "Scripted"));
        AdMediationSdk.LoadInterstitial("inter");

        Run(1.9);
        Assert.Empty(answers);
        Assert.False(AdMediationSdk.IsInterstitialReady("inter"));
        Run(0.2);
        Assert.Equal(["loaded inter Scripted"], answers);
        Assert.True(AdMediationSdk.IsInterstitialReady("inter"));
        // Readiness is kept per format, so the same unit id is not ready as a rewarded ad.
        Assert.False(AdMediationSdk.IsRewardedReady("inter"));
    }

    [Fact]
    public void Scripted_outcomes_go_by_unit_first_then_by_format_then_by_chance()
    {
        StartAds(CertainSettings());
        WatchInterstitial();
        AdMediationSdk.Script
            .EnqueueLoad(AdFormat.Interstitial, LoadOutcome.Fail(AdErrorCode.NetworkTimeout, "slow"), LoadOutcome.NoFill())
            .EnqueueLoad("b", LoadOutcome.Fill(network: "Unit B"));

        // Each load is given time to finish before the next is made, so the answers come in the
        // order of the requests.
        foreach (var unit in new[] { "a", "b", "c", "d" })
        {
            AdMediationSdk.LoadInterstitial(unit);
            Run(0.3);
        }

        // "b" takes its own outcome; "a" and "c" the format's in order; "d" falls back to the settings (fill rate 1).
        Assert.Equal(["failed a NetworkTimeout", "loaded b Unit B", "failed c NoFill", "loaded d Net A"], answers);
    }

    [Fact]
    public void A_load_that_is_never_answered_is_replaced_by_the_next_request()
    {
        StartAds(CertainSettings());
        WatchInterstitial();
        // The first request takes NoAnswer and the second takes the fill, so a request that hangs
        // still uses up its outcome.
        AdMediationSdk.Script.EnqueueLoad("inter", LoadOutcome.NoAnswer, LoadOutcome.Fill(latencySeconds: 1));

        AdMediationSdk.LoadInterstitial("inter");
        Run(10);
        Assert.Empty(answers);

        // The first request is still open here. The new one must not be turned away because of it,
        // and is answered after its own second.
        AdMediationSdk.LoadInterstitial("inter");
        Run(1.1);
        Assert.Equal(["loaded inter Net A"], answers);
    }

    [Fact]
    public void Only_the_latest_of_two_overlapping_requests_is_answered()
    {
        StartAds(CertainSettings());
        WatchInterstitial();
        // The first answer would be due at 1 second. The second request, made at 0.5, is due at
        // 2.5, and the run ends at 3.5. Only the failure arrives, so the replaced fill is dropped
        // and not merely delayed.
        AdMediationSdk.Script.EnqueueLoad("inter", LoadOutcome.Fill(latencySeconds: 1, network: "first"), LoadOutcome.NoFill(latencySeconds: 2));
        AdMediationSdk.LoadInterstitial("inter");
        Run(0.5);
        AdMediationSdk.LoadInterstitial("inter");
        Run(3);

        Assert.Equal(["failed inter NoFill"], answers);
    }

    [Fact]
    public void A_loaded_advertisement_expires_unseen()
    {
        StartAds(CertainSettings(s => s.ExpirySeconds = 10));
        var failures = new List<AdErrorCode>();
        AdMediationSdk.Interstitial.DisplayFailed += (_, e, _) => failures.Add(e.Code);
        AdMediationSdk.LoadInterstitial("inter");
        Run(0.3);
        Assert.True(AdMediationSdk.IsInterstitialReady("inter"));

        // The ad was loaded somewhere in the first 0.3 seconds, so its age is now between 9 and
        // 9.3, below the limit of 10. After the next 1.5 seconds it is at least 10.5 old.
        Run(9);
        Assert.True(AdMediationSdk.IsInterstitialReady("inter"));
        Run(1.5);
        Assert.False(AdMediationSdk.IsInterstitialReady("inter"));
        Assert.Contains(AdMediationSdk.Debugger.AdUnits, r => r.Format == AdFormat.Interstitial && r.State == "expired");

        // Showing an expired ad is answered through DisplayFailed and opens no overlay.
        AdMediationSdk.ShowInterstitial("inter");
        Frame();
        Assert.Equal([AdErrorCode.AdNotReady], failures);
        Assert.False(AdMediationSdk.IsFullscreenAdShowing);
    }

    [Fact]
    public void Loads_before_initialisation_or_without_a_unit_fail_with_their_reason()
    {
        // Reset alone leaves the SDK uninitialised, which is what the first load needs in order to
        // fail.
        AdMediationSdk.Reset(CertainSettings());
        WatchInterstitial();
        AdMediationSdk.LoadInterstitial("inter");
        Frame();
        StartAds(CertainSettings());
        // StartAds has dropped the earlier handlers, so they are subscribed again. Had they
        // survived, the second failure would be listed twice.
        WatchInterstitial();
        AdMediationSdk.LoadInterstitial("");
        Frame();

        // The two spaces in the second line surround the empty unit id.
        Assert.Equal(["failed inter NotInitialized", "failed  InvalidAdUnit"], answers);
        Assert.Contains(LogLines.Warnings, w => w.Contains("before the SDK is initialised"));
        Assert.Contains(LogLines.Warnings, w => w.Contains("empty ad unit id"));
    }

    /// <summary>
    /// The rates 0 and 1 leave nothing to chance, so exact counts of 0 and 40 can be expected.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 40)]
    public void The_fill_rate_decides_how_many_loads_fill(double fillRate, int expectedFills)
    {
        StartAds(CertainSettings(s => s.Interstitial.FillRate = fillRate));
        WatchInterstitial();
        for (int i = 0; i < 40; i++)
        {
            // Each load has its own unit id, because a second request for the same unit would
            // replace the first and leave fewer than 40 answers.
            AdMediationSdk.LoadInterstitial("unit" + i);
        }
        Run(0.3);
        Assert.Equal(40, answers.Count);
        Assert.Equal(expectedFills, answers.Count(a => a.StartsWith("loaded")));
    }

    [Fact]
    public void The_same_seed_gives_the_same_answers()
    {
        // Runs one complete session and returns its answers as text. They are listed as they
        // arrive, so a different latency can also change the order.
        List<string> Session()
        {
            var s = CertainSettings(x =>
            {
                x.Networks = ["N1", "N2", "N3"];
                x.Interstitial.FillRate = 0.5;
                x.Interstitial.MinLatencySeconds = 0.1;
                x.Interstitial.MaxLatencySeconds = 1.0;
            });
            s.Seed = 1234;
            StartAds(s);
            var seen = new List<string>();
            AdMediationSdk.Interstitial.Loaded += (u, i) => seen.Add($"{u} {i.NetworkName} {i.Revenue} {i.LatencySeconds:0.0}");
            AdMediationSdk.Interstitial.LoadFailed += (u, e) => seen.Add($"{u} {e.Code}");
            for (int i = 0; i < 12; i++) AdMediationSdk.LoadInterstitial("u" + i);
            // Longer than the greatest latency of 1.0, so all twelve requests are answered.
            Run(1.2);
            return seen;
        }

        var first = Session();
        Engine.Reset();
        var second = Session();
        Assert.Equal(12, first.Count);
        Assert.Equal(first, second);
        // Both kinds of answer must occur. Otherwise two sessions of nothing but fills, or nothing
        // but failures, would say little about the seed.
        Assert.Contains(first, a => a.Contains("NoFill"));
        Assert.Contains(first, a => !a.Contains("NoFill"));
    }
}

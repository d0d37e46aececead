/*
 * Checks the two diagnostic views of the ad SDK, the mediation debugger and the call recorder, and
 * that the SDK key and ad unit ids do not leak through them or the log. The tests use ids with
 * distinctive words inside and then search all produced text for those words. The last test checks
 * the order and arguments the recorder keeps. Frames are run by hand, so the state before and
 * after a load finishes can be seen separately.
 */
using Strata.Engine;
using Strata.Services.Ads;

namespace Services.Tests;

public sealed class MediationDebuggerTests : ServiceFixture
{
    /// <summary>
    /// The capitalised words in these two constants are what the tests search for, so they must
    /// stay in the part that masking hides. The last two characters of the key remain visible and
    /// are compared literally.
    /// </summary>
    private const string Key = "sdk-key-SECRET-9f3a2b7c";
    private const string Unit = "unit-PRIVATE-4411";

    [Fact]
    public void The_debugger_shows_its_state_with_the_key_and_unit_ids_masked()
    {
        AdMediationSdk.Reset(CertainSettings(s => s.CountryCode = "fr"));
        AdMediationSdk.SetSdkKey(Key);
        AdMediationSdk.Initialize();
        // Initialisation is set to take 0.5 s, so 0.6 s completes it.
        Run(0.6);
        AdMediationSdk.ShowMediationDebugger();
        AdMediationSdk.LoadRewarded(Unit);
        AdMediationSdk.CreateBanner("banner-PRIVATE-0001", AdViewPosition.BottomCenter);

        var debugger = AdMediationSdk.Debugger;
        Assert.True(debugger.IsOpen);
        Assert.True(debugger.IsInitialized);
        Assert.Equal("FR", debugger.CountryCode);
        Assert.EndsWith("7c", debugger.MaskedSdkKey);
        // Units are listed in the order they were first requested. No frame has run since, so both
        // are still loading; 0.3 s later the 0.2 s latency has passed.
        Assert.Equal([AdFormat.Rewarded, AdFormat.Banner], debugger.AdUnits.Select(r => r.Format));
        Assert.All(debugger.AdUnits, r => Assert.Equal("loading", r.State));
        Run(0.3);
        Assert.Equal("ready", debugger.AdUnits[0].State);

        // Gathers the debugger's lines, masked key and masked unit ids into one text, so a single
        // search covers them all.
        string everything = string.Join("\n", debugger.Lines()) + debugger.MaskedSdkKey +
            string.Join("\n", debugger.AdUnits.Select(r => r.MaskedAdUnitId));
        Assert.DoesNotContain("SECRET", everything);
        Assert.DoesNotContain("PRIVATE", everything);

        debugger.Close();
        Assert.False(debugger.IsOpen);
    }

    [Fact]
    public void The_key_and_unit_ids_never_reach_the_log_or_the_recorder()
    {
        Log.Enabled = true;
        // With a fill rate of 0 the interstitial loads fail, which brings the messages for failed
        // loads into the check.
        AdMediationSdk.Reset(CertainSettings(s => { s.Interstitial.FillRate = 0; }));
        AdMediationSdk.SetSdkKey(Key);
        // The calls are deliberately out of order: a second key, a load before Initialize, then
        // shows of units that have nothing to show. Each can provoke a message that might quote
        // the key or the unit id.
        AdMediationSdk.SetSdkKey("another-SECRET-key-123");
        AdMediationSdk.LoadInterstitial(Unit);
        AdMediationSdk.Initialize();
        Run(1);
        AdMediationSdk.LoadInterstitial(Unit);
        AdMediationSdk.ShowInterstitial(Unit);
        AdMediationSdk.ShowBanner(Unit);
        Run(1);

        // Without this check an empty log would satisfy the searches below.
        Assert.NotEmpty(LogLines.Entries);
        Assert.All(LogLines.Entries, e => Assert.DoesNotContain("SECRET", e.Message));
        Assert.All(LogLines.Entries, e => Assert.DoesNotContain("PRIVATE", e.Message));
        Assert.DoesNotContain("SECRET", string.Join("\n", AdMediationSdk.Recorder.Entries));
        Assert.Contains(LogLines.Warnings, w => w.Contains("cannot change once the SDK has started") || w.Contains("before the SDK is initialised"));
    }

    [Fact]
    public void The_recorder_keeps_calls_and_callbacks_in_order()
    {
        StartAds(CertainSettings());
        // Drops what StartAds recorded, so the list below starts with this test's own calls.
        AdMediationSdk.Recorder.Clear();
        AdMediationSdk.CreateBanner("b", AdViewPosition.TopCenter);
        AdMediationSdk.SetBannerExtraParameter("b", "adaptive_banner", "true");
        AdMediationSdk.ShowRewarded("r", "revive");
        Run(0.3);

        // No rewarded ad was loaded, so its show fails quickly and is recorded ahead of the
        // banner's load, which needs 0.2 s.
        Assert.Equal(["CreateBanner", "SetBannerExtraParameter", "ShowRewarded", "Rewarded.DisplayFailed", "Banner.Loaded"],
            AdMediationSdk.Recorder.Entries.Select(e => e.Name));
        var create = AdMediationSdk.Recorder.Calls("CreateBanner").Single();
        // The ad unit id is kept apart from the arguments, so index 0 is the first parameter after
        // it.
        Assert.Equal(("b", AdViewPosition.TopCenter), (create.AdUnitId, (AdViewPosition)create.Arguments[0]!));
        Assert.Equal("revive", AdMediationSdk.Recorder.Calls("ShowRewarded").Single().Arguments[0]);
    }
}

/*
 * Drives the interstitial, rewarded and app-open formats against a scripted mediation SDK and
 * checks the analytics events, SDK call counts and manager state that come out. A test may queue
 * load or display outcomes on AdMediationSdk.Script, gets its manager from StartReady or
 * StartManager, moves engine time on with Run or RunUntil, and then reads the records. An outcome
 * has to be queued before the load or show that is to use it. The SDK, engine and event manager
 * are reached through static members, and the assembly turns test parallelisation off, so tests
 * don't interleave on that state.
 */
using System.Reflection;
using Strata.Engine;
using Strata.Services.Ads;
using Strata.Services.Analytics;
using Tervalo.Core.Runtime.EventManager;
using Zelt.Ads;

namespace AdsLayerTests;

public class FullscreenViewTests : AdsFixture
{
    [Fact]
    public void The_app_open_funnel_runs_from_the_sdk_start_to_its_dismissal()
    {
        StartTracking();
        // StartManager is used here, not StartReady, because the test has to see the app-open ad
        // before its load has ended as well as after.
        var manager = StartManager(Settings());
        Assert.False(manager.IsLoaded(AdsType.AppOpen));
        Assert.True(Engine.RunUntil(() => manager.IsLoaded(AdsType.AppOpen), 5f, Dt));
        manager.Show(AdsType.AppOpen, null, "");
        CloseOverlay();

        Assert.Equal(new[]
        {
            "AdsAOA_CallLoad", "AdsAOA_LoadDone", "AdsAOA_CallShow", "AdsAOA_PassedLogic", "AdsAOA_Displayed",
            "custom_ad_impression",
        }, AdEvents().Take(6));
        // The used-up advertisement is replaced by the reload check, which may come before the dismissal.
        Assert.Equal(new[] { "AdsAOA_CallLoad", "AdsAOA_Closed" }, AdEvents().Skip(6).Take(2).Order());
        // The interval is sent as text in whole seconds, so a load answered within its first
        // second reads "0".
        Assert.Equal("0", LastEvent("AdsAOA_LoadDone").Parameter("load_interval")!.Value.StringValue);
        Assert.Equal("", LastEvent("AdsAOA_CallShow").Parameter("placement")!.Value.StringValue);
    }

    /// <summary>
    /// The names are compared exactly, and they differ by format: the interstitial sends
    /// AdsInter_Display, the rewarded ad AdsReward_Displayed. Whoever changes one must keep that
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(AdsType.Interstitial, "ads_break", new[] { "AdsInter_CallShow", "AdsInter_PassedLogic", "AdsInter_Display", "custom_ad_impression", "AdsInter_CallLoad", "AdsInter_LoadDone" })]
    [InlineData(AdsType.Rewarded, "revive", new[] { "AdsReward_CallShow", "AdsReward_PassedLogic", "AdsReward_Displayed", "custom_ad_impression", "AdsReward_CallLoad", "AdsReward_LoadDone" })]
    public void A_show_sends_its_funnel_in_order_and_the_next_reload_check_loads_again(AdsType type, string placement, string[] funnel)
    {
        // The exact comparison below works only because the load events from the start-up are no
        // longer in the record when StartReady returns.
        var manager = StartReady();
        manager.Show(type, null, placement);
        CloseOverlay();
        // Two seconds let the reload check ask for a replacement and the load finish; these give
        // the last two funnel entries and make IsLoaded true again.
        Run(2);

        Assert.Equal(funnel, AdEvents());
        var show = AnalyticsSdk.Events.Where(e => e.Name.EndsWith("_CallShow") || e.Name.EndsWith("_PassedLogic"));
        // Assert.All also passes on an empty sequence; the funnel comparison above has already
        // proved that both events were sent.
        Assert.All(show, e => Assert.Equal(placement, e.Parameter("placement")!.Value.StringValue));
        Assert.True(manager.IsLoaded(type));
    }

    [Fact]
    public void The_load_interval_is_the_whole_seconds_from_request_to_answer()
    {
        // The fractions tell cutting from rounding: 2.7 s must give "2", where rounding would give
        // "3", and 1.45 s gives "1". A failed load is timed in the same way as a filled one.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Interstitial, LoadOutcome.Fill(2.7));
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Rewarded, LoadOutcome.NoFill(1.45));
        var manager = StartReady(inGame: false);
        manager.InitAdsInGame(false);
        Run(3.5);

        Assert.Equal("2", LastEvent("AdsInter_LoadDone").Parameter("load_interval")!.Value.StringValue);
        Assert.Equal("1", LastEvent("AdsReward_LoadFailed").Parameter("load_interval")!.Value.StringValue);
    }

    [Fact]
    public void A_load_that_never_answers_is_given_up_at_the_first_reload_check_after_the_timeout()
    {
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Interstitial, LoadOutcome.NoAnswer);
        // An interval of 1000 s keeps the manager's own reload check out of the test, so the only
        // checks are the direct module.Update() calls.
        var manager = StartReady(Settings(c => c.checkLoadAdsInterval = 1000), inGame: false);
        manager.InitAdsInGame(false);
        var module = manager.AdsModule!;
        Assert.Equal(1, Calls("LoadInterstitial"));

        // After 6 s the request still counts as pending and Update asks for nothing; after 7 s it
        // is given up and Update sends the second request. The limit therefore lies between these
        // two points.
        Run(6);
        module.Update();
        Assert.Equal(1, Calls("LoadInterstitial"));

        Run(1);
        module.Update();
        Assert.Equal(2, Calls("LoadInterstitial"));
        // Only one NoAnswer was queued, so the second request gets the script's ordinary fill.
        Run(1);
        Assert.True(manager.IsLoaded(AdsType.Interstitial));
    }

    [Fact]
    public void A_failed_load_waits_for_the_reload_check_and_is_not_retried_at_once()
    {
        // The failure arrives at 0.1 s, yet at 1 s there is still one request. By 4 s the 3 s
        // reload check has come round and sent the second one.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Rewarded, LoadOutcome.NoFill(0.1));
        var manager = StartReady(Settings(c => c.checkLoadAdsInterval = 3), inGame: false);
        manager.InitAdsInGame(false);
        Run(1);
        Assert.Equal(1, Calls("LoadRewarded"));
        Assert.Contains("AdsReward_LoadFailed", AdEvents());

        Run(3);
        Assert.Equal(2, Calls("LoadRewarded"));
        Run(1);
        Assert.True(manager.IsLoaded(AdsType.Rewarded));
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_reward_grants_nothing_but_ends_the_show()
    {
        var manager = StartReady();
        int granted = 0;
        manager.Show(AdsType.Rewarded, () => granted++, "revive");
        Assert.True(manager.isShowingAds);
        // The show has to end without a reward: isShowingAds was set by Show, and if the dismissal
        // left it set, the manager would go on reporting an ad on screen.
        CloseOverlay(); // closes early: the countdown has not run out

        Assert.Equal(0, granted);
        Assert.False(manager.isShowingAds);
        // The stamp is on the real-time clock, hence RealtimeSinceStartup and not GameTime. It is
        // set even though no reward was earned.
        Assert.InRange(Time.RealtimeSinceStartup - manager.LastTimeShowReward, 0, 0.25);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_grants_its_reward_once_when_the_sdk_reports_it()
    {
        var manager = StartReady();
        int granted = 0;
        manager.Show(AdsType.Rewarded, () => granted++, "ads_upgrade_Shovel");
        // The reward is granted while the overlay is still open, so the completion doesn't wait
        // for the dismissal.
        Assert.True(Engine.RunUntil(() => granted > 0, 10f, Dt));
        Assert.True(AdMediationSdk.Overlay!.RewardEarned);

        // A network that reports the same reward a second time grants nothing more.
        var raise = typeof(RewardedAdCallbacks).GetMethod("OnReceivedReward", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // The callback is non-public and found by its name; after a rename GetMethod returns null
        // and this call throws. The count must stay at 1 through both the repeated report and the
        // dismissal.
        raise.Invoke(AdMediationSdk.Rewarded, [Unit(AdsType.Rewarded), new AdReward("reward", 1), AdMediationSdk.Overlay.Info]);
        CloseOverlay();

        Assert.Equal(1, granted);
    }

    [Fact]
    public void A_failed_display_leaves_nothing_showing_runs_no_completion_and_lets_app_open_through()
    {
        var manager = StartReady();
        AdMediationSdk.Script.EnqueueDisplay(AdFormat.Interstitial, DisplayOutcome.Fail());
        int done = 0;
        manager.Show(AdsType.Interstitial, () => done++, "ads_break");
        // The flag goes up on the request, before the SDK has answered, so the failure path has to
        // take it down again.
        Assert.True(manager.isShowingAds);
        Run(0.5);

        Assert.Contains("AdsInter_DisplayFailed", AdEvents());
        Assert.False(manager.isShowingAds);
        // The failed display must not hold back the next interstitial, nor the app-open ad that
        // the return from pause asks for next.
        Assert.True(manager.CheckTimeShowInter());
        Engine.SetPause(false);
        Assert.Equal(1, Calls("ShowAppOpen"));
        CloseOverlay();

        // A later interstitial that does display is shown without a completion. If the failed show
        // had left its own behind, it would run here and done would become 1.
        Run(2);
        manager.Show(AdsType.Interstitial, null, "ads_break");
        CloseOverlay();
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_failed_rewarded_display_also_clears_the_showing_state()
    {
        var manager = StartReady();
        AdMediationSdk.Script.EnqueueDisplay(AdFormat.Rewarded, DisplayOutcome.Fail());
        int granted = 0;
        manager.Show(AdsType.Rewarded, () => granted++, "revive");
        Run(0.5);

        Assert.Contains("AdsReward_FailedToDisplay", AdEvents());
        Assert.False(manager.isShowingAds);
        Assert.Equal(0, granted);
    }

    [Fact]
    public void With_both_interstitial_gates_clear_nothing_loads_and_a_request_only_passes_the_logic()
    {
        // Interstitials have two gates: shouldShowInter for their own use and
        // isShowInterWhenNoReward for standing in for a rewarded ad. Loading stops only when both
        // are off.
        var manager = StartReady(Settings(c => { c.shouldShowInter = false; c.isShowInterWhenNoReward = false; }), inGame: false);
        manager.InitAdsInGame(false);
        Run(10);
        Assert.Equal(0, Calls("LoadInterstitial"));

        ClearRecords();
        int done = 0;
        manager.Show(AdsType.Interstitial, () => done++, "ads_break");
        Run(3);
        // The request gets as far as AdsInter_PassedLogic with no AdsInter_CallShow, and the
        // completion isn't run, so a caller can't wait for it.
        Assert.Equal(new[] { "AdsInter_PassedLogic" }, AdEvents());
        Assert.Equal(0, done);
    }

    [Fact]
    public void Interstitials_still_load_as_the_rewarded_stand_in_when_only_that_gate_is_set()
    {
        // Only one gate is cleared; the load below depends on Settings leaving
        // isShowInterWhenNoReward on.
        var manager = StartReady(Settings(c => c.shouldShowInter = false), inGame: false);
        manager.InitAdsInGame(false);
        Run(1);
        Assert.True(manager.IsLoaded(AdsType.Interstitial));
    }

    [Fact]
    public void With_app_open_switched_off_nothing_loads_and_a_request_sends_no_event()
    {
        var manager = StartReady(Settings(c => c.shouldShowAppOpen = false), inGame: false);
        Run(5);
        manager.Show(AdsType.AppOpen, null, "");
        // Both ways to an app-open ad are tried, the general Show and ShowAdsOpenFirt, because
        // each has to respect the switch.
        manager.ShowAdsOpenFirt();

        Assert.Equal(0, Calls("LoadAppOpen") + Calls("ShowAppOpen"));
        Assert.DoesNotContain(AdEvents(), e => e.StartsWith("AdsAOA", StringComparison.Ordinal));
        Assert.False(manager.IsLoaded(AdsType.AppOpen));
    }

    [Theory]
    [InlineData(AdsType.Interstitial)]
    [InlineData(AdsType.Rewarded)]
    [InlineData(AdsType.AppOpen)]
    public void Each_paid_impression_raises_the_revenue_event_before_its_analytics_record(AdsType type)
    {
        var manager = StartReady();
        var seen = new List<(AdsRevPaidEvent Event, AdsType Type, string? Unit, double Revenue, int EventsBefore)>();
        // The values are copied out inside the listener because the event object is used again for
        // later impressions. The number of analytics records at that moment is taken too: 0 proves
        // that the event comes before the record.
        EventManager.Instance.AddListener<AdsRevPaidEvent>(e =>
            seen.Add((e, e.adsType, e.adUnitId, e.info!.Revenue, AnalyticsSdk.Events.Count(x => x.Name == "custom_ad_impression"))));

        if (type == AdsType.AppOpen) manager.ShowAdsOpenFirt(); else manager.Show(type, null, "p");
        CloseOverlay();

        var paid = Assert.Single(seen);
        Assert.Equal(type, paid.Type);
        Assert.Equal(Unit(type), paid.Unit);
        Assert.Equal(0, paid.EventsBefore);
        var record = Assert.Single(AnalyticsSdk.Events, e => e.Name == "custom_ad_impression");
        // Names and values are compared as sequences, so the parameter order is part of the
        // contract; index 6 below is "value", which has to go out as a Double and not as text.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "ad_creative", "country", "value", "currency" },
            record.Parameters.Select(p => p.Name));
        var info = paid.Event.info!;
        Assert.Equal(new object?[] { "AppLovin", "Net A", Unit(type), info.AdFormat, info.CreativeId, "DE", paid.Revenue, "USD" },
            record.Parameters.Select(p => p.Value));
        Assert.Equal(AnalyticsValueKind.Double, record.Parameters[6].Kind);
    }

    [Fact]
    public void Two_impressions_reuse_the_one_event_object()
    {
        var manager = StartReady();
        var events = new List<AdsRevPaidEvent>();
        EventManager.Instance.AddListener<AdsRevPaidEvent>(events.Add);

        manager.Show(AdsType.Interstitial, null, "ads_break");
        CloseOverlay();
        manager.Show(AdsType.Rewarded, null, "revive");
        CloseOverlay();

        Assert.Equal(2, events.Count);
        // Both list entries are one object, so events[0] now reads Rewarded although it was raised
        // for the interstitial. A listener has to read the fields during the call and not keep the
        // reference.
        Assert.Same(events[0], events[1]);
        Assert.Equal(AdsType.Rewarded, events[0].adsType);
        Assert.Equal(2, AnalyticsSdk.Events.Count(e => e.Name == "custom_ad_impression"));
    }

    [Fact]
    public void Without_consent_the_funnel_is_silent_and_the_revenue_event_still_goes_out()
    {
        var manager = StartReady();
        int paid = 0;
        EventManager.Instance.AddListener<AdsRevPaidEvent>(_ => paid++);
        // Consent is withdrawn after the ads are ready, so only the show is affected: the
        // analytics events stop, while AdsRevPaidEvent still reaches its listeners once.
        Tervalo.Tracking.TrackingManager.SetEnableUserDataCollected(false);

        manager.Show(AdsType.Interstitial, null, "ads_break");
        CloseOverlay();

        Assert.Equal(1, paid);
        Assert.Empty(AdEvents());
    }
}

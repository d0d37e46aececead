/*
 * Exercises the rules that decide whether AdManager may show an advertisement, using a scripted
 * AdMediationSdk whose recorded calls stand for what reached the screen. Tests start a manager
 * with StartReady, ask for an ad through Show, end it with CloseOverlay and move the clock with
 * Run, then check callbacks, recorded calls and analytics events. Interstitials share one gap,
 * stored in LastTimeShowInter, which rewarded ads also reset. Scripted load outcomes are used up
 * in order, so where they are queued relative to StartReady decides which load they hit.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Zelt.Ads;

namespace AdsLayerTests;

public class ShowPolicyTests : AdsFixture
{
    [Fact]
    public void Inside_the_editor_every_fake_is_set_and_only_the_reward_runs()
    {
        // Has to be set before StartReady, since the four fake flags are expected to be on as soon
        // as the manager is ready.
        AdManager.RunningInEditor = true;
        var manager = StartReady();
        Assert.True(manager.isFakeBanner && manager.isFakeInter && manager.isFakeOpenApp && manager.isFakeReward);

        int rewards = 0, others = 0;
        manager.Show(AdsType.Rewarded, () => rewards++, "revive");
        manager.Show(AdsType.Interstitial, () => others++, "ads_break");
        manager.Show(AdsType.Banner, () => others++, "");
        manager.Show(AdsType.AppOpen, () => others++, "");
        Run(5);

        // Only the rewarded callback runs, because a reward has to be testable without a real ad.
        // The checks below confirm that the grant came with no SDK show call and no analytics
        // event.
        Assert.Equal(1, rewards);
        Assert.Equal(0, others);
        Assert.DoesNotContain(AdMediationSdk.Recorder.Calls(), c => c.Name.StartsWith("Show", StringComparison.Ordinal));
        Assert.Empty(AdEvents());
    }

    [Fact]
    public void The_first_interstitial_needs_no_wait_then_the_gap_counts_from_its_dismissal()
    {
        var manager = StartReady();
        // True straight after start: no ad has been dismissed yet, so there is no gap to wait out.
        Assert.True(manager.CheckTimeShowInter());
        int done = 0;
        manager.Show(AdsType.Interstitial, () => done++, "ads_break");
        Assert.True(manager.isShowingAds);
        CloseOverlay();
        Assert.Equal(1, done);
        Assert.False(manager.isShowingAds);
        Run(2); // a new interstitial loads

        // An interstitial is loaded again at this point, so the refusal that follows can only come
        // from the gap and not from a missing ad.
        Assert.True(manager.IsLoaded(AdsType.Interstitial));
        manager.Show(AdsType.Interstitial, () => done++, "ads_break");
        Assert.Equal(1, Calls("ShowInterstitial"));
        Assert.False(manager.CheckTimeShowInter());

        // Subtracts the time already spent since the dismissal, so the clock lands 59.5 s after
        // it. The request there is refused, and 0.6 s later, at 60.1 s, it passes, which places
        // the limit between the two.
        Run(manager.LastTimeShowInter + 59.5 - Time.RealtimeSinceStartup);
        manager.Show(AdsType.Interstitial, null, "ads_break");
        Assert.Equal(1, Calls("ShowInterstitial"));
        Run(0.6);
        manager.Show(AdsType.Interstitial, null, "ads_break");
        Assert.Equal(2, Calls("ShowInterstitial"));
    }

    [Fact]
    public void A_dismissed_rewarded_advertisement_also_holds_back_interstitials()
    {
        var manager = StartReady();
        manager.Show(AdsType.Rewarded, null, "ads_sell_all");
        CloseOverlay();
        // Leaves time for loading, yet stays far inside the gap that the rewarded dismissal
        // opened.
        Run(2);

        manager.Show(AdsType.Interstitial, null, "ads_break");
        Assert.Equal(0, Calls("ShowInterstitial"));
        Assert.False(manager.CheckTimeShowInter());
    }

    [Fact]
    public void The_gap_is_counted_in_real_seconds_even_while_game_time_stands_still()
    {
        var manager = StartReady();
        manager.Show(AdsType.Interstitial, null, "ads_break");
        CloseOverlay();
        // The stored time lies within 0.25 s of now, so it was written at the dismissal on the
        // real-time clock.
        Assert.InRange(Time.RealtimeSinceStartup - manager.LastTimeShowInter, 0, 0.25);

        // With the scale at 0 game time stands still while Run still advances real time. A gap
        // measured in game time would never end here.
        Time.TimeScale = 0;
        Run(61);
        Assert.True(manager.CheckTimeShowInter());
        manager.Show(AdsType.Interstitial, null, "ads_break");
        Assert.Equal(2, Calls("ShowInterstitial"));
    }

    [Fact]
    public void A_rewarded_request_without_a_rewarded_ad_falls_back_to_an_interstitial_inside_the_gap()
    {
        var manager = StartReady();
        manager.Show(AdsType.Interstitial, null, "ads_break");
        CloseOverlay();
        // Queued after StartReady, so the rewarded ad already loaded is unaffected and only its
        // reloads fail. Ten failures outlast the retries made during the three seconds below.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Rewarded, Enumerable.Repeat(LoadOutcome.NoFill(0.2), 10).ToArray());
        manager.Show(AdsType.Rewarded, null, "x");  // uses up the loaded rewarded ad
        CloseOverlay();
        Run(3); // the rewarded reload fails, a new interstitial loads
        Assert.False(manager.IsLoaded(AdsType.Rewarded));
        Assert.True(manager.IsLoaded(AdsType.Interstitial));
        Assert.False(manager.CheckTimeShowInter());

        int granted = 0;
        // The gap is still closed, yet the fallback interstitial shows because the player asked
        // for a reward. The grant waits for the overlay to close, and the event carries the
        // rewarded request's own placement.
        manager.Show(AdsType.Rewarded, () => granted++, "revive");
        Assert.Equal(0, granted);
        CloseOverlay();

        Assert.Equal(1, granted);
        Assert.Equal("revive", LastEvent("AdsInter_CallShow").Parameter("placement")!.Value.StringValue);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_ready_never_grants()
    {
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Rewarded, LoadOutcome.NoFill(0.2));
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Interstitial, LoadOutcome.NoFill(0.2));
        // The long check interval keeps a later retry from loading an ad during the test, so both
        // formats stay empty after their single failed load.
        var manager = StartReady(Settings(c => c.checkLoadAdsInterval = 1000), inGame: false);
        manager.InitAdsInGame(false);
        Run(2);
        ClearRecords();

        int granted = 0;
        manager.Show(AdsType.Rewarded, () => granted++, "revive");
        Run(5);

        Assert.Equal(0, granted);
        // The request got as far as the interstitial fallback, which logged its first event, but
        // no show call followed and nothing was granted.
        Assert.Equal(new[] { "AdsInter_PassedLogic" }, AdEvents());
        Assert.False(manager.isShowingAds);
    }

    [Fact]
    public void App_open_waits_while_an_interstitial_is_up_and_follows_each_resume_afterwards()
    {
        var manager = StartReady();
        manager.Show(AdsType.Interstitial, null, "ads_break");
        Run(0.3);
        // Asked for while the interstitial is up, so the resume below must not put a second ad
        // over it. The request is kept: after the close, a later resume shows the app-open ad
        // without another Show.
        manager.Show(AdsType.AppOpen, null, "");
        Engine.SetPause(true);
        Engine.SetPause(false);
        Assert.Equal(0, Calls("ShowAppOpen"));
        CloseOverlay();

        // Going into the background shows nothing; the ad comes with the return to the foreground.
        Engine.SetPause(true);
        Assert.Equal(0, Calls("ShowAppOpen"));
        Engine.SetPause(false);
        Assert.Equal(1, Calls("ShowAppOpen"));
        Assert.Equal("", LastEvent("AdsAOA_PassedLogic").Parameter("placement")!.Value.StringValue);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void App_open_is_stopped_by_its_fake_or_by_its_setting(bool fake, bool settingOff)
    {
        var manager = StartReady();
        // Each row switches on one blocker only, which proves that either is enough alone. Both
        // the request and the resume are then tried.
        manager.isFakeOpenApp = fake;
        if (settingOff) manager.adsConfig.shouldShowAppOpen = false;

        manager.Show(AdsType.AppOpen, null, "");
        Engine.SetPause(false);

        Assert.Equal(0, Calls("ShowAppOpen"));
        Assert.Empty(AdEvents());
    }

    [Fact]
    public void Starting_the_in_game_ads_loads_every_format_and_shows_the_banner_only_when_asked()
    {
        var manager = StartReady(Settings(c => c.shouldShowMREC = false), inGame: false);
        manager.InitAdsInGame(false);
        Assert.Equal(1, Calls("CreateBanner"));
        Assert.Equal(1, Calls("LoadInterstitial"));
        Assert.Equal(1, Calls("LoadRewarded"));
        Assert.Equal(0, Calls("CreateMrec"));
        Assert.Equal(0, Calls("ShowBanner"));

        // A second start with the flag set shows the banner, while the disabled MREC setting still
        // keeps that view from being created.
        manager.InitAdsInGame(true);
        Assert.Equal(1, Calls("ShowBanner"));
        Assert.Equal(0, Calls("CreateMrec"));
    }

    [Fact]
    public void A_zero_reload_period_checks_the_views_every_frame()
    {
        // Repeated failures leave the interstitial missing, so each check has a reason to load
        // again. Six frames must yield at least three load calls, which a single load at start
        // could not.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Interstitial, LoadOutcome.NoFill(0), LoadOutcome.NoFill(0), LoadOutcome.NoFill(0));
        var manager = StartReady(Settings(c => c.checkLoadAdsInterval = 0), inGame: false);
        manager.InitAdsInGame(false);
        Engine.Run(6, Dt);
        Assert.True(Calls("LoadInterstitial") >= 3);
    }
}

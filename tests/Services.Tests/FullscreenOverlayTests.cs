/*
 * Drives fullscreen ads through AdMediationSdk frame by frame and checks the overlay, the
 * callbacks and the game's time scale. Each test starts the SDK with StartAds, subscribes with
 * Watch, loads an ad, shows it and steps the engine, because loading, showing and hiding take
 * effect in later frames. Callbacks are written as short strings into one shared list, whose order
 * is then compared. The time scale must be 0 while an ad is on screen and return to its earlier
 * value afterwards.
 */
using Strata.Engine;
using Strata.Services.Ads;

namespace Services.Tests;

public sealed class FullscreenOverlayTests : ServiceFixture
{
    private readonly List<string> seen = new();

    /// <summary>
    /// Turns each callback into one line of text in arrival order. Rewarded callbacks are a subtype
    /// with one more event, so the reward handler is attached only when the cast succeeds.
    /// </summary>
    private void Watch(FullscreenAdCallbacks cb)
    {
        cb.Displayed += (_, i) => seen.Add($"displayed {i.Placement}");
        cb.DisplayFailed += (_, e, _) => seen.Add($"display failed {e.Code}");
        cb.Hidden += (_, _) => seen.Add("hidden");
        cb.RevenuePaid += (_, i) => seen.Add($"revenue {i.Revenue}");
        if (cb is RewardedAdCallbacks r) r.ReceivedReward += (_, reward, _) => seen.Add($"reward {reward.Label} {reward.Amount}");
    }

    /// <summary>
    /// The scripted fill is ready after a single frame, whereas unscripted loads take the 0.2 s
    /// latency from CertainSettings and need Run(0.3). It also fixes the revenue, which lets a test
    /// compare the exact text "revenue 0.02".
    /// </summary>
    private static void LoadRewarded(double revenue = 0.02)
    {
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Rewarded, LoadOutcome.Fill(revenue: revenue));
        AdMediationSdk.LoadRewarded("rew");
        Frame();
        Assert.True(AdMediationSdk.IsRewardedReady("rew"));
    }

    [Fact]
    public void A_rewarded_ad_pauses_the_game_counts_down_grants_its_reward_then_closes()
    {
        StartAds(CertainSettings(s => { s.Rewarded.CountdownSeconds = 15; s.RewardLabel = "coins"; s.RewardAmount = 2; }));
        Watch(AdMediationSdk.Rewarded);
        LoadRewarded();
        // A value other than 1 shows at the end that the earlier scale is restored and not merely
        // set to the default.
        Time.TimeScale = 0.5f;

        AdMediationSdk.ShowRewarded("rew", "revive");
        // Showing is deferred to the next frame, but the loaded ad is used up at once: it stops
        // being ready before the overlay exists.
        Assert.False(AdMediationSdk.IsFullscreenAdShowing);
        Assert.False(AdMediationSdk.IsRewardedReady("rew"));
        Frame();

        var overlay = AdMediationSdk.Overlay!;
        Assert.True(AdMediationSdk.IsFullscreenAdShowing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(["displayed revive", "revenue 0.02"], seen);
        Assert.Equal((AdFormat.Rewarded, "rew", "revive"), (overlay.Format, overlay.AdUnitId, overlay.Placement));
        // At most one frame of the countdown has passed: 15 - 1/60 is about 14.98.
        Assert.InRange(overlay.SecondsLeft, 14.9, 15);
        Assert.True(overlay.ClosingForfeitsReward);

        // The countdown must run on unscaled time, since the time scale is 0 here. After 10 of 15
        // seconds about 5 remain.
        Run(10);
        Assert.InRange(overlay.SecondsLeft, 4.8, 5.1);
        Assert.False(overlay.RewardEarned);
        Assert.DoesNotContain(seen, s => s.StartsWith("reward"));

        // That makes about 15.2 seconds in total, just past the countdown. The reward is granted
        // at that point, without waiting for the close, and the game stays paused until the
        // overlay goes.
        Run(5.2);
        Assert.True(overlay.RewardEarned);
        Assert.True(overlay.CanClose);
        Assert.Equal(0, overlay.SecondsLeft);
        Assert.Equal("reward coins 2", seen[^1]);
        Assert.Equal(0f, Time.TimeScale);

        Assert.True(overlay.Close());
        // Only the first Close is accepted. The overlay still counts as showing until the next
        // frame, which removes it, restores the time scale and raises Hidden.
        Assert.False(overlay.Close());
        Assert.True(AdMediationSdk.IsFullscreenAdShowing);
        Frame();
        Assert.Null(AdMediationSdk.Overlay);
        Assert.False(AdMediationSdk.IsFullscreenAdShowing);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal("hidden", seen[^1]);
        Assert.Single(seen, s => s.StartsWith("reward"));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_forfeits_the_reward()
    {
        StartAds(CertainSettings(s => s.Rewarded.CountdownSeconds = 15));
        Watch(AdMediationSdk.Rewarded);
        LoadRewarded();
        AdMediationSdk.ShowRewarded("rew");
        Frame();
        Run(3);

        // A rewarded ad can be closed at any time; after 3 of 15 seconds that costs the reward.
        // The 20 seconds that follow outlast the remaining 12, so a late reward would be caught.
        Assert.True(AdMediationSdk.Overlay!.Close());
        Run(20);

        Assert.DoesNotContain(seen, s => s.StartsWith("reward"));
        Assert.Equal("hidden", seen[^1]);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        StartAds(CertainSettings(s => s.Interstitial.CountdownSeconds = 5));
        Watch(AdMediationSdk.Interstitial);
        AdMediationSdk.LoadInterstitial("inter");
        // 0.3 s is 18 frames, enough for the 0.2 s load latency of 12 frames.
        Run(0.3);
        AdMediationSdk.ShowInterstitial("inter", "ads_break");
        Frame();
        var overlay = AdMediationSdk.Overlay!;

        Run(4);
        Assert.False(overlay.CanClose);
        // Unlike a rewarded ad, an interstitial refuses Close while its countdown runs: 5 - 4
        // leaves about 1 second.
        Assert.False(overlay.Close());
        Assert.InRange(overlay.SecondsLeft, 0.9, 1.1);
        Run(1.2);
        Assert.True(overlay.CanClose);
        Assert.False(overlay.RewardEarned);
        Assert.True(overlay.Close());
        Frame();

        // The revenue is not scripted here, so the second entry is compared with itself; this line
        // fixes the count and the order, the next one the kind of entry.
        Assert.Equal(["displayed ads_break", seen[1], "hidden"], seen);
        Assert.StartsWith("revenue", seen[1]);
    }

    [Fact]
    public void A_failed_display_leaves_the_game_running_and_uses_up_the_advertisement()
    {
        StartAds(CertainSettings());
        Watch(AdMediationSdk.Interstitial);
        // Scripts the outcome of the next display of this unit; the load itself still succeeds.
        AdMediationSdk.Script.EnqueueDisplay("inter", DisplayOutcome.Fail());
        AdMediationSdk.LoadInterstitial("inter");
        Run(0.3);

        AdMediationSdk.ShowInterstitial("inter");
        Run(1);

        Assert.Equal(["display failed DisplayFailed"], seen);
        Assert.Null(AdMediationSdk.Overlay);
        Assert.Equal(1f, Time.TimeScale);
        // The failed attempt consumed the ad, so it must be loaded again before another show.
        Assert.False(AdMediationSdk.IsInterstitialReady("inter"));
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_fails_without_touching_the_first()
    {
        StartAds(CertainSettings());
        Watch(AdMediationSdk.Interstitial);
        var appOpenFailures = new List<AdErrorCode>();
        AdMediationSdk.AppOpen.DisplayFailed += (_, e, _) => appOpenFailures.Add(e.Code);
        AdMediationSdk.LoadInterstitial("inter");
        AdMediationSdk.LoadAppOpen("aoa");
        Run(0.3);

        AdMediationSdk.ShowInterstitial("inter");
        // Both shows are requested before a frame runs, so the second must be refused even though
        // the first is not yet on screen.
        AdMediationSdk.ShowAppOpen("aoa");
        Frame();

        Assert.Equal([AdErrorCode.AlreadyShowing], appOpenFailures);
        Assert.Equal(AdFormat.Interstitial, AdMediationSdk.Overlay!.Format);
        // A refusal with AlreadyShowing keeps the loaded ad, in contrast to a failed display,
        // which uses it up.
        Assert.True(AdMediationSdk.IsAppOpenReady("aoa"));
    }

    [Fact]
    public void Auto_close_ends_the_advertisement_for_headless_runs()
    {
        StartAds(CertainSettings(s => { s.AppOpen.CountdownSeconds = 2; s.AutoCloseSeconds = 0.5; }));
        Watch(AdMediationSdk.AppOpen);
        AdMediationSdk.LoadAppOpen("aoa");
        Run(0.3);
        float shownAt = Time.UnscaledTime;
        AdMediationSdk.ShowAppOpen("aoa");

        Assert.True(Engine.RunUntil(() => seen.Contains("hidden"), 5f, Dt));
        // The 2 s countdown plus 0.5 s until auto close gives 2.5 s; the range leaves room for
        // whole frames.
        Assert.InRange(Time.UnscaledTime - shownAt, 2.45, 2.7);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_reset_while_an_advertisement_shows_lets_the_game_run_and_drops_what_was_pending()
    {
        StartAds(CertainSettings());
        Watch(AdMediationSdk.Rewarded);
        LoadRewarded();
        AdMediationSdk.ShowRewarded("rew");
        Frame();
        Assert.Equal(0f, Time.TimeScale);
        // Forgets the events of the show itself, so anything found later was delivered after the
        // reset.
        seen.Clear();

        AdMediationSdk.Reset(CertainSettings());
        Run(20);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AdMediationSdk.IsFullscreenAdShowing);
        Assert.Empty(seen);
    }
}

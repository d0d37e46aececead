/*
 * Boots scene 0 with the loading screen and follows it until scene 1 opens, with an app-open ad,
 * without one, and without an advertisement manager. BootSceneZero registers templates and scenes,
 * loads scene 0 and fills the two fields, so a test calls it before using them. Ad outcomes are
 * queued before that call, because loading begins during the boot. The tests then advance the
 * engine and compare game time, real time, SDK calls and the progress bar.
 */
using DeepMine.Content;
using Strata.Engine;
using Strata.Services.Ads;
using Strata.UI;
using Tervalo.Tracking;
using Zelt.Ads;

namespace AdsLayerTests;

public class LoadingSceneTests : AdsFixture
{
    private Loading loading = null!;
    private Image fill = null!;

    private void BootSceneZero(bool withAdManager = true)
    {
        // Templates and scenes have to be registered before LoadNow(0), since the objects looked
        // up afterwards are created by that load.
        Resources.RegisterTemplate(TrackingTemplates.TemplatePath, () => TrackingTemplates.Build([TrackerType.Firebase]));
        if (withAdManager) AdsTemplates.Register(Settings(c => c.shouldShowMREC = false));
        LoadingScene.Register();
        SceneManager.Register(1, "Game", _ => new GameObject("GameSceneMarker"));
        SceneManager.LoadNow(0);
        loading = EngineObject.FindObjectOfType<Loading>()!;
        fill = loading.fill!;
    }

    private bool InSceneOne => SceneManager.ActiveScene.BuildIndex == 1;

    [Fact]
    public void An_app_open_ad_ready_after_three_seconds_is_shown_at_once_then_the_game_scene_opens()
    {
        // The fill takes 2.5 s from its request, and the SDK start comes before that, which puts
        // the show at about 3 s.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.AppOpen, LoadOutcome.Fill(2.5));
        BootSceneZero();
        Assert.Same(loading, EngineObject.FindObjectOfType<Loading>());
        Assert.NotNull(TrackingManager.Instance);
        var manager = AdManager.Instance!;
        Assert.Equal(0f, fill.fillAmount);

        Assert.True(Engine.RunUntil(() => Calls("ShowAppOpen") > 0, 5f, Dt));
        // Asked for within the frame in which the advertisement became ready, about 3 s in.
        var loaded = AdMediationSdk.Recorder.Callbacks("AppOpen.Loaded")[0];
        Assert.Equal(loaded.Frame, AdMediationSdk.Recorder.Calls("ShowAppOpen")[0].Frame);
        Assert.InRange(Time.RealtimeSinceStartup, 2.95f, 3.15f);
        float shownAtGameTime = Time.GameTime;
        Assert.True(fill.fillAmount > 0f);
        Assert.Equal(1, Calls("ShowAppOpen"));
        Assert.Equal(1, Calls("CreateBanner"));
        Assert.Equal(1, Calls("LoadInterstitial"));
        Assert.Equal(1, Calls("LoadRewarded"));
        Assert.Equal(1, Calls("ShowBanner"));
        Assert.Equal(0, Calls("CreateMrec"));
        Assert.Equal("", LastEvent("AdsAOA_CallShow").Parameter("placement")!.Value.StringValue);

        // Game time stands still under the advertisement; the second of waiting follows its dismissal.
        CloseOverlay();
        Assert.False(InSceneOne);
        Assert.True(Engine.RunUntil(() => InSceneOne, 3f, Dt));
        Assert.InRange(Time.GameTime - shownAtGameTime, 0.95f, 1.15f);

        // The loading object goes with its scene, but the image reference kept in the field can
        // still be read. The bar stops short of full, and the same value two seconds later shows
        // that nothing moves it any more.
        Assert.False(EngineObject.IsAlive(loading));
        Assert.InRange(fill.fillAmount, 0.01f, 0.99f);
        float left = fill.fillAmount;
        Run(2);
        Assert.Equal(left, fill.fillAmount);
        Assert.True(EngineObject.IsAlive(AdManager.Instance) && EngineObject.IsAlive(TrackingManager.Instance));

        Assert.Equal(new[] { "AdsAOA_CallLoad", "AdsAOA_LoadDone", "AdsAOA_CallShow", "AdsAOA_PassedLogic" },
            AdEvents().Where(e => e.StartsWith("AdsAOA", StringComparison.Ordinal)).Take(4));
    }

    [Fact]
    public void Without_an_app_open_ad_the_scene_asks_for_it_after_fifteen_seconds_and_goes_on()
    {
        // Three silent outcomes cover the first request and up to two repeats, so no ad turns up
        // within the 15 s wait.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.AppOpen, LoadOutcome.NoAnswer, LoadOutcome.NoAnswer, LoadOutcome.NoAnswer);
        BootSceneZero();

        // The scene asks for the ad although none is loaded: the request passes the logic, but no
        // ShowAppOpen reaches the SDK. Scene 1 follows about a second later, at 16 s.
        Assert.True(Engine.RunUntil(() => AnalyticsSdkHas("AdsAOA_PassedLogic"), 20f, Dt));
        Assert.True(loading.timer > Loading.AppOpenWaitSeconds);
        Assert.InRange(Time.GameTime, 15f, 15.3f);
        Assert.Equal(0, Calls("ShowAppOpen"));
        Assert.Equal(1, Calls("ShowBanner"));

        Assert.True(Engine.RunUntil(() => InSceneOne, 3f, Dt));
        Assert.InRange(Time.GameTime, 16f, 16.4f);
        Assert.True(fill.fillAmount < 1f);
    }

    [Fact]
    public void Without_an_advertisement_manager_the_game_scene_still_opens()
    {
        // With no manager the 15 s wait is skipped: scene 1 has to open within 3 s, with a warning
        // and without a caught exception.
        BootSceneZero(withAdManager: false);
        Assert.Contains(LogLines.Warnings, w => w.Contains("AdManger"));

        Assert.True(Engine.RunUntil(() => InSceneOne, 3f, Dt));
        Assert.Contains(LogLines.Warnings, w => w.Contains("no advertisement manager"));
        Assert.Empty(Engine.CaughtExceptions);
    }

    private static bool AnalyticsSdkHas(string name) => AdEvents().Contains(name);
}

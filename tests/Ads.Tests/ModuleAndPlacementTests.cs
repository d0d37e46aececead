/*
 * Checks which ad views the module creates and when, where banner and medium rectangle are placed,
 * and how the two report loads, impressions and clicks. Tests that depend on creation pass inGame:
 * false or use StartManager, then call InitAdsInGame themselves, because the views other than
 * app-open don't exist before that call. Placement has two routes: a named AdViewPosition, or
 * coordinates worked out by GetPositionBannerExtra. Results are read from the SDK's call counts
 * and view objects, the analytics events and the AdsRevPaidEvent listeners.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Tervalo.Core.Runtime.EventManager;
using Zelt.Ads;

namespace AdsLayerTests;

public class ModuleAndPlacementTests : AdsFixture
{
    [Fact]
    public void Before_the_game_starts_its_ads_only_the_app_open_view_exists_and_is_revisited()
    {
        // The first app-open load fails at 0.1 s, so the second request within 6 s can only come
        // from the 2 s reload check.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.AppOpen, LoadOutcome.NoFill(0.1));
        StartTracking();
        var manager = StartManager(Settings(c => c.checkLoadAdsInterval = 2));
        Run(6);

        Assert.True(Calls("LoadAppOpen") >= 2);
        Assert.Equal(0, Calls("LoadInterstitial") + Calls("LoadRewarded") + Calls("CreateBanner") + Calls("CreateMrec"));
        Assert.True(manager.IsLoaded(AdsType.AppOpen));
        Assert.False(manager.IsLoaded(AdsType.Interstitial));
        ClearRecords();
        // With no interstitial view yet, the request ends without a single event, not even
        // AdsInter_CallShow.
        manager.Show(AdsType.Interstitial, null, "ads_break");
        Assert.Empty(AdEvents());
    }

    [Fact]
    public void Loading_a_format_again_only_logs_when_it_is_ready_and_loads_when_it_is_not()
    {
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Rewarded, LoadOutcome.NoFill(0.1));
        // The long check interval rules out an automatic retry, so the second LoadRewarded call
        // below must come from LoadAd. The interstitial is already loaded and gets a log line
        // only.
        var manager = StartReady(Settings(c => c.checkLoadAdsInterval = 1000), inGame: false);
        manager.InitAdsInGame(false);
        Run(1);
        LogLines.Clear();

        manager.LoadAd(AdsType.Interstitial);
        manager.LoadAd(AdsType.Rewarded);

        // The log lines are compared letter by letter, their odd spelling included.
        Assert.Equal(new[] { "AdView Has+Interstitial", "AdView Null: Start Load Asd +Rewarded" },
            LogLines.Infos.Where(l => l.StartsWith("AdView", StringComparison.Ordinal)));
        Assert.Equal(1, Calls("LoadInterstitial"));
        Assert.Equal(2, Calls("LoadRewarded"));
    }

    [Fact]
    public void Test_ads_open_the_mediation_debugger_once_the_sdk_has_started()
    {
        StartTracking();
        StartManager(Settings(c => c.isTestAds = true));
        // The debugger must stay closed until the SDK has started, which is why the test looks
        // once before time moves and once after.
        Assert.False(AdMediationSdk.Debugger.IsOpen);
        Run(1);
        Assert.True(AdMediationSdk.Debugger.IsOpen);
        Assert.DoesNotContain(SdkKey, AdMediationSdk.Debugger.MaskedSdkKey);
        Assert.DoesNotContain(SdkKey, string.Join("\n", AdMediationSdk.Debugger.Lines()));
    }

    /// <summary>
    /// At density 2.625, 1080 x 1920 pixels are 411.43 x 731.43 units, and the ad is 300 x 250.
    /// BottomRight is then 411.43 - 300 = 111.43 and 731.43 - 250 = 481.43. The doubled names
    /// centre the ad on a quarter line: CenterCenterLeft gives 411.43 / 4 - 150 = -47.14, so part
    /// of the ad lies beyond the left edge. A value outside the enum gives 0, 0.
    /// </summary>
    public static TheoryData<MRECPos, float, float> ComputedPlaces => new()
    {
        { MRECPos.CenterCenterLeft, -47.14f, 240.71f },
        { MRECPos.TopCenterCenter, 55.71f, 57.86f },
        { MRECPos.CenterCenterRigh, 158.57f, 240.71f },
        { MRECPos.BottomCenterCenter, 55.71f, 423.57f },
        { MRECPos.BottomRight, 111.43f, 481.43f },
        { MRECPos.TopLeft, 0f, 0f },
        { (MRECPos)13, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(ComputedPlaces))]
    public void Places_are_computed_in_density_independent_units_from_the_top_left(MRECPos place, float x, float y)
    {
        // The density comes from the SDK settings and the pixel size from Screen, so both have to
        // be set before the place is computed.
        AdMediationSdk.Reset(SdkSettings(density: 2.625f));
        Screen.Width = 1080;
        Screen.Height = 1920;

        var at = ExtensionApplovinModule.GetPositionBannerExtra(place, new Vector2(300, 250));

        // The table is rounded to two decimals, hence the tolerance.
        Assert.Equal(x, at.x, 0.01f);
        Assert.Equal(y, at.y, 0.01f);
    }

    /// <summary>
    /// The SDK parameter is lower-case text; a plain bool.ToString() would give "True" and fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    public void The_banner_is_created_at_its_place_with_its_extra_parameter_and_colour(bool adaptive, string text)
    {
        var colour = new Color(0.1f, 0.2f, 0.3f, 1f);
        var manager = StartReady(Settings(c => { c.isAdaptiveBanner = adaptive; c.bannerBackgroundColor = colour; c.bannerPosition = AdViewPosition.TopCenter; }));

        var view = AdMediationSdk.FindAdView(AdFormat.Banner, Unit(AdsType.Banner))!;
        Assert.Equal(AdViewPosition.TopCenter, view.Position);
        Assert.Equal(text, view.ExtraParameters[AdMediationSdk.AdaptiveBannerParameter]);
        Assert.Equal(colour, view.BackgroundColor);
        Assert.True(manager.IsLoaded(AdsType.Banner));

        // Moving the banner changes the view that already exists: the reference taken above shows
        // the new place without another lookup.
        manager.UpdatePositionBanner(AdViewPosition.BottomRight);
        Assert.Equal(AdViewPosition.BottomRight, view.Position);
        manager.Show(AdsType.Banner, null, "");
        Assert.True(view.IsOnScreen);
        // OnFake with only its first flag set takes the banner off the screen again.
        manager.OnFake(true, false, false, false);
        Assert.False(view.IsShown);
    }

    [Fact]
    public void The_banner_funnel_reports_its_load_and_click_and_the_revenue_carries_its_format()
    {
        StartTracking();
        var manager = StartManager(Settings());
        var seen = new List<(AdsType, string?)>();
        EventManager.Instance.AddListener<AdsRevPaidEvent>(e => seen.Add((e.adsType, e.adUnitId)));
        Run(1.5);
        // Passing true also shows the banner, so an impression is paid without a separate Show
        // call. The listener is added before this point so as not to miss it.
        manager.InitAdsInGame(true);
        Run(1);
        AdMediationSdk.FindAdView(AdFormat.Banner, Unit(AdsType.Banner))!.Click();
        Run(0.2);

        // The filter drops the load events of the other formats. The single impression has to be
        // the banner's, because nothing else is shown.
        Assert.Equal(new[] { "AdsBanner_CallLoad", "AdsBanner_LoadDone", "custom_ad_impression", "AdsBanner_Click" },
            AdEvents().Where(e => e.StartsWith("AdsBanner", StringComparison.Ordinal) || e == "custom_ad_impression"));
        Assert.Equal(new[] { (AdsType.Banner, (string?)Unit(AdsType.Banner)) }, seen);
    }

    [Fact]
    public void A_banner_switched_off_creates_nothing_yet_showing_still_asks_the_sdk()
    {
        var manager = StartReady(Settings(c => c.shouldShowBanner = false), inGame: false);
        manager.InitAdsInGame(true);
        Run(2);

        Assert.Equal(0, Calls("CreateBanner"));
        Assert.DoesNotContain(AdEvents(), e => e.StartsWith("AdsBanner", StringComparison.Ordinal));
        // shouldShowBanner guards the creation only; InitAdsInGame(true) still sends its
        // ShowBanner request to the SDK.
        Assert.Equal(1, Calls("ShowBanner"));
        Assert.False(manager.IsLoaded(AdsType.Banner));
    }

    [Fact]
    public void A_failed_banner_sends_its_failure_and_is_not_asked_again()
    {
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Banner, LoadOutcome.NoFill(0.1));
        var manager = StartReady(inGame: false);
        manager.InitAdsInGame(false);
        // Ten seconds leave room for reload checks, but unlike the fullscreen formats a failed
        // banner isn't requested again.
        Run(10);
        Assert.Contains("AdsBanner_LoadFailed", AdEvents());
        Assert.Equal(1, Calls("CreateBanner"));
        Assert.False(manager.IsLoaded(AdsType.Banner));
    }

    /// <summary>
    /// A null marks the four places that have no matching AdViewPosition; those have to be set by
    /// coordinates.
    /// </summary>
    public static TheoryData<MRECPos, AdViewPosition?> MrecPlaces => new()
    {
        { MRECPos.TopCenter, AdViewPosition.TopCenter },
        { MRECPos.BottomCenter, AdViewPosition.BottomCenter },
        { MRECPos.CenterLeft, AdViewPosition.CenterLeft },
        { MRECPos.CenterRigh, AdViewPosition.CenterRight },
        { MRECPos.Centered, AdViewPosition.Centered },
        { MRECPos.TopLeft, AdViewPosition.TopLeft },
        { MRECPos.TopRight, AdViewPosition.TopRight },
        { MRECPos.BottomLeft, AdViewPosition.BottomLeft },
        { MRECPos.BottomRight, AdViewPosition.BottomRight },
        { MRECPos.TopCenterCenter, null },
        { MRECPos.BottomCenterCenter, null },
        { MRECPos.CenterCenterLeft, null },
        { MRECPos.CenterCenterRigh, null },
    };

    [Theory]
    [MemberData(nameof(MrecPlaces))]
    public void The_medium_rectangle_stands_at_a_named_place_or_at_a_computed_corner(MRECPos place, AdViewPosition? named)
    {
        var manager = StartReady(Settings(c => c.mrecPosition = place));
        var view = AdMediationSdk.FindAdView(AdFormat.Mrec, Unit(AdsType.MREC))!;
        // The expected value comes from the same helper the module uses, so this test proves the
        // wiring only; the numbers themselves are covered by ComputedPlaces.
        var expected = ExtensionApplovinModule.GetPositionBannerExtra(place, new Vector2(300, 250));

        Assert.Equal(named, view.Position);
        if (named is null) Assert.Equal((expected.x, expected.y), view.PositionDp);
    }

    [Fact]
    public void The_medium_rectangle_moves_shows_and_never_reports_itself_loaded()
    {
        var manager = StartReady(Settings(c => c.mrecPosition = MRECPos.TopLeft));
        var view = AdMediationSdk.FindAdView(AdFormat.Mrec, Unit(AdsType.MREC))!;
        var seen = new List<AdsType>();
        EventManager.Instance.AddListener<AdsRevPaidEvent>(e => seen.Add(e.adsType));

        manager.UpdatePositionMREC(MRECPos.Centered);
        Assert.Equal(AdViewPosition.Centered, view.Position);
        manager.UpdatePositionMREC(MRECPos.CenterCenterLeft);
        // A view has either a named position or coordinates: moving to a computed place clears
        // Position. The value outside the enum that follows must still leave the view with
        // coordinates.
        Assert.Null(view.Position);
        manager.UpdatePositionMREC((MRECPos)13);
        Assert.NotNull(view.PositionDp);

        manager.Show(AdsType.MREC, null, "shop");
        Run(0.3);
        Assert.True(view.IsOnScreen);
        Assert.Equal("shop", LastEvent("AdsMREC_CallShow").Parameter("placement")!.Value.StringValue);
        Assert.Equal(new[] { AdsType.MREC }, seen);
        // IsLoaded stays false for this format even while the ad is on screen, so it can't be used
        // to decide whether the rectangle may be shown.
        Assert.False(manager.IsLoaded(AdsType.MREC));
        manager.Hide(AdsType.MREC);
        Assert.False(view.IsShown);
    }

    [Fact]
    public void An_unknown_medium_rectangle_place_creates_nothing_but_still_reports_the_load()
    {
        // Creating with a place outside the enum makes no view, whereas moving an existing view to
        // such a place leaves it there. AdsMREC_CallLoad is sent before or regardless of that, so
        // the event alone doesn't prove that a view exists.
        var manager = StartReady(Settings(c => c.mrecPosition = (MRECPos)13));
        Assert.Equal(0, Calls("CreateMrec"));
        Assert.Null(AdMediationSdk.FindAdView(AdFormat.Mrec, Unit(AdsType.MREC)));
        manager.LoadAd(AdsType.MREC);
        Assert.Equal(new[] { "AdsMREC_CallLoad" }, AdEvents());
    }

    [Fact]
    public void A_medium_rectangle_switched_off_neither_loads_shows_nor_hides()
    {
        var manager = StartReady(Settings(c => c.shouldShowMREC = false), inGame: false);
        manager.InitAdsInGame(false);
        manager.LoadAd(AdsType.MREC);
        manager.Show(AdsType.MREC, null, "x");
        manager.Hide(AdsType.MREC);
        Assert.Equal(0, Calls("CreateMrec") + Calls("ShowMrec") + Calls("HideMrec"));
        Assert.DoesNotContain(AdEvents(), e => e.StartsWith("AdsMREC", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_the_views_again_does_not_report_one_impression_twice()
    {
        // The slow 3 s fill keeps the banner in its loading state while InitAdsInGame runs a
        // second time.
        AdMediationSdk.Script.EnqueueLoad(AdFormat.Banner, LoadOutcome.Fill(3));
        var manager = StartReady(inGame: false);
        var seen = new List<AdsType>();
        EventManager.Instance.AddListener<AdsRevPaidEvent>(e => seen.Add(e.adsType));

        manager.InitAdsInGame(false);
        manager.InitAdsInGame(false); // the banner is still loading and the medium rectangle never says it is loaded
        manager.LoadAd(AdsType.MREC);
        manager.Show(AdsType.Banner, null, "");
        manager.Show(AdsType.MREC, null, "");
        Run(4);

        // The rectangle comes first because the banner fills only after 3 s. Were handlers added
        // again by each repeated load, a format would appear here more than once.
        Assert.Equal(new[] { AdsType.MREC, AdsType.Banner }, seen);
        Assert.Equal(2, AnalyticsSdk_ImpressionCount());
    }

    private static int AnalyticsSdk_ImpressionCount() => AdEvents().Count(e => e == "custom_ad_impression");
}

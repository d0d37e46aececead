/*
 * Checks where banner and medium rectangle views stand on screen, and when they count as visible,
 * paid and clickable. The layout tests set a screen size and density, create a view, look it up
 * with FindAdView and compare its Rect in pixels, without running a frame. The remaining tests run
 * engine time so that loads and callbacks can happen. A view is on screen only when it is both
 * shown and loaded, and revenue depends on that.
 */
using Strata.Engine;
using Strata.Services.Ads;

namespace Services.Tests;

public sealed class AdViewTests : ServiceFixture
{
    /// <summary>
    /// Each row gives screen width, height, density, the adaptive flag and the position, then the
    /// expected x, y, width and height in pixels. Bottom centre in the first row is x = (1080 -
    /// 840) / 2 = 120 and y = 1920 - 131.25 = 1788.75. The adaptive phone banner is 64 * 2.625 =
    /// 168 high, hence y = 1920 - 168 = 1752.
    /// </summary>
    public static TheoryData<int, int, float, bool, AdViewPosition, float, float, float, float> BannerCases => new()
    {
        // phone portrait at 2.625: a 320 by 50 banner is 840 by 131.25 pixels
        { 1080, 1920, 2.625f, false, AdViewPosition.BottomCenter, 120f, 1788.75f, 840f, 131.25f },
        { 1080, 1920, 2.625f, false, AdViewPosition.TopLeft, 0f, 0f, 840f, 131.25f },
        { 1080, 1920, 2.625f, false, AdViewPosition.CenterRight, 240f, 894.375f, 840f, 131.25f },
        // adaptive: the screen's width (411.4 dp) by 64 dp
        { 1080, 1920, 2.625f, true, AdViewPosition.BottomCenter, 0f, 1752f, 1080f, 168f },
        // a desktop window at density 1 is wide enough for the 728 by 90 leaderboard
        { 1280, 720, 1f, false, AdViewPosition.TopCenter, 276f, 0f, 728f, 90f },
        { 1280, 720, 1f, false, AdViewPosition.BottomRight, 552f, 630f, 728f, 90f },
        { 1280, 720, 1f, true, AdViewPosition.Centered, 0f, 315f, 1280f, 90f },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void A_banner_stands_at_its_named_place(int w, int h, float density, bool adaptive, AdViewPosition position,
        float x, float y, float width, float height)
    {
        // The screen is set before the SDK starts and the view is created, so the expected place
        // depends on the row alone.
        Screen.Width = w;
        Screen.Height = h;
        StartAds(CertainSettings(s => s.ScreenDensity = density));
        AdMediationSdk.CreateBanner("banner", position);
        // The flag is set after creation, and the rectangle read next must already follow it.
        AdMediationSdk.SetBannerExtraParameter("banner", AdMediationSdk.AdaptiveBannerParameter, adaptive ? "true" : "false");

        var rect = AdMediationSdk.FindAdView(AdFormat.Banner, "banner")!.Rect;

        Assert.Equal(x, rect.X, 0.01f);
        Assert.Equal(y, rect.Y, 0.01f);
        Assert.Equal(width, rect.Width, 0.01f);
        Assert.Equal(height, rect.Height, 0.01f);
    }

    /// <summary>
    /// The numbers belong to a 1280 by 720 screen and a 300 by 250 view: right is 1280 - 300 = 980,
    /// the vertical centre (720 - 250) / 2 = 235, the bottom 720 - 250 = 470. The cast value 13
    /// lands where BottomCenter does.
    /// </summary>
    [Theory]
    [InlineData(AdViewPosition.TopRight, 980f, 0f)]
    [InlineData(AdViewPosition.CenterLeft, 0f, 235f)]
    [InlineData(AdViewPosition.BottomCenter, 490f, 470f)]
    [InlineData((AdViewPosition)13, 490f, 470f)]
    public void A_medium_rectangle_stands_at_its_named_place(AdViewPosition position, float x, float y)
    {
        StartAds(CertainSettings(s => s.ScreenDensity = 1f));
        AdMediationSdk.CreateMrec("mrec", position);

        var rect = AdMediationSdk.FindAdView(AdFormat.Mrec, "mrec")!.Rect;

        Assert.Equal(new AdRect(x, y, 300f, 250f), rect);
    }

    [Fact]
    public void A_medium_rectangle_at_an_x_and_y_in_dp_follows_the_density_and_moves()
    {
        Screen.Width = 1080;
        Screen.Height = 1920;
        StartAds(CertainSettings(s => s.ScreenDensity = 2.625f));
        // The offsets are in dp and are multiplied by the density: 55.71 * 2.625 is about 146.24,
        // and the width is 300 * 2.625 = 787.5.
        AdMediationSdk.CreateMrec("mrec", 55.71f, 57.86f);
        var view = AdMediationSdk.FindAdView(AdFormat.Mrec, "mrec")!;

        Assert.Equal(146.24f, view.Rect.X, 0.01f);
        Assert.Equal(151.88f, view.Rect.Y, 0.01f);
        Assert.Equal(787.5f, view.Rect.Width, 0.01f);
        Assert.Equal(656.25f, view.Rect.Height, 0.01f);

        AdMediationSdk.UpdateMrecPosition("mrec", AdViewPosition.BottomRight);
        Assert.Equal(new AdRect(1080 - 787.5f, 1920 - 656.25f, 787.5f, 656.25f), view.Rect);
        Assert.Equal(AdViewPosition.BottomRight, view.Position);

        // Placing by coordinates clears the named position. The negative x is kept, about -123.74
        // pixels, and is not pushed back onto the screen.
        AdMediationSdk.UpdateMrecPosition("mrec", -47.14f, 240.71f);
        Assert.Null(view.Position);
        Assert.Equal(-47.14f * 2.625f, view.Rect.X, 0.01f);
    }

    [Fact]
    public void Without_a_set_density_the_screen_dpi_over_96_is_used()
    {
        AdMediationSdk.Reset(CertainSettings());
        // 192 / 96 gives 2. A dpi of 0 must yield 1, since a density of 0 would shrink each view
        // to nothing.
        Screen.Dpi = 192;
        Assert.Equal(2f, AdMediationSdk.ScreenDensity);
        Screen.Dpi = 0;
        Assert.Equal(1f, AdMediationSdk.ScreenDensity);
    }

    [Fact]
    public void A_banner_is_on_screen_when_shown_and_loaded_and_is_paid_once_per_advertisement()
    {
        StartAds(CertainSettings());
        var seen = new List<string>();
        AdMediationSdk.Banner.Loaded += (_, _) => seen.Add("loaded");
        AdMediationSdk.Banner.RevenuePaid += (_, i) => seen.Add($"revenue {i.AdFormat}");
        // Queued before CreateBanner, because creating the view already starts the load that takes
        // this outcome.
        AdMediationSdk.Script.EnqueueLoad("banner", LoadOutcome.Fill(latencySeconds: 1));

        AdMediationSdk.CreateBanner("banner", AdViewPosition.BottomCenter);
        AdMediationSdk.SetBannerBackgroundColor("banner", Color.black);
        AdMediationSdk.ShowBanner("banner");
        var view = AdMediationSdk.FindAdView(AdFormat.Banner, "banner")!;
        // IsShown follows the request at once, while IsOnScreen also waits for the ad, which is
        // due after 1 second.
        Assert.True(view.IsShown);
        Assert.False(view.IsOnScreen);
        Run(0.5);
        Assert.Empty(seen);

        Run(0.6);
        Assert.True(view.IsOnScreen);
        Assert.Equal(["loaded", "revenue BANNER"], seen);
        Assert.Equal(Color.black, view.BackgroundColor);
        // The background keeps the height and y of the banner but spans the full width of the
        // screen.
        Assert.Equal(new AdRect(0, view.Rect.Y, Screen.Width, view.Rect.Height), view.BackgroundRect);

        AdMediationSdk.HideBanner("banner");
        Assert.False(view.IsOnScreen);
        AdMediationSdk.ShowBanner("banner");
        // Gives a second payment time to appear. The same ad is back on screen, so revenue must
        // still be listed just once.
        Run(0.2);
        Assert.True(view.IsOnScreen);
        Assert.Single(seen, s => s.StartsWith("revenue"));
    }

    [Fact]
    public void A_hidden_view_is_not_paid_and_cannot_be_clicked()
    {
        StartAds(CertainSettings());
        var seen = new List<string>();
        AdMediationSdk.Mrec.RevenuePaid += (_, _) => seen.Add("revenue");
        AdMediationSdk.Mrec.Clicked += (_, _) => seen.Add("clicked");
        // Created and given time to load, but never shown. The click below therefore has no
        // visible ad to land on.
        AdMediationSdk.CreateMrec("mrec", AdViewPosition.Centered);
        Run(0.5);

        AdMediationSdk.FindAdView(AdFormat.Mrec, "mrec")!.Click();
        Run(0.5);

        Assert.Empty(seen);
    }

    /// <summary>
    /// An unknown unit id must not create a view by accident. Each of the three calls gives its own
    /// warning and is still kept by the recorder.
    /// </summary>
    [Fact]
    public void Calls_for_views_never_created_warn_and_change_nothing()
    {
        StartAds(CertainSettings());
        AdMediationSdk.ShowBanner("nobody");
        AdMediationSdk.UpdateBannerPosition("nobody", AdViewPosition.TopLeft);
        AdMediationSdk.HideMrec("nobody");
        Run(0.5);

        Assert.Empty(AdMediationSdk.AdViews);
        Assert.Equal(3, LogLines.Warnings.Count(w => w.Contains("never created")));
        Assert.Equal(3, AdMediationSdk.Recorder.Calls().Count(c => c.AdUnitId == "nobody"));
    }
}

/*
 * Checks the painted side of the advertising SDK: the full-screen overlay, banners and the
 * debugger panel, and how they take input from the game. Press and ClickAt feed simulated keys and
 * mouse clicks through Input and run a frame so the SDK can react. Paint collects the 2D draw
 * commands, so texts and rectangles can be compared without a window. Callbacks come in a frame
 * after the click that caused them, which is why an extra Frame or Run follows most clicks.
 */
using Strata.Engine;
using Strata.Services.Ads;

namespace Services.Tests;

/// <summary>What the SDK draws for the backend, and the clicks and keys it answers.</summary>
public sealed class AdSurfaceTests : ServiceFixture
{
    /// <summary>
    /// Presses and releases a key within one call. yDown is measured from the top like the ad
    /// rectangles, while the mouse position counts from the bottom, so on a screen 720 high a yDown
    /// of 5 becomes 715. The release is followed by its own BeginFrame, so the next Press starts
    /// from a key that is up.
    /// </summary>
    private static void Press(KeyCode key, float x = 0, float yDown = 0)
    {
        Input.SetMousePosition(new Vector2(x, Screen.Height - yDown));
        Input.PressKey(key);
        Input.BeginFrame();
        Frame();
        Input.ReleaseKey(key);
        Input.BeginFrame();
    }

    private static void ClickAt(AdRect rect) => Press(KeyCode.Mouse0, rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

    private static List<Draw2DCommand> Paint()
    {
        var list = new Draw2DList();
        Overlay2D.PaintAll(list);
        return list.Commands.ToList();
    }

    /// <summary>
    /// Needs a started SDK. The countdown is set before the load, the run lets the load finish, and
    /// the extra frame is needed because the overlay is checked after the show has been processed.
    /// </summary>
    private static void ShowInterstitial(double countdown)
    {
        AdMediationSdk.Settings.Interstitial.CountdownSeconds = countdown;
        AdMediationSdk.LoadInterstitial("inter");
        Run(0.3);
        AdMediationSdk.ShowInterstitial("inter");
        Frame();
        Assert.NotNull(AdMediationSdk.Overlay);
    }

    [Fact]
    public void The_game_gets_no_input_while_a_full_screen_ad_shows()
    {
        StartAds(CertainSettings());
        ShowInterstitial(countdown: 1);
        // The key press reaches the raw reading but not the one the game uses, which shows that
        // input is masked and not lost.
        Input.PressKey(KeyCode.Space);
        Input.BeginFrame();

        Assert.False(Input.Enabled);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKeyDownRaw(KeyCode.Space));

        Run(1.1);
        Assert.True(AdMediationSdk.Overlay!.Close());
        Frame();
        Assert.True(Input.Enabled);
    }

    [Fact]
    public void The_close_button_works_once_the_countdown_allows_and_a_click_elsewhere_is_a_click_on_the_ad()
    {
        StartAds(CertainSettings());
        var seen = new List<string>();
        AdMediationSdk.Interstitial.Clicked += (_, _) => seen.Add("clicked");
        AdMediationSdk.Interstitial.Hidden += (_, _) => seen.Add("hidden");
        ShowInterstitial(countdown: 2);
        var overlay = AdMediationSdk.Overlay!;

        // Too early: the countdown is 2 seconds. The press neither closes the overlay nor counts
        // as a click on the ad, since the list later holds only the one click made on the
        // creative.
        ClickAt(overlay.CloseButtonRect);
        Run(0.1);
        Assert.Same(overlay, AdMediationSdk.Overlay);

        ClickAt(overlay.CreativeRect);
        // Also carries the overlay past its countdown, so the next press on the close button
        // works.
        Run(2);
        Assert.Equal(["clicked"], seen);

        ClickAt(overlay.CloseButtonRect);
        // Closing begins in the frame of the click, but Hidden is not raised until the next one.
        Assert.True(overlay.IsClosing);
        Assert.Equal(["clicked"], seen);
        Frame();
        Assert.Equal(["clicked", "hidden"], seen);
    }

    [Fact]
    public void The_overlay_is_drawn_with_its_countdown_and_then_its_close_button()
    {
        StartAds(CertainSettings(s => s.Rewarded.CountdownSeconds = 10));
        AdMediationSdk.LoadRewarded("rew");
        Run(0.3);
        AdMediationSdk.ShowRewarded("rew");
        Frame();

        var texts = Paint().Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Reward in 10 s", texts);
        Assert.Contains("Close now and lose the reward", texts);
        // Passes the 10 second countdown, after which the offer to leave without the reward must
        // be gone.
        Run(10.1);
        texts = Paint().Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Reward earned", texts);
        Assert.Contains("X", texts);
        Assert.DoesNotContain("Close now and lose the reward", texts);

        // Escape closes the overlay once the countdown is over, just as the button does.
        Press(KeyCode.Escape);
        Frame();
        Assert.Null(AdMediationSdk.Overlay);
        Assert.DoesNotContain(Paint(), c => c.Text == "Reward earned");
    }

    [Fact]
    public void A_banner_on_screen_is_drawn_at_its_place_over_its_background_and_answers_clicks()
    {
        StartAds(CertainSettings());
        int clicks = 0;
        AdMediationSdk.Banner.Clicked += (_, _) => clicks++;
        AdMediationSdk.CreateBanner("banner", AdViewPosition.BottomCenter);
        AdMediationSdk.SetBannerBackgroundColor("banner", Color.gray);
        Run(0.3);
        // The banner has had time to load but has not been shown, so not even its background may
        // be painted.
        Assert.DoesNotContain(Paint(), c => c.Kind == Draw2DKind.Rect);

        AdMediationSdk.ShowBanner("banner");
        var view = AdMediationSdk.FindAdView(AdFormat.Banner, "banner")!;
        var rects = Paint().Where(c => c.Kind == Draw2DKind.Rect).ToList();
        // Order matters, because later commands paint over earlier ones: first the background
        // across the whole screen width, then the banner itself.
        Assert.Equal(new Rect(0, view.Rect.Y, Screen.Width, view.Rect.Height), rects[0].Rect);
        Assert.Equal(Color.gray, rects[0].Color);
        Assert.Equal(new Rect(view.Rect.X, view.Rect.Y, view.Rect.Width, view.Rect.Height), rects[1].Rect);

        ClickAt(view.Rect);
        Frame();
        Assert.Equal(1, clicks);
        // The point (5, 5) is in the top left corner, far from the banner at the bottom, so the
        // count must stay at 1.
        Press(KeyCode.Mouse0, 5, 5);
        Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_debugger_panel_blocks_the_game_until_it_is_closed()
    {
        StartAds(CertainSettings());
        AdMediationSdk.ShowMediationDebugger();
        Assert.False(Input.Enabled);
        Assert.Contains(Paint(), c => c.Kind == Draw2DKind.Text && c.Text!.StartsWith("SDK key: ••••"));

        // The panel has to take this click while Input.Enabled is false for the game. ClickAt runs
        // the frame, so the result can be read at once.
        ClickAt(AdMediationSdk.Debugger.CloseButtonRect);

        Assert.False(AdMediationSdk.Debugger.IsOpen);
        Assert.True(Input.Enabled);
        Assert.DoesNotContain(Paint(), c => c.Kind == Draw2DKind.Text);
    }
}

using Strata.Engine;
using Strata.UI;
using Strata.Services.Ads;
using Strata.Services.Analytics;

namespace Game.Tests;

public sealed class AdBreakTests
{
    /// <summary>A world whose breaks come every <paramref name="interval"/> seconds, counted from the panel's first frame.</summary>
    private static PanelWorld World(int interval = 20, string ads = "sdk") =>
        new(ads, m => m.GameConfig.time_ads_break = interval, startHud: false);

    private static int Interstitials() => AdMediationSdk.Recorder.Calls("ShowInterstitial").Count;

    [Fact]
    public void A_countdown_from_three_covers_the_hud_then_the_break_ad_comes_and_the_next_break_counts_from_its_dismissal()
    {
        using var w = World();
        var panel = w.Panels.AdBreak;
        Assert.Equal(20f, panel.timeBreak);
        // the countdown starts once 20 s of play are counted from the panel's first frame
        w.Seconds(20f - panel.timer - 3 * PanelWorld.Dt);
        Assert.False(panel.IsVisible());
        Assert.True(Engine.RunUntil(() => panel.IsVisible(), 6 * PanelWorld.Dt, PanelWorld.Dt));
        // the first step of the count has been made in the frame it started
        Assert.Contains(panel.txCountDown!.text, new[] { "3", "2" });
        Assert.InRange(panel.fill!.fillAmount, 0f, 0.01f);

        var seen = new List<string>();
        for (int i = 0; i < 170; i++)
        {
            PanelWorld.Frames(1);
            if (seen.Count == 0 || seen[^1] != panel.txCountDown.text) seen.Add(panel.txCountDown.text);
        }
        Assert.Equal(new[] { "2", "1", "0" }, seen);
        Assert.True(panel.fill.fillAmount > 0.9f);
        Assert.True(panel.IsVisible());
        PanelWorld.Frames(15);
        Assert.False(panel.IsVisible());
        Assert.Equal(1, Interstitials());
        var call = Assert.Single(AnalyticsSdk.Events, e => e.Name == "AdsInter_CallShow");
        Assert.Equal("ads_break", call.Parameter("placement")!.Value.StringValue);

        // dismissed 5 s later: the next break comes 20 s after that
        w.Seconds(5f);
        PanelWorld.CloseAd();
        w.Seconds(19.5f);
        Assert.False(panel.IsVisible());
        w.Seconds(1f);
        Assert.True(panel.IsVisible());
    }

    [Fact]
    public void A_break_waits_for_the_player_to_land_and_breaks_counted_down_meanwhile_ask_only_once()
    {
        using var w = World(interval: 5);
        var panel = w.Panels.AdBreak;
        w.W.Player.isFlying = true;
        Assert.True(Engine.RunUntil(() => panel.IsVisible(), 6f, PanelWorld.Dt));
        Assert.True(Engine.RunUntil(() => !panel.IsVisible(), 4f, PanelWorld.Dt));
        Assert.True(panel.IsWaiting);
        Assert.Equal(0, Interstitials());

        // a second countdown runs while the first break still waits
        Assert.True(Engine.RunUntil(() => panel.IsVisible(), 6f, PanelWorld.Dt));
        Assert.True(Engine.RunUntil(() => !panel.IsVisible(), 4f, PanelWorld.Dt));
        Assert.Equal(0, Interstitials());

        // landing brings one break ad, not one per countdown
        w.W.Player.isFlying = false;
        PanelWorld.Frames(3);
        Assert.Equal(1, Interstitials());
        Assert.False(panel.IsWaiting);
        PanelWorld.CloseAd();
        PanelWorld.Frames(30);
        Assert.Equal(1, Interstitials());
    }

    [Fact]
    public void A_declined_break_lets_the_next_come_an_interval_after_the_countdown_started_and_stopping_ends_the_breaks()
    {
        using var w = World(interval: 10, ads: "none");
        var panel = w.Panels.AdBreak;
        Assert.True(Engine.RunUntil(() => panel.IsVisible(), 11f, PanelWorld.Dt));
        Assert.True(Engine.RunUntil(() => !panel.IsVisible(), 4f, PanelWorld.Dt));
        int frames = 0;
        while (!panel.IsVisible() && frames < 1000)
        {
            PanelWorld.Frames(1);
            frames++;
        }
        // 10 s after the first countdown began, of which 3 s were the countdown
        Assert.InRange(frames * PanelWorld.Dt, 6.9f, 7.1f);

        panel.StopCountDown();
        Assert.False(panel.IsVisible());
        w.Seconds(25f);
        Assert.False(panel.IsVisible());
        Assert.False(panel.IsWaiting);
    }

    [Fact]
    public void The_panel_mirrors_the_hud_battery_warning_every_frame_shown_or_not()
    {
        using var w = World(interval: 1000, ads: "none");
        var copy = w.Panels.AdBreak.fakeBaterry!;
        w.Seconds(0.5f); // the battery bar fills up from 0 at the start
        Assert.False(copy.ActiveSelf);
        w.Stats.ChangeIndex(IndexType.Battery, -75, false);
        w.Seconds(0.5f);
        Assert.True(w.W.Hud.BatteryDialog.isShow);
        Assert.True(copy.ActiveSelf);
        Assert.False(w.Panels.AdBreak.IsVisible());

        // while the countdown covers the HUD the copy lies exactly over the HUD's warning: one warning shows
        w.Panels.AdBreak.Show();
        w.Seconds(0.5f);
        var hudWarning = w.W.Hud.BatteryDialog.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.NotNull(hudWarning);
        Assert.Equal(hudWarning, copy.GetComponent<RectTransform>()!.GetScreenRect());
        w.Panels.AdBreak.Hide();

        w.Stats.ChangeFullAmount(IndexType.Battery);
        w.Seconds(0.5f);
        Assert.False(copy.ActiveSelf);
    }
}

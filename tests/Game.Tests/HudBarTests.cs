/*
 * Exercises the HUD in a running HudTestWorld: stats and inventory are changed, frames or seconds
 * are run, and the displayed texts, fills and scales are read back. What is displayed trails the
 * data because tweens carry it, so a bar's recorded amount can be checked at once but its label
 * only after the tween has had time to finish. xUnit creates a new instance of the class for each
 * test case, so no case sees the stats or the HUD of another.
 */
using DeepMine.Content;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Tervalo.Core.Runtime.EventManager;

namespace Game.Tests;

/// <summary>The stat bars, the inventory label, the ore pop-up and the battery warnings.</summary>
public sealed class HudBarTests : IDisposable
{
    private readonly HudTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(50f, 100, 0.5f)]
    [InlineData(0f, 100, 0f)]
    [InlineData(3f, 0, 1f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(2f, -4, 1f)]
    public void A_bars_fill_is_amount_over_maximum_and_a_maximum_of_0_divides_nothing(float value, int max, float expected)
    {
        // With a maximum of 0 or less there is nothing to divide by, so the result depends on the
        // amount alone: 3 of 0 and 2 of -4 give 1, while 0 of 0 gives 0.
        float portion = IndexBar.Portion(value, max);
        Assert.True(float.IsFinite(portion));
        Assert.Equal(expected, portion, 4);
    }

    [Fact]
    public void Bars_count_up_from_0_within_a_tenth_of_a_second_and_follow_only_their_own_stat()
    {
        var bar = _w.Hud.BatteryBar;
        var battery = _w.Stat(IndexType.Battery);
        HudTestWorld.Frames(1);
        // The recorded amount is the final one after a single frame, while the label is still
        // counting up to it.
        Assert.Equal(battery.Amount, bar.amount);
        HudTestWorld.Frames(3);
        int midway = int.Parse(bar.indexText!.text);
        Assert.InRange(midway, 1, battery.Amount - 1);
        _w.Seconds(0.1f);
        Assert.Equal(battery.Amount.ToString(), bar.indexText.text);
        Assert.Equal(1f, bar.fill!.fillAmount, 3);

        // A change of another stat must leave this label alone. The wait of 0.2 seconds is longer
        // than a count takes, so a wrong reaction would have become visible.
        _w.Stats.ChangeIndex(IndexType.Health, -50, true);
        _w.Seconds(0.2f);
        Assert.Equal(battery.Amount.ToString(), bar.indexText.text);
        _w.Stats.ChangeIndex(IndexType.Battery, -battery.Amount / 2, true);
        _w.Seconds(0.2f);
        Assert.Equal(battery.Amount.ToString(), bar.indexText.text);
        Assert.Equal((float)battery.Amount / battery.AmoutMax, bar.fill.fillAmount, 3);
    }

    [Fact]
    public void A_change_during_a_running_tween_starts_from_the_last_recorded_amount_and_the_newer_tween_writes_last()
    {
        // Lets the first count-up from 0 finish, so that the only tweens running later are those
        // of the two changes.
        _w.Seconds(0.5f);
        var bar = _w.Hud.HealthBar;
        var health = _w.Stat(IndexType.Health);
        int start = health.Amount;
        _w.Stats.ChangeIndex(IndexType.Health, -100, true);
        // Two frames leave the first tween unfinished when the second change arrives. The target
        // becomes start - 100 + 50 = start - 50.
        HudTestWorld.Frames(2);
        _w.Stats.ChangeIndex(IndexType.Health, 50, true);
        Assert.Equal(start - 50, bar.amount);
        _w.Seconds(0.2f);
        // If the older tween wrote last, the label would end at start - 100 although the recorded
        // amount is right.
        Assert.Equal((start - 50).ToString(), bar.indexText!.text);
    }

    [Fact]
    public void A_bar_with_a_stat_maximum_of_0_shows_full_while_owned_and_never_an_invalid_fill()
    {
        var go = new GameObject("DynamiteFill");
        var image = go.AddComponent<Image>();
        var bar = go.AddComponent<IndexBar>();
        bar.Setup(IndexType.Dynamite, image);
        // With a maximum of 0 the fill can only be empty or full: 0 while none is owned, 1 as soon
        // as there are 3.
        _w.Stat(IndexType.Dynamite).AmoutMax = 0;
        _w.Seconds(0.3f);
        Assert.Equal(0f, image.fillAmount);
        _w.Stats.ChangeIndex(IndexType.Dynamite, 3, true);
        _w.Seconds(0.3f);
        Assert.Equal(1f, image.fillAmount);
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));
    }

    [Fact]
    public void The_dynamite_counter_vanishes_at_0_and_comes_back()
    {
        var bar = _w.Hud.DynamiteBar;
        var dynamite = _w.Stat(IndexType.Dynamite);
        _w.Stats.ChangeIndex(IndexType.Dynamite, 1, true);
        HudTestWorld.Frames(1);
        Assert.Equal(Vector3.one, bar.tr!.LocalScale);
        _w.Stats.ChangeIndex(IndexType.Dynamite, -1, true);
        Assert.Equal(0, dynamite.Amount);
        // No frame runs after the change, so the bar has to hide inside the event itself and not
        // in a later update.
        Assert.Equal(Vector3.zero, bar.tr.LocalScale);
        _w.Stats.ChangeIndex(IndexType.Dynamite, 2, true);
        Assert.Equal(Vector3.one, bar.tr.LocalScale);
    }

    [Fact]
    public void A_disabled_bar_stops_following_and_does_not_subscribe_again_when_enabled()
    {
        _w.Seconds(0.3f);
        var bar = _w.Hud.HealthBar;
        int shown = bar.amount;
        bar.Enabled = false;
        _w.Stats.ChangeIndex(IndexType.Health, -10, true);
        // One change falls while the bar is disabled and one after it is enabled again. The amount
        // stays as it was, so the subscription ended with the disabling and was not renewed.
        bar.Enabled = true;
        _w.Stats.ChangeIndex(IndexType.Health, -10, true);
        _w.Seconds(0.3f);
        Assert.Equal(shown, bar.amount);
    }

    [Fact]
    public void The_inventory_label_counts_to_items_over_room_follows_sales_and_upgrades()
    {
        int room = _w.Stat(IndexType.Inventory).AmoutMax;
        _w.Inventory.Add(OresType.Stone, 3);
        _w.Inventory.Add(OresType.Coal, 2);
        _w.Seconds(0.6f);
        var label = _w.Hud.InventoryBar.txNumber!;
        Assert.Equal($"5/{room}", label.text);

        // The upgrade changes only the room; the label has to be rewritten although the item count
        // is still 5.
        _w.Stats.UpgradeIndex(IndexType.Inventory, 0);
        int bigger = _w.Stat(IndexType.Inventory).AmoutMax;
        Assert.True(bigger > room);
        _w.Seconds(0.1f);
        Assert.Equal($"5/{bigger}", label.text);

        _w.Inventory.SellAll();
        _w.Seconds(0.25f);
        int during = int.Parse(label.text.Split('/')[0]);
        // The sale counts down from 5 to 0. After 0.25 seconds the label must be strictly in
        // between, and after 0.55 seconds it must have arrived.
        Assert.InRange(during, 1, 4);
        _w.Seconds(0.3f);
        Assert.Equal($"0/{bigger}", label.text);
    }

    [Fact]
    public void The_inventory_label_starts_from_the_stored_inventory()
    {
        _w.Inventory.Add(OresType.Stone, 3);
        _w.Inventory.Add(OresType.Coal, 2);
        // The restart builds a new HUD from what was stored, so the 5 below has to come from the
        // saved profile and not from pickup events.
        _w.Manager.PlayerProfiler.Save();
        HudTestWorld.Frames(1);
        _w.Restart();
        _w.Seconds(0.6f);
        Assert.Equal($"5/{_w.Stat(IndexType.Inventory).AmoutMax}", _w.Hud.InventoryBar.txNumber!.text);
    }

    [Fact]
    public void The_ore_pop_up_names_each_pickup_and_holds_two_seconds_after_the_last()
    {
        var popup = _w.Hud.DialogOres;
        HudTestWorld.Frames(1);
        Assert.Equal(Vector3.zero, popup.trName!.LocalScale);

        _w.Inventory.Add(OresType.Coal, 1);
        Assert.Equal("+Coal", popup.txName!.text);
        _w.Seconds(0.15f);
        Assert.Equal(Vector3.one, popup.trName.LocalScale);
        _w.Seconds(0.85f);
        // This second pickup comes 1 second after the first and restarts the hold. At 2.5 seconds
        // the pop-up is still open, though the first hold would have ended at 2; at 3.2 seconds,
        // 2.2 after this pickup, it is closed.
        _w.Inventory.Add(OresType.Diamond, 1);
        Assert.Equal("+Diamond", popup.txName.text);
        _w.Seconds(1.5f);
        Assert.Equal(Vector3.one, popup.trName.LocalScale);
        _w.Seconds(0.7f);
        Assert.Equal(Vector3.zero, popup.trName.LocalScale);

        // its icon is the picked kind's, shown from the next frame on
        HudTestWorld.Frames(1);
        var icon = popup.GameObject.GetComponentInChildren<OreIconLabel>()!.image!;
        Assert.Same(OreIcons.Get(OresType.Diamond), icon.sprite);

        // a sale names nothing
        _w.Inventory.SellAll();
        _w.Seconds(0.2f);
        Assert.Equal(Vector3.zero, popup.trName.LocalScale);
        Assert.Equal("+Diamond", popup.txName.text);
    }

    /// <summary>
    /// The rows sit on both sides of each edge: 0.33 shows nothing and 0.329 the low warning, while
    /// 0.2 itself already belongs to the critical one. Low and critical are never shown together.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, false, false)]
    [InlineData(0.33f, false, false, false)]
    [InlineData(0.329f, true, true, false)]
    [InlineData(0.21f, true, true, false)]
    [InlineData(0.2f, true, false, true)]
    [InlineData(0f, true, false, true)]
    public void Battery_warnings_follow_the_bars_displayed_fill(float fill, bool isShow, bool low, bool critical)
    {
        var dialog = _w.Hud.BatteryDialog;
        var battery = _w.Stat(IndexType.Battery);
        _w.Seconds(0.2f);
        battery.Amount = (int)MathF.Round(fill * battery.AmoutMax);
        // The amount was set directly on the stat, so the event is raised by hand to make the bar
        // follow.
        EventManager.Instance.Raise(new IndexChangeEvent(battery));
        _w.Seconds(0.2f);
        // The amount is a rounded whole number and can miss the edge: with a maximum of 100, 0.329
        // becomes 33 and the fill 0.33, which shows no warning. The wait before this line lets the
        // tween end, so it cannot overwrite the exact value.
        dialog.fill!.fillAmount = fill; // exactly the edge
        HudTestWorld.Frames(1);
        Assert.Equal(isShow, dialog.isShow);
        Assert.Equal(low, dialog._batteryLow!.ActiveSelf);
        Assert.Equal(critical, dialog._batteryCritical!.ActiveSelf);
    }

    [Fact]
    public void The_pulsing_number_counts_to_its_value_and_pulses_back_to_its_scale()
    {
        var go = new GameObject("Pulse");
        var text = new GameObject("Number").AddComponent<Text>();
        var bar = go.AddComponent<Effectbar>();
        bar.txNumber = text;
        // The pulsed transform is the bar's own, so the last check reads the scale that the effect
        // has to restore.
        bar.effectBar = go.Transform;
        bar.SetEffect(40);
        _w.Seconds(0.6f);
        Assert.Equal("40", text.text);
        Assert.Equal(1f, go.Transform.LocalScale.x, 3);
    }
}

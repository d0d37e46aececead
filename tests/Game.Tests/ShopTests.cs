/*
 * Drives the upgrade shop through its panels and checks the money, the stat, the shown texts and
 * buttons, the events, the sounds and the reported upgrades after each purchase. Every test builds
 * its own panel world, sets levels or money, has the upgrade panel draw itself with SetInfo, and
 * then presses a button or calls its handler. Calling the handler directly gets past a disabled
 * button, which shows that the handler itself refuses. Once drawn, the panels follow money changes
 * made through the stats without another SetInfo.
 */
using Strata.Engine;
using Strata.Services.Ads;
using Zelt.Ads;

namespace Game.Tests;

public sealed class ShopTests
{
    /// <summary>
    /// Single throws when no row or more than one row has the type, so a badly built panel fails
    /// here and not in a later check.
    /// </summary>
    private static ItemUpgrade Row(PanelWorld w, IndexType type) =>
        w.Panels.Upgrade.itemUpgrades.Single(r => r.indexProfile!.IndexType == type);

    /// <summary>Puts a stat at a level as the profile would have it.</summary>
    private static void SetLevel(PanelWorld w, IndexType type, int level)
    {
        // The level is an index into the type's table, so it must be below the row count: level 3
        // of the shovel gives the value 7. The stat is written directly and not through
        // ChangeIndex, so callers draw the panel afterwards with SetInfo.
        var unit = w.Stat(type);
        int value = (int)w.W.Manager.UpgradeData.GetData(type)![level].Upgrade;
        unit.Count_Update = level;
        unit.Amount = unit.AmoutMax = value;
    }

    /// <summary>
    /// The bar is (level + 1) / rows: 1/5 = 0.2 at level 0, 4/5 = 0.8 at level 3 and 5/5 = 1 at
    /// level 4. A null text marks the last level, where no next value exists and the price reads 0.
    /// </summary>
    [Theory]
    // the shovel's table has 5 rows: values 4, 5, 6, 7, 8 and prices 80, 250, 600, 1400
    [InlineData(0, 0.2f, "80$", "<color=#BB3E3E>4</color> -> <color=#42B612>5</color>")]
    [InlineData(3, 0.8f, "1400$", "<color=#BB3E3E>7</color> -> <color=#42B612>8</color>")]
    [InlineData(4, 1.0f, "0$", null)]
    public void A_row_shows_its_level_bar_price_and_next_value_and_at_the_last_level_only_the_maximum_marker(int level, float bar, string price, string? text)
    {
        using var w = new PanelWorld("none");
        SetLevel(w, IndexType.Shovel, level);
        w.Panels.Upgrade.SetInfo();
        var row = Row(w, IndexType.Shovel);
        Assert.Equal(bar, row.fill!.fillAmount, 4);
        Assert.Equal(price, row.txPrice!.text);
        Assert.Equal("Shovel", row.txName!.text);
        Assert.NotNull(row.icon!.sprite);
        bool full = text == null;
        Assert.Equal(full, row.isFull);
        Assert.Equal(full, row.dialogMax!.ActiveSelf);
        Assert.Equal(!full, row.btnUpgrade!.GameObject.ActiveSelf);
        Assert.Equal(!full, row.btFree!.ActiveSelf);
        Assert.Equal(!full, row.txLevel!.GameObject.ActiveSelf);
        // At the last level the label is hidden, so its text is left unchecked.
        if (!full) Assert.Equal(text, row.txLevel.text);
    }

    [Fact]
    public void A_paid_upgrade_takes_the_price_raises_the_level_and_is_reported_and_a_refused_payment_grants_nothing()
    {
        using var w = new PanelWorld("none");
        w.Panels.Upgrade.SetInfo();
        var row = Row(w, IndexType.Shovel);
        Assert.False(row.btnUpgrade!.interactable);

        // short of the price: nothing at all, whoever presses
        w.Stats.ChangeIndex(IndexType.Dolar, 79);
        // Emptied after the money is added, so the list holds only what the press itself raises.
        w.Events.Clear();
        row.btUpgradeDolar();
        Assert.Equal((0, 79), (w.Stat(IndexType.Shovel).Count_Update, w.Money));
        Assert.Empty(w.Events);
        Assert.Empty(PanelWorld.Upgrades());
        Assert.Equal(0, w.Played(SoundType.Upgrade));

        // 79 + 1 is exactly the price of 80, which is enough. The button turns on without a new
        // SetInfo.
        w.Stats.ChangeIndex(IndexType.Dolar, 1);
        Assert.True(row.btnUpgrade.interactable);
        w.Events.Clear();
        row.btnUpgrade.Click();
        Assert.Equal(1, w.Played(SoundType.Upgrade));
        Assert.Equal(0, w.Money);
        // Level 0 goes to 1, and both the amount and its maximum take the value of the new row, 5.
        Assert.Equal((1, 5, 5), (w.Stat(IndexType.Shovel).Count_Update, w.Stat(IndexType.Shovel).Amount, w.Stat(IndexType.Shovel).AmoutMax));
        // The order is part of the check: the money is taken before the stat is raised.
        Assert.Equal(new[] { IndexType.Dolar, IndexType.Shovel }, w.Events.OfType<IndexChangeEvent>().Select(e => e.IndexUnit.IndexType));
        Assert.Equal(new[] { "Shovel" }, PanelWorld.Upgrades());
        Assert.Equal(5f, w.W.Bridge.size); // the dig size follows the shovel at once
        Assert.Equal("250$", row.txPrice!.text);
        Assert.False(row.btnUpgrade.interactable);
    }

    [Fact]
    public void A_fractional_price_is_shown_and_charged_truncated()
    {
        // The price is changed while the world is being set up, before the panel draws it. 150.9
        // is cut to 150, so 151 leaves 1; rounding up would leave 0.
        using var w = new PanelWorld("none", m => m.UpgradeData.GetData(IndexType.Battery)![0].Price = 150.9f);
        w.Stats.ChangeIndex(IndexType.Dolar, 151);
        w.Panels.Upgrade.SetInfo();
        var row = Row(w, IndexType.Battery);
        Assert.Equal("150$", row.txPrice!.text);
        row.btnUpgrade!.Click();
        Assert.Equal(1, w.Money);
    }

    [Fact]
    public void A_free_upgrade_asks_a_rewarded_ad_with_its_placement_and_a_late_reward_never_passes_the_last_level()
    {
        using var w = new PanelWorld("sdk");
        SetLevel(w, IndexType.Jetpack, 2); // one level before the last of four
        w.Panels.Upgrade.SetInfo();
        var row = Row(w, IndexType.Jetpack);

        // the free press, then the level bought with money while the ad is up
        row.btUpgradeFree();
        // The sound belongs to the press, so it is heard before the ad appears.
        Assert.Equal(1, w.Played(SoundType.Upgrade));
        // The ad comes up some frames after the request, so frames are run until its overlay
        // exists, for at most 3 seconds of game time.
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is not null, 3f, PanelWorld.Dt));
        Assert.Equal("ads_upgrade_Jetpack", AdMediationSdk.Overlay!.Placement);
        // The purchase takes the level from 2 to 3, the last of the four, while the reward is
        // still pending.
        w.Stats.ChangeIndex(IndexType.Dolar, 700);
        row.btUpgradeDolar();
        Assert.Equal(3, w.Stat(IndexType.Jetpack).Count_Update);

        // Cleared after the purchase, so a jetpack event found below could only come from the
        // reward.
        w.Events.Clear();
        PanelWorld.CloseAd();
        Assert.Equal((3, 50), (w.Stat(IndexType.Jetpack).Count_Update, w.Stat(IndexType.Jetpack).AmoutMax));
        Assert.DoesNotContain(w.Events.OfType<IndexChangeEvent>(), e => e.IndexUnit.IndexType == IndexType.Jetpack);
        // One entry, from the purchase: a reward that finds the stat at its last level is neither
        // applied nor reported.
        Assert.Equal(new[] { "Jetpack" }, PanelWorld.Upgrades());
        Assert.True(row.isFull);
        Assert.DoesNotContain(w.W.LogLines.Warnings, l => l.Contains("upgrade level"));

        // a reward that does come raises the level, without a second sound
        var battery = Row(w, IndexType.Battery);
        // The next rewarded ad has to finish loading before another can be shown, so frames are
        // run until it is ready.
        Assert.True(Engine.RunUntil(() => w.Ads!.IsLoaded(AdsType.Rewarded), 5f, PanelWorld.Dt));
        battery.btUpgradeFree();
        PanelWorld.CloseAd();
        Assert.Equal(1, w.Stat(IndexType.Battery).Count_Update);
        Assert.Equal(new[] { "Jetpack", "Battery" }, PanelWorld.Upgrades());
        Assert.Equal(0, w.Played(SoundType.Upgrade)); // the press sounded long ago; the reward plays none
    }

    [Fact]
    public void Dynamite_with_exactly_enough_money_leaves_none_and_disables_every_priced_button_and_short_money_buys_no_stick()
    {
        using var w = new PanelWorld("none");
        w.Panels.Upgrade.SetInfo();
        var dynamite = w.Panels.Upgrade.dynamitePanel!;
        Assert.Equal("25$", dynamite.txDolar!.text);

        // Called with no money while the button is off: no stick is added and nothing is reported.
        dynamite.Upgrade();
        Assert.Equal(0, w.Stat(IndexType.Dynamite).Amount);
        Assert.Empty(PanelWorld.Upgrades());

        w.Stats.ChangeIndex(IndexType.Dolar, 25);
        Assert.True(dynamite.btUpgrade!.interactable);
        dynamite.btUpgrade.Click();
        Assert.Equal((0, 1), (w.Money, w.Stat(IndexType.Dynamite).Amount));
        Assert.Equal(new[] { "Dynamite" }, PanelWorld.Upgrades());
        // The 25 just spent leaves 0, and the same money pays for the lamp and the rows, so their
        // buttons go off along with this one.
        Assert.False(dynamite.btUpgrade.interactable);
        Assert.False(w.Panels.Upgrade.lampUpgradePanel!.btUpgrade!.interactable);
        Assert.All(w.Panels.Upgrade.itemUpgrades, r => Assert.False(r.btnUpgrade!.interactable));
    }

    [Fact]
    public void The_lamp_is_sold_once_and_its_panel_is_gone_while_owned()
    {
        // The braces end the first world before the second is built, so the two never exist side
        // by side.
        using (var w = new PanelWorld("none"))
        {
            w.Panels.Upgrade.SetInfo();
            var lamp = w.Panels.Upgrade.lampUpgradePanel!;
            lamp.Upgrade(); // no money
            Assert.True(lamp.GameObject.ActiveSelf);
            Assert.Equal(0, w.Stat(IndexType.Lamp).Amount);

            w.Stats.ChangeIndex(IndexType.Dolar, 200);
            lamp.btUpgrade!.Click();
            Assert.False(lamp.GameObject.ActiveSelf);
            // 200 less the lamp's price leaves 50, so the lamp costs 150.
            Assert.Equal((50, 1), (w.Money, w.Stat(IndexType.Lamp).Amount));
            Assert.Equal(new[] { "Lamp" }, PanelWorld.Upgrades());
        }
        // a scene that starts with the lamp owned has no lamp panel
        using (var w = new PanelWorld("none", m => m.PlayerProfiler.IndexProfile.GetIndexUnit(IndexType.Lamp)!.Amount = 1))
        {
            // Checked before SetInfo as well as after: the panel is hidden from the start, and
            // drawing the shop doesn't bring it back.
            Assert.False(w.Panels.Upgrade.lampUpgradePanel!.GameObject.ActiveSelf);
            w.Panels.Upgrade.SetInfo();
            Assert.False(w.Panels.Upgrade.lampUpgradePanel.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_refill_fills_its_stat_for_the_refill_price_shows_full_when_full_and_is_reported_under_its_stat()
    {
        using var w = new PanelWorld("none");
        w.Panels.Upgrade.SetInfo();
        var refill = w.Panels.Upgrade.batteryPanel!;
        Assert.True(refill.isFull);
        Assert.True(refill.btFull!.ActiveSelf);
        Assert.False(refill.btUpgrade!.GameObject.ActiveSelf);

        // The battery starts full at 100, so this leaves 70. The second SetInfo makes the panel
        // show the price button in place of the full marker.
        w.Stats.ChangeIndex(IndexType.Battery, -30, false);
        w.Panels.Upgrade.SetInfo();
        Assert.False(refill.isFull);
        Assert.Equal("20$", refill.txDolar!.text);
        refill.OnUpgrade(); // no money: nothing
        Assert.Equal(70, w.Stat(IndexType.Battery).Amount);
        Assert.Empty(PanelWorld.Upgrades());

        w.Stats.ChangeIndex(IndexType.Dolar, 30);
        refill.btUpgrade.Click();
        // 30 - 20 leaves 10, and the amount returns to its maximum of 100. The refill costs the
        // same flat price shown before the press.
        Assert.Equal((10, 100), (w.Money, w.Stat(IndexType.Battery).Amount));
        Assert.Equal(new[] { "Battery" }, PanelWorld.Upgrades());
        Assert.True(refill.btFull.ActiveSelf);
        refill.OnUpgrade(); // full: nothing
        Assert.Equal(10, w.Money);
    }

    [Fact]
    public void The_money_of_a_sale_refreshes_the_hidden_shop()
    {
        using var w = new PanelWorld("none");
        w.Panels.Upgrade.SetInfo();
        // The panel is closed before the sale, so the button states below change while it is
        // hidden, and reopening it would not show stale ones.
        w.Panels.Upgrade.Close();
        var row = Row(w, IndexType.Shovel);
        Assert.False(row.btnUpgrade!.interactable);
        w.Inventory.Add(OresType.Gold, 2);
        w.Panels.Sell.SellAll(1);
        Assert.False(w.Panels.Upgrade.IsVisible());
        // The row turns on, so the sale brought in at least the shovel's price of 80, which also
        // covers the 25 of a stick.
        Assert.True(row.btnUpgrade.interactable);
        Assert.True(w.Panels.Upgrade.dynamitePanel!.btUpgrade!.interactable);
    }
}

/*
 * Follows a sale from the opened sell panel to the money paid. SetInfo fills the rows, total and
 * captions from the inventory and the ore prices; the plain button then sells at once, while the
 * doubled one sells only when an ad's reward arrives. The ads argument of PanelWorld decides how
 * that happens: "fake" rewards within the click, "sdk" plays an ad over several frames, and "none"
 * leaves no ad manager.
 */
using DeepMine.Content;
using Strata.Engine;
using Strata.Services.Ads;
using Zelt.Ads;

namespace Game.Tests;

public sealed class PanelSellTests
{
    /// <summary>3 Copper at 4.5 and 1 Gold at 20, the panel opened.</summary>
    private static PanelWorld Stocked(string ads)
    {
        // The callback runs before the panels are built, so the prices are in place when SetInfo
        // reads them. The caller owns the returned world and must dispose it.
        var w = new PanelWorld(ads, m =>
        {
            m.OresData.GetRawOres(OresType.Copper)!.Price = 4.5f;
            m.OresData.GetRawOres(OresType.Gold)!.Price = 20f;
        });
        w.Inventory.Add(OresType.Copper, 3);
        w.Inventory.Add(OresType.Gold, 1);
        w.Panels.Sell.SetInfo();
        PanelWorld.Frames(1);
        return w;
    }

    /// <summary>
    /// Truncation comes after doubling: 2 x 33.5 = 67, whereas doubling an already truncated 33
    /// would pay 66.
    /// </summary>
    [Theory]
    [InlineData(false, 33)] // the total 33.5, truncated
    [InlineData(true, 67)]  // twice 33.5, as the doubled caption says
    public void A_sale_shows_its_rows_and_total_and_pays_the_sum_its_button_names(bool doubled, int paid)
    {
        using var w = Stocked("fake");
        var panel = w.Panels.Sell;
        var rows = panel.OrecItems;
        Assert.True(panel.IsVisible());
        // The panel has eight rows; the ones beyond the two carried ores are hidden, not removed.
        Assert.Equal(new[] { true, true, false, false, false, false, false, false }, rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(("Copper", "3", "4.5$", "13.5$"), (rows[0].txName!.text, rows[0].txAmount!.text, rows[0].txPrice!.text, rows[0].txTotalPrice!.text));
        Assert.Equal(("Gold", "1", "20$", "20$"), (rows[1].txName!.text, rows[1].txAmount!.text, rows[1].txPrice!.text, rows[1].txTotalPrice!.text));
        Assert.Equal("33.5$", panel.txTotalPrice!.text);
        Assert.Equal(new[] { OreIcons.Get(OresType.Copper), OreIcons.Get(OresType.Gold) },
            rows.Take(2).Select(r => r.GetComponent<OreIconLabel>()!.image!.sprite));
        Assert.Equal("SELL ALL \n FOR 67$", panel.txtSellAllX2!.text);
        Assert.True(w.Panels.SellButton.IsInteractable() && w.Panels.SellX2Button.IsInteractable());

        // Played is compared with its count before the click, so sounds played while the world was
        // set up do not matter.
        int sounds = w.Played(SoundType.Sell);
        // The order check at the end reads events 0 and 1, which must therefore come from the
        // sale.
        w.Events.Clear();
        (doubled ? w.Panels.SellX2Button : w.Panels.SellButton).Click();

        Assert.Equal(paid, w.Money);
        Assert.Empty(w.Inventory.InventoryInfos);
        Assert.Equal(0, w.Inventory.countItemInventory);
        // the press and, for the doubled sale, the reward each play the sell sound
        Assert.Equal(sounds + (doubled ? 2 : 1), w.Played(SoundType.Sell));
        Assert.All(rows, r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Equal("0$", panel.txTotalPrice.text);
        Assert.False(w.Panels.SellButton.IsInteractable() || w.Panels.SellX2Button.IsInteractable());
        // the inventory event comes before the money
        Assert.IsType<InventoryChangeEvent>(w.Events[0]);
        Assert.Equal(IndexType.Dolar, Assert.IsType<IndexChangeEvent>(w.Events[1]).IndexUnit.IndexType);
    }

    [Fact]
    public void A_doubled_sale_pays_for_what_is_carried_when_the_reward_comes_and_nothing_without_one()
    {
        using var w = Stocked("sdk");
        w.Panels.SellX2Button.Click();
        // The click only asks for the ad; frames have to run before it is on screen. Until the
        // reward, the money stays 0 and all four ores stay carried.
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is not null, 3f, PanelWorld.Dt));
        Assert.Equal("ads_sell_all", AdMediationSdk.Overlay!.Placement);
        Assert.Equal(0, w.Money);
        Assert.Equal(4, w.Inventory.countItemInventory);

        // one more ore comes in while the ad is up: the reward pays for all five
        w.Inventory.Add(OresType.Gold, 1);
        PanelWorld.CloseAd();
        Assert.Equal(107, w.Money); // twice 13.5 + 20 + 20
        Assert.Empty(w.Inventory.InventoryInfos);

        // an ad closed before its reward: the ores stay and nothing is paid
        w.Inventory.Add(OresType.Gold, 2);
        w.Panels.Sell.SetInfo();
        int money = w.Money;
        // The first rewarded ad is used up, so the next must load before the click. It has to be a
        // rewarded one, since the simulated interstitial cannot be closed during its countdown.
        Assert.True(Engine.RunUntil(() => w.Ads!.IsLoaded(AdsType.Rewarded), 5f, PanelWorld.Dt));
        w.Panels.SellX2Button.Click();
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is not null, 3f, PanelWorld.Dt));
        // Closes at once, unlike PanelWorld.CloseAd, which first waits for the countdown to end
        // and so earns the reward.
        Assert.True(AdMediationSdk.Overlay!.Close());
        Assert.True(Engine.RunUntil(() => AdMediationSdk.Overlay is null, 3f, PanelWorld.Dt));
        // Extra frames give a late reward the chance to show itself before the money and ores are
        // checked.
        PanelWorld.Frames(3);
        Assert.Equal(money, w.Money);
        Assert.Equal(2, w.Inventory.countItemInventory);
    }

    [Fact]
    public void With_nothing_carried_both_sales_are_disabled_and_a_direct_sale_pays_nothing()
    {
        using var w = new PanelWorld("none");
        w.Panels.Sell.SetInfo();
        Assert.False(w.Panels.SellButton.IsInteractable());
        Assert.False(w.Panels.SellX2Button.IsInteractable());
        Assert.Equal("0$", w.Panels.Sell.txTotalPrice!.text);
        Assert.Equal("SELL ALL \n FOR 0$", w.Panels.Sell.txtSellAllX2!.text);

        // Goes past the disabled button, so SellAll itself has to cope with an empty inventory.
        w.Panels.Sell.SellAll(1);
        Assert.Equal(0, w.Money);
        // no ad manager: the doubled sale shows nothing and sells nothing
        w.Inventory.Add(OresType.Coal, 1);
        w.Panels.Sell.SellAllX2();
        Assert.Equal(1, w.Inventory.countItemInventory);
    }

    [Fact]
    public void An_ore_missing_from_the_ore_table_sells_for_nothing_with_a_warning()
    {
        // Replaces the whole price table with a single Coal row, leaving Diamond without a price.
        using var w = new PanelWorld("none", m => m.OresData.SetDatas(new Dictionary<OresType, RawOres>
        {
            [OresType.Coal] = new RawOres { OresType = OresType.Coal, Price = 5f },
        }));
        w.Inventory.Add(OresType.Coal, 2);
        w.Inventory.Add(OresType.Diamond, 1);
        w.Panels.Sell.SetInfo();
        Assert.Equal("0$", w.Panels.Sell.OrecItems[1].txPrice!.text);
        // Coal gives 2 x 5 = 10 and Diamond 1 x 0 = 0; the missing row does not stop the sale of
        // the rest.
        Assert.Equal("10$", w.Panels.Sell.txTotalPrice!.text);
        Assert.Contains(w.W.LogLines.Warnings, l => l.Contains("no row for Diamond"));
        w.Panels.SellButton.Click();
        Assert.Equal(10, w.Money);
    }
}

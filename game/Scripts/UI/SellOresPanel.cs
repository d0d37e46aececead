using Strata.Engine;
using Strata.UI;
using Tervalo.UI;
using Zelt.Ads;

/// <summary>
/// The sell station: one row per ore kind held, the total, and the plain or (after a rewarded ad)
/// doubled sale of everything carried.
/// </summary>
public class SellOresPanel : BaseUI
{
    public const string SellAllPlacement = "ads_sell_all";

    public List<OrecItem> OrecItems = new();
    public Text? txTotalPrice;
    public Text? txtSellAllX2;
    public Button? btSell;
    public Button? btSellX2;
    /// <summary>Sum of the shown rows' totals, from the last refresh.</summary>
    public float total_price;

    /// <summary>Refreshes the rows, then shows the panel.</summary>
    public void SetInfo()
    {
        LoadData();
        Show();
    }

    /// <summary>
    /// Sells everything carried, paid <paramref name="x"/> times. The value is that of the inventory at
    /// this moment (a sale that waited for an ad pays for what is carried when the reward comes), and the
    /// money is the multiplied total truncated once, so the doubled sale pays the sum its caption shows.
    /// </summary>
    public void SellAll(int x)
    {
        PanelSupport.PlaySound(SoundType.Sell);
        var inventory = PanelSupport.Inventory;
        var stats = PanelSupport.Stats;
        if (inventory == null || stats == null) return;
        float total = ValueOf(inventory.InventoryInfos);
        inventory.SellAll();
        stats.ChangeIndex(IndexType.Dolar, Payment(x, total), true);
        LoadData();
    }

    /// <summary>The doubled sale: the sell sound, then a rewarded ad whose reward sells everything twice over.</summary>
    public void SellAllX2()
    {
        PanelSupport.PlaySound(SoundType.Sell);
        PanelSupport.ShowAd(AdsType.Rewarded, () =>
        {
            // the scene may have gone while the ad was up
            if (IsAlive(this)) SellAll(2);
        }, SellAllPlacement);
    }

    /// <summary>Adds ores to the inventory (the debug options).</summary>
    public void AddInventory(OresType oresType, int count)
    {
        var inventory = PanelSupport.Inventory;
        if (inventory == null) return;
        if (count < 0)
        {
            Log.Warning($"Cannot add {count} {oresType}: the count must not be negative.");
            return;
        }
        inventory.Add(oresType, count);
    }

    public void Close()
    {
        Hide();
    }

    private void LoadData()
    {
        var infos = PanelSupport.Inventory?.InventoryInfos ?? new List<InventoryInfo>();
        int n = infos.Count;
        total_price = 0f;
        for (int i = 0; i < OrecItems.Count; i++)
        {
            var row = OrecItems[i];
            if (row == null) continue;
            row.GameObject.SetActive(i < n);
            if (i >= n) continue;
            row.SetInfo(infos[i]);
            total_price += row.TotalPrice;
        }
        if (btSell != null) btSell.interactable = n > 0;
        if (btSellX2 != null) btSellX2.interactable = n > 0;
        if (txTotalPrice != null) txTotalPrice.text = PanelSupport.Dollars(total_price);
        if (txtSellAllX2 != null) txtSellAllX2.text = string.Format(PanelSupport.Text, "SELL ALL \n FOR {0}$", Payment(2, total_price));
    }

    /// <summary>Money for a sale of a value paid x times: the product, truncated toward zero.</summary>
    public static int Payment(int x, float total) => (int)(x * total);

    /// <summary>The value of inventory lines, summed in the order the rows show them.</summary>
    public static float ValueOf(IReadOnlyList<InventoryInfo> infos)
    {
        float total = 0f;
        foreach (var info in infos)
        {
            if (info == null) continue;
            float row = PriceOf(info.OresType) * info.Count;
            total += row;
        }
        return total;
    }

    /// <summary>The price of one ore; an ore missing from the ore table sells for 0, with a warning.</summary>
    public static float PriceOf(OresType type)
    {
        var raw = PanelSupport.Manager?.OresData?.GetRawOres(type);
        if (raw != null) return raw.Price;
        Log.Warning($"The ore table has no row for {type}; it sells for 0.");
        return 0f;
    }
}

using Strata.Engine;
using Strata.UI;
using Zelt.Ads;

/// <summary>
/// One row of the upgrade shop: a levelled stat with its icon, name, level bar, the next level's value,
/// the price, the pay button and the free upgrade by rewarded ad; at the last level a maximum marker.
/// </summary>
public class ItemUpgrade : Behaviour
{
    public const string FreePlacementPrefix = "ads_upgrade_";

    public Image? icon;
    public Text? txName;
    public Text? txLevel;
    public Text? txPrice;
    public Image? fill;
    public Button? btnUpgrade;
    public GameObject? btFree;
    public GameObject? dialogMax;
    [NonCloned] public OresInfo? oresInfo;
    [NonCloned] public IndexUnit? indexProfile;
    [NonCloned] public List<RawUpgrade>? rawUpgrades;
    public bool isFull;
    public int price;

    /// <summary>Binds the row to a stat (what is not set yet), then fills it.</summary>
    public void Init(IndexType indexType)
    {
        if (oresInfo == null)
        {
            oresInfo = PanelSupport.Manager?.OresInfoData?.GetOresInfo(indexType);
            if (oresInfo == null)
            {
                Log.Warning($"The shop has no name or icon for {indexType}; its row shows the stat's own name.");
                oresInfo = new OresInfo { IndexType = indexType, Name = indexType.ToString() };
            }
        }
        if (rawUpgrades == null || rawUpgrades.Count == 0)
        {
            rawUpgrades = PanelSupport.Manager?.UpgradeData?.GetData(indexType);
            if (rawUpgrades == null || rawUpgrades.Count == 0)
                Log.Warning($"The upgrade data has no levels for {indexType}; its row offers no upgrade.");
        }
        indexProfile ??= PanelSupport.Stats?.GetIndexUnit(indexType);
        if (indexProfile == null) Log.Warning($"The profile has no stat {indexType}; its row offers no upgrade.");
        LoadData();
    }

    /// <summary>The last level is reached, or there is no level to go to.</summary>
    private bool AtLastLevel => indexProfile == null || rawUpgrades == null || indexProfile.Count_Update >= rawUpgrades.Count - 1;

    public void LoadData()
    {
        int level = indexProfile?.Count_Update ?? 0;
        int count = rawUpgrades?.Count ?? 0;
        price = level >= 0 && level < count && rawUpgrades![level] != null ? (int)rawUpgrades[level].Price : 0;
        isFull = AtLastLevel;
        if (fill != null) fill.fillAmount = count > 0 ? (level + 1) / (float)count : 1f;
        if (icon != null) icon.sprite = oresInfo?.Icon;
        if (txName != null) txName.text = oresInfo?.Name ?? string.Empty;
        if (!isFull && txLevel != null)
        {
            txLevel.text = string.Format(PanelSupport.Text, "<color=#BB3E3E>{0}</color> -> <color=#42B612>{1}</color>",
                indexProfile!.AmoutMax, rawUpgrades![level + 1].Upgrade);
        }
        dialogMax?.SetActive(isFull);
        if (txPrice != null) txPrice.text = PanelSupport.Dollars(price);
        btnUpgrade?.GameObject.SetActive(!isFull);
        btFree?.SetActive(!isFull);
        txLevel?.GameObject.SetActive(!isFull);
        if (btnUpgrade != null) btnUpgrade.interactable = ShopSupport.CanPay(price);
    }

    /// <summary>The pay button: the level for its price. Refused, with nothing changed, when the money does not cover it.</summary>
    public void btUpgradeDolar()
    {
        LoadData();
        if (isFull || !ShopSupport.CanPay(price)) return;
        PanelSupport.PlaySound(SoundType.Upgrade);
        if (!ShopSupport.Pay(price)) return;
        Upgrade();
    }

    /// <summary>The free button: the Upgrade sound, then a rewarded ad whose reward raises the level.</summary>
    public void btUpgradeFree()
    {
        PanelSupport.PlaySound(SoundType.Upgrade);
        var type = oresInfo?.IndexType ?? indexProfile?.IndexType ?? IndexType.Dolar;
        PanelSupport.ShowAd(AdsType.Rewarded, () =>
        {
            // the scene may have gone while the ad was up
            if (IsAlive(this)) Upgrade();
        }, FreePlacementPrefix + type);
    }

    /// <summary>
    /// One level up, the row refreshed and the purchase reported. At the last level nothing happens,
    /// whoever asks (a second reward arriving late included).
    /// </summary>
    public void Upgrade()
    {
        if (AtLastLevel)
        {
            LoadData();
            return;
        }
        var stats = PanelSupport.Stats;
        if (stats == null) return;
        stats.UpgradeIndex(indexProfile!.IndexType, 1);
        LoadData();
        ShopSupport.Report(indexProfile.IndexType);
    }
}

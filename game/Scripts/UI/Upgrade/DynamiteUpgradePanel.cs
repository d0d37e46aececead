using Strata.Engine;
using Strata.UI;

/// <summary>The shop's dynamite: one stick at a time for the first price of its table.</summary>
public class DynamiteUpgradePanel : Behaviour
{
    public IndexType indexType = IndexType.Dynamite;
    public Text? txDolar;
    public Button? btUpgrade;
    [NonCloned] public IndexUnit? indexUnit;
    [NonCloned] public List<RawUpgrade>? rawUpgrade;
    public int price;
    private bool _ready;

    protected override void Start()
    {
        Ready();
    }

    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        indexUnit = PanelSupport.Stats?.GetIndexUnit(indexType);
        rawUpgrade = ShopSupport.Table(indexType, "dynamite");
        price = ShopSupport.FirstPrice(rawUpgrade);
        if (txDolar != null) txDolar.text = PanelSupport.Dollars(price);
    }

    public void SetInfo()
    {
        Ready();
        if (btUpgrade != null) btUpgrade.interactable = rawUpgrade != null && ShopSupport.CanPay(price);
    }

    /// <summary>The buy button: one stick for the price; refused, with nothing changed, when the money does not cover it.</summary>
    public void Upgrade()
    {
        Ready();
        if (rawUpgrade == null || !ShopSupport.Pay(price)) return;
        PanelSupport.Stats!.ChangeIndex(IndexType.Dynamite, 1, true);
        SetInfo();
        ShopSupport.Report(indexType);
    }
}

using Strata.Engine;
using Strata.UI;

/// <summary>The shop's lamp: sold once; the panel is gone while the lamp is owned.</summary>
public class LampUpgradePanel : Behaviour
{
    public IndexType indexType = IndexType.Lamp;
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
        if (indexUnit != null && indexUnit.Amount > 0)
        {
            GameObject.SetActive(false);
            return;
        }
        rawUpgrade = ShopSupport.Table(indexType, "the lamp");
        price = ShopSupport.FirstPrice(rawUpgrade);
        if (txDolar != null) txDolar.text = PanelSupport.Dollars(price);
    }

    public void SetInfo()
    {
        Ready();
        if (btUpgrade != null) btUpgrade.interactable = rawUpgrade != null && ShopSupport.CanPay(price);
    }

    /// <summary>The buy button: the lamp for its price, and the panel goes; refused, with nothing changed, when the money does not cover it.</summary>
    public void Upgrade()
    {
        Ready();
        if (rawUpgrade == null || !ShopSupport.CanPay(price)) return;
        GameObject.SetActive(false);
        ShopSupport.Pay(price);
        PanelSupport.Stats!.ChangeIndex(indexType, 1, true);
        SetInfo();
        ShopSupport.Report(indexType);
    }
}

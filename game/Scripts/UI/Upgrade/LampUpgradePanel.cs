/// <summary>The shop's lamp: sold once; the panel is gone while the lamp is owned.</summary>
public class LampUpgradePanel : ShopItemPanel
{
    public LampUpgradePanel() => indexType = IndexType.Lamp;

    protected override string ItemName => "the lamp";

    protected override bool Offered()
    {
        if (indexUnit == null || indexUnit.Amount <= 0) return true;
        GameObject.SetActive(false);
        return false;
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

/// <summary>The shop's dynamite: one stick at a time for the first price of its table.</summary>
public class DynamiteUpgradePanel : ShopItemPanel
{
    public DynamiteUpgradePanel() => indexType = IndexType.Dynamite;

    protected override string ItemName => "dynamite";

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

using Strata.Engine;
using Strata.UI;

/// <summary>One row of the sell panel: an ore kind held, its count, its price and the row's value.</summary>
public class OrecItem : Behaviour
{
    public Text? txName;
    public Text? txAmount;
    public Text? txPrice;
    public Text? txTotalPrice;
    public float totalPrice;

    /// <summary>Price times count of the row, from its last fill.</summary>
    public float TotalPrice => totalPrice;

    /// <summary>Fills the row from an inventory line and the ore table.</summary>
    public void SetInfo(InventoryInfo inventoryInfo)
    {
        float price = SellOresPanel.PriceOf(inventoryInfo.OresType);
        if (txName != null) txName.text = inventoryInfo.OresType.ToString();
        if (txAmount != null) txAmount.text = inventoryInfo.Count.ToString(PanelSupport.Text);
        if (txPrice != null) txPrice.text = PanelSupport.Dollars(price);
        totalPrice = price * inventoryInfo.Count;
        if (txTotalPrice != null) txTotalPrice.text = PanelSupport.Dollars(totalPrice);
    }
}

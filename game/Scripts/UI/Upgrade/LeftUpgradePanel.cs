using Strata.Engine;

/// <summary>A refill of the shop: its stat back to the maximum for the first price of its table.</summary>
public class LeftUpgradePanel : ShopItemPanel
{
    /// <summary>The key of the price table, which may be one the profile keeps no stat for.</summary>
    public IndexType indexTypeData;
    public GameObject? btFull;
    public bool isFull;

    protected override string ItemName => $"the {indexType} refill";

    protected override IndexType TableKey => indexTypeData;

    protected override bool Offered()
    {
        if (indexUnit == null) Log.Warning($"The profile has no stat {indexType}; its refill cannot be bought.");
        return true;
    }

    // the price shows only while the stat is not full (see ShowInfo)
    protected override void Priced() { }

    public override void SetInfo()
    {
        Ready();
        isFull = indexUnit == null || indexUnit.Amount >= indexUnit.AmoutMax;
        btFull?.SetActive(isFull);
        btUpgrade?.GameObject.SetActive(!isFull);
        base.SetInfo();
        ShowInfo();
    }

    private void ShowInfo()
    {
        if (!isFull) ShowPrice();
    }

    /// <summary>
    /// The buy button: the stat to its maximum for the price. Nothing when the stat is full (as it is
    /// now, not as last shown) or the money does not cover the price.
    /// </summary>
    public virtual void OnUpgrade()
    {
        Ready();
        if (indexUnit == null || rawUpgrade == null) return;
        if (isFull || indexUnit.Amount >= indexUnit.AmoutMax)
        {
            SetInfo();
            return;
        }
        if (!ShopSupport.Pay(price)) return;
        PanelSupport.Stats!.ChangeFullAmount(indexType);
        SetInfo();
        ShopSupport.Report(indexType);
    }
}

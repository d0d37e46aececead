using Strata.Engine;
using Strata.UI;

/// <summary>
/// A side panel of the shop that sells one thing for the first price of its table: its stat, its price
/// label and its buy button. The dynamite, the lamp and the refill panels are its kinds.
/// </summary>
public abstract class ShopItemPanel : Behaviour
{
    public IndexType indexType;
    public Text? txDolar;
    public Button? btUpgrade;
    [NonCloned] public IndexUnit? indexUnit;
    [NonCloned] public List<RawUpgrade>? rawUpgrade;
    public int price;
    private bool _ready;

    /// <summary>What the price-table warning calls the thing sold.</summary>
    protected abstract string ItemName { get; }

    /// <summary>The key of the price table.</summary>
    protected virtual IndexType TableKey => indexType;

    protected override void Start()
    {
        Ready();
    }

    /// <summary>The start-up, once: the stat, then (for a thing on sale) its price table and price.</summary>
    protected void Ready()
    {
        if (_ready) return;
        _ready = true;
        indexUnit = PanelSupport.Stats?.GetIndexUnit(indexType);
        if (!Offered()) return;
        rawUpgrade = ShopSupport.Table(TableKey, ItemName);
        price = ShopSupport.FirstPrice(rawUpgrade);
        Priced();
    }

    /// <summary>Whether the thing is on sale once the stat is known; false stops the start-up.</summary>
    protected virtual bool Offered() => true;

    /// <summary>After the start-up found the price: the label shows it.</summary>
    protected virtual void Priced() => ShowPrice();

    protected void ShowPrice()
    {
        if (txDolar != null) txDolar.text = PanelSupport.Dollars(price);
    }

    /// <summary>The buy button can be pressed exactly when the price is known and the money covers it.</summary>
    public virtual void SetInfo()
    {
        Ready();
        if (btUpgrade != null) btUpgrade.interactable = rawUpgrade != null && ShopSupport.CanPay(price);
    }
}

using Strata.Engine;
using Strata.UI;

/// <summary>A refill of the shop: its stat back to the maximum for the first price of its table.</summary>
public class LeftUpgradePanel : Behaviour
{
    public IndexType indexType;
    /// <summary>The key of the price table, which may be one the profile keeps no stat for.</summary>
    public IndexType indexTypeData;
    public GameObject? btFull;
    public Button? btUpgrade;
    public Text? txDolar;
    [NonCloned] public IndexUnit? indexUnit;
    [NonCloned] public List<RawUpgrade>? rawUpgrade;
    public bool isFull;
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
        if (indexUnit == null) Log.Warning($"The profile has no stat {indexType}; its refill cannot be bought.");
        rawUpgrade = ShopSupport.Table(indexTypeData, $"the {indexType} refill");
        price = ShopSupport.FirstPrice(rawUpgrade);
    }

    public void SetInfo()
    {
        Ready();
        isFull = indexUnit == null || indexUnit.Amount >= indexUnit.AmoutMax;
        btFull?.SetActive(isFull);
        btUpgrade?.GameObject.SetActive(!isFull);
        if (btUpgrade != null) btUpgrade.interactable = rawUpgrade != null && ShopSupport.CanPay(price);
        ShowInfo();
    }

    private void ShowInfo()
    {
        if (!isFull && txDolar != null) txDolar.text = PanelSupport.Dollars(price);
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

using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.UI;

/// <summary>
/// The upgrade shop: one row per levelled stat, the battery and health refills, the dynamite sale and
/// the lamp. It refreshes on opening and after every money change, also while hidden.
/// </summary>
public class UpgradePanel : BaseUI
{
    public LeftUpgradePanel? batteryPanel;
    public LeftUpgradePanel? healthPanel;
    public DynamiteUpgradePanel? dynamitePanel;
    public LampUpgradePanel? lampUpgradePanel;
    public Transform? content;
    public ItemUpgrade? ItemUpgrade;
    public List<IndexType> indexTypes = new();
    [NonCloned] public List<ItemUpgrade> itemUpgrades = new();
    private bool _built;

    protected override void Start()
    {
        BuildRows();
    }

    protected override void OnDestroy()
    {
        if (_built) EventManager.Instance.RemoveListener<IndexChangeEvent>(ChangeGold);
    }

    /// <summary>Makes the rows from the template, once.</summary>
    private void BuildRows()
    {
        if (_built) return;
        _built = true;
        itemUpgrades = new List<ItemUpgrade>();
        if (ItemUpgrade == null || content == null)
        {
            if (indexTypes.Count > 0) Log.Error("The upgrade shop has no row template or no row parent; it shows no rows.");
        }
        else
        {
            foreach (var type in indexTypes)
            {
                var row = Instantiate(ItemUpgrade, content);
                row.GameObject.Name = "ItemUpgrade " + type;
                row.GameObject.SetActive(true);
                row.Init(type);
                itemUpgrades.Add(row);
            }
        }
        EventManager.Instance.AddListener<IndexChangeEvent>(ChangeGold);
    }

    /// <summary>Refreshes everything, then shows the shop.</summary>
    public void SetInfo()
    {
        BuildRows();
        LoadData();
        Show();
    }

    public void Close()
    {
        Hide();
    }

    private void ChangeGold(IndexChangeEvent e)
    {
        if (e.IndexUnit != null && e.IndexUnit.IndexType == IndexType.Dolar) LoadData();
    }

    private void LoadData()
    {
        if (IsAlive(batteryPanel)) batteryPanel!.SetInfo();
        if (IsAlive(healthPanel)) healthPanel!.SetInfo();
        if (IsAlive(dynamitePanel)) dynamitePanel!.SetInfo();
        if (IsAlive(lampUpgradePanel)) lampUpgradePanel!.SetInfo();
        foreach (var row in itemUpgrades)
            if (IsAlive(row)) row.LoadData();
    }
}

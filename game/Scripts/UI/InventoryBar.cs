using System.Globalization;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Tervalo.Core.Runtime.EventManager;

/// <summary>The inventory label: items held over capacity, counting to each new total over 0.5 s.</summary>
public class InventoryBar : Behaviour
{
    public const float Duration = 0.5f;

    public Text? txNumber;
    public int countMax;
    public int count;
    private int _number;

    /// <summary>The count shown last.</summary>
    public int Shown => _number;

    /// <summary>Sets the editor fields (scene builders).</summary>
    public void Setup(Text label) => txNumber = label;

    protected override void Start()
    {
        var profiler = GameManager.Instance?.PlayerProfiler;
        countMax = profiler?.IndexProfile.GetIndexUnit(IndexType.Inventory)?.AmoutMax ?? 0;
        count = profiler?.InventoryProfile.countItemInventory ?? 0;
        EventManager.Instance.AddListener<InventoryChangeEvent>(OnChangeInventory);
        EventManager.Instance.AddListener<IndexChangeEvent>(IndexChange);
        SetEffect();
    }

    protected override void OnDestroy()
    {
        // the bus outlives the scene: a destroyed label must not be written by later events
        EventManager.Instance.RemoveListener<InventoryChangeEvent>(OnChangeInventory);
        EventManager.Instance.RemoveListener<IndexChangeEvent>(IndexChange);
    }

    private void OnChangeInventory(InventoryChangeEvent e)
    {
        if (!IsAlive(this)) return;
        count = e.TotalInventoryCount;
        SetEffect();
    }

    private void IndexChange(IndexChangeEvent e)
    {
        if (!IsAlive(this) || e.IndexUnit == null || e.IndexUnit.IndexType != IndexType.Inventory) return;
        countMax = e.IndexUnit.AmoutMax;
        SetEffect();
    }

    public void SetEffect()
    {
        var label = txNumber;
        if (label != null)
            Tweens.Int(_number, count, Duration, v => label.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", v, countMax)).SetLink(this);
        _number = count;
    }
}

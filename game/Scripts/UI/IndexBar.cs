using System.Globalization;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Tervalo.Core.Runtime.EventManager;

/// <summary>
/// A bar and label that follow one stat: the label counts to the stat's amount and the bar fills to
/// amount over maximum, both over 0.1 s; an optional object is shown only while the stat is non-zero.
/// </summary>
public class IndexBar : Behaviour
{
    public const float Duration = 0.1f;

    public IndexType indexType;
    public Image? fill;
    public Text? indexText;
    public Transform? tr;
    public IndexUnit? IndexUnit;
    public int amount;

    /// <summary>Sets the editor fields (scene builders).</summary>
    public void Setup(IndexType type, Image? fillImage = null, Text? label = null, Transform? shownWhileOwned = null)
    {
        indexType = type;
        fill = fillImage;
        indexText = label;
        tr = shownWhileOwned;
    }

    protected override void Start()
    {
        IndexUnit = GameManager.Instance?.PlayerProfiler.IndexProfile.GetIndexUnit(indexType);
        Effect();
        EventManager.Instance.AddListener<IndexChangeEvent>(IndexChange);
    }

    protected override void OnDisable()
    {
        EventManager.Instance.RemoveListener<IndexChangeEvent>(IndexChange);
    }

    private void IndexChange(IndexChangeEvent e)
    {
        if (!IsAlive(this) || e.IndexUnit == null) return;
        if (e.IndexUnit.IndexType == indexType) Effect();
    }

    private void Effect()
    {
        var unit = IndexUnit;
        if (unit == null) return;
        if (indexText != null)
        {
            var label = indexText;
            Tweens.Int(amount, unit.Amount, Duration, v => label.text = v.ToString(CultureInfo.InvariantCulture)).SetLink(this);
        }
        if (fill != null)
        {
            var image = fill;
            Tweens.Float(amount, unit.Amount, Duration, v => image.fillAmount = Portion(v, unit.AmoutMax)).SetLink(this);
        }
        amount = unit.Amount;
        if (tr != null) tr.LocalScale = amount != 0 ? Vector3.one : Vector3.zero;
    }

    /// <summary>
    /// The bar's fill for a shown value: value over maximum. A stat whose maximum is 0 (or less) has no
    /// scale to divide by; its bar is full while the value is positive and empty otherwise.
    /// </summary>
    public static float Portion(float value, int max)
    {
        if (max > 0) return value / max;
        return value > 0f ? 1f : 0f;
    }
}

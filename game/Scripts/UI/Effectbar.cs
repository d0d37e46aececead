using System.Globalization;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;

/// <summary>A number that counts to each new value over 0.5 s while its object pulses once.</summary>
public class Effectbar : Behaviour
{
    public Text? txNumber;
    public Transform? effectBar;
    private int _number;

    public virtual void SetEffect(int number)
    {
        var label = txNumber;
        if (label != null)
            Tweens.Int(_number, number, 0.5f, v => label.text = v.ToString(CultureInfo.InvariantCulture)).SetLink(this);
        _number = number;
        if (effectBar != null)
            Tweens.Scale(effectBar, 1.1f, 0.05f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutBack);
    }
}

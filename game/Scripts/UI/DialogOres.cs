/*
 * Restarts one pop-up for each inventory change heard on the event bus between Start and
 * OnDestroy. The two tween fields hold its stages, the scale-up and then the delayed hide which
 * that starts on completion, so a new event can cancel either.
 */
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Tervalo.Core.Runtime.EventManager;

/// <summary>The pop-up naming each ore picked: pops in over 0.1 s, stays 2 s, then vanishes.</summary>
public class DialogOres : Behaviour
{
    public const float PopIn = 0.1f;
    public const float Hold = 2f;

    public Text? txName;
    public Transform? trName;
    private Tween? tween;
    private Tween? tweenScale;

    /// <summary>Sets the editor fields (scene builders).</summary>
    public void Setup(Text label, Transform popup)
    {
        txName = label;
        trName = popup;
    }

    protected override void Start()
    {
        if (trName != null) trName.LocalScale = Vector3.zero;
        EventManager.Instance.AddListener<InventoryChangeEvent>(InventoryChange);
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener<InventoryChangeEvent>(InventoryChange);
    }

    private void InventoryChange(InventoryChangeEvent e)
    {
        // An event without an inventory line returns before the kills, so a pop-up already showing
        // runs on undisturbed.
        if (!IsAlive(this) || e.InventoryInfo == null) return;
        // A hide left from the previous ore, 1.5 s into its hold, would otherwise blank this
        // pop-up 0.5 s from now.
        tweenScale?.Kill(false);
        tween?.Kill(false);
        var popup = trName;
        if (popup == null) return;
        popup.LocalScale = Vector3.zero;
        if (txName != null) txName.text = "+" + e.InventoryInfo.OresType;
        tween = Tweens.Scale(popup, Vector3.one, PopIn).SetEase(Ease.OutBack)
            .OnComplete(() => tweenScale = Tweens.DelayedCall(Hold, () => popup.LocalScale = Vector3.zero, true).SetLink(popup));
    }
}

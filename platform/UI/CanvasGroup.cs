using Strata.Engine;

namespace Strata.UI;

/// <summary>Fades an element and its children together, and can make them non-interactable or let pointers pass through.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;

    /// <summary>Opacity multiplier 0..1 for this element and its children.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha;
    }

    /// <summary>When false, buttons below do not react (they still block pointers).</summary>
    public bool interactable = true;

    /// <summary>When false, pointers pass through this element and its children.</summary>
    public bool blocksRaycasts = true;
}

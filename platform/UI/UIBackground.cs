using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// A dimming layer put under an open panel: it covers the whole screen, darkens what lies behind
/// and catches every pointer aimed at it. Shown and hidden through its own animated panel
/// (<see cref="uiElement"/>); lent out by an <see cref="IUiManager"/>.
/// </summary>
[RequireComponent(typeof(UIPanel))]
public sealed class UIBackground : Behaviour
{
    /// <summary>The background's own animated panel.</summary>
    public UIPanel? uiElement;

    protected override void Awake()
    {
        uiElement ??= GetComponent<UIPanel>();
    }

    public override void OnValidate()
    {
        uiElement ??= GetComponent<UIPanel>();
    }

    /// <summary>Builds a background object: a fading panel with a dark full-screen image that blocks pointers.</summary>
    public static UIBackground Create(Transform? parent, string name = "Background", float dim = 0.6f)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, Mathf.Clamp01(dim));
        var panel = go.GetComponent<UIPanel>() ?? go.AddComponent<UIPanel>();
        panel.animation = PanelAnimation.Fade;
        panel.useBackground = false;
        var bg = go.AddComponent<UIBackground>();
        bg.uiElement = panel;
        return bg;
    }
}

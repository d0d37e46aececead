using Strata.Engine;
using Strata.UI;

namespace Tervalo.UI
{
    /// <summary>
    /// Base of every screen panel: forwards showing and hiding to the animated panel on the same object.
    /// </summary>
    [RequireComponent(typeof(UIPanel))]
    public class BaseUI : Behaviour
    {
        public UIPanel uiPanel = null!;

        public UIPanel UiElement => uiPanel;

        /// <summary>Takes the panel of its own object.</summary>
        public override void OnValidate()
        {
            uiPanel = GetComponent<UIPanel>()!;
        }

        /// <summary>Shows the panel with its animation.</summary>
        public void Show()
        {
            uiPanel.Show(false);
        }

        /// <summary>Hides the panel with its animation, disabled afterwards when the panel says so.</summary>
        public void Hide()
        {
            uiPanel.Hide(false, uiPanel.disableWhenHidden);
        }

        /// <summary>The same as <see cref="Hide"/>; for a close button.</summary>
        public void CloseUIElement()
        {
            Hide();
        }

        public bool IsVisible()
        {
            return uiPanel.isVisible;
        }

        public virtual void OnInAnimationStart() { }

        public virtual void OnInAnimationFinish() { }

        public virtual void OnOutAnimationStart() { }

        public virtual void OnOutAnimationFinish() { }
    }
}

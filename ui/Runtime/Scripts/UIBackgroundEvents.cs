using Strata.UI;
using Tervalo.Core.Runtime.EventManager;

namespace Tervalo.UI
{
    /// <summary>Announces a background being shown; nothing raises or hears it.</summary>
    public class UIBackgroundShowEvent : GameEvent
    {
        public UIPanel? uiElement;
        public bool instantAction;

        public UIBackgroundShowEvent() { }
    }

    /// <summary>Announces a background being hidden; nothing raises or hears it.</summary>
    public class UIBackgroundHideEvent : GameEvent
    {
        public UIPanel? uiElement;
        public bool instantAction;

        public UIBackgroundHideEvent() { }
    }
}

using Strata.Engine;
using Strata.UI;
using Tervalo.Core.Runtime.Singleton;

namespace Tervalo.UI
{
    /// <summary>
    /// Base of the panel registry: a scene singleton that also lends the dimming backgrounds its
    /// panels use while they are open. Backgrounds are copies of one scene background, kept in a
    /// first-in first-out queue that only grows.
    /// </summary>
    public abstract class UIManagerSingleton<T> : Singleton<T>, IUiManager where T : UIManagerSingleton<T>
    {
        public bool isUseBackground = true;
        public UIBackground? background;
        [NonCloned] public Queue<UIBackground>? backgroundQueue;

        public override void Init()
        {
            InitBackgroundQueue(1);
        }

        public void InitBackgroundQueue(int initCount = 1)
        {
            if (!isUseBackground) return;
            if (background == null)
            {
                Log.Error("No background attached");
                return;
            }
            backgroundQueue = new Queue<UIBackground>(3);
            for (int i = 0; i < initCount; i++)
            {
                backgroundQueue.Enqueue(MakeHiddenCopy());
            }
            background.uiElement!.Hide(true);
            backgroundQueue.Enqueue(background);
        }

        public UIBackground GetBackgroundPanel()
        {
            if (backgroundQueue!.Count == 0)
            {
                backgroundQueue.Enqueue(MakeHiddenCopy());
            }
            return backgroundQueue.Dequeue();
        }

        public void HideBackgroundPanel(UIBackground bg, bool instantAction)
        {
            bg.uiElement!.Hide(instantAction);
            backgroundQueue!.Enqueue(bg);
        }

        private UIBackground MakeHiddenCopy()
        {
            var copy = Instantiate(background!, Transform);
            copy.uiElement!.Hide(true);
            return copy;
        }
    }
}

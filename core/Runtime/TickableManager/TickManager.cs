/*
 * Drives many objects from one component's frame and physics-step callbacks. An enabled component
 * adds itself to the manager singleton, which files it in a list under its GetId key, and
 * disabling it takes it out again. Both loops walk the keys in order of first registration, then
 * each list in order of adding. The manager instance must be registered before a component is
 * enabled.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Singleton;

namespace Tervalo.Core.Runtime.TickManager
{
    /// <summary>Objects that the tick manager calls every frame and every physics step.</summary>
    public interface ITickable
    {
        /// <summary>
        /// Must give the same value at adding and at removal, because RemoveTickable searches only
        /// the list under this key.
        /// </summary>
        int GetId();
        void OnTickableEnabled();
        void OnTickableDisabled();
        void OnTickableUpdated(float dt);
        void OnTickableFixedUpdated(float dt);
        void SetListIndex(int index);
        int GetListIndex();
    }

    /// <summary>A component that registers with the tick manager while it is enabled.</summary>
    public abstract class TickableBehaviour : Behaviour, ITickable
    {
        /// <summary>
        /// Taken from the base type, so subclasses share one list unless they override GetId.
        /// </summary>
        private static readonly int ClassId = typeof(TickableBehaviour).GetHashCode();

        protected bool isAdded;
        protected int listIndex = -1;

        protected override void OnEnable()
        {
            OnTickableEnabled();
        }

        protected override void OnDisable()
        {
            OnTickableDisabled();
        }

        public virtual void OnTickableDisabled()
        {
            // Without a completed add there is nothing to remove, and the manager instance is not
            // touched.
            if (!isAdded) return;
            TickManager.Instance!.RemoveTickable(this);
            isAdded = false;
        }

        public virtual void OnTickableEnabled()
        {
            // A null manager instance throws here, before isAdded is set, so a later disable skips
            // the removal.
            TickManager.Instance!.AddTickable(this);
            isAdded = true;
        }

        public virtual void OnTickableUpdated(float dt) { }

        public virtual void OnTickableFixedUpdated(float dt) { }

        public virtual int GetId() => ClassId;

        public void SetListIndex(int index) => listIndex = index;

        public int GetListIndex() => listIndex;
    }

    /// <summary>Calls registered tickables, grouped by key, from its own frame and physics-step callbacks.</summary>
    [Singleton("UpdateManager", true)]
    [ExecutionOrder(-4997)]
    public class TickManager : Singleton<TickManager>
    {
        private List<int> keyList = new();

        public Dictionary<int, List<ITickable>> TickableDict { get; private set; } = new();

        public List<ITickable> TickableList { get; private set; } = new();

        public override void Init()
        {
            // Replaces the collections with presized empty ones, so registrations must come after
            // Init.
            keyList = new List<int>(1000);
            TickableDict = new Dictionary<int, List<ITickable>>(1000);
            TickableList = new List<ITickable>(1000);
        }

        public void AddTickable(ITickable tickable)
        {
            int key = tickable.GetId();
            if (!TickableDict.TryGetValue(key, out var list))
            {
                list = new List<ITickable>(500);
                TickableDict.Add(key, list);
                keyList.Add(key);
            }
            list.Add(tickable);
            // Records the position at the time of adding: the first tickable under a key gets 0.
            tickable.SetListIndex(list.Count - 1);
        }

        public void RemoveTickable(ITickable tickable)
        {
            // Searches by object, not by the stored index; an unknown key or absent object changes
            // nothing.
            if (TickableDict.TryGetValue(tickable.GetId(), out var list)) list.Remove(tickable);
        }

        protected override void Update()
        {
            if (keyList.Count == 0) return;
            float dt = Time.DeltaTime;
            for (int i = 0; i < keyList.Count; i++)
            {
                // A key stays in keyList after its last tickable leaves, so its list can be empty.
                if (!TickableDict.TryGetValue(keyList[i], out var list) || list.Count == 0) continue;
                // Count is read again on each pass, so a tickable added to this list by a callback
                // is called in the same frame.
                for (int j = 0; j < list.Count; j++) list[j].OnTickableUpdated(dt);
            }
        }

        protected override void FixedUpdate()
        {
            if (keyList.Count == 0) return;
            float dt = Time.FixedDeltaTime;
            for (int i = 0; i < keyList.Count; i++)
            {
                if (!TickableDict.TryGetValue(keyList[i], out var list) || list.Count == 0) continue;
                for (int j = 0; j < list.Count; j++) list[j].OnTickableFixedUpdated(dt);
            }
        }
    }
}

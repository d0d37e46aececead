using System.Collections;
using Strata.Engine;

namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>
    /// The scene's registry of object pools, keyed by the template's instance id or by a custom id.
    /// The static operations work on the registered manager and create missing pools on demand.
    /// </summary>
    public class FastPoolManager : Behaviour
    {
        public static FastPoolManager? Instance { get; private set; }

        [SerializeField]
        private List<FastPool> predefinedPools = new List<FastPool>();

        private Dictionary<int, FastPool>? pools;

        private Transform? curTransform;

        public IReadOnlyDictionary<int, FastPool> Pools => pools ??= new Dictionary<int, FastPool>();

        protected override void Awake()
        {
            if (Instance == null || !IsAlive(Instance))
            {
                Instance = this;
                curTransform = Transform;
                pools = new Dictionary<int, FastPool>();
            }
            else
            {
                Log.Error("You cannot have more than one instance of FastPoolManager in the scene!");
                // A second manager keeps its predefined pools to itself: they are dropped, never registered.
                predefinedPools.Clear();
                return;
            }

            foreach (FastPool pool in predefinedPools)
            {
                if (pool == null || !pool.Init(curTransform))
                {
                    continue;
                }
                if (pools.ContainsKey(pool.ID))
                {
                    Log.Error("FastPoolManager has a several pools with the same ID. Please make sure that all your pools have unique IDs");
                    continue;
                }
                pools.Add(pool.ID, pool);
            }
            predefinedPools.Clear();
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
            {
                Instance = null;
            }
        }

        public static FastPool? CreatePool(GameObject? prefab, bool warmOnLoad, int preloadCount, int capacity)
        {
            if (prefab == null)
            {
                Log.Error("Creating pool with null object");
                return null;
            }
            return Find(prefab.InstanceId,
                manager => manager.Add(prefab.InstanceId, new FastPool(prefab, manager.curTransform!, warmOnLoad, preloadCount, capacity)));
        }

        public static FastPool? CreatePool(int id, GameObject? prefab, bool warmOnLoad, int preloadCount, int capacity)
        {
            if (prefab == null)
            {
                Log.Error("Creating pool with null object");
                return null;
            }
            return Find(id,
                manager => manager.Add(id, new FastPool(id, prefab, manager.curTransform!, warmOnLoad, preloadCount, capacity)));
        }

        public static FastPool? CreatePoolC<T>(T? component, bool warmOnLoad, int preloadCount, int capacity) where T : Component
        {
            if (component == null)
            {
                return null;
            }
            return CreatePool(component.GameObject, warmOnLoad, preloadCount, capacity);
        }

        // createIfNotExists is part of the signature only: a missing pool is always created.
        public static FastPool? GetPool(GameObject? prefab, bool createIfNotExists)
        {
            return GetPool(prefab, 5, createIfNotExists);
        }

        public static FastPool? GetPool(GameObject? prefab, int preloadCount, bool createIfNotExists)
        {
            if (prefab == null)
            {
                Log.Error("Trying to get pool for null object");
                return null;
            }
            return Find(prefab.InstanceId, _ => CreatePool(prefab, true, preloadCount, 0));
        }

        public static FastPool? GetPool(int id, GameObject? prefab, bool createIfNotExists)
        {
            return Find(id, _ => CreatePool(id, prefab, true, 0, 0));
        }

        public static FastPool? GetPool(Component? component, bool createIfNotExists)
        {
            if (component == null)
            {
                Log.Error("Trying to get pool for null object");
                return null;
            }
            GameObject prefab = component.GameObject;
            return Find(prefab.InstanceId, _ => CreatePool(prefab, true, 0, 0));
        }

        public static void CreatPoolIfNotExisted(GameObject? prefab, bool warmOnLoad, int preloadCount, int capacity)
        {
            if (prefab == null)
            {
                return;
            }
            FastPoolManager? manager = Registered();
            if (manager == null || manager.pools!.ContainsKey(prefab.InstanceId))
            {
                return;
            }
            CreatePool(prefab, warmOnLoad, preloadCount, capacity);
        }

        /// <summary>Destroys the pool's cached objects and unregisters it; its scene copy stays.</summary>
        public static void DestroyPool(FastPool? pool)
        {
            if (pool == null)
            {
                return;
            }
            FastPoolManager? manager = Registered();
            if (manager == null)
            {
                return;
            }
            pool.ClearCache();
            manager.pools!.Remove(pool.ID);
        }

        /// <summary>Clears every registered pool in turn, one object per frame; the pools stay registered.</summary>
        public IEnumerator CoDestroyPoolSlowly()
        {
            if (pools == null || pools.Count == 0)
            {
                yield break;
            }
            foreach (FastPool pool in pools.Values.ToList())
            {
                yield return StartCoroutine(pool.CoClearCache());
            }
        }

        // The pool the registered manager holds under the key; when it holds none, what whenMissing
        // gives for that manager. Null, after the log of Registered, when no manager is registered.
        private static FastPool? Find(int key, Func<FastPoolManager, FastPool?> whenMissing)
        {
            FastPoolManager? manager = Registered();
            if (manager == null)
            {
                return null;
            }
            if (manager.pools!.TryGetValue(key, out FastPool? pool))
            {
                return pool;
            }
            return whenMissing(manager);
        }

        private FastPool Add(int key, FastPool pool)
        {
            pools!.Add(key, pool);
            return pool;
        }

        // The static operations need a live registered manager; without one they log and do nothing.
        private static FastPoolManager? Registered()
        {
            if (Instance == null || !IsAlive(Instance))
            {
                Log.Error("FastPoolManager is not present in the scene!");
                return null;
            }
            Instance.pools ??= new Dictionary<int, FastPool>();
            return Instance;
        }
    }
}

/*
 * Hands out inactive instances from a stack and clones the template when the stack is empty. Init
 * must succeed before use: it fixes the ID, swaps the template for an inactive scene copy when
 * WarmOnLoad is set, and fills the cache by sending new clones through FastDestroy.
 * FastInstantiate pops, places, activates and notifies; FastDestroy pushes, notifies and
 * deactivates. The stack and cachedSet must change together, or the check for double returns goes
 * wrong. Objects in use are not tracked, so the pool knows of them again only when they come back.
 */
using System.Collections;
using Strata.Engine;

namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>
    /// One pool of one template: a last-in-first-out cache of inactive instances, optional warm
    /// copy and preloading, a cache size limit and notifications to the pooled objects.
    /// </summary>
    [Serializable]
    public class FastPool
    {
        /// <summary>
        /// Set by Init and 0 until then; the manager registers predefined pools under it.
        /// </summary>
        public int ID { get; private set; }

        public bool IsValid { get; private set; }

        [SerializeField]
        private GameObject? sourcePrefab;

        /// <summary>Largest number of cached objects; 0 means no limit.</summary>
        public int Capacity;

        public int PreloadCount;

        public PoolItemNotificationType NotificationType = PoolItemNotificationType.None;

        public bool WarmOnLoad = true;

        public bool ParentOnCache;

        [SerializeField]
        private bool useCustomID;

        [SerializeField]
        private int customID = -1;

        [SerializeField]
        private int cached_internal;

        private Stack<GameObject> cache = new Stack<GameObject>();

        // Mirrors the cache so a second return of a cached object is caught without a scan.
        private readonly HashSet<GameObject> cachedSet = new HashSet<GameObject>();

        private Transform? parentTransform;

        private readonly WaitForEndOfFrame waitEndFrame = new WaitForEndOfFrame();

        public string Name => sourcePrefab?.Name ?? string.Empty;

        public int Cached => cache.Count;

        /// <summary>An uninitialised pool, as declared in a manager's predefined list.</summary>
        public FastPool()
        {
        }

        public FastPool(GameObject prefab, Transform rootTransform, bool warmOnLoad, int preloadCount, int capacity)
        {
            sourcePrefab = prefab;
            WarmOnLoad = warmOnLoad;
            Capacity = capacity;
            PreloadCount = preloadCount;
            // Runs while ParentOnCache and NotificationType still have their defaults, so
            // preloaded objects are neither reparented nor notified here. Setting those fields
            // afterwards affects later takes and returns only.
            Init(rootTransform);
        }

        public FastPool(int id, GameObject prefab, Transform rootTransform, bool warmOnLoad, int preloadCount, int capacity)
        {
            sourcePrefab = prefab;
            WarmOnLoad = warmOnLoad;
            Capacity = capacity;
            PreloadCount = preloadCount;
            customID = id;
            useCustomID = true;
            Init(rootTransform);
        }

        public bool Init(Transform? rootTransform)
        {
            if (sourcePrefab == null)
            {
                Log.Error("Creating pool with null prefab!");
                IsValid = false;
                return false;
            }

            cached_internal = 0;
            // The stack constructor throws on a negative size, hence the clamp; the preload loop
            // below simply does nothing for one.
            cache = new Stack<GameObject>(Math.Max(0, PreloadCount));
            cachedSet.Clear();
            parentTransform = rootTransform;
            // Read before the warm copy replaces sourcePrefab, because the manager looks pools up
            // by the instance id of the caller's template, not that of the copy.
            ID = useCustomID ? customID : sourcePrefab.InstanceId;

            if (WarmOnLoad)
            {
                GameObject sceneSource = MakeClone(Vector3.zero, Quaternion.identity, parentTransform);
                sceneSource.Name = sourcePrefab.Name + "_SceneSource";
                sceneSource.SetActive(false);
                // From here on clones come from the copy, and Name reads, for a template called
                // Bullet, Bullet_SceneSource.
                sourcePrefab = sceneSource;
            }

            for (int i = 0; i < PreloadCount; i++)
            {
                // Goes through the normal return path, so Capacity applies: with PreloadCount 5
                // and Capacity 3, the last two clones are destroyed straight away.
                FastDestroy(MakeClone(Vector3.zero, Quaternion.identity, null));
            }

            IsValid = true;
            return true;
        }

        public GameObject? FastInstantiate(Transform? parent)
        {
            return FastInstantiate(Vector3.zero, Quaternion.identity, parent);
        }

        public GameObject? FastInstantiate(Vector3 position, Quaternion rotation, Transform? parent)
        {
            while (cache.Count > 0)
            {
                GameObject item = cache.Pop();
                cachedSet.Remove(item);
                cached_internal--;
                // An object destroyed from outside while cached is dropped, and the loop tries the
                // next entry before falling back to a clone.
                if (!EngineObject.IsAlive(item))
                {
                    Log.Warning("The pool with the " + Name + " prefab contains null entry. Don't destroy cached items manually!");
                    continue;
                }

                Transform transform = item.Transform;
                transform.LocalPosition = position;
                transform.LocalRotation = rotation;
                // With no parent given, a cached object stays under whatever parent it had when it
                // was returned or cached.
                if (parent != null)
                {
                    transform.SetParent(parent, false);
                }
                item.SetActive(true);
                // Comes after activation, so handlers run on an active object already in its new
                // place.
                NotifyInstantiate(item);
                return item;
            }

            if (sourcePrefab == null)
            {
                return null;
            }
            // A fresh clone gets no OnFastInstantiate; components that need setup on first use
            // must do it in their own start-up code.
            GameObject clone = MakeClone(position, rotation, parent);
            if (WarmOnLoad)
            {
                // The template copy was deactivated in Init, so its clone is switched on
                // explicitly.
                clone.SetActive(true);
            }
            return clone;
        }

        /// <summary>
        /// The object is taken before the component lookup, so it is out of the pool whatever
        /// GetComponent finds.
        /// </summary>
        public T? FastInstantiate<T>(Transform? parent) where T : class
        {
            return FastInstantiate(parent)?.GetComponent<T>();
        }

        public T? FastInstantiate<T>(Vector3 position, Quaternion rotation, Transform? parent) where T : class
        {
            return FastInstantiate(position, rotation, parent)?.GetComponent<T>();
        }

        /// <summary>
        /// Nothing here checks that the object was cloned from this template; the caller must pick
        /// the matching pool.
        /// </summary>
        public void FastDestroy(GameObject? sceneObject)
        {
            if (!EngineObject.IsAlive(sceneObject))
            {
                Log.Warning("Attempt to destroy a null object");
                return;
            }
            // Already cached: a second push would hand the same object out twice.
            if (cachedSet.Contains(sceneObject!))
            {
                return;
            }
            // A full cache destroys the object without notifying it: with Capacity 3 and three
            // cached, a fourth return ends here.
            if (Capacity > 0 && cache.Count >= Capacity)
            {
                EngineObject.Destroy(sceneObject);
                return;
            }

            cache.Push(sceneObject!);
            // Recorded before the notification, so a handler that returns the same object again
            // stops at the duplicate check.
            cachedSet.Add(sceneObject!);
            cached_internal++;
            if (ParentOnCache)
            {
                sceneObject!.Transform.SetParent(parentTransform, false);
            }
            // Sent while the object has not yet been deactivated by this return, so handlers can
            // still act on it.
            NotifyDestroy(sceneObject!);
            sceneObject!.SetActive(false);
        }

        public void FastDestroy<T>(T? sceneObject) where T : Component
        {
            if (!EngineObject.IsAlive(sceneObject))
            {
                Log.Warning("Attempt to destroy a null object");
                return;
            }
            FastDestroy(sceneObject!.GameObject);
        }

        /// <summary>Destroys every cached object at once.</summary>
        public void ClearCache()
        {
            while (cache.Count > 0)
            {
                GameObject item = cache.Pop();
                if (EngineObject.IsAlive(item))
                {
                    EngineObject.Destroy(item);
                }
            }
            cachedSet.Clear();
            cached_internal = 0;
        }

        /// <summary>Destroys the cached objects one per frame, each at the end of its frame.</summary>
        public IEnumerator CoClearCache()
        {
            // The count is read again each turn, so objects returned while this runs are destroyed
            // too.
            while (cache.Count > 0)
            {
                yield return waitEndFrame;
                // Takes or ClearCache may have emptied the stack during the wait, and Pop throws
                // on an empty one.
                if (cache.Count == 0)
                {
                    break;
                }
                GameObject item = cache.Pop();
                cachedSet.Remove(item);
                if (EngineObject.IsAlive(item))
                {
                    EngineObject.Destroy(item);
                }
            }
            cached_internal = 0;
        }

        private GameObject MakeClone(Vector3 position, Quaternion rotation, Transform? parent)
        {
            GameObject clone = EngineObject.Instantiate(sourcePrefab!, position, rotation);
            // Keeps the local pose, so position and rotation are relative to the parent, as they
            // are for a cached object.
            clone.Transform.SetParent(parent, false);
            return clone;
        }

        private void NotifyInstantiate(GameObject item)
        {
            switch (NotificationType)
            {
                case PoolItemNotificationType.BroadcastMessage:
                    item.BroadcastMessage("OnFastInstantiate");
                    break;
                case PoolItemNotificationType.SendMessage:
                    item.SendMessage("OnFastInstantiate");
                    break;
                case PoolItemNotificationType.Interface:
                    foreach (IFastPoolItem poolItem in item.GetComponents<IFastPoolItem>())
                    {
                        poolItem.OnFastInstantiate();
                    }
                    break;
            }
        }

        private void NotifyDestroy(GameObject item)
        {
            switch (NotificationType)
            {
                case PoolItemNotificationType.SendMessage:
                    item.SendMessage("OnFastDestroy");
                    break;
                case PoolItemNotificationType.Interface:
                    foreach (IFastPoolItem poolItem in item.GetComponents<IFastPoolItem>())
                    {
                        poolItem.OnFastDestroy();
                    }
                    break;
            }
        }
    }
}

/*
 * Resolves a pool through FastPoolManager and forwards the call to it. A missing pool is created
 * on the way if a template is given, even on a return; when no pool can be had, the call does
 * nothing or gives null.
 */
using Strata.Engine;

namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>Shortcuts that take or return pooled instances by naming their template, pool key or pool.</summary>
    public static class FastPoolExtensions
    {
        /// <summary>
        /// Pools created by this route preload five objects and have no size limit.
        /// </summary>
        public static GameObject? FastInstantiate(this GameObject sourcePrefab, Transform? parentTransform)
        {
            return FastPoolManager.GetPool(sourcePrefab, false)?.FastInstantiate(parentTransform);
        }

        public static GameObject? FastInstantiate(this GameObject sourcePrefab, Vector3 position, Quaternion rotation, Transform? parentTransform)
        {
            return FastPoolManager.GetPool(sourcePrefab, false)?.FastInstantiate(position, rotation, parentTransform);
        }

        /// <summary>
        /// The template matters only when no pool has this key; an existing pool is used whatever
        /// template is passed, even null.
        /// </summary>
        public static GameObject? FastInstantiate(this GameObject? sourcePrefab, int poolID, Transform? parentTransform)
        {
            return FastPoolManager.GetPool(poolID, sourcePrefab, false)?.FastInstantiate(parentTransform);
        }

        public static GameObject? FastInstantiate(this GameObject? sourcePrefab, int poolID, Vector3 position, Quaternion rotation, Transform? parentTransform)
        {
            return FastPoolManager.GetPool(poolID, sourcePrefab, false)?.FastInstantiate(position, rotation, parentTransform);
        }

        /// <summary>
        /// Pass the template, not an instance, since its instance id is the key. If the pool is
        /// new, it preloads five and this object becomes the sixth cached.
        /// </summary>
        public static void FastDestroy(this GameObject objectToDestroy, GameObject sourcePrefab)
        {
            FastPoolManager.GetPool(sourcePrefab, false)?.FastDestroy(objectToDestroy);
        }

        /// <summary>
        /// Uses the same key as the component's GameObject would, but a pool created here preloads
        /// nothing.
        /// </summary>
        public static void FastDestroy(this GameObject objectToDestroy, Component sourcePrefab)
        {
            FastPoolManager.GetPool(sourcePrefab, false)?.FastDestroy(objectToDestroy);
        }

        public static void FastDestroy(this GameObject objectToDestroy, FastPool pool)
        {
            pool.FastDestroy(objectToDestroy);
        }

        /// <summary>Returns the object to the pool with that key; with no such pool the object is left as it is.</summary>
        public static void FastDestroy(this GameObject objectToDestroy, int poolID)
        {
            FastPoolManager.GetPool(poolID, null, false)?.FastDestroy(objectToDestroy);
        }
    }
}

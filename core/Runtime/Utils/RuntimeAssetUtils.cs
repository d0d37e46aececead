using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>Loads data assets from the engine's resource paths.</summary>
    public static class RuntimeAssetUtils
    {
        /// <summary>Every asset at or below the resource path.</summary>
        public static object[] GetScriptableObjectsFromResources(string path)
        {
            return Resources.LoadAll<object>(path);
        }

        public static T? GetScriptableObjectFromResources<T>(string path) where T : class
        {
            return Resources.Load<T>(path);
        }

        /// <summary>The objects cast to <typeparamref name="T"/>, in order; null for a null or empty input.</summary>
        public static T?[]? GetScriptableObjectArray<T>(object?[]? objects) where T : class
        {
            if (objects == null || objects.Length == 0)
            {
                return null;
            }
            var result = new T?[objects.Length];
            for (int i = 0; i < objects.Length; i++)
            {
                result[i] = (T?)objects[i];
            }
            return result;
        }
    }
}

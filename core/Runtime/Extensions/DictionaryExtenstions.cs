namespace Tervalo.Core.Runtime.Extensions
{
    public static class DictionaryExtenstions
    {
        /// <summary>Inserts the pair; false, changing nothing, when the key is present or null or the dictionary is absent.</summary>
        public static bool AddIfKeyNotPresent<TKey, TValue>(this IDictionary<TKey, TValue>? dict, TKey key, TValue value)
        {
            if (dict == null || key == null)
            {
                return false;
            }
            try
            {
                return dict.TryAdd(key, value);
            }
            catch (NotSupportedException)
            {
                return false;
            }
        }

        /// <summary>Inserts the pair, or replaces the value stored under a present key.</summary>
        public static void AddOrUpdate<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue value)
        {
            ArgumentNullException.ThrowIfNull(dict);
            ArgumentNullException.ThrowIfNull(key);
            if (!dict.TryAdd(key, value))
            {
                dict[key] = value;
            }
        }

        public static bool TryAddKey<TKey, TValue>(this IDictionary<TKey, TValue>? dict, TKey key, TValue value)
        {
            return AddIfKeyNotPresent(dict, key, value);
        }
    }
}

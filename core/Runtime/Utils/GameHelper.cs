using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    public class GameHelper
    {
        [Serializable]
        private class Wrapper<T>
        {
            public List<T>? Items;
        }

        /// <summary>Position-by-position mixing in place: each position swaps with one drawn from the whole list.</summary>
        public static List<string> MixStringList(List<string> strList)
        {
            return MixElementList(strList);
        }

        public static List<T> MixElementList<T>(List<T> param)
        {
            int count = param.Count;
            int r = Rng.Range(0, count);
            for (int i = 0; i < param.Count; i++)
            {
                (param[i], param[r]) = (param[r], param[i]);
                r = Rng.Range(0, count);
            }
            return param;
        }

        /// <summary>
        /// Mixes both lists in place, then pairs them into "prefix suffix" phrases, one per prefix.
        /// A missing or absent element counts as an empty text.
        /// </summary>
        public static List<string> MixTwoListString(List<string> prefix, List<string> suffixes)
        {
            var result = new List<string>();
            int count = prefix.Count;
            MixStringList(prefix);
            MixStringList(suffixes);
            for (int i = 0; i < count; i++)
            {
                string suffix = i < suffixes.Count ? suffixes[i] ?? string.Empty : string.Empty;
                result.Add((prefix[i] ?? string.Empty) + " " + suffix);
            }
            return result;
        }

        /// <summary>Linear map of <paramref name="_value"/> from [_from1, _to1] onto [_from2, _to2], unclamped.</summary>
        public static float Remap(float _value, float _from1, float _to1, float _from2, float _to2)
        {
            return (_value - _from1) * (_to2 - _from2) / (_to1 - _from1) + _from2;
        }

        /// <summary><paramref name="source"/> without one trailing <paramref name="value"/>.</summary>
        public static string TrimEnd(string source, string value)
        {
            if (!source.EndsWith(value))
            {
                return source;
            }
            return source.Remove(source.LastIndexOf(value, StringComparison.CurrentCulture));
        }

        public static List<T> FromJson<T>(string json)
        {
            ArgumentNullException.ThrowIfNull(json);
            if (json == string.Empty)
            {
                return new List<T>();
            }
            // Blank text, or an object without "Items", holds no list: an empty one, as for the empty text.
            Wrapper<T>? wrapper = JsonUtility.FromJson<Wrapper<T>>(json);
            return wrapper?.Items ?? new List<T>();
        }

        public static string ToJson<T>(List<T> array)
        {
            var wrapper = new Wrapper<T> { Items = array };
            return JsonUtility.ToJson(wrapper);
        }

        public static string ToJson<T>(List<T> array, bool prettyPrint)
        {
            var wrapper = new Wrapper<T> { Items = array };
            return JsonUtility.ToJson(wrapper, prettyPrint);
        }
    }
}

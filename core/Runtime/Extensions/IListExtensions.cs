using Strata.Engine;

namespace Tervalo.Core.Runtime.Extensions
{
    public static class IListExtensions
    {
        public static bool IsNullOrEmpty<T>(this List<T>? list)
        {
            return list == null || list.Count == 0;
        }

        /// <summary>Forward Fisher-Yates shuffle in place, drawing from the engine's shared generator.</summary>
        public static void Shuffle<T>(this IList<T> ts)
        {
            int count = ts.Count;
            int last = count - 1;
            if (last < 1)
            {
                return;
            }
            for (int i = 0; i < last; i++)
            {
                int r = Rng.Range(i, count);
                (ts[i], ts[r]) = (ts[r], ts[i]);
            }
        }

        /// <summary>
        /// Picks random elements until one meets <paramref name="selectCondition"/> or
        /// <paramref name="randomCountMax"/> picks were made (at least one); returns the last pick.
        /// </summary>
        public static T GetRandomItemInList<T>(this IList<T>? itemList, int randomCountMax, Func<T, bool> selectCondition)
        {
            T result = default!;
            if (itemList == null || itemList.Count == 0)
            {
                return result;
            }
            int picks = 0;
            while (true)
            {
                result = itemList[Rng.Range(0, itemList.Count)];
                picks++;
                if (selectCondition(result) || picks >= randomCountMax)
                {
                    return result;
                }
            }
        }

        /// <summary>Appends every element of <paramref name="addedList"/>, duplicates included.</summary>
        public static void AddRangeNoDuplicate<T>(this IList<T> itemList, IList<T> addedList)
        {
            if (itemList == null || addedList == null)
            {
                throw new ArgumentNullException();
            }
            // Count read once, so a list appended to itself gains one copy instead of growing forever.
            int count = addedList.Count;
            for (int i = 0; i < count; i++)
            {
                itemList.Add(addedList[i]);
            }
        }

        /// <summary>Appends each element of <paramref name="addedList"/> that the target does not hold yet.</summary>
        public static void AddRangeNoDuplicate2<T>(this IList<T> itemList, IList<T> addedList)
        {
            if (itemList == null || addedList == null)
            {
                throw new ArgumentNullException();
            }
            int count = addedList.Count;
            for (int i = 0; i < count; i++)
            {
                T item = addedList[i];
                if (!itemList.Contains(item))
                {
                    itemList.Add(item);
                }
            }
        }

        /// <summary>
        /// Bounded append: when the list already holds <paramref name="maximumListCount"/> or more,
        /// its first element is dropped before <paramref name="value"/> is added.
        /// </summary>
        public static void AddValueToList(this List<int>? itemList, int maximumListCount, bool isAddList, int value)
        {
            if (!isAddList || itemList == null)
            {
                return;
            }
            if (itemList.Count >= maximumListCount && itemList.Count > 0)
            {
                itemList.RemoveAt(0);
            }
            itemList.Add(value);
        }
    }
}

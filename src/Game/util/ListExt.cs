/*
 * Sorts a List in place by one or two selected keys, in either direction, by handing KeySort a
 * span over the list's own storage, so nothing has to be copied back. A selector must not add to
 * or remove from the list while the sort runs.
 */
using System.Runtime.InteropServices;

namespace Kestrova
{
    public static partial class ListExt
    {
        /// <summary>Sorts in place by the selected key, ascending; not stable.</summary>
        public static void Sort<T, TKey>(this List<T> list, Func<T, TKey> selector) =>
            KeySort.Sort(CollectionsMarshal.AsSpan(list), new KeySort.ByKey<T, TKey>(selector, false));

        /// <summary>
        /// Uses the same ByKey comparer as the ascending overload, with the last argument true.
        /// </summary>
        public static void SortDescending<T, TKey>(this List<T> list, Func<T, TKey> selector) =>
            KeySort.Sort(CollectionsMarshal.AsSpan(list), new KeySort.ByKey<T, TKey>(selector, true));

        public static void Sort<T, TKey1, TKey2>(this List<T> list, Func<T, TKey1> selector1, Func<T, TKey2> selector2) =>
            KeySort.Sort(CollectionsMarshal.AsSpan(list), new KeySort.ByKeys<T, TKey1, TKey2>(selector1, selector2, false));

        public static void SortDescending<T, TKey1, TKey2>(this List<T> list, Func<T, TKey1> selector1, Func<T, TKey2> selector2) =>
            KeySort.Sort(CollectionsMarshal.AsSpan(list), new KeySort.ByKeys<T, TKey1, TKey2>(selector1, selector2, true));
    }
}

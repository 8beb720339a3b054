namespace Kestrova
{
    public static partial class ArrayExt
    {
        /// <summary>Sorts in place by the selected key, ascending; not stable.</summary>
        public static void Sort<T, TKey>(this T[] array, Func<T, TKey> selector) =>
            KeySort.Sort(array.AsSpan(), new KeySort.ByKey<T, TKey>(selector, false));

        public static void SortDescending<T, TKey>(this T[] array, Func<T, TKey> selector) =>
            KeySort.Sort(array.AsSpan(), new KeySort.ByKey<T, TKey>(selector, true));

        /// <summary>Sorts in place by a first key, ties broken by a second key.</summary>
        public static void Sort<T, TKey1, TKey2>(this T[] array, Func<T, TKey1> selector1, Func<T, TKey2> selector2) =>
            KeySort.Sort(array.AsSpan(), new KeySort.ByKeys<T, TKey1, TKey2>(selector1, selector2, false));
    }
}

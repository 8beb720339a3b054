/*
 * Sorts a span in place by one or two selected keys, using a binary heap. The caller wraps its
 * selectors in ByKey or ByKeys and passes that to Sort, which builds the heap and then empties it
 * from the back through SiftDown. Selectors run on every comparison, so keys must not change
 * during a sort.
 */
namespace Kestrova
{
    /// <summary>
    /// In-place sorts by a selected key, shared by the array and list helpers. A heap sort: no
    /// allocation (so a cached selector can sort query results every frame), not stable.
    /// </summary>
    internal static class KeySort
    {
        internal interface IOrder<T>
        {
            int Compare(T a, T b);
        }

        /// <summary>
        /// Orders are structs bound through a generic constraint, so passing one and calling
        /// Compare needs no boxing.
        /// </summary>
        internal readonly struct ByKey<T, TKey>(Func<T, TKey> selector, bool descending) : IOrder<T>
        {
            public int Compare(T a, T b)
            {
                int c = Comparer<TKey>.Default.Compare(selector(a), selector(b));
                return descending ? -c : c;
            }
        }

        internal readonly struct ByKeys<T, TKey1, TKey2>(Func<T, TKey1> first, Func<T, TKey2> second, bool descending) : IOrder<T>
        {
            public int Compare(T a, T b)
            {
                int c = Comparer<TKey1>.Default.Compare(first(a), first(b));
                // The second key is consulted only on a tie of the first, and descending reverses
                // both.
                if (c == 0) c = Comparer<TKey2>.Default.Compare(second(a), second(b));
                return descending ? -c : c;
            }
        }

        internal static void Sort<T, TOrder>(Span<T> items, TOrder order) where TOrder : struct, IOrder<T>
        {
            int n = items.Length;
            // Starts at the last node that has a child; leaves are heaps already. With 5 items
            // that is index 1.
            for (int i = n / 2 - 1; i >= 0; i--) SiftDown(items, i, n, order);
            // The largest item sits at index 0 and is swapped behind the shrinking heap. From 2,
            // 9, 4 the heap is 9, 2, 4, then come 4, 2, 9 and finally 2, 4, 9.
            for (int end = n - 1; end > 0; end--)
            {
                (items[0], items[end]) = (items[end], items[0]);
                SiftDown(items, 0, end, order);
            }
        }

        /// <summary>
        /// Expects both subtrees of root to be heaps already, and touches nothing at or past count.
        /// </summary>
        private static void SiftDown<T, TOrder>(Span<T> items, int root, int count, TOrder order) where TOrder : struct, IOrder<T>
        {
            while (true)
            {
                int child = 2 * root + 1;
                if (child >= count) return;
                // Picks the larger child, so that after a swap the new parent is not smaller than
                // either one.
                if (child + 1 < count && order.Compare(items[child + 1], items[child]) > 0) child++;
                if (order.Compare(items[child], items[root]) <= 0) return;
                (items[root], items[child]) = (items[child], items[root]);
                root = child;
            }
        }
    }
}

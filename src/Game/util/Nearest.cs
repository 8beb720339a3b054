/*
 * Finds the element whose int key lies nearest to a target, in a list or any sequence, optionally
 * only among keys on one side of it. Each public method passes a Filter to NearestSearch, where
 * IndexOf does the work in a single pass; its callers decide whether a fruitless search throws or
 * yields a default. Plain ints are their own keys. With a selector, the Nearest methods return the
 * key and the FindNearest methods the element. Only the IList versions have OrDefault variants.
 */
namespace Kestrova
{
    /// <summary>
    /// The nearest-value searches shared by the list and sequence helpers. Candidates are filtered
    /// by how they stand to the target; of the nearest, the first in order wins, so a tie between
    /// one below and one above goes to whichever is listed first.
    /// </summary>
    internal static class NearestSearch
    {
        /// <summary>
        /// MoreThan and LessThan are strict and leave out a key equal to the target. The two Or
        /// filters let it in, and at distance 0 the first such element wins.
        /// </summary>
        internal enum Filter { All, MoreThan, OrMore, OrLess, LessThan }

        /// <summary>
        /// Here v is the candidate's key and t the target. All falls through to the last arm, which
        /// keeps everything.
        /// </summary>
        private static bool Keeps(Filter filter, int v, int t) => filter switch
        {
            Filter.MoreThan => v > t,
            Filter.OrMore => v >= t,
            Filter.OrLess => v <= t,
            Filter.LessThan => v < t,
            _ => true,
        };

        /// <summary>Index of the first nearest candidate, or -1 when none is left.</summary>
        internal static int IndexOf<T>(IEnumerable<T> source, Func<T, int> selector, int target, Filter filter, out T? found)
        {
            // Two ints are at most 4294967295 apart, so the first candidate that passes the filter
            // always beats this start value.
            long best = long.MaxValue;
            int bestIndex = -1;
            int index = 0;
            // Means something only when the returned index is not -1. Callers test the index and
            // not this value, because the default of T, such as 0, can also be a real match.
            found = default;
            // Reads to the end even after an exact match, so an endless sequence would never
            // return.
            foreach (var item in source)
            {
                // Runs before the filter, so the selector has to cope with every element of the
                // source, including null ones if it holds any.
                int v = selector(item);
                if (Keeps(filter, v, target))
                {
                    // Widened before subtracting because the difference may not fit an int:
                    // 2147483647 minus -1 is 2147483648.
                    long d = Math.Abs((long)v - target);
                    // Strictly less, so an equal distance does not displace the earlier find. For
                    // target 5, [3, 7] gives 3 and [7, 3] gives 7; with <= the last one would win.
                    if (d < best)
                    {
                        best = d;
                        bestIndex = index;
                        found = item;
                    }
                }
                // Counts rejected items too, so the result is a position in the source: in [1, 9,
                // 4] with target 5 and MoreThan, 9 is the only candidate and its index is 1.
                index++;
            }
            return bestIndex;
        }

        internal static T Element<T>(IEnumerable<T> source, Func<T, int> selector, int target, Filter filter)
        {
            // An empty source and one whose elements are all filtered out end in the same
            // exception.
            if (IndexOf(source, selector, target, filter, out var found) < 0) throw new InvalidOperationException("Sequence contains no matching element");
            // A non-negative index means found was assigned. It can still be null if the source
            // holds a null that the selector accepted.
            return found!;
        }

        /// <summary>
        /// For a value type the default is its zero value, so an int result of 0 may be a real
        /// element or may mean that nothing matched.
        /// </summary>
        internal static T? ElementOrDefault<T>(IEnumerable<T> source, Func<T, int> selector, int target, Filter filter) =>
            IndexOf(source, selector, target, filter, out var found) < 0 ? default : found;

        /// <summary>
        /// Makes an int its own key, so the int overloads can use the generic search unchanged.
        /// </summary>
        internal static int Identity(int v) => v;
    }

    public static partial class IListExt
    {
        private static readonly Func<int, int> self = NearestSearch.Identity;

        /// <summary>
        /// For [2, 5, 9] and target 5, Nearest, NearestOrLess and NearestOrMore give 5, while
        /// NearestMoreThan gives 9. An empty list throws.
        /// </summary>
        public static int Nearest(this IList<int> list, int target) => NearestSearch.Element(list, self, target, NearestSearch.Filter.All);
        public static int NearestOrDefault(this IList<int> list, int target) => NearestSearch.ElementOrDefault(list, self, target, NearestSearch.Filter.All);
        public static int NearestMoreThan(this IList<int> list, int target) => NearestSearch.Element(list, self, target, NearestSearch.Filter.MoreThan);
        /// <summary>
        /// Gives 0 when no element is above the target, as for [2, 5, 9] and target 9.
        /// </summary>
        public static int NearestMoreThanOrDefault(this IList<int> list, int target) => NearestSearch.ElementOrDefault(list, self, target, NearestSearch.Filter.MoreThan);
        public static int NearestOrLess(this IList<int> list, int target) => NearestSearch.Element(list, self, target, NearestSearch.Filter.OrLess);
        public static int NearestOrLessOrDefault(this IList<int> list, int target) => NearestSearch.ElementOrDefault(list, self, target, NearestSearch.Filter.OrLess);
        public static int NearestOrMore(this IList<int> list, int target) => NearestSearch.Element(list, self, target, NearestSearch.Filter.OrMore);
        public static int NearestOrMoreOrDefault(this IList<int> list, int target) => NearestSearch.ElementOrDefault(list, self, target, NearestSearch.Filter.OrMore);
        /// <summary>
        /// Searches strictly below the target, despite the "More" in the name: [2, 5, 9] with
        /// target 5 gives 2. The other NearestMoreLess methods use the same filter.
        /// </summary>
        public static int NearestMoreLess(this IList<int> list, int target) => NearestSearch.Element(list, self, target, NearestSearch.Filter.LessThan);
        public static int NearestMoreLessOrDefault(this IList<int> list, int target) => NearestSearch.ElementOrDefault(list, self, target, NearestSearch.Filter.LessThan);

        /// <summary>
        /// Returns the key, not the element. The selector runs once more on the winner, so it
        /// should give the same key for the same element each time.
        /// </summary>
        public static int Nearest<T>(this IList<T> list, int target, Func<T, int> selector) => selector(NearestSearch.Element(list, selector, target, NearestSearch.Filter.All));
        /// <summary>
        /// Goes through ValueOrDefault because running the selector on a default element could fail
        /// on null or yield a key that no element has.
        /// </summary>
        public static int NearestOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => ValueOrDefault(list, target, selector, NearestSearch.Filter.All);
        public static int NearestMoreThan<T>(this IList<T> list, int target, Func<T, int> selector) => selector(NearestSearch.Element(list, selector, target, NearestSearch.Filter.MoreThan));
        public static int NearestMoreThanOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => ValueOrDefault(list, target, selector, NearestSearch.Filter.MoreThan);
        public static int NearestOrLess<T>(this IList<T> list, int target, Func<T, int> selector) => selector(NearestSearch.Element(list, selector, target, NearestSearch.Filter.OrLess));
        public static int NearestOrLessOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => ValueOrDefault(list, target, selector, NearestSearch.Filter.OrLess);
        public static int NearestOrMore<T>(this IList<T> list, int target, Func<T, int> selector) => selector(NearestSearch.Element(list, selector, target, NearestSearch.Filter.OrMore));
        public static int NearestOrMoreOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => ValueOrDefault(list, target, selector, NearestSearch.Filter.OrMore);
        public static int NearestMoreLess<T>(this IList<T> list, int target, Func<T, int> selector) => selector(NearestSearch.Element(list, selector, target, NearestSearch.Filter.LessThan));
        public static int NearestMoreLessOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => ValueOrDefault(list, target, selector, NearestSearch.Filter.LessThan);

        /// <summary>
        /// Returns the element itself, for callers that need more than its key; the selector is not
        /// run again on the winner.
        /// </summary>
        public static T FindNearest<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.Element(list, selector, target, NearestSearch.Filter.All);
        /// <summary>
        /// When nothing matches, a reference type gives null, but a value type gives its zero
        /// value, which looks like any other element.
        /// </summary>
        public static T? FindNearestOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.ElementOrDefault(list, selector, target, NearestSearch.Filter.All);
        public static T FindNearestMoreThan<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.Element(list, selector, target, NearestSearch.Filter.MoreThan);
        public static T? FindNearestMoreThanOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.ElementOrDefault(list, selector, target, NearestSearch.Filter.MoreThan);
        public static T FindNearestOrLess<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.Element(list, selector, target, NearestSearch.Filter.OrLess);
        public static T? FindNearestOrLessOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.ElementOrDefault(list, selector, target, NearestSearch.Filter.OrLess);
        public static T FindNearestOrMore<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.Element(list, selector, target, NearestSearch.Filter.OrMore);
        public static T? FindNearestOrMoreOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.ElementOrDefault(list, selector, target, NearestSearch.Filter.OrMore);
        public static T FindNearestMoreLess<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.Element(list, selector, target, NearestSearch.Filter.LessThan);
        public static T? FindNearestMoreLessOrDefault<T>(this IList<T> list, int target, Func<T, int> selector) => NearestSearch.ElementOrDefault(list, selector, target, NearestSearch.Filter.LessThan);

        /// <summary>
        /// Tests the index first, so the selector never sees a default element; with no match the
        /// result is 0, which may also be a genuine key.
        /// </summary>
        private static int ValueOrDefault<T>(IList<T> list, int target, Func<T, int> selector, NearestSearch.Filter filter) =>
            NearestSearch.IndexOf(list, selector, target, filter, out var found) < 0 ? 0 : selector(found!);
    }

    public static partial class IEnumerableExt
    {
        private static readonly Func<int, int> self = NearestSearch.Identity;

        /// <summary>
        /// A List or array of int fits both this overload and the IList one; the compiler prefers
        /// IList as the more specific, so with both in scope this serves other sequences. The
        /// result is the same, and the source is enumerated once.
        /// </summary>
        public static int Nearest(this IEnumerable<int> source, int target) => NearestSearch.Element(source, self, target, NearestSearch.Filter.All);
        public static int NearestMoreThan(this IEnumerable<int> source, int target) => NearestSearch.Element(source, self, target, NearestSearch.Filter.MoreThan);
        public static int NearestOrLess(this IEnumerable<int> source, int target) => NearestSearch.Element(source, self, target, NearestSearch.Filter.OrLess);
        public static int NearestOrMore(this IEnumerable<int> source, int target) => NearestSearch.Element(source, self, target, NearestSearch.Filter.OrMore);
        public static int NearestMoreLess(this IEnumerable<int> source, int target) => NearestSearch.Element(source, self, target, NearestSearch.Filter.LessThan);

        /// <summary>
        /// Returns the winner's key by running the selector again after the pass has ended; the
        /// source itself is not enumerated a second time.
        /// </summary>
        public static int Nearest<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => selector(NearestSearch.Element(source, selector, target, NearestSearch.Filter.All));
        public static int NearestMoreThan<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => selector(NearestSearch.Element(source, selector, target, NearestSearch.Filter.MoreThan));
        public static int NearestOrLess<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => selector(NearestSearch.Element(source, selector, target, NearestSearch.Filter.OrLess));
        public static int NearestOrMore<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => selector(NearestSearch.Element(source, selector, target, NearestSearch.Filter.OrMore));
        public static int NearestMoreLess<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => selector(NearestSearch.Element(source, selector, target, NearestSearch.Filter.LessThan));

        /// <summary>
        /// With no OrDefault form here, a caller that may have an empty sequence must check
        /// beforehand or handle the InvalidOperationException.
        /// </summary>
        public static T FindNearest<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => NearestSearch.Element(source, selector, target, NearestSearch.Filter.All);
        public static T FindNearestMoreThan<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => NearestSearch.Element(source, selector, target, NearestSearch.Filter.MoreThan);
        public static T FindNearestOrLess<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => NearestSearch.Element(source, selector, target, NearestSearch.Filter.OrLess);
        public static T FindNearestOrMore<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => NearestSearch.Element(source, selector, target, NearestSearch.Filter.OrMore);
        public static T FindNearestMoreLess<T>(this IEnumerable<T> source, int target, Func<T, int> selector) => NearestSearch.Element(source, selector, target, NearestSearch.Filter.LessThan);
    }
}

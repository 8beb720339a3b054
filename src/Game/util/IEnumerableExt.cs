/*
 * Adds random picks, paging, grouping and best-by-key selection to sequences. The uniform picks
 * draw from GameRandom, while the weighted pick hands its own generator to PickByWeight as a
 * delegate, so the walk itself contains no randomness. MaxBy and MinBy share one loop, as do
 * MaxElementsBy and MinElementsBy, with a sign of 1 or -1 choosing the direction. Methods that
 * only chain LINQ calls, and Chunks, run when their result is enumerated; the others do their work
 * during the call. RandomAtExcept relies on a set difference, so equal elements count once in its
 * draw.
 */
using Slidefire.Engine;

namespace Kestrova
{
    public static partial class IEnumerableExt
    {
        // Weighted picks draw from a generator of their own, so they leave the shared one alone.
        private static readonly Random random = new();

        /// <summary>
        /// An element picked by the shared random generator, which is first re-seeded from a fresh
        /// GUID (so this also moves every other user's draws); the empty value for an empty sequence.
        /// </summary>
        public static T? RandomAt<T>(this IEnumerable<T> source)
        {
            GameRandom.Seed(GameRandom.NewGuid().GetHashCode());
            // An indexable source is read in place; anything else is copied to a list below, since
            // a random index needs a known count. Both paths rely on Range leaving out its upper
            // bound.
            if (source is IReadOnlyList<T> list)
            {
                return list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];
            }
            var items = source.ToList();
            return items.Count == 0 ? default : items[GameRandom.Range(0, items.Count)];
        }

        /// <summary>As <see cref="RandomAt{T}"/>, over the elements not in <paramref name="except"/>.</summary>
        public static T? RandomAtExcept<T>(this IEnumerable<T> source, IEnumerable<T> except) =>
            source.Except(except).ToList().RandomAt();

        /// <summary>An element picked with a chance in proportion to its weight; the empty value when nothing weighs.</summary>
        public static T? RandomAtWeight<T>(this IEnumerable<T> source, Func<T, int> selector) =>
            PickByWeight(source, selector, total => random.Next(total));

        /// <summary>The weighted walk, with the draw in [0, total) handed in.</summary>
        internal static T? PickByWeight<T>(IEnumerable<T> source, Func<T, int> selector, Func<int, int> draw)
        {
            // The source is walked twice, so it must be repeatable and the selector must give the
            // same weight both times. The sum has to fit in an int.
            int total = 0;
            foreach (var item in source) total += selector(item);
            if (total <= 0) return default;
            int r = draw(total);
            int running = 0;
            foreach (var item in source)
            {
                // Each element owns a stretch of draws as long as its weight. With weights 2, 0
                // and 3 the total is 5: draws 0 and 1 pick the first element, 2 to 4 the third,
                // and the second is never picked because the running sum does not grow.
                running += selector(item);
                if (r < running) return item;
            }
            // Reached only if the second walk adds up to no more than the draw, for example when
            // weights changed between the walks.
            return default;
        }

        public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
        {
            foreach (var item in source) action(item);
        }

        public static void ForEach<T>(this IEnumerable<T> source, Action<T, int> action)
        {
            int index = 0;
            foreach (var item in source) action(item, index++);
        }

        /// <summary>
        /// Any() starts an enumeration and asks for one element, so it does not walk the whole
        /// sequence, but a lazy source does run up to its first element.
        /// </summary>
        public static bool IsNullOrEmpty<T>(this IEnumerable<T>? source) => source is null || !source.Any();
        public static bool IsNotNullOrEmpty<T>(this IEnumerable<T>? source) => source is not null && source.Any();
        public static bool IsEmpty<T>(this IEnumerable<T> source) => !source.Any();

        /// <summary>
        /// Pages count from zero: page 2 with a count of 10 skips 20 elements and yields the next
        /// 10. A page past the end is empty.
        /// </summary>
        public static IEnumerable<T> Pager<T>(this IEnumerable<T> source, int page, int count) => source.Skip(page * count).Take(count);

        public static IEnumerable<T> DefaultIfNull<T>(this IEnumerable<T>? source) => source ?? Enumerable.Empty<T>();

        public static IEnumerable<T> NotNull<T>(this IEnumerable<T?> source) where T : class => source.Where(x => x is not null)!;

        /// <summary>
        /// Compares only the selected keys, pairwise and in order; sequences of different length
        /// are unequal.
        /// </summary>
        public static bool SequenceEqual<T, TKey>(this IEnumerable<T> first, IEnumerable<T> second, Func<T, TKey> selector) =>
            first.Select(selector).SequenceEqual(second.Select(selector));

        /// <summary>
        /// Keeps the first element seen for each key.
        /// </summary>
        public static IEnumerable<T> Distinct<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector) => source.DistinctBy(selector);

        /// <summary>The first element with the largest key, or the empty value for an empty sequence.</summary>
        public static T? MaxBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector) => ExtremeBy(source, selector, 1);

        /// <summary>
        /// Like MaxBy, returns the first of several elements that tie for the smallest key, and the
        /// default value for an empty sequence.
        /// </summary>
        public static T? MinBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector) => ExtremeBy(source, selector, -1);

        private static T? ExtremeBy<T, TKey>(IEnumerable<T> source, Func<T, TKey> selector, int sign)
        {
            var comparer = Comparer<TKey>.Default;
            bool any = false;
            T? best = default;
            TKey bestKey = default!;
            foreach (var item in source)
            {
                var key = selector(item);
                // The flag lets the first element in whatever its key is, since the default key
                // could be a real one. Multiplying by sign turns "larger" into "smaller" for
                // MinBy: key 3 against a best of 5 compares negative, and times -1 it is positive,
                // so 3 wins. The strict test keeps the earlier element on a tie.
                if (!any || comparer.Compare(key, bestKey) * sign > 0)
                {
                    any = true;
                    best = item;
                    bestKey = key;
                }
            }
            return best;
        }

        public static IEnumerable<T> MaxElementsBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector) => ElementsBy(source, selector, 1);

        public static IEnumerable<T> MinElementsBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector) => ElementsBy(source, selector, -1);

        /// <summary>
        /// Collects all elements that tie for the best key in a single pass, in source order. For
        /// the largest of keys 2, 5, 5, 3, the list holds 2, is cleared for the first 5, gains the
        /// second 5 and ignores 3.
        /// </summary>
        private static List<T> ElementsBy<T, TKey>(IEnumerable<T> source, Func<T, TKey> selector, int sign)
        {
            var comparer = Comparer<TKey>.Default;
            var result = new List<T>();
            TKey bestKey = default!;
            foreach (var item in source)
            {
                var key = selector(item);
                // An empty list means no best key exists yet, so the first element counts as
                // better without a comparison.
                int c = result.Count == 0 ? 1 : comparer.Compare(key, bestKey) * sign;
                if (c > 0)
                {
                    result.Clear();
                    bestKey = key;
                }
                if (c >= 0) result.Add(item);
            }
            return result;
        }

        public static IEnumerable<T> StartWith<T>(this IEnumerable<T> source, params T[] values) => values.Concat(source);

        public static IEnumerable<T> Concat<T>(this IEnumerable<IEnumerable<T>> sources) => sources.SelectMany(x => x);

        /// <summary>
        /// Enumerable.Concat is named in full because first.Concat(second) would bind to this very
        /// overload and recurse without end.
        /// </summary>
        public static IEnumerable<T> Concat<T>(this IEnumerable<T> first, params T[] second) => Enumerable.Concat(first, second);

        public static IEnumerable<T> Concat<T>(this IEnumerable<T> first, T second) => first.Append(second);

        public static IEnumerable<T> WhereNot<T>(this IEnumerable<T> source, Func<T, bool> predicate) => source.Where(x => !predicate(x));

        /// <summary>Consecutive groups of <paramref name="size"/> elements, the last one shorter.</summary>
        public static IEnumerable<List<T>> Chunks<T>(this IEnumerable<T> source, int size)
        {
            // As this is an iterator, the check runs when enumeration begins and not at the call
            // itself.
            if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
            var chunk = new List<T>(size);
            foreach (var item in source)
            {
                chunk.Add(item);
                if (chunk.Count == size)
                {
                    yield return chunk;
                    // A new list replaces the yielded one, so a chunk the caller keeps is not
                    // changed later. Seven elements with size 3 come out as groups of 3, 3 and 1.
                    chunk = new List<T>(size);
                }
            }
            if (chunk.Count > 0) yield return chunk;
        }

        public static IEnumerable<(int Index, T Item)> WithIndex<T>(this IEnumerable<T> source) => source.Select((x, i) => (i, x));

        /// <summary>The matching elements, then the others.</summary>
        public static (List<T> Matches, List<T> Others) Partition<T>(this IEnumerable<T> source, Func<T, bool> predicate)
        {
            var yes = new List<T>();
            var no = new List<T>();
            // The predicate runs once per element, and both lists keep the source order.
            foreach (var item in source) (predicate(item) ? yes : no).Add(item);
            return (yes, no);
        }
    }
}

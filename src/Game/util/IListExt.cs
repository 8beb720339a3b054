/*
 * Gives any IList the searches, aggregates, removals and fills that List or LINQ offer, written as
 * index loops that need no enumerator. The loops read Count again on each turn, so a callback that
 * changes the list affects which elements are still visited. Random picks draw from the shared
 * GameRandom without re-seeding it. Methods that remove or append need a list that can be resized;
 * on an array those calls throw. A few searches accept a null list and treat it as having no
 * match, while the rest expect a real one.
 */
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>Helpers on any indexable list.</summary>
    public static partial class IListExt
    {
        public static int Count<T>(this IList<T> list, Func<T, bool> predicate)
        {
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (predicate(list[i])) n++;
            return n;
        }

        /// <summary>An element at a random index of the shared generator; the empty value for an empty list.</summary>
        public static T? ElementAtRandom<T>(this IList<T> list) =>
            list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

        /// <summary>Removes and returns the element at a random index.</summary>
        public static T ElementAtUnique<T>(this IList<T> list)
        {
            // The list must not be empty, because the read on the next line throws for any index
            // then. Removing the element means repeated calls return each slot once, in random
            // order.
            int index = GameRandom.Range(0, list.Count);
            T item = list[index];
            list.RemoveAt(index);
            return item;
        }

        /// <summary>
        /// Takes the front element and throws on an empty list. The remaining elements move down
        /// one place, so on a List the cost grows with its length.
        /// </summary>
        public static T Dequeue<T>(this IList<T> list)
        {
            T item = list[0];
            list.RemoveAt(0);
            return item;
        }

        /// <summary>
        /// With no enumerator involved, the action may append to the list, and the added elements
        /// are visited too.
        /// </summary>
        public static void ForEach<T>(this IList<T> list, Action<T> act)
        {
            for (int i = 0; i < list.Count; i++) act(list[i]);
        }

        public static void ForEach<T>(this IList<T> list, Action<T, int> act)
        {
            for (int i = 0; i < list.Count; i++) act(list[i], i);
        }

        /// <summary>
        /// Running from the end lets the action remove the element it is given: only places already
        /// visited shift.
        /// </summary>
        public static void ForEachReverse<T>(this IList<T> list, Action<T> act)
        {
            for (int i = list.Count - 1; i >= 0; i--) act(list[i]);
        }

        public static void ForEachReverse<T>(this IList<T> list, Action<T, int> act)
        {
            for (int i = list.Count - 1; i >= 0; i--) act(list[i], i);
        }

        /// <summary>
        /// Returns the default value when nothing matches. For value types that can look like a
        /// real element, such as 0 in a list of numbers; FindIndex with its -1 tells the two apart.
        /// </summary>
        public static T? Find<T>(this IList<T> list, Predicate<T> match)
        {
            for (int i = 0; i < list.Count; i++) if (match(list[i])) return list[i];
            return default;
        }

        public static int FindIndex<T>(this IList<T> list, Predicate<T> match)
        {
            for (int i = 0; i < list.Count; i++) if (match(list[i])) return i;
            return -1;
        }

        /// <summary>
        /// Searches from the end, so the match with the highest index is found first.
        /// </summary>
        public static T? FindLast<T>(this IList<T> list, Predicate<T> match)
        {
            for (int i = list.Count - 1; i >= 0; i--) if (match(list[i])) return list[i];
            return default;
        }

        /// <summary>Index of the last match; -1 when there is none or the list is null.</summary>
        public static int FindLastIndex<T>(this IList<T>? list, Predicate<T> match)
        {
            if (list is null) return -1;
            for (int i = list.Count - 1; i >= 0; i--) if (match(list[i])) return i;
            return -1;
        }

        /// <summary>
        /// Returns a new list in the original order, empty when nothing matches; the source list is
        /// untouched.
        /// </summary>
        public static List<T> FindAll<T>(this IList<T> list, Predicate<T> match)
        {
            var result = new List<T>();
            for (int i = 0; i < list.Count; i++) if (match(list[i])) result.Add(list[i]);
            return result;
        }

        public static List<T> GetAll<T>(this IList<T> list, Predicate<T> match) => list.FindAll(match);

        public static bool Any<T>(this IList<T>? list, Func<T, bool> predicate)
        {
            if (list is null) return false;
            for (int i = 0; i < list.Count; i++) if (predicate(list[i])) return true;
            return false;
        }

        /// <summary>Whether every element matches; false for a null list.</summary>
        public static bool All<T>(this IList<T>? list, Func<T, bool> predicate)
        {
            if (list is null) return false;
            for (int i = 0; i < list.Count; i++) if (!predicate(list[i])) return false;
            // An empty list gets here without a test and gives true, unlike a null list.
            return true;
        }

        public static bool Contains<T>(this IList<T>? list, T value)
        {
            if (list is null) return false;
            // The default comparer handles null elements and a null value, and uses the type's own
            // IEquatable when it has one.
            var eq = EqualityComparer<T>.Default;
            for (int i = 0; i < list.Count; i++) if (eq.Equals(list[i], value)) return true;
            return false;
        }

        public static bool Contains<T>(this IList<T>? list, Predicate<T> match)
        {
            if (list is null) return false;
            for (int i = 0; i < list.Count; i++) if (match(list[i])) return true;
            return false;
        }

        public static int Sum<T>(this IList<T> list, Func<T, int> selector)
        {
            int sum = 0;
            for (int i = 0; i < list.Count; i++) sum += selector(list[i]);
            return sum;
        }

        /// <summary>
        /// Adds in 32-bit unsigned arithmetic, so the total has to stay within the uint range; an
        /// empty list gives 0.
        /// </summary>
        public static uint Sum<T>(this IList<T> list, Func<T, uint> selector)
        {
            uint sum = 0;
            for (int i = 0; i < list.Count; i++) sum += selector(list[i]);
            return sum;
        }

        /// <summary>The largest selected value; the smallest 32-bit value for an empty list.</summary>
        public static int Max<T>(this IList<T> list, Func<T, int> selector)
        {
            int max = int.MinValue;
            for (int i = 0; i < list.Count; i++) max = Math.Max(max, selector(list[i]));
            return max;
        }

        public static uint Max<T>(this IList<T> list, Func<T, uint> selector)
        {
            // Zero is the lowest uint, so it is a neutral start, but an empty list then gives the
            // same result as a list whose values are all 0.
            uint max = 0;
            for (int i = 0; i < list.Count; i++) max = Math.Max(max, selector(list[i]));
            return max;
        }

        /// <summary>The smallest selected value; the largest 32-bit value for an empty list.</summary>
        public static int Min<T>(this IList<T> list, Func<T, int> selector)
        {
            int min = int.MaxValue;
            for (int i = 0; i < list.Count; i++) min = Math.Min(min, selector(list[i]));
            return min;
        }

        /// <summary>
        /// An empty list gives uint.MaxValue, the neutral start for a minimum.
        /// </summary>
        public static uint Min<T>(this IList<T> list, Func<T, uint> selector)
        {
            uint min = uint.MaxValue;
            for (int i = 0; i < list.Count; i++) min = Math.Min(min, selector(list[i]));
            return min;
        }

        /// <summary>The first element whose selected value is the smallest.</summary>
        public static T? FindMin<T>(this IList<T> list, Func<T, int> selector)
        {
            // Two passes: the first finds the smallest value, the second the first element that
            // has it. The selector therefore runs again on elements and must return the same value
            // each time. On an empty list the second pass finds nothing and the default value is
            // returned.
            int min = list.Min(selector);
            return list.Find(x => selector(x) == min);
        }

        /// <summary>
        /// Mirrors FindMin: among elements that share the largest value, the one with the lowest
        /// index is returned.
        /// </summary>
        public static T? FindMax<T>(this IList<T> list, Func<T, int> selector)
        {
            int max = list.Max(selector);
            return list.Find(x => selector(x) == max);
        }

        /// <summary>Removes every element that <paramref name="removeObjects"/> contains.</summary>
        public static void RemoveRange<T>(this IList<T> list, IEnumerable<T> removeObjects)
        {
            // A collection is used directly, with its own Contains deciding equality and speed;
            // any other sequence is read once into a hash set, since it is queried for every
            // element.
            var remove = removeObjects as ICollection<T> ?? new HashSet<T>(removeObjects);
            // Goes backwards because RemoveAt shifts later elements down; a forward loop would
            // skip the one after each removal.
            for (int i = list.Count - 1; i >= 0; i--) if (remove.Contains(list[i])) list.RemoveAt(i);
        }

        /// <summary>
        /// The casts check both ends with one comparison: -1 becomes 4294967295, which is never
        /// below Count.
        /// </summary>
        public static T? ElementAtOrDefault<T>(this IList<T> list, int index) =>
            (uint)index < (uint)list.Count ? list[index] : default;

        public static T ElementAtOrDefault<T>(this IList<T> list, int index, T defaultValue) =>
            (uint)index < (uint)list.Count ? list[index] : defaultValue;

        /// <summary>For indexes 0 to count - 1: overwrites an existing slot or appends.</summary>
        public static void FillBy<T>(this IList<T> list, T value, int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Here i never exceeds Count, since each append grows the list by one. Filling a
                // list of 2 up to a count of 4 overwrites slots 0 and 1 and appends two more;
                // elements beyond the count are left alone.
                if (i < list.Count) list[i] = value;
                else list.Add(value);
            }
        }

        /// <summary>
        /// The function receives the slot index and is called once per slot, in rising order.
        /// </summary>
        public static void FillBy<T>(this IList<T> list, Func<int, T> func, int count)
        {
            for (int i = 0; i < count; i++)
            {
                if (i < list.Count) list[i] = func(i);
                else list.Add(func(i));
            }
        }

        /// <summary>
        /// Replaces each element in place, so the function sees earlier slots already changed if it
        /// reads the list.
        /// </summary>
        public static void Apply<T>(this IList<T> list, Func<T, T> func)
        {
            for (int i = 0; i < list.Count; i++) list[i] = func(list[i]);
        }

        public static void Apply<T>(this IList<T> list, Func<T, int, T> func)
        {
            for (int i = 0; i < list.Count; i++) list[i] = func(list[i], i);
        }

        public static bool IsDefinedAt<T>(this IList<T> list, int index) => index >= 0 && index < list.Count;
    }
}

/*
 * Array helpers written as extension methods, many of them one-line forwards to System.Array that
 * keep its ranges, return values and exceptions. The others rotate, shuffle, resize and filter
 * arrays, or reach the scene objects behind their elements. Rotating, shuffling, sorting,
 * reversing and clearing change the caller's array, while Remove, RemoveAll, ClearNullSlots and
 * ResizeArray leave it alone and return another. Two random sources are in play: Shuffle uses the
 * private generator, ElementAtRandom the shared GameRandom. Null arrays are accepted only by Get,
 * ElementAtRandom and IsNull.
 */
using System.Collections.ObjectModel;
using Slidefire.Engine;

namespace Kestrova
{
    public static partial class ArrayExt
    {
        // Shuffles draw from a generator of their own, so they leave the shared one alone.
        private static readonly Random random = new();

        public static void SetActiveElements(this SceneObject[] array, bool isActive)
        {
            // Null elements are skipped, so a partly filled array can be passed; the array itself
            // must not be null.
            foreach (var obj in array) obj?.SetActive(isActive);
        }

        public static void SetActiveElements<T>(this T[] array, bool isActive) where T : Component
        {
            // Switches the object that owns the component, not the component alone, so its other
            // components are affected too. A null element skips the whole chain, Owner included.
            foreach (var c in array) c?.Owner.SetActive(isActive);
        }

        /// <summary>Rotates by one place: the first element moves to the end. The count is kept for callers and has no effect.</summary>
        public static void ShiftLeft<T>(this T[] array, int shiftCount = 1)
        {
            // With no or one element a rotation changes nothing, and array[0] would throw on an
            // empty array.
            if (array.Length < 2) return;
            T first = array[0];
            // Array.Copy handles overlapping ranges as if through a buffer. The first element must
            // be saved beforehand, because this copy overwrites it: [1, 2, 3] becomes [2, 3, 3],
            // then [2, 3, 1].
            Array.Copy(array, 1, array, 0, array.Length - 1);
            array[^1] = first;
        }

        /// <summary>Rotates by one place: the last element moves to the front. The count has no effect.</summary>
        public static void ShiftRight<T>(this T[] array, int shiftCount = 1)
        {
            if (array.Length < 2) return;
            T last = array[^1];
            // The mirror of ShiftLeft: [1, 2, 3] becomes [1, 1, 2], then the saved 3 goes to the
            // front, giving [3, 1, 2].
            Array.Copy(array, 0, array, 1, array.Length - 1);
            array[0] = last;
        }

        /// <summary>
        /// The result is a view over the same array, not a copy, so later writes to the array show
        /// through it.
        /// </summary>
        public static ReadOnlyCollection<T> AsReadOnly<T>(this T[] array) => Array.AsReadOnly(array);
        public static void Clear<T>(this T[] array) => Array.Clear(array);
        /// <summary>
        /// Empties from index to the end; elements before index keep their values and the length
        /// stays the same.
        /// </summary>
        public static void Clear<T>(this T[] array, int index) => Array.Clear(array, index, array.Length - index);
        public static void Clear<T>(this T[] array, int index, int length) => Array.Clear(array, index, length);
        public static bool Exists<T>(this T[] array, Predicate<T> match) => Array.Exists(array, match);
        public static T[] FindAll<T>(this T[] array, Predicate<T> match) => Array.FindAll(array, match);
        public static int FindIndex<T>(this T[] array, Predicate<T> match) => Array.FindIndex(array, match);
        public static int FindIndex<T>(this T[] array, int startIndex, Predicate<T> match) => Array.FindIndex(array, startIndex, match);
        public static int FindIndex<T>(this T[] array, int startIndex, int count, Predicate<T> match) => Array.FindIndex(array, startIndex, count, match);
        public static T? FindLast<T>(this T[] array, Predicate<T> match) => Array.FindLast(array, match);
        public static int FindLastIndex<T>(this T[] array, Predicate<T> match) => Array.FindLastIndex(array, match);
        /// <summary>
        /// The Last searches run backwards from startIndex, so elements after it are not looked at.
        /// </summary>
        public static int FindLastIndex<T>(this T[] array, int startIndex, Predicate<T> match) => Array.FindLastIndex(array, startIndex, match);
        public static int FindLastIndex<T>(this T[] array, int startIndex, int count, Predicate<T> match) => Array.FindLastIndex(array, startIndex, count, match);
        public static int IndexOf<T>(this T[] array, T value) => Array.IndexOf(array, value);
        public static int IndexOf<T>(this T[] array, T value, int startIndex) => Array.IndexOf(array, value, startIndex);
        public static int IndexOf<T>(this T[] array, T value, int startIndex, int count) => Array.IndexOf(array, value, startIndex, count);
        /// <summary>
        /// The overloads on Array serve arrays whose element type is known only at run time;
        /// elements are compared as objects through Equals.
        /// </summary>
        public static int IndexOf(this Array array, object? value) => Array.IndexOf(array, value);
        public static int IndexOf(this Array array, object? value, int startIndex) => Array.IndexOf(array, value, startIndex);
        public static int IndexOf(this Array array, object? value, int startIndex, int count) => Array.IndexOf(array, value, startIndex, count);
        public static int LastIndexOf<T>(this T[] array, T value) => Array.LastIndexOf(array, value);
        public static int LastIndexOf<T>(this T[] array, T value, int startIndex) => Array.LastIndexOf(array, value, startIndex);
        /// <summary>
        /// The range ends at startIndex: with startIndex 5 and count 3, indexes 5, 4 and 3 are
        /// searched.
        /// </summary>
        public static int LastIndexOf<T>(this T[] array, T value, int startIndex, int count) => Array.LastIndexOf(array, value, startIndex, count);
        public static int LastIndexOf(this Array array, object? value) => Array.LastIndexOf(array, value);
        public static int LastIndexOf(this Array array, object? value, int startIndex) => Array.LastIndexOf(array, value, startIndex);
        public static int LastIndexOf(this Array array, object? value, int startIndex, int count) => Array.LastIndexOf(array, value, startIndex, count);
        public static void Reverse<T>(this T[] array) => Array.Reverse(array);
        public static void Reverse<T>(this T[] array, int index, int length) => Array.Reverse(array, index, length);
        /// <summary>
        /// True for an empty array, where Exists gives false.
        /// </summary>
        public static bool TrueForAll<T>(this T[] array, Predicate<T> match) => Array.TrueForAll(array, match);
        public static void Sort<T>(this T[] array) => Array.Sort(array);
        public static void Sort<T>(this T[] array, Comparison<T> comparison) => Array.Sort(array, comparison);
        public static void ForEach<T>(this T[] array, Action<T> action) => Array.ForEach(array, action);

        /// <summary>Calls <paramref name="act"/> with the index of every element that matches.</summary>
        public static void FindIndex<T>(this T[] array, Predicate<T> match, Action<int> act)
        {
            // Unlike the other FindIndex overloads it does not stop at the first match. Testing
            // and acting alternate, so a change act makes to a later element is seen when that
            // element is tested.
            for (int i = 0; i < array.Length; i++) if (match(array[i])) act(i);
        }

        public static void ForEachWithIterator<T>(this T[] array, Action<T, int> action)
        {
            for (int i = 0; i < array.Length; i++) action(array[i], i);
        }

        /// <summary>
        /// First and Last throw IndexOutOfRangeException on an empty array; Get is the form that
        /// logs and goes on.
        /// </summary>
        public static T First<T>(this T[] array) => array[0];
        public static T Last<T>(this T[] array) => array[array.Length - 1];

        /// <summary>The element, or one error line and the empty value for a null array or an index past its end.</summary>
        public static T? Get<T>(this T[]? array, int index)
        {
            // A negative index is refused here as well, and each refusal logs the same text. For
            // value types the fallback looks like real data: a refused int reads as 0.
            if (array is not null && index >= 0 && index < array.Length) return array[index];
            Log.ErrorMessage("List is null or empty!", Colors.red);
            return default;
        }

        /// <summary>Every component of type T on each element's object, in order.</summary>
        public static List<T> GetComponentsInElements<T>(this Component[] array) where T : class
        {
            // One list is passed to GetAll for each element, so the result depends on GetAll
            // adding to it rather than emptying it first. Null elements add nothing.
            var result = new List<T>();
            foreach (var c in array) c?.Owner.GetAll(result);
            return result;
        }

        public static List<T> GetComponentsInElements<T>(this SceneObject[] array) where T : class
        {
            var result = new List<T>();
            foreach (var o in array) o?.GetAll(result);
            return result;
        }

        public static List<T> GetComponentsInElements<T>(this Transform[] array) where T : class
        {
            var result = new List<T>();
            foreach (var t in array) t?.Owner.GetAll(result);
            return result;
        }

        public static T? ElementAtRandom<T>(this T[]? array) =>
            array is null || array.Length == 0 ? default : array[GameRandom.Range(0, array.Length)];

        /// <summary>Fisher-Yates from the end, with this class's own generator.</summary>
        public static void Shuffle<T>(this T[] array) => Shuffle(array, random);

        internal static void Shuffle<T>(T[] array, Random generator)
        {
            // Each pass settles position i and never touches it again. It stops at 1, since a lone
            // remaining element has nowhere else to go.
            for (int i = array.Length - 1; i >= 1; i--)
            {
                // The bound i + 1 lets k equal i, so an element may stay where it is; without that
                // some orders could never come up. For three elements k is drawn from 0 to 2, then
                // from 0 to 1.
                int k = generator.Next(i + 1);
                (array[k], array[i]) = (array[i], array[k]);
            }
        }

        /// <summary>A new array without the first element equal to <paramref name="item"/>.</summary>
        public static T[] Remove<T>(this T[] array, T item)
        {
            int index = Array.IndexOf(array, item);
            // Even with nothing to remove the caller gets a separate array, so writing to the
            // result never alters the input.
            if (index < 0) return (T[])array.Clone();
            var result = new T[array.Length - 1];
            Array.Copy(array, 0, result, 0, index);
            // Closes the gap: removing 7 from [5, 7, 9, 7] finds index 1, copies one element
            // before it and 4 - 1 - 1 = 2 after it, giving [5, 9, 7].
            Array.Copy(array, index + 1, result, index, array.Length - index - 1);
            return result;
        }

        public static T[] RemoveAll<T>(this T[] array, IEnumerable<T> items)
        {
            // A collection is used as it is, so its own Contains decides what counts as equal. Any
            // other sequence is read once into a set, as it would otherwise have to be run again
            // for each element.
            var remove = items as ICollection<T> ?? new HashSet<T>(items);
            return Array.FindAll(array, x => !remove.Contains(x));
        }

        /// <summary>A new array without null or destroyed elements.</summary>
        public static T[] ClearNullSlots<T>(this T?[] array) where T : class =>
            Array.FindAll(array, x => x is not null && !(x is EngineObject e && e.IsDestroyed))!;

        public static bool IsEmpty<T>(this T[] array) => array.Length == 0;
        public static bool IsNull<T>(this T[]? array) => array is null;

        /// <summary>Cuts from the end, or pads with empty values, to <paramref name="newCount"/>; 0 or less clears.</summary>
        public static void Resize<T>(this List<T?> list, int newCount)
        {
            // A negative count must not reach RemoveRange, which would throw on it.
            if (newCount <= 0) { list.Clear(); return; }
            // Going from 5 elements to 3 removes 2 starting at index 3; the loop below then has
            // nothing to add.
            if (list.Count > newCount) list.RemoveRange(newCount, list.Count - newCount);
            while (list.Count < newCount) list.Add(default);
        }

        /// <summary>A new array of the new size holding the part that both sizes share.</summary>
        public static T[,] ResizeArray<T>(this T[,] original, int rows, int cols)
        {
            var result = new T[rows, cols];
            // The smaller size in each direction keeps both the read and the write in range. Going
            // from 2 x 3 to 3 x 2 copies a 2 x 2 block; the new third row keeps its default
            // values.
            int r = Math.Min(rows, original.GetLength(0));
            int c = Math.Min(cols, original.GetLength(1));
            for (int i = 0; i < r; i++)
                for (int j = 0; j < c; j++)
                    result[i, j] = original[i, j];
            return result;
        }
    }
}

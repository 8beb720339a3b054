using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    public static partial class ListExt
    {
        public static void Add<T>(this List<T> list, IEnumerable<T> collection) => list.AddRange(collection);

        public static void AddRange<T>(this List<T> list, params IEnumerable<T>[] collectionList)
        {
            foreach (var c in collectionList) list.AddRange(c);
        }

        /// <summary>Clears, then appends.</summary>
        public static void Set<T>(this List<T> list, IEnumerable<T> collection)
        {
            list.Clear();
            list.AddRange(collection);
        }

        public static void AddIfNotExist<T>(this List<T> list, T val)
        {
            if (!list.Contains(val)) list.Add(val);
        }

        public static void InsertFirst<T>(this List<T> list, T item) => list.Insert(0, item);

        /// <summary>Removes the first element that matches.</summary>
        public static bool Remove<T>(this List<T> list, Predicate<T> match)
        {
            int index = list.FindIndex(match);
            if (index < 0) return false;
            list.RemoveAt(index);
            return true;
        }

        /// <summary>Removes and returns element 0; the empty value for a null or empty list.</summary>
        public static T? RemoveFirst<T>(this List<T>? list)
        {
            if (list is null || list.Count == 0) return default;
            T item = list[0];
            list.RemoveAt(0);
            return item;
        }

        public static T? RemoveLast<T>(this List<T>? list)
        {
            if (list is null || list.Count == 0) return default;
            T item = list[^1];
            list.RemoveAt(list.Count - 1);
            return item;
        }

        /// <summary>Removes from the end while at least <paramref name="count"/> remain, leaving count - 1.</summary>
        public static void RemoveSince<T>(this List<T> list, int count)
        {
            while (list.Count > 0 && list.Count >= count) list.RemoveAt(list.Count - 1);
        }

        public static T? GetFirst<T>(this List<T>? list) => Get(list, 0);

        public static T? GetLast<T>(this List<T>? list) => Get(list, list is null ? 0 : list.Count - 1);

        /// <summary>The element, or one error line and the empty value for a null list or an index past its end.</summary>
        public static T? Get<T>(this List<T>? list, int index)
        {
            if (list is not null && index >= 0 && index < list.Count) return list[index];
            Log.ErrorMessage("List is null or empty!", Colors.red);
            return default;
        }

        /// <summary>Appends end - start copies of <paramref name="value"/>.</summary>
        public static void Fill<T>(this List<T> list, int startIndex, int endIndex, T value)
        {
            for (int i = startIndex; i < endIndex; i++) list.Add(value);
        }

        public static void SetSize<T>(this List<T> list, int size)
        {
            if (size >= 0 && list.Count > size) list.RemoveRange(size, list.Count - size);
        }

        public static void Sort<T>(this List<T> list, Func<T, T, int> comparison) => list.Sort(new Comparison<T>(comparison));

        /// <summary>Fisher-Yates from the front with the shared generator; fewer than two elements stay as they are.</summary>
        public static void Shuffle<T>(this List<T> list)
        {
            if (list.Count < 2) return;
            for (int i = 0; i <= list.Count - 2; i++)
            {
                int j = GameRandom.Range(i, list.Count);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }

        /// <summary>
        /// Shuffles until no place holds an element equal to the one it held before. Such an order
        /// does not exist for fewer than two elements or when one value fills more than half the
        /// places (all equal, say): then a plain shuffle is done instead, and after a bounded number
        /// of tries the last shuffle stands, so the call always ends.
        /// </summary>
        public static void ShufflePlus<T>(this List<T> list)
        {
            if (list.Count < 2) return;
            if (!HasDerangement(list))
            {
                list.Shuffle();
                return;
            }
            var before = list.ToArray();
            var eq = EqualityComparer<T>.Default;
            for (int attempt = 0; attempt < ShufflePlusAttempts; attempt++)
            {
                list.Shuffle();
                if (NoneInPlace(list, before, eq)) return;
                list.Clear();
                list.AddRange(before);
            }
            // Chance alone failed this often: rotate the positions of a sorted-by-value order
            // by the size of the largest group, which moves every element off its equal.
            Derange(list, before);
        }

        internal const int ShufflePlusAttempts = 256;

        private static bool NoneInPlace<T>(List<T> list, T[] before, EqualityComparer<T> eq)
        {
            for (int i = 0; i < before.Length; i++) if (eq.Equals(list[i], before[i])) return false;
            return true;
        }

        /// <summary>An order with no element on an equal one exists exactly when no value fills more than half the places.</summary>
        private static bool HasDerangement<T>(List<T> list)
        {
            var counts = new Dictionary<ValueBox<T>, int>();
            int largest = 0;
            foreach (var item in list)
            {
                var key = new ValueBox<T>(item);
                counts.TryGetValue(key, out int n);
                counts[key] = ++n;
                largest = Math.Max(largest, n);
            }
            return largest * 2 <= list.Count;
        }

        private static void Derange<T>(List<T> list, T[] before)
        {
            int n = before.Length;
            var groups = new Dictionary<ValueBox<T>, List<int>>();
            foreach (var (i, item) in before.WithIndex())
            {
                var key = new ValueBox<T>(item);
                if (!groups.TryGetValue(key, out var places)) groups[key] = places = new List<int>();
                places.Add(i);
            }
            var order = new List<int>(n);
            int largest = 0;
            foreach (var g in groups.Values)
            {
                order.AddRange(g);
                largest = Math.Max(largest, g.Count);
            }
            for (int k = 0; k < n; k++) list[order[(k + largest) % n]] = before[order[k]];
        }

        // Lets null take part as a dictionary key.
        private readonly record struct ValueBox<T>(T Value);

        public static void SetActiveElements(this List<SceneObject> list, bool isActive)
        {
            foreach (var obj in list) obj?.SetActive(isActive);
        }

        /// <summary>Drops destroyed and null entries.</summary>
        public static void RemoveNull(this List<SceneObject?> list) => list.RemoveAll(o => !o.IsAlive());

        public static void SortByXValue(this List<SceneObject> list) => list.Sort(o => o.Transform.Position.X);
        public static void SortByYValue(this List<SceneObject> list) => list.Sort(o => o.Transform.Position.Y);
        public static void SortByZValue(this List<SceneObject> list) => list.Sort(o => o.Transform.Position.Z);

        public static void SortByDistance(this List<SceneObject> list, Vector3 mesureFrom) =>
            list.Sort(o => Vector3.DistanceSquared(o.Transform.Position, mesureFrom));

        public static bool IsEmpty<T>(this List<T> list) => list.Count == 0;
        public static bool IsNull<T>(this List<T>? list) => list is null;

        public static void ClearEmptySlots<T>(this List<T?> list) where T : class =>
            list.RemoveAll(x => x is null || (x is EngineObject e && e.IsDestroyed));

        public static List<T> GetComponentsInElements<T>(this List<SceneObject> list) where T : class
        {
            var result = new List<T>();
            foreach (var o in list) o?.GetAll(result);
            return result;
        }

        public static List<T> GetComponentsInElements<T>(this List<Component> list) where T : class
        {
            var result = new List<T>();
            foreach (var c in list) c?.Owner.GetAll(result);
            return result;
        }
    }
}

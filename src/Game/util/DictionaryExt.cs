using System.Collections;
using Slidefire.Engine;

namespace Kestrova
{
    public static partial class DictionaryExt
    {
        /// <summary>Position of <paramref name="key"/> in the map's enumeration order, or -1.</summary>
        public static int IndexOf<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key) where TKey : notnull
        {
            var comparer = dictionary.Comparer;
            int index = 0;
            foreach (var pair in dictionary)
            {
                if (comparer.Equals(pair.Key, key)) return index;
                index++;
            }
            return -1;
        }

        public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue) =>
            dictionary.TryGetValue(key, out var value) ? value : defaultValue;

        public static Hashtable ToHashtable<TKey, TValue>(this IDictionary<TKey, TValue> dictionary) where TKey : notnull
        {
            var table = new Hashtable(dictionary.Count);
            foreach (var pair in dictionary) table.Add(pair.Key, pair.Value);
            return table;
        }

        /// <summary>The value of the pair at a random position of the shared generator; the empty value for an empty map.</summary>
        public static TValue? ElementAtRandom<TKey, TValue>(this IDictionary<TKey, TValue> dictionary)
        {
            if (dictionary.Count == 0) return default;
            int target = GameRandom.Range(0, dictionary.Count);
            int index = 0;
            foreach (var pair in dictionary) if (index++ == target) return pair.Value;
            return default;
        }

        public static void ClearIfNotNull<TKey, TValue>(this IDictionary<TKey, TValue>? dictionary) => dictionary?.Clear();
    }

    public static partial class BooleanExt
    {
        /// <summary>Exactly one distinct value.</summary>
        public static bool AllSame<T>(params T[] values) => values.Distinct().Count() == 1;

        /// <summary>As many distinct values as elements.</summary>
        public static bool AllDifferent<T>(params T[] values) => values.Distinct().Count() == values.Length;

        private static Vector2Box lastMouse;

        /// <summary>Whether the pointer moved since the previous call in an earlier frame.</summary>
        public static bool IsMouseMoved()
        {
            var now = Input.MousePosition;
            long frame = GameTime.FrameCount;
            if (lastMouse.Frame != frame)
            {
                lastMouse = new Vector2Box(lastMouse.Current, now.X, now.Y, frame);
            }
            return lastMouse.Moved;
        }

        // The previous frame's pointer and this frame's, so every caller in one frame gets the same answer.
        private readonly record struct Vector2Box(System.Numerics.Vector2 Previous, System.Numerics.Vector2 Current, long Frame)
        {
            public Vector2Box(System.Numerics.Vector2 previous, float x, float y, long frame) : this(previous, new System.Numerics.Vector2(x, y), frame) { }
            public bool Moved => Previous.X != Current.X || Previous.Y != Current.Y;
        }
    }

    public static partial class GenericExt
    {
        public static bool ContainsAny<T>(this T value, params T[] values)
        {
            var eq = EqualityComparer<T>.Default;
            foreach (var v in values) if (eq.Equals(value, v)) return true;
            return false;
        }
    }
}

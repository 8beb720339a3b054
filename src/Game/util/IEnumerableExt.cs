using Slidefire.Engine;

namespace Kestrova
{
    public static class IEnumerableExt
    {
        /// <summary>
        /// An element picked by the shared random generator, which is first re-seeded from a fresh
        /// GUID (so this also moves every other user's draws); the empty value for an empty sequence.
        /// </summary>
        public static T? RandomAt<T>(this IEnumerable<T> source)
        {
            GameRandom.Seed(GameRandom.NewGuid().GetHashCode());
            if (source is IReadOnlyList<T> list)
            {
                return list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];
            }
            var items = source.ToList();
            return items.Count == 0 ? default : items[GameRandom.Range(0, items.Count)];
        }
    }
}

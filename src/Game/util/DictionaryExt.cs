namespace Kestrova
{
    public static class DictionaryExt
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
    }
}

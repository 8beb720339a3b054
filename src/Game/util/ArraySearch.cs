namespace Kestrova
{
    public static partial class ArrayExt
    {
        /// <summary>The first element that matches, or the empty value.</summary>
        public static T? Find<T>(this T[] array, Predicate<T> match) => Array.Find(array, match);
    }
}

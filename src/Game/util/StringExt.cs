namespace Kestrova
{
    public static partial class StringExt
    {
        public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

        /// <summary>The sum of the text's UTF-16 code units.</summary>
        public static int GetASCIIValue(this string text)
        {
            int sum = 0;
            for (int i = 0; i < text.Length; i++) sum += text[i];
            return sum;
        }
    }
}

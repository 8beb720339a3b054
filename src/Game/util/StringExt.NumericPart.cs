using System.Globalization;

namespace Kestrova
{
    public static partial class StringExt
    {
        /// <summary>Every digit of the text, in order, read as one number; 0 when there is none or it does not fit.</summary>
        public static int GetNumericPart(this string? text)
        {
            if (string.IsNullOrEmpty(text)) return 0;
            Span<char> digits = text.Length <= 64 ? stackalloc char[text.Length] : new char[text.Length];
            int count = 0;
            foreach (char c in text)
                if (char.IsDigit(c)) digits[count++] = c;
            return count > 0 && int.TryParse(digits[..count], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : 0;
        }
    }
}

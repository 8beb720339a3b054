/*
 * Extends strings with small helpers for regex calls, joining, fallbacks, cutting, case changes,
 * rich-text tags and counting, plus a second class for picking out words. The methods share no
 * mutable state and return new values; GetWords alone writes to an object the caller passes in.
 * Several lean on one another: the string-based trims go through FirstChars, the colour and size
 * names through Coloring and Resize, and both reducers through CountString. C# prefers a string's
 * own method when it fits a call, so the inner Split, Trim and Replace calls here reach the string
 * class and do not recurse.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrova
{
    public static partial class StringExt
    {
        /// <summary>
        /// True when the pattern occurs anywhere in the text; anchor it with ^ and $ to test the
        /// whole text.
        /// </summary>
        public static bool IsMatch(this string text, string pattern) => Regex.IsMatch(text, pattern);
        /// <summary>
        /// A failed search gives a Match whose Success is false, not null, so test Success before
        /// reading groups.
        /// </summary>
        public static Match Match(this string text, string pattern) => Regex.Match(text, pattern);
        public static MatchCollection Matches(this string text, string pattern) => Regex.Matches(text, pattern);
        /// <summary>
        /// The replacement is itself a small pattern: $1 inserts the first group, and a literal
        /// dollar sign is written $$.
        /// </summary>
        public static string ReplaceRegex(this string text, string pattern, string replacement) => Regex.Replace(text, pattern, replacement);
        /// <summary>
        /// Makes text literal inside a pattern, so "a.b" becomes "a\.b" and the dot no longer
        /// matches other characters.
        /// </summary>
        public static string Escape(this string text) => Regex.Escape(text);
        public static string Unescape(this string text) => Regex.Unescape(text);

        /// <summary>
        /// Numbers and dates among the arguments are written by the current culture.
        /// </summary>
        public static string FormatWith(this string format, params object?[] args) => string.Format(format, args);

        public static string ConcatWith<T>(this IEnumerable<T> source, string separator) => string.Join(separator, source);

        /// <summary>
        /// Formats each item before joining: 1 and 2 with separator "," and format "D2" give
        /// "01,02". Items must not be null, because ToString is called on each one.
        /// </summary>
        public static string ConcatWith<T>(this IEnumerable<T> source, string separator, string format, IFormatProvider? provider = null) where T : IFormattable =>
            string.Join(separator, source.Select(x => x.ToString(format, provider)));

        /// <summary>
        /// An extension call is a static call underneath, so these three checks can be made on a
        /// null reference without throwing.
        /// </summary>
        public static bool IsNullOrWhiteSpace(this string? text) => string.IsNullOrWhiteSpace(text);
        public static bool IsNotNullOrEmpty(this string? text) => !string.IsNullOrEmpty(text);
        public static bool IsNotNullOrWhiteSpace(this string? text) => !string.IsNullOrWhiteSpace(text);

        /// <summary>
        /// Only null and empty text are replaced; "  " comes back unchanged, where
        /// DefaultIfWhiteSpace would replace it.
        /// </summary>
        public static string DefaultIfEmpty(this string? text, string defaultValue = "") => string.IsNullOrEmpty(text) ? defaultValue : text;
        public static string DefaultIfWhiteSpace(this string? text, string defaultValue = "") => string.IsNullOrWhiteSpace(text) ? defaultValue : text;

        /// <summary>Unchanged when short enough; otherwise the first <paramref name="maxLength"/> units, trimmed, then the suffix.</summary>
        public static string Limit(this string text, int maxLength, string? suffix = null)
        {
            if (text.Length <= maxLength) return text;
            // The suffix is not counted in maxLength, so the result can be longer than the limit:
            // "hello world" with 6 and "..." cuts to "hello ", trims to "hello" and returns
            // "hello...".
            return text.Substring(0, maxLength).Trim() + (suffix ?? string.Empty);
        }

        public static string[] Split(this string text, char separator, StringSplitOptions options = StringSplitOptions.None) => text.Split(new[] { separator }, options);
        public static string[] Split(this string text, string separator) => text.Split(new[] { separator }, StringSplitOptions.None);
        public static string[] Split(this string text, string separator, StringSplitOptions options) => text.Split(new[] { separator }, options);
        /// <summary>
        /// Serves calls with several separators, which the string class has no direct overload for:
        /// "a-b_c" split by "-" and "_" gives a, b and c.
        /// </summary>
        public static string[] Split(this string text, params string[] separators) => text.Split(separators, StringSplitOptions.None);

        /// <summary>The "-"-separated level order, every piece a strict 32-bit integer; a bad piece fails the call.</summary>
        public static int[] GetRemoteLevelOrder(this string remoteLevelKey)
        {
            // "3-1-2" gives 3, 1, 2. As the hyphen always separates, a negative number cannot be
            // written: "-1" splits into an empty piece and "1", and the empty piece makes
            // int.Parse throw. Empty text throws for the same reason.
            var pieces = remoteLevelKey.Split('-');
            var result = new int[pieces.Length];
            for (int i = 0; i < pieces.Length; i++) result[i] = int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.CurrentCulture);
            return result;
        }

        /// <summary>
        /// Deletes each occurrence of oldValue, which must not be empty because Replace rejects an
        /// empty search text.
        /// </summary>
        public static string ReplaceEmpty(this string text, string oldValue) => text.Replace(oldValue, string.Empty);
        public static string AddFront(this string text, string value) => text.Insert(0, value);
        /// <summary>
        /// Handles "\r\n" and lone "\n" or "\r" alike, and puts nothing in their place: "a\r\nb"
        /// becomes "ab".
        /// </summary>
        public static string RemoveNewLine(this string text) => text.Replace("\n", string.Empty).Replace("\r", string.Empty);

        public static string RemoveAtLast(this string text, string value)
        {
            int index = text.LastIndexOf(value, StringComparison.Ordinal);
            // Text without the value, or an empty value, comes back unchanged; "a.b.c" without its
            // last "." is "a.bc".
            return index < 0 || value.Length == 0 ? text : text.Remove(index, value.Length);
        }

        /// <summary>Replaces at most <paramref name="count"/> units from <paramref name="index"/>.</summary>
        public static string ReplaceAt(this string text, int index, int count, string replace)
        {
            // Clamps the count to what is left, since Remove throws when asked to go past the end:
            // "abcdef" at 4 with count 10 removes 2 and yields "abcd" plus the replacement. An
            // index equal to the length removes nothing and appends.
            count = Math.Min(count, text.Length - index);
            return text.Remove(index, count).Insert(index, replace);
        }

        /// <summary>
        /// Words written wholly in capitals are taken as acronyms and kept, so "the USA" becomes
        /// "The USA".
        /// </summary>
        public static string ToTitleCase(this string text) => CultureInfo.CurrentCulture.TextInfo.ToTitleCase(text);

        /// <summary>"snake_case_text" to "SnakeCaseText".</summary>
        public static string SnakeToUpperCamel(this string text)
        {
            var sb = new StringBuilder(text.Length);
            // Dropping empty entries guarantees that part[0] exists, so leading, trailing or
            // doubled underscores just vanish.
            foreach (var part in text.Split('_', StringSplitOptions.RemoveEmptyEntries))
            {
                sb.Append(char.ToUpperInvariant(part[0]));
                // The rest of each part keeps its case: "FOO_bar" gives "FOOBar". For a one-letter
                // part this appends zero characters.
                sb.Append(part, 1, part.Length - 1);
            }
            return sb.ToString();
        }

        /// <summary>"snake_case_text" to "snakeCaseText".</summary>
        public static string SnakeToLowerCamel(this string text)
        {
            var upper = text.SnakeToUpperCamel();
            // Text of nothing but underscores gives an empty camel form, which has no first letter
            // to lower.
            return upper.Length == 0 ? upper : char.ToLowerInvariant(upper[0]) + upper.Substring(1);
        }

        public static string ToWindowsPath(this string text) => text.Replace("/", "\\");
        public static string ToMacPath(this string text) => text.Replace("\\", "/");

        /// <summary>
        /// Treats the strings as a set of characters, not as whole prefixes or suffixes: "xxabyy"
        /// trimmed with "xz" and "yy" loses each outer x, z or y and leaves "ab".
        /// </summary>
        public static string Trim(this string text, params string[] trimChars) => text.Trim(FirstChars(trimChars));
        public static string TrimEnd(this string text, params string[] trimChars) => text.TrimEnd(FirstChars(trimChars));
        public static string TrimStart(this string text, params string[] trimChars) => text.TrimStart(FirstChars(trimChars));

        private static char[] FirstChars(string[] chars)
        {
            var result = new char[chars.Length];
            // Only the first character of each string counts, and each string must have one, as
            // indexing an empty string throws.
            for (int i = 0; i < chars.Length; i++) result[i] = chars[i][0];
            return result;
        }

        public static string Repeat(this string text, int repeatCount)
        {
            // StringBuilder rejects a negative capacity, hence the floor of 0; a zero or negative
            // count then skips the loop and returns empty text.
            var sb = new StringBuilder(text.Length * Math.Max(0, repeatCount));
            for (int i = 0; i < repeatCount; i++) sb.Append(text);
            return sb.ToString();
        }

        /// <summary>
        /// Whether <paramref name="value"/> occurs in the text, ignoring case and full or half width,
        /// by the current culture. Under invariant globalisation that culture is the invariant one
        /// and comparison is ordinal: case is folded only by simple upper-casing and width is not
        /// folded at all, so "ＡＢＣ" does not contain "abc" there.
        /// </summary>
        public static bool CompareIgnoreWidthAndCase(this string text, string value) =>
            CultureInfo.CurrentCulture.CompareInfo.IndexOf(text, value, CompareOptions.IgnoreCase | CompareOptions.IgnoreWidth) >= 0;

        public static bool IncludeAny(this string text, IEnumerable<string> list)
        {
            // Stops at the first hit and is case-sensitive. An empty list gives false, while an
            // empty item matches any text.
            foreach (var item in list) if (text.Contains(item, StringComparison.Ordinal)) return true;
            return false;
        }

        /// <summary>
        /// The extension must carry its own dot, and the check is case-sensitive: "a.PNG" with
        /// ".png" becomes "a.PNG.png".
        /// </summary>
        public static string SafeAddExtension(this string text, string extension) =>
            text.EndsWith(extension, StringComparison.Ordinal) ? text : text + extension;

        /// <summary>
        /// The text goes in as an argument, not as part of the format, so braces in it are kept
        /// literally.
        /// </summary>
        public static string Coloring(this string text, string color) => string.Format("<color={0}>{1}</color>", color, text);
        public static string Red(this string text) => text.Coloring("red");
        public static string Green(this string text) => text.Coloring("green");
        public static string Blue(this string text) => text.Coloring("blue");

        public static string Resize(this string text, int size) => string.Format("<size={0}>{1}</size>", size, text);
        public static string Small(this string text) => text.Resize(9);
        public static string Medium(this string text) => text.Resize(11);
        public static string Large(this string text) => text.Resize(16);

        public static string Bold(this string text) => string.Format("<b>{0}</b>", text);
        public static string Italic(this string text) => string.Format("<i>{0}</i>", text);

        /// <summary>Non-overlapping occurrences, from the length lost when all are removed; 0 for an empty search text.</summary>
        public static int CountString(this string text, string str)
        {
            if (string.IsNullOrEmpty(str)) return 0;
            // Removing "aa" from "aaaa" loses 4 units, and 4 / 2 = 2 occurrences.
            return (text.Length - text.Replace(str, string.Empty, StringComparison.Ordinal).Length) / str.Length;
        }

        /// <summary>Removes the first occurrences until <paramref name="remainCount"/> remain.</summary>
        public static string Reduce(this string text, string str, int remainCount)
        {
            if (string.IsNullOrEmpty(str)) return text;
            // Recounts after each removal because joining the two sides can form a new occurrence:
            // taking "ab" out of "aabb" leaves "ab", which is counted again.
            while (text.CountString(str) > remainCount)
            {
                // Uses the same ordinal comparison as CountString, so a positive count means the
                // index is found.
                int index = text.IndexOf(str, StringComparison.Ordinal);
                text = text.Remove(index, str.Length);
            }
            return text;
        }

        /// <summary>Removes the last occurrences until <paramref name="remainCount"/> remain.</summary>
        public static string LastReduce(this string text, string str, int remainCount)
        {
            if (string.IsNullOrEmpty(str)) return text;
            while (text.CountString(str) > remainCount)
            {
                // Works from the end: "a,b,c" reduced to one comma gives "a,bc" here but "ab,c"
                // from Reduce.
                int index = text.LastIndexOf(str, StringComparison.Ordinal);
                text = text.Remove(index, str.Length);
            }
            return text;
        }

        /// <summary>The desktop build has no Shift-JIS path; the text is returned as it is.</summary>
        public static string ToShiftJis(this string text) => text;

        public static List<string> SubstringAtCount(this string text, int count)
        {
            var result = new List<string>();
            // The last piece takes what remains: "abcde" by 2 gives "ab", "cd", "e". The count is
            // also the loop's step, so it must be at least 1.
            for (int i = 0; i < text.Length; i += count) result.Add(text.Substring(i, Math.Min(count, text.Length - i)));
            return result;
        }

        public static bool CustomStartsWith(this string a, string b)
        {
            // Keeps a[i] in range below. The comparison is by exact code unit, free of culture
            // rules, and an empty b matches.
            if (b.Length > a.Length) return false;
            for (int i = 0; i < b.Length; i++) if (a[i] != b[i]) return false;
            return true;
        }

        public static bool CustomEndsWith(this string a, string b)
        {
            if (b.Length > a.Length) return false;
            // Lines b up with the tail of a: for "level.map" and ".map" the offset is 9 - 4 = 5,
            // the position of the dot.
            int offset = a.Length - b.Length;
            for (int i = 0; i < b.Length; i++) if (a[offset + i] != b[i]) return false;
            return true;
        }

        public static bool IsLower(this string text)
        {
            // Looks only for a capital, so digits, symbols and empty text pass; "123" is both
            // lower and upper by these two tests.
            foreach (char c in text) if (char.IsUpper(c)) return false;
            return true;
        }

        public static bool IsUpper(this string text)
        {
            foreach (char c in text) if (char.IsLower(c)) return false;
            return true;
        }

        public static string GetFirstLine(this string text)
        {
            // The line end is the platform's own, "\r\n" on Windows and "\n" on Unix-like systems;
            // text without it is returned whole.
            int index = text.IndexOf(Environment.NewLine, StringComparison.Ordinal);
            return index < 0 ? text : text.Substring(0, index);
        }

        public static string GetRankString(this int rank) => rank switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };

        public static string GetUniqueID() => Guid.NewGuid().ToString();
    }

    public static partial class SubstringExt
    {
        /// <summary>The text after the last occurrence of <paramref name="a"/>; empty when it does not occur or ends the text.</summary>
        public static string After(this string text, string a)
        {
            int index = text.LastIndexOf(a, StringComparison.Ordinal);
            if (index < 0) return string.Empty;
            int start = index + a.Length;
            return start >= text.Length ? string.Empty : text.Substring(start);
        }

        // The lower-case name is the library's own.
#pragma warning disable IDE1006
        public static bool isEmpty(this string text) => text == string.Empty;
#pragma warning restore IDE1006

        public static string GetNextWord(this string text, string word)
        {
            var words = text.Split(' ');
            // Stops one short of the end, since the last word has no successor. The first exact
            // match wins, and doubled spaces produce empty words that count as neighbours.
            for (int i = 0; i < words.Length - 1; i++) if (words[i] == word) return words[i + 1];
            return string.Empty;
        }

        /// <summary>
        /// Order matters: at one position the earlier separator wins, so "'s" must precede "'".
        /// "Tom's dog." then gives "Tom" and "dog" instead of leaving a stray "s".
        /// </summary>
        private static readonly string[] wordSeparators = { "'s", ",", ".", "'", " " };

        /// <summary>
        /// Appends to the list without clearing it, so a reused list keeps its earlier words.
        /// </summary>
        public static void GetWords(this string text, List<string> wordList) =>
            wordList.AddRange(text.Split(wordSeparators, StringSplitOptions.RemoveEmptyEntries));
    }
}

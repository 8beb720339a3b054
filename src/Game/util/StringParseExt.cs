/*
 * Wraps the Parse and TryParse methods of the basic .NET value types as string extensions, with no
 * state of its own. The plain conversions throw: ArgumentNullException for null, FormatException
 * for malformed text and, for integers and decimals, OverflowException for a value out of range.
 * The other three forms go through TryParse, which turns those cases into false without an
 * exception. Within a type all four must keep the same styles and culture, or the Is check would
 * stop agreeing with the conversion it guards.
 */
using System.Globalization;

namespace Kestrova
{
    /// <summary>
    /// Text to value, four ways per type: fail on bad input, no value, a default, or just ask.
    /// Numbers and dates follow the current culture, which is the invariant one in this build.
    /// </summary>
    public static partial class StringParseExt
    {
        /// <summary>
        /// The Integer style allows outer white space and a leading sign but no decimal point or
        /// group separator: " -5 " is read as -5, while "5.0" and "1,000" fail.
        /// </summary>
        public static sbyte ToSByte(this string s) => sbyte.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        /// <summary>
        /// Null keeps bad input apart from a real zero, which the default form cannot do unless
        /// given a distinct default.
        /// </summary>
        public static sbyte? ToSByteOrNull(this string? s) => sbyte.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        /// <summary>
        /// The default stands in only for a failed parse: "0" with default 7 still gives 0.
        /// </summary>
        public static sbyte ToSByteOrDefault(this string? s, sbyte defaultValue = default) => sbyte.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        /// <summary>
        /// Range counts as well as form, so "127" passes and "128" does not.
        /// </summary>
        public static bool IsSByte(this string? s) => sbyte.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        public static byte ToByte(this string s) => byte.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        /// <summary>
        /// Values outside 0 to 255 are not wrapped: "300" gives null, not 44.
        /// </summary>
        public static byte? ToByteOrNull(this string? s) => byte.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static byte ToByteOrDefault(this string? s, byte defaultValue = default) => byte.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsByte(this string? s) => byte.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        /// <summary>
        /// Needs exactly one UTF-16 unit and trims nothing, so "", "ab" and " a" throw. "7" gives
        /// the character '7', not the number 7.
        /// </summary>
        public static char ToChar(this string s) => char.Parse(s);
        /// <summary>
        /// A character outside the basic plane, such as most emoji, takes two units and therefore
        /// gives null.
        /// </summary>
        public static char? ToCharOrNull(this string? s) => char.TryParse(s, out var v) ? v : null;
        /// <summary>
        /// Without an explicit default, failure gives the character '\0'.
        /// </summary>
        public static char ToCharOrDefault(this string? s, char defaultValue = default) => char.TryParse(s, out var v) ? v : defaultValue;
        public static bool IsChar(this string? s) => char.TryParse(s, out _);

        public static short ToShort(this string s) => short.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        public static short? ToShortOrNull(this string? s) => short.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static short ToShortOrDefault(this string? s, short defaultValue = default) => short.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsShort(this string? s) => short.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        /// <summary>
        /// Reaches 65535, so "40000" is read here but overflows in ToShort.
        /// </summary>
        public static ushort ToUShort(this string s) => ushort.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        public static ushort? ToUShortOrNull(this string? s) => ushort.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static ushort ToUShortOrDefault(this string? s, ushort defaultValue = default) => ushort.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsUShort(this string? s) => ushort.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        /// <summary>
        /// "2147483647" is the largest text accepted; one more throws here and yields the default
        /// in ToIntOrDefault.
        /// </summary>
        public static int ToInt(this string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        public static int? ToIntOrNull(this string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static int ToIntOrDefault(this string? s, int defaultValue = default) => int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsInt(this string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        /// <summary>
        /// The style allows a sign even for unsigned types: "+5" is read as 5, while "-5" is
        /// malformed for no one but out of range, so it throws OverflowException.
        /// </summary>
        public static uint ToUInt(this string s) => uint.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        public static uint? ToUIntOrNull(this string? s) => uint.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static uint ToUIntOrDefault(this string? s, uint defaultValue = default) => uint.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsUInt(this string? s) => uint.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        /// <summary>
        /// Use it for whole numbers beyond the int range, such as "3000000000".
        /// </summary>
        public static long ToLong(this string s) => long.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        public static long? ToLongOrNull(this string? s) => long.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static long ToLongOrDefault(this string? s, long defaultValue = default) => long.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsLong(this string? s) => long.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        public static ulong ToULong(this string s) => ulong.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        public static ulong? ToULongOrNull(this string? s) => ulong.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static ulong ToULongOrDefault(this string? s, ulong defaultValue = default) => ulong.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsULong(this string? s) => ulong.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

        /// <summary>
        /// Accepts a decimal point, an exponent and group separators: "1,234.5" and "1e3" are both
        /// read. Under the invariant culture the comma only groups and its position is not checked,
        /// so "1,5" becomes 15.
        /// </summary>
        public static float ToFloat(this string s) => float.Parse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);
        public static float? ToFloatOrNull(this string? s) => float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static float ToFloatOrDefault(this string? s, float defaultValue = default) => float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        /// <summary>
        /// True does not promise a finite number, because the culture's symbols for NaN and
        /// infinity parse too.
        /// </summary>
        public static bool IsFloat(this string? s) => float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _);

        public static double ToDouble(this string s) => double.Parse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);
        public static double? ToDoubleOrNull(this string? s) => double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static double ToDoubleOrDefault(this string? s, double defaultValue = default) => double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsDouble(this string? s) => double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _);

        public static decimal ToDecimal(this string s) => decimal.Parse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);
        public static decimal? ToDecimalOrNull(this string? s) => decimal.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : null;
        public static decimal ToDecimalOrDefault(this string? s, decimal defaultValue = default) => decimal.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
        public static bool IsDecimal(this string? s) => decimal.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _);

        /// <summary>
        /// Missing parts are filled in: a date alone means midnight and a time alone means today.
        /// The invariant culture reads the month before the day. Text with a UTC offset is
        /// converted to local time.
        /// </summary>
        public static DateTime ToDateTime(this string s) => DateTime.Parse(s, CultureInfo.CurrentCulture);
        public static DateTime? ToDateTimeOrNull(this string? s) => DateTime.TryParse(s, CultureInfo.CurrentCulture, DateTimeStyles.None, out var v) ? v : null;
        /// <summary>
        /// The built-in default is DateTime.MinValue, in year 1, so compare with that to notice a
        /// failure.
        /// </summary>
        public static DateTime ToDateTimeOrDefault(this string? s, DateTime defaultValue = default) => DateTime.TryParse(s, CultureInfo.CurrentCulture, DateTimeStyles.None, out var v) ? v : defaultValue;
        public static bool IsDateTime(this string? s) => DateTime.TryParse(s, CultureInfo.CurrentCulture, DateTimeStyles.None, out _);

        /// <summary>
        /// Reads only "true" and "false", in any case and with outer white space allowed; "1" and
        /// "yes" throw.
        /// </summary>
        public static bool ToBoolean(this string s) => bool.Parse(s);
        public static bool? ToBooleanOrNull(this string? s) => bool.TryParse(s, out var v) ? v : null;
        /// <summary>
        /// Unless true is passed as the default, unreadable text and "false" look the same to the
        /// caller.
        /// </summary>
        public static bool ToBooleanOrDefault(this string? s, bool defaultValue = default) => bool.TryParse(s, out var v) ? v : defaultValue;
        /// <summary>
        /// Tells whether the text can be read, not what it says: "false" gives true.
        /// </summary>
        public static bool IsBoolean(this string? s) => bool.TryParse(s, out _);
    }
}

using System.Globalization;

/// <summary>
/// How the HUD writes a count so it fits its pill: every digit up to 99,999, then three figures
/// and a suffix ("123K", "1.23M", "9.99M", "12.3M", "1.5B"), cut rather than rounded so a count
/// never reads more than it is. Never longer than five characters (six with a minus).
/// </summary>
public static class CounterText
{
    public const int FULL_DIGITS_BELOW = 100_000;
    public const int MAX_LENGTH = 5;

    private static readonly (long Unit, string Suffix)[] units = [(1_000_000_000L, "B"), (1_000_000L, "M"), (1_000L, "K")];

    // The texts of the small counts, made once: the runtime makes each number's text on its first
    // use, so a counter running through new numbers (the ammunition, shot by shot) made garbage.
    private static string[] kept = [];

    /// <summary>Makes the texts of 0 to <paramref name="upTo"/> once for the process, so showing them makes none.</summary>
    public static void Keep(int upTo)
    {
        if (upTo < kept.Length || upTo >= FULL_DIGITS_BELOW) return;
        var texts = new string[upTo + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i < kept.Length ? kept[i] : i.ToString(CultureInfo.InvariantCulture);
        kept = texts;
    }

    public static string Format(int value)
    {
        if ((uint)value < (uint)kept.Length) return kept[value];
        long v = value;
        string sign = v < 0 ? "-" : string.Empty;
        if (v < 0) v = -v;
        if (v < FULL_DIGITS_BELOW) return sign + v.ToString(CultureInfo.InvariantCulture);
        foreach (var (unit, suffix) in units)
        {
            if (v < unit) continue;
            long whole = v / unit;
            // Three figures in all: 1.23, 12.3 or 123 of the unit.
            int decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
            long scale = decimals == 0 ? 1 : decimals == 1 ? 10 : 100;
            long cut = v * scale / unit;
            string figures = decimals == 0
                ? cut.ToString(CultureInfo.InvariantCulture)
                : (cut / scale).ToString(CultureInfo.InvariantCulture) + "." + (cut % scale).ToString(decimals == 1 ? "0" : "00", CultureInfo.InvariantCulture);
            return sign + TrimZeros(figures) + suffix;
        }
        return sign + v.ToString(CultureInfo.InvariantCulture);
    }

    // "1.50M" reads as "1.5M", "2.00M" as "2M".
    private static string TrimZeros(string figures)
    {
        if (figures.IndexOf('.') < 0) return figures;
        figures = figures.TrimEnd('0');
        return figures.EndsWith('.') ? figures[..^1] : figures;
    }
}

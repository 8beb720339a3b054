using System.Globalization;

/// <summary>Small helpers of the publisher services.</summary>
public static class Utils
{
    /// <summary>Whole milliseconds from 1970-01-01 00:00 UTC to now.</summary>
    public static long Timestamp() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Every entry that reads as a decimal integer, in order; the others are left out.</summary>
    public static List<int> ConvertStringListToInt(List<string> list)
    {
        var values = new List<int>(list?.Count ?? 0);
        if (list is null) return values;
        foreach (string entry in list)
        {
            if (int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) values.Add(value);
        }
        return values;
    }
}

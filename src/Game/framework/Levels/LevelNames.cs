using System.Globalization;

/// <summary>
/// The texts that carry a level's number: an asset's name ("Level 7"), a part's name
/// ("Level - 7") and its label ("Area-7"). Each is made once per number for the game, most of
/// them while a scene loads, so naming a part built in play makes no text.
/// </summary>
public static class LevelNames
{
    private static readonly Dictionary<int, string> assets = new();
    private static readonly Dictionary<int, string> parts = new();
    private static readonly Dictionary<int, string> labels = new();

    /// <summary>Numbers made ahead of the stored level at each scene's start: more than a long session walks.</summary>
    public const int AHEAD = 64;

    public static string Asset(int number) => Get(assets, LevelAssetChecker.NUMBERED_PREFIX, number);

    public static string Part(int number) => Get(parts, LevelController.NAME_PREFIX, number);

    public static string Label(int number) => Get(labels, LevelController.LABEL_PREFIX, number);

    /// <summary>Makes the texts of the numbers from <paramref name="first"/> on, <see cref="AHEAD"/> of them.</summary>
    public static void Warm(int first)
    {
        for (int n = Math.Max(first, 0); n < first + AHEAD; n++)
        {
            Asset(n);
            Part(n);
            Label(n);
        }
        // A number past the last asset may be played as the asset it wraps round to.
        for (int n = 0; n <= Kestrova.LevelLibrary.AssetCount; n++) Part(n);
    }

    private static string Get(Dictionary<int, string> made, string prefix, int number)
    {
        if (!made.TryGetValue(number, out var text)) made[number] = text = prefix + number.ToString(CultureInfo.InvariantCulture);
        return text;
    }
}

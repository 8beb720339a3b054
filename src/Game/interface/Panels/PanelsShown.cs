/// <summary>
/// How many times each panel has been opened in this run, by name, for the run report. Panels
/// open rarely; nothing here runs per frame.
/// </summary>
public static class PanelsShown
{
    public const string WIN = "win";
    public const string FAIL = "fail";
    public const string SETTINGS = "settings";

    private static readonly Dictionary<string, int> counts = new();

    public static IReadOnlyDictionary<string, int> Counts => counts;

    public static void Record(string panel) => counts[panel] = counts.GetValueOrDefault(panel) + 1;

    public static int Of(string panel) => counts.GetValueOrDefault(panel);

    public static void Reset() => counts.Clear();
}

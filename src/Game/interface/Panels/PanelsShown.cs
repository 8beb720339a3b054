using Slidefire.Engine;

/// <summary>
/// How many times each panel has been opened in the run, by name, in the run record. Panels
/// open rarely; nothing here runs per frame.
/// </summary>
public static class PanelsShown
{
    public const string WIN = "win";
    public const string FAIL = "fail";
    public const string SETTINGS = "settings";

    public static readonly RunTally Counts = new("panelsShown");

    public static void Record(string panel) => Counts.Add(panel);

    public static int Of(string panel) => Counts.Of(panel);
}

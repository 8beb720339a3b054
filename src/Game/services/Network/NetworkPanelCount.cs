/// <summary>How often a blocking network panel came up in this run, for the run report.</summary>
public static class NetworkPanelCount
{
    public static int Shown { get; private set; }

    internal static void Count() => Shown++;

    public static void Reset() => Shown = 0;
}

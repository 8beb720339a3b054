using Slidefire.Engine;

/// <summary>How often a blocking network panel came up in the run, in the run record.</summary>
public static class NetworkPanelCount
{
    public static readonly RunCounter Shown = new("networkPanels");
}

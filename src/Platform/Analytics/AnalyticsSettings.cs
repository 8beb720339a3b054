namespace Slidefire.Platform;

/// <summary>How the four analytics stand-ins behave: "analytics.json" in the data folder.</summary>
public sealed class AnalyticsSettings
{
    public const string FILE_NAME = "analytics.json";

    /// <summary>Seconds of real time from the start call until the app-events service says it is initialised.</summary>
    public float appEventsStartSeconds = 0.25f;

    /// <summary>Seconds of real time events wait before they are posted to the backend's collector together.</summary>
    public float batchSeconds = 3f;

    /// <summary>Post the batches to the collector at all (the files are written either way).</summary>
    public bool postToCollector = true;

    /// <summary>Events kept for the collector while it cannot be reached; beyond this the oldest go (the files keep them).</summary>
    public int maxPendingEvents = 5000;
}

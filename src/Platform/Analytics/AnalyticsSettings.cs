using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>How the four analytics stand-ins behave: "analytics.json" in the data folder.</summary>
public sealed class AnalyticsSettings
{
    public const string FILE_NAME = "analytics.json";

    /// <summary>Seconds of real time from the start call until the app-events service says it is initialised.</summary>
    [SettingRange(0, 600)]
    public float appEventsStartSeconds = 0.25f;

    /// <summary>Seconds of real time events wait before they are posted to the backend's collector together.</summary>
    [SettingRange(0.1, 3600)]
    public float batchSeconds = 3f;

    /// <summary>Post the batches to the collector at all (the files are written either way).</summary>
    public bool postToCollector = true;

    /// <summary>Events kept for the collector while it cannot be reached; beyond this the oldest go (the files keep them).</summary>
    [SettingRange(0, 1000000)]
    public int maxPendingEvents = 5000;
}

using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// The analytics facade: one call sends an event to every analytics service. Here the services
/// are the local event log (one JSON line per event in the data folder).
/// </summary>
public sealed class FB_Init
{
    private static FB_Init? instance;
    private bool initialized;

    public string accessToken = string.Empty;

    public static FB_Init Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new FB_Init();
                instance.Initialize();
            }
            return instance;
        }
    }

    public bool IsInitialized => initialized;

    public void Initialize() => initialized = true;

    public void StartLevelEvent(int level) => LevelEvent("level_started", level, "Started Level : {0}");

    public void CompletedLevelEvent(int level) => LevelEvent("level_completed", level, "Completed Level : {0}");

    public void FailedLevelEvent(int level) => LevelEvent("level_failed", level, "Failed Level : {0}");

    /// <summary>A named event with extra parameters; "level" is added to them, so a map that already holds it sends nothing.</summary>
    public void CustomEvent(string customEventType, int level, Dictionary<string, object?>? parameters)
    {
        if (!initialized) return;
        parameters ??= new Dictionary<string, object?>();
        if (!parameters.TryAdd("level", level))
        {
            EngineLog.Error("CustomEvent " + customEventType + " not sent: its parameters already hold \"level\"");
            return;
        }
        AnalyticsEventLog.Append(customEventType, parameters);
        KestrovaSDKUtils.LogMessage("CustomEvent : " + customEventType);
    }

    /// <summary>A money event: "cash_spent" for a negative change, "cash_earned" otherwise (0 included); every field as text.</summary>
    public void TransactionEvent(int changeAmount, int finalAmount, int level, string source)
    {
        if (!initialized) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string name = changeAmount < 0 ? "cash_spent" : "cash_earned";
        AnalyticsEventLog.Append(name,
        [
            new KeyValuePair<string, object?>("change_amount", changeAmount.ToString(inv)),
            new KeyValuePair<string, object?>("final_amount", finalAmount.ToString(inv)),
            new KeyValuePair<string, object?>("source", source),
            new KeyValuePair<string, object?>("level", level.ToString(inv)),
        ]);
        KestrovaSDKUtils.LogMessage(string.Format(inv, "Transaction Event -> changeAmount {0} finalAmount {1} source {2}", changeAmount, finalAmount, source));
    }

    private void LevelEvent(string name, int level, string message)
    {
        if (!initialized) return;
        AnalyticsEventLog.Append(name, new[] { new KeyValuePair<string, object?>("level", level) });
        KestrovaSDKUtils.LogMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, level));
    }
}

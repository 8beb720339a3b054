using System.Globalization;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// The analytics facade: one call sends a level, upgrade or money event to all four analytics
/// services, in each service's own form. Nothing is sent while the app-events service has not
/// said it is initialised.
/// </summary>
public sealed class FB_Init
{
    private static FB_Init? instance;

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

    /// <summary>The common gate of every event: the app-events service has said it is initialised.</summary>
    public bool IsInitialized => AppEventsService.IsInitialized;

    /// <summary>Starts the app-events service, then the design-event service; the other two start by themselves.</summary>
    public void Initialize()
    {
        AppEventsService.Initialize();
        DesignEventService.Initialize();
    }

    /// <summary>Whether the facade was made already (by the start-up); events of a game without it are not sent.</summary>
    public static bool Exists => instance is not null;

    public const string TUTORIAL_STEP_EVENT = "tutorial_step";

    /// <summary>
    /// A tutorial step started or completed, so the publisher's console can draw the tutorial
    /// funnel: "tutorial_step" with the step's number, its name and "started" or "completed".
    /// </summary>
    public void TutorialStepEvent(int step, string stepName, bool completed, int level) =>
        CustomEvent(TUTORIAL_STEP_EVENT, level, new Dictionary<string, object?>
        {
            ["tutorial_step"] = step,
            ["tutorial_step_name"] = stepName,
            ["tutorial_status"] = completed ? "completed" : "started",
        });

    public void StartLevelEvent(int level) => LevelEvent("level_started", level, "Started Level : {0}");

    public void CompletedLevelEvent(int level) => LevelEvent("level_completed", level, "Completed Level : {0}");

    public void FailedLevelEvent(int level) => LevelEvent("level_failed", level, "Failed Level : {0}");

    private void LevelEvent(string name, int level, string message)
    {
        if (!IsInitialized) return;
        var fields = new Dictionary<string, object?> { ["level"] = level };
        AppEventsService.LogAppEvent(name, null, fields);
        EventAnalyticsService.LogEvent(name, [new AnalyticsParameter("level", (long)level)]);
        var attribution = new AttributionEvent(name);
        attribution.AddCallbackParameter("level", level.ToString(CultureInfo.InvariantCulture));
        AttributionService.TrackEvent(attribution);
        DesignEventService.NewDesignEvent(name, fields, mergeFields: false);
        KestrovaSDKUtils.LogMessage(string.Format(CultureInfo.InvariantCulture, message, level));
    }

    /// <summary>
    /// A named event with extra parameters. "level" is added to them, so a map that already holds
    /// it sends nothing. The event-analytics service gets "level" as a number first, then every
    /// entry (the added "level" too) as text.
    /// </summary>
    public void CustomEvent(string customEventType, int level, Dictionary<string, object?>? parameters)
    {
        if (!IsInitialized) return;
        parameters ??= new Dictionary<string, object?>();
        if (!parameters.TryAdd("level", level))
        {
            EngineLog.Error("CustomEvent " + customEventType + " not sent: its parameters already hold \"level\"");
            return;
        }
        AppEventsService.LogAppEvent(customEventType, null, parameters);
        var attribution = new AttributionEvent(customEventType);
        attribution.AddCallbackParameter("level", level.ToString(CultureInfo.InvariantCulture));
        var list = new List<AnalyticsParameter>(parameters.Count + 1) { new("level", (long)level) };
        foreach (var (key, value) in parameters)
        {
            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            list.Add(new AnalyticsParameter(key, text));
            attribution.AddCallbackParameter(key, text);
        }
        EventAnalyticsService.LogEvent(customEventType, list);
        AttributionService.TrackEvent(attribution);
        DesignEventService.NewDesignEvent(customEventType, parameters, mergeFields: false);
        KestrovaSDKUtils.LogMessage("CustomEvent : " + customEventType);
    }

    /// <summary>A money event: "cash_spent" for a negative change, "cash_earned" otherwise (0 included); every field as text.</summary>
    public void TransactionEvent(int changeAmount, int finalAmount, int level, string source)
    {
        if (!IsInitialized) return;
        var inv = CultureInfo.InvariantCulture;
        string name = changeAmount < 0 ? "cash_spent" : "cash_earned";
        var fields = new Dictionary<string, object?>
        {
            ["change_amount"] = changeAmount.ToString(inv),
            ["final_amount"] = finalAmount.ToString(inv),
            ["source"] = source,
            ["level"] = level.ToString(inv),
        };
        var attribution = new AttributionEvent(name);
        var list = new List<AnalyticsParameter>(fields.Count);
        foreach (var (key, value) in fields)
        {
            string text = (string)value!;
            attribution.AddCallbackParameter(key, text);
            list.Add(new AnalyticsParameter(key, text));
        }
        AttributionService.TrackEvent(attribution);
        EventAnalyticsService.LogEvent(name, list);
        DesignEventService.NewDesignEvent(name, fields, mergeFields: false);
        AppEventsService.LogAppEvent(name, null, fields);
        KestrovaSDKUtils.LogMessage(string.Format(inv, "Transaction Event -> changeAmount {0} finalAmount {1} source {2}", changeAmount, finalAmount, source));
    }

    /// <summary>Forgets the facade, for a second run in the same process.</summary>
    internal static void Reset() => instance = null;
}

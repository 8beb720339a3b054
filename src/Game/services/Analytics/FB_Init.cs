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

    // The services write each event out before they return, so one set of these serves every
    // event: an event costs no garbage.
    private readonly Dictionary<string, object?> fields = new();
    private readonly Dictionary<string, object?> oneParameter = new();
    private readonly List<AnalyticsParameter> parameterList = new();
    private readonly AttributionEvent attribution = new("");
    private readonly AnalyticsNumberText changeText = new(), finalText = new(), levelText = new();

    private void LevelEvent(string name, int level, string message)
    {
        if (!IsInitialized) return;
        fields.Clear();
        fields["level"] = AnalyticsBoxes.Of(level);
        AppEventsService.LogAppEvent(name, null, fields);
        parameterList.Clear();
        parameterList.Add(new AnalyticsParameter("level", (long)level));
        EventAnalyticsService.LogEvent(name, parameterList);
        attribution.Restart(name).AddCallbackParameter("level", AnalyticsBoxes.Of(level));
        AttributionService.TrackEvent(attribution);
        DesignEventService.NewDesignEvent(name, fields, mergeFields: false);
        KestrovaSDKUtils.LogMessage(message, level);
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
        if (!parameters.TryAdd("level", AnalyticsBoxes.Of(level)))
        {
            EngineLog.Error("CustomEvent " + customEventType + " not sent: its parameters already hold \"level\"");
            return;
        }
        AppEventsService.LogAppEvent(customEventType, null, parameters);
        attribution.Restart(customEventType).AddCallbackParameter("level", AnalyticsBoxes.Of(level));
        parameterList.Clear();
        parameterList.Add(new AnalyticsParameter("level", (long)level));
        foreach (var (key, value) in parameters)
        {
            parameterList.Add(AnalyticsParameter.AsText(key, value));
            attribution.AddCallbackParameter(key, value);
        }
        EventAnalyticsService.LogEvent(customEventType, parameterList);
        AttributionService.TrackEvent(attribution);
        DesignEventService.NewDesignEvent(customEventType, parameters, mergeFields: false);
        KestrovaSDKUtils.LogMessage("CustomEvent : {0}", customEventType);
    }

    /// <summary>A custom event with one parameter (a number or a switch), sent as <see cref="CustomEvent(string, int, Dictionary{string, object})"/> sends a map of it.</summary>
    public void CustomEvent(string customEventType, int level, string key, int value) =>
        CustomEvent(customEventType, level, key, AnalyticsBoxes.Of(value));

    /// <inheritdoc cref="CustomEvent(string, int, string, int)"/>
    public void CustomEvent(string customEventType, int level, string key, bool value) =>
        CustomEvent(customEventType, level, key, AnalyticsBoxes.Of(value));

    private void CustomEvent(string customEventType, int level, string key, object value)
    {
        if (!IsInitialized) return;
        oneParameter.Clear();
        oneParameter[key] = value;
        CustomEvent(customEventType, level, oneParameter);
    }

    /// <summary>A money event: "cash_spent" for a negative change, "cash_earned" otherwise (0 included); every field as text.</summary>
    public void TransactionEvent(int changeAmount, int finalAmount, int level, string source)
    {
        if (!IsInitialized) return;
        string name = changeAmount < 0 ? "cash_spent" : "cash_earned";
        changeText.Value = changeAmount;
        finalText.Value = finalAmount;
        levelText.Value = level;
        fields.Clear();
        fields["change_amount"] = changeText;
        fields["final_amount"] = finalText;
        fields["source"] = source;
        fields["level"] = levelText;
        attribution.Restart(name);
        parameterList.Clear();
        foreach (var (key, value) in fields)
        {
            attribution.AddCallbackParameter(key, value);
            parameterList.Add(AnalyticsParameter.AsText(key, value));
        }
        AttributionService.TrackEvent(attribution);
        EventAnalyticsService.LogEvent(name, parameterList);
        DesignEventService.NewDesignEvent(name, fields, mergeFields: false);
        AppEventsService.LogAppEvent(name, null, fields);
        KestrovaSDKUtils.LogMessage("Transaction Event -> changeAmount {0} finalAmount {1} source {2}", changeAmount, finalAmount, source);
    }

    /// <summary>Forgets the facade, for a second run in the same process.</summary>
    internal static void Reset() => instance = null;
}

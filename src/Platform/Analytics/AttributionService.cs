using System.Text.Json;

namespace Slidefire.Platform;

/// <summary>An attribution event: a token and its text callback parameters, in the order they were added.</summary>
public sealed class AttributionEvent(string token)
{
    private readonly List<AnalyticsParameter> callbackParameters = new();

    public string Token { get; private set; } = token;

    public IReadOnlyList<AnalyticsParameter> CallbackParameters => callbackParameters;

    public void AddCallbackParameter(string key, string value) => callbackParameters.Add(new AnalyticsParameter(key, value));

    /// <summary>A text parameter holding the invariant text of <paramref name="value"/> (a number, a switch), made only when written.</summary>
    public void AddCallbackParameter(string key, object? value) => callbackParameters.Add(AnalyticsParameter.AsText(key, value));

    /// <summary>Empty again under a new token, so one sender can keep one event for all it tracks.</summary>
    public AttributionEvent Restart(string newToken)
    {
        Token = newToken;
        callbackParameters.Clear();
        return this;
    }
}

/// <summary>The revenue of one paid advertisement impression, as the attribution service takes it.</summary>
public sealed class AttributionAdRevenue(string source)
{
    private readonly List<AnalyticsParameter> callbackParameters = new();

    public string Source { get; } = source;
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string Network { get; set; } = "";
    public string AdUnit { get; set; } = "";
    public string Placement { get; set; } = "";

    public IReadOnlyList<AnalyticsParameter> CallbackParameters => callbackParameters;

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => callbackParameters.Add(new AnalyticsParameter(key, value));

    public void ClearCallbackParameters() => callbackParameters.Clear();
}

/// <summary>The attribution stand-in: tracked events by token and ad-revenue records, each with text callback parameters.</summary>
public static class AttributionService
{
    public const string NAME = "attribution";
    public const string AD_REVENUE_EVENT = "ad_revenue";

    public static AnalyticsServiceLog Log { get; } = new(NAME);

    public static void TrackEvent(AttributionEvent e) =>
        Log.Append(AnalyticsLine.ListBytes(e.Token, e.CallbackParameters, AppEventsService.Now(), false, AnalyticsLine.NoExtra));

    public static void TrackAdRevenue(AttributionAdRevenue r) =>
        Log.Append(AnalyticsLine.ListBytes(AD_REVENUE_EVENT, r.CallbackParameters, AppEventsService.Now(), r, WriteRevenue));

    /// <summary>
    /// Runs after the "params" array is closed and before the root object ends, so "revenue" sits
    /// beside "params"; the object opened here must be closed here.
    /// </summary>
    private static void WriteRevenue(Utf8JsonWriter w, AttributionAdRevenue r)
    {
        w.WriteStartObject("revenue");
        w.WriteString("source", r.Source);
        w.WriteNumber("amount", r.Revenue);
        w.WriteString("currency", r.Currency);
        w.WriteString("network", r.Network);
        w.WriteString("adUnit", r.AdUnit);
        w.WriteString("placement", r.Placement);
        w.WriteEndObject();
    }
}

namespace Slidefire.Platform;

/// <summary>
/// Where the game's publisher services live: one backend address, from which every service's
/// address follows. The game sets it at start (the in-process backend, or --publisher URL).
/// </summary>
public static class PublisherServices
{
    private static string? baseUrl;

    /// <summary>"http://host:port" with no slash at the end; null while no backend is set.</summary>
    public static string? BaseUrl
    {
        get => baseUrl;
        set
        {
            baseUrl = string.IsNullOrWhiteSpace(value) ? null : value.Trim().TrimEnd('/');
            // The services ask for their addresses on every request: made once here.
            TimeCheckUrl = baseUrl is null ? "" : baseUrl + TimeEndpoint.PATH;
            RemoteConfigUrl = baseUrl is null ? "" : baseUrl + RemoteConfigEndpoint.PATH;
            AnalyticsCollectorUrl = baseUrl is null ? "" : baseUrl + AnalyticsCollectorEndpoint.PATH;
        }
    }

    public static bool IsConfigured => baseUrl is not null;

    /// <summary>The time check's address; empty while no backend is set.</summary>
    public static string TimeCheckUrl { get; private set; } = "";

    /// <summary>The remote values' address; empty while no backend is set.</summary>
    public static string RemoteConfigUrl { get; private set; } = "";

    /// <summary>The analytics collector's address; empty while no backend is set.</summary>
    public static string AnalyticsCollectorUrl { get; private set; } = "";

    /// <summary>
    /// Checks a --publisher address: absolute http or https, no query or fragment. Null when it is
    /// fine, else the reason.
    /// </summary>
    public static string? Validate(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return "the publisher address must be an absolute http or https address";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            return "the publisher address takes no query, fragment or user name";
        return null;
    }
}

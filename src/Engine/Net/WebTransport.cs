namespace Slidefire.Engine;

/// <summary>
/// Sends one request and gives back the answer, off the main thread. <see cref="WebRequests.Transport"/>
/// takes one in place of the network; whatever it throws ends the request as a connection error.
/// </summary>
public delegate Task<HttpResponseMessage> WebTransport(HttpRequestMessage request, CancellationToken token);

/// <summary>Ready-made transports.</summary>
public static class WebTransports
{
    /// <summary>The message every request gets while <see cref="Offline"/> is in place.</summary>
    public const string OfflineMessage = "Offline: no network connection";

    /// <summary>No network at all: every request fails at once as a connection error.</summary>
    public static readonly WebTransport Offline = (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException(OfflineMessage));
}

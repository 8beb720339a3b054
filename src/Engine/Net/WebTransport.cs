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

/// <summary>Keeps each answer the game was handed, with the frame it came in, for a replay.</summary>
public interface IWebRecorder
{
    /// <param name="sequence">The request's number in the run, from 0 in the order they were sent.</param>
    void Answered(int sequence, string method, string url, int frame, WebResponse response);
}

/// <summary>Answers the requests of a replayed run from its recording.</summary>
public interface IWebPlayback
{
    /// <summary>The recorded answer to request <paramref name="sequence"/> and its frame; false when the recording has none for it (the run went another way).</summary>
    bool TryAnswer(int sequence, string method, string url, out int frame, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WebResponse? response);
}

using Slidefire.Engine;

/// <summary>A GET to the publisher's servers, with its headers, before it is sent.</summary>
public sealed class ServerRequest(string url)
{
    public string Url { get; } = url;

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The hosting's files read here are small text files (a version, app-ads.txt).</summary>
    public const int MAX_ANSWER_BYTES = 1024 * 1024;

    public WebRequestOperation Send() => WebRequests.Get(Url, Headers, maxBytes: MAX_ANSWER_BYTES);
}

using Slidefire.Engine;

/// <summary>A GET to the publisher's servers, with its headers, before it is sent.</summary>
public sealed class ServerRequest(string url)
{
    public string Url { get; } = url;

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public WebRequestOperation Send() => WebRequests.Get(Url, Headers);
}

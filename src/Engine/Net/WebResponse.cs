using System.Text;

namespace Slidefire.Engine;

/// <summary>The outcome of a finished web request. Immutable once handed to the game.</summary>
public sealed class WebResponse
{
    private static readonly IReadOnlyDictionary<string, string> noHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly Encoding encoding;
    private string? text;

    internal WebResponse(string url, WebResult result, int code, string? error,
        IReadOnlyDictionary<string, string>? headers, byte[]? bytes, Encoding? encoding)
    {
        Url = url;
        Result = result;
        Code = code;
        Error = error;
        Headers = headers ?? noHeaders;
        Bytes = bytes ?? [];
        this.encoding = encoding ?? Encoding.UTF8;
    }

    public string Url { get; }

    /// <summary>The name of the charset the body is read in.</summary>
    internal string CharsetName => encoding.WebName;
    public WebResult Result { get; }

    /// <summary>The HTTP status code; 0 when no answer arrived.</summary>
    public int Code { get; }

    /// <summary>A short description of what went wrong; null on success.</summary>
    public string? Error { get; }

    /// <summary>Response headers (content headers included), names matched without regard to case; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The body as received; empty when there was none.</summary>
    public byte[] Bytes { get; }

    /// <summary>The body decoded with the charset the server named (UTF-8 otherwise).</summary>
    public string Text => text ??= encoding.GetString(Bytes);

    public bool IsSuccess => Result == WebResult.Success;

    /// <summary>The value of header <paramref name="name"/>, or null when the answer has none.</summary>
    public string? GetHeader(string name) =>
        name is not null && Headers.TryGetValue(name, out string? value) ? value : null;

    internal static WebResponse Failed(string url, WebResult result, string error) =>
        new(url, result, 0, error, null, null, null);
}

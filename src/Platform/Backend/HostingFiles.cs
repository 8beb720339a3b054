using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Slidefire.Platform;

/// <summary>One answer of the hosting stand-in: status, content type and body.</summary>
public readonly record struct HostingAnswer(int Status, string ContentType, byte[] Body)
{
    public static HostingAnswer Text(int status, string text) => new(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));
}

/// <summary>
/// The publisher's web hosting on this machine: a folder that stands for the account's disk
/// (a hosting path "/home/acct/public_html/app-ads.txt" is that path under the folder), with
/// the control panel's file manager and a plain download, both behind the one configured API
/// token, and the web server, which serves the folder's "www" part to anyone. No path can
/// reach outside the folder. Without a token set, the token-guarded parts turn everyone away.
/// </summary>
public sealed class HostingFiles
{
    public const string FETCH_PATH = "/execute/Fileman/fetchfile";
    public const string DOWNLOAD_PATH = "/download";
    public const string VERSION_PATH = "/test/data/AppVersion";
    public const string WEB_FOLDER = "www";

    private readonly string root;
    private readonly byte[]? token;

    /// <param name="folder">The folder that stands for the account's disk.</param>
    /// <param name="apiToken">The token the control panel and the download accept; null or empty accepts none.</param>
    public HostingFiles(string folder, string? apiToken)
    {
        root = Path.GetFullPath(folder);
        token = string.IsNullOrEmpty(apiToken) ? null : Encoding.UTF8.GetBytes(apiToken);
    }

    /// <summary>The file manager's fetch: "cpanel TOKEN" in, the file's path and text out as JSON.</summary>
    public HostingAnswer FetchFile(string? authorization, string? file)
    {
        if (!Accepts(authorization, "cpanel ")) return HostingAnswer.Text(403, "Access denied: this request needs the control panel's API token.");
        var (answer, bytes) = Read(file);
        if (bytes is null) return answer;
        string json = JsonSerializer.Serialize(new FetchedFile { path = file!, content = Encoding.UTF8.GetString(bytes) });
        return new HostingAnswer(200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The plain download: "Bearer TOKEN" in, the file's bytes out.</summary>
    public HostingAnswer Download(string? authorization, string? file)
    {
        if (!Accepts(authorization, "Bearer ")) return HostingAnswer.Text(403, "Access denied: this download needs the API token.");
        var (answer, bytes) = Read(file);
        return bytes is null ? answer : new HostingAnswer(200, "application/octet-stream", bytes);
    }

    /// <summary>The web server's version file, open to everyone.</summary>
    public HostingAnswer VersionFile()
    {
        var (answer, bytes) = ReadFull(Path.Combine(root, WEB_FOLDER, "test", "data", "AppVersion"), VERSION_PATH);
        return bytes is null ? answer : new HostingAnswer(200, "text/plain; charset=utf-8", bytes);
    }

    private bool Accepts(string? authorization, string scheme)
    {
        if (token is null || authorization is null || !authorization.StartsWith(scheme, StringComparison.Ordinal)) return false;
        byte[] given = Encoding.UTF8.GetBytes(authorization.AsSpan(scheme.Length).ToString());
        // The same time for every wrong token, so none can be guessed a letter at a time.
        return CryptographicOperations.FixedTimeEquals(given, token);
    }

    private (HostingAnswer Answer, byte[]? Bytes) Read(string? file)
    {
        if (string.IsNullOrEmpty(file) || file[0] != '/') return (HostingAnswer.Text(400, "The file must be an absolute hosting path."), null);
        string full = Path.GetFullPath(Path.Combine(root, file.TrimStart('/')));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return (HostingAnswer.Text(403, "The file is outside the hosting account."), null);
        return ReadFull(full, file);
    }

    private static (HostingAnswer Answer, byte[]? Bytes) ReadFull(string full, string shown)
    {
        if (!File.Exists(full) && !Directory.Exists(full)) return (HostingAnswer.Text(404, "No such file: " + shown), null);
        try
        {
            return (default, File.ReadAllBytes(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (HostingAnswer.Text(500, "The file cannot be read: " + shown), null);
        }
    }

    private sealed class FetchedFile
    {
        public string path { get; set; } = "";
        public string content { get; set; } = "";
    }
}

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
        string full = Path.GetFullPath(folder);
        // The folder itself may be a link (set up by whoever runs the backend); what lies inside it may not lead out.
        root = Path.TrimEndingDirectorySeparator(Directory.Exists(full) && new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target
            ? target.FullName
            : full);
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
        string? real = RealPath(Path.Combine(root, WEB_FOLDER, "test", "data", "AppVersion"));
        if (real is null) return HostingAnswer.Text(403, "The version file is outside the hosting account.");
        var (answer, bytes) = ReadFull(real, VERSION_PATH);
        return bytes is null ? answer : new HostingAnswer(200, "text/plain; charset=utf-8", bytes);
    }

    private bool Accepts(string? authorization, string scheme)
    {
        if (token is null || authorization is null || !authorization.StartsWith(scheme, StringComparison.Ordinal)) return false;
        byte[] given = Encoding.UTF8.GetBytes(authorization.AsSpan(scheme.Length).ToString());
        // The same time for every wrong token, so none can be guessed a letter at a time.
        return CryptographicOperations.FixedTimeEquals(given, token);
    }

    /// <summary>Longest hosting path taken, and longest name in it.</summary>
    public const int MAX_PATH_CHARS = 1024;
    public const int MAX_NAME_CHARS = 255;

    /// <summary>Links followed in one path before it counts as a loop.</summary>
    private const int MAX_LINK_HOPS = 32;

    private (HostingAnswer Answer, byte[]? Bytes) Read(string? file)
    {
        if (string.IsNullOrEmpty(file) || file[0] != '/') return (HostingAnswer.Text(400, "The file must be an absolute hosting path."), null);
        if (BadName(file) is { } bad) return (HostingAnswer.Text(400, "The file name is not usable: " + bad + "."), null);
        string full = Path.GetFullPath(Path.Combine(root, file.TrimStart('/')));
        if (!IsInside(full)) return (HostingAnswer.Text(403, "The file is outside the hosting account."), null);
        // A link inside the folder could still lead anywhere: the path is followed the way the disk would.
        if (RealPath(full) is not { } real) return (HostingAnswer.Text(403, "The file is outside the hosting account."), null);
        return ReadFull(real, file);
    }

    /// <summary>Why a hosting path is no name a file can have, or null when it is one.</summary>
    private static string? BadName(string file)
    {
        if (file.Length > MAX_PATH_CHARS) return $"longer than {MAX_PATH_CHARS} characters";
        int nameLength = 0;
        foreach (char c in file)
        {
            if (c == '\0') return "it holds a NUL character";
            if (char.IsControl(c)) return "it holds a control character";
            // On the account's disk a backslash is no separator; taken as one elsewhere, it would be a way out.
            if (c == '\\') return "it holds a backslash";
            nameLength = c == '/' ? 0 : nameLength + 1;
            if (nameLength > MAX_NAME_CHARS) return $"a name in it is longer than {MAX_NAME_CHARS} characters";
        }
        if (char.IsSurrogate(file[^1])) return "it ends in half a character";
        return null;
    }

    private bool IsInside(string full) =>
        full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The path as the disk resolves it, link by link from the folder down; null when a link leads
    /// out of the folder (or round in a loop). Every step stays inside the folder.
    /// </summary>
    private string? RealPath(string full)
    {
        var pending = new Stack<string>();
        foreach (string part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse()) pending.Push(part);
        string real = root;
        int hops = 0;
        while (pending.TryPop(out string? part))
        {
            string next = Path.Combine(real, part);
            string? link;
            try { link = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { link = null; }
            if (link is null)
            {
                real = next;
                continue;
            }
            if (++hops > MAX_LINK_HOPS) return null;
            // The target, then what was left of the path, walked again from the folder.
            string target = Path.GetFullPath(link, real);
            if (!IsInside(target)) return null;
            string[] rest = target[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = rest.Length - 1; i >= 0; i--) pending.Push(rest[i]);
            real = root;
        }
        return IsInside(real) ? real : null;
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

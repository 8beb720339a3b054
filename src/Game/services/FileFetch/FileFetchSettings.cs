using System.Text.Json;
using Slidefire.Engine;

/// <summary>
/// Where the publisher's hosting is and how to log in to it, from "file-fetch.json" in the data
/// folder. None of it ships with the game, and none of it is ever logged or shown: the control
/// panel's address, the account, the token and the user name are the publisher's secrets.
/// The token goes only over HTTPS or to this machine, and only to the control panel or web
/// server named here.
/// </summary>
public sealed class FileFetchSettings
{
    public const string FILE_NAME = "file-fetch.json";
    public const string DEFAULT_USER_NAME = "username";

    private static FileFetchSettings? current;

    /// <summary>Base address of the control panel: scheme, host and port (its secure port is 2083).</summary>
    public string CpanelUrl { get; init; } = "";

    public string ApiToken { get; init; } = "";

    /// <summary>The file to fetch, "/home/" + account + "/public_html/app-ads.txt" unless set on its own.</summary>
    public string FilePath { get; init; } = "";

    /// <summary>The account user name of the "whm" header.</summary>
    public string UserName { get; init; } = DEFAULT_USER_NAME;

    /// <summary>The publisher's web server, for the version file.</summary>
    public string WebServerUrl { get; init; } = "";

    public bool IsControlPanelSet => CpanelUrl.Length > 0 && ApiToken.Length > 0 && FilePath.Length > 0;

    /// <summary>The settings in force: read from the data folder on first use, or set by a tool or test.</summary>
    public static FileFetchSettings Current
    {
        get => current ??= Load(DataFolder.Combine(FILE_NAME));
        set => current = value;
    }

    /// <summary>Forgets the settings read, so the next use reads the file again.</summary>
    public static void Forget() => current = null;

    /// <summary>Reads <paramref name="path"/>; a missing file is no settings, a bad one is logged (never its content) and also no settings.</summary>
    public static FileFetchSettings Load(string path)
    {
        if (!File.Exists(path)) return new FileFetchSettings();
        if (StoredFile.Probe(path) == StoredFileState.TooLarge)
        {
            EngineLog.Error($"The server file fetch settings \"{FILE_NAME}\" are larger than {StoredFile.MaxBytes} bytes and are not read; the fetch stays off.");
            return new FileFetchSettings();
        }
        try
        {
            var record = JsonSerializer.Deserialize<Record>(File.ReadAllText(path), jsonOptions) ?? new Record();
            string account = record.account?.Trim() ?? "";
            string filePath = record.filePath?.Trim() ?? "";
            if (filePath.Length == 0 && account.Length > 0) filePath = "/home/" + account + "/public_html/app-ads.txt";
            return new FileFetchSettings
            {
                CpanelUrl = TrimAddress(record.cpanelUrl),
                ApiToken = record.apiToken?.Trim() ?? "",
                FilePath = filePath,
                UserName = string.IsNullOrWhiteSpace(record.userName) ? DEFAULT_USER_NAME : record.userName.Trim(),
                WebServerUrl = TrimAddress(record.webServerUrl),
            };
        }
        catch (JsonException e)
        {
            // The line only: the text itself may hold the token.
            EngineLog.Error($"The server file fetch settings \"{FILE_NAME}\" are not valid JSON (line {(e.LineNumber ?? 0) + 1}); the fetch stays off.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The server file fetch settings \"{FILE_NAME}\" cannot be read ({e.GetType().Name}); the fetch stays off.");
        }
        return new FileFetchSettings();
    }

    /// <summary>
    /// Why a token may not go to <paramref name="address"/>, or null when it may: an absolute
    /// http or https address without a user name, over HTTPS or to a loopback host, on the
    /// control panel's or the web server's scheme, host and port.
    /// </summary>
    public string? TokenRefusal(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var target) ||
            (target.Scheme != Uri.UriSchemeHttps && target.Scheme != Uri.UriSchemeHttp) || target.UserInfo.Length > 0)
            return "the address is not an absolute http or https address";
        if (target.Scheme != Uri.UriSchemeHttps && !target.IsLoopback)
            return "a token is sent only over HTTPS or to a loopback address";
        if (!SameOrigin(target, CpanelUrl) && !SameOrigin(target, WebServerUrl))
            return "a token is sent only to the configured control panel or web server";
        return null;
    }

    /// <summary>Never the values: these settings are secrets.</summary>
    public override string ToString() => nameof(FileFetchSettings) + (IsControlPanelSet ? " (set)" : " (not set)");

    private static bool SameOrigin(Uri target, string configured) =>
        configured.Length > 0 && Uri.TryCreate(configured, UriKind.Absolute, out var allowed) &&
        string.Equals(target.Scheme, allowed.Scheme, StringComparison.OrdinalIgnoreCase) &&
        string.Equals(target.IdnHost, allowed.IdnHost, StringComparison.OrdinalIgnoreCase) &&
        target.Port == allowed.Port;

    private static string TrimAddress(string? address) => address?.Trim().TrimEnd('/') ?? "";

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private sealed class Record
    {
        public string? cpanelUrl { get; set; }
        public string? apiToken { get; set; }
        public string? account { get; set; }
        public string? filePath { get; set; }
        public string? userName { get; set; }
        public string? webServerUrl { get; set; }
    }
}

using System.Text;
using Slidefire.Engine;

/// <summary>
/// Reads files from the publisher's hosting, for diagnostics: through the control panel's file
/// manager, as a plain download with a bearer token, or from the web server. Only the key L is
/// wired: it fetches the configured file through the control panel and logs it. Addresses,
/// account, token and user name come from <see cref="FileFetchSettings"/>, never from the code.
/// </summary>
public sealed class KestrovaSDKManager : Behaviour
{
    public const string FETCH_FILE_PATH = "/execute/Fileman/fetchfile?file=";
    public const string VERSION_FILE_PATH = "/test/data/AppVersion";

    public string cpanelUrl = "";
    public string apiToken = "";
    public string filePath = "";

    protected override void OnCreate()
    {
        var settings = FileFetchSettings.Current;
        cpanelUrl = settings.CpanelUrl;
        apiToken = settings.ApiToken;
        filePath = settings.FilePath;
    }

    protected override void OnFrame()
    {
        if (Input.IsKeyDown(Key.L)) FetchAndLog().Forget();
    }

    private async GameTask FetchAndLog()
    {
        if (cpanelUrl.Length == 0 || apiToken.Length == 0 || filePath.Length == 0)
        {
            EngineLog.Warning($"Server file fetch: not set up. Put \"cpanelUrl\", \"apiToken\" and \"account\" in \"{FileFetchSettings.FILE_NAME}\" in the data folder.");
            return;
        }
        try
        {
            string result = await GetFileWithApiToken(cpanelUrl, apiToken, filePath);
            EngineLog.Info(string.Format("result : {0} length : {1}", result, result.Length));
        }
        catch (FileFetchException e)
        {
            EngineLog.Error("Server file fetch failed: " + e.Message);
        }
    }

    /// <summary>
    /// Fetches <paramref name="filePath"/> through the control panel's file manager with its API
    /// token; the body is the result. Fails with a <see cref="FileFetchException"/> on a status
    /// outside 200 to 299, without a connection, or where the token may not go.
    /// </summary>
    public static async GameTask<string> GetFileWithApiToken(string cpanelUrl, string apiToken, string filePath)
    {
        // Encoded, so no path can add to the query or end it early.
        string url = (cpanelUrl ?? "").TrimEnd('/') + FETCH_FILE_PATH + Uri.EscapeDataString(filePath ?? "");
        var response = await SendWithToken(url, "cpanel", apiToken);
        EnsureSuccess(response, "the control panel");
        return response.Text;
    }

    /// <summary>Downloads <paramref name="apiUrl"/> with a bearer token and hands the body over as Base64 text.</summary>
    public static async GameTask GetFileWithApiToken(string apiUrl, string apiToken, Action<string>? onComplete)
    {
        var response = await SendWithToken(apiUrl, "Bearer", apiToken);
        EnsureSuccess(response, "the download");
        onComplete?.Invoke(Convert.ToBase64String(response.Bytes));
    }

    /// <summary>
    /// Reads <paramref name="url"/> + <paramref name="fileName"/> with the "whm" authorisation and
    /// reports the outcome: 200 with text is successful, 404 or no text data_end, anything else error.
    /// </summary>
    public static async GameTask ReadServerData(string url, string fileName, Action<UploadStatus, string>? onComplete)
    {
        var request = new ServerRequest((url ?? "") + EscapePath(fileName));
        if (FileFetchSettings.Current.ApiToken.Length > 0)
        {
            if (FileFetchSettings.Current.TokenRefusal(request.Url) is { } refusal)
            {
                EngineLog.Error("Server read not sent: " + refusal + ".");
                onComplete?.Invoke(UploadStatus.error, string.Empty);
                return;
            }
            if (!IsHeaderSafe(FileFetchSettings.Current.UserName) || !IsHeaderSafe(FileFetchSettings.Current.ApiToken))
            {
                EngineLog.Error("Server read not sent: the user name or the token holds characters a header cannot carry.");
                onComplete?.Invoke(UploadStatus.error, string.Empty);
                return;
            }
            SetAuthorization(request);
        }
        var operation = request.Send();
        await Wait.NextFrame();
        var response = await operation;
        if (response.Result == WebResult.ConnectionError)
        {
            EngineLog.Warning("connection error");
            onComplete?.Invoke(UploadStatus.error, string.Empty);
            return;
        }

        var status = UploadStatus.error;
        string text = string.Empty;
        try
        {
            if (response.Result == WebResult.DataProcessingError) throw new InvalidDataException(response.Error);
            string body = response.Text;
            if (response.Code == 404) status = UploadStatus.data_end;
            else if (response.Code != 200) status = UploadStatus.error;
            else if (string.IsNullOrEmpty(body)) status = UploadStatus.data_end;
            else
            {
                status = UploadStatus.successful;
                text = body;
            }
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            EngineLog.Warning("DEBUG___ERROR  " + e.Message);
            status = UploadStatus.error;
            text = string.Empty;
        }
        EngineLog.Info(string.Format("connection complete status code : {0}", response.Code));
        onComplete?.Invoke(status, text);
    }

    /// <summary>Reads the web server's version file and logs its status and length.</summary>
    public void RequestFile()
    {
        string server = FileFetchSettings.Current.WebServerUrl;
        if (server.Length == 0)
        {
            EngineLog.Warning($"Server file fetch: no \"webServerUrl\" in \"{FileFetchSettings.FILE_NAME}\"; the version file is not read.");
            return;
        }
        ReadServerData(server + VERSION_FILE_PATH, string.Empty,
            (status, text) => EngineLog.Info(string.Format("status : {0} content Length: {1}", status, text.Length))).Forget();
    }

    /// <summary>"whm " + account user name + ":" + API token, as the request's "Authorization".</summary>
    public static void SetAuthorization(ServerRequest req)
    {
        var settings = FileFetchSettings.Current;
        req.Headers["Authorization"] = "whm " + settings.UserName + ":" + settings.ApiToken;
    }

    /// <summary>"Basic " and the Base64 of the API token's ASCII bytes.</summary>
    public static string GetAuthorizationKey() =>
        "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(FileFetchSettings.Current.ApiToken));

    private static async GameTask<WebResponse> SendWithToken(string url, string scheme, string token)
    {
        if (FileFetchSettings.Current.TokenRefusal(url) is { } refusal) throw new FileFetchException("not sent: " + refusal);
        if (string.IsNullOrEmpty(token) || !IsHeaderSafe(token)) throw new FileFetchException("not sent: the token is empty or holds characters a header cannot carry");
        var headers = new Dictionary<string, string> { ["Authorization"] = scheme + " " + token };
        return await WebRequests.Get(url, headers, maxBytes: ServerRequest.MAX_ANSWER_BYTES);
    }

    private static void EnsureSuccess(WebResponse response, string what)
    {
        if (response.Result == WebResult.ConnectionError) throw new FileFetchException(what + " could not be reached (" + response.Error + ")");
        if (response.Code < 200 || response.Code > 299) throw new FileFetchException(what + " answered " + response.Code);
        if (response.Result != WebResult.Success) throw new FileFetchException(what + "'s answer could not be read (" + response.Error + ")");
    }

    // Visible ASCII only: anything else could break the header or smuggle another in.
    private static bool IsHeaderSafe(string token)
    {
        foreach (char c in token)
        {
            if (c <= ' ' || c > '~') return false;
        }
        return true;
    }

    // Each part of the name is encoded; the slashes between parts stay.
    private static string EscapePath(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return string.Empty;
        var parts = fileName.Split('/');
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.EscapeDataString(parts[i]);
        return string.Join('/', parts);
    }
}

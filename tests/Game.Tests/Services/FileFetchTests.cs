/*
 * Tests KestrovaSDKManager's file fetches and server reads against a PublisherBackend on loopback
 * that serves a temporary hosting folder. Requests finish as frames are stepped, so the tests
 * start a task or press a key and then step through StepUntil or Finish until the outcome is
 * there. Settings, log sink and backend are set up per test and torn down in Dispose. Besides the
 * results, the tests watch that the token stays out of the logs and that refused requests never
 * reach the backend, which its request count shows.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

/// <summary>The server file fetch against a real publisher backend on loopback with a hosting folder.</summary>
public sealed class FileFetchTests : IDisposable
{
    private const string TOKEN = "k3y-0f-the-hosting-9f2c";
    private const string APP_ADS = "/home/acct/public_html/app-ads.txt";
    /// <summary>
    /// The space and the ampersand have a meaning in a URL: unescaped, the ampersand would end the
    /// parameter and cut the path short.
    /// </summary>
    private const string ODD_NAME = "/home/acct/public_html/my file & more.txt";
    private const string ADS_LINE = "example.com, pub-0000000000000000, DIRECT, f08c47fec0942fa0";

    private readonly string folder = Directory.CreateTempSubdirectory("hosting").FullName;
    /// <summary>
    /// A concurrent queue, since the backend may report problems from its own threads while the
    /// test thread reads them.
    /// </summary>
    private readonly ConcurrentQueue<string> problems = new();
    private readonly List<string> lines = new();
    private readonly PublisherBackend backend;
    private readonly HeadlessDriver driver = new();

    public FileFetchTests()
    {
        EngineRuntime.Reset();
        // The files exist before the backend starts, while Configure has to wait until after it,
        // because the settings need the backend's address.
        Write(APP_ADS, ADS_LINE);
        Write(ODD_NAME, "spaces & ampersand");
        backend = PublisherBackend.Start(new BackendSettings
        {
            RemoteValuesFile = Path.Combine(folder, "remote.json"),
            HostingFolder = Path.Combine(folder, "hosting"),
            HostingToken = TOKEN,
            OnProblem = problems.Enqueue,
        }, out string? error) ?? throw new InvalidOperationException(error);
        Configure(TOKEN);
        EngineLog.Sink = (severity, line) => lines.Add(severity + " " + line);
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        FileFetchSettings.Forget();
        // Stopped before the folder is deleted, because it serves files from there.
        backend.Dispose();
        EngineRuntime.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Points both addresses at the backend unless a test gives another control panel; the web
    /// server address stays the same either way.
    /// </summary>
    private void Configure(string token, string? cpanel = null) => FileFetchSettings.Current = new FileFetchSettings
    {
        CpanelUrl = cpanel ?? backend.BaseUrl,
        ApiToken = token,
        FilePath = APP_ADS,
        WebServerUrl = backend.BaseUrl,
    };

    private void Write(string hostingPath, string text)
    {
        // The leading slash has to go: Path.Combine drops what comes before a rooted path, so the
        // file would land outside the temporary folder.
        string full = Path.Combine(folder, "hosting", hostingPath.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Steps frames until the condition holds, with a limit in real time because the answers come
    /// over a real connection. The condition is tested first, so a task that is already complete
    /// needs no step.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the fetch never ended");
            driver.Step();
            Thread.Sleep(1);
        }
    }

    private T Finish<T>(GameTask<T> task)
    {
        StepUntil(() => task.IsCompleted);
        // Called once the task is complete, so it does not block. It hands back the result or
        // throws the task's own exception, which the test of refused addresses relies on.
        return task.GetAwaiter().GetResult();
    }

    private void Finish(GameTask task)
    {
        StepUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    private void PressL()
    {
        // Lines logged before the key press are skipped, so an older result cannot end the wait.
        // The key is down for exactly one step. A fetch that ends with a line holding neither
        // "result : " nor "fetch" runs into the time limit.
        var before = lines.Count;
        InputFeed.SetKey(Key.L, true);
        driver.Step();
        InputFeed.SetKey(Key.L, false);
        // Until the fetch has said how it went (a result or an error line).
        StepUntil(() => lines.Skip(before).Any(l => l.Contains("result : ") || l.Contains("fetch")));
    }

    private void AssertTokenNeverShown()
    {
        Assert.DoesNotContain(lines, l => l.Contains(TOKEN));
        Assert.DoesNotContain(problems, l => l.Contains(TOKEN));
    }

    [Fact]
    public void KeyLFetchesTheConfiguredFileThroughTheControlPanelAndLogsItsText()
    {
        var manager = new SceneObject(nameof(KestrovaSDKManager)).Add<KestrovaSDKManager>();
        driver.Step();

        PressL();

        string result = Assert.Single(lines, l => l.StartsWith("Info result : "));
        // Cuts the body out between the prefix and the last " length : ". The last one is used
        // because the file's own text might contain the same words. The logged length must then
        // equal the number of characters in the body.
        string body = result["Info result : ".Length..result.LastIndexOf(" length : ", StringComparison.Ordinal)];
        Assert.EndsWith(" length : " + body.Length, result);
        var json = JsonDocument.Parse(body).RootElement;
        Assert.Equal(APP_ADS, json.GetProperty("path").GetString());
        Assert.Equal(ADS_LINE, json.GetProperty("content").GetString());
        Assert.Equal(TOKEN, manager.apiToken);
        AssertTokenNeverShown();
    }

    [Fact]
    public void AWrongTokenGets403AndNoResultLine()
    {
        // The wrong token contains the right one, so the check at the end also catches a log line
        // that shows the wrong token.
        Configure("not-the-" + TOKEN);
        new SceneObject(nameof(KestrovaSDKManager)).Add<KestrovaSDKManager>();
        driver.Step();

        PressL();

        Assert.DoesNotContain(lines, l => l.Contains("result : "));
        Assert.Single(lines, l => l.StartsWith("Error") && l.Contains("403"));
        AssertTokenNeverShown();
    }

    [Fact]
    public void KeyLWithoutSettingsSaysSoAndSendsNothing()
    {
        // Empty settings must lead to a warning that names the settings file. The unchanged
        // request count proves that no request went out, not merely that none succeeded.
        FileFetchSettings.Current = new FileFetchSettings();
        new SceneObject(nameof(KestrovaSDKManager)).Add<KestrovaSDKManager>();
        driver.Step();
        long requests = backend.RequestCount;

        PressL();

        Assert.Single(lines, l => l.StartsWith("Warning") && l.Contains(FileFetchSettings.FILE_NAME));
        Assert.Equal(requests, backend.RequestCount);
    }

    [Fact]
    public void APathWithSpacesAndAnAmpersandArrivesIntact()
    {
        // The backend answers with the path it understood, so comparing it shows that escaping and
        // unescaping cancel out.
        string body = Finish(KestrovaSDKManager.GetFileWithApiToken(backend.BaseUrl, TOKEN, ODD_NAME));

        var json = JsonDocument.Parse(body).RootElement;
        Assert.Equal(ODD_NAME, json.GetProperty("path").GetString());
        Assert.Equal("spaces & ampersand", json.GetProperty("content").GetString());
    }

    [Theory]
    [InlineData("http://127.0.0.2:1", "configured")]
    [InlineData("http://192.0.2.1:2083", "HTTPS")]
    public void TheTokenIsNotSentToAnotherHostOrInTheClear(string address, string why)
    {
        // The two cases meet different rules. The first address is not the configured one and is
        // refused for that. The second is made the configured one here, so it passes that rule and
        // is refused for using plain HTTP outside loopback. The reason in the message tells which
        // rule applied.
        Configure(TOKEN, cpanel: address.Contains("192.0.2.1") ? address : null);
        long requests = backend.RequestCount;

        var e = Assert.Throws<FileFetchException>(() => Finish(KestrovaSDKManager.GetFileWithApiToken(address, TOKEN, APP_ADS)));

        Assert.Contains(why, e.Message);
        Assert.Equal(requests, backend.RequestCount);
        Assert.DoesNotContain(TOKEN, e.Message);
    }

    [Fact]
    public void TheBearerDownloadHandsOverTheBytesAsBase64()
    {
        string? got = null;
        // The path is escaped by the caller here, since this overload takes a complete address.
        // The callback receives Base64 text, which carries bytes unchanged through a string.
        var task = KestrovaSDKManager.GetFileWithApiToken(backend.BaseUrl + HostingFiles.DOWNLOAD_PATH + "?file=" + Uri.EscapeDataString(APP_ADS), TOKEN, s => got = s);
        Finish(task);

        Assert.Equal(ADS_LINE, Encoding.UTF8.GetString(Convert.FromBase64String(got!)));
    }

    [Theory]
    [InlineData("1.4.2", UploadStatus.successful, 200)]
    [InlineData(null, UploadStatus.data_end, 404)]
    [InlineData("", UploadStatus.data_end, 200)]
    [InlineData("folder", UploadStatus.error, 500)]
    public void TheServerReadReportsEachAnswer(string? version, UploadStatus expected, int code)
    {
        // The version stands for what lies at the file's place: null for no file, an empty string
        // for an empty file and "folder" for a directory under that name. A missing and an empty
        // file both report data_end, though with codes 404 and 200; the directory leads to 500 and
        // error.
        string file = Path.Combine(folder, "hosting", HostingFiles.WEB_FOLDER, "test", "data", "AppVersion");
        if (version == "folder") Directory.CreateDirectory(file);
        else if (version is not null) Write("/www/test/data/AppVersion", version);
        (UploadStatus Status, string Text)? outcome = null;

        var task = KestrovaSDKManager.ReadServerData(backend.BaseUrl + KestrovaSDKManager.VERSION_FILE_PATH, "", (s, t) => outcome = (s, t));
        StepUntil(() => task.IsCompleted);

        Assert.Equal(expected, outcome!.Value.Status);
        Assert.Equal(expected == UploadStatus.successful ? version : "", outcome.Value.Text);
        // "Complete" means that an answer arrived, whatever its code: 404 and 500 log this line
        // too.
        Assert.Single(lines, l => l == "Info connection complete status code : " + code);
        AssertTokenNeverShown();
    }

    [Fact]
    public void RequestFileLogsTheVersionFilesStatusAndLength()
    {
        Write("/www/test/data/AppVersion", "1.4.2");
        new SceneObject(nameof(KestrovaSDKManager)).Add<KestrovaSDKManager>().RequestFile();

        StepUntil(() => lines.Any(l => l.Contains("status : ")));

        // "1.4.2" has five characters, which gives the length in the line.
        Assert.Contains("Info status : successful content Length: 5", lines);
    }

    [Fact]
    public void AServerThatCannotBeReachedIsAConnectionError()
    {
        // Port 0 lets the system pick a free port. Stopping the listener frees it again, so the
        // address is well formed but nobody answers there.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        string closed = "http://127.0.0.1:" + ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        FileFetchSettings.Current = new FileFetchSettings { ApiToken = TOKEN, WebServerUrl = closed };
        UploadStatus? status = null;

        var task = KestrovaSDKManager.ReadServerData(closed, "/test/data/AppVersion", (s, _) => status = s);
        StepUntil(() => task.IsCompleted);

        Assert.Equal(UploadStatus.error, status);
        Assert.Contains("Warning connection error", lines);
        // Without an answer there is no status code to report, which sets this case apart from the
        // 500 above, although both end in error.
        Assert.DoesNotContain(lines, l => l.Contains("connection complete"));
    }

    /// <summary>
    /// Line breaks would let the value start a header of its own. The other cases are a line feed,
    /// a space and a null character in the name and a non-ASCII letter in the token; each has to
    /// stop the read before it is sent.
    /// </summary>
    [Theory]
    [InlineData("publisher", "abc\r\nX-Admin: yes")]
    [InlineData("pub\nlisher", TOKEN)]
    [InlineData("pub lisher", TOKEN)]
    [InlineData("publisher", "t\u00f6ken")]
    [InlineData("publisher\u0000", TOKEN)]
    public void AServerReadWhoseNameOrTokenCannotBeAHeaderIsNotSent(string userName, string token)
    {
        Write("/www/test/data/AppVersion", "1.4.2");
        FileFetchSettings.Current = new FileFetchSettings { ApiToken = token, UserName = userName, WebServerUrl = backend.BaseUrl };
        long before = backend.RequestCount;
        UploadStatus? status = null;

        var task = KestrovaSDKManager.ReadServerData(backend.BaseUrl + KestrovaSDKManager.VERSION_FILE_PATH, "", (s, _) => status = s);
        StepUntil(() => task.IsCompleted);

        Assert.Equal(UploadStatus.error, status);
        Assert.Contains("Error Server read not sent: the user name or the token holds characters a header cannot carry.", lines);
        Assert.Equal(before, backend.RequestCount);
        Assert.DoesNotContain(lines, l => l.Contains("connection complete"));
    }

    [Fact]
    public void TheAuthorisationHeadersHaveTheirForms()
    {
        // Two forms are built from the same settings. The request header joins the user name and
        // the token with a colon, while the key is the Base64 of the token alone: "abc" gives
        // "YWJj". The request is only filled in, never sent.
        FileFetchSettings.Current = new FileFetchSettings { ApiToken = "abc", UserName = "publisher" };
        var request = new ServerRequest("https://example.invalid/");
        KestrovaSDKManager.SetAuthorization(request);

        Assert.Equal("whm publisher:abc", request.Headers["Authorization"]);
        Assert.Equal("Basic YWJj", KestrovaSDKManager.GetAuthorizationKey());
    }
}

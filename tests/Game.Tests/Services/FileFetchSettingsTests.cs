/*
 * Checks how FileFetchSettings are read from a file in the data folder and to which addresses they
 * let the API token go. Tests of the file write it first and then read the static
 * FileFetchSettings.Current; Forget() runs before and after each test so that one test's settings
 * do not reach the next. The tests of TokenRefusal() use instances built in code and need no file.
 */
using Slidefire.Engine;

namespace Game.Tests.Services;

public sealed class FileFetchSettingsTests : IDisposable
{
    private readonly List<string> lines = new();

    public FileFetchSettingsTests()
    {
        EngineRuntime.Reset();
        FileFetchSettings.Forget();
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        FileFetchSettings.Forget();
    }

    /// <summary>
    /// Allows two origins, one over HTTPS and one over plain HTTP on loopback, so both permitted
    /// kinds can be tried.
    /// </summary>
    private static readonly FileFetchSettings Hosted = new()
    {
        CpanelUrl = "https://panel.example:2083",
        ApiToken = "tok",
        WebServerUrl = "http://127.0.0.1:8080",
    };

    /// <summary>
    /// The second value is a word the refusal must contain, or null where the token may go. Letter
    /// case in the host does not matter but the port does: 2084 is refused as not configured. The
    /// panel's own host and port over plain HTTP fail only for want of HTTPS, while user
    /// information, another scheme, a relative path and null all count as not a proper absolute
    /// address.
    /// </summary>
    [Theory]
    [InlineData("https://panel.example:2083/execute/Fileman/fetchfile?file=x", null)]
    [InlineData("https://PANEL.example:2083/other", null)]
    [InlineData("http://127.0.0.1:8080/test/data/AppVersion", null)]
    [InlineData("http://panel.example:2083/execute", "HTTPS")]
    [InlineData("https://panel.example:2084/execute", "configured")]
    [InlineData("https://evil.example:2083/execute", "configured")]
    [InlineData("https://panel.example.evil:2083/", "configured")]
    [InlineData("http://127.0.0.1:9090/", "configured")]
    [InlineData("https://user:pw@panel.example:2083/", "absolute")]
    [InlineData("ftp://panel.example/", "absolute")]
    [InlineData("/relative", "absolute")]
    [InlineData(null, "absolute")]
    public void ATokenGoesOnlyOverHttpsOrLoopbackToAConfiguredHost(string? address, string? refusal)
    {
        string? said = Hosted.TokenRefusal(address);
        if (refusal is null) Assert.Null(said);
        else Assert.Contains(refusal, said);
    }

    [Fact]
    public void NothingIsAllowedWhileNothingIsConfigured()
    {
        // Neither loopback nor HTTPS is enough alone; the address must also match a configured
        // one.
        Assert.NotNull(new FileFetchSettings().TokenRefusal("http://127.0.0.1:1/"));
        Assert.NotNull(new FileFetchSettings().TokenRefusal("https://panel.example/"));
    }

    [Fact]
    public void TheFileInTheDataFolderGivesTheAccountsPathAndTheDefaultUserName()
    {
        // The comment and the trailing comma are not strict JSON, so the reader has to accept
        // both. Values are tidied on the way in: the slash after 2083 goes, " s3cret " loses its
        // spaces, and "acct" becomes part of /home/acct/public_html/app-ads.txt.
        File.WriteAllText(DataFolder.Combine(FileFetchSettings.FILE_NAME), """
            { // the publisher's hosting
              "cpanelUrl": "https://panel.example:2083/", "apiToken": " s3cret ", "account": "acct",
              "webServerUrl": "https://www.example/",
            }
            """);

        var s = FileFetchSettings.Current;

        Assert.Equal("https://panel.example:2083", s.CpanelUrl);
        Assert.Equal("s3cret", s.ApiToken);
        Assert.Equal("/home/acct/public_html/app-ads.txt", s.FilePath);
        Assert.Equal(FileFetchSettings.DEFAULT_USER_NAME, s.UserName);
        Assert.Equal("https://www.example", s.WebServerUrl);
        Assert.True(s.IsControlPanelSet);
        Assert.DoesNotContain("s3cret", s.ToString());
        Assert.DoesNotContain("panel.example", s.ToString());
    }

    [Fact]
    public void ABrokenFileIsLoggedWithoutItsTextAndLeavesTheFetchOff()
    {
        // The unquoted address breaks the JSON after a readable token, so this also shows that
        // nothing is kept from a half-read file.
        File.WriteAllText(DataFolder.Combine(FileFetchSettings.FILE_NAME), "{ \"apiToken\": \"s3cret\", \"cpanelUrl\": https://x }");

        var s = FileFetchSettings.Current;

        Assert.False(s.IsControlPanelSet);
        Assert.Equal("", s.ApiToken);
        string line = Assert.Single(lines);
        Assert.Contains(FileFetchSettings.FILE_NAME, line);
        Assert.DoesNotContain("s3cret", line);
        Assert.DoesNotContain("https://x", line);
    }

    [Fact]
    public void NoFileMeansNoSettingsAndNoComplaint()
    {
        Assert.False(FileFetchSettings.Current.IsControlPanelSet);
        Assert.Empty(lines);
    }
}

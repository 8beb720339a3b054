/*
 * Checks the status codes and bodies HostingFiles answers for fetches, downloads and the version
 * file, against a real temporary folder that plays the root of the hosting server. The constructor
 * fills that folder and puts a secret file beside it, outside the root; the tests then make a
 * HostingFiles on the folder, call it and compare. xUnit creates a new instance of the class per
 * test case, so a link or file added by one case is gone before the next, and Dispose removes both
 * folder and secret.
 */
using System.Text;
using System.Text.Json;
using Slidefire.Platform;

namespace Platform.Tests.Backend;

public sealed class HostingFilesTests : IDisposable
{
    private const string TOKEN = "T0KEN-for-tests";
    private const string APP_ADS = "/home/acct/public_html/app-ads.txt";
    /// <summary>
    /// Hosting paths such as "/home/acct/x" are found below this folder. Its name ends in random
    /// characters, so tests that need the secret file's name must build it at run time.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hosting").FullName;

    public HostingFilesTests()
    {
        Write(APP_ADS, "example.com, pub-1, DIRECT");
        Write("/home/acct/public_html/my file & more.txt", "spaces and ampersand");
        // A folder where a file is asked for: it exists, so the expected answer is 500 and not the
        // 404 of a missing name.
        Directory.CreateDirectory(Path.Combine(folder, "home", "acct", "a folder"));
        // The secret really exists one level above the root, so a request that climbs out would
        // find something to serve; a missing file could hide an escape behind a 404.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + "-secret.txt"), "outside");
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        // The secret lies beside the folder, so the recursive delete above does not reach it.
        File.Delete(Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + "-secret.txt"));
    }

    private void Write(string hostingPath, string text)
    {
        // Path.Combine drops its first argument when the second is rooted, so without the trim
        // "/home/acct/x" would be written to the machine's own /home instead of below the folder.
        string full = Path.Combine(folder, hostingPath.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Theory]
    [InlineData("cpanel " + TOKEN, APP_ADS, 200)]
    [InlineData("cpanel " + TOKEN, "/home/acct/public_html/my file & more.txt", 200)]
    [InlineData("cpanel wrong", APP_ADS, 403)]
    [InlineData("cpanel " + TOKEN + "x", APP_ADS, 403)]
    [InlineData("Bearer " + TOKEN, APP_ADS, 403)]
    [InlineData("cpanel " + TOKEN, "/home/acct/public_html/none.txt", 404)]
    [InlineData("cpanel " + TOKEN, "/home/acct/a folder", 500)]
    [InlineData("cpanel " + TOKEN, "/../hosting-secret.txt", 403)]
    [InlineData("cpanel " + TOKEN, "relative/app-ads.txt", 400)]
    [InlineData(null, APP_ADS, 403)]
    public void TheFileManagerServesFilesOfTheAccountToTheTokenOnly(string? authorization, string file, int status)
    {
        // Attribute arguments must be constants, so the random folder name is put in here:
        // "/../hosting-secret.txt" becomes "/../" + folder name + "-secret.txt", the file the
        // constructor wrote. The other paths lack that text and pass unchanged, which is why the
        // 200 cases can compare the answered path with file itself.
        var answer = new HostingFiles(folder, TOKEN).FetchFile(authorization, file.Replace("hosting-secret", Path.GetFileName(folder) + "-secret"));

        Assert.Equal(status, answer.Status);
        if (status != 200) return;
        var json = JsonDocument.Parse(answer.Body).RootElement;
        Assert.Equal(file, json.GetProperty("path").GetString());
        Assert.Equal(File.ReadAllText(Path.Combine(folder, file.TrimStart('/'))), json.GetProperty("content").GetString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void WithoutATokenSetNobodyGetsIn(string? configured)
    {
        var hosting = new HostingFiles(folder, configured);
        // The header holds the scheme and nothing after it, which is exactly what "cpanel " joined
        // with a null token gives in C#. A plain comparison would therefore match, so a missing
        // token has to be refused before comparing.
        Assert.Equal(403, hosting.FetchFile("cpanel ", APP_ADS).Status);
        Assert.Equal(403, hosting.Download("Bearer ", APP_ADS).Status);
    }

    [Fact]
    public void TheDownloadTakesTheBearerTokenAndGivesTheBytes()
    {
        var hosting = new HostingFiles(folder, TOKEN);
        var answer = hosting.Download("Bearer " + TOKEN, APP_ADS);
        Assert.Equal(200, answer.Status);
        Assert.Equal("example.com, pub-1, DIRECT", Encoding.UTF8.GetString(answer.Body));
        // The schemes are not interchangeable: the same token under "cpanel", which FetchFile
        // accepts, is refused by Download.
        Assert.Equal(403, hosting.Download("cpanel " + TOKEN, APP_ADS).Status);
    }

    [Fact]
    public void TheVersionFileIsOpenAndAFolderInItsPlaceIsAServerError()
    {
        var hosting = new HostingFiles(folder, TOKEN);
        // One object answers 404, then the text, then 500 as the disk changes under it, so an
        // answer must not be remembered between calls. VersionFile takes no authorization.
        Assert.Equal(404, hosting.VersionFile().Status);
        Write("/www/test/data/AppVersion", "1.4.2");
        Assert.Equal("1.4.2", Encoding.UTF8.GetString(hosting.VersionFile().Body));
        // The file has to go first, because CreateDirectory throws when a file already has that
        // name.
        File.Delete(Path.Combine(folder, "www", "test", "data", "AppVersion"));
        Directory.CreateDirectory(Path.Combine(folder, "www", "test", "data", "AppVersion"));
        Assert.Equal(500, hosting.VersionFile().Status);
    }

    // (hosting path, status): names no file can have are a bad request, whatever they hold.
    [Theory]
    [InlineData("/home/acct/public_html/app-ads.txt\0.png", 400)]
    [InlineData("/home/acct/\0", 400)]
    [InlineData("/home/acct/public_html/app\u0007ads.txt", 400)]
    [InlineData("/home/acct/public_html\\..\\..\\x", 400)]
    public void BadNamesAreABadRequest(string file, int status)
    {
        // Both calls carry the right token, so the name alone causes the 400. The cases cover a
        // NUL in the middle and at the end, another control character, and backslashes.
        var hosting = new HostingFiles(folder, TOKEN);
        Assert.Equal(status, hosting.FetchFile("cpanel " + TOKEN, file).Status);
        Assert.Equal(status, hosting.Download("Bearer " + TOKEN, file).Status);
    }

    [Fact]
    public void OverlongPathsAndNamesAreABadRequest()
    {
        var hosting = new HostingFiles(folder, TOKEN);
        // The first path has a single name one character over the name limit. The second has names
        // of one character only, but at two characters per "/a" its length is twice
        // MAX_PATH_CHARS, so the limit on the whole path must catch it.
        Assert.Equal(400, hosting.FetchFile("cpanel " + TOKEN, "/" + new string('a', HostingFiles.MAX_NAME_CHARS + 1)).Status);
        Assert.Equal(400, hosting.FetchFile("cpanel " + TOKEN, string.Concat(Enumerable.Repeat("/a", HostingFiles.MAX_PATH_CHARS))).Status);
    }

    // (link inside the account, where it points, status of a fetch through it)
    [Theory]
    [InlineData("/home/acct/public_html/passwd", "/etc/passwd", 403)]
    [InlineData("/home/acct/public_html/up", "../../../..", 403)]            // a folder link out, then a file beyond it
    [InlineData("/home/acct/public_html/copy.txt", "app-ads.txt", 200)]      // a link that stays inside is served
    [InlineData("/home/acct/public_html/loop", "loop", 403)]
    public void LinksAreFollowedOnlyWhileTheyStayInsideTheAccount(string link, string target, int status)
    {
        string at = Path.Combine(folder, link.TrimStart('/'));
        // Only the folder case has a target beginning with "..". The target counts from
        // public_html: up to acct, home, the root folder and then its parent, where the secret
        // lies. The request then names the secret below the link, so the link is a middle part of
        // the path and not its end.
        bool throughFolder = target.StartsWith("..", StringComparison.Ordinal);
        if (throughFolder) Directory.CreateSymbolicLink(at, target);
        else File.CreateSymbolicLink(at, target);
        string asked = throughFolder ? link + "/" + Path.GetFileName(folder) + "-secret.txt" : link;
        var hosting = new HostingFiles(folder, TOKEN);

        var fetched = hosting.FetchFile("cpanel " + TOKEN, asked);

        Assert.Equal(status, fetched.Status);
        if (status == 200) Assert.Contains("pub-1", Encoding.UTF8.GetString(fetched.Body));
        // The bodies are checked as well as the status, since a refusal that still carried the
        // file's text would pass on status alone.
        Assert.DoesNotContain("root:", Encoding.UTF8.GetString(fetched.Body));
        Assert.NotEqual("outside", Encoding.UTF8.GetString(fetched.Body));
    }

    [Fact]
    public void ALinkOutOfTheAccountIsRefusedAlsoForTheWebServer()
    {
        Directory.CreateDirectory(Path.Combine(folder, "www", "test"));
        // The link takes the place of the data folder in which VersionFile looks for AppVersion,
        // so its parent has to be created first. No token is involved in this call, so the 403 can
        // only concern where the path leads.
        Directory.CreateSymbolicLink(Path.Combine(folder, "www", "test", "data"), "/etc");
        Assert.Equal(403, new HostingFiles(folder, TOKEN).VersionFile().Status);
    }
}

/*
 * Starts the publisher backend on a local port for each test and talks to it over HTTP. Covered
 * are the time check, the remote values file, routing, handlers added while it runs, and a port
 * already in use. Failures inside the backend arrive through OnProblem in a queue, so a test can
 * check both the status the client sees and the problem reported. Dispose stops the backend before
 * deleting its folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Slidefire.Platform;

namespace Platform.Tests.Backend;

public sealed class PublisherBackendTests : IDisposable
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string folder = Directory.CreateTempSubdirectory("backend").FullName;
    /// <summary>
    /// Problems are reported while requests are being handled, possibly on other threads, so the
    /// queue has to be concurrent.
    /// </summary>
    private readonly ConcurrentQueue<string> problems = new();
    private readonly PublisherBackend backend;

    public PublisherBackendTests()
    {
        // The values file is only named here; it does not exist until a test writes it. A failed
        // start returns null, and the reason becomes the exception text.
        backend = PublisherBackend.Start(new BackendSettings
        {
            RemoteValuesFile = Path.Combine(folder, "remote-config.json"),
            OnProblem = problems.Enqueue,
        }, out string? error) ?? throw new InvalidOperationException(error);
    }

    public void Dispose()
    {
        backend.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void WriteValues(string json) => File.WriteAllText(backend.Settings.RemoteValuesFile, json);

    [Fact]
    public async Task The_time_check_answers_with_a_date_header_of_now()
    {
        // The Date header holds whole seconds, so it can lie up to a second before the real time;
        // two seconds of slack on each side cover that.
        var before = DateTime.UtcNow.AddSeconds(-2);
        using var answer = await client.GetAsync(backend.BaseUrl + TimeEndpoint.PATH);

        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", backend.BaseUrl);
        // No port was set, so the one in use has to be read back from the running backend.
        Assert.NotEqual(0, backend.Port);
        var date = answer.Headers.Date;
        Assert.NotNull(date);
        Assert.InRange(date!.Value.UtcDateTime, before, DateTime.UtcNow.AddSeconds(2));
        Assert.Empty(problems);
    }

    [Fact]
    public async Task Remote_values_come_back_as_text_in_file_order_and_edits_show_at_once()
    {
        // Mixes numbers, texts and booleans, because the endpoint must turn each into text: 45
        // becomes "45" and false becomes "false".
        WriteValues("""{ "interstitial_time": 45, "rate_us_request": "12", "interstitial_active": false, "note": "a, b" }""");
        string first = await client.GetStringAsync(backend.BaseUrl + RemoteConfigEndpoint.PATH);
        // Rewrites the file without a restart, so the second answer is right only if the file is
        // read again.
        WriteValues("""{ "interstitial_time": "30" }""");
        string second = await client.GetStringAsync(backend.BaseUrl + RemoteConfigEndpoint.PATH);

        // Compared as a whole string, which also fixes the order and the compact spacing; the
        // blank inside "a, b" is data and stays.
        Assert.Equal("""{"interstitial_time":"45","rate_us_request":"12","interstitial_active":"false","note":"a, b"}""", first);
        Assert.Equal("""{"interstitial_time":"30"}""", second);
        Assert.Empty(problems);
    }

    /// <summary>
    /// The rows are cut-off JSON, an array at the root, a nested object as a value, and null for no
    /// file at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"interstitial_time\": ")]
    [InlineData("[\"interstitial_time\"]")]
    [InlineData("{ \"interstitial_time\": { \"nested\": 1 } }")]
    [InlineData(null)]
    public async Task A_remote_values_file_that_is_missing_or_not_an_object_of_texts_is_a_500_and_a_problem(string? json)
    {
        if (json is not null) WriteValues(json);

        using var answer = await client.GetAsync(backend.BaseUrl + RemoteConfigEndpoint.PATH);

        Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        // Single fails on none or several and returns the one problem, which must name the file.
        Assert.Contains("remote-config.json", Assert.Single(problems));
    }

    /// <summary>
    /// A known path with the wrong method is 405, not 404, and a trailing slash still reaches the
    /// endpoint.
    /// </summary>
    [Theory]
    [InlineData("GET", "/nothing-here", HttpStatusCode.NotFound)]
    [InlineData("POST", "/time", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "/time/", HttpStatusCode.NoContent)]
    public async Task Unknown_paths_and_methods_are_told_apart(string method, string path, HttpStatusCode expected)
    {
        using var answer = await client.SendAsync(new HttpRequestMessage(new HttpMethod(method), backend.BaseUrl + path));
        Assert.Equal(expected, answer.StatusCode);
    }

    [Fact]
    public async Task A_new_endpoint_can_be_added_to_a_running_backend_and_a_failing_one_answers_500()
    {
        // Added after Start, so routes are not fixed at that point. The handler sets its own
        // status and body.
        backend.Map("POST", "/events", async (context, _) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            string body = await reader.ReadToEndAsync();
            context.Response.StatusCode = 201;
            await Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(context.Response, "got " + body);
        });
        // Throws before it returns a task, so the backend must guard the call itself and not just
        // the awaited result.
        backend.Map("GET", "/broken", (_, _) => throw new InvalidOperationException("broken handler"));

        using var posted = await client.PostAsync(backend.BaseUrl + "/events", new StringContent("one"));
        using var broken = await client.GetAsync(backend.BaseUrl + "/broken");

        Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
        Assert.Equal("got one", await posted.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Contains("broken handler", Assert.Single(problems));
        // The failing request counts as well as the one that worked.
        Assert.Equal(2, backend.RequestCount);
    }

    [Fact]
    public void A_port_that_is_taken_gives_no_backend_and_says_why()
    {
        // The first backend still holds this port, so the second cannot bind to it.
        var second = PublisherBackend.Start(new BackendSettings { Port = backend.Port }, out string? error);

        Assert.Null(second);
        // Start reports this through null and a text that names the port, and does not throw.
        Assert.Contains(backend.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), error);
    }
}

/*
 * Posts bodies to the collector of a running PublisherBackend over HTTP and checks what it stores,
 * exports and refuses. Each test has its own backend over its own temporary folder, and Post
 * returns just the status, so what was stored is read from backend.Collector and its database. The
 * HTTP client is shared by the tests, as it holds nothing that belongs to one backend.
 */
using System.Net;
using System.Text;
using Slidefire.Platform;

namespace Platform.Tests.Backend;

public sealed class AnalyticsCollectorTests : IDisposable
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string folder = Directory.CreateTempSubdirectory("collector").FullName;
    private readonly PublisherBackend backend;

    public AnalyticsCollectorTests()
    {
        // Start returns null and fills in error when it fails; throwing here stops the test with
        // that reason instead of a null reference later.
        backend = PublisherBackend.Start(new BackendSettings { CollectorFolder = Path.Combine(folder, "collector") }, out string? error)
                  ?? throw new InvalidOperationException(error);
    }

    public void Dispose()
    {
        // The backend keeps its database in the folder, so it has to let go of it before the
        // folder is deleted.
        backend.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private async Task<HttpStatusCode> Post(string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await client.PostAsync(backend.BaseUrl + AnalyticsCollectorEndpoint.PATH, content);
        return answer.StatusCode;
    }

    [Fact]
    public async Task A_batch_is_stored_one_line_per_event_and_exported_per_service()
    {
        Assert.Equal(HttpStatusCode.OK, await Post("""{"service":"design-events","events":[{"event":"a","params":{}},{"event":"b","params":{"level":2}}]}"""));
        Assert.Equal(HttpStatusCode.OK, await Post("""{"service":"design-events","events":[{"event":"c"}]}"""));

        Assert.Equal(3, backend.Collector.Count("design-events"));
        Assert.Equal(0, backend.Collector.Count("app-events"));
        string[] expected = ["""{"event":"a","params":{}}""", """{"event":"b","params":{"level":2}}""", """{"event":"c"}"""];
        // The stored text is compared as a whole: fields keep their order, and event c gets no
        // params added.
        Assert.Equal(expected, CollectorReport.Lines(backend.Collector.Database, "design-events"));
        Assert.True(File.Exists(Path.Combine(folder, "collector", CollectorDatabase.FILE_NAME)));
        string export = Path.Combine(folder, "export");
        var counts = CollectorReport.Export(backend.Collector.Database, export);
        Assert.Equal(expected, File.ReadAllLines(Path.Combine(export, "design-events.jsonl")));
        // A service without events still gets a file; ReadAllLines would throw if it were missing.
        Assert.Empty(File.ReadAllLines(Path.Combine(export, "app-events.jsonl")));
        Assert.Equal(3, counts["design-events"]);
    }

    /// <summary>
    /// In turn: a service name that is not known and would lead out of a folder as a path, an event
    /// that is not an object, a missing events list, a batch wrapped in an array, and text that is
    /// not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"service":"../../etc/passwd","events":[]}""")]
    [InlineData("""{"service":"app-events","events":[1]}""")]
    [InlineData("""{"service":"app-events"}""")]
    [InlineData("""[{"service":"app-events","events":[]}]""")]
    [InlineData("not json")]
    public async Task Anything_but_a_batch_of_a_known_service_is_refused_and_stores_nothing(string body)
    {
        Assert.Equal(HttpStatusCode.BadRequest, await Post(body));
        // The collector's own total and the count in the database are both checked, so neither can
        // move on a refused body.
        Assert.Equal(0, backend.Collector.Total);
        Assert.Equal(0, CollectorQueries.EventTotal(backend.Collector.Database));
    }

    [Fact]
    public async Task A_body_over_the_stated_size_is_refused()
    {
        // The padding alone is as long as the limit, so the JSON around it takes the body over.
        // The space after the opening quote of p keeps that quote apart from the end of the raw
        // string.
        string padding = new('x', AnalyticsCollectorEndpoint.MAX_BODY_BYTES);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Post("""{"service":"app-events","events":[{"event":"big","p":" """ + padding + "\"}]}"));
        Assert.Equal(0, backend.Collector.Total);
        // The client's batches stay well under it.
        Assert.True(AnalyticsUploader.MAX_BATCH_BYTES < AnalyticsCollectorEndpoint.MAX_BODY_BYTES);
    }
}

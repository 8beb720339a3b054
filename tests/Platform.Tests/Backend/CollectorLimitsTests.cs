/*
 * Checks two gates of the backend: how much each collector client may send, and who gets to see
 * the dashboard. The limits read their time from the field now, so a test moves the clock by
 * adding to it and never waits. Each test starts its own backend and therefore with full
 * allowances; Post names the client through the install field, and the access rule is tried both
 * directly and over HTTP.
 */
using System.Net;
using System.Text;
using Platform.Tests.Collector;
using Slidefire.Platform;

namespace Platform.Tests.Backend;

/// <summary>Each collector client's share, and who may read the dashboard.</summary>
public sealed class CollectorLimitsTests : IDisposable
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Seconds on the limiter's clock. The settings capture the field and not its value, so a
    /// change here is seen by the running backend.
    /// </summary>
    private double now = 100;
    private readonly PublisherBackend backend;

    public CollectorLimitsTests()
    {
        backend = PublisherBackend.Start(new BackendSettings
        {
            DatabaseFromEnvironment = false,
            HostingToken = "s3cret",
            CollectorLimits = new CollectorLimitSettings { BurstRequests = 3, RequestsPerSecond = 1, BurstBytes = 64 * 1024, BytesPerSecond = 1024, Clock = () => now },
        }, out string? error) ?? throw new InvalidOperationException(error);
    }

    public void Dispose() => backend.Dispose();

    private async Task<HttpResponseMessage> Post(string install, int batch, int padding = 0)
    {
        // With two dollar signs only double braces are filled in, so single ones stay JSON. The
        // batch id joins install and number, so repeating both repeats the batch.
        string body = $$"""{"service":"design-events","batch":"{{install}}-{{batch}}","install":"{{install}}","events":[{"event":"e","pad":"{{new string('x', padding)}}"}]}""";
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        return await client.PostAsync(backend.BaseUrl + AnalyticsCollectorEndpoint.PATH, content);
    }

    [Fact]
    public async Task A_client_past_its_requests_is_told_when_to_come_back_while_others_are_served()
    {
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await Post("one", i)).StatusCode);
        using var refused = await Post("one", 3);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The clock stands still during the first four posts, so the burst of 3 is used up and one
        // more request takes exactly 1 second to earn.
        Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        // Both clients post from the same machine, so the allowance must hang on the install id
        // and not on the address.
        Assert.Equal(HttpStatusCode.OK, (await Post("two", 0)).StatusCode);
        Assert.Equal(4, backend.Collector.Total);

        now += 1;
        // The batch refused before is accepted under the same id, so the refusal did not mark it
        // as stored.
        Assert.Equal(HttpStatusCode.OK, (await Post("one", 3)).StatusCode);
        Assert.Equal(5, backend.Collector.Total);
    }

    [Fact]
    public async Task A_client_past_its_bytes_waits_for_them_to_refill()
    {
        Assert.Equal(HttpStatusCode.OK, (await Post("big", 0, 60 * 1024)).StatusCode);
        using var refused = await Post("big", 1, 10 * 1024);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The first body takes 61,440 bytes and a little JSON, leaving about 4,000 of 65,536. The
        // next needs some 10,300, so about 6,300 are missing, a little over 6 seconds at 1,024 per
        // second.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 5, 12);
        // 12 seconds add 12,288 bytes to the roughly 4,000 left, enough for the same batch.
        now += 12;
        Assert.Equal(HttpStatusCode.OK, (await Post("big", 1, 10 * 1024)).StatusCode);
    }

    /// <summary>
    /// A loopback peer is let in without a token unless the request was forwarded, since a proxy on
    /// this machine makes distant callers look local. Otherwise the header must be the word Bearer
    /// and the exact token: one letter short or the bare token fails, and an empty configured token
    /// matches nothing.
    /// </summary>
    public static TheoryData<string, bool, string?, string?, bool> Access => new()
    {
        { "127.0.0.1", false, null, "s3cret", true },
        { "::1", false, null, null, true },
        { "127.0.0.1", true, null, "s3cret", false },
        { "127.0.0.1", true, "Bearer s3cret", "s3cret", true },
        { "192.0.2.7", false, "Bearer s3cret", "s3cret", true },
        { "192.0.2.7", false, "Bearer s3cre", "s3cret", false },
        { "192.0.2.7", false, "s3cret", "s3cret", false },
        { "192.0.2.7", false, "Bearer ", "", false },
        { "192.0.2.7", false, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Access))]
    public void The_dashboard_is_for_this_machine_or_the_token(string peer, bool forwarded, string? authorization, string? token, bool allowed) =>
        Assert.Equal(allowed, DashboardEndpoint.Allowed(IPAddress.Parse(peer), forwarded, authorization, token));

    [Fact]
    public async Task A_request_a_proxy_forwards_needs_the_token()
    {
        // Events are stored first, so the refusal is tested on a collector that has something to
        // show.
        KnownEvents.Store(backend.Collector.Database);
        using var forwarded = new HttpRequestMessage(HttpMethod.Get, backend.BaseUrl + DashboardPages.PATH);
        // The test connects from this machine and would be let in without this header.
        forwarded.Headers.Add("X-Forwarded-For", "198.51.100.4");
        using var refused = await client.SendAsync(forwarded);
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        // The status alone would not show whether the page was sent along with the refusal.
        Assert.DoesNotContain("Level funnel", await refused.Content.ReadAsStringAsync());

        using var withToken = new HttpRequestMessage(HttpMethod.Get, backend.BaseUrl + DashboardPages.PATH);
        withToken.Headers.Add("X-Forwarded-For", "198.51.100.4");
        withToken.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "s3cret");
        using var served = await client.SendAsync(withToken);
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Contains("default-src 'none'", served.Headers.GetValues("Content-Security-Policy").Single());
        string html = await served.Content.ReadAsStringAsync();
        Assert.Contains("Level funnel", html);
        // The policy checked above lets no script run, so the page has to do without one.
        Assert.DoesNotContain("<script", html);
    }
}

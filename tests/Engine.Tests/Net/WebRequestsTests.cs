/*
 * Checks how web requests end: with what result, code, error text and body, and on which thread. A
 * test starts a request, then steps engine frames by hand until the operation reports itself done,
 * because answers are handed back during a frame and not when they arrive. Most requests go over
 * real HTTP to a loopback server owned by the test instance; others replace the static transport,
 * so no network is involved. The engine, its log counters and the transport are shared static
 * state, so Reset runs before and after each test.
 */
using System.Diagnostics;
using Slidefire.Engine;

namespace Engine.Tests.Net;

public sealed class WebRequestsTests : IDisposable
{
    private readonly HeadlessDriver driver = new();
    /// <summary>
    /// The path picks the outcome. A null reply means the server stays silent, which the timeout
    /// and abort test relies on. "/garbled" claims gzip over plain text, so it fails only when the
    /// body is decoded, after a good status has come in. Unlisted paths such as "/other" get a 500.
    /// </summary>
    private readonly LoopbackServer server = new(path => path switch
    {
        "/ok" => LoopbackServer.Reply(200, "OK", "héllo", "Date: Tue, 22 Dec 2026 04:15:00 GMT",
            "X-Kind: first", "X-Kind: second", "Content-Type: text/plain; charset=utf-8"),
        "/busy" => LoopbackServer.Reply(503, "Service Unavailable", "try later"),
        "/missing" => LoopbackServer.Reply(404, "Not Found", ""),
        "/silent" => null,
        "/garbled" => LoopbackServer.Reply(200, "OK", "this is not gzip", "Content-Encoding: gzip"),
        _ => LoopbackServer.Reply(500, "Internal Server Error", ""),
    });

    /// <summary>
    /// xUnit builds a new instance per test case, and field initializers run before this body, so
    /// the driver and the server already exist when Reset runs.
    /// </summary>
    public WebRequestsTests() => EngineRuntime.Reset();

    public void Dispose()
    {
        server.Dispose();
        EngineRuntime.Reset();
    }

    /// <summary>Steps frames until the request is handed back; the wall-clock limit only stops a hung test.</summary>
    private void StepUntilDone(WebRequestOperation op)
    {
        // Real time is needed here because the answer comes over a socket at its own pace, however
        // many frames are stepped. The short sleep lets that work get on between frames, and is
        // skipped once the request is done.
        var clock = Stopwatch.StartNew();
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            driver.Step();
            if (!op.IsDone) Thread.Sleep(1);
        }
        Assert.True(op.IsDone, "the request never completed");
    }

    [Fact]
    public void A_200_answer_completes_on_the_main_thread_during_a_frame_with_headers_and_body()
    {
        // Null and -1 are values a completed callback cannot leave behind, so the checks below
        // also fail if the callback never ran.
        bool? onMainThread = null;
        long frameAtCompletion = -1;
        var op = WebRequests.Get(server.BaseUrl + "/ok", new Dictionary<string, string> { ["Authorization"] = "cpanel token" })
            .OnCompleted(_ =>
            {
                onMainThread = MainThread.IsCurrent;
                frameAtCompletion = GameTime.FrameCount;
            });
        // Nothing may be delivered inside Get itself: without a stepped frame there is no response
        // yet.
        Assert.False(op.IsDone);
        Assert.Null(op.Response);

        StepUntilDone(op);

        Assert.True(onMainThread);
        Assert.True(frameAtCompletion >= 0);
        var r = op.Response!;
        Assert.Equal(WebResult.Success, r.Result);
        Assert.True(r.IsSuccess);
        Assert.Equal(200, r.Code);
        Assert.Null(r.Error);
        Assert.Equal("Tue, 22 Dec 2026 04:15:00 GMT", r.GetHeader("date"));
        // Header lookup ignores case, and a header sent twice comes back as one value joined by a
        // comma and a space, in the order sent.
        Assert.Equal("first, second", r.GetHeader("x-KIND"));
        Assert.Null(r.GetHeader("X-Absent"));
        Assert.Equal("héllo", r.Text);
        // Bytes holds the raw UTF-8 body: "héllo" has five characters, but é takes two bytes,
        // giving 6.
        Assert.Equal(6, r.Bytes.Length);
        Assert.Contains("Authorization: cpanel token\r\n", Assert.Single(server.RequestHeads));
        Assert.Equal(0, WebRequests.InFlight);
    }

    [Theory]
    [InlineData("/busy", 503, "try later")]
    [InlineData("/missing", 404, "")]
    [InlineData("/other", 500, "")]
    public void An_error_status_is_a_protocol_error_that_keeps_code_and_body(string path, int code, string body)
    {
        var op = WebRequests.Get(server.BaseUrl + path);

        StepUntilDone(op);

        Assert.Equal(WebResult.ProtocolError, op.Response!.Result);
        Assert.Equal(code, op.Response.Code);
        Assert.Equal(body, op.Response.Text);
        Assert.Contains(code.ToString(), op.Response.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_without_a_code()
    {
        // Nothing listens on this port, so no status line ever arrives. Code then stays 0 and
        // Bytes is empty rather than null.
        var op = WebRequests.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/ok");

        StepUntilDone(op);

        Assert.Equal(WebResult.ConnectionError, op.Response!.Result);
        Assert.Equal(0, op.Response.Code);
        Assert.NotNull(op.Response.Error);
        Assert.Empty(op.Response.Bytes);
    }

    [Fact]
    public void A_body_that_cannot_be_decoded_is_a_data_processing_error_that_keeps_the_code()
    {
        var op = WebRequests.Get(server.BaseUrl + "/garbled");

        StepUntilDone(op);

        Assert.Equal(WebResult.DataProcessingError, op.Response!.Result);
        // The status was received before decoding failed, so the code survives while the unusable
        // body is dropped.
        Assert.Equal(200, op.Response.Code);
        Assert.Empty(op.Response.Bytes);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_and_an_abort_ends_a_request()
    {
        var timed = WebRequests.Get(server.BaseUrl + "/silent", timeoutSeconds: 0.2f);
        var aborted = WebRequests.Get(server.BaseUrl + "/silent");
        // Aborted before any frame is stepped; the operation must still complete with a response
        // instead of staying pending. Timeout and abort share one result value, so only the error
        // text tells them apart.
        aborted.Abort();

        StepUntilDone(timed);
        StepUntilDone(aborted);

        Assert.Equal(WebResult.ConnectionError, timed.Response!.Result);
        Assert.Equal("Request timeout", timed.Response.Error);
        Assert.Equal(WebResult.ConnectionError, aborted.Response!.Result);
        Assert.Equal("Request aborted", aborted.Response.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_http_addresses_are_requested(string url)
    {
        // A refused address does not throw: the caller gets an operation that completes like any
        // other, with one logged error and nothing sent.
        var op = WebRequests.Get(url);

        StepUntilDone(op);

        Assert.Equal(WebResult.ConnectionError, op.Response!.Result);
        Assert.Equal(1, EngineLog.ErrorCount);
        Assert.Empty(server.RequestHeads);
    }

    [Theory]
    [InlineData("X-Test", "a\r\nX-Injected: yes")]
    [InlineData("Bad Name", "value")]
    public void A_header_that_could_forge_the_request_refuses_the_request(string name, string value)
    {
        // The first case would smuggle in a second header line through its line break; the second
        // has a space, which a header name may not contain. Both must be stopped before anything
        // reaches the server, hence the empty list of request heads.
        var op = WebRequests.Get(server.BaseUrl + "/ok", [new(name, value)]);

        StepUntilDone(op);

        Assert.Equal(WebResult.ConnectionError, op.Response!.Result);
        Assert.Empty(server.RequestHeads);
    }

    [Fact]
    public async Task An_awaiting_routine_resumes_on_the_main_thread_with_the_response()
    {
        async Task<(bool, int)> Fetch()
        {
            WebResponse r = await WebRequests.Get(server.BaseUrl + "/busy");
            return (MainThread.IsCurrent, r.Code);
        }

        // Fetch runs up to its await and returns a pending task. Awaiting that task here straight
        // away would hang, since this thread is the one that steps the frames that complete the
        // request.
        var routine = Fetch();
        var clock = Stopwatch.StartNew();
        while (!routine.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            driver.Step();
            Thread.Sleep(1);
        }

        Assert.True(routine.IsCompleted);
        // An error status reaches the awaiting code as an ordinary response, not as an exception.
        Assert.Equal((true, 503), await routine);
    }

    [Fact]
    public void A_callback_added_after_completion_runs_at_once_and_a_failing_callback_does_not_stop_the_others()
    {
        int calls = 0;
        var op = WebRequests.Get(server.BaseUrl + "/ok")
            .OnCompleted(_ => throw new InvalidOperationException("boom"))
            .OnCompleted(_ => calls++);
        StepUntilDone(op);

        op.OnCompleted(_ => calls++);

        // One call comes from the callback registered behind the throwing one, the other from the
        // late registration, which runs without another frame.
        Assert.Equal(2, calls);
        Assert.Equal(1, EngineLog.ExceptionCount);
    }

    [Fact]
    public void A_request_from_before_a_reset_never_completes_into_the_next_run()
    {
        var old = WebRequests.Get(server.BaseUrl + "/ok");
        EngineRuntime.Reset();
        var fresh = WebRequests.Get(server.BaseUrl + "/ok");

        StepUntilDone(fresh);
        // A few frames beyond the fresh answer give the old one a chance to turn up late. It must
        // neither complete nor count as in flight.
        driver.Step(3);

        Assert.False(old.IsDone);
        Assert.Equal(0, WebRequests.InFlight);
    }

    [Fact]
    public void A_post_carries_its_body_and_content_type_over_the_wire()
    {
        var op = WebRequests.Post(server.BaseUrl + "/ok", "{\"event\":\"level_started\"}");

        StepUntilDone(op);

        Assert.Equal(WebResult.Success, op.Response!.Result);
        string head = Assert.Single(server.RequestHeads);
        Assert.StartsWith("POST /ok HTTP/1.1\r\n", head);
        Assert.Contains("Content-Type: application/json\r\n", head);
        // The JSON text is 25 bytes: 15 for the quoted "level_started", 7 for the quoted "event",
        // and 3 for the braces and colon.
        Assert.Contains("Content-Length: 25\r\n", head);
    }

    [Fact]
    public void A_transport_answers_in_place_of_the_network_and_what_it_throws_is_a_connection_error()
    {
        string? seen = null;
        WebRequests.Transport = async (request, token) =>
        {
            seen = request.Method + " " + request.RequestUri!.AbsolutePath + " " + request.Content!.Headers.ContentType +
                   " " + await request.Content.ReadAsStringAsync(token);
            return new HttpResponseMessage(System.Net.HttpStatusCode.InternalServerError) { Content = new StringContent("down") };
        };
        var answered = WebRequests.Post("http://publisher.invalid/events", "a=1", "application/x-www-form-urlencoded");
        StepUntilDone(answered);

        WebRequests.Transport = WebTransports.Offline;
        var offline = WebRequests.Get("http://publisher.invalid/time");
        // The transport is swapped before a frame has run for the offline request, which must
        // still report the offline message. A request therefore has to keep the transport that was
        // set when it was started. This one throws directly instead of returning a failed task,
        // and its exception message becomes the error.
        WebRequests.Transport = (_, _) => throw new InvalidCastException("broken transport");
        var broken = WebRequests.Get("http://publisher.invalid/time");
        StepUntilDone(offline);
        StepUntilDone(broken);

        Assert.Equal("POST /events application/x-www-form-urlencoded a=1", seen);
        Assert.Equal(WebResult.ProtocolError, answered.Response!.Result);
        Assert.Equal("down", answered.Response.Text);
        Assert.Equal(WebResult.ConnectionError, offline.Response!.Result);
        Assert.Equal(WebTransports.OfflineMessage, offline.Response.Error);
        Assert.Equal(WebResult.ConnectionError, broken.Response!.Result);
        Assert.Equal("broken transport", broken.Response.Error);
        Assert.Empty(server.RequestHeads);
    }

    /// <summary>A body of <paramref name="bytes"/> bytes sent without a length, as a misbehaving server streams it.</summary>
    private sealed class EndlessContent(long bytes) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            var chunk = new byte[8 * 1024];
            // The last chunk is cut to what remains: 10,000 bytes would go out as 8,192 and then
            // 1,808.
            for (long sent = 0; sent < bytes; sent += chunk.Length)
                await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, bytes - sent)));
        }

        /// <summary>
        /// Returning false leaves the response without a Content-Length, so an oversized body can
        /// only be noticed while it is being read.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    // (limit asked, body size, taken in)
    [Theory]
    [InlineData(256 * 1024, 200 * 1024, true)]
    [InlineData(256 * 1024, 50L * 1024 * 1024, false)]
    [InlineData(null, 50L * 1024 * 1024, false)]              // no limit named: the default still holds
    [InlineData(64 * 1024 * 1024, 50L * 1024 * 1024, false)]  // a request cannot ask past the default
    public void Each_request_takes_in_a_body_only_up_to_its_limit(int? limit, long size, bool taken)
    {
        var content = new EndlessContent(size);
        WebRequests.Transport = (_, _) => Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = content });
        var op = WebRequests.Get("http://publisher.invalid/time", maxBytes: limit);
        StepUntilDone(op);

        Assert.Equal(taken ? WebResult.Success : WebResult.DataProcessingError, op.Response!.Result);
        Assert.Equal(200, op.Response.Code);
        // A body over the limit is discarded whole, not truncated: 204,800 bytes arrive in the
        // accepted case and 0 in the others, though the code stays 200.
        Assert.Equal(taken ? (int)size : 0, op.Response.Bytes.Length);
    }

    [Fact]
    public void A_post_with_a_content_type_that_does_not_parse_is_refused()
    {
        // The line break would add a header of the caller's making, so the request has to end
        // before it is sent, with an error that names the content type.
        var op = WebRequests.Post(server.BaseUrl + "/ok", "x", "not a type\r\nX-Evil: 1");

        StepUntilDone(op);

        Assert.Equal(WebResult.ConnectionError, op.Response!.Result);
        Assert.Contains("content type", op.Response.Error);
        Assert.Empty(server.RequestHeads);
    }
}

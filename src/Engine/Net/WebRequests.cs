using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Slidefire.Engine;

/// <summary>
/// HTTP GET and POST for the game and its services. The network I/O runs on the thread pool; the
/// response is handed back through <see cref="MainThread.Post"/>, so every completion (callback,
/// await or polling) is seen on the main thread at the start of a frame. With a
/// <see cref="Pacing"/> the frame of each answer is drawn from the seed instead; with a
/// <see cref="Playback"/> the answers come from a recording and nothing is sent at all.
/// </summary>
public static class WebRequests
{
    /// <summary>Used when a request names no timeout, so a silent server cannot stall a check for ever.</summary>
    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>
    /// Bodies above this size are refused as a data processing error, unless the request names a
    /// limit of its own: each kind of request knows how big a sound answer can be.
    /// </summary>
    public const int MaxResponseBytes = 4 * 1024 * 1024;

    // Made at the first send, off the game's thread: the window's start does not wait for the HTTP stack.
    private static class Http
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            // Picks up DNS changes on long sessions.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    private static CancellationTokenSource generation = new();
    private static int inFlight;
    private static int sequence;
    private static readonly List<Scheduled> scheduled = new();

    /// <summary>
    /// An answer that is handed over on a chosen frame, not when the network thread is done. Kept
    /// for the next request once its answer is handed over.
    /// </summary>
    private sealed class Scheduled
    {
        public WebRequestOperation Operation = null!;
        public int Sequence;
        public string Method = "";
        public int Stamp;
        public int Due;
        public bool Late;
        private WebResponse? response;
        private int settled;
        private readonly ManualResetEventSlim arrived = new();

        public WebResponse? Response => Volatile.Read(ref response);

        public void Start(WebRequestOperation operation, int sequence, string method, int due, int stamp)
        {
            Operation = operation;
            Sequence = sequence;
            Method = method;
            Due = due;
            Stamp = stamp;
            Late = false;
            response = null;
            settled = 0;
            arrived.Reset();
        }

        public void Arrive(WebResponse answer)
        {
            Volatile.Write(ref response, answer);
            arrived.Set();
            Volatile.Write(ref settled, 1);
        }

        public bool WaitFor(float seconds) =>
            Response is not null || arrived.Wait(float.IsPositiveInfinity(seconds) ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(Math.Max(0f, seconds)));

        /// <summary>Once the answer is handed over: the network thread has let go of it when its signal is set.</summary>
        public void WaitSettled()
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref settled) == 0) spin.SpinOnce();
            Operation = null!;
            response = null;
        }

        public void Dispose() => arrived.Dispose();
    }

    private static readonly Stack<Scheduled> freeSlots = new();

    /// <summary>When set, answers reach the game on frames drawn from the run's seed (see <see cref="WebPacing"/>).</summary>
    public static WebPacing? Pacing { get; set; }

    /// <summary>Told of every answer as it is handed to the game, with its frame: a replay keeps them.</summary>
    public static IWebRecorder? Recorder { get; set; }

    /// <summary>When set, every request is answered from a recording, on its recorded frame, and nothing is sent.</summary>
    public static IWebPlayback? Playback { get; set; }
    private static int unanswered;
    private static readonly object answers = new();

    /// <summary>Requests started and not yet handed back to the main thread.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Waits until every request sent has its answer queued for the main thread, or until
    /// <paramref name="limit"/> passed; true when none is left unanswered. A headless run that
    /// steps frames faster than a window uses it so answers come in the frames they would in play,
    /// without pacing its frames by the clock.
    /// </summary>
    public static bool WaitForAnswers(TimeSpan limit)
    {
        lock (answers)
        {
            var end = DateTime.UtcNow + limit;
            while (Volatile.Read(ref unanswered) > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(answers, left);
            }
            return true;
        }
    }

    /// <summary>
    /// Where requests go. Null (the default) sends them over the network; a test or an offline run
    /// puts its own here to answer, fail or hold requests without a server. It runs off the main
    /// thread; what it throws is taken as a connection error.
    /// </summary>
    public static WebTransport? Transport { get; set; }

    /// <summary>
    /// Starts a GET of <paramref name="url"/> (http or https) with optional request headers and a
    /// timeout in seconds for the whole exchange (default <see cref="DefaultTimeoutSeconds"/>).
    /// Never throws: every failure ends as a response with a failed <see cref="WebResult"/>.
    /// </summary>
    public static WebRequestOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null,
        float? timeoutSeconds = null, int? maxBytes = null) =>
        Send(HttpMethod.Get, url, null, null, headers, timeoutSeconds, maxBytes);

    /// <summary>
    /// As <see cref="Get(string, IEnumerable{KeyValuePair{string, string}}, float?, int?)"/>, sent
    /// with <paramref name="reuse"/> when it has finished (a new operation otherwise): a sender
    /// that asks again and again keeps its operation and makes no new one per request. The
    /// returned operation is the one to keep.
    /// </summary>
    public static WebRequestOperation Get(WebRequestOperation? reuse, string url, float? timeoutSeconds = null, int? maxBytes = null) =>
        Send(HttpMethod.Get, url, null, null, null, timeoutSeconds, maxBytes, reuse: reuse);

    /// <summary>
    /// Starts a POST of <paramref name="body"/> (UTF-8) to <paramref name="url"/> with the given content
    /// type (default "application/json"); otherwise as <see cref="Get"/>.
    /// </summary>
    public static WebRequestOperation Post(string url, string? body, string? contentType = null,
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null, int? maxBytes = null) =>
        Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(body ?? ""), contentType ?? "application/json", headers, timeoutSeconds, maxBytes);

    /// <summary>
    /// Starts a POST of the first <paramref name="length"/> bytes of <paramref name="body"/>, which
    /// the caller leaves untouched until the response is back (so one buffer serves every request).
    /// </summary>
    public static WebRequestOperation Post(string url, byte[] body, int length, string? contentType = null,
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null, int? maxBytes = null) =>
        Send(HttpMethod.Post, url, body, contentType ?? "application/json", headers, timeoutSeconds, maxBytes, length);

    /// <summary>As <see cref="Post(string, byte[], int, string, IEnumerable{KeyValuePair{string, string}}, float?, int?)"/>, reusing a finished operation (see <see cref="Get(WebRequestOperation, string, float?, int?)"/>).</summary>
    public static WebRequestOperation Post(WebRequestOperation? reuse, string url, byte[] body, int length, string? contentType = null,
        float? timeoutSeconds = null, int? maxBytes = null) =>
        Send(HttpMethod.Post, url, body, contentType ?? "application/json", null, timeoutSeconds, maxBytes, length, reuse);

    private static WebRequestOperation Send(HttpMethod method, string url, byte[]? body, string? contentType,
        IEnumerable<KeyValuePair<string, string>>? headers, float? timeoutSeconds, int? maxBytes, int bodyLength = -1,
        WebRequestOperation? reuse = null)
    {
        int limit = maxBytes is int m && m >= 0 ? Math.Min(m, MaxResponseBytes) : MaxResponseBytes;
        var operation = reuse is not null && reuse.TryRestart(url ?? "") ? reuse : new WebRequestOperation(url ?? "");
        // Only what can be refused is looked at here; the request itself is made on the network
        // thread, so a request the game sends in play makes next to no garbage on the game's thread.
        Uri? address = AddressOf(url);
        string? problem = address is null
            ? "Invalid address: only absolute http and https addresses can be requested"
            : CheckHeaders(headers) ?? CheckContentType(body, contentType);

        float seconds = timeoutSeconds is float t && t > 0f ? t : DefaultTimeoutSeconds;
        Interlocked.Increment(ref inFlight);
        int stamp = Stamp;
        int number = sequence++;
        if (Playback is { } playback)
        {
            if (problem is not null) EngineLog.Error($"Web request to \"{url}\" refused: {problem}.");
            if (!playback.TryAnswer(number, method.Method, operation.Url, out int frame, out WebResponse? answer))
            {
                frame = GameTime.FrameCount + 1;
                answer = WebResponse.Failed(operation.Url, WebResult.ConnectionError, "Not in the recording");
            }
            var replayed = Schedule(operation, number, method.Method, frame, stamp);
            replayed.Arrive(answer);
            return operation;
        }
        var slot = Pacing is { } pacing ? Schedule(operation, number, method.Method, GameTime.FrameCount + pacing.DrawLatency(), stamp) : null;
        if (problem is not null)
        {
            EngineLog.Error($"Web request to \"{url}\" refused: {problem}.");
            Deliver(operation, WebResponse.Failed(operation.Url, WebResult.ConnectionError, problem), stamp, slot, number, method.Method);
        }
        else
        {
            Interlocked.Increment(ref unanswered);
            operation.Prepare(new WebRequestOperation.Outgoing
            {
                Method = method,
                Address = address!,
                Body = body,
                BodyLength = bodyLength,
                ContentType = contentType,
                Headers = headers,
                Transport = Transport,
                Seconds = seconds,
                Limit = limit,
                Generation = generation.Token,
                Stamp = stamp,
                Slot = slot,
                Number = number,
            });
            Outbound.Enqueue(operation);
        }
        return operation;
    }

    // The game sends to a handful of addresses again and again: each is checked and parsed once.
    private static readonly Dictionary<string, Uri?> addresses = new(StringComparer.Ordinal);
    private const int KEPT_ADDRESSES = 64;

    private static Uri? AddressOf(string? url)
    {
        if (url is null) return null;
        if (addresses.TryGetValue(url, out var known)) return known;
        Uri? address = Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) &&
                       (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) ? parsed : null;
        if (addresses.Count < KEPT_ADDRESSES) addresses[url] = address;
        return address;
    }

    private static readonly HashSet<string> goodContentTypes = new(StringComparer.Ordinal);

    private static string? CheckContentType(byte[]? body, string? contentType)
    {
        if (body is null || contentType is not null && goodContentTypes.Contains(contentType)) return null;
        if (!MediaTypeHeaderValue.TryParse(contentType, out _)) return $"Invalid content type \"{contentType}\"";
        if (goodContentTypes.Count < KEPT_ADDRESSES) goodContentTypes.Add(contentType!);
        return null;
    }

    private static string? CheckHeaders(IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (headers is null) return null;
        using var probe = new HttpRequestMessage();
        return AddHeaders(probe, headers);
    }

    /// <summary>
    /// Requests waiting for the network thread, which makes each one's message and sends it: a
    /// queue of kept requests rather than a task and a closure per request.
    /// </summary>
    private static class Outbound
    {
        private static readonly System.Collections.Concurrent.ConcurrentQueue<WebRequestOperation> queue = new();
        private static readonly SemaphoreSlim waiting = new(0);
        private static readonly Thread sender = StartSender();

        public static void Enqueue(WebRequestOperation operation)
        {
            GC.KeepAlive(sender);
            queue.Enqueue(operation);
            waiting.Release();
        }

        private static Thread StartSender()
        {
            var thread = new Thread(Run) { IsBackground = true, Name = "web requests" };
            thread.Start();
            return thread;
        }

        private static void Run()
        {
            while (true)
            {
                waiting.Wait();
                if (queue.TryDequeue(out var operation)) _ = SendAsync(operation, operation.TakeOutgoing());
            }
        }
    }

    private static Scheduled Schedule(WebRequestOperation operation, int number, string method, int due, int stamp)
    {
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : new Scheduled();
        slot.Start(operation, number, method, due, stamp);
        scheduled.Add(slot);
        return slot;
    }

    /// <summary>
    /// Hands over the scheduled answers whose frame has come, oldest request first; runs on the main
    /// thread where posted work runs. A due answer still on its way is waited for, within the pacing's patience.
    /// </summary>
    internal static void DeliverDue()
    {
        for (int i = 0; i < scheduled.Count; i++)
        {
            var slot = scheduled[i];
            if (slot.Due > GameTime.FrameCount) continue;
            if (slot.Response is null)
            {
                long waitFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                bool came = !slot.Late && slot.WaitFor(Pacing?.PatienceSeconds ?? 0f);
                AnswerWaitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - waitFrom;
                if (!came)
                {
                    if (!slot.Late) Pacing?.SayLate(slot.Operation.Url);
                    slot.Late = true;
                    continue;
                }
            }
            scheduled.RemoveAt(i--);
            var operation = slot.Operation;
            var answer = slot.Response!;
            int number = slot.Sequence;
            string method = slot.Method;
            bool current = slot.Stamp == Stamp;
            slot.WaitSettled();
            freeSlots.Push(slot);
            if (!current) continue;
            Interlocked.Decrement(ref inFlight);
            Complete(operation, answer, number, method);
        }
    }

    /// <summary>
    /// Clock ticks (<see cref="System.Diagnostics.Stopwatch"/>) the main thread spent waiting for
    /// answers due on a seeded frame: time a window's frame never spends, which a frame's cost leaves out.
    /// </summary>
    public static long AnswerWaitTicks { get; private set; }

    /// <summary>Answers scheduled and not yet handed over.</summary>
    public static int ScheduledCount => scheduled.Count;

    private static void Complete(WebRequestOperation operation, WebResponse response, int number, string method)
    {
        Recorder?.Answered(number, method, operation.Url, GameTime.FrameCount, response);
        operation.Complete(response);
    }

    private static string? AddBody(HttpRequestMessage request, byte[]? body, int length, string? contentType)
    {
        if (body is null) return null;
        var content = length < 0 ? new ByteArrayContent(body) : new ByteArrayContent(body, 0, Math.Clamp(length, 0, body.Length));
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type))
        {
            content.Dispose();
            return $"Invalid content type \"{contentType}\"";
        }
        content.Headers.ContentType = type;
        request.Content = content;
        return null;
    }

    private static string? AddHeaders(HttpRequestMessage request, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (headers is null) return null;
        foreach (var (name, value) in headers)
        {
            // Line breaks in a value would let it smuggle extra headers into the request.
            if (value is null || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0 ||
                !request.Headers.TryAddWithoutValidation(name, value))
            {
                return $"Invalid request header \"{name}\"";
            }
        }
        return null;
    }

    private static async Task SendAsync(WebRequestOperation operation, WebRequestOperation.Outgoing o)
    {
        WebResponse response;
        using var abort = CancellationTokenSource.CreateLinkedTokenSource(o.Generation);
        operation.Arm(abort);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(o.Seconds));
        var request = new HttpRequestMessage(o.Method, o.Address);
        try
        {
            // Checked on the game's thread already; a failure here is a connection error like any other.
            if ((AddHeaders(request, o.Headers) ?? AddBody(request, o.Body, o.BodyLength, o.ContentType)) is { } problem)
                throw new InvalidOperationException(problem);
            using (request)
            using (HttpResponseMessage answer = await (o.Transport is null
                       ? Http.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                       : o.Transport(request, timeout.Token)).ConfigureAwait(false))
            {
                response = await ReadAsync(operation.Url, answer, o.Limit, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            response = WebResponse.Failed(operation.Url, WebResult.ConnectionError,
                abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            response = WebResponse.Failed(operation.Url, WebResult.ConnectionError, e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException || o.Transport is not null)
        {
            response = WebResponse.Failed(operation.Url, WebResult.ConnectionError, e.Message);
        }
        operation.Disarm();
        Deliver(operation, response, o.Stamp, (Scheduled?)o.Slot, o.Number, o.Method.Method);
        if (Interlocked.Decrement(ref unanswered) == 0)
        {
            lock (answers) Monitor.PulseAll(answers);
        }
    }

    private static async Task<WebResponse> ReadAsync(string url, HttpResponseMessage answer, int limit, CancellationToken token)
    {
        int code = (int)answer.StatusCode;
        var headers = CollectHeaders(answer);
        Encoding? encoding = PickEncoding(answer.Content.Headers.ContentType);
        byte[] bytes;
        try
        {
            bytes = await ReadBodyAsync(answer.Content, limit, token).ConfigureAwait(false);
        }
        catch (InvalidDataException e)
        {
            return new WebResponse(url, WebResult.DataProcessingError, code, "Cannot decode the response: " + e.Message, headers, null, encoding);
        }
        catch (BodyTooLargeException)
        {
            return new WebResponse(url, WebResult.DataProcessingError, code, $"The response is larger than {limit} bytes", headers, null, encoding);
        }
        WebResult result = code >= 400 ? WebResult.ProtocolError : WebResult.Success;
        string? error = code >= 400 ? $"HTTP/1.1 {code} {answer.ReasonPhrase}".TrimEnd() : null;
        return new WebResponse(url, result, code, error, headers, bytes, encoding);
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, int limit, CancellationToken token)
    {
        if (content.Headers.ContentLength > limit) throw new BodyTooLargeException();
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) throw new BodyTooLargeException();
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage answer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Raw values, as the server sent them: the "date" header is parsed by the game itself.
        foreach (var (name, values) in answer.Headers.NonValidated) headers[name] = Join(values);
        foreach (var (name, values) in answer.Content.Headers.NonValidated) headers[name] = Join(values);
        return headers;
    }

    private static string Join(HeaderStringValues values)
    {
        if (values.Count == 1)
        {
            foreach (string only in values) return only;
        }
        return string.Join(", ", values);
    }

    private static Encoding? PickEncoding(MediaTypeHeaderValue? type)
    {
        string? charset = type?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return null;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return null; }
    }

    private static void Deliver(WebRequestOperation operation, WebResponse response, int stamp, Scheduled? slot, int number, string method)
    {
        if (slot is not null)
        {
            slot.Arrive(response);
            return;
        }
        MainThread.Post(() =>
        {
            // A request started before an engine reset must not complete into the new run.
            if (stamp != Stamp) return;
            Interlocked.Decrement(ref inFlight);
            Complete(operation, response, number, method);
        });
    }

    private static int stampCounter;
    private static int Stamp => Volatile.Read(ref stampCounter);

    private sealed class BodyTooLargeException : Exception;

    internal static void Reset()
    {
        var old = Interlocked.Exchange(ref generation, new CancellationTokenSource());
        old.Cancel();
        old.Dispose();
        Interlocked.Increment(ref stampCounter);
        Volatile.Write(ref inFlight, 0);
        Transport = null;
        // Slots still waiting may yet be answered by the network thread: they are dropped, never reused.
        foreach (var slot in scheduled) slot.Dispose();
        scheduled.Clear();
        sequence = 0;
        Pacing = null;
        Recorder = null;
        Playback = null;
    }
}

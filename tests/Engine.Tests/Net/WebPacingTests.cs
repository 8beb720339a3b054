/*
 * Checks on which frame a web answer reaches the game. A transport that answers at once takes
 * network timing out of the picture, which leaves the seed or a recording to decide the frame. The
 * first test compares whole runs by seed; the second records a run through IWebRecorder, resets
 * the engine and feeds the same object back as IWebPlayback.
 */
using System.Net;
using WebResponse = Slidefire.Engine.WebResponse;
using Slidefire.Engine;

namespace Engine.Tests.Net;

/// <summary>Seeded runs meet their web answers on frames drawn from the seed; a replay answers from its recording and sends nothing.</summary>
public sealed class WebPacingTests
{
    public WebPacingTests() => EngineRuntime.Reset();

    private static readonly WebTransport instant = (request, _) =>
        Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("answer to " + request.RequestUri!.AbsolutePath) });

    /// <summary>Sends a request on each of a few frames and gives the frame each answer came in.</summary>
    private static List<int> AnswerFrames(int seed)
    {
        // Each run starts from a reset engine so that several can be compared within one test. The
        // transport is set after the reset, which would otherwise be free to drop it.
        EngineRuntime.Reset();
        var driver = new HeadlessDriver(seed: seed);
        WebRequests.Transport = instant;
        var frames = new List<int>();
        var operations = new List<WebRequestOperation>();
        for (int f = 0; f < 40; f++)
        {
            // Requests go out on frames 0, 4, 8 and so on up to 36, ten in all, and each callback
            // notes the frame it ran in.
            if (f % 4 == 0) operations.Add(WebRequests.Get($"http://publisher.test/{f}").OnCompleted(_ => frames.Add(GameTime.FrameCount)));
            driver.Step();
        }
        // The last requests may still be waiting for their drawn frame, so the run goes on for the
        // longest possible delay before all must be done.
        driver.Step(WebPacing.MaxLatencyFrames);
        Assert.All(operations, o => Assert.True(o.IsDone));
        return frames;
    }

    [Fact]
    public void The_same_seed_meets_its_answers_on_the_same_frames_and_another_seed_on_others()
    {
        var first = AnswerFrames(3);
        Assert.Equal(first, AnswerFrames(3));
        Assert.NotEqual(first, AnswerFrames(4));
        Assert.Equal(10, first.Count);
    }

    private sealed class Recording : IWebRecorder, IWebPlayback
    {
        public readonly Dictionary<int, RecordedAnswer> Answers = new();

        public void Answered(int sequence, string method, string url, int frame, WebResponse response) =>
            Answers[sequence] = new RecordedAnswer(method, url, frame, response);

        public bool TryAnswer(int sequence, string method, string url, out int frame, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WebResponse? response)
        {
            frame = 0;
            response = null;
            // A recorded answer is used if the sequence number is known and the URL is the same.
            // Otherwise the request counts as not recorded, with frame 0 and no response.
            if (!Answers.TryGetValue(sequence, out var a) || a.Url != url) return false;
            frame = a.Frame;
            response = a.Response;
            return true;
        }
    }

    [Fact]
    public void A_replay_answers_each_request_on_its_recorded_frame_without_sending_it()
    {
        var recording = new Recording();
        var driver = new HeadlessDriver(seed: 9);
        WebRequests.Transport = instant;
        WebRequests.Recorder = recording;
        WebRequests.Get("http://publisher.test/a");
        driver.Step(3);
        WebRequests.Get("http://publisher.test/b");
        driver.Step(10);
        Assert.Equal(2, recording.Answers.Count);

        EngineRuntime.Reset();
        // No seed is given this time: the answer frames have to come from the recording.
        driver = new HeadlessDriver();
        int sent = 0;
        WebRequests.Transport = (_, _) =>
        {
            Interlocked.Increment(ref sent);
            return Task.FromException<HttpResponseMessage>(new HttpRequestException("must not be sent"));
        };
        WebRequests.Playback = recording;
        var a = WebRequests.Get("http://publisher.test/a");
        // The same three steps as in the recorded run, so that the second request leaves on the
        // same frame as before.
        driver.Step(3);
        var b = WebRequests.Get("http://publisher.test/b");
        var seen = new Dictionary<string, int>();
        a.OnCompleted(r => seen["a"] = GameTime.FrameCount);
        b.OnCompleted(r => seen["b"] = GameTime.FrameCount);
        driver.Step(10);

        Assert.Equal(0, sent);
        Assert.Equal("answer to /a", a.Response!.Text);
        Assert.Equal("answer to /b", b.Response!.Text);
        // Sequence numbers start at 0, so entry 1 is the second request. The callback of the first
        // is attached three frames after sending, when its answer may already be in, so its frame
        // isn't compared.
        Assert.Equal(recording.Answers[1].Frame, seen["b"]);
    }
}

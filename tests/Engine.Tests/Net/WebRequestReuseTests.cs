/*
 * Makes sure a WebRequestOperation passed back into Get or Post is reused once it has finished and
 * left alone while it is still under way. The first test warms up with a few rounds and then
 * requires zero bytes allocated on the calling thread, for both methods, seeded and unseeded. The
 * second holds the transport's answer back, so that an unfinished operation is offered for reuse.
 */
using System.Net;
using Slidefire.Engine;
using WebResponse = Slidefire.Engine.WebResponse;

namespace Engine.Tests.Net;

/// <summary>A sender that asks again and again keeps its operation: its requests make no garbage on the game's thread.</summary>
public sealed class WebRequestReuseTests
{
    public WebRequestReuseTests() => EngineRuntime.Reset();

    private static readonly WebTransport instant = (request, _) =>
        Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("taken") });

    private static readonly byte[] body = "{\"events\":[]}"u8.ToArray();

    public static TheoryData<string, bool> Kinds => new()
    {
        { "get", true }, { "post", true }, { "get", false }, { "post", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_request_sent_again_with_a_kept_operation_allocates_nothing_on_the_game_thread(string kind, bool seeded)
    {
        var driver = new HeadlessDriver(seed: seeded ? 5 : null);
        WebRequests.Transport = instant;
        WebRequestOperation? kept = null;
        int answers = 0;
        // Created once outside the round, because a capturing lambda made inside it would allocate
        // in the measured rounds.
        Action<WebResponse> counted = r => { if (r.IsSuccess) answers++; };
        void Round()
        {
            // The kept operation is null in the first round, which makes a new one; later rounds
            // pass in the finished one.
            kept = kind == "get"
                ? WebRequests.Get(kept, "http://publisher.test/time", 5f, 1024)
                : WebRequests.Post(kept, "http://publisher.test/collect", body, body.Length, "application/json", 5f, 1024);
            kept.OnCompleted(counted);
            // The limit makes a lost answer fail the assertion below instead of looping forever.
            for (int f = 0; f < 200 && !kept.IsDone; f++)
            {
                // Unseeded answers come when the network thread has them; a seeded one on its drawn frame.
                if (!seeded) WebRequests.WaitForAnswers(TimeSpan.FromSeconds(5));
                driver.Step();
            }
            Assert.True(kept.IsDone, "no answer came");
        }
        // Warm-up rounds take the one-time allocations, such as the operation itself, out of the
        // measurement.
        for (int i = 0; i < 4; i++) Round();
        var first = kept;

        // This counter covers the current thread alone, so what the network side allocates on
        // other threads doesn't count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, kept);
        // Four warm-up rounds and four measured ones, each answered once.
        Assert.Equal(8, answers);
        Assert.Equal("taken", kept!.Response!.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_operation_still_on_its_way_is_not_taken_for_a_new_request()
    {
        var driver = new HeadlessDriver();
        var held = new TaskCompletionSource<HttpResponseMessage>();
        // Both requests get this one task, so neither can finish before SetResult, and that single
        // call then answers both.
        WebRequests.Transport = (_, _) => held.Task;
        var first = WebRequests.Get(null, "http://publisher.test/a");
        var second = WebRequests.Get(first, "http://publisher.test/b");

        Assert.NotSame(first, second);
        // The first operation must keep its own URL; reusing it would have replaced the address of
        // a request still waiting for its answer.
        Assert.Equal("http://publisher.test/a", first.Url);
        held.SetResult(new HttpResponseMessage(HttpStatusCode.OK));
        for (int f = 0; f < 200 && !(first.IsDone && second.IsDone); f++)
        {
            WebRequests.WaitForAnswers(TimeSpan.FromSeconds(5));
            driver.Step();
        }
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal("http://publisher.test/b", WebRequests.Get(second, "http://publisher.test/b").Url);
    }
}

/*
 * Steps a headless engine in frames of 1/60 s to check when delayed calls and waits run, and what
 * ends them early. The engine's clock, call list and logs are static, while xUnit builds a new
 * instance for each test case, so each constructor resets the engine first. The exact frame
 * numbers and counts asserted here depend on that reset.
 */
using Slidefire.Engine;

namespace Engine.Tests.Async;

public sealed class DelayedCallTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public DelayedCallTests() => EngineRuntime.Reset();

    /// <summary>
    /// One second is 60 frames at full speed. At scale 0.5 game time gains 1/120 s a frame, which
    /// makes 120, while a real-time call ignores the scale and stays at 60.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(true, 0.5f, 60)]
    public void CallRunsOnceAfterItsDelay(bool realTime, float scale, int expectedFrames)
    {
        GameTime.Scale = scale;
        var ranAt = new List<int>();
        // One is added to count steps: an expected 60 means FrameCount read 59 inside the call.
        var call = DelayedCalls.Run(1f, () => ranAt.Add(GameTime.FrameCount + 1), realTime);
        // Runs well past the longest case, so a call that repeated would leave a second entry.
        driver.Step(200);
        Assert.Equal(new[] { expectedFrames }, ranAt);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void AbortedCallNeverRunsAndItsStaleHandleCannotAbortTheNextOne()
    {
        int first = 0, second = 0;
        var call = DelayedCalls.Run(0.1f, () => first++);
        Assert.True(call.IsPending);
        call.Abort();
        driver.Step(2);
        // The next call may reuse the same entry; the old handle must not reach it.
        var next = DelayedCalls.Run(0.1f, () => second++);
        call.Abort();
        driver.Step(20);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.False(next.IsPending);
    }

    [Fact]
    public void FailingCallIsLoggedAndOthersStillRun()
    {
        int ran = 0;
        // Registered first with the same delay, so the failure comes up alongside the call that
        // must survive it.
        DelayedCalls.Run(0.05f, () => throw new InvalidOperationException());
        DelayedCalls.Run(0.05f, () => ran++);
        driver.Step(10);
        Assert.Equal(1, ran);
        Assert.Equal(1, EngineLog.ExceptionCount);
    }
}

public sealed class OwnedDelayedCallTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public OwnedDelayedCallTests() => EngineRuntime.Reset();

    private sealed class Marker : Component { }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOwnersCallIsDroppedWhenTheOwnerDiesFirst(bool destroyWholeObject)
    {
        var owner = new SceneObject("bar").Add<Marker>();
        int ran = 0;
        var call = DelayedCalls.Run(0.5f, () => ran++, owner);
        // Ten of the 30 frames the delay needs, so the call is still waiting when its owner dies.
        driver.Step(10);
        if (destroyWholeObject) SceneObject.Destroy(owner.Owner);
        else SceneObject.Destroy(owner);
        Assert.False(call.IsPending);
        Assert.Equal(0, DelayedCalls.PendingCount);
        driver.Step(60);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void AbortAllOfOneOwnerLeavesTheOthersCalls()
    {
        var a = new SceneObject("a").Add<Marker>();
        var b = new SceneObject("b").Add<Marker>();
        var log = new List<string>();
        DelayedCalls.Run(0.1f, () => log.Add("a1"), a);
        // Due later than the first, at about 12 frames, to show that AbortAll reaches every call
        // of the owner; the 30 steps below pass both times.
        DelayedCalls.Run(0.2f, () => log.Add("a2"), a);
        DelayedCalls.Run(0.1f, () => log.Add("b"), b);
        DelayedCalls.Run(0.1f, () => log.Add("free"));

        Assert.True(DelayedCalls.HasPending(a));
        Assert.Equal(2, DelayedCalls.AbortAll(a));
        Assert.False(DelayedCalls.HasPending(a));
        driver.Step(30);
        Assert.Equal(new[] { "b", "free" }, log);
        Assert.False(DelayedCalls.HasPending(b));
    }
}

public sealed class DestroyTokenTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public DestroyTokenTests() => EngineRuntime.Reset();

    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Log = new();

        public async GameTask Watch()
        {
            // The condition cannot come true, so only the token can end this wait; Quietly then
            // gives false instead of throwing.
            bool held = await Wait.Until(() => false, ct: DestroyToken).Quietly();
            Log.Add(held ? "held" : "ended with its object");
        }
    }

    [Fact]
    public void ASceneLoadEndsTheWaitsOfTheComponentsItDestroys()
    {
        Watcher? watcher = null;
        SceneLoader.Register(0, "Start", () => watcher = new SceneObject("w").Add<Watcher>());
        SceneLoader.Register(1, "Main", () => { });
        SceneLoader.LoadImmediately("Start");
        var w = watcher!;
        w.Watch().Forget();
        driver.Step(5);
        // Shows that the wait was still open before the load, so the entry found later comes from
        // the load.
        Assert.Empty(w.Log);

        SceneLoader.Load("Main");
        driver.Step(2);
        Assert.Equal(new[] { "ended with its object" }, w.Log);
        Assert.Equal(0, AsyncRuntime.PendingCount);
    }

    [Fact]
    public void ADeadComponentHandsOutACancelledToken()
    {
        var w = new SceneObject("w").Add<Watcher>();
        var live = w.DestroyToken;
        Assert.False(live.IsCancellationRequested);
        SceneObject.Destroy(w);
        Assert.True(live.IsCancellationRequested);
        // Asking after death must also give a cancelled token, or a wait begun then would have
        // nothing to end it.
        Assert.True(w.DestroyToken.IsCancellationRequested);
    }
}

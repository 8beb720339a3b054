/*
 * Checks when async routines resume: at which frame, in which loop phase and on which thread. A
 * test starts a GameTask with Forget and then moves time on by stepping a HeadlessDriver, so frame
 * counts are exact and, apart from the tests that wait for real pool work, no wall clock is
 * involved. Clock, log counters and pending waits are static engine state shared between tests,
 * which is why the constructors call EngineRuntime.Reset. Results come back through captured
 * locals, lists or a component's log, read after the steps.
 */
using Slidefire.Engine;

namespace Engine.Tests.Async;

public sealed class WaitTests
{
    public WaitTests() => EngineRuntime.Reset();

    private static async GameTask DelayThenMark(int ms, bool realTime, List<int> frames)
    {
        await Wait.Delay(ms, realTime);
        // FrameCount is 0 during the first frame, so adding one gives the number of frames
        // stepped: 500 ms at 1/60 s ends in the frame with index 29 and is recorded as 30.
        frames.Add(GameTime.FrameCount + 1);
    }

    [Theory]
    [InlineData(1f, false, 500, 30)]
    [InlineData(0.5f, false, 500, 60)]
    [InlineData(0.5f, true, 500, 30)]
    [InlineData(1f, false, 0, 1)]
    public void DelayResumesAfterItsTimeOnTheRightClock(float scale, bool realTime, int ms, int expectedFrame)
    {
        // At scale 0.5 a frame adds 1/120 s of game time, so 500 ms takes 60 frames; the real-time
        // clock ignores the scale and still needs 30.
        GameTime.Scale = scale;
        var frames = new List<int>();
        DelayThenMark(ms, realTime, frames).Forget();
        var driver = new HeadlessDriver(1f / 60f);
        // A hundred steps leave room beyond the slowest case, 60 frames, so a late resume shows up
        // as a wrong number rather than an empty list.
        driver.Step(100);
        Assert.Equal(new[] { expectedFrame }, frames);
    }
}

public sealed class RoutineTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is reset after the driver
    /// is built but before a test first steps it.
    /// </summary>
    private readonly HeadlessDriver driver = new(1f / 60f);

    public RoutineTests() => EngineRuntime.Reset();

    private static async GameTask<int> ThreadAfterRealTask()
    {
        // The sleep keeps the pool task unfinished when it is awaited, so the rest of the method
        // has to be scheduled instead of running straight on.
        await Task.Run(() => Thread.Sleep(5));
        return Environment.CurrentManagedThreadId;
    }

    [Fact]
    public void AwaitOfARealTaskResumesOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can stand for "not resumed yet".
        int resumedOn = -1;
        async GameTask Run() => resumedOn = await ThreadAfterRealTask();
        Run().Forget();

        bool done = false;
        // The pool task runs in real time, which stepping cannot hurry. The loop gives it up to
        // 500 rounds of at least 2 ms, and the step in each round lets the engine run the
        // continuation on this thread.
        for (int i = 0; i < 500 && !done; i++)
        {
            Thread.Sleep(2);
            driver.Step();
            done = resumedOn != -1;
        }

        Assert.True(done);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void ClaimedMainThreadBringsPlainAsyncMethodsBack()
    {
        // The context belongs to the thread, which the test runner goes on using, so it is kept
        // here and put back in the finally block.
        var previous = SynchronizationContext.Current;
        try
        {
            // Must come before Plain is called: an await captures the current synchronization
            // context, and for an ordinary async void method that context is what leads back to
            // this thread.
            MainThread.Claim();
            int mainThread = Environment.CurrentManagedThreadId;
            int resumedOn = -1;
            async void Plain()
            {
                await Task.Run(() => Thread.Sleep(5));
                resumedOn = Environment.CurrentManagedThreadId;
            }
            Plain();
            for (int i = 0; i < 500 && resumedOn == -1; i++)
            {
                Thread.Sleep(2);
                driver.Step();
            }
            Assert.Equal(mainThread, resumedOn);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CancelledWaitEndsQuietlyOrThrows(bool quietly)
    {
        using var cts = new CancellationTokenSource();
        string outcome = "pending";
        async GameTask Run()
        {
            try
            {
                if (quietly)
                {
                    // Quietly turns cancellation into a false result, so the code after the await
                    // runs; without it the await throws and the catch below sets the outcome.
                    bool completed = await Wait.Delay(10_000, ct: cts.Token).Quietly();
                    outcome = completed ? "completed" : "quiet";
                }
                else
                {
                    await Wait.Delay(10_000, ct: cts.Token);
                    outcome = "completed";
                }
            }
            catch (OperationCanceledException)
            {
                outcome = "thrown";
            }
        }
        Run().Forget();
        // Ten seconds are 600 frames, so after five the wait can end by cancellation but not by
        // time.
        driver.Step(5);
        Assert.Equal("pending", outcome);

        cts.Cancel();
        // The outcome is read after one more step, so a cancelled wait has until the next frame to
        // resume its routine.
        driver.Step();

        Assert.Equal(quietly ? "quiet" : "thrown", outcome);
        // A cancelled wait must leave the pending list as well, and a cancellation the routine
        // deals with must not count as a logged exception.
        Assert.Equal(0, AsyncRuntime.PendingCount);
        Assert.Equal(0, EngineLog.ExceptionCount);
    }

    [Fact]
    public void FailingForgottenRoutineIsLoggedAndTheLoopGoesOn()
    {
        var lines = new List<string>();
        EngineLog.Sink = (_, line) => lines.Add(line);
        try
        {
            async GameTask Fail()
            {
                await Wait.NextFrame();
                throw new InvalidOperationException("boom");
            }
            int ticks = 0;
            // Never ends by itself and counts one tick per step. Fail throws in the first step, so
            // reaching ten ticks shows that its exception stopped neither that frame nor the later
            // ones.
            async GameTask Tick()
            {
                while (true)
                {
                    await Wait.NextFrame();
                    ticks++;
                }
            }
            Fail().Forget();
            Tick().Forget();

            driver.Step(10);

            Assert.Equal(1, EngineLog.ExceptionCount);
            // The log line has to carry the exception's message and the name of this test method,
            // so that the failure can be traced to the code that started the routine.
            Assert.Contains(lines, l => l.Contains("boom") && l.Contains(nameof(FailingForgottenRoutineIsLoggedAndTheLoopGoesOn)));
            Assert.Equal(10, ticks);
        }
        finally
        {
            // The sink is static and its lambda holds this test's list, so it is removed even when
            // an assertion fails.
            EngineLog.Sink = null;
        }
    }

    [Fact]
    public void CancelledForgottenRoutineIsNotAnError()
    {
        using var cts = new CancellationTokenSource();
        async GameTask Run() => await Wait.NextFrame(ct: cts.Token);
        // Cancelled before Run is called, so the wait receives a token that is already cancelled.
        // Nobody awaits the routine, yet its cancellation must not be logged as a failure.
        cts.Cancel();
        Run().Forget();
        driver.Step(2);
        Assert.Equal(0, EngineLog.ExceptionCount);
        Assert.Equal(0, AsyncRuntime.PendingCount);
    }

    private sealed class Starter : Behaviour
    {
        public readonly List<string> Log = new();

        protected internal override void OnFrame()
        {
            if (GameTime.FrameCount == 0) Run().Forget();
        }

        private async GameTask Run()
        {
            Log.Add($"begin {GameTime.FrameCount}");
            await Wait.NextFrame();
            Log.Add($"next {GameTime.FrameCount}");
            // Begun in frame 1, after that frame's physics step has run, so it is met by the step
            // of frame 2. Time left over: frame 1 reaches 0.033 s and spends 0.02 s, frame 2
            // reaches 0.03 s and can step again.
            await Wait.NextFrame(LoopPhase.Physics);
            Log.Add($"physics {GameTime.FrameCount} {GameTime.InPhysicsStep}");
        }
    }

    [Fact]
    public void NextFrameFromAFrameCallbackResumesInTheFollowingFrame()
    {
        var s = new SceneObject("s").Add<Starter>();
        // 1/60 s frames: the second frame is the first with a physics step.
        driver.Step(4);
        Assert.Equal(new[] { "begin 0", "next 1", "physics 2 True" }, s.Log);
    }

    [Fact]
    public void UntilAndWhileTestTheirConditionOncePerFrame()
    {
        int value = 0, tests = 0;
        var log = new List<string>();
        async GameTask Run()
        {
            await Wait.Until(() => { tests++; return value >= 3; });
            log.Add($"until {value}");
            await Wait.While(() => value < 5);
            log.Add($"while {value}");
            // Already true, still a frame later: a loop around such a wait cannot spin.
            await Wait.Until(() => true);
            log.Add($"true {value}");
        }
        // The value rises after a frame's waits are tested, so frame n sees n - 1. Until passes in
        // frame 4 with 3, While ends in frame 6 with 5, and the last wait ends in frame 7 with 6.
        // A test made at the call itself would raise the count above four.
        driver.AfterFrame = () => value++;
        Run().Forget();
        driver.Step(8);

        Assert.Equal(new[] { "until 3", "while 5", "true 6" }, log);
        // Once per frame while the value went 0, 1, 2, 3.
        Assert.Equal(4, tests);
    }

    [Fact]
    public void ThrowingConditionFailsTheAwait()
    {
        Exception? caught = null;
        int calls = 0;
        async GameTask Run()
        {
            // The first test returns false and the second throws, one per step. The exception has
            // to surface at the await, inside the routine's own try, and not out of driver.Step.
            try { await Wait.Until(() => ++calls > 1 ? throw new FormatException() : false); }
            catch (FormatException e) { caught = e; }
        }
        Run().Forget();
        driver.Step(2);
        Assert.IsType<FormatException>(caught);
    }

    [Fact]
    public void PhysicsDelayResumesInTheStepItsTimeIsReached()
    {
        // No physics time is negative, so a wait that never ends fails the check below.
        float resumedAt = -1f;
        bool inStep = false;
        async GameTask Run()
        {
            await Wait.Delay(100, phase: LoopPhase.Physics);
            resumedAt = GameTime.PhysicsNow;
            inStep = GameTime.InPhysicsStep;
        }
        Run().Forget();
        driver.Step(30);
        // Five full steps of 0.02 s have passed when the sixth one begins.
        Assert.Equal(0.1f, resumedAt, 1e-4f);
        Assert.True(inStep);
    }

    [Fact]
    public void RoutineResultsFlowThroughNestedAwaits()
    {
        async GameTask<int> Inner(int x)
        {
            await Wait.NextFrame();
            return x * 2;
        }
        async GameTask<int> Outer()
        {
            // The second Inner starts in the step in which the first one ends, and its wait runs
            // to the next step. Step 1 gives a = 4, step 2 gives b = 8, and the sum 12 reaches Run
            // in that same step: nesting costs no extra frames.
            int a = await Inner(2);
            int b = await Inner(a);
            return a + b;
        }
        int result = 0;
        async GameTask Run() => result = await Outer();
        Run().Forget();
        driver.Step(1);
        Assert.Equal(0, result);
        driver.Step(1);
        Assert.Equal(12, result);
    }
}

public sealed class WhenAllTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public WhenAllTests() => EngineRuntime.Reset();

    private static async GameTask<int> After(int ms, int value)
    {
        await Wait.Delay(ms);
        return value;
    }

    private static async GameTask FailAfter(int ms)
    {
        await Wait.Delay(ms);
        // The delay is part of the message so that a test can tell which of several failures it
        // received.
        throw new InvalidOperationException("broken " + ms);
    }

    [Fact]
    public void WhenAllEndsWithTheLastTaskAndKeepsArgumentOrder()
    {
        int[]? results = null;
        int endedAt = -1;
        async GameTask Run()
        {
            // The three tasks start when the arguments are evaluated and run side by side, so the
            // whole takes 300 ms or 18 frames, not the 36 frames of their sum.
            results = await GameTask.WhenAll(After(300, 3), After(100, 1), After(200, 2));
            endedAt = GameTime.FrameCount;
        }
        Run().Forget();
        driver.Step(17);
        Assert.Null(results);
        driver.Step(5);
        Assert.Equal(new[] { 3, 1, 2 }, results);
        // Frame 18 has index 17; the range leaves two frames of slack for rounding and for the
        // step that passes the result on.
        Assert.InRange(endedAt, 17, 19);
    }

    [Fact]
    public void WhenAllWaitsForEveryTaskAndRethrowsTheFirstFailure()
    {
        var seen = new List<string>();
        bool lateRan = false;
        async GameTask Late()
        {
            await Wait.Delay(300);
            lateRan = true;
        }
        async GameTask Run()
        {
            // "First" means argument order, not time: the 100 ms task fails earlier, but the 200
            // ms one is listed first and its exception is rethrown. That lateRan is true by then
            // shows the failures did not cut the wait for Late short.
            try { await GameTask.WhenAll(FailAfter(200), FailAfter(100), Late()); }
            catch (InvalidOperationException e) { seen.Add(e.Message + " at " + lateRan); }
        }
        Run().Forget();
        driver.Step(30);
        Assert.Equal(new[] { "broken 200 at True" }, seen);
        Assert.Equal(0, AsyncRuntime.PendingCount);
    }
}

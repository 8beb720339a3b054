/*
 * Checks awaiting a tween as a task: the wait ends when the tween completes or is killed,
 * cancelling it leaves the tween running, and a handle to an ended tween gives a finished task.
 * The helper logs the outcome and the frame number, while the driver moves time on by 1/60 s a
 * step.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Tweening;

public sealed class TweenTaskTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public TweenTaskTests() => EngineRuntime.Reset();

    private static async GameTask AwaitThenMark(Tween tween, List<string> log, CancellationToken ct = default)
    {
        // Quietly turns a cancelled wait into false instead of an exception, so both outcomes
        // reach the log.
        bool ended = await tween.AsTask(ct: ct).Quietly();
        log.Add(ended ? $"ended {GameTime.FrameCount}" : "cancelled");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AwaitResumesOnceTheTweenCompletesOrIsKilled(bool kill)
    {
        var t = new SceneObject("t").Transform;
        var tween = Tweens.Move(t, new Vector3(1, 0, 0), 0.5f);
        var log = new List<string>();
        AwaitThenMark(tween, log).Forget();

        driver.Step(10);
        Assert.Empty(log);
        if (kill) tween.Kill();
        // Runs to frame 35 when not killed, so a logged 30 shows that the wait ended with the
        // tween.
        driver.Step(kill ? 1 : 25);

        // Ended in frame 30 (0.5 s) or killed after frame 10: resumed at the next frame's check.
        Assert.Equal(new[] { kill ? "ended 10" : "ended 30" }, log);
    }

    [Fact]
    public void CancellingTheAwaitLeavesTheTweenRunning()
    {
        var t = new SceneObject("t").Transform;
        var tween = Tweens.Move(t, new Vector3(1, 0, 0), 1f);
        using var cts = new CancellationTokenSource();
        var log = new List<string>();
        AwaitThenMark(tween, log, cts.Token).Forget();
        driver.Step(5);
        cts.Cancel();
        driver.Step(1);
        Assert.Equal(new[] { "cancelled" }, log);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void AnEndedTweenOrAStaleHandleGivesAFinishedTask()
    {
        var t = new SceneObject("t").Transform;
        var tween = Tweens.Move(t, new Vector3(1, 0, 0), 0.1f);
        // Ten steps outlast the 0.1 s tween, which needs about six.
        driver.Step(10);
        // The pooled tween may now serve another; the old handle must not wait on that one.
        Tweens.Move(t, new Vector3(2, 0, 0), 5f);
        Assert.True(tween.AsTask().IsCompleted);
    }
}

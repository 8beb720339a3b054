/*
 * Loads the engine with endless tweens, looping routines and self-renewing delayed calls, then
 * times single frames of the whole game loop. Setup runs 600 frames first, so the measured ones
 * reuse what is already pooled. Cleanup does its own allocation count while that load is still
 * alive, and only then stops it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// A headless frame with 1,000 running tweens and 1,000 pending awaits in steady state.
/// The goal is no allocation at all per frame; besides the diagnoser's figure, the cleanup
/// prints the bytes per frame counted with GC.GetAllocatedBytesForCurrentThread over many frames.
/// </summary>
[MemoryDiagnoser]
public class HeadlessLoopBench
{
    private const int TweenCount = 1_000;
    private const int AwaitCount = 1_000;
    private const int MeasuredFrames = 10_000;
    private const float FrameTime = 1f / 60f;

    private bool running;
    private int ticks;
    private Action? repeatCall;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        GameRandom.Seed(1);
        running = true;
        for (int i = 0; i < TweenCount; i++)
        {
            var t = new SceneObject("piece " + i).Transform;
            // Gives 200 tweens of each kind; all loop without end (-1), so the load doesn't thin
            // out as frames pass.
            switch (i % 5)
            {
                case 0: Tweens.Move(t, new Vector3(i, 0, 3), 1.5f).Loops(-1, LoopKind.Yoyo).Ease(Ease.Linear).Phase(LoopPhase.Physics); break;
                case 1: Tweens.RotateLocal(t, new Vector3(0, 30, 0), 1f, RotateKind.FastBeyond360).Relative().Loops(-1, LoopKind.Incremental); break;
                case 2: Tweens.Scale(t, 1.1f, 0.3f).Loops(-1, LoopKind.Yoyo).Unscaled(); break;
                case 3: Tweens.ShakeRotation(t, 0.5f, 10f, vibrato: 15).Loops(-1); break;
                default: Tweens.Path(t, new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) }, 2f, PathKind.CatmullRom).Loops(-1, LoopKind.Yoyo).LookAhead(0.02f); break;
            }
        }
        for (int i = 0; i < AwaitCount; i++) Routine(i).Forget();
        // The callback schedules itself again through the field, so one delegate serves all 50
        // chains and no closure is made per call.
        repeatCall = () => { ticks++; DelayedCalls.Run(0.1f, repeatCall!); };
        for (int i = 0; i < 50; i++) DelayedCalls.Run(0.01f * i, repeatCall);
        // Warm the pools and the JIT.
        for (int i = 0; i < 600; i++) GameLoop.RunFrame(FrameTime);
    }

    private async GameTask Routine(int i)
    {
        // Created once per routine, outside the loop, so waiting on it again needs no new
        // delegate; adding i spreads the routines over three successive frames.
        Func<bool> everyThird = () => (GameTime.FrameCount + i) % 3 == 0;
        while (running)
        {
            // i never changes, so a routine keeps one kind of wait for life, 250 routines to each;
            // the first kind's delays run from 100 to 496.
            switch (i % 4)
            {
                case 0: await Wait.Delay(100 + i % 400); break;
                case 1: await Wait.NextFrame(); break;
                case 2: await Wait.Until(everyThird); break;
                default: await Wait.Delay(40, phase: LoopPhase.Physics); break;
            }
        }
    }

    [Benchmark]
    public void Frame() => GameLoop.RunFrame(FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) GameLoop.RunFrame(FrameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The byte count is already taken, so building this text isn't in it; the two totals must
        // be read before the reset.
        Console.WriteLine($"// headless loop: {bytes} bytes over {MeasuredFrames} frames = {(double)bytes / MeasuredFrames:0.###} bytes per frame " +
                          $"({TweenEngine.ActiveCount} tweens, {AsyncRuntime.PendingCount} pending awaits)");
        running = false;
        EngineRuntime.Reset();
    }
}

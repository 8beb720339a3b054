/*
 * Keeps 10,000 routines waiting on the frame phase: setup starts them and runs that phase once
 * beforehand, and the measured call repeats it.
 */
using BenchmarkDotNet.Attributes;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>Cost of resuming 10,000 awaiting routines once (each awaits the next frame again).</summary>
[MemoryDiagnoser]
public class AwaitsBench
{
    private const int Count = 10_000;
    private bool running;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        running = true;
        for (int i = 0; i < Count; i++) Loop().Forget();
        AsyncRuntime.RunPhase(LoopPhase.Frame);
    }

    private async GameTask Loop()
    {
        while (running) await Wait.NextFrame();
    }

    [Benchmark]
    public void ResumeTenThousandAwaits() => AsyncRuntime.RunPhase(LoopPhase.Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Cleared first, so a routine resumed from here on leaves its loop instead of waiting
        // again.
        running = false;
        EngineRuntime.Reset();
    }
}

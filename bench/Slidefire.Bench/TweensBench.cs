/*
 * Measures one frame-phase advance over a fixed, mixed set of tweens. Setup resets the engine,
 * starts the tweens on separate objects and sets the frame times, the benchmark advances that same
 * set on each call, and cleanup resets the engine again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>Cost of advancing 10,000 running tweens by one frame.</summary>
[MemoryDiagnoser]
public class TweensBench
{
    private const int Count = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("cube " + i).Transform;
            // Endless, so the set stays the same however many frames the benchmark runs.
            switch (i % 4)
            {
                case 0: Tweens.Move(t, new Vector3(i, 1, 0), 1f).Loops(-1, LoopKind.Yoyo).Ease(Ease.InOutSine); break;
                case 1: Tweens.RotateLocal(t, new Vector3(0, 360, 0), 3f, RotateKind.AddLocal).Loops(-1).Ease(Ease.Linear); break;
                case 2: Tweens.Scale(t, 1.1f, 0.3f).Loops(-1, LoopKind.Yoyo).Ease(Ease.OutBack); break;
                default: Tweens.MoveLocalY(t, 0.25f, 1f).Relative().Loops(-1, LoopKind.Yoyo); break;
            }
        }
        // Set by hand, as no frame loop runs here.
        GameTime.FrameDelta = 1f / 60f;
        GameTime.UnscaledDelta = 1f / 60f;
        // Advances once up front, so any first-advance work stays out of the measurement.
        TweenEngine.Advance(LoopPhase.Frame);
    }

    [Benchmark]
    public void AdvanceTenThousandTweens() => TweenEngine.Advance(LoopPhase.Frame);

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();
}

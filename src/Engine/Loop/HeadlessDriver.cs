namespace Slidefire.Engine;

/// <summary>
/// Steps the frame loop without a window at a fixed frame time, for tests and the --headless
/// run. With a seed the whole run is reproducible: the random numbers, and the frames web
/// answers arrive on (drawn from the seed; a late answer is waited for, as no one watches, up to
/// <see cref="AnswerPatienceSeconds"/>: a server that does not answer at all must not hold the run).
/// </summary>
public sealed class HeadlessDriver
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Real seconds a seeded frame waits for a web answer that is due.</summary>
    public const float AnswerPatienceSeconds = 5f;

    public HeadlessDriver(float frameTime = DefaultFrameTime, int? seed = null)
    {
        FrameTime = frameTime;
        if (seed is int s)
        {
            GameRandom.Seed(s);
            WebRequests.Pacing = WebPacing.FromSeed(AnswerPatienceSeconds);
        }
    }

    public float FrameTime { get; }

    /// <summary>Called after each frame, where a window host would draw.</summary>
    public Action? AfterFrame { get; set; }

    public void Step() => Step(1);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            GameLoop.RunFrame(FrameTime);
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}

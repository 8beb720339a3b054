namespace Slidefire.Engine;

/// <summary>
/// Hands web answers to the game on frames drawn from the run's seed rather than whenever the
/// network thread is done, so a seeded run meets its remote values, network checks and analytics
/// answers on the same frames every time. A request sent in frame F is answered in frame
/// F + latency (latency drawn from the seed); an answer that is not in by then is waited for, at
/// most <see cref="PatienceSeconds"/> of real time per frame, after which the frame goes on and the
/// answer follows in a later one (said once in the log, since that frame is then the network's choice).
/// </summary>
public sealed class WebPacing
{
    /// <summary>Fewest and most frames (exclusive) between a request and its answer.</summary>
    public const int MinLatencyFrames = 2;
    public const int MaxLatencyFrames = 8;

    private const int RANDOM_STREAM = 0x3EB0;
    private readonly Random random;
    private bool lateSaid;

    public WebPacing(Random random, float patienceSeconds)
    {
        this.random = random;
        PatienceSeconds = patienceSeconds;
    }

    /// <summary>A pacing drawn from the run's seed (see <see cref="GameRandom.Stream"/>).</summary>
    public static WebPacing FromSeed(float patienceSeconds) => new(GameRandom.Stream(RANDOM_STREAM), patienceSeconds);

    /// <summary>How long one frame may wait for an answer that is due; infinity waits for the request's own timeout.</summary>
    public float PatienceSeconds { get; }

    /// <summary>Answers that were not in when due and came in a later frame than drawn.</summary>
    public int LateAnswers { get; private set; }

    internal int DrawLatency() => random.Next(MinLatencyFrames, MaxLatencyFrames);

    internal void SayLate(string url)
    {
        LateAnswers++;
        if (lateSaid) return;
        lateSaid = true;
        EngineLog.Info($"Web answer from \"{url}\" came later than its drawn frame; this run's answers may land on other frames than a rerun's.");
    }
}

namespace Slidefire.Engine;

/// <summary>
/// Frame times of a run in bounded memory, however many frames it lasts: a histogram of buckets
/// 1% wide from a microsecond to two minutes, each keeping its count and its largest sample.
/// A percentile is the largest sample of the bucket that holds its rank, so it is exact when
/// the samples there agree and within 1% above the true value otherwise. Recording costs
/// nothing per frame.
/// </summary>
public sealed class FrameStats
{
    private const double Smallest = 1e-6;
    private const double Largest = 120.0;
    private static readonly double logStep = Math.Log(1.01);
    private static readonly int bucketCount = (int)Math.Ceiling(Math.Log(Largest / Smallest) / logStep) + 2;

    private readonly int[] counts = new int[bucketCount];
    private readonly float[] highest = new float[bucketCount];
    private double total;

    /// <summary>The capacity is no longer needed: the memory is the same for any run.</summary>
    public FrameStats(int capacity = 0) { }

    public int Count { get; private set; }

    /// <summary>The longest frame recorded, in seconds.</summary>
    public float Max { get; private set; }

    /// <summary>Bytes the main thread allocated during the frames counted for allocation.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Frames whose allocation was counted (a frame that loads a scene is left out by the host).</summary>
    public int AllocatedFrames { get; private set; }

    public void AddAllocated(long bytes)
    {
        AllocatedBytes += Math.Max(0, bytes);
        AllocatedFrames++;
    }

    /// <summary>Records one frame of <paramref name="seconds"/>.</summary>
    public void Add(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) return;
        int b = Bucket(seconds);
        counts[b]++;
        if (seconds > highest[b]) highest[b] = seconds;
        if (seconds > Max) Max = seconds;
        total += seconds;
        Count++;
    }

    private static int Bucket(float seconds)
    {
        if (seconds <= Smallest) return 0;
        double i = Math.Log(seconds / Smallest) / logStep;
        return (int)Math.Min(bucketCount - 1, 1 + Math.Floor(i));
    }

    /// <summary>Forgets what came before (e.g. the first frames that load the scene).</summary>
    public void Clear()
    {
        Array.Clear(counts);
        Array.Clear(highest);
        total = 0;
        Max = 0;
        Count = 0;
        AllocatedBytes = 0;
        AllocatedFrames = 0;
    }

    /// <summary>Nearest-rank percentile: the sample at rank ceil(fraction x count), as the histogram holds it.</summary>
    public float Percentile(double fraction)
    {
        if (Count == 0) return 0f;
        long rank = Math.Clamp((long)Math.Ceiling(fraction * Count), 1, Count);
        long seen = 0;
        for (int b = 0; b < bucketCount; b++)
        {
            seen += counts[b];
            if (seen >= rank) return highest[b];
        }
        return Max;
    }

    public FrameSummary Summarize()
    {
        if (Count == 0) return default;
        return new FrameSummary(
            Count,
            Percentile(0.5),
            Percentile(0.99),
            total > 0 ? Count / total : 0,
            AllocatedFrames == 0 ? 0 : AllocatedBytes / (double)AllocatedFrames);
    }

    /// <summary>Nearest-rank percentile of an ascending array: the smallest sample at or above the fraction.</summary>
    internal static float Percentile(float[] ascending, double fraction)
    {
        int rank = (int)Math.Ceiling(fraction * ascending.Length);
        return ascending[Math.Clamp(rank - 1, 0, ascending.Length - 1)];
    }
}

/// <summary>Median and 99th-percentile frame time in seconds, the mean frames per second and the main thread's allocation per frame.</summary>
public readonly record struct FrameSummary(int Frames, float Median, float P99, double FramesPerSecond, double BytesPerFrame = 0)
{
    public override string ToString() => Frames == 0
        ? "no frames measured"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Frames} frames: median {Median * 1000f:0.00} ms, 99th percentile {P99 * 1000f:0.00} ms, {FramesPerSecond:0.0} fps, {BytesPerFrame:0} bytes allocated per frame (scene loads left out)");
}

namespace Slidefire.Desktop;

/// <summary>
/// Frame times of a window run, kept in a preallocated buffer so that recording costs nothing
/// per frame. The report sorts a copy once, at the end.
/// </summary>
public sealed class FrameStats
{
    private float[] samples;

    public FrameStats(int capacity = 4096) => samples = new float[Math.Max(16, capacity)];

    public int Count { get; private set; }

    /// <summary>Bytes the main thread allocated during the recorded frames.</summary>
    public long AllocatedBytes { get; private set; }

    public void AddAllocated(long bytes) => AllocatedBytes += Math.Max(0, bytes);

    /// <summary>Records one frame of <paramref name="seconds"/>; grows rarely (doubling).</summary>
    public void Add(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) return;
        if (Count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
        samples[Count++] = seconds;
    }

    /// <summary>Forgets what came before (e.g. the first frames that load the scene).</summary>
    public void Clear()
    {
        Count = 0;
        AllocatedBytes = 0;
    }

    public FrameSummary Summarize()
    {
        if (Count == 0) return default;
        var sorted = new float[Count];
        Array.Copy(samples, sorted, Count);
        Array.Sort(sorted);
        double total = 0;
        foreach (float s in sorted) total += s;
        return new FrameSummary(
            Count,
            Percentile(sorted, 0.5),
            Percentile(sorted, 0.99),
            total > 0 ? Count / total : 0,
            AllocatedBytes / (double)Count);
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
            $"{Frames} frames: median {Median * 1000f:0.00} ms, 99th percentile {P99 * 1000f:0.00} ms, {FramesPerSecond:0.0} fps, {BytesPerFrame:0} bytes allocated per frame");
}

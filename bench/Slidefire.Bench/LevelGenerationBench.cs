using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Slidefire.Bench;

/// <summary>
/// Generating a level from its number, the reachability check of every try included, with one
/// generator reused as the game does.
///   dotnet run -c Release --project bench/Slidefire.Bench -- --filter '*LevelGenerationBench*' --job short
/// A one-shot run over a span of numbers: time per level (mean, slowest), tries, and bytes allocated:
///   dotnet run -c Release --project bench/Slidefire.Bench -- level-generate [first last]
/// </summary>
[MemoryDiagnoser]
public class LevelGenerationBench
{
    [Params(21, 93, 100)]
    public int Number;

    private readonly LevelGenerator generator = new(LevelReachability.ShotReach(LevelReachability.FALLBACK_RANGE));

    [GlobalSetup]
    public void Setup() => generator.Generate(Number);

    [Benchmark]
    public LevelScriptable? Generate() => generator.Generate(Number);

    public static void RunOnce(string[] args)
    {
        int first = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 21;
        int last = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1020;
        var generator = new LevelGenerator();
        // Warm: the first generation compiles the code and sizes the buffers.
        generator.Generate(first);
        double total = 0, slowest = 0;
        int slowestNumber = first, tries = 0, mostTries = 0, failed = 0;
        long bytes = 0, mostBytes = 0;
        var times = new double[last - first + 1];
        int collections = GC.CollectionCount(0);
        for (int n = first; n <= last; n++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            var level = generator.Generate(n);
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            long made = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (level is null) failed++;
            total += ms;
            times[n - first] = ms;
            bytes += made;
            mostBytes = Math.Max(mostBytes, made);
            tries += generator.LastAttempts;
            mostTries = Math.Max(mostTries, generator.LastAttempts);
            if (ms > slowest) (slowest, slowestNumber) = (ms, n);
        }
        int count = last - first + 1;
        collections = GC.CollectionCount(0) - collections;
        Array.Sort(times);
        Console.WriteLine($"levels {first}..{last}: {count} generated, {failed} without a sound level");
        Console.WriteLine($"time per level: mean {total / count:0.000} ms, 99th percentile {times[(int)(count * 0.99)]:0.000} ms, "
                          + $"99.9th {times[(int)(count * 0.999)]:0.000} ms, slowest {slowest:0.000} ms (level {slowestNumber}; {collections} collections in the run)");
        Console.WriteLine($"tries per level: mean {tries / (double)count:0.00}, most {mostTries}");
        Console.WriteLine($"allocated per level: mean {bytes / count} bytes, most {mostBytes} bytes");
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace Slidefire.Platform;

/// <summary>
/// Each client's share of the collector: a bucket of requests and one of bytes, refilled at a
/// steady rate. A client is one install on one address, so a flood from one cannot crowd the
/// others out, nor fill the disk in a second.
/// </summary>
public sealed class CollectorLimits(CollectorLimitSettings settings)
{
    private const int MAX_CLIENTS = 10_000;

    private readonly ConcurrentDictionary<string, Bucket> clients = new(StringComparer.Ordinal);

    public CollectorLimitSettings Settings { get; } = settings;

    private sealed class Bucket
    {
        public double Requests;
        public double Bytes;
        public double LastSeconds;
    }

    /// <summary>Takes one request of <paramref name="bytes"/> from the client's share; false, with the seconds to wait, when it has none left.</summary>
    public bool Take(string client, int bytes, out double retryAfterSeconds)
    {
        retryAfterSeconds = 0;
        double now = Settings.Clock?.Invoke() ?? Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        if (clients.Count > MAX_CLIENTS) Forget(now);
        var bucket = clients.GetOrAdd(client, _ => new Bucket { Requests = Settings.BurstRequests, Bytes = Settings.BurstBytes, LastSeconds = now });
        lock (bucket)
        {
            double elapsed = Math.Max(0, now - bucket.LastSeconds);
            bucket.LastSeconds = now;
            bucket.Requests = Math.Min(Settings.BurstRequests, bucket.Requests + elapsed * Settings.RequestsPerSecond);
            bucket.Bytes = Math.Min(Settings.BurstBytes, bucket.Bytes + elapsed * Settings.BytesPerSecond);
            if (bucket.Requests >= 1 && bucket.Bytes >= bytes)
            {
                bucket.Requests -= 1;
                bucket.Bytes -= bytes;
                return true;
            }
            double forRequest = bucket.Requests >= 1 ? 0 : (1 - bucket.Requests) / Math.Max(1e-9, Settings.RequestsPerSecond);
            double forBytes = bucket.Bytes >= bytes ? 0 : (bytes - bucket.Bytes) / Math.Max(1e-9, Settings.BytesPerSecond);
            retryAfterSeconds = Math.Max(forRequest, forBytes);
            return false;
        }
    }

    /// <summary>Clients whose buckets are full again are as good as new: they can go.</summary>
    private void Forget(double now)
    {
        foreach (var (key, bucket) in clients)
        {
            if (now - bucket.LastSeconds > Settings.BurstRequests / Math.Max(1e-9, Settings.RequestsPerSecond)) clients.TryRemove(key, out _);
        }
    }
}

/// <summary>How much each collector client may send.</summary>
public sealed class CollectorLimitSettings
{
    /// <summary>Requests a client may send at once after a quiet spell.</summary>
    public double BurstRequests { get; init; } = 200;

    /// <summary>
    /// Requests a client may send per second in the long run: a player sends about one a second
    /// (a batch per service every few seconds), a headless autoplay run at twenty times the speed
    /// of play about thirty. The bytes are what guards the disk.
    /// </summary>
    public double RequestsPerSecond { get; init; } = 50;

    public double BurstBytes { get; init; } = 4 * 1024 * 1024;

    public double BytesPerSecond { get; init; } = 512 * 1024;

    /// <summary>Seconds on a steady clock; the stopwatch when null (tests give their own).</summary>
    public Func<double>? Clock { get; init; }
}

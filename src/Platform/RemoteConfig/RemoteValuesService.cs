using System.Globalization;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>Whether the remote values service can be used.</summary>
public enum RemoteServiceStatus
{
    Available = 0,
    /// <summary>No publisher backend is set, so there is nowhere to fetch from.</summary>
    UnavailableNoBackend = 1,
}

/// <summary>How the last fetch ended.</summary>
public enum RemoteFetchStatus
{
    NoFetchYet = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>The outcome of the last fetch and, once one succeeded, when.</summary>
public readonly record struct RemoteFetchInfo(RemoteFetchStatus LastFetchStatus, DateTime FetchTime);

/// <summary>
/// The stand-in for the remote configuration service: fetches the publisher backend's remote
/// values, holds them until they are activated, then reports them by key as text. Every step is a
/// game task that finishes on the main thread.
/// </summary>
public sealed class RemoteValuesService
{
    /// <summary>How long a fetch may take by default before it counts as failed.</summary>
    public const float FETCH_TIMEOUT_SECONDS = 10f;

    private static RemoteValuesService? app;
    private static RemoteValuesService? instance;

    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private List<KeyValuePair<string, string>>? fetched;
    private List<KeyValuePair<string, string>> active = new();
    private DateTime lastSuccess = DateTime.MinValue;

    /// <summary>The service's handle once <see cref="CheckAvailabilityAsync"/> has found it usable; null before.</summary>
    public static RemoteValuesService? App => app;

    /// <summary>The handle that every step acts on.</summary>
    public static RemoteValuesService Default => instance ??= new RemoteValuesService();

    public RemoteFetchInfo Info { get; private set; }

    /// <summary>Remote values are a handful of short texts; an answer past this size is refused unread.</summary>
    public const int MAX_ANSWER_BYTES = 256 * 1024;

    /// <summary>How long a fetch may take before it counts as failed (a deployment setting).</summary>
    public float FetchTimeoutSeconds { get; set; } = FETCH_TIMEOUT_SECONDS;

    /// <summary>Requests sent to the backend, for tests and the run report.</summary>
    public int FetchRequests { get; private set; }

    /// <summary>Available when a publisher backend is set.</summary>
    public static async GameTask<RemoteServiceStatus> CheckAvailabilityAsync()
    {
        await Wait.NextFrame();
        if (!PublisherServices.IsConfigured) return RemoteServiceStatus.UnavailableNoBackend;
        app = Default;
        return RemoteServiceStatus.Available;
    }

    /// <summary>Values that keys without a fetched value report.</summary>
    public GameTask SetDefaultsAsync(IDictionary<string, string> values)
    {
        defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
        return GameTask.CompletedTask;
    }

    /// <summary>
    /// Asks the backend for its values unless the last successful fetch is younger than
    /// <paramref name="cacheExpiry"/> (zero always asks). Finishes in any case; <see cref="Info"/> tells how it went.
    /// </summary>
    public async GameTask FetchAsync(TimeSpan cacheExpiry)
    {
        if (fetched is not null && Info.LastFetchStatus == RemoteFetchStatus.Success && DateTime.UtcNow - lastSuccess < cacheExpiry) return;
        FetchRequests++;
        var response = await WebRequests.Get(PublisherServices.RemoteConfigUrl, timeoutSeconds: FetchTimeoutSeconds, maxBytes: MAX_ANSWER_BYTES);
        string? problem = response.IsSuccess ? null : response.Error ?? response.Result.ToString();
        List<KeyValuePair<string, string>>? values = null;
        if (problem is null)
        {
            values = RemoteConfigEndpoint.Parse(response.Text, out problem);
        }
        if (values is null)
        {
            EngineLog.Warning($"Remote values could not be fetched from \"{response.Url}\": {problem}");
            Info = Info with { LastFetchStatus = RemoteFetchStatus.Failure };
            return;
        }
        fetched = values;
        lastSuccess = DateTime.UtcNow;
        Info = new RemoteFetchInfo(RemoteFetchStatus.Success, lastSuccess);
    }

    /// <summary>Makes the last fetched values the ones reported; true when there were any to take.</summary>
    public GameTask<bool> ActivateAsync()
    {
        if (fetched is null) return GameTask.FromResult(false);
        active = fetched;
        fetched = null;
        return GameTask.FromResult(true);
    }

    /// <summary>Every key with a value, fetched keys in the backend's order, then defaults not fetched.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = new List<string>(active.Count + defaults.Count);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, _) in active) if (seen.Add(key)) keys.Add(key);
            foreach (var key in defaults.Keys) if (seen.Add(key)) keys.Add(key);
            return keys;
        }
    }

    /// <summary>The text of <paramref name="key"/>: its activated value, else its default, else empty.</summary>
    public string GetValue(string key)
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (active[i].Key == key) return active[i].Value;
        }
        return defaults.TryGetValue(key, out string? value) ? value : string.Empty;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"remote values ({active.Count} active)");

    /// <summary>Forgets every handle and value, for tests.</summary>
    public static void Reset()
    {
        app = null;
        instance = null;
    }
}

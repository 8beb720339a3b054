namespace Slidefire.Platform;

/// <summary>How a <see cref="PublisherBackend"/> is set up.</summary>
public sealed class BackendSettings
{
    /// <summary>The remote values shipped with the game, next to the program.</summary>
    public static string DefaultRemoteValuesFile => Path.Combine(AppContext.BaseDirectory, "content", "Backend", "remote-config.json");

    /// <summary>Loopback port to listen on; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The JSON object of remote keys and their text values; read again at every request, so edits show at once.</summary>
    public string RemoteValuesFile { get; init; } = DefaultRemoteValuesFile;

    /// <summary>
    /// The backend's data folder: the collector's SQLite database "collector.db" lives here. Null
    /// (and no <see cref="CollectorFolder"/>, no <see cref="Database"/>) keeps the events in memory for the backend's life.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder of "collector.db" when no <see cref="DataFolder"/> is given (the game's own backend keeps it in "collector" of its data folder).</summary>
    public string? CollectorFolder { get; init; }

    /// <summary>A PostgreSQL connection string for the collector; null takes <see cref="CollectorDatabase.CONNECTION_VARIABLE"/>, and without it SQLite.</summary>
    public string? Database { get; init; }

    /// <summary>Read <see cref="CollectorDatabase.CONNECTION_VARIABLE"/> when <see cref="Database"/> is null (off for tests that must stay on SQLite).</summary>
    public bool DatabaseFromEnvironment { get; init; } = true;

    /// <summary>Each collector client's share of requests and bytes.</summary>
    public CollectorLimitSettings CollectorLimits { get; init; } = new();

    /// <summary>
    /// The folder that stands for the publisher's hosting account (see <see cref="HostingFiles"/>);
    /// null serves no hosting.
    /// </summary>
    public string? HostingFolder { get; init; }

    /// <summary>The API token the hosting's file manager and download accept; never shipped, never logged. Null accepts none.</summary>
    public string? HostingToken { get; init; }

    /// <summary>The environment variable the backend command reads the hosting token from (never a command-line argument).</summary>
    public const string HostingTokenVariable = "SLIDEFIRE_HOSTING_TOKEN";

    /// <summary>
    /// Told of every request the backend could not serve as it should (a remote values file that is
    /// missing or not valid JSON). Called on a server thread.
    /// </summary>
    public Action<string>? OnProblem { get; init; }
}

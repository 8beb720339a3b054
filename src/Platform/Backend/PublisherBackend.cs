using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Slidefire.Platform;

/// <summary>Answers one request of a route.</summary>
public delegate Task BackendHandler(HttpContext context, PublisherBackend backend);

/// <summary>
/// The publisher's services on a desktop: a small HTTP server on loopback (Kestrel, with no web
/// host around it, so it is up in a few milliseconds). Each service brings its endpoints in
/// <see cref="MapServiceEndpoints"/>; an endpoint is a method and an exact path. The game starts one
/// in-process on a free port; <c>Slidefire backend --port N</c> runs one alone.
/// </summary>
public sealed class PublisherBackend : IAsyncDisposable, IDisposable
{
    private readonly ConcurrentDictionary<string, BackendHandler> routes = new(StringComparer.Ordinal);
    private readonly KestrelServer server;
    private long requests;
    private int stopped;

    private PublisherBackend(BackendSettings settings, KestrelServer server, CollectorDatabase database)
    {
        Settings = settings;
        this.server = server;
        Collector = new AnalyticsCollector(database, new CollectorLimits(settings.CollectorLimits), settings.OnProblem);
    }

    /// <summary>The analytics events the backend has taken in.</summary>
    public AnalyticsCollector Collector { get; }

    public BackendSettings Settings { get; }

    /// <summary>"http://127.0.0.1:PORT", no slash at the end.</summary>
    public string BaseUrl { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>Requests answered since start, for the load figures.</summary>
    public long RequestCount => Interlocked.Read(ref requests);

    /// <summary>
    /// Starts a backend with every service endpoint. Null, with the reason, when it cannot listen
    /// (the port is taken, for example).
    /// </summary>
    public static PublisherBackend? Start(BackendSettings settings, out string? error)
    {
        error = null;
        var options = new KestrelServerOptions
        {
            AddServerHeader = false,
            ApplicationServices = new ServiceCollection().BuildServiceProvider(),
        };
        options.Limits.MaxRequestBodySize = 1024 * 1024;
        options.Listen(IPAddress.Loopback, settings.Port);
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance);
        var database = OpenDatabase(settings, out error);
        if (database is null) return null;
        var server = new KestrelServer(Options.Create(options), transport, NullLoggerFactory.Instance);
        var backend = new PublisherBackend(settings, server, database);
        backend.MapServiceEndpoints();
        try
        {
            Task.Run(() => server.StartAsync(new Application(backend), CancellationToken.None)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            error = $"the publisher backend cannot listen on 127.0.0.1:{settings.Port}: {e.Message}";
            server.Dispose();
            database.Dispose();
            return null;
        }
        string address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "";
        backend.BaseUrl = address.TrimEnd('/');
        backend.Port = Uri.TryCreate(backend.BaseUrl, UriKind.Absolute, out var uri) ? uri.Port : settings.Port;
        return backend;
    }

    /// <summary>The collector's database as the settings name it; null, with the reason, when it cannot be opened.</summary>
    private static CollectorDatabase? OpenDatabase(BackendSettings settings, out string? error)
    {
        error = null;
        string? named = settings.Database ?? (settings.DatabaseFromEnvironment ? Environment.GetEnvironmentVariable(CollectorDatabase.CONNECTION_VARIABLE) : null);
        string? folder = settings.DataFolder ?? settings.CollectorFolder;
        try
        {
            if (!string.IsNullOrWhiteSpace(named)) return CollectorDatabase.OpenPostgres(named);
            return folder is null ? CollectorDatabase.OpenInMemory() : CollectorDatabase.OpenSqlite(Path.Combine(folder, CollectorDatabase.FILE_NAME));
        }
        catch (Exception e) when (CollectorDatabase.IsOpenFailure(e))
        {
            error = string.IsNullOrWhiteSpace(named)
                ? $"the collector database in \"{folder}\" cannot be opened: {e.Message}"
                : $"the collector's PostgreSQL database cannot be opened: {e.Message}";
            return null;
        }
    }

    /// <summary>Every service's endpoints. A new service adds its line here.</summary>
    private void MapServiceEndpoints()
    {
        TimeEndpoint.Map(this);
        RemoteConfigEndpoint.Map(this);
        AnalyticsCollectorEndpoint.Map(this);
        HostingEndpoint.Map(this);
        DashboardEndpoint.Map(this);
    }

    /// <summary>Adds (or replaces) the handler of <paramref name="method"/> on the exact <paramref name="path"/>.</summary>
    public void Map(string method, string path, BackendHandler handler) =>
        routes[Key(method, path)] = handler;

    private static string Key(string method, string path) => method.ToUpperInvariant() + " " + path;

    internal void Problem(string message) => Settings.OnProblem?.Invoke(message);

    private async Task Serve(HttpContext context)
    {
        Interlocked.Increment(ref requests);
        var request = context.Request;
        string path = request.Path.Value ?? "/";
        if (path.Length > 1) path = path.TrimEnd('/');
        if (routes.TryGetValue(Key(request.Method, path), out var handler))
        {
            await handler(context, this);
            return;
        }
        // A known path asked with another method is told so; anything else is simply not here.
        bool known = false;
        foreach (string key in routes.Keys) known |= key.EndsWith(" " + path, StringComparison.Ordinal);
        context.Response.StatusCode = known ? StatusCodes.Status405MethodNotAllowed : StatusCodes.Status404NotFound;
    }

    // Off the caller's thread: the game's main thread has a context that only its own loop runs.
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1) return;
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await server.StopAsync(grace.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        server.Dispose();
        Collector.Dispose();
    }

    /// <summary>Kestrel's side of the server: one fresh context per request, handed to <see cref="Serve"/>.</summary>
    private sealed class Application(PublisherBackend backend) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public async Task ProcessRequestAsync(HttpContext context)
        {
            try
            {
                await backend.Serve(context);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                backend.Problem($"{context.Request.Method} {context.Request.Path} failed: {e.Message}");
                if (!context.Response.HasStarted) context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            }
        }

        public void DisposeContext(HttpContext context, Exception? exception) { }
    }
}

using Slidefire.Engine;
using Slidefire.Platform;

namespace Slidefire.Platform;

/// <summary>
/// Points the game's publisher services at a backend: the one given by --publisher, or by default
/// a backend started in this process on a free loopback port, so the game plays with no internet.
/// --offline puts a transport in place that fails every request as a connection error;
/// <see cref="SetOffline"/> takes it away again (F2 in the window).
/// </summary>
public static class PublisherConnection
{
    private static Task<PublisherBackend?>? starting;
    private static string? startError;
    private static PublisherBackend? inProcess;

    /// <summary>The backend this process runs, if it runs one.</summary>
    public static PublisherBackend? InProcess => inProcess;

    public static bool IsOffline => WebRequests.Transport == (WebTransport)WebTransports.Offline;

    /// <summary>Sets the services up for a run; the in-process backend starts in the background.</summary>
    public static void Open(string? publisherUrl, bool offline)
    {
        SetOffline(offline);
        if (publisherUrl is not null) PublisherServices.BaseUrl = publisherUrl;
        else BeginInProcess();
    }

    /// <summary>
    /// Returns once the services have a backend, starting the in-process one if none is set. When it
    /// cannot start, the reason is said once and the game goes on: its start scene shows the
    /// no-network panel, as with a backend that is down.
    /// </summary>
    public static bool WaitReady()
    {
        if (PublisherServices.IsConfigured) return true;
        BeginInProcess();
        inProcess = starting!.GetAwaiter().GetResult();
        starting = null;
        if (inProcess is null)
        {
            Console.Error.WriteLine($"Slidefire: {startError}");
            EngineLog.Error("Publisher backend: " + startError);
            return false;
        }
        PublisherServices.BaseUrl = inProcess.BaseUrl;
        EngineLog.Info("Publisher backend listening on " + inProcess.BaseUrl);
        return true;
    }

    private static void BeginInProcess()
    {
        if (PublisherServices.IsConfigured || starting is not null) return;
        var settings = new BackendSettings
        {
            DataFolder = DataFolder.Path,
            // The game's own stand-in keeps to its data folder; a shared database is the backend command's.
            DatabaseFromEnvironment = false,
            // Server threads hand their problems to the game's log on the main thread.
            OnProblem = problem => MainThread.Post(() => EngineLog.Error("Publisher backend: " + problem)),
        };
        starting = Task.Run(() =>
        {
            var backend = PublisherBackend.Start(settings, out string? error);
            startError = error;
            return backend;
        });
    }

    public static void SetOffline(bool offline)
    {
        if (offline) WebRequests.Transport = WebTransports.Offline;
        else if (IsOffline) WebRequests.Transport = null;
    }

    public static void Close()
    {
        var backend = inProcess ?? starting?.GetAwaiter().GetResult();
        inProcess = null;
        starting = null;
        if (backend is null) return;
        if (PublisherServices.BaseUrl == backend.BaseUrl) PublisherServices.BaseUrl = null;
        backend.Dispose();
    }
}

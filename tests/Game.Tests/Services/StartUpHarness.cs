using System.Diagnostics;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

/// <summary>
/// A real publisher backend on a free loopback port for the start-up tests, with its remote values
/// file in a temporary folder, and a clean engine and service state for each test.
/// </summary>
public abstract class StartUpHarness : IDisposable
{
    protected const string VALUES = """{ "interstitial_time": "45", "rate_us_request": "12", "interstitial_active": "False", "extra": "1,234.5" }""";

    private readonly string folder = Directory.CreateTempSubdirectory("publisher").FullName;
    protected readonly PublisherBackend backend;
    protected readonly HeadlessDriver driver = new();
    protected readonly List<string> diagnostics = new();
    protected readonly List<string> engineLines = new();

    protected StartUpHarness()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        PublisherServiceState.Reset();
        backend = PublisherBackend.Start(new BackendSettings { RemoteValuesFile = Path.Combine(folder, "remote.json") }, out string? error)
                  ?? throw new InvalidOperationException(error);
        PublisherServices.BaseUrl = backend.BaseUrl;
        SetRemoteValues(VALUES);
        KestrovaSDKUtils.DiagnosticSink = diagnostics.Add;
        EngineLog.Sink = (severity, line) => engineLines.Add(severity + " " + line);
        GameBoot.RegisterScenes();
    }

    public void Dispose()
    {
        KestrovaSDKUtils.DiagnosticSink = null;
        EngineLog.Sink = null;
        PublisherServices.BaseUrl = null;
        backend.Dispose();
        ActionManager.ClearActionManagerData();
        PublisherServiceState.Reset();
        EngineRuntime.Reset();
        Directory.Delete(folder, recursive: true);
    }

    protected void SetRemoteValues(string json) => File.WriteAllText(backend.Settings.RemoteValuesFile, json);

    protected static string? SceneName => SceneLoader.Current?.Name;

    /// <summary>Steps frames (letting the network answer between them) until the condition holds; the wall-clock bound only stops a hung test.</summary>
    protected void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "never happened: " + what);
            driver.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>As <see cref="StepUntil"/>, but each request in flight is answered before the next frame: the network is "fast".</summary>
    protected void StepWithFastNetworkUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "never happened: " + what);
            driver.Step();
            while (WebRequests.InFlight > MainThread.PendingCount && clock.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(1);
        }
    }

    /// <summary>Runs the start scene until "Main" stands.</summary>
    protected void StartToMain()
    {
        GameBoot.Start();
        StepUntil(() => SceneName == "Main" && !SceneLoader.IsLoadPending, "the game scene");
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    protected static int ClosedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    protected static bool Offline
    {
        set => WebRequests.Transport = value ? WebTransports.Offline : null;
    }
}

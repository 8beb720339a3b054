using Microsoft.Playwright;
using Platform.Tests.Collector;
using Slidefire.Platform;

namespace Platform.Tests.Dashboard;

/// <summary>
/// The browser and the known players' backend, started once for the class: launching chromium is
/// most of a page test's time. The pages only read, so they share the backend; a test that adds
/// events brings its own (<see cref="DashboardBrowser.StartBackend"/>).
/// </summary>
public sealed class DashboardBrowser : IAsyncLifetime
{
    private readonly List<(PublisherBackend Backend, string Folder)> backends = new();
    private IPlaywright? playwright;

    public IBrowser? Browser { get; private set; }

    /// <summary>The known players' backend the page tests read.</summary>
    public PublisherBackend? Known { get; private set; }

    public async Task InitializeAsync()
    {
        if (TestServices.Chromium is null) return;
        Known = StartBackend();
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = TestServices.Chromium,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu"],
        });
    }

    /// <summary>A backend of its own in an empty folder, holding the known players, closed with the fixture.</summary>
    public PublisherBackend StartBackend()
    {
        string folder = Directory.CreateTempSubdirectory("dashboard").FullName;
        var backend = PublisherBackend.Start(new BackendSettings { DataFolder = folder, DatabaseFromEnvironment = false }, out string? error)
                      ?? throw new InvalidOperationException(error);
        backends.Add((backend, folder));
        KnownEvents.Store(backend.Collector.Database);
        return backend;
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null) await Browser.DisposeAsync();
        playwright?.Dispose();
        foreach (var (backend, folder) in backends)
        {
            await backend.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

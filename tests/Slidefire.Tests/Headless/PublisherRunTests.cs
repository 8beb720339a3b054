/*
 * Checks the game with and without its publisher services: an offline start, the command line's
 * publisher options, a remote value that brings the review prompt, and the backend command. The
 * in-process tests set static switches such as PublisherServices.BaseUrl, start a headless run,
 * then read its JSON report, its exit code or the world it left standing. Those statics outlive a
 * test, so they are put back afterwards. The backend command runs through ChildRun and is judged
 * by its exit code and printed lines.
 */
using Slidefire.Autoplay;
using System.Text.Json;
using Slidefire.App;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Slidefire.Tests.Headless;

public sealed class PublisherRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this clears the engine's and the actions'
    /// static state before every one.
    /// </summary>
    public PublisherRunTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    /// <summary>
    /// Runs even after a failed assertion, so a publisher state set halfway through a test does not
    /// reach the next one.
    /// </summary>
    public void Dispose()
    {
        EngineRuntime.Reset();
        PublisherServiceState.Reset();
    }

    [Fact]
    public void An_offline_start_stays_on_the_start_scene_behind_one_network_panel()
    {
        PublisherConnection.SetOffline(true);
        Assert.True(PublisherConnection.IsOffline);

        // With a connection, 90 frames reach "Main", so a run that still stands on the start scene
        // at the end was held there by the offline switch.
        var report = HeadlessRun.Execute(90, seed: 3, autoplay: true);
        using var doc = JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;

        Assert.Equal(1, root.GetProperty("networkPanels").GetInt32());
        // The autoplay taps RETRY about once a second while the panel stands.
        Assert.InRange(root.GetProperty("networkRetries").GetInt32(), 1, 2);
        Assert.False(root.GetProperty("gameStarted").GetBoolean());
        // The report gives -1 when the game was not reached; a run that gets there has a positive
        // time.
        Assert.Equal(-1, root.GetProperty("startupMs").GetDouble());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.Equal(GameBoot.START_SCENE, SceneLoader.Current?.Name);
        Assert.True(World.FindFirst<SDKNetworkFailedPanel>()!.IsShown);

        // Going online again must also leave WebRequests without a transport, or later requests in
        // this process would still go through it.
        PublisherConnection.SetOffline(false);
        Assert.False(PublisherConnection.IsOffline);
        Assert.Null(WebRequests.Transport);
    }

    [Fact]
    public void A_headless_run_that_never_reaches_the_game_ends_with_its_own_exit_code()
    {
        PublisherConnection.SetOffline(true);
        try
        {
            var options = Options.Parse(["--headless", "--autoplay", "--frames", "30", "--offline"], out string? problem)!;
            Assert.Null(problem);
            var standardError = new StringWriter();
            var before = Console.Error;
            Console.SetError(standardError);
            // Declared outside the try so that it is checked only after the error writer, shared
            // by the whole process, is back in place.
            int code;
            try { code = HeadlessCommand.Run(options); }
            finally { Console.SetError(before); }

            Assert.Equal(ExitCodes.GameNotReached, code);
            Assert.Contains("before the game scene was reached; the time check failed", standardError.ToString());
        }
        finally
        {
            PublisherConnection.SetOffline(false);
        }
    }

    /// <summary>
    /// The last column is null for an accepted line, else the option the problem text must begin
    /// with. An accepted address is kept as written, closing slash included; another scheme, a user
    /// name in the address or a missing value is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--publisher", "https://publisher.example.com/" }, "https://publisher.example.com/", false, null)]
    [InlineData(new[] { "--offline" }, null, true, null)]
    [InlineData(new[] { "--publisher", "ftp://publisher.example.com" }, null, false, "--publisher")]
    [InlineData(new[] { "--publisher", "https://user@publisher.example.com" }, null, false, "--publisher")]
    [InlineData(new[] { "--publisher" }, null, false, "--publisher")]
    public void The_command_line_takes_a_publisher_address_and_offline(string[] args, string? publisher, bool offline, string? error)
    {
        var options = Options.Parse(args, out string? problem);

        if (error is not null)
        {
            Assert.Null(options);
            Assert.StartsWith(error, problem);
            return;
        }
        Assert.Equal(publisher, options!.Publisher);
        Assert.Equal(offline, options.Offline);
    }

    [Fact]
    public void A_short_remote_review_delay_shows_the_prompt_and_the_autoplay_rates_it()
    {
        string folder = Directory.CreateTempSubdirectory("publisher").FullName;
        string values = Path.Combine(folder, "remote.json");
        File.WriteAllText(values, """{ "rate_us_request": "1" }""");
        using var backend = PublisherBackend.Start(new BackendSettings { RemoteValuesFile = values }, out string? error)
                            ?? throw new InvalidOperationException(error);
        // Set before the run so that its requests go to the local backend. The finally clears it
        // before the backend is disposed at the method's end.
        PublisherServices.BaseUrl = backend.BaseUrl;
        try
        {
            // Long enough for the tutorial and the door after it, where the prompt may come.
            var report = HeadlessRun.Execute(9000, seed: 3, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;

            Assert.True(root.GetProperty("reviewRequested").GetBoolean());
            Assert.Equal(1, root.GetProperty("reviewsRated").GetInt32());
            Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
            Assert.True(Kestrova.PrefManager.IsRateUsRequested());
        }
        finally
        {
            PublisherServices.BaseUrl = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>The backend command on its own, in child processes of the game beside the other tests.</summary>
[Collection("Child process: backend")]
public sealed class BackendCommandTests
{
    [Fact]
    public async Task The_backend_command_refuses_bad_options_and_its_load_loop_stops_by_itself()
    {
        Assert.Equal(2, (await ChildRun.CommandAsync("backend", "--port", "seventy")).Code);
        Assert.Equal(2, (await ChildRun.CommandAsync("backend", "--load", "999")).Code);
        var (code, output, errors) = await ChildRun.CommandAsync("backend", "--load", "1", "--clients", "2");
        Assert.True(code == 0, output + errors);
        Assert.Matches(@"Time check load: \d+ answers with a date header, 0 failures, 2 clients, [\d.]+ s: \d+ requests/s", output);
    }

    [Fact]
    public async Task The_backend_keeps_its_collector_in_the_data_folder_it_is_given_and_says_when_its_database_cannot_open()
    {
        string dir = Directory.CreateTempSubdirectory("backend-data").FullName;
        var (code, output, _) = await ChildRun.CommandAsync("backend", "--load", "1", "--load-target", "collector", "--clients", "2", "--data-dir", dir, "--synthetic", "1500");
        // A host that begins with a slash is a socket folder to the PostgreSQL client; this one
        // does not exist, so opening fails with code 1.
        var (failed, _, errors) = await ChildRun.CommandAsync("backend", "--load", "1", "--db", "Host=/nonexistent-socket-folder;Database=none;Timeout=2");
        Assert.Equal(0, code);
        Assert.Equal(1, failed);
        var stored = System.Text.RegularExpressions.Regex.Match(output, @"Stored (\d+) events of simulated players");
        var load = System.Text.RegularExpressions.Regex.Match(output,
            @"Collector load on (.+collector\.db): (\d+) events in \d+ batches stored, 0 failures, 2 clients, [\d.]+ s: \d+ events/s");
        Assert.True(stored.Success && load.Success, output);
        Assert.Equal(Path.Combine(dir, Slidefire.Platform.CollectorDatabase.FILE_NAME), load.Groups[1].Value);
        // The printed batch total leaves out the warm-up batch, yet the table has it: with 1500
        // events stored and 10 batches counted, it holds 1500 events plus 11 batches. The database
        // is closed again before its folder is deleted.
        using (var db = Slidefire.Platform.CollectorDatabase.OpenSqlite(load.Groups[1].Value))
        {
            // The simulated players, the load's warm-up batch and every batch it counted.
            long expected = long.Parse(stored.Groups[1].Value) + Slidefire.Platform.CollectorLoad.EVENTS_PER_BATCH + long.Parse(load.Groups[2].Value);
            Assert.Equal(expected, Slidefire.Platform.CollectorQueries.EventTotal(db));
        }
        Assert.Contains("the collector's PostgreSQL database cannot be opened", errors);
        Directory.Delete(dir, recursive: true);
    }
}

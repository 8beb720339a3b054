/*
 * Drives the start-up from the logo scene to "Main" against a real loopback backend, one frame at
 * a time. Each test first lays down its conditions (kept file, backend answer, transport,
 * timeout), then starts the game and steps frames until a condition holds, because the answers
 * arrive in real time while the logo runs on stepped frames. The result is read from three places:
 * the values in RemoteManager, the kept file on disk, and the diagnostic and engine lines that the
 * harness collects in order. The conditions have to stand before the start, since the fetch
 * belongs to the start-up itself.
 */
using Kestrova;
using Slidefire.Platform;
using Slidefire.Engine;

namespace Game.Tests.Services;

/// <summary>
/// The load of "Main" waits for two things: the end of the logo and an outcome of the fetch, be it
/// an answer, an error or a timeout. Either may come first, and each order has its own test.
/// Without network the fetch is not even begun, so the start waits at the panel.
/// </summary>
public sealed class StartUpTests : StartUpHarness
{
    /// <summary>
    /// Its 30 differs from the backend's 45 and from the 60 that RemoteManager shows when no value
    /// is found, so the number read after a start tells which source was used.
    /// </summary>
    private const string KEPT = """
        {
          "tag": "NO_TAG",
          "remoteParams": [ { "key": "interstitial_time", "value": "30" } ]
        }
        """;

    /// <summary>
    /// A valid file put here before the start makes the run an old user's; without one it counts as
    /// a first run.
    /// </summary>
    private static string KeptPath => DataFolder.Combine(KestrovaCore.REMOTE_CONFIG_FILE);

    // The kept file is written by the writer thread: read as the game reads it, after its write.
    private static string ReadKept()
    {
        BackgroundWrites.FinishAll();
        return File.ReadAllText(KeptPath);
    }

    /// <summary>
    /// Follows a start with nothing kept from end to end: scene, diagnostics, log lines, file on
    /// disk, and the values the game scene ends up with.
    /// </summary>
    [Fact]
    public void A_first_run_shows_the_logo_fetches_keeps_the_values_and_then_loads_main()
    {
        GameBoot.Start();
        // No frame has been stepped yet, so the start scene and its logo handler must already
        // stand when Start returns.
        Assert.Equal(GameBoot.START_SCENE, SceneName);
        Assert.NotNull(World.FindFirst<SDKLogoAnimationEventHandler>());

        // StartToMain calls GameBoot.Start again with no frame in between, so the counts and
        // diagnostics below also show that a repeated start initializes once.
        StartToMain();

        var core = KestrovaCore.Instance!;
        Assert.False(core.IsOldUser);
        Assert.True(core.IsLogoAnimated);
        Assert.Equal(1, core.InitializeCount);
        // The list comparison checks order as well: the remote values are reported before the SDK
        // as a whole. After a failed fetch the first of the two lines is missing.
        Assert.Equal(["Kestrova_Remote Initialized", "Kestrova_SDK Initialized"], diagnostics);
        Assert.Contains(engineLines, l => l == "Info Fetching data...");
        Assert.Contains(engineLines, l => l.StartsWith("Info Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        // The app-events service says it is up a moment after the facade starts it.
        StepUntil(() => FB_Init.Instance.IsInitialized, "the analytics gate open");

        // The kept file holds every pair in the service's order, pretty-printed.
        string kept = ReadKept();
        // The line break and two spaces before the key prove the indented layout; JSON written on
        // one line would not contain them.
        Assert.Contains("\n  \"tag\": \"NO_TAG\"", kept);
        var record = System.Text.Json.JsonSerializer.Deserialize<RemoteParameters>(kept, KestrovaRemoteConfig.JSON)!;
        Assert.Equal(["interstitial_time", "rate_us_request", "interstitial_active", "extra"], record.remoteParams.Select(p => p.key));
        // The value stays text, comma included. Turned into a number and back on the way to the
        // file, it would no longer match.
        Assert.Equal("1,234.5", record.remoteParams[3].value);

        // The game scene reads the fetched values, and the start-up driver survived the load.
        var remote = RemoteManager.Instance;
        Assert.True(remote.Owner.Hidden);
        // The backend sends these as the strings "12", "45" and "False". All three differ from the
        // 40, 60 and true seen when the store is empty, so none can pass by falling back.
        Assert.Equal((12, 45, false), (remote.RateUsRequest, remote.InterstitialTime, remote.InterstitialActive));
        Assert.False(core.IsDestroyed);
        Assert.Null(World.FindFirst<SDKNetworkFailedPanel>());
        Assert.NotNull(World.FindFirst<KestrovaNetworkListener>());
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    /// <summary>
    /// An empty answer still counts as a successful fetch. The kept 30 is therefore not used: the
    /// store holds nothing and the game scene falls back to 40, 60 and true, while the file keeps
    /// its old content.
    /// </summary>
    [Fact]
    public void A_service_with_no_keys_empties_the_store_for_this_run_and_leaves_the_kept_file_alone()
    {
        File.WriteAllText(KeptPath, KEPT);
        SetRemoteValues("{}");

        StartToMain();

        Assert.True(KestrovaCore.Instance!.IsOldUser);
        Assert.Equal(0, KestrovaRemoteConfig.Instance.Count);
        Assert.Equal(KEPT, ReadKept());
        var remote = RemoteManager.Instance;
        Assert.Equal((40, 60, true), (remote.RateUsRequest, remote.InterstitialTime, remote.InterstitialActive));
    }

    /// <summary>
    /// Both rows must end alike although one backend answers with an error and the other does not
    /// answer: the kept 30 is used, the file is untouched, and the failure is a warning that does
    /// not stop the start.
    /// </summary>
    [Theory]
    [InlineData("{ \"interstitial_time\": ")]   // the backend's file is broken: it answers 500
    [InlineData(null)]                            // the backend is gone
    public void A_failed_fetch_goes_on_with_the_kept_values(string? backendValues)
    {
        File.WriteAllText(KeptPath, KEPT);
        if (backendValues is not null) SetRemoteValues(backendValues);
        else PublisherServices.BaseUrl = "http://127.0.0.1:" + ClosedPort();
        // A dead backend also fails the network check, so only the fetch is sent there.
        if (backendValues is null) KestrovaNetworkConnection.TimeServerAddress = backend.BaseUrl + Slidefire.Platform.TimeEndpoint.PATH;

        StartToMain();

        Assert.Equal(30, RemoteManager.Instance.InterstitialTime);
        Assert.Equal(KEPT, ReadKept());
        // The line for the remote values is absent because the fetch failed, yet the SDK still
        // reports itself ready.
        Assert.Equal(["Kestrova_SDK Initialized"], diagnostics);
        Assert.Contains(engineLines, l => l.StartsWith("Warning Remote values could not be fetched", StringComparison.Ordinal));
    }

    [Fact]
    public void A_backend_that_hangs_past_the_timeout_counts_as_a_failed_fetch()
    {
        File.WriteAllText(KeptPath, KEPT);
        var never = new TaskCompletionSource();
        // The task is never completed, so the request stays open until the client drops it;
        // waiting on RequestAborted then lets the handler end instead of hanging on.
        backend.Map("GET", RemoteConfigEndpoint.PATH, async (context, _) => await never.Task.WaitAsync(context.RequestAborted));
        // Set before the start so that the fetch runs under it. At 0.2 s the timeout comes well
        // inside the 15 s after which StepUntil gives up.
        RemoteValuesService.Default.FetchTimeoutSeconds = 0.2f;

        StartToMain();

        Assert.Equal(30, RemoteManager.Instance.InterstitialTime);
        // The ending of the line tells a timeout from the other ways a fetch can fail, which share
        // the same beginning.
        Assert.Contains(engineLines, l => l.StartsWith("Warning Remote values could not be fetched", StringComparison.Ordinal) && l.EndsWith("Request timeout", StringComparison.Ordinal));
        Assert.Equal(KEPT, ReadKept());
    }

    [Fact]
    public void A_torn_kept_file_is_moved_aside_and_the_fresh_values_are_kept_in_its_place()
    {
        // Cut off in the middle of a key, as a write that stopped half-way would leave it.
        const string torn = "{ \"tag\": \"NO_TAG\", \"remoteParams\": [ { \"key\": \"inter";
        File.WriteAllText(KeptPath, torn);

        StartToMain();

        Assert.Equal(torn, File.ReadAllText(KeptPath + KestrovaSDKUtils.CORRUPT_SUFFIX));
        // The torn text does not contain this key, so finding it proves that the fetched values
        // were written to the original path.
        Assert.Contains("\"rate_us_request\"", ReadKept());
        Assert.Equal(45, RemoteManager.Instance.InterstitialTime);
        Assert.Contains(engineLines, l => l.StartsWith("Error KestrovaRemoteConfig: the remote values are not a valid record", StringComparison.Ordinal));
        Assert.Contains(engineLines, l => l.Contains("was moved to", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_service_answers_before_the_logo_ends_main_loads_when_the_logo_ends()
    {
        GameBoot.Start();
        // Each request is answered before the next frame is stepped, so few frames pass and the
        // logo is still playing when the answer lands. With StepUntil the order would depend on
        // how fast the machine is.
        StepWithFastNetworkUntil(() => diagnostics.Contains("Kestrova_Remote Initialized"), "the remote answer");
        var core = KestrovaCore.Instance!;
        Assert.False(core.IsLogoAnimated);
        Assert.Equal(GameBoot.START_SCENE, SceneName);
        Assert.False(SceneLoader.IsLoadPending);

        StepUntil(() => core.IsLogoAnimated, "the logo's end");

        // The end of the logo asks for the game scene in the same frame.
        Assert.True(SceneLoader.IsLoadPending);
        Assert.Equal(["Kestrova_Remote Initialized", "Kestrova_SDK Initialized"], diagnostics);
    }

    [Fact]
    public void When_the_logo_ends_before_the_service_answers_main_loads_on_the_answer()
    {
        var gate = new TaskCompletionSource();
        var realValues = VALUES;
        // Replaces the endpoint's answer before the start. The request is held until the test
        // opens the gate, which puts the answer after the logo however fast the frames run.
        backend.Map("GET", Slidefire.Platform.RemoteConfigEndpoint.PATH, async (context, _) =>
        {
            await gate.Task;
            await Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(context.Response, realValues);
        });
        GameBoot.Start();
        var core = KestrovaCore.Instance!;

        StepUntil(() => core.IsLogoAnimated, "the logo's end");
        // Thirty further frames show that the end of the logo does not load the scene by itself,
        // not even a little later.
        driver.Step(30);
        Assert.Equal(GameBoot.START_SCENE, SceneName);
        Assert.False(SceneLoader.IsLoadPending);
        Assert.Empty(diagnostics);

        gate.SetResult();
        // Accepts a pending load as well as a finished one, since both can follow the answer
        // within a single step.
        StepUntil(() => SceneLoader.IsLoadPending || SceneName == "Main", "the load on the answer");
        Assert.Equal(["Kestrova_Remote Initialized", "Kestrova_SDK Initialized"], diagnostics);
    }

    /// <summary>
    /// The network check comes before initialization: with the transport offline the logo plays to
    /// its end, but InitializeCount stays 0 and the start scene stays up until a check succeeds.
    /// </summary>
    [Fact]
    public void Without_network_the_start_waits_behind_the_panel_until_a_retry_succeeds()
    {
        Offline = true;
        GameBoot.Start();
        var panel = World.FindFirst<SDKNetworkFailedPanel>()!;
        StepUntil(() => panel.IsShown, "the network panel");
        driver.Step(120);
        var core = KestrovaCore.Instance!;
        Assert.Equal(0, core.InitializeCount);
        Assert.Equal(GameBoot.START_SCENE, SceneName);
        Assert.True(core.IsLogoAnimated);

        // A retry while the network is still gone shows the message and keeps the panel.
        var retry = panel.retryConnectionButton!;
        retry.Click();
        // The first tap disables the button until its check has ended, so a second tap in the same
        // frame must start nothing. The request count further down proves this for the successful
        // retry.
        retry.Click();
        Assert.False(retry.Interactable);
        var toast = World.FindFirst<SDKToastMessage>()!.toastMessageGO!;
        StepUntil(() => toast.ActiveSelf, "the failure message");
        Assert.Equal(KestrovaUtil.INTERNET_CONNECTION_FAILED, World.FindFirst<SDKToastMessage>()!.toastMessageText!.Text);
        Assert.True(panel.IsShown);
        Assert.True(retry.Interactable);

        Offline = false;
        // Read after the network is back and before the taps, so that the difference below covers
        // just this retry.
        long checksBefore = backend.RequestCount;
        retry.Click();
        retry.Click();
        StepUntil(() => !panel.IsShown, "the panel to go");
        Assert.Equal(1, core.InitializeCount);
        StepUntil(() => diagnostics.Contains("Kestrova_Remote Initialized"), "the remote answer");
        // One time check for the two taps, then the one fetch (the game scene's own checks come later).
        Assert.Equal(2, backend.RequestCount - checksBefore);
        StartToMainFromHere();
        Assert.Equal(1, core.InitializeCount);
        // The failed retry left the panel standing, so it does not count as a second showing.
        Assert.Equal(1, NetworkPanelCount.Shown.Value);
    }

    /// <summary>
    /// Waits as StartToMain does but without calling GameBoot.Start, which would begin the start-up
    /// anew instead of letting the waiting one finish.
    /// </summary>
    private void StartToMainFromHere() =>
        StepUntil(() => SceneName == "Main" && !SceneLoader.IsLoadPending, "the game scene");

    [Fact]
    public void A_second_start_up_driver_destroys_itself_and_changes_nothing()
    {
        StartToMain();
        var first = KestrovaCore.Instance!;

        // Added after the first driver has survived the load into "Main". The two frames give the
        // newcomer time to find the existing Instance and go, leaving that Instance and its count
        // as they were.
        var second = new SceneObject("KestrovaCore again").Add<KestrovaCore>();
        driver.Step(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, KestrovaCore.Instance);
        Assert.Equal(1, first.InitializeCount);
        Assert.Equal("Main", SceneName);
    }
}

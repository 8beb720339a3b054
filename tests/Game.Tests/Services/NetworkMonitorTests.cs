/*
 * Drives the connection check, the internet time it yields, the listener that repeats it during
 * play, and the panel and toast that tell the player. Small tests swap the web transport or set
 * Offline, then step frames until the check's callback has run. Scene tests start the game, cut
 * the network and follow the effects through the pause, the time scale and the backend's request
 * count. Checks finish asynchronously, so results are awaited by stepping frames instead of being
 * read straight after the call.
 */
using System.Net;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Services;

public sealed class NetworkMonitorTests : StartUpHarness
{
    /// <summary>
    /// The date is added without validation so that malformed text such as "yesterday-ish" reaches
    /// the code under test instead of being rejected here. A null date leaves the header out.
    /// </summary>
    private void Answer(HttpStatusCode code, string? date) => WebRequests.Transport = (_, _) =>
    {
        var answer = new HttpResponseMessage(code);
        if (date is not null) answer.Headers.TryAddWithoutValidation("Date", date);
        return Task.FromResult(answer);
    };

    /// <summary>
    /// The nullable result separates "not answered yet" from a false answer, so stepping stops for
    /// either outcome.
    /// </summary>
    private bool? Check()
    {
        bool? result = null;
        KestrovaNetworkConnection.CheckInternetConnection(ok => result = ok);
        StepUntil(() => result.HasValue, "the check");
        return result;
    }

    [Fact]
    public void Any_answer_is_a_connection_and_its_date_header_is_the_internet_time()
    {
        bool valid = true;
        DateTime time = default;
        // The callback runs before GetInternetTime returns, as the asserts follow with no frame
        // stepped. Before the first check it reports false with DateTime.MaxValue.
        KestrovaNetworkConnection.GetInternetTime((v, t) => (valid, time) = (v, t));
        Assert.False(valid);
        Assert.Equal(DateTime.MaxValue, time);

        Assert.True(Check());   // the real backend
        Assert.InRange(KestrovaNetworkConnection.Today, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(DateTimeKind.Utc, KestrovaNetworkConnection.Today.Kind);

        // Even a 503 counts as a connection, and its Date header still sets the time.
        Answer(HttpStatusCode.ServiceUnavailable, "Tue, 22 Dec 2026 04:15:00 GMT");
        Assert.True(Check());
        Assert.Equal(new DateTime(2026, 12, 22, 4, 15, 0, DateTimeKind.Utc), KestrovaNetworkConnection.Today);

        // Without a usable date the time stays as it was; it is still a connection.
        Answer(HttpStatusCode.OK, "yesterday-ish");
        Assert.True(Check());
        Assert.Equal(new DateTime(2026, 12, 22, 4, 15, 0, DateTimeKind.Utc), KestrovaNetworkConnection.Today);

        // A body that cannot be taken in is still an answer.
        WebRequests.Transport = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new UnreadableStream()) });
        Assert.True(Check());

        Offline = true;
        Assert.False(Check());
        Assert.False(KestrovaNetworkConnection.HasInternet);
        // Losing the network makes the check fail but keeps the last known time, which is still
        // reported as valid.
        KestrovaNetworkConnection.GetInternetTime((v, t) => (valid, time) = (v, t));
        Assert.True(valid);
        Assert.Equal(new DateTime(2026, 12, 22, 4, 15, 0, DateTimeKind.Utc), time);
    }

    [Fact]
    public void A_failing_time_check_is_logged_once_and_its_return_once()
    {
        var lines = new List<string>();
        EngineLog.Sink = (_, l) => lines.Add(l);
        Offline = true;
        // Four failures in a row give one line: only the change from working to failing is logged.
        for (int i = 0; i < 4; i++) Assert.False(Check());
        Assert.Single(lines, l => l.Contains("network check") && l.Contains("failed"));
        Assert.NotNull(KestrovaNetworkConnection.LastFailure);

        Offline = false;
        Assert.True(Check());
        Assert.True(Check());
        Assert.Single(lines, l => l.Contains("answers again"));
        Assert.Null(KestrovaNetworkConnection.LastFailure);

        // The success in between re-arms the report, so this new failure brings the count of
        // failure lines to two.
        Offline = true;
        Assert.False(Check());
        Assert.Equal(2, lines.Count(l => l.Contains("network check") && l.Contains("failed")));
    }

    [Fact]
    public void A_lost_connection_during_play_pauses_the_game_behind_the_panel_until_a_retry_succeeds()
    {
        StartToMain();
        var panel = World.FindFirst<NetworkErrorPanel>()!;
        var listener = World.FindFirst<KestrovaNetworkListener>()!;
        Assert.False(panel.IsShown);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, GameTime.Scale);

        Offline = true;
        StepUntil(() => panel.IsShown, "the panel");
        Assert.False(listener.HasInternetConnection);
        Assert.True(GamePause.IsHeldBy(panel));
        Assert.Equal(0f, GameTime.Scale);
        // The panel pops in on real time while the game stands still.
        driver.StepSeconds(0.5f);
        Assert.Equal(Vector3Near(panel.panelGO!.Transform.LocalScale), Vector3Near(System.Numerics.Vector3.One));

        // A retry while still offline only raises the toast; the panel stays up and keeps its hold
        // on the pause.
        var toasts = new List<string>();
        ActionManager.ShowToastMessage += toasts.Add;
        panel.retryConnectionButton!.Click();
        StepUntil(() => toasts.Count > 0, "the failure message");
        Assert.Equal([KestrovaUtil.INTERNET_CONNECTION_FAILED], toasts);
        Assert.True(panel.IsShown);
        Assert.Equal(0f, GameTime.Scale);

        Offline = false;
        // Taken before the successful retry so that the requests can be counted: one from the
        // button and one from the listener's own check, which gives before + 2.
        long before = backend.RequestCount;
        panel.retryConnectionButton.Click();
        StepUntil(() => !panel.IsShown, "the panel to go");
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, GameTime.Scale);
        // The listener checks again at once.
        StepUntil(() => listener.HasInternetConnection, "the listener's next check");
        Assert.Equal(before + 2, backend.RequestCount);
        Assert.Equal(1, NetworkPanelCount.Shown.Value);
    }

    [Fact]
    public void Losing_focus_stops_the_checks_and_regaining_it_while_connected_checks_at_once()
    {
        StartToMain();
        var listener = World.FindFirst<KestrovaNetworkListener>()!;
        StepUntil(() => listener.HasInternetConnection, "the first check");
        long afterFirst = backend.RequestCount;

        World.BroadcastFocus(false);
        // Stepping one second past the listener's wait would trigger a check if focus were still
        // held. The short real sleep and three more frames let a request already under way arrive
        // and be counted.
        driver.StepSeconds(NetworkPanelBuilder.LISTENING_WAIT_SECONDS + 1f);
        Thread.Sleep(50);
        driver.Step(3);
        Assert.Equal(afterFirst, backend.RequestCount);

        World.BroadcastFocus(true);
        StepUntil(() => backend.RequestCount > afterFirst, "a check on regaining focus");
    }

    [Fact]
    public void The_start_scene_toast_hides_after_half_a_second_and_a_new_message_starts_that_time_again()
    {
        // Without network the start scene stays up however long the test steps.
        Offline = true;
        GameBoot.Start();
        driver.Step();
        var toast = World.FindFirst<SDKToastMessage>()!;
        var line = toast.toastMessageGO!;

        SDKActions.RaiseToast("first");
        // By the second pair of steps 0.6 s have passed since "first" but only 0.3 s since
        // "second", so the line is still up. Another 0.25 s makes 0.55 s since "second", past the
        // half second.
        driver.StepSeconds(0.3f);
        SDKActions.RaiseToast("second");
        driver.StepSeconds(0.3f);
        Assert.True(line.ActiveSelf);
        Assert.Equal("second", toast.toastMessageText!.Text);

        driver.StepSeconds(0.25f);
        Assert.False(line.ActiveSelf);
        Assert.Equal(GameBoot.START_SCENE, SceneName);
    }

    /// <summary>
    /// Rounds to hundredths so that a scale such as 0.998 compares equal to 1; both sides of the
    /// assert go through it.
    /// </summary>
    private static (int, int, int) Vector3Near(System.Numerics.Vector3 v) =>
        ((int)MathF.Round(v.X * 100), (int)MathF.Round(v.Y * 100), (int)MathF.Round(v.Z * 100));

    /// <summary>
    /// Fails on the array and the asynchronous reads alike, so the outcome doesn't hang on which
    /// one the response reader picks. InvalidDataException is not an IOException, so a handler for
    /// I/O errors alone would miss it.
    /// </summary>
    private sealed class UnreadableStream : MemoryStream
    {
        public override int Read(byte[] buffer, int offset, int count) => throw new InvalidDataException("garbled");
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => throw new InvalidDataException("garbled");
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => throw new InvalidDataException("garbled");
    }
}

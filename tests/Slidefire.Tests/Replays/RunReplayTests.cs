using System.Text.Json;
using Slidefire.Autoplay;
using Slidefire.Engine;

namespace Slidefire.Tests.Replays;

/// <summary>
/// A seeded run repeats itself frame for frame, advertisements and network answers included, and a
/// recording of a run plays back to the same end state, headless, whether it was recorded headless or in the window.
/// </summary>
public sealed class RunReplayTests : IDisposable
{
    private readonly List<string> folders = new();
    // A replay points the services at the address it was recorded with; the tests after this one get theirs back.
    private readonly string? publisher = Slidefire.Platform.PublisherServices.BaseUrl;
    // And the screen it was recorded on.
    private readonly (int W, int H, float Dpi, RectF Safe) screen = (ScreenInfo.Width, ScreenInfo.Height, ScreenInfo.Dpi, ScreenInfo.SafeArea);

    public RunReplayTests() => Fresh();

    public void Dispose()
    {
        // A run may end with an advertisement on screen: the services start the next test afresh.
        PublisherServiceState.Reset();
        Slidefire.Platform.PublisherServices.BaseUrl = publisher;
        EngineRuntime.Reset();
        ScreenInfo.SetSize(screen.W, screen.H, screen.Dpi);
        ScreenInfo.SetSafeArea(screen.Safe == new RectF(0, 0, screen.W, screen.H) ? null : screen.Safe);
        foreach (var f in folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { }
    }

    /// <summary>A clean engine and game in an empty data folder, as a new process would start.</summary>
    private void Fresh()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        string folder = Directory.CreateTempSubdirectory("slidefire-replay-").FullName;
        folders.Add(folder);
        DataFolder.Override(folder);
    }

    // What the run measured about the machine, not about the game.
    private static readonly string[] timing =
        ["simMsPerFrame", "startupMs", "combatSimMsP99", "allocatedBytesPerFrame", "combatAllocatedBytesPerFrame", "levelBootBuildMs",
         "longestPlayFrameMs", "longestSceneLoadMs", "gcCollections", "answerWaitMs", "gcAtLoads", "gcInPlayFrames"];

    private static Dictionary<string, string> PlayFields(RunReport report)
    {
        using var doc = JsonDocument.Parse(report.ToJson());
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            if (Array.IndexOf(timing, p.Name) < 0) fields[p.Name] = p.Value.GetRawText();
        return fields;
    }

    [Fact]
    public void The_same_seed_gives_the_same_report_twice_with_advertisements_on()
    {
        var first = PlayFields(HeadlessRun.Execute(5400, seed: 1, autoplay: true));
        Fresh();
        var second = PlayFields(HeadlessRun.Execute(5400, seed: 1, autoplay: true));

        using (var ads = JsonDocument.Parse(first["ads"]))
        {
            var a = ads.RootElement;
            Assert.True(a.GetProperty("banners").GetInt32() + a.GetProperty("rewarded").GetInt32() > 0, "no advertisement was shown: " + first["ads"]);
        }
        Assert.True(int.Parse(first["levelsCompleted"]) > 0);
        foreach (var (name, value) in first) Assert.True(second.TryGetValue(name, out var again) && again == value, $"{name}: {value} then {again}");
        Assert.Equal(first.Count, second.Count);
    }

    [Fact]
    public void A_recorded_autoplay_run_replays_to_the_same_end_state()
    {
        var recorder = RunRecording.NewRecorder(7, new Dictionary<string, string> { ["autoplay"] = "true" }, "headless");
        var recorded = PlayFields(HeadlessRun.Execute(new RunPlan { Frames = 3600, Seed = 7, Autoplay = true, Recorder = recorder }));
        recorder.Stop();
        byte[] file = recorder.ToBytes();

        Fresh();
        var replay = Replay.Parse(file, out string? problem) ?? throw new InvalidDataException(problem);
        var player = RunRecording.NewPlayer(replay);
        var replayed = PlayFields(HeadlessRun.Execute(new RunPlan { Replay = player }));
        player.Stop();

        Assert.Null(player.Divergence);
        Assert.True(player.IsDone);
        Assert.Equal(3600 / ReplayRecorder.DefaultHashEvery, player.HashesChecked);
        Assert.Equal(recorded["stateHash"], replayed["stateHash"]);
        foreach (string field in new[] { "levelsCompleted", "enemiesKilled", "bulletsFired", "storedLevel", "ads", "analyticsEvents", "deaths" })
            Assert.Equal(recorded[field], replayed[field]);
    }

    [Fact]
    public void A_replay_of_another_seed_is_caught_at_its_first_state_check()
    {
        var recorder = RunRecording.NewRecorder(7, new Dictionary<string, string> { ["autoplay"] = "true" }, "headless");
        HeadlessRun.Execute(new RunPlan { Frames = 600, Seed = 7, Autoplay = true, Recorder = recorder });
        recorder.Stop();
        byte[] file = recorder.ToBytes();

        Fresh();
        var replay = Replay.Parse(file, out _)!;
        replay.Header.seed = 8;
        var player = RunRecording.NewPlayer(replay);
        HeadlessRun.Execute(new RunPlan { Replay = player });
        player.Stop();

        Assert.NotNull(player.Divergence);
        Assert.Equal(ReplayRecorder.DefaultHashEvery, player.DivergedAt);
    }

    /// <summary>
    /// Recorded in the window under a virtual screen (real frame times, the walker's presses, the
    /// loopback backend's answers). When the game's play or content changes on purpose, record it
    /// anew: xvfb-run -a dotnet Slidefire.dll --autoplay --frames 1800 --record window-autoplay.replay
    /// </summary>
    [Fact]
    public void The_window_recorded_fixture_replays_headless_to_its_recorded_end_state()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Replays", "window-autoplay.replay");
        var replay = Replay.Load(path, out string? problem);
        Assert.True(replay is not null, problem);
        Assert.Equal("window", replay.Header.recordedIn);
        Assert.True(RunRecording.SameContent(replay, out problem), problem + "; record the fixture anew (see this test's note)");

        var player = RunRecording.NewPlayer(replay);
        HeadlessRun.Execute(new RunPlan { Replay = player });
        player.Stop();

        Assert.True(player.Divergence is null, player.Divergence + "; if the game changed on purpose, record the fixture anew");
        Assert.True(player.IsDone);
        Assert.Equal(replay.FrameCount / ReplayRecorder.DefaultHashEvery, player.HashesChecked);
    }
}

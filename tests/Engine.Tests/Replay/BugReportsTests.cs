/*
 * Checks that BugReports turns an error logged during a recorded run into a replay file, and that
 * such a file plays back to the same state. Each test seeds the dice, starts a ReplayRecorder,
 * hangs a BugReports on it and steps a HeadlessDriver while errors are logged. The data folder
 * points to a temporary directory of the test's own, which Dispose removes after resetting the
 * engine.
 */
using Slidefire.Engine;

namespace Engine.Tests.Replay;

using Replay = Slidefire.Engine.Replay;

/// <summary>A bug report is a replay: a problem logged in play keeps the run so far in the data folder.</summary>
public sealed class BugReportsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slidefire-bugs-").FullName;

    public BugReportsTests()
    {
        EngineRuntime.Reset();
        DataFolder.Override(folder);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        // A folder that can't be deleted must not fail a test that has already passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Logs its problem in the middle of frame <see cref="At"/>, as game code would.</summary>
    private sealed class Faulty : Behaviour
    {
        public int At;
        public string Problem = "";

        protected internal override void OnFrame()
        {
            // The equality makes the error come up in one frame only, so one report is expected.
            if (GameTime.FrameCount == At) EngineLog.Error(Problem);
        }
    }

    /// <summary>
    /// A missing folder counts as no reports, so this can be asked before the first one is written.
    /// </summary>
    private static string[] Reports() =>
        Directory.Exists(BugReports.Folder) ? Directory.GetFiles(BugReports.Folder, "*" + BugReports.EXTENSION) : [];

    [Fact]
    public void An_error_in_play_keeps_the_run_up_to_the_end_of_its_frame_and_it_replays()
    {
        GameRandom.Seed(3);
        var recorder = new ReplayRecorder(new ReplayHeader { seed = 3, hashEvery = 20 });
        recorder.Start();
        using var reports = new BugReports(recorder);
        new SceneObject("Faulty").Add(new Faulty { At = 70, Problem = "the road ran out" });
        var driver = new HeadlessDriver();
        driver.Step(70);
        Assert.Empty(Reports());
        driver.Step(5);

        var files = Reports();
        Assert.Single(files);
        Assert.Equal(1, reports.Written);
        var replay = Replay.Load(files[0], out string? problem);
        Assert.True(replay is not null, problem);
        Assert.Equal("the road ran out", replay.Header.reason);
        // Frames count from 0, so frame 70 is the 71st. The frames stepped after it are not in the
        // file.
        Assert.Equal(71, replay.FrameCount);
        Assert.Equal(0, replay.Header.watchFrom);

        recorder.Stop();
        EngineRuntime.Reset();
        var player = new ReplayPlayer(replay);
        player.Start();
        // A replay holds input and timing but no objects, so the scene has to be built again just
        // as it was before the first step.
        new SceneObject("Faulty").Add(new Faulty { At = 70, Problem = "the road ran out" });
        while (player.Step()) { }
        player.Stop();
        Assert.Null(player.Divergence);
        // One hash per 20 frames gives 4 for 71 frames, the unfinished last stretch included.
        Assert.Equal(4, player.HashesChecked);
    }

    [Fact]
    public void A_run_that_keeps_failing_writes_one_report_a_minute()
    {
        GameRandom.Seed(3);
        var recorder = new ReplayRecorder(new ReplayHeader { seed = 3 });
        recorder.Start();
        using var reports = new BugReports(recorder);
        var driver = new HeadlessDriver();
        // Each round logs one error and runs one second. Reports at 0, 60 and 120 seconds make 3
        // out of 150 errors.
        for (int second = 0; second < 150; second++)
        {
            EngineLog.Error("again");
            driver.Step(60);
        }
        Assert.Equal(3, Reports().Length);
    }
}

using Kestrova;
using Slidefire.Autoplay;
using Slidefire.Platform;
using System.Text.Json;
using Slidefire.App;
using Slidefire.Engine;

namespace Slidefire.Tests.Headless;

public sealed class HeadlessRunTests
{
    public HeadlessRunTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ReportCarriesTheRunsFigures(bool autoplay, bool started)
    {
        // The start scene's logo comes first: 90 frames reach "Main" and the play tap.
        var report = HeadlessRun.Execute(90, seed: 3, autoplay);
        using var doc = JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;

        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        Assert.Equal(1, root.GetProperty("storedLevel").GetInt32());
        Assert.Equal(started, root.GetProperty("gameStarted").GetBoolean());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.True(root.GetProperty("partsInScene").GetInt32() >= 0);
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        var sim = root.GetProperty("simMsPerFrame");
        Assert.True(sim.GetProperty("p50").GetDouble() <= sim.GetProperty("p99").GetDouble());
        Assert.True(sim.GetProperty("p99").GetDouble() <= sim.GetProperty("max").GetDouble());
        Assert.True(root.GetProperty("poolSizes").GetProperty("Way").GetInt32() > 0);
        Assert.True(root.GetProperty("startupMs").GetDouble() > 0);
        Assert.Equal(0, root.GetProperty("networkPanels").GetInt32());
        Assert.False(root.GetProperty("reviewRequested").GetBoolean());

        // The start scene and "Main" were loaded: the longest load is the longest frame of all,
        // the longest frame of play is none of those and not longer than the longest frame measured.
        double load = root.GetProperty("longestSceneLoadMs").GetDouble(), play = root.GetProperty("longestPlayFrameMs").GetDouble();
        Assert.True(load > 0 && play > 0, $"load {load} ms, play {play} ms");
        Assert.Equal(sim.GetProperty("max").GetDouble(), Math.Max(load, play), 3);
        var collections = root.GetProperty("gcCollections");
        foreach (string gen in new[] { "gen0", "gen1", "gen2" }) Assert.True(collections.GetProperty(gen).GetInt32() >= 0);
        // The save at exit reached the disk at least.
        Assert.True(root.GetProperty("filesWritten").GetInt32() >= 1);
    }

    [Fact]
    public void TheStagedFightAimsShootsAndCyclesItsEffectsWithoutAllocating()
    {
        var report = HeadlessRun.Execute(1800, seed: 5, autoplay: false, scene: "fighters");
        using var doc = JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;

        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.Equal(30, root.GetProperty("fighters").GetInt32());
        Assert.True(root.GetProperty("shots").GetInt32() > 1000);
        int effects = root.GetProperty("effectsPlayed").GetInt32();
        int copies = root.GetProperty("particleCopiesMade").GetInt32();
        Assert.True(effects > 5 * copies, $"{effects} effects from {copies} copies");
        // The sources made with the scene, and at most forty more however long the fight goes on.
        var audio = ManagerAssets.LoadAll(KestrovaManagers.MANAGERS_FOLDER).OfType<AudioManager>().Single();
        int warm = audio.sounds.Where(s => s.clip is not null).Sum(s => s.warmSources >= 0 ? s.warmSources : audio.warmSources);
        Assert.True(warm > 0, "no sources are made with the scene");
        Assert.InRange(root.GetProperty("soundSourcesMade").GetInt32(), warm, warm + 40);
        Assert.Equal(0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    /// <summary>A mediation that starts at once and always fills, so its advertisements come within a short run.</summary>
    private static void QuickMediation() =>
        File.WriteAllText(DataFolder.Combine(Slidefire.Platform.AdMediationSettings.FILE_NAME),
            """{ "startDelaySeconds": 0.5, "loadLatencySeconds": 0.2, "bannerFillRate": 1, "interstitialFillRate": 1, "rewardedFillRate": 1 }""");

    [Fact]
    public void An_autoplay_run_reports_the_banner_it_saw_and_the_events_each_analytics_service_got()
    {
        QuickMediation();
        // Earlier runs' events would stand in the files beside this run's.
        string analytics = Path.Combine(DataFolder.Path, "analytics");
        if (Directory.Exists(analytics)) Directory.Delete(analytics, recursive: true);
        try
        {
            var report = HeadlessRun.Execute(480, seed: 3, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;
            var ads = root.GetProperty("ads");
            Assert.Equal(1, ads.GetProperty("banners").GetInt32());
            Assert.Equal(0, ads.GetProperty("interstitials").GetInt32());
            int impressions = 1 + ads.GetProperty("rewarded").GetInt32();
            var events = root.GetProperty("analyticsEvents");
            int Events(string service)
            {
                int n = events.GetProperty(service).GetInt32();
                Assert.Equal(File.ReadAllLines(Path.Combine(DataFolder.Path, "analytics", service + ".jsonl")).Length, n);
                return n;
            }
            // The level's start (and the shopping) to every service, and each paid impression
            // twice more to the event analytics and once more to attribution.
            int played = Events("app-events");
            Assert.True(played >= 1);
            Assert.Equal(played, Events("design-events"));
            Assert.Equal(played + 2 * impressions, Events("event-analytics"));
            Assert.Equal(played + impressions, Events("attribution"));
            // Every event is either with the collector or still kept for it.
            int all = Events("app-events") + Events("design-events") + Events("event-analytics") + Events("attribution");
            Assert.Equal(all, root.GetProperty("analyticsDelivered").GetInt32() + root.GetProperty("analyticsWaiting").GetInt32());
            Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        }
        finally
        {
            File.Delete(DataFolder.Combine(Slidefire.Platform.AdMediationSettings.FILE_NAME));
        }
    }

    [Fact]
    public void The_autoplay_pays_for_an_upgrade_it_cannot_afford_with_a_rewarded_advertisement_watched_to_its_reward()
    {
        QuickMediation();
        string attribution = Path.Combine(DataFolder.Path, "analytics", "attribution.jsonl");
        if (File.Exists(attribution)) File.Delete(attribution);
        try
        {
            var report = HeadlessRun.Execute(2400, seed: 3, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;

            int rewarded = root.GetProperty("ads").GetProperty("rewarded").GetInt32();
            Assert.True(rewarded >= 1);
            Assert.Equal(rewarded, root.GetProperty("rewardedUpgradesAsked").GetInt32());
            // Closed only after its reward (the last one may still be up when the run ends).
            Assert.InRange(root.GetProperty("adClosePresses").GetInt32(), Math.Max(1, rewarded - 1), rewarded);
            // Each one paid: the game's revenue record names its format.
            Assert.Equal(rewarded, File.ReadAllLines(attribution).Count(l => l.Contains("\"Rewarded\"")));
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        }
        finally
        {
            File.Delete(DataFolder.Combine(Slidefire.Platform.AdMediationSettings.FILE_NAME));
        }
    }

    [Fact]
    public void A_road_that_cannot_be_built_ends_the_run_with_one_line_and_code_6()
    {
        string original = ContentStore.Root;
        string dir = Path.Combine(Path.GetTempPath(), "slidefire-no-home-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(original, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(dir, Path.GetRelativePath(original, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.Delete(Path.Combine(dir, "Levels", "Home.json"));
        var errors = new StringWriter();
        var stderr = Console.Error;
        try
        {
            ContentStore.Root = dir;
            Console.SetError(errors);
            var report = HeadlessRun.Execute(600, seed: 1, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());

            Assert.True(doc.RootElement.GetProperty("frames").GetInt32() < 600);
            Assert.Equal(6, ContentProblem.ExitCode());
            Assert.Equal("Slidefire: the home level (\"Levels/Home\") is missing or broken: no part of the road can be built",
                errors.ToString().Trim());
        }
        finally
        {
            Console.SetError(stderr);
            ContentStore.Root = original;
            Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly RunCounter nestedFigure = new("testFigures.counted");
    private static readonly RunTally keyedFigure = new("testTally", "always");

    // Every figure of the record is in the report, nested by its dotted name, untouched ones at 0,
    // and a run never carries the figures of the run before it.
    [Fact]
    public void TheRecordsFiguresAreTheReportsFieldsAndStartEachRunAtZero()
    {
        var first = HeadlessRun.Execute(2, null, false);
        nestedFigure.Add(3);
        keyedFigure.Add("late");
        var second = HeadlessRun.Execute(2, null, false);
        nestedFigure.Add(2);
        using var doc = JsonDocument.Parse(second.ToJson());
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("testFigures").GetProperty("counted").GetInt32());
        Assert.Equal(0, root.GetProperty("testTally").GetProperty("always").GetInt32());
        Assert.False(root.GetProperty("testTally").TryGetProperty("late", out _));
        Assert.Equal(0, root.GetProperty("bossesKilled").GetInt32());
        Assert.False(root.GetProperty("reviewRequested").GetBoolean());
        Assert.Equal(2, nestedFigure.Value);
        Assert.NotNull(first.Get("enemiesKilled"));
    }

    // The game's log counts for the whole process; a run reports only what went wrong in it.
    [Fact]
    public void AnEarlierRunsErrorsAreNotThisRunsErrors()
    {
        Kestrova.Log.ErrorMessage("an earlier run's problem");
        var report = HeadlessRun.Execute(2, null, false);
        using var doc = JsonDocument.Parse(report.ToJson());
        Assert.Equal(0, doc.RootElement.GetProperty("errorsLogged").GetInt32());
    }

    // A folder in place of the preferences: nothing can be kept, so nothing is played. The autoplay
    // meets the panel at its play tap and taps RETRY about once a second.
    [Fact]
    public void An_autoplay_run_that_can_keep_nothing_stands_behind_the_save_panel_and_retries()
    {
        SaveProblems.FirstFailureLine = _ => { };
        Directory.CreateDirectory(PreferenceStore.FilePath);
        try
        {
            var report = HeadlessRun.Execute(480, seed: 3, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;
            var saves = root.GetProperty("saves");

            Assert.True(root.GetProperty("gameStarted").GetBoolean());
            Assert.Equal(1, saves.GetProperty("playStopped").GetInt32());
            // The play tap comes at about frame 60; a retry a second after that, to the end.
            Assert.InRange(saves.GetProperty("autoplayRetries").GetInt32(), 5, 8);
            Assert.Equal(saves.GetProperty("autoplayRetries").GetInt32(), saves.GetProperty("retries").GetInt32());
            Assert.Equal(0, root.GetProperty("enemiesKilled").GetInt32());
            Assert.True(Kestrova.SaveGate.IsBlocked);
            Assert.True(World.FindFirst<SaveFailedPanel>()!.IsShown);
            Assert.Equal(0f, GameTime.Scale);
        }
        finally
        {
            Directory.Delete(PreferenceStore.FilePath);
        }
    }

    [Fact]
    public void TheSaveAtExitIsPartOfTheRunsErrors()
    {
        SaveProblems.FirstFailureLine = _ => { };
        // Changed after the last frame's save, so only the save at exit can write it; and that fails.
        var report = HeadlessRun.Execute(2, null, false);
        PreferenceStore.SetInt("Money", 5);
        // The hook throws just before the finished file would be renamed into place, which stands
        // for a full disk without needing one.
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device");
        // With zero frames there is no frame of this run that could save the value or report the
        // failure first.
        var atExit = HeadlessRun.Execute(0, null, false);

        using var before = JsonDocument.Parse(report.ToJson());
        using var after = JsonDocument.Parse(atExit.ToJson());
        // The first report is turned into JSON only after the second run has failed, and must
        // still say 0, so a report keeps the count of its own run.
        Assert.Equal(0, before.RootElement.GetProperty("saveProblems").GetInt32());
        Assert.Equal(1, after.RootElement.GetProperty("saveProblems").GetInt32());
        Assert.True(after.RootElement.GetProperty("errorsLogged").GetInt32() >= 1);
    }
}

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
        Assert.InRange(root.GetProperty("soundSourcesMade").GetInt32(), 1, 40);
        Assert.Equal(0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    [Fact]
    public void An_autoplay_run_reports_the_banner_it_saw_and_the_events_each_analytics_service_got()
    {
        // A quick mediation that always fills, so the banner comes within the run.
        File.WriteAllText(DataFolder.Combine(Slidefire.Platform.AdMediationSettings.FILE_NAME),
            """{ "startDelaySeconds": 0.5, "loadLatencySeconds": 0.2, "bannerFillRate": 1, "interstitialFillRate": 1, "rewardedFillRate": 1 }""");
        try
        {
            var report = HeadlessRun.Execute(480, seed: 3, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;
            var ads = root.GetProperty("ads");
            Assert.Equal(1, ads.GetProperty("banners").GetInt32());
            Assert.Equal(0, ads.GetProperty("interstitials").GetInt32());
            Assert.Equal(0, ads.GetProperty("rewarded").GetInt32());
            var events = root.GetProperty("analyticsEvents");
            // The level's start to every service, and the banner's impression twice to the event analytics and once to attribution.
            Assert.Equal(1, events.GetProperty("app-events").GetInt32());
            Assert.Equal(1, events.GetProperty("design-events").GetInt32());
            Assert.Equal(3, events.GetProperty("event-analytics").GetInt32());
            Assert.Equal(2, events.GetProperty("attribution").GetInt32());
            Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        }
        finally
        {
            File.Delete(DataFolder.Combine(Slidefire.Platform.AdMediationSettings.FILE_NAME));
        }
    }

    [Fact]
    public void ContributorsAddTheirFieldsToTheOneObject()
    {
        Kestrova.RunReport.AddContributor(r => r.Set("extra", 5));
        var report = HeadlessRun.Execute(2, null, false);
        using var doc = JsonDocument.Parse(report.ToJson());
        Assert.Equal(5, doc.RootElement.GetProperty("extra").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void TheSaveAtExitIsPartOfTheRunsErrors()
    {
        SaveProblems.FirstFailureLine = _ => { };
        // Changed after the last frame's save, so only the save at exit can write it; and that fails.
        var report = HeadlessRun.Execute(2, null, false);
        PreferenceStore.SetInt("Money", 5);
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device");
        var atExit = HeadlessRun.Execute(0, null, false);

        using var before = JsonDocument.Parse(report.ToJson());
        using var after = JsonDocument.Parse(atExit.ToJson());
        Assert.Equal(0, before.RootElement.GetProperty("saveProblems").GetInt32());
        Assert.Equal(1, after.RootElement.GetProperty("saveProblems").GetInt32());
        Assert.True(after.RootElement.GetProperty("errorsLogged").GetInt32() >= 1);
    }
}

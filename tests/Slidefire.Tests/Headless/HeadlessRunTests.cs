/*
 * Runs the game without a window for a set number of frames and checks the JSON report each run
 * returns. The constructor resets the engine and the action manager before each test, because runs
 * share static state. Some tests read only the figures of a plain run, while others first swap a
 * static such as the content root, the error stream or the file fault hook to bring about a
 * failure. The report is parsed back from its text, so the field names are under test as well as
 * the values.
 */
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
        // Only the order p50, p99, max is checked, as it holds at any machine speed where fixed
        // times would not.
        Assert.True(sim.GetProperty("p50").GetDouble() <= sim.GetProperty("p99").GetDouble());
        Assert.True(sim.GetProperty("p99").GetDouble() <= sim.GetProperty("max").GetDouble());
        Assert.True(root.GetProperty("poolSizes").GetProperty("Way").GetInt32() > 0);
        // The start-up time has to be there in both cases, so it does not depend on the play tap.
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
        // Over 1800 frames this asks more than 33 shots of each of the 30 fighters on average.
        Assert.True(root.GetProperty("shots").GetInt32() > 1000);
        int effects = root.GetProperty("effectsPlayed").GetInt32();
        int copies = root.GetProperty("particleCopiesMade").GetInt32();
        // More than five plays for each copy made shows that copies are used again: 20 copies, for
        // example, would need over 100 plays.
        Assert.True(effects > 5 * copies, $"{effects} effects from {copies} copies");
        Assert.InRange(root.GetProperty("soundSourcesMade").GetInt32(), 1, 40);
        Assert.Equal(0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    [Fact]
    public void A_road_that_cannot_be_built_ends_the_run_with_one_line_and_code_6()
    {
        // The run reads a full copy of the content, subfolders included, so the home level can be
        // deleted without touching the content other tests use.
        string original = ContentStore.Root;
        string dir = Path.Combine(Path.GetTempPath(), "slidefire-no-home-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(original, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(dir, Path.GetRelativePath(original, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // Everything else stays in place, so the missing home level is the one thing that can stop
        // the run.
        File.Delete(Path.Combine(dir, "Levels", "Home.json"));
        var errors = new StringWriter();
        var stderr = Console.Error;
        try
        {
            ContentStore.Root = dir;
            Console.SetError(errors);
            var report = HeadlessRun.Execute(600, seed: 1, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());

            // Fewer frames than asked for shows that the run gave up early instead of playing on
            // without a road.
            Assert.True(doc.RootElement.GetProperty("frames").GetInt32() < 600);
            // This takes no report and answers from what the last run left behind, so it has to be
            // asked after Execute.
            Assert.Equal(6, HeadlessRun.ContentExitCode());
            // The whole captured error output is compared, not searched, so a second line would
            // fail the test.
            Assert.Equal("Slidefire: the home level (\"Levels/Home\") is missing or broken: no part of the road can be built",
                errors.ToString().Trim());
        }
        finally
        {
            // The error stream and content root belong to the whole process, so they are put back
            // even when an assertion fails. The root moves back before the copy is deleted, so it
            // does not point at a missing folder.
            Console.SetError(stderr);
            ContentStore.Root = original;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ContributorsAddTheirFieldsToTheOneObject()
    {
        Kestrova.RunReport.AddContributor(r => r.Set("extra", 5));
        var report = HeadlessRun.Execute(2, null, false);
        using var doc = JsonDocument.Parse(report.ToJson());
        // The added field sits at the top level beside the built-in ones, not in an object of its
        // own.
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

/*
 * Checks which tutorial steps a fresh install completes, from the report's step list and tutorial
 * index. Two short runs play in process after the engine's static state is reset; the full minute
 * plays in a child process. Both classes read the steps through the same Steps helper, in the
 * order the report lists them.
 */
using Slidefire.Autoplay;
using Slidefire.Platform;
using System.Text.Json;
using Slidefire.App;
using Slidefire.Engine;

namespace Slidefire.Tests.Headless;

public sealed class TutorialReportTests
{
    public TutorialReportTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    private static JsonElement Run(int frames, bool autoplay)
    {
        var report = HeadlessRun.Execute(frames, seed: 3, autoplay);
        using var doc = JsonDocument.Parse(report.ToJson());
        // Cloned because an element cannot be read once its document is disposed, which happens on
        // return.
        return doc.RootElement.Clone();
    }

    internal static string[] Steps(JsonElement root) =>
        root.GetProperty("tutorialStepsCompleted").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void TheFirstSwipeOfAFreshInstallEndsTheFirstStep()
    {
        var root = Run(150, autoplay: true);
        // The index stays 0 although a step has ended, so it does not count single steps.
        Assert.Equal(0, root.GetProperty("tutorialIndex").GetInt32());
        var steps = Steps(root);
        Assert.NotEmpty(steps);
        Assert.Equal("SwipeToMove", steps[0]);
    }

    [Fact]
    public void WithoutAPlayerNoStepEnds()
    {
        // 100 frames go past the point where the autoplay would tap play, so the empty list comes
        // from the missing player, not from a run cut short.
        var root = Run(100, autoplay: false);
        Assert.Equal(0, root.GetProperty("tutorialIndex").GetInt32());
        Assert.Empty(Steps(root));
    }
}

/// <summary>A fresh install's first minute, played in a child process beside the other tests.</summary>
[Collection("Child process: the tutorial")]
public sealed class TutorialMinuteTests
{
    [Fact]
    public async Task AFreshInstallIsLedThroughAllSixStepsInItsFirstMinuteAndTheTutorialEndsForGood()
    {
        // A minute of play at 60 frames a second, the start scene included.
        var root = await ChildRun.PlayAsync(3600, seed: 3);
        Assert.Equal(
            ["SwipeToMove", "CollectBullet", "UpgradePlayer", "GoLevelArea", "KillAllEnemies", "GoNextLevel"],
            TutorialReportTests.Steps(root));
        Assert.Equal(TutorialManager.COMPLETED_INDEX_RAISE, root.GetProperty("tutorialIndex").GetInt32());
        Assert.True(root.GetProperty("enemiesKilled").GetInt32() > 0);
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
    }
}

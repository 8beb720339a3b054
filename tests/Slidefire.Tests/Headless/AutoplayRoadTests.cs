using Slidefire.Autoplay;
using Slidefire.Platform;
using System.Text.Json;
using Slidefire.App;
using Slidefire.Engine;

namespace Slidefire.Tests.Headless;

/// <summary>The acceptance player on the long road.</summary>
public sealed class AutoplayRoadTests
{
    public AutoplayRoadTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    [Fact]
    public void ItClearsTheLevelsPastOneWithAnEnemyStandingOffTheRoad()
    {
        // Level 16 keeps an enemy beside its road that only a longer radar reaches: the walker has
        // to notice, fetch the range at the pad, and come back for it.
        var report = HeadlessRun.Execute(30000, seed: 7, autoplay: true);
        using var doc = JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.True(root.GetProperty("levelsCompleted").GetInt32() >= 17, report.ToJson());
        Assert.True(root.GetProperty("bossesKilled").GetInt32() > 0);
        Assert.True(root.GetProperty("upgradesBought").GetProperty("Range").GetInt32() > 0);
    }
}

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

    /// <summary>
    /// A player who has bought everything, far along the road: at the fastest pace every chain
    /// run used to carry the player back where it began, and the road stopped for good. Now the
    /// generated levels past the authored ones keep being cleared.
    /// </summary>
    [Fact]
    public void At_full_speed_far_along_the_road_the_levels_keep_coming()
    {
        string folder = Path.Combine(Path.GetTempPath(), "slidefire-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Every table at its top, however long the designers make them.
        int Top(UpgradeType type) => UpgradeAssets.Load(type)!.GetUpgradeCount();
        File.WriteAllText(Path.Combine(folder, "GameData.json"),
            $"{{\"name\":[{{\"playerDamage\":{Top(UpgradeType.Damage)},\"playerFireRate\":{Top(UpgradeType.FireRate)},\"playerHealth\":{Top(UpgradeType.MaxHP)},"
            + $"\"playerMovementSpeed\":{Top(UpgradeType.MovementSpeed)},\"playerRange\":{Top(UpgradeType.Range)}}}]}}");
        DataFolder.Override(folder);
        try
        {
            PreferenceStore.DeleteAll();
            Kestrova.PrefManager.SetLevel(93);
            Kestrova.PrefManager.SetTutorialIndex(100);
            Kestrova.PrefManager.SetBulletCount(8200);
            PreferenceStore.Save();

            var report = HeadlessRun.Execute(12000, seed: 7, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            Assert.True(root.GetProperty("levelsCompleted").GetInt32() >= 8, report.ToJson());
            Assert.True(root.GetProperty("storedLevel").GetInt32() >= 101, report.ToJson());
            Assert.True(root.GetProperty("levelsGenerated").GetInt32() >= 8);
            Assert.Equal(0, root.GetProperty("levelsNotGenerated").GetInt32());
        }
        finally
        {
            DataFolder.Override(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

/// <summary>The acceptance player's ten minutes on the road, played in a child process beside the other tests.</summary>
[Collection("Child process: the long road")]
public sealed class AutoplayLongRoadTests
{
    [Fact]
    public async Task ItClearsTheLevelsPastOneWithAnEnemyStandingOffTheRoadAndIsInterruptedOnlyBetweenLevels()
    {
        // Enemies beside the road come in range only on the way past, and a boss hall needs the
        // walker to keep clear of its bosses; the walker buys the range at the pads as it goes.
        // Ten minutes of play: the difficulty curve makes the first levels last that long.
        var root = await ChildRun.PlayAsync(36000, seed: 7);
        string report = root.ToString();
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.True(root.GetProperty("levelsCompleted").GetInt32() >= 17, report);
        Assert.True(root.GetProperty("bossesKilled").GetInt32() > 0);
        Assert.True(root.GetProperty("upgradesBought").GetProperty("Range").GetInt32() > 0);
        // Advertisements and the review prompt still come, but only at the breaks between levels.
        // (Each rewarded advertisement the walker watches puts the next interstitial a full minute off.)
        Assert.True(root.GetProperty("ads").GetProperty("interstitials").GetInt32() >= 2, report);
        Assert.True(root.GetProperty("reviewRequested").GetBoolean());
        foreach (var field in new[] { "interstitialsBeforeTutorialEnd", "interstitialsInFight", "interstitialsOverEndPanel", "reviewBeforeTutorialEnd" })
            Assert.True(root.GetProperty(field).GetInt32() == 0, field + ": " + report);
    }
}

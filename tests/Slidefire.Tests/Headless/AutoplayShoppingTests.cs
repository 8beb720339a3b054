/*
 * Drives the autoplay walker through the real upgrade panel and checks what it buys, once for a
 * player past the tutorial and once for a new one. Each test enters the game scene through Play,
 * opens the panel by invoking the ActionManager event, and lets StepWhileOpen alternate one game
 * frame with one walker turn until the panel closes. Engine, events and preferences are static, so
 * the constructor resets them before each test and points the data folder at a temporary one.
 */
using Slidefire.Autoplay;
using Slidefire.Platform;
using Kestrova;
using Slidefire.App;
using Slidefire.Engine;

namespace Slidefire.Tests.Headless;

public sealed class AutoplayShoppingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slidefire-shop-" + Guid.NewGuid().ToString("N"));

    public AutoplayShoppingTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        // Wiped only after the override above, so the wipe works on the temporary folder.
        PreferenceStore.DeleteAll();
    }

    /// <summary>Straight into the game scene and through the play tap: the start scene's network and remote values are not the point here.</summary>
    private static void Play(HeadlessDriver driver, AutoplayWalker walker)
    {
        // The scenes must be registered before one can be loaded by its index.
        GameBoot.RegisterScenes();
        SceneLoader.LoadImmediately(GameBoot.MAIN_SCENE_INDEX);
        bool played = false;
        Assert.True(driver.StepUntil(() =>
        {
            // The condition also acts: it taps play on each check until a tap is taken, and from
            // then on gives the walker its turn, until the game reports that it executes or 600
            // frames have gone.
            if (played) walker.AfterFrame();
            else played = walker.TapPlay();
            return GameManager.Instance is { ExecuteGame: true };
        }, 600));
        driver.Step(2);
        walker.AfterFrame();
    }

    private static void StepWhileOpen(HeadlessDriver driver, AutoplayWalker walker, UpgradePanel panel)
    {
        // Gives up silently after 600 frames, so a caller that needs the panel closed has to
        // assert it.
        for (int i = 0; i < 600 && panel.IsOpen; i++)
        {
            driver.Step(1);
            walker.AfterFrame();
        }
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void OnAnOpenPanelItBuysWhatTheMoneyPaysForThroughTheScreenThenCloses()
    {
        var driver = new HeadlessDriver(seed: 1);
        var walker = new AutoplayWalker();
        // A player past the tutorial, which holds purchases back until its upgrade step.
        PrefManager.SetTutorialIndex(100);
        Play(driver, walker);

        PrefManager.SetMoney(120);
        // What the area does when the player walks in.
        ActionManager.UpgradePanelStatus?.Invoke(true);
        var panel = World.FindFirst<UpgradePanel>()!;
        StepWhileOpen(driver, walker, panel);

        Assert.False(panel.IsOpen);
        int bought = EconomyTemplates.PanelUpgrades.Sum(walker.UpgradesBought);
        Assert.True(bought >= 2, $"bought {bought}");
        var data = ActionManager.GetData!()!;
        // The data folder began empty, so the stored levels add up to exactly the purchases the
        // walker counted.
        Assert.Equal(bought, data.playerDamage + data.playerFireRate + data.playerHealth + data.playerMovementSpeed + data.playerRange);
        // Nothing left it could pay for.
        foreach (var button in panel.playerPanel!.GetAllInChildren<PlayerUpgradeButton>(includeInactive: true))
        {
            var asset = button.upgradeScriptable!;
            int level = asset.GetLevel(data);
            // A table already at its top has no next price and is skipped; for the others the
            // price must be strictly above the money left, since an equal one could still have
            // been paid.
            if (asset.HasUpdate(level)) Assert.True(asset.GetPrice(level) > PrefManager.GetMoney, button.Name);
        }
        Assert.Equal(0, EngineLog.ExceptionCount);
    }

    [Fact]
    public void ANewPlayerBuysNothingBeforeTheTutorialAsksThenTakesTheFreeUpgrade()
    {
        var driver = new HeadlessDriver(seed: 1);
        var walker = new AutoplayWalker();
        Play(driver, walker);
        Assert.Equal(TutorialStepType.SwipeToMove, AutoplayTutorial.Running);

        ActionManager.UpgradePanelStatus?.Invoke(true);
        var panel = World.FindFirst<UpgradePanel>()!;
        StepWhileOpen(driver, walker, panel);
        Assert.False(panel.IsOpen);
        Assert.Equal(0, EconomyTemplates.PanelUpgrades.Sum(walker.UpgradesBought));

        // Once the upgrade step runs, the free level is taken and the step ends.
        ActionManager.OnSwipe?.Invoke();
        // Swipe and pickup are reported by their events alone, without a move, which ends the
        // first two tutorial steps; hence the wait of two prompt times below.
        ActionManager.OnBulletCollect?.Invoke();
        // Each prompt stays up to be read before its step ends.
        driver.StepSeconds(2f * SwipeTutorialObject.MIN_PROMPT_SECONDS + 0.1f);
        Assert.Equal(TutorialStepType.UpgradePlayer, AutoplayTutorial.Running);
        ActionManager.UpgradePanelStatus?.Invoke(true);
        StepWhileOpen(driver, walker, panel);
        Assert.Equal(1, walker.UpgradesBought(UpgradeType.Damage));
        driver.StepSeconds(SwipeTutorialObject.MIN_PROMPT_SECONDS + 0.1f);
        Assert.Equal(TutorialStepType.GoLevelArea, AutoplayTutorial.Running);
    }
}

/*
 * Plays the tutorial in the loaded game scene, with its home, player, upgrade areas and panel in
 * place. The constructor loads the scene with a stored index of 0; a test then taps Play, which
 * starts the first step, and alternates Read with an action raised on ActionManager, checking
 * after each that the next step is shown. Progress lives in two places: the running step in the
 * scene's objects, which a reload rebuilds, and the stored index, which stays 0 until the whole
 * tutorial is finished and then becomes 100. What a test stores therefore takes effect on the
 * tutorial's objects after a Reload.
 */
using System.Numerics;
using Game.Tests.Economy;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial in the real game scene, its actions raised through the hub as the game raises them.</summary>
public sealed class TutorialRunTests : IDisposable
{
    private readonly HeadlessDriver driver = new();

    public TutorialRunTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        GameBoot.RegisterScenes();
        SceneLoader.LoadImmediately(KestrovaUtil.MAIN_SCENE);
        driver.Step();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    /// <summary>
    /// Looked up afresh on each use, so after a Reload it gives the object of the new scene and not
    /// the one that went with the old scene.
    /// </summary>
    private static SwipeTutorialObject Swipe => World.FindFirst<SwipeTutorialObject>(includeInactive: true)!;
    private static SceneObject Prompt => Swipe.swipeToMoveGO!;
    private static TutorialStepType Current => ActionManager.CurrentTutorial!();
    /// <summary>
    /// Tweens are found by the id of the object they move, so this tells that some pulse runs on
    /// the prompt, not which step started it.
    /// </summary>
    private static bool PulseRunning => Tweens.IsRunning(Prompt.Id);

    private void TapPlay()
    {
        World.FindFirst<PlayButton>()!.ButtonClick();
        driver.Step();
    }

    /// <summary>
    /// Restarts the level and steps one frame for the new scene to stand. Objects fetched before
    /// belong to the old scene; the game has to be started again with TapPlay.
    /// </summary>
    private void Reload()
    {
        GameManager.Instance.RestartLevel();
        driver.Step();
    }

    /// <summary>
    /// Goes through the game's own purchase path, so the player's data changes and the tutorial
    /// hears of it as it would from a button.
    /// </summary>
    private static void Buy(UpgradeType type = UpgradeType.Damage) => ActionManager.UpdateData!(type);

    // The player reads the prompt before acting: a step never ends sooner than this after it showed.
    private void Read() => driver.StepSeconds(SwipeTutorialObject.MIN_PROMPT_SECONDS + 0.05f);

    /// <summary>
    /// Puts the player at the given depth and reports the end of a move without any sliding, so a
    /// test can hit a limit exactly.
    /// </summary>
    private static void EndMoveAt(float z)
    {
        var player = Player.Instance!;
        player.Transform.Position = player.Transform.Position.SetZNoRef(z);
        ActionManager.MoveEnd?.Invoke();
    }

    /// <summary>
    /// Find gives null for a step without a text, and the test then fails here instead of comparing
    /// with nothing.
    /// </summary>
    private static string PromptText(TutorialStepType step) => TutorialScene.Texts().Find(t => t.tutorialStep == step)!.text;

    private static void AssertStepShown(TutorialStepType step)
    {
        Assert.Equal(step, Current);
        Assert.True(ActionManager.HasActiveTutorial!());
        Assert.True(Prompt.ActiveInHierarchy, step + ": prompt hidden");
        Assert.Equal(PromptText(step), Swipe.tutorialText!.Text);
        // The prompt object subscribes before the manager, so the end of a step stops the old pulse, not the new one.
        Assert.True(PulseRunning, step + ": prompt not pulsing");
    }

    [Fact]
    public void ANewPlayerIsLedThroughTheSixStepsAndTheTutorialNeverShowsAgain()
    {
        Assert.Equal(0, PrefManager.GetTutorialIndex);
        Assert.False(Prompt.ActiveInHierarchy);
        Assert.Equal(TutorialStepType.None, Current);

        // Gathers the log written while the steps run, so that their order can be compared as one
        // list afterwards.
        var lines = LogLines.During(() =>
        {
            TapPlay();
            AssertStepShown(TutorialStepType.SwipeToMove);

            Read();
            ActionManager.OnSwipe!();
            AssertStepShown(TutorialStepType.CollectBullet);

            Read();
            ActionManager.OnBulletCollect!();
            AssertStepShown(TutorialStepType.UpgradePlayer);

            // The free button borrows the hand; the purchase puts it away.
            var hand = ActionManager.GetHand!()!;
            hand.SetActive(true);
            Read();
            Buy();
            Assert.False(hand.ActiveSelf);
            AssertStepShown(TutorialStepType.GoLevelArea);
            var home = ActionManager.GetHome!()!;
            var areaArrow = Swipe.LevelAreaArrow!;
            Assert.True(areaArrow.ActiveInHierarchy);
            // Both arrows stand just before the active part's first cube, where the player sees them.
            Assert.Equal(home.GetActiveStartPos() - new Vector3(0f, -0.55f, 3f), areaArrow.Transform.Position);
            Assert.Equal(Vector3.Zero, areaArrow.Transform.LocalEulerAngles);

            Read();
            // Six units past the arrow, beyond the limit of 5 that the step asks for.
            EndMoveAt(Swipe.LevelAreaArrowPosition.Z + 6f);
            AssertStepShown(TutorialStepType.KillAllEnemies);
            Assert.False(areaArrow.ActiveSelf);

            Read();
            ActionManager.OnKillAllEnemy!();
            AssertStepShown(TutorialStepType.GoNextLevel);
            var nextArrow = Swipe.NextLevelArrow!;
            Assert.True(nextArrow.ActiveInHierarchy);
            Assert.Equal(home.GetActiveStartPos() - new Vector3(0f, -0.55f, 3f), nextArrow.Transform.Position);

            Read();
            ActionManager.OnGoNextLevel!();
            Assert.False(nextArrow.ActiveSelf);
        });

        // The index goes straight from 0 to 100 at the end of the last step. The reload below
        // relies on it to keep the tutorial hidden.
        Assert.Equal(100, PrefManager.GetTutorialIndex);
        Assert.True(ActionManager.AllTutorialsCompleted!());
        Assert.False(ActionManager.HasActiveTutorial!());
        Assert.False(Swipe.Owner.ActiveSelf);
        // The manager must have taken itself off the event, or the hub would keep calling an
        // object that is switched off. The null check covers an event with no listener at all.
        Assert.Null(ActionManager.OnTutorialStepStarted?.GetInvocationList().FirstOrDefault(d => d.Target is TutorialManager));

        // Keeps the start lines and the completion lines, dropping what else the game logs
        // meanwhile. In the expected list each step is completed before the next one starts.
        var tutorialLines = lines.Select(l => l.line).Where(l => l.Contains("tutorial") || l.EndsWith("completed!")).ToList();
        Assert.Equal(
        [
            "tutorial step started ->SwipeToMove", "SwipeToMove completed!",
            "tutorial step started ->CollectBullet", "CollectBullet completed!",
            "tutorial step started ->UpgradePlayer", "UpgradePlayer completed!",
            "tutorial step started ->GoLevelArea", "GoLevelArea completed!",
            "tutorial step started ->KillAllEnemies", "KillAllEnemies completed!",
            "tutorial step started ->GoNextLevel", "GoNextLevel completed!",
            "all tutorials completed!",
        ], tutorialLines);

        Reload();
        Assert.False(World.FindFirst<TutorialManager>(includeInactive: true)!.Owner.ActiveSelf);
        TapPlay();
        Assert.False(Prompt.ActiveInHierarchy);
        Assert.Equal(TutorialStepType.None, Current);
        Assert.True(ActionManager.AllTutorialsCompleted!());
    }

    [Fact]
    public void ThePromptSpeaksThePlayersLanguage()
    {
        try
        {
            // Override first, then Init to load that language, then Reload so that the prompt is
            // built with it.
            Device.LanguageOverride = SystemLanguage.German;
            LanguageInitializer.Instance.Init();
            Reload();
            TapPlay();
            Assert.Equal("Wische zum Rutschen!\n(oder drücke eine Pfeiltaste)", Swipe.tutorialText!.Text);
            Read();
            ActionManager.OnSwipe!();
            Assert.Equal("Rutsche über die goldenen Patronen,\num deine Waffe zu laden", Swipe.tutorialText!.Text);
        }
        finally
        {
            // The language is shared by the whole process. It is put back even after a failed
            // check, and Init has to follow the cleared override to take effect.
            Device.LanguageOverride = null;
            LanguageInitializer.Instance.Init();
        }
    }

    [Fact]
    public void AReloadDuringTheTutorialStartsItAgainAtTheSwipeWithTheFreeDamageLevelBack()
    {
        TapPlay();
        Read();
        ActionManager.OnSwipe!();
        Read();
        ActionManager.OnBulletCollect!();
        Read();
        Buy();
        Assert.Equal(TutorialStepType.GoLevelArea, Current);
        // The purchase raised the damage level from 0 to 1; the check after the reload shows it
        // taken back together with the tutorial's progress.
        Assert.Equal(1, ActionManager.GetData!()!.playerDamage);

        Reload();
        Assert.Equal(TutorialStepType.None, Current);
        Assert.False(Prompt.ActiveInHierarchy);
        // The saved record holds the bought level; the unfinished tutorial hands it out again for free.
        Assert.Equal(0, ActionManager.GetData!()!.playerDamage);
        TapPlay();
        AssertStepShown(TutorialStepType.SwipeToMove);
        Assert.Equal(0, PrefManager.GetTutorialIndex);
    }

    // The step ends only on a move that ends more than 5 units past the arrow.
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void TheLevelAreaStepEndsOnlyPastFiveUnitsBeyondTheArrow(float past, bool ends)
    {
        TapPlay();
        // Jumps straight to the level-area step, passing over the swipe, bullet and upgrade steps.
        // The prompt object's own callback is handed in so that its arrow appears as in a normal
        // run.
        ActionManager.PlayTutorial!(TutorialStepType.GoLevelArea, true, null, Swipe.OnTutorialStepStarted);
        float arrowZ = Swipe.LevelAreaArrowPosition.Z;
        // The arrow stands 3 units before the start of the active part, so the limit lies 2 units
        // inside it. With a start at 20 the arrow is at 17: a move ending at 22 leaves the step
        // running, one at 22.01 ends it.
        Assert.Equal(ActionManager.GetHome!()!.GetActiveStartPos().Z - 3f, arrowZ);

        Read();
        EndMoveAt(arrowZ + past);

        Assert.Equal(ends ? TutorialStepType.KillAllEnemies : TutorialStepType.GoLevelArea, Current);
        Assert.Equal(!ends, Swipe.LevelAreaArrow!.ActiveSelf);
        if (ends) return;
        // Still listening: a later move further in ends it.
        Read();
        EndMoveAt(arrowZ + 7f);
        Assert.Equal(TutorialStepType.KillAllEnemies, Current);
    }

    /// <summary>
    /// A step's trigger works once. A purchase made during the swipe step uses up the one for
    /// UpgradePlayer, so the purchase made later, when that step is really running, no longer ends
    /// it and the tutorial stays at that step.
    /// </summary>
    [Fact]
    public void AnUpgradeBoughtBeforeItsStepLeavesThatStepUnended()
    {
        TapPlay();
        Read();
        Buy();
        // Ignored: the swipe step runs on.
        Assert.Equal(TutorialStepType.SwipeToMove, Current);
        Assert.True(ActionManager.HasActiveTutorial!());

        // The early purchase's continuation runs with the swipe's: the level-area step starts, then the bullet step.
        Read();
        ActionManager.OnSwipe!();
        Assert.Equal(TutorialStepType.CollectBullet, Current);
        // The arrow exists although the bullet step is current: the level-area step did start for
        // a moment before the bullet step took over.
        Assert.NotNull(Swipe.LevelAreaArrow);

        Read();
        ActionManager.OnBulletCollect!();
        Assert.Equal(TutorialStepType.UpgradePlayer, Current);

        Read();
        Buy();
        Assert.Equal(TutorialStepType.UpgradePlayer, Current);
        Assert.True(ActionManager.HasActiveTutorial!());
        Assert.Equal(0, PrefManager.GetTutorialIndex);
    }

    [Fact]
    public void AFinishedTutorialShowsNothingYetItsTriggersFireOnceAndThePurchaseStillHidesTheHand()
    {
        // The constructor has already loaded a scene that saw index 0, so the finished state shows
        // only after the Reload.
        PrefManager.SetTutorialIndex(100);
        Reload();
        var manager = World.FindFirst<TutorialManager>(includeInactive: true)!;
        Assert.False(manager.Owner.ActiveSelf);
        Assert.True(ActionManager.AllTutorialsCompleted!());
        Assert.Null(ActionManager.OnTutorialStepCompleted?.GetInvocationList().FirstOrDefault(d => d.Target is TutorialManager));

        TapPlay();
        Assert.False(Prompt.ActiveInHierarchy);
        int completions = 0;
        ActionManager.OnTutorialStepCompleted += _ => completions++;
        var hand = ActionManager.GetHand!()!;
        hand.SetActive(true);

        Read();
        ActionManager.OnSwipe!();
        // The first swipe may have removed the last listener, hence the null check.
        ActionManager.OnSwipe?.Invoke();
        Read();
        Buy();
        Assert.False(hand.ActiveSelf);
        Buy(UpgradeType.FireRate);

        // Four actions, two completions: the first swipe and the first purchase each fire their
        // trigger, and the repeats find it gone.
        Assert.Equal(2, completions);
        Assert.Equal(TutorialStepType.None, Current);
        Assert.Equal(100, PrefManager.GetTutorialIndex);
    }

    [Fact]
    public void APulsingPromptAndATappingHandAllocateNothingPerFrame()
    {
        // The collector's batches are not the tutorial's: they stay out of the measured frames.
        var settings = Slidefire.Platform.AnalyticsServices.Settings;
        // Replaced for the whole measurement and put back in the finally block, as the settings
        // are static and would otherwise reach other tests.
        Slidefire.Platform.AnalyticsServices.Settings = new Slidefire.Platform.AnalyticsSettings { postToCollector = false };
        try
        {
            TapPlay();
            Read();
            ActionManager.OnSwipe!();
            Read();
            ActionManager.OnBulletCollect!();
            ActionManager.GetHand!()!.SetActive(true);
            // Past the one-offs of a new scene: the advertising's start loads come 3 and 4 s in.
            driver.Step(600);

            // Counts what this thread allocates, which is the one stepping the frames; work on
            // other threads does not show up. The second reading is taken before the assertions,
            // so theirs is left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.Step(120);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Guards the result: with the pulse stopped, zero bytes would prove nothing.
            Assert.True(PulseRunning);
            Assert.Equal(0, allocated);
        }
        finally
        {
            Slidefire.Platform.AnalyticsServices.Settings = settings;
        }
    }

    [Fact]
    public void TheUpgradeStepHighlightsEveryUpgradeAreaUntilThePurchaseAndTheHandLeadsFromTheFreeButtonToTheClose()
    {
        TapPlay();
        Read();
        ActionManager.OnSwipe!();
        Read();
        ActionManager.OnBulletCollect!();
        var areas = World.FindAll<UpgradeAreaTrigger>();
        Assert.NotEmpty(areas);
        // Five seconds without an action: the highlight has to last as long as the step and not
        // run out on a timer of its own.
        driver.StepSeconds(5f);
        foreach (var area in areas)
        {
            Assert.True(area.squareParticle is { } square && square.Owner.ActiveInHierarchy, "the highlight went before the step ended");
            Assert.Equal(area.Transform.Position + new Vector3(0f, 0.55f, 0f), area.squareParticle!.Transform.Position);
        }

        // The panel opens on the pad: the free damage button borrows the hand.
        ActionManager.UpgradePanelStatus!(true);
        driver.Step(2);
        var hand = ActionManager.GetHand!()!;
        Assert.True(hand.ActiveInHierarchy);
        // The hand is attached to the button it points at, so its parent tells which button
        // borrowed it.
        var free = hand.Transform.Parent!.Owner.Get<PlayerUpgradeButton>()!;
        Assert.Equal(UpgradeType.Damage, free.GetUpgradeType());
        Assert.Equal(new Vector3(200f, -14f, -450f), hand.Transform.LocalPosition);

        Read();
        free.ButtonClick();
        Assert.Equal(TutorialStepType.GoLevelArea, Current);
        // No frame is stepped after the click: the purchase itself ends the step and puts out each
        // highlight.
        foreach (var area in areas) Assert.False(area.squareParticle!.Owner.ActiveSelf);
        // Bought: the hand goes on to the panel's close button, and away once the panel closes.
        driver.Step();
        Assert.True(hand.ActiveInHierarchy);
        Assert.NotNull(hand.Transform.Parent!.Owner.Get<ClosePanelButton>());
        Assert.Equal(SwipeTutorialObject.CloseHandLocalPosition, hand.Transform.LocalPosition);
        // The parent is read again, because by now the hand hangs on the close button. Pressing
        // that button must hide the hand at once, with no further frame.
        hand.Transform.Parent.Owner.Get<UiButton>()!.Click();
        Assert.False(hand.ActiveSelf);
    }
}

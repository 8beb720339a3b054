/*
 * Tests the tutorial's objects without loading the game scene: Build puts them on a bare canvas,
 * StartGame begins the first step, and the tests then raise the player's actions on ActionManager
 * by hand. Answers come back through the same static hub, whose query delegates the built objects
 * fill in, so Build has to run before a query or action is used. The constructor and Dispose clear
 * the hub, because handlers left by one test would answer the next. Between two actions a test
 * calls Read, as a step does not end before its prompt has stood for the minimum time.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial's pieces on their own: the prompt, the manager's answers, the step objects, the hand and the focus panel.</summary>
public sealed class TutorialPartsTests : IDisposable
{
    private readonly HeadlessDriver driver = new();

    public TutorialPartsTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    /// <summary>The tutorial's objects as the game scene holds them, over a bare canvas.</summary>
    private static (SwipeTutorialObject Swipe, TutorialManager Manager) Build(TutorialText[]? texts = null, TutorialStepType[]? steps = null)
    {
        // Texts and steps are swapped in before the scope closes, so the objects wake with them.
        // The test with an empty step list depends on this: its manager is already switched off
        // when Build returns. Returning from inside the scope still closes it before the caller
        // gets the pair.
        using (World.BeginBuild())
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            TutorialScene.Build(canvas);
            // Finds the objects whatever their active state; without includeInactive a
            // switched-off one would come back as null.
            var swipe = World.FindFirst<SwipeTutorialObject>(includeInactive: true)!;
            var manager = World.FindFirst<TutorialManager>(includeInactive: true)!;
            if (texts is not null) swipe.tutorialTexts = texts;
            if (steps is not null) manager.steps = steps;
            return (swipe, manager);
        }
    }

    /// <summary>
    /// The null check lets a test start the game when nothing listens, as can happen once the
    /// tutorial is finished.
    /// </summary>
    private static void StartGame() => GameManager.Instance.GameStart?.Invoke();

    // The player reads the prompt before acting: a step never ends sooner than this after it showed.
    private void Read() => driver.StepSeconds(SwipeTutorialObject.MIN_PROMPT_SECONDS + 0.05f);

    /// <summary>
    /// Of two entries for one step the first wins. CollectBullet has no entry here, so its text
    /// becomes empty and the prompt object is hidden, while the step itself still runs and is
    /// reported as current.
    /// </summary>
    [Fact]
    public void AStepListedTwiceShowsItsFirstTextAndAStepWithoutTextHidesThePrompt()
    {
        var (swipe, _) = Build(texts:
        [
            new(TutorialStepType.SwipeToMove, "first"),
            new(TutorialStepType.SwipeToMove, "second"),
        ]);
        StartGame();
        Assert.Equal("first", swipe.tutorialText!.Text);
        Assert.True(swipe.swipeToMoveGO!.ActiveSelf);

        Read();
        ActionManager.OnSwipe!();
        Assert.Equal(TutorialStepType.CollectBullet, ActionManager.CurrentTutorial!());
        Assert.Equal(string.Empty, swipe.tutorialText.Text);
        Assert.False(swipe.swipeToMoveGO.ActiveSelf);
    }

    [Fact]
    public void ThePassedQueryFollowsTheStoredIndex()
    {
        Build();
        Assert.False(ActionManager.CheckIsPassedTutorial!(TutorialStepType.GoNextLevel));
        Assert.False(ActionManager.CheckIsPassedTutorial!(TutorialStepType.SwipeToMove));
        // The game has not started and no step is running, yet this query answers true for
        // KillAllEnemies. It must not be read as "this step is running now"; CurrentTutorial tells
        // that.
        Assert.True(ActionManager.CheckIsCurrentTutorial!(TutorialStepType.KillAllEnemies));
        // 100 is the index stored once the tutorial has been finished. The queries see it without
        // a rebuild, so they read the stored index when asked.
        PrefManager.SetTutorialIndex(100);
        Assert.True(ActionManager.CheckIsPassedTutorial!(TutorialStepType.GoNextLevel));
        Assert.True(ActionManager.AllTutorialsCompleted!());
    }

    [Fact]
    public void AnEmptyTutorialIsFinishedFromTheStart()
    {
        // The manager switches itself off while the scope of Build closes, before any frame. Its
        // queries must go on answering afterwards, because the game still asks whether the
        // tutorial is done.
        var (swipe, manager) = Build(steps: []);
        Assert.False(manager.Owner.ActiveSelf);
        Assert.True(ActionManager.AllTutorialsCompleted!());
        StartGame();
        Assert.False(swipe.swipeToMoveGO!.ActiveSelf);
        Assert.Equal(TutorialStepType.None, ActionManager.CurrentTutorial!());
    }

    [Fact]
    public void ThePromptPulsesToATenthLargerAndBackEveryThirdOfASecondUntilItsStepEnds()
    {
        var (swipe, _) = Build();
        var prompt = swipe.swipeToMoveGO!.Transform;
        var rest = prompt.LocalScale;
        StartGame();

        // One swing takes 0.3 s each way: at 0.3 s the scale is 1.1 times the rest size, at 0.6 s
        // it is back.
        driver.StepSeconds(0.3f);
        Assert.Equal(rest.X * 1.1f, prompt.LocalScale.X, 2);
        driver.StepSeconds(0.3f);
        Assert.Equal(rest.X, prompt.LocalScale.X, 2);
        // Brings the total to 3.75 s, which is six full pulses of 0.6 s plus 0.15 s. The prompt is
        // then on its way up again, so a scale above 1.02 shows that the pulse repeats and has not
        // stopped at rest.
        driver.StepSeconds(3.15f);
        Assert.True(Tweens.IsRunning(swipe.swipeToMoveGO.Id));
        Assert.True(prompt.LocalScale.X > rest.X * 1.02f);

        // Ended half-way, it goes back to its own size: the next step's pulse must not grow from a larger one.
        Read();
        ActionManager.OnSwipe!();
        // This is already the pulse of the next step, running on the same object; the old one was
        // ended by the swipe.
        Assert.True(Tweens.IsRunning(swipe.swipeToMoveGO.Id));
        Assert.Equal(rest.X, prompt.LocalScale.X, 4);
        driver.StepSeconds(0.3f);
        // Back at 1.1 times the rest size. A pulse that had started from a leftover 1.05 would
        // peak near 1.155 instead, and the prompt would grow from step to step.
        Assert.Equal(rest.X * 1.1f, prompt.LocalScale.X, 2);
    }

    /// <summary>
    /// The bare canvas has no home, and the hand is taken away as well. The steps that would use
    /// them, the purchase that hides the hand and the level-area step with its arrow, must still
    /// follow one another.
    /// </summary>
    [Fact]
    public void WithoutAHandOrAHomeTheStepsStillRun()
    {
        var (_, manager) = Build();
        manager.hand = null;
        StartGame();
        Read();
        ActionManager.OnSwipe!();
        Read();
        ActionManager.OnBulletCollect!();
        Read();
        // Raises the finished data update directly, as nothing here owns the player's data. In the
        // game scene the same event follows from UpdateData.
        ActionManager.DataUpdated!(new GameData(), UpgradeType.Damage);
        Assert.Equal(TutorialStepType.GoLevelArea, ActionManager.CurrentTutorial!());
    }

    [Fact]
    public void AnEarlyActionForTheLastStepLeavesTheTutorialUnfinished()
    {
        var (swipe, manager) = Build(steps: [TutorialStepType.SwipeToMove, TutorialStepType.CollectBullet]);
        int managerSteps = 0;
        // Counts what the manager passes on, as opposed to the raw action: an action for a step
        // that is not running must leave it at 0.
        ActionManager.OnTutorialManagerStepComplete += () => managerSteps++;
        StartGame();

        // Not running yet: ignored, and the manager passes nothing on.
        Read();
        ActionManager.OnBulletCollect!();
        Assert.Equal(0, PrefManager.GetTutorialIndex);
        Assert.Equal(0, managerSteps);

        Read();
        ActionManager.OnSwipe!();
        Assert.Equal(1, managerSteps);
        // The bullet's early continuation ran first, then the swipe's: the bullet step, started last, runs,
        // and nothing is left to end it, so the tutorial stays unfinished.
        Assert.Equal(TutorialStepType.CollectBullet, ActionManager.CurrentTutorial!());
        // The bullet trigger was used up by the early collect, so the event may have no listener
        // left; hence the null check.
        ActionManager.OnBulletCollect?.Invoke();
        Assert.True(ActionManager.HasActiveTutorial!());
        Assert.Equal(0, PrefManager.GetTutorialIndex);
        Assert.True(manager.Owner.ActiveSelf);
        Assert.True(swipe.Owner.ActiveSelf);
    }

    /// <summary>
    /// Keeps a list and not a flag, so that the tests can tell a first play from a replay.
    /// </summary>
    private sealed class ReplayingStep : TutorialObject
    {
        public readonly List<TutorialStepType> Started = new();
        public override void OnTutorialStepStarted(TutorialStepType startedStep) => Started.Add(startedStep);
    }

    /// <summary>
    /// The fields are set after Add but before the first frame, so the object has to read them on
    /// that frame and not when it is added. wakeUpOnly selects an object that plays once and
    /// ignores later completions.
    /// </summary>
    private ReplayingStep AddStepObject(bool wakeUpOnly)
    {
        var step = new SceneObject("StepObject").Add<ReplayingStep>();
        step.stepType = TutorialStepType.KillAllEnemies;
        step.listenedStep = TutorialStepType.SwipeToMove;
        step.controlOnWakeUpOnly = wakeUpOnly;
        driver.Step();
        return step;
    }

    [Fact]
    public void AStepObjectPlaysBeforeItsFirstFrameAndAgainATenthOfASecondAfterItsListenedStep()
    {
        Build();
        var step = AddStepObject(wakeUpOnly: false);
        var once = AddStepObject(wakeUpOnly: true);
        Assert.Equal([TutorialStepType.KillAllEnemies], step.Started);

        // A completion of a step other than the listened one must not start the replay.
        ActionManager.OnTutorialStepCompleted!(TutorialStepType.CollectBullet);
        ActionManager.OnTutorialStepCompleted!(TutorialStepType.SwipeToMove);
        driver.StepSeconds(0.05f);
        Assert.Single(step.Started);
        // 0.05 s and 0.1 s make 0.15 s, just past the delay of 0.1 s; the check before it at 0.05
        // s shows that the replay does not come at once.
        driver.StepSeconds(0.1f);
        Assert.Equal(2, step.Started.Count);
        Assert.Single(once.Started);

        // Heard once only.
        ActionManager.OnTutorialStepCompleted!(TutorialStepType.SwipeToMove);
        driver.StepSeconds(0.2f);
        Assert.Equal(2, step.Started.Count);
    }

    [Fact]
    public void AStepObjectDestroyedBeforeItsReplayIsNotCalled()
    {
        Build();
        var step = AddStepObject(wakeUpOnly: false);
        ActionManager.OnTutorialStepCompleted!(TutorialStepType.SwipeToMove);
        // Destroyed while its replay is still waiting. After 0.3 s the delay is long over, so the
        // call was dropped, and the pending count shows that nothing is left behind.
        SceneObject.Destroy(step.Owner);
        driver.StepSeconds(0.3f);
        Assert.Single(step.Started);
        Assert.Equal(0, DelayedCalls.PendingCount);
    }

    [Fact]
    public void AStepObjectOfAFinishedTutorialAsksForNothing()
    {
        // Has to be stored before Build and before the step object's first frame, which is when it
        // decides whether to play and to listen.
        PrefManager.SetTutorialIndex(100);
        Build();
        var step = AddStepObject(wakeUpOnly: false);
        Assert.Empty(step.Started);
        // Looks for step objects among the listeners and does not expect an empty event: something
        // else still listens, as GetInvocationList would throw on a null event.
        Assert.DoesNotContain(ActionManager.OnTutorialStepCompleted!.GetInvocationList(), d => d.Target is TutorialObject);
    }

    [Fact]
    public void TheHandTapsOnceShownAndItsFingertipIsWhereItIsPut()
    {
        Build();
        var handObject = ActionManager.GetHand!()!;
        var hand = handObject.Get<Hand>()!;
        Assert.False(handObject.ActiveSelf);

        var button = new SceneObject("Button");
        button.Add<UiRect>();
        // Attached first and positioned second: the position is local to the button, so in the
        // other order it would have been set relative to the old parent. The hand is shown last,
        // already in place.
        handObject.Transform.SetParent(button.Transform, keepWorld: false);
        handObject.Transform.LocalPosition = new Vector3(200f, -14f, -450f);
        handObject.SetActive(true);
        driver.Step();

        Assert.Equal("Click", hand.animator!.GetCurrentState(0).Name);
        var picture = hand.hand!.Transform;
        var rest = picture.LocalPosition;
        driver.StepSeconds(0.35f);
        Assert.True(picture.LocalPosition.Y < rest.Y - 10f, "the finger presses down");
        hand.PlayAnim(Hand.HandAnim.Scroll);
        driver.Step();
        Assert.Equal("Scroll", hand.animator.GetCurrentState(0).Name);
        // Changing the animation in mid-press must bring the picture back to its exact rest
        // position; otherwise the scroll would play from wherever the finger happened to be.
        Assert.Equal(rest, picture.LocalPosition);
    }

    [Fact]
    public void TheFocusButtonLiesOnTheFocusPictureAndItsPressRaisesTheWiredEvent()
    {
        TutorialFocusPanel panel;
        UiRect imageRect, buttonRect;
        using (World.BeginBuild())
        {
            var root = new SceneObject("Focus");
            root.Add<UiRect>().SizeDelta = new Vector2(1000f, 1000f);
            var image = new SceneObject("Image", root.Transform);
            imageRect = image.Add<UiRect>();
            imageRect.SizeDelta = new Vector2(180f, 90f);
            imageRect.AnchoredPosition = new Vector2(120f, -40f);
            image.Transform.LocalScale = new Vector3(1.5f);
            var focusImage = image.Add<UiImage>();
            var buttonObject = new SceneObject("Button", root.Transform);
            buttonRect = buttonObject.Add<UiRect>();
            var button = buttonObject.Add<UiButton>();
            panel = root.Add<TutorialFocusPanel>();
            panel.focusedAreaImage = focusImage;
            panel.focusedAreaButton = button;
        }
        int clicks = 0;
        // Assigned after the panel has been built but before its first frame, and the press must
        // still reach it.
        panel.OnFocusAreaButtonClicked = () => clicks++;
        driver.Step();

        Assert.Equal(imageRect.Transform.Position, buttonRect.Transform.Position);
        Assert.Equal(new Vector3(1.5f), buttonRect.Transform.LocalScale);
        // Size and scale are copied separately: the rectangle stays 180 by 90 and the 1.5 goes
        // into LocalScale. A size with the scale worked in would be 270 by 135, and the scale
        // would then count twice.
        Assert.Equal(new Vector2(180f, 90f), buttonRect.Size);
        // Exactly one handler, so that one press raises the event once.
        Assert.Equal(1, panel.focusedAreaButton!.ClickHandlerCount);
        InvokeClick(panel.focusedAreaButton);
        Assert.Equal(1, clicks);
    }

    private static void InvokeClick(UiButton button) => button.Click();
}

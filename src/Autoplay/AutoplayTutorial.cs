using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// The tutorial as the run sees it: which steps the game accepted as done, in order (over every
/// scene load), and, for the autoplay, where the running step's prompt and pointer send a new player.
/// </summary>
public sealed class AutoplayTutorial : IDisposable
{
    /// <summary>Frames a new player spends reading a fresh prompt before acting on it.</summary>
    public const int READ_FRAMES = 45;

    private readonly List<string> completed = new();
    private readonly Action stepAccepted;
    private readonly Action<TutorialStepType> stepStarted;
    private int startedAtFrame = -READ_FRAMES;
    private readonly Action<SceneDefinition> sceneLoaded;

    public AutoplayTutorial()
    {
        stepAccepted = StepAccepted;
        stepStarted = _ => startedAtFrame = GameTime.FrameCount;
        sceneLoaded = _ => Listen();
        SceneLoader.Loaded += sceneLoaded;
        Listen();
    }

    /// <summary>Names of the steps the tutorial accepted as done, in the order they ended.</summary>
    public IReadOnlyList<string> StepsCompleted => completed;

    /// <summary>The step running now, or None (no tutorial, or finished).</summary>
    public static TutorialStepType Running =>
        ActionManager.HasActiveTutorial?.Invoke() == true ? ActionManager.CurrentTutorial?.Invoke() ?? TutorialStepType.None : TutorialStepType.None;

    /// <summary>True for the first frames of a step: the player is still reading its prompt.</summary>
    public bool Reading => GameTime.FrameCount - startedAtFrame < READ_FRAMES;

    /// <summary>True while a tutorial step before the upgrade step runs: a new player buys nothing until asked to.</summary>
    public static bool HoldsPurchases => Running is TutorialStepType.SwipeToMove or TutorialStepType.CollectBullet;

    /// <summary>
    /// Where the running step's pointer leads: past the level-area arrow into the level, or on past
    /// the next-level arrow. Other steps have no fixed spot (the walker finds bullets, the square and enemies itself).
    /// </summary>
    public static bool Goal(out Vector3 goal)
    {
        goal = default;
        var swipe = World.FindFirst<SwipeTutorialObject>();
        switch (Running)
        {
            case TutorialStepType.GoLevelArea when swipe is not null:
                goal = swipe.LevelAreaArrowPosition + new Vector3(0f, 0f, SwipeTutorialObject.LEVEL_AREA_DEPTH + 3f);
                // Already past it: any move ends the step, none needs pulling back.
                return !(Player.Instance?.Transform.Position.Z > goal.Z);
            case TutorialStepType.GoNextLevel when swipe?.NextLevelArrow is { } arrow:
                goal = arrow.Transform.Position + new Vector3(0f, 0f, SwipeTutorialObject.ARROW_LEAD_IN + 2f);
                return true;
        }
        return false;
    }

    /// <summary>Puts where the tutorial stands into the run record.</summary>
    public void RecordEnd(RunRecord record)
    {
        record.Snapshot("tutorialIndex", PrefManager.GetTutorialIndex);
        record.Snapshot("tutorialStepsCompleted", completed.ToArray());
    }

    public void Dispose() => SceneLoader.Loaded -= sceneLoaded;

    // Each load brings a fresh hub: listen again. Added after the scene's own handlers and before any
    // step's continuation, so the accepted step is still the current one when this runs.
    private void Listen()
    {
        ActionManager.OnTutorialManagerStepComplete -= stepAccepted;
        ActionManager.OnTutorialManagerStepComplete += stepAccepted;
        ActionManager.OnTutorialStepStarted -= stepStarted;
        ActionManager.OnTutorialStepStarted += stepStarted;
    }

    private void StepAccepted()
    {
        var step = ActionManager.CurrentTutorial?.Invoke() ?? TutorialStepType.None;
        if (step != TutorialStepType.None) completed.Add(step.ToString());
    }
}

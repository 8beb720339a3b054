using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Keeps the running tutorial step, answers the tutorial questions of the hub and stores the
/// tutorial as finished when the last of its steps ends. Progress inside the tutorial is not
/// kept: a reload starts it again from its first step.
/// </summary>
public class TutorialManager : Behaviour
{
    /// <summary>Added to the stored index when the last step ends; anything at or above the step count means finished.</summary>
    public const int COMPLETED_INDEX_RAISE = 100;

    public const string STEP_STARTED_LOG = "tutorial step started ->{0}";
    public const string STEP_COMPLETED_LOG = "{0} completed!";
    public const string ALL_COMPLETED_LOG = "all tutorials completed!";

    public TutorialStepType[] steps = [];
    public SceneObject? hand;

    private TutorialStepType currentStep = TutorialStepType.None;
    private bool hasActiveTutorial;
    private bool allTutorialsCompleted;

    public TutorialStepType CurrentStep => currentStep;
    public bool HasActiveTutorial => hasActiveTutorial;
    public bool AllTutorialsCompletedFlag => allTutorialsCompleted;

    /// <summary>Finished when the stored index has reached the number of steps (an empty tutorial is finished from the start).</summary>
    public bool IsFinished => PrefManager.GetTutorialIndex >= (steps?.Length ?? 0);

    protected override void OnCreate()
    {
        steps ??= [];
        ActionManager.CheckIsCurrentTutorial += CheckForCurrentTutorial;
        ActionManager.CheckIsPassedTutorial += CheckIsPassedTutorial;
        ActionManager.CurrentTutorial = GetCurrentTutorial;
        ActionManager.HasActiveTutorial = GetHasActiveTutorial;
        ActionManager.AllTutorialsCompleted = GetAllTutorialsCompleted;
        ActionManager.PlayTutorial += OnPlayTutorial;
        ActionManager.GetHand += GetHand;

        if (IsFinished)
        {
            Owner.SetActive(false);
            allTutorialsCompleted = true;
            return;
        }
        ActionManager.OnTutorialStepStarted += OnTutorialStarted;
        ActionManager.OnTutorialStepCompleted += OnTutorialStepCompleted;
        ActionManager.OnAllTutorialsCompleted += OnAllTutorialsCompleted;
    }

    public bool CheckForCurrentTutorial(TutorialStepType step) => true;

    public bool CheckIsPassedTutorial(TutorialStepType step) => (int)step < PrefManager.GetTutorialIndex;

    private TutorialStepType GetCurrentTutorial() => currentStep;

    private bool GetHasActiveTutorial() => hasActiveTutorial;

    private bool GetAllTutorialsCompleted() => IsFinished;

    private SceneObject? GetHand() => hand;

    public void OnPlayTutorial(TutorialStepType tutorialStep, bool completeIfPassed = true, Action? onStepPassed = null,
        Action<TutorialStepType>? onTutorialStepStarted = null, Action? onPlayProcessFailed = null)
    {
        if (IsFinished) return;
        onTutorialStepStarted?.Invoke(tutorialStep);
        ActionManager.OnTutorialStepStarted?.Invoke(tutorialStep);
        Log.Message(string.Format(STEP_STARTED_LOG, tutorialStep));
    }

    public void OnTutorialStarted(TutorialStepType step)
    {
        hasActiveTutorial = true;
        currentStep = step;
        Report(step, completed: false);
    }

    private static void Report(TutorialStepType step, bool completed)
    {
        if (FB_Init.Exists) FB_Init.Instance.TutorialStepEvent((int)step, step.ToString(), completed, PrefManager.GetLevel);
    }

    public void OnTutorialStepCompleted(TutorialStepType completed)
    {
        // A completion for a step that is not running (an action done early) ends nothing.
        if (completed != currentStep) return;
        Log.Message(string.Format(STEP_COMPLETED_LOG, completed));
        Report(completed, completed: true);

        if (IsFinished)
        {
            ActionManager.OnTutorialStepCompleted -= OnTutorialStepCompleted;
        }
        else if (steps.IndexOf(completed) + 1 == steps.Length)
        {
            PrefManager.ChangeTutorialIndex(COMPLETED_INDEX_RAISE);
        }
        hasActiveTutorial = false;

        if (IsFinished)
        {
            Log.Message(ALL_COMPLETED_LOG);
            allTutorialsCompleted = true;
            ActionManager.OnAllTutorialsCompleted?.Invoke();
        }
        // The next step starts inside this raise: its continuation listens here.
        ActionManager.OnTutorialManagerStepComplete?.Invoke();
    }

    public void OnAllTutorialsCompleted()
    {
        ActionManager.OnTutorialStepStarted -= OnTutorialStarted;
        ActionManager.OnTutorialStepCompleted -= OnTutorialStepCompleted;
        ActionManager.OnAllTutorialsCompleted -= OnAllTutorialsCompleted;
    }
}

using Slidefire.Engine;

/// <summary>
/// Base of objects that play a tutorial step of their own: they ask for it before their first
/// frame and, unless told to act on wake-up only, ask again shortly after another step has ended.
/// </summary>
public abstract class TutorialObject : Behaviour
{
    /// <summary>Seconds of game time between the listened step's end and the replay.</summary>
    public const float REPLAY_DELAY = 0.1f;

    public TutorialStepType stepType;
    public bool controlOnWakeUpOnly;
    /// <summary>listenedStep: Listen to which tutorial step completed.</summary>
    public TutorialStepType listenedStep;

    private Action? replay;

    protected override void OnStart()
    {
        if (ActionManager.AllTutorialsCompleted?.Invoke() == true) return;
        PlayStep();
        if (!controlOnWakeUpOnly) ActionManager.OnTutorialStepCompleted += ListenedStepCompleted;
    }

    private void PlayStep() => ActionManager.PlayTutorial?.Invoke(stepType, false, null, OnTutorialStepStarted, null);

    private void ListenedStepCompleted(TutorialStepType completed)
    {
        if (completed != listenedStep) return;
        ActionManager.OnTutorialStepCompleted -= ListenedStepCompleted;
        // Tied to this object: a replay never reaches a destroyed one (a reload included).
        DelayedCalls.Run(REPLAY_DELAY, replay ??= PlayStep, this);
    }

    public abstract void OnTutorialStepStarted(TutorialStepType startedStep);
}

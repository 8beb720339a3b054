using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The tutorial's prompt and its fixed order of steps: each step is asked for once the one
/// before it has ended, and each is ended by the first occurrence of its action in the game
/// (armed from creation, whichever step runs). Two steps point the way with arrows in the world.
/// </summary>
public class SwipeTutorialObject : Behaviour
{
    public const float PULSE_SCALE = 1.1f;
    public const float PULSE_SECONDS = 0.3f;
    /// <summary>
    /// How far before a part's first cube its arrow stands. Our parts are short, with the label at
    /// the entrance, so an arrow set 25 units before the label (or 13 before the start) would stand
    /// behind the player and out of view: ours stand at the door and glide into the part.
    /// </summary>
    public const float ARROW_LEAD_IN = 3f;
    /// <summary>An arrow glides just over the top face of the cubes (a cube's position is its centre).</summary>
    public const float ARROW_HEIGHT = 0.55f;
    /// <summary>How far past the level-area arrow (in z) a move must end to count as inside the level.</summary>
    public const float LEVEL_AREA_DEPTH = 5f;
    /// <summary>Pointers stay until their step ends; the particle pool takes them back only after this long.</summary>
    public const float ARROW_SECONDS = 1000f;
    /// <summary>
    /// A prompt stays up at least this long (real time) before its step may end, so it can be read
    /// even when the action comes at once (the first slide runs straight over the first bullets).
    /// </summary>
    public const float MIN_PROMPT_SECONDS = 1.5f;
    /// <summary>Where the hand points at the upgrade panel's close button once the free upgrade is bought.</summary>
    public static readonly Vector3 CloseHandLocalPosition = new(-30f, -25f, 0f);

    public SceneObject? swipeToMoveGO;
    public TutorialText[] tutorialTexts = [];
    public UiText? tutorialText;

    private Vector3 promptScale = Vector3.One;
    private Action? restorePromptScale;
    private Vector3 levelAreaArrowPos;
    private SceneObject? levelAreaArrow;
    private SceneObject? nextLevelArrow;
    private TutorialStepType shownStep = TutorialStepType.None;
    private float shownAt;
    private Action<bool>? handAway;

    /// <summary>Where the level-area arrow was put (its z decides when the player is in the level).</summary>
    public Vector3 LevelAreaArrowPosition => levelAreaArrowPos;

    public SceneObject? LevelAreaArrow => levelAreaArrow;
    public SceneObject? NextLevelArrow => nextLevelArrow;

    protected override void OnCreate()
    {
        tutorialTexts ??= [];
        if (swipeToMoveGO is not null) promptScale = swipeToMoveGO.Transform.LocalScale;
        restorePromptScale = RestorePromptScale;

        ActionManager.OnTutorialStepCompleted += KillPromptPulse;
        ActionManager.OnAllTutorialsCompleted += HideTutorial;
        GameManager.Instance.GameStart += OnGameStart;
        swipeToMoveGO?.SetActive(false);

        ActionManager.OnSwipe += OnSwipe;
        ActionManager.OnBulletCollect += OnBulletCollect;
        ActionManager.OnKillAllEnemy += OnKillAllEnemy;
        ActionManager.OnGoNextLevel += OnGoNextLevel;
        ActionManager.DataUpdated += DataUpdated;
    }

    public void OnGameStart() => Play(TutorialStepType.SwipeToMove);

    private void Play(TutorialStepType step) =>
        ActionManager.PlayTutorial?.Invoke(step, true, null, OnTutorialStepStarted, null);

    /// <summary>The started callback of every step this object asks for.</summary>
    public void OnTutorialStepStarted(TutorialStepType step)
    {
        shownStep = step;
        shownAt = GameTime.UnscaledNow;
        if (swipeToMoveGO is not null)
        {
            int id = swipeToMoveGO.Id;
            Tweens.Kill(id);
            Tweens.Scale(swipeToMoveGO.Transform, swipeToMoveGO.Transform.LocalScale * PULSE_SCALE, PULSE_SECONDS)
                .Ease(Ease.Linear)
                .Loops(-1, LoopKind.Yoyo)
                .Id(id)
                .OnKill(restorePromptScale!);
        }

        var entry = tutorialTexts.Find(t => t is not null && t.tutorialStep == step);
        if (tutorialText is not null) tutorialText.Text = entry?.text ?? string.Empty;
        swipeToMoveGO?.SetActive(entry is not null);

        switch (step)
        {
            case TutorialStepType.GoLevelArea:
                levelAreaArrowPos = BeforeActivePart();
                levelAreaArrow = PlaceArrow(levelAreaArrowPos);
                AddArrowCloser(levelAreaArrow);
                ActionManager.MoveEnd += LevelAreaCheck;
                break;
            case TutorialStepType.GoNextLevel:
                nextLevelArrow = PlaceArrow(BeforeActivePart());
                AddArrowCloser(nextLevelArrow);
                break;
        }
    }

    /// <summary>Where an arrow into the active part stands: just before its first cube.</summary>
    private static Vector3 BeforeActivePart() =>
        (ActionManager.GetHome?.Invoke()?.GetActiveStartPos() ?? Vector3.Zero) + new Vector3(0f, ARROW_HEIGHT, -ARROW_LEAD_IN);

    private static SceneObject? PlaceArrow(Vector3 position)
    {
        var particles = ActionManager.ParticleManager?.Invoke();
        var arrow = particles?.GetParticle(ParticleType.Arrow, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, ARROW_SECONDS);
        if (arrow is null) return null;
        arrow.Transform.Position = position;
        arrow.Transform.LocalEulerAngles = Vector3.Zero;
        return arrow.Owner;
    }

    /// <summary>Hides the arrow at the next step completion, whatever the step.</summary>
    private static void AddArrowCloser(SceneObject? arrow)
    {
        Action<TutorialStepType>? closer = null;
        closer = _ =>
        {
            ActionManager.OnTutorialStepCompleted -= closer;
            if (arrow.IsAlive()) arrow!.SetActive(false);
        };
        ActionManager.OnTutorialStepCompleted += closer;
    }

    public void LevelAreaCheck()
    {
        var player = Player.Instance;
        if (player is null || !(player.Transform.Position.Z > levelAreaArrowPos.Z + LEVEL_AREA_DEPTH)) return;
        ActionManager.MoveEnd -= LevelAreaCheck;
        Complete(TutorialStepType.GoLevelArea, TutorialStepType.KillAllEnemies);
    }

    public void OnSwipe()
    {
        ActionManager.OnSwipe -= OnSwipe;
        Complete(TutorialStepType.SwipeToMove, TutorialStepType.CollectBullet);
    }

    public void OnBulletCollect()
    {
        ActionManager.OnBulletCollect -= OnBulletCollect;
        Complete(TutorialStepType.CollectBullet, TutorialStepType.UpgradePlayer);
    }

    public void DataUpdated(GameData gameData, UpgradeType upgradeType)
    {
        ActionManager.DataUpdated -= DataUpdated;
        // The hand sat on the free upgrade: in the tutorial it goes on to the panel's close button,
        // the way back to the road; otherwise it is done with.
        var hand = ActionManager.GetHand?.Invoke();
        if (hand.IsAlive() && !PointAtClose(hand!)) hand!.SetActive(false);
        Complete(TutorialStepType.UpgradePlayer, TutorialStepType.GoLevelArea);
    }

    private bool PointAtClose(SceneObject hand)
    {
        if (ActionManager.HasActiveTutorial?.Invoke() != true || ActionManager.CurrentTutorial?.Invoke() != TutorialStepType.UpgradePlayer) return false;
        var close = World.FindFirst<ClosePanelButton>();
        if (close is null) return false;
        hand.Transform.SetParent(close.Transform, keepWorld: false);
        hand.Transform.LocalPosition = CloseHandLocalPosition;
        hand.SetActive(true);
        handAway = open =>
        {
            if (open) return;
            ActionManager.UpgradePanelStatus -= handAway;
            if (hand.IsAlive()) hand.SetActive(false);
        };
        ActionManager.UpgradePanelStatus += handAway;
        return true;
    }

    public void OnKillAllEnemy()
    {
        ActionManager.OnKillAllEnemy -= OnKillAllEnemy;
        Complete(TutorialStepType.KillAllEnemies, TutorialStepType.GoNextLevel);
    }

    public void OnGoNextLevel()
    {
        ActionManager.OnGoNextLevel -= OnGoNextLevel;
        Complete(TutorialStepType.GoNextLevel, TutorialStepType.None);
    }

    /// <summary>
    /// Leaves a one-shot continuation that asks for <paramref name="next"/> once the manager has
    /// accepted a completion, then reports <paramref name="completed"/>. The manager accepts only
    /// the running step, so an action done early leaves its continuation waiting for the next accepted one.
    /// </summary>
    private void Complete(TutorialStepType completed, TutorialStepType next)
    {
        float shownFor = GameTime.UnscaledNow - shownAt;
        if (shownStep != TutorialStepType.None && shownFor < MIN_PROMPT_SECONDS)
        {
            // Done before the prompt could be read: the step ends once it has been up long enough.
            // Any other action waits too and is tried again then, in its turn, so an action done
            // ahead (a bullet on the first slide) ends its own step once that step has been read.
            DelayedCalls.Run(MIN_PROMPT_SECONDS - shownFor, () => Complete(completed, next), Owner, realTime: true);
            return;
        }
        Action? continuation = null;
        continuation = () =>
        {
            ActionManager.OnTutorialManagerStepComplete -= continuation;
            if (next != TutorialStepType.None) Play(next);
        };
        ActionManager.OnTutorialManagerStepComplete += continuation;
        ActionManager.OnTutorialStepCompleted?.Invoke(completed);
    }

    private void KillPromptPulse(TutorialStepType step)
    {
        if (swipeToMoveGO is not null) Tweens.Kill(swipeToMoveGO.Id);
    }

    // A pulse killed half-way would leave the prompt a little larger, and the next one would grow from there.
    private void RestorePromptScale()
    {
        if (swipeToMoveGO.IsAlive()) swipeToMoveGO!.Transform.LocalScale = promptScale;
    }

    private void HideTutorial() => Owner.SetActive(false);
}

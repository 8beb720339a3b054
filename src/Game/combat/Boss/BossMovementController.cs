using System.Globalization;
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A boss's roaming. While the player is near (within 25 units) but outside its radar, the boss
/// slides on the grid in random directions, each slide after a random pause of 2 to 4 seconds;
/// with the player in its radar it stands (after a slide already under way) and fights like an
/// enemy. Leaving the range, a hit or disabling drops it back to idle at once, the slide killed
/// where it is.
///
/// States: idle (not <see cref="tweenWait"/>) → waiting (<see cref="tweenWait"/>, the slide's
/// start delay) → sliding (<see cref="isMoving"/>) → idle.
///
/// It runs after the combat step in each physics step (its run order), so the slower roaming
/// animation speed it sets overrules the speed 1 that the combat step's animation calls set.
/// </summary>
[RunOrder(RUN_ORDER)]
public class BossMovementController : MovementBase
{
    /// <summary>After the combat step (order 0) in every physics step.</summary>
    public const int RUN_ORDER = 100;

    public const string MOVE_TWEEN_ID = "BoseMove";

    /// <summary>The player must be nearer than this for the boss to roam.</summary>
    public const float PLAYER_RANGE = 25f;

    public const float ROAM_ANIMATION_SPEED = 0.66f;

    /// <summary>A way ending nearer than this (the cube the boss stands on) is no slide.</summary>
    public const float MIN_SLIDE_DISTANCE = 0.5f;

    public const float START_DELAY_MIN = 2f;
    public const float START_DELAY_MAX = 4f;

    // The five picks of a random move, None among them (no move that step).
    private const int DIRECTION_COUNT = 5;

    /// <summary>The layers its way ray may hit: the walkable cubes.</summary>
    public int layerMask;

    public Radar? radar;
    public Player? player;
    public PlayerAnimatorController? animator;
    public EnemyController? enemyController;
    public ControlBase? controlBase;
    public Vector3 lastDirection;
    public bool isMoving;
    public bool tweenWait;
    public string id = "";

    private readonly WayFinder wayFinder = new();
    private Vector3 slideTarget;

    // Made once: a tween callback built per slide would allocate.
    private Action<Vector3> lookAndMove = null!;
    private Action slideStarted = null!;
    private Action slideCompleted = null!;

    protected override void OnCreate()
    {
        id = MOVE_TWEEN_ID + GetHashCode().ToString(CultureInfo.InvariantCulture);
        lookAndMove = LookAndMove;
        slideStarted = SlideStarted;
        slideCompleted = SlideCompleted;
        radar = GetInChildren<Radar>(includeInactive: true);
        animator = GetInChildren<PlayerAnimatorController>(includeInactive: true);
        enemyController = Get<EnemyController>();
        controlBase = Get<ControlBase>();
        ActionManager.EnemyDead += EnemyDead;
    }

    protected override void OnStart() => player = Player.Instance;

    protected override void OnDisabled() => StopMovement();

    public override bool IsMoving() => isMoving;

    /// <summary>Where the slide under way (or waiting to start) ends; the boss's own position when idle.</summary>
    public Vector3 SlideTarget => tweenWait ? slideTarget : Transform.Position;

    // A bullet stops a slide where it is, so the hit finds the boss standing and plays its hit clip.
    public override void StopOnHit() => StopMovement();

    public void StopMovement()
    {
        Tweens.Kill(id);
        isMoving = false;
        tweenWait = false;
    }

    public bool PlayerInRange()
    {
        // A scene reload brings a new player; a boss taken before it existed finds it later.
        if (!player.IsAlive()) player = Player.Instance;
        return player is not null && Vector3.Distance(player.Transform.Position, Transform.Position) < PLAYER_RANGE;
    }

    protected override void OnPhysicsStep()
    {
        if (!PlayerInRange() || (controlBase?.IsHit ?? false))
        {
            StopMovement();
            return;
        }
        animator?.SetAnimatorSpeed(ROAM_ANIMATION_SPEED);
        if (!tweenWait && !(radar?.HasController() ?? false)) MoveRandomWay();
    }

    public void MoveRandomWay()
    {
        var pick = (SwipeDirection)GameRandom.Range(0, DIRECTION_COUNT);
        lastDirection = KestrovaEnum.GetDirection(pick);
        FindWay(lastDirection, lookAndMove);
    }

    /// <summary>Calls back with the farthest cube of the unbroken line along <paramref name="direction"/>; not at all when the way is blocked within reach or there is no direction.</summary>
    public void FindWay(Vector3 direction, Action<Vector3> callback)
    {
        if (wayFinder.TryFind(Transform.Position, direction, layerMask, out var end)) callback(end);
    }

    public void Move(Vector3 target)
    {
        var from = Transform.Position;
        // Tries again next step: the way ended on the cube it stands on.
        if (Vector3.Distance(from, target) < MIN_SLIDE_DISTANCE) return;
        Tweens.Kill(id);
        tweenWait = true;
        // The boss slides level, whatever the height of the cube the way ended on.
        target.Y = from.Y;
        slideTarget = target;
        float duration = Vector3.Distance(from, target) / movementSpeed;
        Tweens.Move(Transform, target, float.IsFinite(duration) ? duration : 0f)
            .Ease(Ease.Linear)
            .Phase(LoopPhase.Physics)
            .Id(id)
            .Delay(GameRandom.Range(START_DELAY_MIN, START_DELAY_MAX))
            .OnStart(slideStarted)
            .OnComplete(slideCompleted);
    }

    private void LookAndMove(Vector3 point)
    {
        Transform.LookAt(point);
        Move(point);
    }

    private void SlideStarted()
    {
        Transform.LookAt(slideTarget);
        isMoving = true;
    }

    private void SlideCompleted()
    {
        isMoving = false;
        tweenWait = false;
    }

    private void EnemyDead(ControlBase dead)
    {
        if (ReferenceEquals(dead, controlBase)) BossRecord.BossesKilled.Add();
    }
}

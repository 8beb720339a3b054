using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The player's grid movement. A swipe picks a direction, a ray finds the farthest cube of the
/// unbroken line that way, and a tween slides the character there. Bullet pickups lay a path the
/// character then runs in one go, and a boss's hit throws it back a line with a jump.
/// </summary>
public class PlayerMovementController : MovementBase
{
    public const string MOVE_TWEEN_ID = "PlayerMove";
    public const string JUMP_TWEEN_ID = "JumpBack";

    /// <summary>How far a swipe looks for cubes.</summary>
    public const float WAY_RAY_LENGTH = WayFinder.RAY_LENGTH;

    /// <summary>The first cube must be closer than this (no neighbour means no way).</summary>
    public const float NEIGHBOUR_DISTANCE = WayFinder.NEIGHBOUR_DISTANCE;

    /// <summary>Cubes closer than this to each other belong to one unbroken line.</summary>
    public const float LINE_GAP = WayFinder.LINE_GAP;

    /// <summary>A bullet path is run this many times as fast as a slide.</summary>
    public const float PATH_SPEED_FACTOR = 2.5f;

    public const float JUMP_POWER = 2f;
    public const float JUMP_DURATION_FACTOR = 0.5f;

    public UpgradePanelScriptable? movementSpeedScriptable;
    public MoveType moveType = MoveType.CanMove;
    public float swipeThreshold = 0.5f;

    /// <summary>The layers the way ray may hit: the walkable cubes and nothing between them.</summary>
    public int layerMask;

    public readonly List<Vector3> bulletPos = [];
    public Camera? ortho;
    public SwipeDirection swipeDirection;
    public SwipeDirection lastDirection;
    public Vector3 firstPos;
    public Vector3 mousePos;

    private GameManager? gameManager;
    private Touch touch;

    // Reused by every way search, so a finger held against a wall costs no garbage per frame.
    private readonly WayFinder wayFinder = new();
    private float jumpStartHeight;

    // Callbacks made once: a tween or hub handler built from a lambda per call would allocate per slide.
    private Action<Vector3> lookAndMove = null!;
    private Action<Vector3> lookAndJump = null!;
    private Action slideCompleted = null!;
    private Action pathCompleted = null!;
    private Action jumpCompleted = null!;
    private Action jumpKilled = null!;

    /// <summary>The first touch of the current frame, as last read.</summary>
    public Touch CurrentTouch => touch;

    protected override void OnCreate()
    {
        lookAndMove = LookAndMove;
        lookAndJump = LookAndJump;
        slideCompleted = SlideCompleted;
        pathCompleted = PathCompleted;
        jumpCompleted = JumpCompleted;
        jumpKilled = RestoreJumpHeight;

        ActionManager.AddBulletPos += AddBulletPos;
        ActionManager.StartBulletWay += StartBulletWay;
        ActionManager.DataUpdated += DataUpdated;
        ActionManager.DataInitialized += DataInit;
        ActionManager.UpgradePanelStatus += UpgradePanelStatus;
        ActionManager.LevelCreated += LevelCreated;
    }

    protected override void OnStart()
    {
        gameManager = GameManager.Instance;
        ortho = ObjectManager.Instance?.OrthoCamera;
        DataInit(ActionManager.GetData?.Invoke());
    }

    protected override void OnFrame()
    {
        if (gameManager is null || !gameManager.ExecuteGame) return;
        // Touches and keys meant for a panel over the paused game must not steer the character.
        if (GamePause.IsPaused) return;
        ReadTouch();
        ReadKeys();
    }

    public override bool IsMoving() => moveType is MoveType.BulletPath or MoveType.Moving;

    /// <summary>Takes the movement speed of the player's level. No record (nobody answered) keeps the speed.</summary>
    public void DataInit(GameData? gameData)
    {
        if (gameData is null || movementSpeedScriptable is null) return;
        movementSpeed = movementSpeedScriptable.GetValue(0, gameData.playerMovementSpeed);
    }

    public void UpgradePanelStatus(bool isOpenPanel) => moveType = isOpenPanel ? MoveType.Stop : MoveType.CanMove;

    public void LevelCreated(HomeController home)
    {
        if (home.startCube is not null) Transform.Position = home.startCube.Position;
    }

    private void DataUpdated(GameData gameData, UpgradeType _) => DataInit(gameData);

    private void AddBulletPos(Vector3 point) => bulletPos.Add(point);

    private void ReadTouch()
    {
        if (Input.TouchCount == 0) return;
        touch = Input.GetTouch(0);
        var screen = new Vector3(touch.Position, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                MouseDown(screen);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                MouseHold(screen);
                break;
        }
    }

    // The keyboard and the gamepad stand in for a swipe: one press, one command, under the rules a swipe obeys.
    private void ReadKeys()
    {
        var direction = SwipeKeys.Read();
        if (direction != SwipeDirection.None) KeyCommand(direction);
    }

    /// <summary>A swipe in <paramref name="direction"/> that did not come from a drag (a key press, the autoplay walker).</summary>
    public void KeyCommand(SwipeDirection direction)
    {
        if (moveType is MoveType.BulletPath or MoveType.Stop) return;
        swipeDirection = direction;
        if (!TakesSwipe(direction)) return;
        SwipeCommand(direction);
    }

    public void MouseDown(Vector3 inputPos)
    {
        firstPos = ToWorld(inputPos);
        mousePos = firstPos;
    }

    public void MouseHold(Vector3 inputPos)
    {
        if (moveType is MoveType.BulletPath or MoveType.Stop) return;
        mousePos = ToWorld(inputPos);
        var direction = SwipeReading.Read(firstPos, mousePos, swipeThreshold);
        if (direction == SwipeDirection.None) return;
        swipeDirection = direction;
        if (!TakesSwipe(direction)) return;
        SwipeCommand(direction);
    }

    public void MouseUp()
    {
    }

    private bool TakesSwipe(SwipeDirection direction) => moveType switch
    {
        MoveType.CanMove => true,
        MoveType.Moving => KestrovaEnum.IsReverse(direction, lastDirection),
        _ => false,
    };

    public void SwipeCommand(SwipeDirection swipeDirection)
    {
        lastDirection = swipeDirection;
        FindWay(KestrovaEnum.GetDirection(swipeDirection), lookAndMove);
        ActionManager.OnSwipe?.Invoke();
    }

    /// <summary>
    /// Calls back with the farthest cube of the unbroken line along <paramref name="dir"/>, or not
    /// at all when the cube next to the character is missing. Distances are between the cubes'
    /// positions, not where the ray touched them.
    /// </summary>
    public void FindWay(Vector3 dir, Action<Vector3> callback)
    {
        if (wayFinder.TryFind(Transform.Position, dir, layerMask, out var end)) callback(end);
    }

    public void Move(Vector3 pos)
    {
        Tweens.Kill(MOVE_TWEEN_ID);
        moveType = MoveType.Moving;
        ActionManager.MoveStart?.Invoke();
        float duration = Vector3.Distance(Transform.Position, pos) / movementSpeed;
        Tweens.Move(Transform, pos, SafeDuration(duration))
            .Ease(Ease.Linear)
            .Phase(LoopPhase.Physics)
            .Id(MOVE_TWEEN_ID)
            .OnComplete(slideCompleted);
    }

    public void StartBulletWay()
    {
        Tweens.Kill(MOVE_TWEEN_ID);
        moveType = MoveType.BulletPath;
        if (bulletPos.Count == 0)
        {
            // Nothing to run: end the run at once rather than stay locked in it.
            PathCompleted();
            return;
        }
        float length = MathExt.TotalDistance(bulletPos);
        float duration = length / (movementSpeed * PATH_SPEED_FACTOR);
        // The path keeps its own copy of the points, so the list is free for the next chain at once.
        Tweens.Path(Transform, bulletPos, SafeDuration(duration), PathKind.Linear, resolution: 10)
            .LookAhead(0.02f)
            .Ease(Ease.Linear)
            .Phase(LoopPhase.Physics)
            .OnComplete(pathCompleted);
        bulletPos.Clear();
    }

    public void JumpBack()
    {
        var reverse = KestrovaEnum.GetReverseDirection(lastDirection);
        if (reverse == SwipeDirection.None)
        {
            Log.Message("Back Direction is None", Colors.magenta);
            return;
        }
        FindWay(KestrovaEnum.GetDirection(reverse), lookAndJump);
    }

    public void Jump(Vector3 pos)
    {
        Tweens.Kill(MOVE_TWEEN_ID);
        Tweens.Kill(JUMP_TWEEN_ID);
        moveType = MoveType.Stop;
        jumpStartHeight = Transform.Position.Y;
        float duration = Vector3.Distance(Transform.Position, pos) / movementSpeed * JUMP_DURATION_FACTOR;
        Tweens.Jump(Transform, pos, JUMP_POWER, 1, SafeDuration(duration))
            .Ease(Ease.Linear)
            .Phase(LoopPhase.Physics)
            .Id(JUMP_TWEEN_ID)
            .OnKill(jumpKilled)
            .OnComplete(jumpCompleted);
    }

    private void LookAndMove(Vector3 point)
    {
        Transform.LookAt(point);
        Move(point);
    }

    private void LookAndJump(Vector3 point)
    {
        Transform.LookAt(point);
        Jump(point);
    }

    private void SlideCompleted()
    {
        ActionManager.MoveEnd?.Invoke();
        if (moveType != MoveType.Stop) moveType = MoveType.CanMove;
        MouseDown(CurrentPointer());
    }

    private void PathCompleted()
    {
        ActionManager.MoveEnd?.Invoke();
        moveType = MoveType.CanMove;
        MouseDown(CurrentPointer());
    }

    private void JumpCompleted()
    {
        moveType = MoveType.CanMove;
        MouseDown(CurrentPointer());
    }

    private void RestoreJumpHeight() => Transform.Position = Transform.Position.SetYNoRef(jumpStartHeight);

    // A speed of 0 (a table that was never loaded) would make an endless tween; finish at once instead.
    private static float SafeDuration(float duration) => float.IsFinite(duration) ? duration : 0f;

    /// <summary>Where the pointer is now: the first finger, or the mouse when no finger is down.</summary>
    private static Vector3 CurrentPointer() =>
        Input.TouchCount > 0 ? new Vector3(Input.GetTouch(0).Position, 0f) : Input.MousePosition;

    private Vector3 ToWorld(Vector3 screen) => ortho is null ? screen : ortho.ScreenToWorldPoint(screen);
}

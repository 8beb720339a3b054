using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// An endless move or turn that gives a prop life. Everything but the first half-swing of an
/// oscillation runs in the physics phase on real time, so it goes on while the game is paused.
/// </summary>
public class TweenController : Behaviour, IRenewable
{
    public MovementType type = MovementType.Circular;
    public Ease ease = Ease.Linear;
    public float tweenTime = 1f;
    public bool randomDelay;
    public float delay;
    public Vector2 randomDelayLimits;
    public float rotationSpeed = 30f;
    public RotationAxis rotationAxis = RotationAxis.Y;
    public MovementDirection movementDirection = MovementDirection.Right;
    public float movementRange;
    public bool symmetrical;
    public float maxDegree = 45f;

    protected override void OnStart() => SetMovement();

    public void SetMovement()
    {
        if (randomDelay) delay = GameRandom.Range(randomDelayLimits.X, randomDelayLimits.Y);
        switch (type)
        {
            case MovementType.BasicMovement: BasicMovement(); break;
            case MovementType.Circular: Circular(); break;
            case MovementType.Oscillation: Oscillation(); break;
            case MovementType.Slice: Slice(); break;
        }
    }

    public void SetDelayTime(float delayTime)
    {
        delay = delayTime;
        randomDelay = false;
    }

    public void KillTweens() => Tweens.Kill(this);

    // The delay drawn at the start is drawn again at the next start.
    public void Renew() => KillTweens();

    /// <summary>The unit vector of <paramref name="direction"/>: its magnitude is the axis, its sign the way.</summary>
    public static Vector3 DirectionVector(MovementDirection direction)
    {
        int value = (int)direction;
        float sign = MathF.Sign(value);
        return Math.Abs(value) switch
        {
            1 => new Vector3(0f, sign, 0f),
            2 => new Vector3(sign, 0f, 0f),
            3 => new Vector3(0f, 0f, sign),
            _ => Vector3.Zero,
        };
    }

    public static Vector3 AxisVector(RotationAxis axis) => axis switch
    {
        RotationAxis.X => Vector3.UnitX,
        RotationAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    private void BasicMovement()
    {
        var d = DirectionVector(movementDirection);
        if (symmetrical) Transform.Position -= d * movementRange;
        Endless(Tweens.MoveLocal(Transform, d * 2f * movementRange, tweenTime).Relative(), LoopKind.Yoyo);
    }

    private void Circular() =>
        Endless(Tweens.RotateLocal(Transform, AxisVector(rotationAxis) * rotationSpeed, tweenTime, RotateKind.FastBeyond360).Relative(),
            LoopKind.Incremental);

    // Made once: a prop that swings again after being kept for a later level makes no new callback.
    private Action? swingBetweenSides;

    private void Oscillation()
    {
        // The first half-swing reaches one side with the engine's default ease and update; the
        // endless swing between both sides starts from there.
        Tweens.RotateLocal(Transform, AxisVector(rotationAxis) * maxDegree, tweenTime * 0.5f)
            .Delay(delay)
            .Id(this)
            .OnComplete(swingBetweenSides ??= SwingBetweenSides);
    }

    private void SwingBetweenSides() =>
        Tweens.RotateLocal(Transform, AxisVector(rotationAxis) * -maxDegree, tweenTime)
            .Ease(ease)
            .Loops(-1, LoopKind.Yoyo)
            .Phase(LoopPhase.Physics)
            .Unscaled()
            .Id(this);

    private void Slice() =>
        Endless(Tweens.RotateLocal(Transform, AxisVector(rotationAxis) * maxDegree, tweenTime).Ease(ease, overshoot: 1f), LoopKind.Yoyo);

    private void Endless(Tween tween, LoopKind loop)
    {
        if (type != MovementType.Slice) tween = tween.Ease(ease);
        tween.Loops(-1, loop).Delay(delay).Phase(LoopPhase.Physics).Unscaled().Id(this);
    }
}

using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// The small motions that make a figure look alive whatever state it plays: breathing on its own
/// phase, a run cycle that follows how far the figure really moved, a squash when it lands after a
/// fall, and (for figures that ask for it) a short fall when it leaves the world. The animator
/// measures these from its object's motion, so game code only moves the object.
/// </summary>
public sealed partial class Animator
{
    /// <summary>Moving faster than this along the ground shows the run cycle.</summary>
    public const float RunSpeed = 0.8f;

    /// <summary>Ground covered by one full run cycle (two steps).</summary>
    public const float StrideLength = 1.6f;

    /// <summary>Seconds a landing squash takes to spring back.</summary>
    public const float SquashTime = 0.28f;

    // Falling at least this fast, then stopping, counts as a landing.
    private const float LandingSpeed = 1.5f;

    // A figure must have been on show this long before leaving it makes it fall (a pool's
    // copies are switched off right after they are made, and never seen).
    private const float ShownBeforeFall = 0.3f;

    private float lifeTime;
    private float phase;
    private float travel;
    private float groundSpeed;
    private float fallSpeed;
    private float squashAge = float.PositiveInfinity;
    private Vector3 lastPosition;
    private bool hasLastPosition;

    /// <summary>Where in its breathing cycle this figure is (0 to 1), so a group never moves in lockstep.</summary>
    public float Phase
    {
        get => phase;
        set => phase = float.IsFinite(value) ? value - MathF.Floor(value) : 0f;
    }

    /// <summary>Breaths per second.</summary>
    public float BreathRate { get; set; } = 0.45f;

    /// <summary>Leave a short fall behind (see <see cref="FallenFigures"/>) when the figure is switched off after being on show.</summary>
    public bool FallWhenHidden { get; set; }

    /// <summary>Seconds since the figure came on show.</summary>
    public float LifeTime => lifeTime;

    /// <summary>The breathing curve now, from -1 (out) to 1 (in).</summary>
    public float Breath => MathF.Sin((lifeTime * BreathRate + phase) * MathF.Tau);

    /// <summary>Smoothed speed along the ground, in units per second.</summary>
    public float GroundSpeed => groundSpeed;

    /// <summary>True while the figure moves fast enough along the ground to run.</summary>
    public bool IsMoving => groundSpeed > RunSpeed;

    /// <summary>Where the run cycle is (0 to 1), following the ground actually covered.</summary>
    public float StridePhase => travel / StrideLength - MathF.Floor(travel / StrideLength);

    /// <summary>How squashed the figure is by its last landing: 1 at touch-down, 0 once it has sprung back.</summary>
    public float Squash => squashAge >= SquashTime ? 0f : MathF.Sin((1f - squashAge / SquashTime) * MathF.PI * 0.5f);

    /// <summary>Squashes the figure as if it had just landed (the animator also notices a landing by itself).</summary>
    public void Land() => squashAge = 0f;

    private void StartLife()
    {
        lifeTime = 0f;
        groundSpeed = 0f;
        fallSpeed = 0f;
        squashAge = float.PositiveInfinity;
        hasLastPosition = false;
    }

    private void AdvanceLife(float dt)
    {
        if (!(dt > 0f)) return;
        lifeTime += dt;
        squashAge += dt;
        var p = Transform.Position;
        if (hasLastPosition)
        {
            var d = p - lastPosition;
            float along = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            travel += along;
            if (travel > 1e4f) travel -= MathF.Floor(travel / StrideLength) * StrideLength;
            // Smoothed over about a tenth of a second, so one still frame does not stop the legs.
            float k = MathF.Min(1f, dt * 10f);
            groundSpeed += (along / dt - groundSpeed) * k;
            float vy = d.Y / dt;
            if (fallSpeed < -LandingSpeed && vy > -0.3f) Land();
            fallSpeed = vy;
        }
        lastPosition = p;
        hasLastPosition = true;
    }

    private void EndLife()
    {
        if (!FallWhenHidden || lifeTime < ShownBeforeFall || IsDestroyed || Owner.IsDestroyed) return;
        var figure = Owner.Get<MeshRenderer>();
        if (figure is null || figure.Mesh != MeshKind.Character) return;
        FallenFigures.Add(figure.Transform.LocalToWorld, figure.Character, figure.SharedMaterial?.Color ?? Color.White);
    }
}

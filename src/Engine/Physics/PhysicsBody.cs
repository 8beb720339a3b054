using System.Numerics;

namespace Slidefire.Engine;

/// <summary>Axes a moving body may not move or turn about.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes the colliders on its object and below it one moving body. Kinematic bodies (the
/// default, and all the game uses) move only where their transform is put, by code or tweens.
/// A non-kinematic body also drifts by <see cref="Velocity"/> and <see cref="AngularVelocity"/>
/// each physics step; there is no gravity and no collision response.
/// </summary>
public sealed class PhysicsBody : Component
{
    internal int Slot = -1;

    public bool IsKinematic { get; set; } = true;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Degrees per second about the world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;

    public BodyConstraints Constraints { get; set; }

    /// <summary>Moved by the rigid-body simulation (see <see cref="SimulatedBody"/>) rather than by its velocity alone.</summary>
    public bool DrivenBySimulation { get; internal set; }

    protected internal override void OnEnabled() => PhysicsWorld.RegisterBody(this);

    protected internal override void OnDisabled() => PhysicsWorld.UnregisterBody(this);
}

namespace Slidefire.Engine;

/// <summary>
/// Puts the <see cref="PhysicsBody"/> on this object under the rigid-body simulation: while that
/// body is not kinematic it falls, collides with the level's solid colliders and with other
/// simulated bodies, and is held by its <see cref="CharacterJoint"/>s; its pose is written back to
/// the transform every physics step. While it is kinematic it is only looked at (one check a
/// step) and Jitter2 does not know it. Its shapes are the solid colliders on this object.
/// </summary>
public sealed class SimulatedBody : Behaviour
{
    /// <summary>Bodies of one group (one ragdoll) never collide with each other.</summary>
    public object? Group { get; set; }

    /// <summary>Sliding friction against other shapes.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Fraction of speed kept after a bounce.</summary>
    public float Restitution { get; set; }

    /// <summary>Fraction of linear and angular speed lost each step, in [0, 1]; ragdolls need some to settle.</summary>
    public float LinearDamping { get; set; } = 0.002f;
    public float AngularDamping { get; set; } = 0.02f;

    internal PhysicsBody? Body;
    internal object? Live;
    internal int Depth;

    protected internal override void OnEnabled() => RigidBodySimulation.Add(this);

    protected internal override void OnDisabled() => RigidBodySimulation.Remove(this);

    // Every simulated body asks; the first ask in a physics step runs the step for all of them.
    protected internal override void OnPhysicsStep() => RigidBodySimulation.StepOnce();
}

using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// A ball joint with limits between the body on this object and <see cref="ConnectedBody"/>
/// (the body it hangs from). It twists about <see cref="Axis"/> between the two twist limits and
/// swings away from it by at most <see cref="SwingLimit"/>; a swing limit of 0 makes it a hinge
/// about that axis. Axes are in this object's local space; angles in degrees. The joint acts only
/// while both bodies are simulated (see <see cref="SimulatedBody"/>).
/// </summary>
public sealed class CharacterJoint : Component
{
    public PhysicsBody? ConnectedBody { get; set; }

    /// <summary>The pivot in this object's local space (its origin by default).</summary>
    public Vector3 Anchor { get; set; }

    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>The axis square to <see cref="Axis"/> the first swing is measured about.</summary>
    public Vector3 SwingAxis { get; set; } = Vector3.UnitY;

    public float LowTwistLimit { get; set; }
    public float HighTwistLimit { get; set; }
    public float SwingLimit { get; set; }

    /// <summary>Pulls a joint that has come apart back together harder (stiffer, less give).</summary>
    public bool EnableProjection { get; set; } = true;

    /// <summary>Set by the simulation while the joint is live in it.</summary>
    internal object? Live;

    protected internal override void OnEnabled() => RigidBodySimulation.JointsChanged();

    protected internal override void OnDisabled() => RigidBodySimulation.JointsChanged();
}

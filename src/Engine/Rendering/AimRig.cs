using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Turns a character's upper body towards a target: at weight 0 the body keeps its animated
/// pose, at weight 1 the torso faces the target fully. The host reads it when it poses the figure.
/// </summary>
public sealed class AimRig : Component
{
    private float weight;

    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The object aimed at; when null <see cref="TargetPoint"/> is used.</summary>
    public Transform? Target { get; set; }

    public Vector3 TargetPoint { get; set; }

    /// <summary>The world point aimed at now.</summary>
    public Vector3 AimPoint => Target is { } t && !t.Owner.IsDestroyed ? t.Position : TargetPoint;
}

using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Holds an object at a source's world position plus <see cref="Offset"/> (world axes), late in
/// every frame, after the frame's movement and tweens, so it is drawn exactly where the source
/// stands. <see cref="Weight"/> blends between where the object is and that goal. Tween the offset
/// (<see cref="Tweens.Offset"/>) to slide the object into the source while the source moves.
/// </summary>
public sealed class FollowConstraint : Behaviour
{
    private float weight = 1f;

    public Transform? Source { get; set; }

    /// <summary>Added to the source's position, in world axes.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>0 leaves the object alone, 1 puts it on the goal.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off: the object is left where it is.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Where the object is held now (its own position when off or without a live source).</summary>
    public Vector3 Goal =>
        Active && Source is { } s && !s.Owner.IsDestroyed ? s.Position + Offset : Transform.Position;

    /// <summary>Puts the object where the constraint holds it, at once (the loop does this late in each frame).</summary>
    public void Apply()
    {
        if (!Active || weight <= 0f || Source is not { } s || s.Owner.IsDestroyed) return;
        var goal = s.Position + Offset;
        var at = weight >= 1f ? goal : Vector3.Lerp(Transform.Position, goal, weight);
        if (at != Transform.Position) Transform.Position = at;
    }

    protected internal override void OnLateFrame() => Apply();
}

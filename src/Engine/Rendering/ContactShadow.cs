using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// A soft dark spot on the ground under an object, so fighters, pickups and props stand on the
/// world instead of floating over it. The host looks for the ground straight below (colliders on
/// <see cref="GroundMask"/>, triggers left out) or, when <see cref="FollowGround"/> is off, puts the
/// spot <see cref="DropToGround"/> below the object. The spot shrinks and pales as the object rises.
/// </summary>
public sealed class ContactShadow : Component
{
    private static readonly Registry<ContactShadow> live = new();

    public static Registry<ContactShadow> All => live;

    /// <summary>Radius of the spot on the ground, in world units, when the object stands on it.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the spot's centre (0 none, 1 black).</summary>
    public float Strength { get; set; } = 0.5f;

    /// <summary>Look for the ground below each frame (things that jump or fall); off for things that stand still.</summary>
    public bool FollowGround { get; set; } = true;

    /// <summary>Layers the ground below can be on.</summary>
    public int GroundMask { get; set; } = Layers.Everything;

    /// <summary>How far below the object the ground is when <see cref="FollowGround"/> is off.</summary>
    public float DropToGround { get; set; }

    /// <summary>Beyond this height over the ground the spot is gone.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>Where the object's own ground point is: its position, moved by <see cref="Offset"/> in world axes.</summary>
    public Vector3 Offset { get; set; }

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The spot's size and darkness for an object <paramref name="height"/> above the ground.</summary>
    public (float Radius, float Strength) AtHeight(float height)
    {
        float k = FadeHeight > 0f ? Math.Clamp(height / FadeHeight, 0f, 1f) : 0f;
        return (Radius * (1f - 0.45f * k), Strength * (1f - k));
    }

    protected internal override void OnEnabled() => live.Add(this);
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}

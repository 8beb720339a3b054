using System.Numerics;

namespace Slidefire.Engine;

/// <summary>Where a ray entered a collider: the point, the surface normal there and the distance from the ray's origin.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerFilter
{
    Include = 0,
    Ignore = 1,
}

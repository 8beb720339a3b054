using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The way search of the grid, shared by the player's swipes and a boss's roaming: a ray along
/// the direction lists the cubes of the mask, and the way ends on the farthest cube of the
/// unbroken line that starts next to the mover. Distances are between the cubes' positions, not
/// where the ray touched them. One finder per mover keeps its hit buffer, so a search allocates nothing.
/// </summary>
public sealed class WayFinder
{
    /// <summary>How far a search looks for cubes.</summary>
    public const float RAY_LENGTH = 30f;

    /// <summary>The first cube must be closer than this (no neighbour means no way).</summary>
    public const float NEIGHBOUR_DISTANCE = 1.8f;

    /// <summary>Cubes closer than this to each other belong to one unbroken line.</summary>
    public const float LINE_GAP = 1.1f;

    // Room for a long line of cubes from the start, so the first long swipes make no garbage.
    private readonly List<RayHit> hits = new(128);
    private readonly Func<RayHit, float> distanceFromOrigin;
    private Vector3 origin;

    public WayFinder() => distanceFromOrigin = hit => Vector3.Distance(origin, hit.Transform.Position);

    /// <summary>The farthest cube of the unbroken line from <paramref name="from"/> along <paramref name="direction"/>; false when there is no cube next to it that way.</summary>
    public bool TryFind(Vector3 from, Vector3 direction, int layerMask, out Vector3 end)
    {
        end = default;
        // No direction (a pick of None) is no way, not a ray that finds whatever it starts in.
        if (direction.LengthSquared() < 1e-12f) return false;
        origin = from;
        int count = PhysicsWorld.RayCastAll(from, direction, RAY_LENGTH, layerMask, hits);
        if (count == 0) return false;
        hits.Sort(distanceFromOrigin);
        if (distanceFromOrigin(hits[0]) > NEIGHBOUR_DISTANCE) return false;

        int last = 0;
        while (last + 1 < hits.Count
               && Vector3.Distance(hits[last].Transform.Position, hits[last + 1].Transform.Position) < LINE_GAP)
            last++;
        end = hits[last].Transform.Position;
        return true;
    }
}

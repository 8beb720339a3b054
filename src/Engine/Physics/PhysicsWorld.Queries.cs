using System.Numerics;

namespace Slidefire.Engine;

public static partial class PhysicsWorld
{
    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>, nearest first, written into <paramref name="results"/>
    /// (cleared first). A ray that starts inside a collider does not hit that collider.
    /// Returns the number of hits.
    /// </summary>
    public static int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results,
        TriggerFilter triggers = TriggerFilter.Include)
    {
        results.Clear();
        CastRay(origin, direction, maxDistance, layerMask, triggers, results, out _);
        // Insertion sort: hit lists are short and often nearly ordered already.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>The nearest collider on <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>.</summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, TriggerFilter triggers = TriggerFilter.Include) =>
        CastRay(origin, direction, maxDistance, layerMask, triggers, null, out hit);

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that touches the sphere, written into
    /// <paramref name="results"/> (cleared first), in grid order. Returns their number.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results,
        TriggerFilter triggers = TriggerFilter.Include)
    {
        results.Clear();
        VisitSphere(center, radius, layerMask, triggers, results);
        return results.Count;
    }

    /// <summary>True when any collider on <paramref name="layerMask"/> touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.Everything,
        TriggerFilter triggers = TriggerFilter.Include) => VisitSphere(center, radius, layerMask, triggers, null);

    // ---- sphere -----------------------------------------------------------------------------

    private static bool VisitSphere(Vector3 center, float radius, int mask, TriggerFilter triggers, List<Collider>? results)
    {
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z) || float.IsInfinity(radius)) return false;
        SyncTransforms();
        queryStamp++;
        var r = new Vector3(radius);
        var min = center - r;
        var max = center + r;
        var big = grid.Oversized;
        for (int k = 0; k < big.Count; k++)
        {
            if (SphereTest(big[k], center, radius, min, max, mask, triggers, results) && results is null) return true;
        }
        int x0 = grid.Cell(min.X), x1 = grid.Cell(max.X), z0 = grid.Cell(min.Z), z1 = grid.Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > colliders.Count)
        {
            for (int k = 0; k < colliders.Count; k++)
            {
                if (SphereTest(colliders[k], center, radius, min, max, mask, triggers, results) && results is null) return true;
            }
            return results is not null && results.Count > 0;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                foreach (var c in grid.At(x, z))
                {
                    if (SphereTest(c, center, radius, min, max, mask, triggers, results) && results is null) return true;
                }
            }
        }
        return results is not null && results.Count > 0;
    }

    private static bool SphereTest(Collider c, Vector3 center, float radius, Vector3 min, Vector3 max, int mask,
        TriggerFilter triggers, List<Collider>? results)
    {
        if (c.QueryStamp == queryStamp) return false;
        c.QueryStamp = queryStamp;
        if (!Passes(c, mask, triggers) || !c.Shape.BoundsOverlap(min, max)) return false;
        if (!ShapeMath.OverlapsSphere(c.Shape, center, radius)) return false;
        results?.Add(c);
        return true;
    }

    private static bool Passes(Collider c, int mask, TriggerFilter triggers) =>
        Layers.Contains(mask, c.Owner.Layer) && !(c.IsTrigger && triggers == TriggerFilter.Ignore);

    // ---- rays -------------------------------------------------------------------------------

    private struct RayQuery
    {
        public Vector3 Origin, Dir;
        public float MaxDistance;
        public int Mask;
        public TriggerFilter Triggers;
        public List<RayHit>? All;
        public bool Found;
        public RayHit Best;
    }

    private static bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, TriggerFilter triggers,
        List<RayHit>? all, out RayHit nearest)
    {
        nearest = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        SyncTransforms();
        queryStamp++;
        var q = new RayQuery { Origin = origin, Dir = direction / len, MaxDistance = maxDistance, Mask = mask, Triggers = triggers, All = all };

        var big = grid.Oversized;
        for (int k = 0; k < big.Count; k++) RayTest(big[k], ref q);
        if (!grid.IsEmpty) WalkColumns(ref q);

        nearest = q.Best;
        return q.Found;
    }

    /// <summary>Steps through the grid columns the ray crosses, nearest first (a 2D digital differential analyser).</summary>
    private static void WalkColumns(ref RayQuery q)
    {
        float cs = grid.CellSize;
        var o = q.Origin;
        var d = q.Dir;
        // Clip the ray to the part of the plane the grid has ever used.
        float t0 = 0f, t1 = q.MaxDistance;
        if (!Clip(o.X, d.X, grid.MinX * cs, (grid.MaxX + 1) * cs, ref t0, ref t1)) return;
        if (!Clip(o.Z, d.Z, grid.MinZ * cs, (grid.MaxZ + 1) * cs, ref t0, ref t1)) return;

        var start = o + d * t0;
        var end = o + d * t1;
        int cx = Math.Clamp(grid.Cell(start.X), grid.MinX, grid.MaxX);
        int cz = Math.Clamp(grid.Cell(start.Z), grid.MinZ, grid.MaxZ);
        long crossings = Math.Abs((long)grid.Cell(end.X) - cx) + Math.Abs((long)grid.Cell(end.Z) - cz) + 1;
        if (crossings > colliders.Count)
        {
            // A long ray over a sparse world: testing every collider is cheaper than walking empty columns.
            for (int k = 0; k < colliders.Count; k++) RayTest(colliders[k], ref q);
            return;
        }

        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * cs - o.X) / d.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * cs - o.Z) / d.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.Z);

        while (true)
        {
            foreach (var c in grid.At(cx, cz)) RayTest(c, ref q);
            float exit = MathF.Min(nextX, nextZ);
            // Every hit point lies in a column the ray has reached, so nothing later can be nearer.
            if (q.All is null && q.Found && q.Best.Distance <= exit) return;
            if (exit > t1) return;
            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
                if (cx < grid.MinX || cx > grid.MaxX) return;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
                if (cz < grid.MinZ || cz > grid.MaxZ) return;
            }
        }
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static void RayTest(Collider c, ref RayQuery q)
    {
        if (c.QueryStamp == queryStamp) return;
        c.QueryStamp = queryStamp;
        if (!Passes(c, q.Mask, q.Triggers)) return;
        float limit = q.All is null && q.Found ? q.Best.Distance : q.MaxDistance;
        if (!ShapeMath.RayCast(c.Shape, q.Origin, q.Dir, limit, out float dist, out var normal)) return;
        var hit = new RayHit(c, q.Origin + q.Dir * dist, normal, dist);
        if (q.All is not null)
        {
            q.All.Add(hit);
            return;
        }
        q.Found = true;
        q.Best = hit;
    }
}

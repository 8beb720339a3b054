using System.Numerics;
using System.Runtime.CompilerServices;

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
        bool any = false;
        int x0 = grid.Cell(min.X), x1 = grid.Cell(max.X), z0 = grid.Cell(min.Z), z1 = grid.Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > colliders.Count)
        {
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Shape.BoundsOverlap(min, max) && SphereTest(c, center, radius, mask, triggers, results, ref any) && results is null) return true;
            }
            return any;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                ref var col = ref grid.At(x, z);
                if (Unsafe.IsNullRef(ref col) || col.MaxY < min.Y || col.MinY > max.Y) continue;
                var items = col.Items;
                for (int k = 0; k < col.Count; k++)
                {
                    ref var e = ref items[k];
                    if (e.Min.X > max.X || e.Max.X < min.X || e.Min.Z > max.Z || e.Max.Z < min.Z || e.Min.Y > max.Y || e.Max.Y < min.Y) continue;
                    if (SphereTest(e.Collider, center, radius, mask, triggers, results, ref any) && results is null) return true;
                }
            }
        }
        var big = grid.Oversized;
        for (int k = 0; k < big.Count; k++)
        {
            if (big[k].Shape.BoundsOverlap(min, max) && SphereTest(big[k], center, radius, mask, triggers, results, ref any) && results is null) return true;
        }
        for (int k = 0; k < bodyColliders.Count; k++)
        {
            var bMin = bodyMin[k];
            var bMax = bodyMax[k];
            if (bMin.X > max.X || bMax.X < min.X || bMin.Z > max.Z || bMax.Z < min.Z || bMin.Y > max.Y || bMax.Y < min.Y) continue;
            if (SphereTest(bodyColliders[k], center, radius, mask, triggers, results, ref any) && results is null) return true;
        }
        return any;
    }

    private static bool SphereTest(Collider c, Vector3 center, float radius, int mask, TriggerFilter triggers,
        List<Collider>? results, ref bool any)
    {
        if (c.QueryStamp == queryStamp) return false;
        c.QueryStamp = queryStamp;
        if (!Passes(c, mask, triggers) || !ShapeMath.OverlapsSphere(c.Shape, center, radius)) return false;
        results?.Add(c);
        any = true;
        return true;
    }

    private static bool Passes(Collider c, int mask, TriggerFilter triggers) =>
        Layers.Contains(mask, c.Owner.Layer) && !(c.IsTrigger && triggers == TriggerFilter.Ignore);

    // ---- rays -------------------------------------------------------------------------------

    private struct RayQuery
    {
        public Vector3 Origin, Dir, InvDir;
        public float MaxDistance;
        public int Mask;
        public TriggerFilter Triggers;
        public List<RayHit>? All;
        public bool Found;
        public RayHit Best;

        /// <summary>How far a hit may lie and still matter: the nearest so far, or the ray's length when collecting all.</summary>
        public readonly float Limit => All is null && Found ? Best.Distance : MaxDistance;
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
        var dir = direction / len;
        // A tiny stand-in for zero components keeps the slab tests free of 0 * infinity.
        var safe = new Vector3(NonZero(dir.X), NonZero(dir.Y), NonZero(dir.Z));
        var q = new RayQuery
        {
            Origin = origin, Dir = dir, InvDir = Vector3.One / safe, MaxDistance = maxDistance, Mask = mask, Triggers = triggers, All = all,
        };

        var big = grid.Oversized;
        for (int k = 0; k < big.Count; k++) RayTest(big[k], ref q);
        if (!grid.IsEmpty) WalkColumns(ref q);

        // Moving colliders last, so the nearest static hit found so far shortens the stretch
        // they are tested against; the bounds of that stretch turn most of them away at once.
        var end = origin + q.Dir * MathF.Min(q.Limit, 1e30f);
        var segMin = Vector3.Min(origin, end);
        var segMax = Vector3.Max(origin, end);
        var mins = bodyMin;
        var maxs = bodyMax;
        for (int k = 0; k < bodyColliders.Count; k++)
        {
            var bMin = mins[k];
            var bMax = maxs[k];
            if (bMin.X > segMax.X || bMax.X < segMin.X || bMin.Z > segMax.Z || bMax.Z < segMin.Z || bMin.Y > segMax.Y || bMax.Y < segMin.Y) continue;
            if (SlabHit(bMin, bMax, ref q)) RayTest(bodyColliders[k], ref q);
        }

        nearest = q.Best;
        return q.Found;
    }

    private static float NonZero(float v) => v == 0f ? 1e-30f : v;

    /// <summary>Whether the ray passes through the box within the distance that still matters.</summary>
    private static bool SlabHit(Vector3 min, Vector3 max, ref RayQuery q)
    {
        var t1 = (min - q.Origin) * q.InvDir;
        var t2 = (max - q.Origin) * q.InvDir;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z));
        float exit = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        return enter <= exit && exit >= 0f && enter <= q.Limit;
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
        float tIn = t0;

        while (true)
        {
            float exit = MathF.Min(nextX, nextZ);
            ref var col = ref grid.At(cx, cz);
            if (!Unsafe.IsNullRef(ref col))
            {
                // Skip a column the ray passes wholly above or below.
                float yIn = o.Y + d.Y * tIn, yOut = o.Y + d.Y * MathF.Min(exit, t1);
                if (MathF.Max(yIn, yOut) >= col.MinY && MathF.Min(yIn, yOut) <= col.MaxY)
                {
                    var items = col.Items;
                    for (int k = 0; k < col.Count; k++)
                    {
                        ref var e = ref items[k];
                        if (SlabHit(e.Min, e.Max, ref q)) RayTest(e.Collider, ref q);
                    }
                }
            }
            // Every hit point lies in a column the ray has reached, so nothing later can be nearer.
            if (q.All is null && q.Found && q.Best.Distance <= exit) return;
            if (exit > t1) return;
            tIn = exit;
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
        if (!ShapeMath.RayCast(c.Shape, q.Origin, q.Dir, q.Limit, out float dist, out var normal)) return;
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

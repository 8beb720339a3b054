/*
 * Solves ray and overlap queries on WorldShape values by branching on their Kind: sphere, box, or
 * otherwise a capsule, treated as a segment P0-P1 with a radius. RayCast sends the ray to one
 * solver per kind, then applies the distance limit and works out the normal. Overlap tests mostly
 * reduce to a squared distance compared with a squared radius, which avoids square roots; two
 * boxes use separating axes instead. Boxes are handled in their own local frame, where they become
 * axis-aligned slabs. No state is held between calls, so results depend on the arguments alone.
 */
using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Ray, point and pair tests on world shapes. Rays report where they enter a shape; a ray that
/// starts inside a shape does not hit it (so a character's own floor cube is not the first hit
/// of its movement ray). Touching counts as overlapping.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Guards divisions. It is compared with direction components and also with squared lengths,
    /// where it means a length of 1e-4, so changing it shifts several different tolerances at once.
    /// </summary>
    private const float Epsilon = 1e-8f;

    // ---- rays ------------------------------------------------------------------------------

    /// <summary>Entry distance and surface normal of a unit-direction ray; false when it misses or starts inside.</summary>
    public static bool RayCast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // A hit beyond maxDistance breaks out of its case like a miss does, so both reach the
        // shared reset at the end and return zero distance and a default normal.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (RaySphere(s.Center, s.Radius, origin, dir, out distance) && distance <= maxDistance)
                {
                    normal = SafeNormal(origin + dir * distance - s.Center, -dir);
                    return true;
                }
                break;
            case ShapeKind.Box:
                if (RayBox(s, origin, dir, out distance, out normal) && distance <= maxDistance) return true;
                break;
            default:
                if (RayCapsule(s, origin, dir, out distance) && distance <= maxDistance)
                {
                    var p = origin + dir * distance;
                    // The normal points from the nearest point of the core segment to the hit,
                    // which covers the caps and the side with one formula.
                    normal = SafeNormal(p - ClosestOnSegment(s.P0, s.P1, p), -dir);
                    return true;
                }
                break;
        }
        distance = 0f;
        normal = default;
        return false;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which has no leading factor only because dir has unit length. With
    /// radius 1 at the origin and a ray from x = -3 along +X, c = 8, b = -3, disc = 1 and t = 2.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c < 0f) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry point. The clamp removes a tiny negative result from
        // rounding when the origin is on the surface.
        t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        return true;
    }

    /// <summary>
    /// Clips the ray against three pairs of parallel faces, keeping the latest entry (tMin) and the
    /// earliest exit (tMax); it misses once the entry passes the exit. An origin exactly on the box
    /// surface counts as inside, so it gives no hit.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var lo = s.ToBoxLocal(origin);
        var ld = s.DirToBoxLocal(dir);
        var h = s.HalfExtents;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            float o = lo[i], d = ld[i], e = h[i];
            if (o < -e || o > e) inside = false;
            if (MathF.Abs(d) < Epsilon)
            {
                // A ray parallel to these faces can never enter their slab, so it misses if it
                // starts outside; otherwise this axis sets no limit.
                if (o < -e || o > e) { t = 0f; normal = default; return false; }
                continue;
            }
            float inv = 1f / d;
            float t1 = (-e - o) * inv, t2 = (e - o) * inv;
            float entrySign = -1f;
            // Keeps t1 as the entry. With half extent 1, a ray from x = 3 along -X gives t1 = 4
            // and t2 = 2; the swap makes the entry 2 and turns the normal to +X.
            if (t1 > t2) { (t1, t2) = (t2, t1); entrySign = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = entrySign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { t = 0f; normal = default; return false; }
        }
        if (inside || axis < 0 || tMax < 0f || tMin < 0f) { t = 0f; normal = default; return false; }
        t = tMin;
        var ln = Vector3.Zero;
        ln[axis] = sign;
        normal = s.FromBoxLocalDir(ln);
        return true;
    }

    /// <summary>
    /// Takes the nearest entry among the two cap spheres and the side of the cylinder. The inside
    /// test must come first: a start inside the cylinder but outside both caps could otherwise
    /// report a cap's surface within the capsule.
    /// </summary>
    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        float r2 = s.Radius * s.Radius;
        if (DistanceSqPointSegment(origin, s.P0, s.P1) < r2) return false; // starts inside
        var d = s.P1 - s.P0;
        float dd = Vector3.Dot(d, d);
        float best = float.PositiveInfinity;
        if (RaySphere(s.P0, s.Radius, origin, dir, out float ts)) best = ts;
        if (dd > Epsilon)
        {
            if (RaySphere(s.P1, s.Radius, origin, dir, out ts) && ts < best) best = ts;
            // Lateral surface of the finite cylinder between the two cap centres.
            var m = origin - s.P0;
            float md = Vector3.Dot(m, d), nd = Vector3.Dot(dir, d);
            // Nears zero when the ray runs along the capsule's axis; the side cannot be entered
            // then, and only the caps count.
            float a = dd - nd * nd;
            if (a > Epsilon)
            {
                // The quadratic is scaled by dd to avoid normalising d. For P0 = (0,0,0), P1 =
                // (0,2,0), radius 0.5 and a ray from (-3,1,0) along +X: a = 4, b = -12, c = 35,
                // disc = 4, so tc = 2.5.
                float k = Vector3.Dot(m, m) - r2;
                float c = dd * k - md * md;
                float b = dd * Vector3.Dot(m, dir) - nd * md;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    // Position along the segment, also scaled by dd, so 0 to dd spans P0 to P1.
                    // Hits outside that range lie on the infinite cylinder only and are left to
                    // the caps.
                    float axial = md + tc * nd;
                    if (tc >= 0f && axial >= 0f && axial <= dd && tc < best) best = tc;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    // ---- overlaps ---------------------------------------------------------------------------

    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                float r = s.Radius + radius;
                return Vector3.DistanceSquared(s.Center, center) <= r * r;
            case ShapeKind.Box:
                // The distance is zero for a centre inside the box, so a sphere wholly contained
                // in it overlaps too.
                return DistanceSqPointBox(s, center) <= radius * radius;
            default:
                float rc = s.Radius + radius;
                return DistanceSqPointSegment(center, s.P0, s.P1) <= rc * rc;
        }
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Spheres are taken out first, so the code below sees only boxes and capsules; the final
        // line handles the mixed pair, in either order.
        if (a.Kind == ShapeKind.Sphere) return OverlapsSphere(b, a.Center, a.Radius);
        if (b.Kind == ShapeKind.Sphere) return OverlapsSphere(a, b.Center, b.Radius);
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            float r = a.Radius + b.Radius;
            return DistanceSqSegmentSegment(a.P0, a.P1, b.P0, b.P1) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
        return a.Kind == ShapeKind.Box
            ? DistanceSqSegmentBox(b.P0, b.P1, a) <= b.Radius * b.Radius
            : DistanceSqSegmentBox(a.P0, a.P1, b) <= a.Radius * a.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, b)) return false;
            if (Separated(axesB[i], t, a, b)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // A near-zero cross product would make every projection almost zero and leave the
                // test to rounding.
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, t, a, b)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The axis need not be unit length: the centre distance, both projected radii and the slack
    /// all scale with it. Two aligned boxes of half extent 1 with centres 2.5 apart on X are
    /// separated, since 2.5 exceeds 1 + 1.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis))
                 + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis))
                 + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        // A little slack keeps exactly touching faces overlapping despite rounding.
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-5f * axis.Length();
    }

    // ---- distances -------------------------------------------------------------------------

    public static float DistanceSqPointBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToBoxLocal(p);
        // Clamping leaves a point inside the box unchanged, which gives distance zero.
        var c = Vector3.Clamp(l, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(l, c);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        // A segment of almost no length is treated as the point a, avoiding a division by nearly
        // zero.
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestOnSegment(a, b, p));

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points by clamped parameters).</summary>
    public static float DistanceSqSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return Vector3.DistanceSquared(p1, p2);
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no unique closest pair, so s starts at 0 and the steps
                // below settle t and correct s.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves [0, 1] it is pinned to that end and s is solved again for it;
                // clamping t alone could leave s away from the closest point.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from a segment to an oriented box. The distance to a convex set is
    /// convex along the segment, so a golden-section search finds its minimum.
    /// </summary>
    public static float DistanceSqSegmentBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        // Gives an exact zero for a segment that touches or crosses the box, and skips the search.
        if (SegmentHitsBox(a, b, box)) return 0f;
        const float invPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - invPhi * (hi - lo), x2 = lo + invPhi * (hi - lo);
        var ab = b - a;
        float f1 = DistanceSqPointBox(box, a + ab * x1), f2 = DistanceSqPointBox(box, a + ab * x2);
        // Each round keeps 0.618 of the interval and reuses one of the two samples, so it costs
        // one new distance. Forty rounds shrink it to about 4e-9 of the segment.
        for (int i = 0; i < 40; i++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - invPhi * (hi - lo);
                f1 = DistanceSqPointBox(box, a + ab * x1);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + invPhi * (hi - lo);
                f2 = DistanceSqPointBox(box, a + ab * x2);
            }
        }
        float best = MathF.Min(f1, f2);
        // The search only samples between the ends, so both ends are measured exactly as well.
        return MathF.Min(best, MathF.Min(DistanceSqPointBox(box, a), DistanceSqPointBox(box, b)));
    }

    /// <summary>
    /// The same slab clipping as RayBox, but t is a fraction of the segment, limited to 0..1, and a
    /// segment starting inside counts as a hit. With half extent 1, going from x = -3 to x = 1
    /// enters at t = 0.5.
    /// </summary>
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        var lo = box.ToBoxLocal(a);
        var ld = box.DirToBoxLocal(b - a);
        float tMin = 0f, tMax = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = lo[i], d = ld[i], e = box.HalfExtents[i];
            if (MathF.Abs(d) < Epsilon)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float t1 = (-e - o) / d, t2 = (e - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }

    /// <summary>
    /// The fallback avoids dividing by almost zero, as when a shape's radius is tiny and the hit
    /// falls on its centre.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }
}

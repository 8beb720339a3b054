/*
 * Evaluates Bezier curves of degree one to three over scene nodes, and a cubic B-spline over plain
 * points. The Bezier methods keep no state: each call checks the number of nodes, reads their
 * current positions and computes a point or a direction, which the Set methods then apply to a
 * node. The spline is a stored record instead: CreateBSpline builds it, UpdateBSpline refreshes it
 * when the points move, and GetBSplinePoint samples it.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>A uniform cubic B-spline through a set of points, its ends held by doubled end points.</summary>
    public sealed class BSpline
    {
        // The lower-case names are the record's own.
#pragma warning disable IDE1006
        public Vector3[] positions = Array.Empty<Vector3>();
        /// <summary>
        /// Ascending knots, two fewer than the positions. The stretch from times[i] to times[i + 1]
        /// is shaped by positions i to i + 3.
        /// </summary>
        public float[] times = Array.Empty<float>();
        /// <summary>
        /// The number of positions, not of input points: three points give 7, and 0 marks an empty
        /// spline.
        /// </summary>
        public int count;
#pragma warning restore IDE1006
    }

    /// <summary>Curves through nodes, read at their world positions.</summary>
    public static partial class BezierCurveExt
    {
        private const string CUBIC_TOO_FEW = "Points array cannot be less than 4";
        private const string QUADRATIC_TOO_FEW = "Quadratic points array cannot be less than 3";
        private const string LINEAR_TOO_FEW = "Linear points array cannot be less than 2";

        /// <summary>
        /// Logs the message on failure, so callers only have to leave. Nodes beyond the needed
        /// number are accepted and ignored.
        /// </summary>
        private static bool Enough(Transform[]? points, int needed, string message)
        {
            if (points is not null && points.Length >= needed) return true;
            Log.ErrorMessage(message, Colors.red);
            return false;
        }

        /// <summary>
        /// The weights add up to 1; at 0.5 they are 1/8, 3/8, 3/8 and 1/8. The curve starts at the
        /// first node and ends at the fourth. tValue is not clamped, so values outside 0 to 1 run
        /// on past the ends.
        /// </summary>
        public static Vector3 GetCubicBezierPoint(float tValue, params Transform[] points)
        {
            if (!Enough(points, 4, CUBIC_TOO_FEW)) return Vector3.Zero;
            float t = tValue, u = 1f - t;
            return u * u * u * points[0].Position + 3f * u * u * t * points[1].Position + 3f * u * t * t * points[2].Position + t * t * t * points[3].Position;
        }

        /// <summary>
        /// The derivative of the cubic curve, not brought to unit length: at 0 it is three times
        /// the step from the first node to the second.
        /// </summary>
        public static Vector3 GetCubicDirection(float tValue, params Transform[] points)
        {
            if (!Enough(points, 4, CUBIC_TOO_FEW)) return Vector3.Zero;
            float t = tValue, u = 1f - t;
            return 3f * u * u * (points[1].Position - points[0].Position) + 6f * u * t * (points[2].Position - points[1].Position) + 3f * t * t * (points[3].Position - points[2].Position);
        }

        public static void SetCubicBezier(Transform myTransform, float tValue, bool setLookAt, params Transform[] points)
        {
            // Checked before anything is applied: GetCubicBezierPoint answers too few nodes with
            // the zero vector, which would move the node to the origin.
            if (!Enough(points, 4, CUBIC_TOO_FEW)) return;
            myTransform.Position = GetCubicBezierPoint(tValue, points);
            if (setLookAt) myTransform.LookAt(GetCubicDirection(tValue, points));
        }

        /// <summary>Turns the node to look at the curve's direction taken as a world point.</summary>
        public static void SetCubicBezierDirection(Transform myTransform, float tValue, params Transform[] points)
        {
            if (!Enough(points, 4, CUBIC_TOO_FEW)) return;
            myTransform.LookAt(GetCubicDirection(tValue, points));
        }

        /// <summary>
        /// At 0.5 the weights are 1/4, 1/2 and 1/4, so the middle node pulls the curve without
        /// normally lying on it.
        /// </summary>
        public static Vector3 GetQuadraticBezierPoint(float tValue, params Transform[] points)
        {
            if (!Enough(points, 3, QUADRATIC_TOO_FEW)) return Vector3.Zero;
            float t = tValue, u = 1f - t;
            return u * u * points[0].Position + 2f * u * t * points[1].Position + t * t * points[2].Position;
        }

        /// <summary>
        /// The derivative of the quadratic curve: twice the first step at 0, twice the second step
        /// at 1, blended in between.
        /// </summary>
        public static Vector3 GetQuadraticDirection(float tValue, params Transform[] points)
        {
            if (!Enough(points, 3, QUADRATIC_TOO_FEW)) return Vector3.Zero;
            float t = tValue, u = 1f - t;
            return 2f * u * (points[1].Position - points[0].Position) + 2f * t * (points[2].Position - points[1].Position);
        }

        public static void SetQuadraticBezier(Transform myTransform, float tValue, bool setLookAt, params Transform[] points)
        {
            if (!Enough(points, 3, QUADRATIC_TOO_FEW)) return;
            myTransform.Position = GetQuadraticBezierPoint(tValue, points);
            if (setLookAt) myTransform.LookAt(GetQuadraticDirection(tValue, points));
        }

        public static void SetQuadraticBezierDirection(Transform myTransform, float tValue, params Transform[] points)
        {
            if (!Enough(points, 3, QUADRATIC_TOO_FEW)) return;
            myTransform.LookAt(GetQuadraticDirection(tValue, points));
        }

        /// <summary>
        /// At 0.25 the result is three quarters of the first position plus one quarter of the
        /// second.
        /// </summary>
        public static Vector3 GetLinearBezierPoint(float tValue, params Transform[] points)
        {
            if (!Enough(points, 2, LINEAR_TOO_FEW)) return Vector3.Zero;
            return (1f - tValue) * points[0].Position + tValue * points[1].Position;
        }

        public static void SetLinearBezier(Transform myTransform, float tValue, params Transform[] points)
        {
            if (!Enough(points, 2, LINEAR_TOO_FEW)) return;
            myTransform.Position = GetLinearBezierPoint(tValue, points);
        }

        /// <summary>n points make n + 4 positions (each end doubled twice more) and n + 2 knots from 0 to 1.</summary>
        public static BSpline CreateBSpline(IReadOnlyList<Vector3> points)
        {
            var spline = new BSpline();
            int n = points.Count;
            // An empty spline is returned rather than null; GetBSplinePoint answers it with the
            // zero vector.
            if (n == 0) return spline;
            spline.count = n + 4;
            spline.positions = new Vector3[n + 4];
            FillPositions(spline, points);
            spline.times = new float[n + 2];
            // n + 2 knots enclose n + 1 equal stretches: three points give the knots 0, 0.25, 0.5,
            // 0.75 and 1.
            float step = 1f / (n + 1);
            for (int i = 0; i < n + 2; i++) spline.times[i] = i * step;
            // Repeated rounding in i * step can miss 1 slightly, so the last knot is set exactly.
            spline.times[^1] = 1f;
            return spline;
        }

        /// <summary>
        /// Positions are read once; the spline does not follow the nodes until UpdateBSpline is
        /// called.
        /// </summary>
        public static BSpline CreateBSpline(Transform[] points) => CreateBSpline(Array.ConvertAll(points, p => p.Position));

        /// <summary>Refreshes the positions while the number of points is the same; rebuilds otherwise.</summary>
        public static BSpline UpdateBSpline(BSpline bSpline, IReadOnlyList<Vector3> points)
        {
            // Callers must keep the returned spline, which is a new object when the number of
            // points has changed. The knots depend on that number alone, so a refresh can leave
            // them as they are.
            if (bSpline.count != points.Count + 4 || points.Count == 0) return CreateBSpline(points);
            FillPositions(bSpline, points);
            return bSpline;
        }

        public static BSpline UpdateBSpline(BSpline bSpline, Transform[] points) => UpdateBSpline(bSpline, Array.ConvertAll(points, p => p.Position));

        private static void FillPositions(BSpline spline, IReadOnlyList<Vector3> points)
        {
            int n = points.Count;
            // Each end point ends up three times in a row, which makes the curve start and finish
            // exactly on it. Points A, B, C become A, A, A, B, C, C, C.
            spline.positions[0] = spline.positions[1] = points[0];
            for (int i = 0; i < n; i++) spline.positions[i + 2] = points[i];
            spline.positions[n + 2] = spline.positions[n + 3] = points[n - 1];
        }

        public static Vector3 GetBSplinePoint(BSpline bSpline, float tValue)
        {
            int count = bSpline.count;
            // Fewer than 6 positions means fewer than two input points.
            if (count < 6) return Vector3.Zero;
            var times = bSpline.times;
            var p = bSpline.positions;
            if (tValue <= times[0]) return p[0];
            // Index count - 3 is both the last knot and the last input point: with three points it
            // is 4, where the knot is 1 and the position is C.
            if (tValue >= times[count - 3]) return p[count - 3];
            // Finds the stretch holding tValue; a value exactly on a knot belongs to the earlier
            // one. For three points and 0.6, i stops at 2 and u is (0.6 - 0.5) / 0.25 = 0.4.
            int i = 0;
            while (i < times.Length - 2 && times[i + 1] < tValue) i++;
            float u = (tValue - times[i]) / (times[i + 1] - times[i]);
            Vector3 p0 = p[i], p1 = p[i + 1], p2 = p[i + 2], p3 = p[i + 3];
            // At u = 0 this is (p0 + 4 p1 + p2) / 6 and at u = 1 it is (p1 + 4 p2 + p3) / 6, so
            // neighbouring stretches meet. Inner points therefore attract the curve, which need
            // not pass through them.
            return (p0 + 4f * p1 + p2
                + u * (3f * p2 - 3f * p0)
                + u * u * (3f * p0 - 6f * p1 + 3f * p2)
                + u * u * u * (3f * p1 + p3 - 3f * p2 - p0)) / 6f;
        }
    }
}

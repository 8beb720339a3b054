using System.Numerics;

namespace Kestrova
{
    /// <summary>Copies of a point with one component replaced or moved.</summary>
    public static partial class VectorExt
    {
        public static Vector3 SetXNoRef(this Vector3 v, float x) => new(x, v.Y, v.Z);
        public static Vector3 SetYNoRef(this Vector3 v, float y) => new(v.X, y, v.Z);
        public static Vector3 SetZNoRef(this Vector3 v, float z) => new(v.X, v.Y, z);
        public static Vector3 AddXNoRef(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);
        public static Vector3 AddYNoRef(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);
        public static Vector3 AddZNoRef(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);
    }

    public static partial class MathExt
    {
        /// <summary>Length of the polyline through <paramref name="points"/>, closed back to the first when <paramref name="isLoop"/>; 0 for none.</summary>
        public static float TotalDistance(IReadOnlyList<Vector3>? points, bool isLoop = false)
        {
            if (points is null || points.Count == 0) return 0f;
            float total = 0f;
            for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
            if (isLoop) total += Vector3.Distance(points[^1], points[0]);
            return total;
        }
    }
}

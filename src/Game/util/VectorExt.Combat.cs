using System.Numerics;

namespace Kestrova
{
    /// <summary>The axis a fan of directions turns about.</summary>
    public enum RotateConeAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public static partial class VectorExt
    {
        private const float DEG_TO_RAD = 0.017453292f;

        /// <summary>Turned by <paramref name="angle"/> radians about the x axis (right-handed).</summary>
        public static Vector3 RotateX(this Vector3 v, float angle)
        {
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            return new Vector3(v.X, v.Y * cos - v.Z * sin, v.Y * sin + v.Z * cos);
        }

        /// <summary>Turned by <paramref name="angle"/> radians about the y axis (right-handed).</summary>
        public static Vector3 RotateY(this Vector3 v, float angle)
        {
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            return new Vector3(v.Z * sin + v.X * cos, v.Y, v.Z * cos - v.X * sin);
        }

        /// <summary>Turned by <paramref name="angle"/> radians about the z axis (right-handed).</summary>
        public static Vector3 RotateZ(this Vector3 v, float angle)
        {
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            return new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
        }

        /// <summary>
        /// <paramref name="directionCount"/> directions fanned symmetrically about the normalised
        /// origin, <paramref name="perAngle"/> degrees apart, turning about <paramref name="rotateAxis"/>.
        /// A zero origin has no direction to fan: the list is empty.
        /// </summary>
        public static List<Vector3> GetConeDirections(this Vector3 originDirection, int directionCount, float perAngle, RotateConeAxis rotateAxis)
        {
            var directions = new List<Vector3>(Math.Max(directionCount, 0));
            originDirection.GetConeDirections(directionCount, perAngle, rotateAxis, directions);
            return directions;
        }

        /// <summary>The same fan written into <paramref name="directions"/> (cleared first), for callers that reuse one list.</summary>
        public static void GetConeDirections(this Vector3 originDirection, int directionCount, float perAngle, RotateConeAxis rotateAxis,
            List<Vector3> directions)
        {
            directions.Clear();
            if (directionCount <= 0 || !(originDirection.LengthSquared() > 1e-12f)) return;
            var current = Rotate(Vector3.Normalize(originDirection), perAngle * 0.5f * (1 - directionCount) * DEG_TO_RAD, rotateAxis);
            directions.Add(current);
            float step = perAngle * DEG_TO_RAD;
            for (int i = 1; i < directionCount; i++)
            {
                current = Rotate(current, step, rotateAxis);
                directions.Add(current);
            }
        }

        private static Vector3 Rotate(Vector3 v, float angle, RotateConeAxis axis) => axis switch
        {
            RotateConeAxis.X => v.RotateX(angle),
            RotateConeAxis.Z => v.RotateZ(angle),
            _ => v.RotateY(angle),
        };
    }
}

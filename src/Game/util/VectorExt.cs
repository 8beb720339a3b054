/*
 * Gives vectors a fluent set of helpers for changing components, arithmetic, angles, interpolation
 * and rotation, and adds polyline length and angle conversion in MathExt. Nearly everything is a
 * pure function; the members taking "ref this" write to the caller's variable instead, and To
 * starts an animation that keeps its current value in a captured local. The cone methods build on
 * each other: the array version allocates and hands over to the span version, which turns one
 * direction step by step through Rotate and RotateX, RotateY or RotateZ. Rotations take radians,
 * while Angle, AngleLerp and the cone spacing are in degrees.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>The axis a fan of directions turns about.</summary>
    public enum RotateConeAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>
    /// Point helpers. A member named "NoRef" returns a changed copy; one without it (where the
    /// point is the variable it is called on) changes that variable.
    /// </summary>
    public static partial class VectorExt
    {
        /// <summary>
        /// Works on a copy, so the result has to be assigned. That suits properties, which cannot
        /// be passed by reference: TransformExt writes t.Position = t.Position.SetXNoRef(x).
        /// </summary>
        public static Vector3 SetXNoRef(this Vector3 v, float x) => new(x, v.Y, v.Z);
        public static Vector3 SetYNoRef(this Vector3 v, float y) => new(v.X, y, v.Z);
        public static Vector3 SetZNoRef(this Vector3 v, float z) => new(v.X, v.Y, z);
        public static Vector3 AddXNoRef(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);
        public static Vector3 AddYNoRef(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);
        public static Vector3 AddZNoRef(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);

        /// <summary>
        /// "ref this" needs a variable that can be written, such as a local, a field or an array
        /// element; the compiler rejects a property's value here.
        /// </summary>
        public static void SetX(ref this Vector2 v, float x) => v.X = x;
        public static void SetY(ref this Vector2 v, float y) => v.Y = y;
        public static void AddX(ref this Vector2 v, float x) => v.X += x;
        public static void AddY(ref this Vector2 v, float y) => v.Y += y;
        /// <summary>
        /// The copying counterpart of SetX for a Vector2.
        /// </summary>
        public static Vector2 ReturnX(this Vector2 v, float x) => new(x, v.Y);

        public static Vector2 Abs(this Vector2 v) => Vector2.Abs(v);
        public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

        /// <summary>Per component, halves to the even neighbour.</summary>
        public static Vector2 Round(this Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
        public static Vector3 Round(this Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        /// <summary>
        /// Towards positive infinity, so -1.2 becomes -1, while Floor below makes it -2.
        /// </summary>
        public static Vector2 Ceil(this Vector2 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y));
        public static Vector3 Ceil(this Vector3 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y), MathF.Ceiling(v.Z));
        public static Vector2 Floor(this Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));
        public static Vector3 Floor(this Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

        public static float Distance(this Vector2 a, Vector2 b) => Vector2.Distance(a, b);
        public static float Distance(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);
        /// <summary>
        /// Skips the square root, so compare it with a squared limit: for a range of 5, test
        /// against 25.
        /// </summary>
        public static float DistanceSqr(this Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);
        public static float DistanceSqr(this Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);
        public static float Dot(this Vector2 a, Vector2 b) => Vector2.Dot(a, b);
        public static float Dot(this Vector3 a, Vector3 b) => Vector3.Dot(a, b);
        /// <summary>
        /// The order matters: swapping a and b negates the result.
        /// </summary>
        public static Vector3 Cross(this Vector3 a, Vector3 b) => Vector3.Cross(a, b);
        public static Vector2 Multiply(this Vector2 a, Vector2 b) => a * b;
        public static Vector3 Multiply(this Vector3 a, Vector3 b) => a * b;

        /// <summary>Multiplies by the reciprocals, so a zero component gives an infinity rather than failing.</summary>
        public static Vector2 Divide(this Vector2 a, Vector2 b) => a * new Vector2(1f / b.X, 1f / b.Y);
        /// <summary>
        /// As for Vector2; a zero divided by zero comes out as NaN, since it is 0 times infinity.
        /// </summary>
        public static Vector3 Divide(this Vector3 a, Vector3 b) => a * new Vector3(1f / b.X, 1f / b.Y, 1f / b.Z);

        /// <summary>to - from.</summary>
        public static Vector2 Towards(this Vector2 from, Vector2 to) => to - from;
        public static Vector3 Towards(this Vector3 from, Vector3 to) => to - from;
        /// <summary>
        /// Expects a unit-length normal: (1, -1) against (0, 1) gives (1, 1).
        /// </summary>
        public static Vector2 Reflect(this Vector2 v, Vector2 normal) => Vector2.Reflect(v, normal);
        public static Vector3 Reflect(this Vector3 v, Vector3 normal) => Vector3.Reflect(v, normal);
        public static Vector2 GetMiddlePoint(this Vector2 a, Vector2 b) => (a + b) * 0.5f;
        public static Vector3 GetMiddlePoint(this Vector3 a, Vector3 b) => (a + b) * 0.5f;

        /// <summary>The unsigned angle in degrees; 0 when either vector is about zero long.</summary>
        public static float Angle(this Vector2 from, Vector2 to)
        {
            // Multiplying the squared lengths first leaves one square root to take. For (1, 0) and
            // (0, 2) the product is 4, the dot 0 and the angle 90.
            float product = from.LengthSquared() * to.LengthSquared();
            if (product < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors just past 1, where Acos returns
            // NaN.
            float dot = Math.Clamp(Vector2.Dot(from, to) / MathF.Sqrt(product), -1f, 1f);
            return MathF.Acos(dot) * Rotations.Rad2Deg;
        }

        /// <summary>Linear, with t clamped to [0, 1].</summary>
        public static Vector2 LerpTo(this Vector2 from, Vector2 towards, float t) => Vector2.Lerp(from, towards, Math.Clamp(t, 0f, 1f));
        public static Vector3 LerpTo(this Vector3 from, Vector3 towards, float t) => Vector3.Lerp(from, towards, Math.Clamp(t, 0f, 1f));

        /// <summary>Spherical: the direction turns evenly while the length moves linearly.</summary>
        public static Vector3 SlerpTo(this Vector3 from, Vector3 towards, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            float la = from.Length(), lb = towards.Length();
            // A vector this short has no usable direction and dividing by its length would blow
            // up, so the points are blended in a straight line.
            if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, towards, t);
            var a = from / la;
            var b = towards / lb;
            float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
            // The part of the full angle to turn away from a.
            float theta = MathF.Acos(dot) * t;
            // What remains of b once its share along a is removed. It is square to a, so a and the
            // normalised rel span the plane of the turn.
            var rel = b - a * dot;
            Vector3 dir;
            // Nothing remains when the directions are parallel or opposite, and normalising it
            // would not give a direction.
            if (rel.LengthSquared() < 1e-12f)
            {
                if (dot > 0f) dir = a;
                else
                {
                    // Opposite directions: turn about any axis square to them.
                    var axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
                    dir = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI * t));
                }
            }
            else dir = a * MathF.Cos(theta) + Vector3.Normalize(rel) * MathF.Sin(theta);
            // From (2, 0, 0) to (0, 4, 0) at t = 0.5 the direction is at 45 degrees and the length
            // 3, about (2.12, 2.12, 0).
            return dir * (la + (lb - la) * t);
        }

        public static void Clamp(ref this Vector3 value, Vector3 min, Vector3 max) => value = Vector3.Clamp(value, min, max);
        public static void Clamp(ref this Vector2 value, Vector2 min, Vector2 max) => value = Vector2.Clamp(value, min, max);
        public static Vector3 ClampNoRef(this Vector3 value, Vector3 min, Vector3 max) => Vector3.Clamp(value, min, max);
        public static Vector2 ClampNoRef(this Vector2 value, Vector2 min, Vector2 max) => Vector2.Clamp(value, min, max);

        /// <summary>Per-component angle interpolation along the shorter way round.</summary>
        public static void AngleLerpRef(ref this Vector3 from, Vector3 to, float t) => from = from.AngleLerpNoRef(to, t);

        /// <summary>
        /// Each component is handled as a separate angle in degrees, not as one combined rotation.
        /// </summary>
        public static Vector3 AngleLerpNoRef(this Vector3 from, Vector3 to, float t) =>
            new(LerpAngle(from.X, to.X, t), LerpAngle(from.Y, to.Y, t), LerpAngle(from.Z, to.Z, t));

        internal static float LerpAngle(float a, float b, float t)
        {
            // Wraps the difference into [-180, 180); adding 540 keeps the second remainder's input
            // positive, as C# remainders can be negative. From 350 to 10: -340 + 540 = 200, minus
            // 180 is +20. An exact half turn comes out as -180.
            float delta = ((b - a) % 360f + 540f) % 360f - 180f;
            // The result is not wrapped: 350 towards 10 at t = 1 gives 370.
            return a + delta * Math.Clamp(t, 0f, 1f);
        }

        /// <summary>Squared distance below 0.0001.</summary>
        public static bool SafeEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 0.0001f;

        /// <summary>Three whole angles in [0, 360) from the shared generator.</summary>
        public static Vector3 RandomRotation() => RandomExt.GetRandomRotation();

        public static Vector3 ReturnMultByCoeffXY(this Vector3 v, float coeff) => new(v.X * coeff, v.Y * coeff, v.Z);
        public static Vector3 ReturnMultByCoeff2D(this Vector3 v, Vector2 coeff) => new(v.X * coeff.X, v.Y * coeff.Y, v.Z);

        public static void Zero(ref this Vector3 v) => v = Vector3.Zero;
        public static void Zero(ref this Vector2 v) => v = Vector2.Zero;

        /// <summary>Rotation about the x axis by <paramref name="angle"/> radians, right-handed.</summary>
        public static Vector3 RotateX(this Vector3 v, float angle)
        {
            float s = MathF.Sin(angle), c = MathF.Cos(angle);
            return new Vector3(v.X, v.Y * c - v.Z * s, v.Y * s + v.Z * c);
        }

        /// <summary>
        /// Same convention as RotateX: a quarter turn takes +z to +x.
        /// </summary>
        public static Vector3 RotateY(this Vector3 v, float angle)
        {
            float s = MathF.Sin(angle), c = MathF.Cos(angle);
            return new Vector3(v.Z * s + v.X * c, v.Y, v.Z * c - v.X * s);
        }

        /// <summary>
        /// A quarter turn takes +x to +y.
        /// </summary>
        public static Vector3 RotateZ(this Vector3 v, float angle)
        {
            float s = MathF.Sin(angle), c = MathF.Cos(angle);
            return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }

        private static Vector3 Rotate(Vector3 v, RotateConeAxis axis, float radians) => axis switch
        {
            RotateConeAxis.X => v.RotateX(radians),
            RotateConeAxis.Y => v.RotateY(radians),
            _ => v.RotateZ(radians),
        };

        /// <summary>
        /// <paramref name="directionCount"/> directions fanned symmetrically round the origin
        /// direction, <paramref name="perAngle"/> degrees apart about one axis.
        /// </summary>
        public static Vector3[] GetConeDirections(Vector3 originDirection, int directionCount, float perAngle, RotateConeAxis rotateAxis)
        {
            // A negative count gives an empty array instead of an exception.
            var result = new Vector3[Math.Max(0, directionCount)];
            GetConeDirections(originDirection, perAngle, rotateAxis, result);
            return result;
        }

        /// <summary>The same fan written into <paramref name="into"/> (its length is the count), for callers that keep a buffer.</summary>
        public static void GetConeDirections(Vector3 originDirection, float perAngle, RotateConeAxis rotateAxis, Span<Vector3> into)
        {
            if (into.Length == 0) return;
            // The origin needs a length above zero, as Normalize divides by it. Its size does not
            // matter: the directions come out at unit length.
            var dir = Vector3.Normalize(originDirection);
            float step = perAngle * Rotations.Deg2Rad;
            // Starts half the fan's width before the origin. Three directions 30 degrees apart
            // start at -30 and go on to 0 and 30; four start at -45, so none lies on the origin
            // itself.
            dir = Rotate(dir, rotateAxis, step * 0.5f * (1 - into.Length));
            into[0] = dir;
            for (int i = 1; i < into.Length; i++)
            {
                // Turns the previous direction, not the origin, so the loop must run in order.
                dir = Rotate(dir, rotateAxis, step);
                into[i] = dir;
            }
        }

        /// <summary>Animates a point from one place to another and reports each value; returns the animation.</summary>
        public static Tween To(Vector3 currentPos, Vector3 targetPos, float tweenTime, Action<Vector3> OnValueUpdated)
        {
            var value = currentPos;
            // Both lambdas share the captured value. The setter stores it before reporting, so the
            // getter already returns the new point if the callback leads to a read.
            return Tweens.Vector(() => value, v => { value = v; OnValueUpdated(v); }, targetPos, tweenTime);
        }
    }

    public static partial class MathExt
    {
        /// <summary>Length of the polyline through <paramref name="points"/>, closed back to the first when <paramref name="isLoop"/>; 0 for none.</summary>
        public static float TotalDistance(IReadOnlyList<Vector3>? points, bool isLoop = false)
        {
            if (points is null || points.Count == 0) return 0f;
            float total = 0f;
            // Starts at the second point, so a single point adds nothing. For (0,0,0), (3,0,0),
            // (3,4,0) the sum is 3 + 4 = 7, and closing the loop adds 5.
            for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
            if (isLoop) total += Vector3.Distance(points[^1], points[0]);
            return total;
        }

        /// <summary>
        /// Measured from +x towards +y, between -pi and pi.
        /// </summary>
        public static float VectorToRad(Vector2 v) => MathF.Atan2(v.Y, v.X);
        public static float VectorToDeg(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;
        public static Vector2 RadToVector(float a) => new(MathF.Cos(a), MathF.Sin(a));
        /// <summary>
        /// The factor is pi / 180. The result has unit length, so VectorToDeg followed by this
        /// keeps the direction and loses the length.
        /// </summary>
        public static Vector2 DegToVector(float a) => RadToVector(a * 0.017453292f);
    }
}

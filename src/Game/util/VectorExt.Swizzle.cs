/*
 * Rearranges vector components by name: the methods on Vector3 fill the two slots of a Vector2,
 * and those on Vector2 fill the three slots of a Vector3. Between them they cover every
 * combination of the source's components with 0 and 1, which makes 25 two-slot and 64 three-slot
 * results, listed in the order X, Y, Z, 0, 1. Each method is a single expression on a vector
 * passed by value, so the caller's vector stays as it was, nothing is shared and no call depends
 * on another.
 */
using System.Numerics;

namespace Kestrova
{
    /// <summary>Swizzles: each letter copies that component, each digit is that constant.</summary>
    public static partial class VectorExt
    {
        public static Vector2 ToXX(this Vector3 v) => new(v.X, v.X);
        public static Vector2 ToXY(this Vector3 v) => new(v.X, v.Y);
        /// <summary>
        /// Drops y and moves z into the second slot, so a point on the ground plane (y up) becomes
        /// a flat one: (3, 7, 5) gives (3, 5). Code that reads the result must remember that its Y
        /// is the old z.
        /// </summary>
        public static Vector2 ToXZ(this Vector3 v) => new(v.X, v.Z);
        public static Vector2 ToX0(this Vector3 v) => new(v.X, 0f);
        public static Vector2 ToX1(this Vector3 v) => new(v.X, 1f);
        /// <summary>
        /// The order of the letters is the order of the slots, so this one swaps: (3, 7, 5) gives
        /// (7, 3).
        /// </summary>
        public static Vector2 ToYX(this Vector3 v) => new(v.Y, v.X);
        public static Vector2 ToYY(this Vector3 v) => new(v.Y, v.Y);
        public static Vector2 ToYZ(this Vector3 v) => new(v.Y, v.Z);
        public static Vector2 ToY0(this Vector3 v) => new(v.Y, 0f);
        public static Vector2 ToY1(this Vector3 v) => new(v.Y, 1f);
        public static Vector2 ToZX(this Vector3 v) => new(v.Z, v.X);
        public static Vector2 ToZY(this Vector3 v) => new(v.Z, v.Y);
        public static Vector2 ToZZ(this Vector3 v) => new(v.Z, v.Z);
        public static Vector2 ToZ0(this Vector3 v) => new(v.Z, 0f);
        public static Vector2 ToZ1(this Vector3 v) => new(v.Z, 1f);
        /// <summary>
        /// From here on the constant comes first and the component lands in the second slot: (3, 7,
        /// 5) gives (0, 3), where ToX0 gives (3, 0).
        /// </summary>
        public static Vector2 To0X(this Vector3 v) => new(0f, v.X);
        public static Vector2 To0Y(this Vector3 v) => new(0f, v.Y);
        public static Vector2 To0Z(this Vector3 v) => new(0f, v.Z);
        /// <summary>
        /// The results made only of digits ignore v; it is there so that they are called like the
        /// others.
        /// </summary>
        public static Vector2 To00(this Vector3 v) => new(0f, 0f);
        public static Vector2 To01(this Vector3 v) => new(0f, 1f);
        public static Vector2 To1X(this Vector3 v) => new(1f, v.X);
        public static Vector2 To1Y(this Vector3 v) => new(1f, v.Y);
        public static Vector2 To1Z(this Vector3 v) => new(1f, v.Z);
        public static Vector2 To10(this Vector3 v) => new(1f, 0f);
        public static Vector2 To11(this Vector3 v) => new(1f, 1f);

        /// <summary>
        /// A Vector2 has no z to copy, so from here on the third slot can only repeat x or y or
        /// take a constant.
        /// </summary>
        public static Vector3 ToXXX(this Vector2 v) => new(v.X, v.X, v.X);
        public static Vector3 ToXXY(this Vector2 v) => new(v.X, v.X, v.Y);
        public static Vector3 ToXX0(this Vector2 v) => new(v.X, v.X, 0f);
        public static Vector3 ToXX1(this Vector2 v) => new(v.X, v.X, 1f);
        public static Vector3 ToXYX(this Vector2 v) => new(v.X, v.Y, v.X);
        public static Vector3 ToXYY(this Vector2 v) => new(v.X, v.Y, v.Y);
        /// <summary>
        /// The depth becomes 0 whatever the target's depth was. A caller that has to keep an
        /// existing z must pass it on itself, as TransformExt.SetPos2D does.
        /// </summary>
        public static Vector3 ToXY0(this Vector2 v) => new(v.X, v.Y, 0f);
        public static Vector3 ToXY1(this Vector2 v) => new(v.X, v.Y, 1f);
        public static Vector3 ToX0X(this Vector2 v) => new(v.X, 0f, v.X);
        /// <summary>
        /// Puts the second component into z and so undoes ToXZ for points at height 0: (3, 5) gives
        /// (3, 0, 5). The height is not recovered: (3, 7, 5) through ToXZ and back ends as (3, 0,
        /// 5).
        /// </summary>
        public static Vector3 ToX0Y(this Vector2 v) => new(v.X, 0f, v.Y);
        public static Vector3 ToX00(this Vector2 v) => new(v.X, 0f, 0f);
        public static Vector3 ToX01(this Vector2 v) => new(v.X, 0f, 1f);
        public static Vector3 ToX1X(this Vector2 v) => new(v.X, 1f, v.X);
        /// <summary>
        /// The same ground-plane layout as ToX0Y, lifted to height 1: (3, 5) gives (3, 1, 5).
        /// </summary>
        public static Vector3 ToX1Y(this Vector2 v) => new(v.X, 1f, v.Y);
        public static Vector3 ToX10(this Vector2 v) => new(v.X, 1f, 0f);
        public static Vector3 ToX11(this Vector2 v) => new(v.X, 1f, 1f);
        public static Vector3 ToYXX(this Vector2 v) => new(v.Y, v.X, v.X);
        public static Vector3 ToYXY(this Vector2 v) => new(v.Y, v.X, v.Y);
        public static Vector3 ToYX0(this Vector2 v) => new(v.Y, v.X, 0f);
        public static Vector3 ToYX1(this Vector2 v) => new(v.Y, v.X, 1f);
        public static Vector3 ToYYX(this Vector2 v) => new(v.Y, v.Y, v.X);
        public static Vector3 ToYYY(this Vector2 v) => new(v.Y, v.Y, v.Y);
        public static Vector3 ToYY0(this Vector2 v) => new(v.Y, v.Y, 0f);
        public static Vector3 ToYY1(this Vector2 v) => new(v.Y, v.Y, 1f);
        /// <summary>
        /// The ground-plane layout with the components swapped: (3, 5) gives (5, 0, 3), the mirror
        /// image of ToX0Y across the line x = z.
        /// </summary>
        public static Vector3 ToY0X(this Vector2 v) => new(v.Y, 0f, v.X);
        public static Vector3 ToY0Y(this Vector2 v) => new(v.Y, 0f, v.Y);
        public static Vector3 ToY00(this Vector2 v) => new(v.Y, 0f, 0f);
        public static Vector3 ToY01(this Vector2 v) => new(v.Y, 0f, 1f);
        public static Vector3 ToY1X(this Vector2 v) => new(v.Y, 1f, v.X);
        public static Vector3 ToY1Y(this Vector2 v) => new(v.Y, 1f, v.Y);
        public static Vector3 ToY10(this Vector2 v) => new(v.Y, 1f, 0f);
        public static Vector3 ToY11(this Vector2 v) => new(v.Y, 1f, 1f);
        public static Vector3 To0XX(this Vector2 v) => new(0f, v.X, v.X);
        /// <summary>
        /// Lays the flat point in the plane x = 0, its x becoming y and its y becoming z: (3, 5)
        /// gives (0, 3, 5).
        /// </summary>
        public static Vector3 To0XY(this Vector2 v) => new(0f, v.X, v.Y);
        public static Vector3 To0X0(this Vector2 v) => new(0f, v.X, 0f);
        public static Vector3 To0X1(this Vector2 v) => new(0f, v.X, 1f);
        public static Vector3 To0YX(this Vector2 v) => new(0f, v.Y, v.X);
        public static Vector3 To0YY(this Vector2 v) => new(0f, v.Y, v.Y);
        public static Vector3 To0Y0(this Vector2 v) => new(0f, v.Y, 0f);
        public static Vector3 To0Y1(this Vector2 v) => new(0f, v.Y, 1f);
        public static Vector3 To00X(this Vector2 v) => new(0f, 0f, v.X);
        public static Vector3 To00Y(this Vector2 v) => new(0f, 0f, v.Y);
        /// <summary>
        /// As with To00 above, names made only of digits return a constant and read nothing from v.
        /// </summary>
        public static Vector3 To000(this Vector2 v) => new(0f, 0f, 0f);
        public static Vector3 To001(this Vector2 v) => new(0f, 0f, 1f);
        public static Vector3 To01X(this Vector2 v) => new(0f, 1f, v.X);
        public static Vector3 To01Y(this Vector2 v) => new(0f, 1f, v.Y);
        public static Vector3 To010(this Vector2 v) => new(0f, 1f, 0f);
        public static Vector3 To011(this Vector2 v) => new(0f, 1f, 1f);
        public static Vector3 To1XX(this Vector2 v) => new(1f, v.X, v.X);
        public static Vector3 To1XY(this Vector2 v) => new(1f, v.X, v.Y);
        public static Vector3 To1X0(this Vector2 v) => new(1f, v.X, 0f);
        public static Vector3 To1X1(this Vector2 v) => new(1f, v.X, 1f);
        public static Vector3 To1YX(this Vector2 v) => new(1f, v.Y, v.X);
        public static Vector3 To1YY(this Vector2 v) => new(1f, v.Y, v.Y);
        public static Vector3 To1Y0(this Vector2 v) => new(1f, v.Y, 0f);
        public static Vector3 To1Y1(this Vector2 v) => new(1f, v.Y, 1f);
        public static Vector3 To10X(this Vector2 v) => new(1f, 0f, v.X);
        public static Vector3 To10Y(this Vector2 v) => new(1f, 0f, v.Y);
        public static Vector3 To100(this Vector2 v) => new(1f, 0f, 0f);
        public static Vector3 To101(this Vector2 v) => new(1f, 0f, 1f);
        public static Vector3 To11X(this Vector2 v) => new(1f, 1f, v.X);
        public static Vector3 To11Y(this Vector2 v) => new(1f, 1f, v.Y);
        public static Vector3 To110(this Vector2 v) => new(1f, 1f, 0f);
        public static Vector3 To111(this Vector2 v) => new(1f, 1f, 1f);
    }
}

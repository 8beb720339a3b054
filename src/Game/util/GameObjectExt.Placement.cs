/*
 * Reads and changes the placement of a scene object through its Transform, in five parallel
 * groups: Position, LocalPosition, LocalScale, EulerAngles and LocalEulerAngles. In each group
 * Reset writes the neutral value, Get reads, Set replaces and Add offsets the current value.
 * Changes to a single axis read the whole vector, swap one component and write the whole vector
 * back, while the two-component forms leave Z as it was. Nothing is cached here, so each call
 * works on what the Transform reports at that moment. Arguments are not checked: a null object
 * throws, and NaN or huge values are passed on.
 */
using System.Numerics;
using Slidefire.Engine;

namespace KestrovaExtension
{
    /// <summary>Position, scale and angle accessors on a scene object's node, keeping the components not named.</summary>
    public static partial class GameObjectExt
    {
        /// <summary>
        /// Z goes to 0 as well, so a depth kept there is lost; SetPosition(0, 0) clears only X and
        /// Y.
        /// </summary>
        public static void ResetPosition(this SceneObject go) => go.Transform.Position = Vector3.Zero;
        /// <summary>
        /// Vector3 is a struct, so the caller gets a copy, and changing that copy does not move the
        /// object until it is handed to SetPosition.
        /// </summary>
        public static Vector3 GetPosition(this SceneObject go) => go.Transform.Position;
        public static float GetPositionX(this SceneObject go) => go.Transform.Position.X;
        public static float GetPositionY(this SceneObject go) => go.Transform.Position.Y;
        public static float GetPositionZ(this SceneObject go) => go.Transform.Position.Z;
        /// <summary>
        /// The vector is rebuilt because C# does not allow assigning one component of a struct
        /// returned by a property. From (1, 2, 3), v = 9 writes (9, 2, 3).
        /// </summary>
        public static void SetPositionX(this SceneObject go, float v) { var p = go.Transform.Position; go.Transform.Position = new Vector3(v, p.Y, p.Z); }
        public static void SetPositionY(this SceneObject go, float v) { var p = go.Transform.Position; go.Transform.Position = new Vector3(p.X, v, p.Z); }
        public static void SetPositionZ(this SceneObject go, float v) { var p = go.Transform.Position; go.Transform.Position = new Vector3(p.X, p.Y, v); }
        /// <summary>
        /// Replaces all three components with one write, where the X, Y and Z setters called in
        /// turn would read and write the vector three times.
        /// </summary>
        public static void SetPosition(this SceneObject go, Vector3 v) => go.Transform.Position = v;
        /// <summary>
        /// Z is read before the write, so (1, 2, 3) given (7, 8) becomes (7, 8, 3). System.Numerics
        /// has no implicit conversion between Vector2 and Vector3, so the argument's type decides
        /// which overload runs.
        /// </summary>
        public static void SetPosition(this SceneObject go, Vector2 v) => go.Transform.Position = new Vector3(v.X, v.Y, go.Transform.Position.Z);
        public static void SetPosition(this SceneObject go, float x, float y) => go.Transform.Position = new Vector3(x, y, go.Transform.Position.Z);
        /// <summary>
        /// Passing z replaces the depth too: SetPosition(7, 8, 0) moves it to 0, while
        /// SetPosition(7, 8) leaves it alone.
        /// </summary>
        public static void SetPosition(this SceneObject go, float x, float y, float z) => go.Transform.Position = new Vector3(x, y, z);
        /// <summary>
        /// The offset applies once per call and is not scaled by elapsed time: from X = 1, two
        /// calls with 0.5 lead to 2. A caller that moves something every frame has to scale v
        /// itself.
        /// </summary>
        public static void AddPositionX(this SceneObject go, float v) { var p = go.Transform.Position; go.Transform.Position = new Vector3(p.X + v, p.Y, p.Z); }
        public static void AddPositionY(this SceneObject go, float v) { var p = go.Transform.Position; go.Transform.Position = new Vector3(p.X, p.Y + v, p.Z); }
        public static void AddPositionZ(this SceneObject go, float v) { var p = go.Transform.Position; go.Transform.Position = new Vector3(p.X, p.Y, p.Z + v); }
        /// <summary>
        /// On a property, += is one read followed by one write, the same pattern as the single-axis
        /// methods; negative components move the object back.
        /// </summary>
        public static void AddPosition(this SceneObject go, Vector3 v) => go.Transform.Position += v;
        /// <summary>
        /// The 0f fills the missing component, and since this is a sum it leaves Z as it was.
        /// </summary>
        public static void AddPosition(this SceneObject go, Vector2 v) => go.Transform.Position += new Vector3(v.X, v.Y, 0f);
        public static void AddPosition(this SceneObject go, float x, float y) => go.Transform.Position += new Vector3(x, y, 0f);
        public static void AddPosition(this SceneObject go, float x, float y, float z) => go.Transform.Position += new Vector3(x, y, z);

        /// <summary>
        /// Zeroes the position relative to the parent, so under a parent away from the origin the
        /// object ends up elsewhere than after ResetPosition.
        /// </summary>
        public static void ResetLocalPosition(this SceneObject go) => go.Transform.LocalPosition = Vector3.Zero;
        public static Vector3 GetLocalPosition(this SceneObject go) => go.Transform.LocalPosition;
        /// <summary>
        /// Each call reads the vector again; when several components are needed, one
        /// GetLocalPosition call returns them together from a single read.
        /// </summary>
        public static float GetLocalPositionX(this SceneObject go) => go.Transform.LocalPosition.X;
        public static float GetLocalPositionY(this SceneObject go) => go.Transform.LocalPosition.Y;
        public static float GetLocalPositionZ(this SceneObject go) => go.Transform.LocalPosition.Z;
        /// <summary>
        /// Reading and writing must use the same property: filling the other two components from
        /// Position would shift the object on those axes whenever the parent is offset.
        /// </summary>
        public static void SetLocalPositionX(this SceneObject go, float v) { var p = go.Transform.LocalPosition; go.Transform.LocalPosition = new Vector3(v, p.Y, p.Z); }
        public static void SetLocalPositionY(this SceneObject go, float v) { var p = go.Transform.LocalPosition; go.Transform.LocalPosition = new Vector3(p.X, v, p.Z); }
        public static void SetLocalPositionZ(this SceneObject go, float v) { var p = go.Transform.LocalPosition; go.Transform.LocalPosition = new Vector3(p.X, p.Y, v); }
        public static void SetLocalPosition(this SceneObject go, Vector3 v) => go.Transform.LocalPosition = v;
        /// <summary>
        /// The Z that is kept is the local one, so the depth relative to the parent stays the same.
        /// </summary>
        public static void SetLocalPosition(this SceneObject go, Vector2 v) => go.Transform.LocalPosition = new Vector3(v.X, v.Y, go.Transform.LocalPosition.Z);
        public static void SetLocalPosition(this SceneObject go, float x, float y) => go.Transform.LocalPosition = new Vector3(x, y, go.Transform.LocalPosition.Z);
        public static void SetLocalPosition(this SceneObject go, float x, float y, float z) => go.Transform.LocalPosition = new Vector3(x, y, z);
        /// <summary>
        /// The step is measured in the parent's space, so under a turned or scaled parent it
        /// differs from the same v given to AddPositionX.
        /// </summary>
        public static void AddLocalPositionX(this SceneObject go, float v) { var p = go.Transform.LocalPosition; go.Transform.LocalPosition = new Vector3(p.X + v, p.Y, p.Z); }
        public static void AddLocalPositionY(this SceneObject go, float v) { var p = go.Transform.LocalPosition; go.Transform.LocalPosition = new Vector3(p.X, p.Y + v, p.Z); }
        public static void AddLocalPositionZ(this SceneObject go, float v) { var p = go.Transform.LocalPosition; go.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + v); }
        public static void AddLocalPosition(this SceneObject go, Vector3 v) => go.Transform.LocalPosition += v;
        public static void AddLocalPosition(this SceneObject go, Vector2 v) => go.Transform.LocalPosition += new Vector3(v.X, v.Y, 0f);
        public static void AddLocalPosition(this SceneObject go, float x, float y) => go.Transform.LocalPosition += new Vector3(x, y, 0f);
        public static void AddLocalPosition(this SceneObject go, float x, float y, float z) => go.Transform.LocalPosition += new Vector3(x, y, z);

        /// <summary>
        /// The neutral scale is one, not zero as in the other groups; writing zero would shrink the
        /// object to nothing.
        /// </summary>
        public static void ResetLocalScale(this SceneObject go) => go.Transform.LocalScale = Vector3.One;
        /// <summary>
        /// Only the node's own factor is returned, so scaling that comes from its parents does not
        /// show in it.
        /// </summary>
        public static Vector3 GetLocalScale(this SceneObject go) => go.Transform.LocalScale;
        public static float GetLocalScaleX(this SceneObject go) => go.Transform.LocalScale.X;
        public static float GetLocalScaleY(this SceneObject go) => go.Transform.LocalScale.Y;
        public static float GetLocalScaleZ(this SceneObject go) => go.Transform.LocalScale.Z;
        /// <summary>
        /// Changes the proportions: (1, 1, 1) with v = 2 becomes (2, 1, 1). For an even resize,
        /// pass all three components to SetLocalScale.
        /// </summary>
        public static void SetLocalScaleX(this SceneObject go, float v) { var p = go.Transform.LocalScale; go.Transform.LocalScale = new Vector3(v, p.Y, p.Z); }
        public static void SetLocalScaleY(this SceneObject go, float v) { var p = go.Transform.LocalScale; go.Transform.LocalScale = new Vector3(p.X, v, p.Z); }
        public static void SetLocalScaleZ(this SceneObject go, float v) { var p = go.Transform.LocalScale; go.Transform.LocalScale = new Vector3(p.X, p.Y, v); }
        public static void SetLocalScale(this SceneObject go, Vector3 v) => go.Transform.LocalScale = v;
        /// <summary>
        /// A Vector2 of (2, 2) doubles a unit-sized object in width and height only; the Z factor
        /// stays at 1.
        /// </summary>
        public static void SetLocalScale(this SceneObject go, Vector2 v) => go.Transform.LocalScale = new Vector3(v.X, v.Y, go.Transform.LocalScale.Z);
        public static void SetLocalScale(this SceneObject go, float x, float y) => go.Transform.LocalScale = new Vector3(x, y, go.Transform.LocalScale.Z);
        public static void SetLocalScale(this SceneObject go, float x, float y, float z) => go.Transform.LocalScale = new Vector3(x, y, z);
        /// <summary>
        /// Adds to the factor rather than multiplying it: 2 with v = 0.5 becomes 2.5, not 1.
        /// Nothing stops the sum at zero, so 1 with v = -1 gives 0, and a lower v gives a negative
        /// scale.
        /// </summary>
        public static void AddLocalScaleX(this SceneObject go, float v) { var p = go.Transform.LocalScale; go.Transform.LocalScale = new Vector3(p.X + v, p.Y, p.Z); }
        public static void AddLocalScaleY(this SceneObject go, float v) { var p = go.Transform.LocalScale; go.Transform.LocalScale = new Vector3(p.X, p.Y + v, p.Z); }
        public static void AddLocalScaleZ(this SceneObject go, float v) { var p = go.Transform.LocalScale; go.Transform.LocalScale = new Vector3(p.X, p.Y, p.Z + v); }
        /// <summary>
        /// Equal amounts on each axis keep the proportions only if the scale was even before: (1,
        /// 2, 1) plus (1, 1, 1) is (2, 3, 2).
        /// </summary>
        public static void AddLocalScale(this SceneObject go, Vector3 v) => go.Transform.LocalScale += v;
        /// <summary>
        /// Zero, not one, is the filler here because the values are added; 1f would make Z grow
        /// with each call.
        /// </summary>
        public static void AddLocalScale(this SceneObject go, Vector2 v) => go.Transform.LocalScale += new Vector3(v.X, v.Y, 0f);
        public static void AddLocalScale(this SceneObject go, float x, float y) => go.Transform.LocalScale += new Vector3(x, y, 0f);
        public static void AddLocalScale(this SceneObject go, float x, float y, float z) => go.Transform.LocalScale += new Vector3(x, y, z);

        /// <summary>
        /// Clears the overall angles, not the local ones, so under a turned parent the result
        /// differs from ResetLocalEulerAngles.
        /// </summary>
        public static void ResetEulerAngles(this SceneObject go) => go.Transform.EulerAngles = Vector3.Zero;
        public static Vector3 GetEulerAngles(this SceneObject go) => go.Transform.EulerAngles;
        /// <summary>
        /// Single-axis names in this group say EulerAngle, while the local group says
        /// LocalEulerAnglesX, Y and Z; the whole-vector names are plural in both.
        /// </summary>
        public static float GetEulerAngleX(this SceneObject go) => go.Transform.EulerAngles.X;
        public static float GetEulerAngleY(this SceneObject go) => go.Transform.EulerAngles.Y;
        public static float GetEulerAngleZ(this SceneObject go) => go.Transform.EulerAngles.Z;
        /// <summary>
        /// All three angles go through the setter even though one changes; the other two are sent
        /// back just as they were read.
        /// </summary>
        public static void SetEulerAngleX(this SceneObject go, float v) { var p = go.Transform.EulerAngles; go.Transform.EulerAngles = new Vector3(v, p.Y, p.Z); }
        public static void SetEulerAngleY(this SceneObject go, float v) { var p = go.Transform.EulerAngles; go.Transform.EulerAngles = new Vector3(p.X, v, p.Z); }
        public static void SetEulerAngleZ(this SceneObject go, float v) { var p = go.Transform.EulerAngles; go.Transform.EulerAngles = new Vector3(p.X, p.Y, v); }
        public static void SetEulerAngles(this SceneObject go, Vector3 v) => go.Transform.EulerAngles = v;
        /// <summary>
        /// X and Y are replaced and Z is kept, so turning an object in the X-Y plane needs
        /// SetEulerAngleZ or the three-value form instead.
        /// </summary>
        public static void SetEulerAngles(this SceneObject go, Vector2 v) => go.Transform.EulerAngles = new Vector3(v.X, v.Y, go.Transform.EulerAngles.Z);
        public static void SetEulerAngles(this SceneObject go, float x, float y) => go.Transform.EulerAngles = new Vector3(x, y, go.Transform.EulerAngles.Z);
        public static void SetEulerAngles(this SceneObject go, float x, float y, float z) => go.Transform.EulerAngles = new Vector3(x, y, z);
        /// <summary>
        /// The sum is handed over without wrapping: 350 plus 20 reaches the setter as 370.
        /// </summary>
        public static void AddEulerAngleX(this SceneObject go, float v) { var p = go.Transform.EulerAngles; go.Transform.EulerAngles = new Vector3(p.X + v, p.Y, p.Z); }
        public static void AddEulerAngleY(this SceneObject go, float v) { var p = go.Transform.EulerAngles; go.Transform.EulerAngles = new Vector3(p.X, p.Y + v, p.Z); }
        public static void AddEulerAngleZ(this SceneObject go, float v) { var p = go.Transform.EulerAngles; go.Transform.EulerAngles = new Vector3(p.X, p.Y, p.Z + v); }
        /// <summary>
        /// Adds the angles component by component, which in general is not the same as applying a
        /// second rotation after the first once more than one axis is involved.
        /// </summary>
        public static void AddEulerAngles(this SceneObject go, Vector3 v) => go.Transform.EulerAngles += v;
        public static void AddEulerAngles(this SceneObject go, Vector2 v) => go.Transform.EulerAngles += new Vector3(v.X, v.Y, 0f);
        public static void AddEulerAngles(this SceneObject go, float x, float y) => go.Transform.EulerAngles += new Vector3(x, y, 0f);
        public static void AddEulerAngles(this SceneObject go, float x, float y, float z) => go.Transform.EulerAngles += new Vector3(x, y, z);

        /// <summary>
        /// Clears only the node's own turn; it still follows any rotation of its parent.
        /// </summary>
        public static void ResetLocalEulerAngles(this SceneObject go) => go.Transform.LocalEulerAngles = Vector3.Zero;
        public static Vector3 GetLocalEulerAngles(this SceneObject go) => go.Transform.LocalEulerAngles;
        public static float GetLocalEulerAnglesX(this SceneObject go) => go.Transform.LocalEulerAngles.X;
        public static float GetLocalEulerAnglesY(this SceneObject go) => go.Transform.LocalEulerAngles.Y;
        public static float GetLocalEulerAnglesZ(this SceneObject go) => go.Transform.LocalEulerAngles.Z;
        /// <summary>
        /// The two untouched angles come from LocalEulerAngles, so the parent's rotation is not
        /// mixed into what is written back.
        /// </summary>
        public static void SetLocalEulerAnglesX(this SceneObject go, float v) { var p = go.Transform.LocalEulerAngles; go.Transform.LocalEulerAngles = new Vector3(v, p.Y, p.Z); }
        public static void SetLocalEulerAnglesY(this SceneObject go, float v) { var p = go.Transform.LocalEulerAngles; go.Transform.LocalEulerAngles = new Vector3(p.X, v, p.Z); }
        public static void SetLocalEulerAnglesZ(this SceneObject go, float v) { var p = go.Transform.LocalEulerAngles; go.Transform.LocalEulerAngles = new Vector3(p.X, p.Y, v); }
        public static void SetLocalEulerAngles(this SceneObject go, Vector3 v) => go.Transform.LocalEulerAngles = v;
        /// <summary>
        /// From (10, 20, 30), a Vector2 of (1, 2) writes (1, 2, 30).
        /// </summary>
        public static void SetLocalEulerAngles(this SceneObject go, Vector2 v) => go.Transform.LocalEulerAngles = new Vector3(v.X, v.Y, go.Transform.LocalEulerAngles.Z);
        public static void SetLocalEulerAngles(this SceneObject go, float x, float y) => go.Transform.LocalEulerAngles = new Vector3(x, y, go.Transform.LocalEulerAngles.Z);
        public static void SetLocalEulerAngles(this SceneObject go, float x, float y, float z) => go.Transform.LocalEulerAngles = new Vector3(x, y, z);
        /// <summary>
        /// Builds on the current local angle, so repeated calls accumulate: from 0, three calls
        /// with 15 lead to 45.
        /// </summary>
        public static void AddLocalEulerAnglesX(this SceneObject go, float v) { var p = go.Transform.LocalEulerAngles; go.Transform.LocalEulerAngles = new Vector3(p.X + v, p.Y, p.Z); }
        public static void AddLocalEulerAnglesY(this SceneObject go, float v) { var p = go.Transform.LocalEulerAngles; go.Transform.LocalEulerAngles = new Vector3(p.X, p.Y + v, p.Z); }
        public static void AddLocalEulerAnglesZ(this SceneObject go, float v) { var p = go.Transform.LocalEulerAngles; go.Transform.LocalEulerAngles = new Vector3(p.X, p.Y, p.Z + v); }
        public static void AddLocalEulerAngles(this SceneObject go, Vector3 v) => go.Transform.LocalEulerAngles += v;
        public static void AddLocalEulerAngles(this SceneObject go, Vector2 v) => go.Transform.LocalEulerAngles += new Vector3(v.X, v.Y, 0f);
        public static void AddLocalEulerAngles(this SceneObject go, float x, float y) => go.Transform.LocalEulerAngles += new Vector3(x, y, 0f);
        /// <summary>
        /// Passing 0 for an axis leaves that angle as read, unlike SetLocalEulerAngles, where 0
        /// clears it.
        /// </summary>
        public static void AddLocalEulerAngles(this SceneObject go, float x, float y, float z) => go.Transform.LocalEulerAngles += new Vector3(x, y, z);
    }
}

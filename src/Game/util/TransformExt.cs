using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>The six faces of an axis-aligned box.</summary>
    public enum FaceType
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        Forward = 4,
        Back = 5,
    }
}

namespace KestrovaExtension
{
    using Kestrova;

    public static partial class TransformExt
    {
        /// <summary>Local position and rotation to zero, local scale to one.</summary>
        public static void Reset(this Transform transform)
        {
            transform.LocalPosition = Vector3.Zero;
            transform.LocalRotation = Quaternion.Identity;
            transform.LocalScale = Vector3.One;
        }

        /// <summary>
        /// The centre of one face of the node's box: its world position moved along a world axis
        /// by half of the matching component of its local scale. Any other value gives zero.
        /// </summary>
        public static Vector3 GetFacePosition(this Transform transform, FaceType faceType)
        {
            var p = transform.Position;
            var s = transform.LocalScale * 0.5f;
            return faceType switch
            {
                FaceType.Up => p + new Vector3(0f, s.Y, 0f),
                FaceType.Down => p - new Vector3(0f, s.Y, 0f),
                FaceType.Left => p - new Vector3(s.X, 0f, 0f),
                FaceType.Right => p + new Vector3(s.X, 0f, 0f),
                FaceType.Forward => p + new Vector3(0f, 0f, s.Z),
                FaceType.Back => p - new Vector3(0f, 0f, s.Z),
                _ => Vector3.Zero,
            };
        }
    }
}

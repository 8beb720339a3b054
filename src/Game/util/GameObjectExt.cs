using Slidefire.Engine;

namespace Kestrova
{
    public static partial class GameObjectExt
    {
        /// <summary>Attaches the object's node to <paramref name="parent"/>, or to the scene root when it is null.</summary>
        public static void SetParent(this SceneObject obj, Transform? parent, bool worldPositionStays = true) =>
            obj.Transform.SetParent(parent, worldPositionStays);

        public static void SetParent(this SceneObject obj, SceneObject? parent, bool worldPositionStays = true) =>
            obj.Transform.SetParent(parent?.Transform, worldPositionStays);

        public static void SetParent(this SceneObject obj, Component? parent, bool worldPositionStays = true) =>
            obj.Transform.SetParent(parent?.Transform, worldPositionStays);
    }
}

using Slidefire.Engine;

namespace KestrovaExtension
{
    public static partial class ComponentExt
    {
        /// <summary>Adds a component of type T to the component's scene object.</summary>
        public static T AddComponent<T>(this Component component) where T : Component, new() => component.Owner.Add<T>();

        /// <summary>The component of type T on the object, added first when there is none.</summary>
        public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new() => obj.Get<T>() ?? obj.Add<T>();

        /// <summary>Attaches the node to <paramref name="parent"/>, then resets its local position, rotation and scale.</summary>
        public static void SetParentAndResetTransform(this Transform myTransform, Transform? parent)
        {
            myTransform.SetParent(parent, keepWorld: false);
            myTransform.Reset();
        }
    }
}

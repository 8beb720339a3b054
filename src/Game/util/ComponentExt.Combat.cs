using Slidefire.Engine;

namespace KestrovaExtension
{
    public static partial class ComponentExt
    {
        /// <summary>Every T below the node, not on the node itself; inactive objects only when asked.</summary>
        public static List<T> GetComponentsInChildrenWithoutSelf<T>(this Transform transform, bool includeInActive = false) where T : class
        {
            var found = new List<T>();
            for (int i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i).Owner;
                if (!includeInActive && !child.ActiveSelf) continue;
                child.GetAllInChildren(found, includeInActive);
            }
            return found;
        }
    }
}

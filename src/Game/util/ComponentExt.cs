/*
 * Shortcuts that let code holding a component or a transform work on the scene object behind it:
 * add, find, remove or copy components, list nodes and switch them on or off. Component calls
 * mostly go straight to the Owner, while the listing of all descendants rests on one recursive
 * walk, Collect, which fills a list made by its caller. GetAllChildren turns that list of
 * transforms into scene objects. No state is kept between calls, so the lists are built afresh
 * each time and reflect the hierarchy at that moment.
 */
using System.Reflection;
using Slidefire.Engine;

namespace KestrovaExtension
{
    public static partial class ComponentExt
    {
        /// <summary>The component or its scene object no longer exists.</summary>
        public static bool HasBeenDestroyed(this Component? component) => !component.IsAlive();

        /// <summary>Adds a component of type T to the component's scene object.</summary>
        public static T AddComponent<T>(this Component component) where T : Component, new() => component.Owner.Add<T>();

        /// <summary>
        /// Add runs only when Get returns null, so a component already present is returned with its
        /// current settings rather than in a fresh state.
        /// </summary>
        public static T GetOrAddComponent<T>(this Component component) where T : Component, new() => component.Owner.Get<T>() ?? component.Owner.Add<T>();

        public static bool HasComponent<T>(this Component component) where T : class => component.Owner.Get<T>() is not null;

        public static void RemoveComponent<T>(this Component component) where T : Component => component.Owner.RemoveComponent<T>();
        /// <summary>
        /// Makes the same owner call as RemoveComponent, so choosing between the two names does not
        /// change when the removal happens.
        /// </summary>
        public static void RemoveComponentImmediate<T>(this Component component) where T : Component => component.Owner.RemoveComponent<T>();
        public static void RemoveComponents<T>(this Component component) where T : Component => component.Owner.RemoveComponents<T>();
        public static void RemoveComponentsImmediate<T>(this Component component) where T : Component => component.Owner.RemoveComponents<T>();

        /// <summary>Every descendant node, depth first.</summary>
        public static List<Transform> GetAllChildrenTransforms(this Transform node, bool includeInactive = true)
        {
            // The starting node is not put into the list; only what Collect finds below it is.
            var result = new List<Transform>();
            Collect(node, includeInactive, result);
            return result;
        }

        private static void Collect(Transform node, bool includeInactive, List<Transform> into)
        {
            foreach (var c in node.Children)
            {
                // A skipped child takes its whole subtree with it, so an active grandchild under
                // an inactive child is left out too. Destroyed nodes are dropped even when
                // inactive ones are wanted.
                if (c.Owner.IsDestroyed || (!includeInactive && !c.Owner.ActiveSelf)) continue;
                // Adding before descending puts a parent ahead of its children: A with children A1
                // and A2, followed by B, gives A, A1, A2, B.
                into.Add(c);
                Collect(c, includeInactive, into);
            }
        }

        public static List<SceneObject> GetAllChildren(this Transform node, bool includeInactive = true, bool returnAsList = true)
        {
            var nodes = node.GetAllChildrenTransforms(includeInactive);
            var result = new List<SceneObject>(nodes.Count);
            foreach (var n in nodes) result.Add(n.Owner);
            return result;
        }

        public static List<SceneObject> GetAllChildren(this Component component, bool includeInactive = true, bool returnAsList = true) =>
            component.Transform.GetAllChildren(includeInactive, returnAsList);

        /// <summary>
        /// Direct children only and without any filter, so inactive ones are included, unlike the
        /// walk in Collect, which can leave them out.
        /// </summary>
        public static List<SceneObject> GetChildren(this Transform node)
        {
            var result = new List<SceneObject>(node.ChildCount);
            foreach (var c in node.Children) result.Add(c.Owner);
            return result;
        }

        /// <summary>
        /// The list is a new one, so adding to it or removing from it does not change the node's
        /// children.
        /// </summary>
        public static List<Transform> GetChildrenTransforms(this Transform node) => new(node.Children);

        /// <summary>Components of type T below the node, not on the node itself.</summary>
        public static List<T> GetComponentsInChildrenWithoutSelf<T>(this Transform node, bool includeInActive = false) where T : class =>
            node.Owner.GetComponentsInChildrenWithoutSelf<T>(includeInActive);

        /// <summary>
        /// Inactive objects are left out by default here, whereas GetAllChildren takes them in by
        /// default.
        /// </summary>
        public static List<T> GetComponentsInChildrenWithoutSelf<T>(this Component component, bool includeInActive = false) where T : class =>
            component.Owner.GetComponentsInChildrenWithoutSelf<T>(includeInActive);

        public static void SetActiveChildren(this Transform node, bool isActive)
        {
            // Only direct children are switched; deeper nodes receive no SetActive call of their
            // own.
            foreach (var c in node.Children) c.Owner.SetActive(isActive);
        }

        /// <summary>Children from <paramref name="from"/> to <paramref name="to"/> - 1 to <paramref name="isActive"/>, those from <paramref name="to"/> on to the opposite.</summary>
        public static void SetActiveChildren(this Transform node, int from, int to, bool isActive)
        {
            // Children before from keep their state, and a negative from counts as 0. With five
            // children, from 1, to 3 and isActive true, child 0 is untouched, 1 and 2 go on, 3 and
            // 4 go off.
            for (int i = Math.Max(0, from); i < node.ChildCount; i++) node.GetChild(i).Owner.SetActive(i < to ? isActive : !isActive);
        }

        public static void AddChild(Transform aParent, Transform child) => child.SetParent(aParent);

        /// <summary>Attaches the node to <paramref name="parent"/>, then resets its local position, rotation and scale.</summary>
        public static void SetParentAndResetTransform(this Transform myTransform, Transform? parent)
        {
            myTransform.SetParent(parent, keepWorld: false);
            // Resetting comes after attaching, so whatever local values the change of parent
            // leaves behind are overwritten.
            myTransform.Reset();
        }

        /// <summary>
        /// A node without a parent gives false. With three siblings only the one at index 2 gives
        /// true.
        /// </summary>
        public static bool IsLastChild(this Transform node) => node.Parent is not null && node.SiblingIndex == node.Parent.ChildCount - 1;

        public static void IsTrigger(this Collider collider, bool isTrigger) => collider.IsTrigger = isTrigger;

        /// <summary>
        /// Colliders on inactive objects keep their setting unless includeInactive is passed as
        /// true.
        /// </summary>
        public static void IsTriggerAll(this Transform node, bool isTrigger, bool includeInactive = false)
        {
            foreach (var c in node.Owner.GetAllInChildren<Collider>(includeInactive)) c.IsTrigger = isTrigger;
        }

        /// <summary>Adds (or reuses) a component of the same type on <paramref name="destination"/> and copies every field.</summary>
        public static T CopyComponent<T>(T component, SceneObject destination) where T : Component, new()
        {
            var copy = destination.Get<T>() ?? destination.Add<T>();
            // Walks up from the runtime type because reflection does not return a base class's
            // private fields through a derived type. Stopping before Component leaves the fields
            // declared there as the copy has them. T has to be the runtime type, since SetValue
            // throws for a field of a class the copy does not inherit.
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                // DeclaredOnly makes each level yield just its own fields, so none is copied
                // twice; static fields are not asked for.
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields keep the value the copy already has.
                    if (f.IsInitOnly) continue;
                    // The copy is shallow: a list or other reference held in a field is afterwards
                    // shared by both components.
                    f.SetValue(copy, f.GetValue(component));
                }
            }
            return copy;
        }

        /// <summary>Components of type T (an interface allowed) anywhere under the object's root.</summary>
        public static List<T> GetAllComponents<T>(SceneObject gameObject) where T : class =>
            gameObject.GetRoot().GetAllInChildren<T>(includeInactive: true);

        /// <summary>
        /// The search starts at the root, so the result may sit on a parent or sibling branch
        /// rather than on the object passed in.
        /// </summary>
        public static T? GetFirstComponent<T>(SceneObject gameObject) where T : class =>
            gameObject.GetRoot().GetInChildren<T>(includeInactive: true);
    }
}

/*
 * Adds helpers to SceneObject and Transform for parenting, activation, component lookup, hierarchy
 * search, layers and scale. The helpers here keep no state: each call reads or changes the objects
 * handed to it. Upward walks follow Transform.Parent until it is null, which marks a root, while
 * downward walks go through Transform.Children, either one level deep or by recursion. Many
 * overloads only turn their argument into a Transform, a position or a layer number and pass it
 * on. Where a call removes things, the set is collected or counted first, so that the removal does
 * not disturb the walk.
 */
using System.Numerics;
using Slidefire.Engine;

namespace KestrovaExtension
{
    using Kestrova;

    public static partial class GameObjectExt
    {
        /// <summary>Attaches the object's node to <paramref name="parent"/>, or to the scene root when it is null.</summary>
        public static void SetParent(this SceneObject obj, Transform? parent, bool worldPositionStays = true) =>
            obj.Transform.SetParent(parent, worldPositionStays);

        /// <summary>
        /// A null parent passes through the ?. as a null Transform, so the object goes to the scene
        /// root, as with the Transform overload.
        /// </summary>
        public static void SetParent(this SceneObject obj, SceneObject? parent, bool worldPositionStays = true) =>
            obj.Transform.SetParent(parent?.Transform, worldPositionStays);

        /// <summary>
        /// Uses the node of the object that the component sits on; a null component again means the
        /// scene root.
        /// </summary>
        public static void SetParent(this SceneObject obj, Component? parent, bool worldPositionStays = true) =>
            obj.Transform.SetParent(parent?.Transform, worldPositionStays);

        /// <summary>Attaches, then puts back the local position, rotation and scale it had, and takes the parent's layer.</summary>
        public static void SafeSetParent(this SceneObject obj, SceneObject? parent)
        {
            var t = obj.Transform;
            // These must be read before the attach, since they are the values written back after
            // it. An object at local (1, 0, 0) therefore ends at (1, 0, 0) relative to the new
            // parent, usually at another place in the world.
            var (p, r, s) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            t.SetParent(parent?.Transform, keepWorld: false);
            t.LocalPosition = p;
            t.LocalRotation = r;
            t.LocalScale = s;
            // Only this object takes the layer; its descendants keep theirs, unlike with
            // SetLayerRecursively. With a null parent the layer stays as it was.
            if (parent is not null) obj.Layer = parent.Layer;
        }

        public static void AddChild(SceneObject aParent, SceneObject child) => child.SetParent(aParent);

        public static void SetActiveIfNotNull(this SceneObject? obj, bool isActive) => obj?.SetActive(isActive);

        /// <summary>
        /// Sets the flag on direct children only. Neither the object itself nor the own flags of
        /// deeper descendants are written here.
        /// </summary>
        public static void SetActiveChildren(this SceneObject obj, bool isActive)
        {
            foreach (var c in obj.Transform.Children) c.Owner.SetActive(isActive);
        }

        /// <summary>Sets the opposite state first and then the requested one, so enable and disable hooks run.</summary>
        public static void ToggleActive(this SceneObject obj, bool isActive)
        {
            obj.SetActive(!isActive);
            obj.SetActive(isActive);
        }

        public static void EnableObjs(SceneObject[] array, bool doEnable)
        {
            // Null slots in the array are skipped, but the array itself must not be null.
            foreach (var o in array) o?.SetActive(doEnable);
        }

        /// <summary>
        /// The alive test comes first, so ActiveInHierarchy is read only on a live object. It reads
        /// the hierarchy-wide state, whereas the child filters below use ActiveSelf, the object's
        /// own flag.
        /// </summary>
        public static bool IsNullOrInactive(this SceneObject? obj) => !obj.IsAlive() || !obj!.ActiveInHierarchy;
        public static bool IsNotNullOrInactive(this SceneObject? obj) => !obj.IsNullOrInactive();

        /// <summary>
        /// Returns the component already there and adds one only when Get finds none, so repeated
        /// calls do not pile up duplicates.
        /// </summary>
        public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new() => obj.Get<T>() ?? obj.Add<T>();

        /// <summary>
        /// Removes just the one component that Get returns, and does nothing when there is none.
        /// RemoveComponents clears all that GetAll reports.
        /// </summary>
        public static void RemoveComponent<T>(this SceneObject obj) where T : Component
        {
            var c = obj.Get<T>();
            if (c is not null) SceneObject.Destroy(c);
        }

        /// <summary>This engine destroys components at once either way.</summary>
        public static void RemoveComponentImmediate<T>(this SceneObject obj) where T : Component => obj.RemoveComponent<T>();

        public static void RemoveComponents<T>(this SceneObject obj) where T : Component
        {
            // The matches are gathered into a separate list first, so destroying them cannot
            // change the collection being looped over.
            var all = new List<T>();
            obj.GetAll(all);
            foreach (var c in all) SceneObject.Destroy(c);
        }

        /// <summary>
        /// The constraint is class and not Component, so T may also be an interface that a
        /// component implements.
        /// </summary>
        public static bool HasComponent<T>(this SceneObject obj) where T : class => obj.Get<T>() is not null;

        /// <summary>
        /// Starts the search at each direct child in turn, which is what leaves the object's own
        /// components out. The first hit in child order wins, and null means no child branch had
        /// one.
        /// </summary>
        public static T? GetComponentInChildrenWithoutSelf<T>(this SceneObject obj, bool includeInactive = false) where T : class
        {
            foreach (var child in obj.Transform.Children)
            {
                // An inactive child is skipped together with its whole branch. Only the child's
                // own flag counts here, so the state of the object or its ancestors does not
                // matter to this test.
                if (!includeInactive && !child.Owner.ActiveSelf) continue;
                var found = child.Owner.GetInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
            return null;
        }

        /// <summary>
        /// Same walk and filter as GetComponentInChildrenWithoutSelf, but it visits each child
        /// branch and gathers into one list, which is empty when nothing matches.
        /// </summary>
        public static List<T> GetComponentsInChildrenWithoutSelf<T>(this SceneObject obj, bool includeInactive = false) where T : class
        {
            var result = new List<T>();
            foreach (var child in obj.Transform.Children)
            {
                if (!includeInactive && !child.Owner.ActiveSelf) continue;
                // Appends to the shared list, so results stay grouped by child, in child order.
                child.Owner.GetAllInChildren(result, includeInactive);
            }
            return result;
        }

        public static T? GetComponentInterface<T>(this SceneObject obj) where T : class => obj.Get<T>();

        public static List<T> GetComponentInterfaces<T>(this SceneObject obj) where T : class
        {
            var result = new List<T>();
            obj.GetAll(result);
            return result;
        }

        public static T? GetComponentInterfaceInChildren<T>(this SceneObject obj, bool includeInactive = false) where T : class => obj.GetInChildren<T>(includeInactive);

        public static List<T> GetComponentInterfacesInChildren<T>(this SceneObject obj, bool includeInactive = false) where T : class => obj.GetAllInChildren<T>(includeInactive);

        /// <summary>
        /// Returns a new list of the direct children, so the caller may reparent or destroy them
        /// while looping over it. Inactive children are included by default here, while the
        /// component searches leave them out by default.
        /// </summary>
        public static List<SceneObject> GetChildren(this SceneObject obj, bool includeInactive = true)
        {
            var result = new List<SceneObject>();
            foreach (var c in obj.Transform.Children)
                if (includeInactive || c.Owner.ActiveSelf) result.Add(c.Owner);
            return result;
        }

        public static bool HasChild(this SceneObject obj) => obj.Transform.ChildCount > 0;
        public static SceneObject GetChild(this SceneObject obj, int index) => obj.Transform.GetChild(index).Owner;
        /// <summary>
        /// Null for a childless object, where GetChild would be asked for an index that does not
        /// exist.
        /// </summary>
        public static SceneObject? GetFirstChild(this SceneObject obj) => obj.Transform.ChildCount == 0 ? null : obj.Transform.GetChild(0).Owner;
        public static SceneObject? GetLastChild(this SceneObject obj) => obj.Transform.ChildCount == 0 ? null : obj.Transform.GetChild(obj.Transform.ChildCount - 1).Owner;
        public static SceneObject? GetParent(this SceneObject obj) => obj.Transform.Parent?.Owner;

        /// <summary>
        /// Climbs until a node has no parent; an object without a parent is its own root.
        /// </summary>
        public static SceneObject GetRoot(this SceneObject obj)
        {
            var t = obj.Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.Owner;
        }

        public static bool HasParent(this SceneObject obj) => obj.Transform.Parent is not null;

        /// <summary>Every ancestor, nearest first.</summary>
        public static List<SceneObject> GetAllParent(this SceneObject obj)
        {
            var result = new List<SceneObject>();
            for (var t = obj.Transform.Parent; t is not null; t = t.Parent) result.Add(t.Owner);
            return result;
        }

        /// <summary>The names from the root down to the object, joined by "/".</summary>
        public static string GetRootPath(this SceneObject obj)
        {
            // Names are collected from the object upwards and then reversed. For c under b under
            // a, the list c, b, a becomes "a/b/c".
            var names = new List<string>();
            for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.Owner.Name);
            names.Reverse();
            return string.Join("/", names);
        }

        /// <summary>The object itself or its first descendant, depth first, with that name.</summary>
        public static SceneObject? FindDeep(this SceneObject obj, string name, bool includeInactive = true)
        {
            // The starting object is tested before any activity filter, so it is returned on a
            // name match even when it is inactive and includeInactive is false.
            if (obj.Name == name) return obj;
            foreach (var c in obj.Transform.Children)
            {
                // Skipping a child also skips everything below it, so an active object under an
                // inactive child is not found when includeInactive is false.
                if (c.Owner.IsDestroyed || (!includeInactive && !c.Owner.ActiveSelf)) continue;
                var found = c.Owner.FindDeep(name, includeInactive);
                if (found is not null) return found;
            }
            return null;
        }

        public static void LookAt(this SceneObject obj, Transform target) => obj.Transform.LookAt(target.Position);
        public static void LookAt(this SceneObject obj, Transform target, Vector3 worldUp) => obj.Transform.LookAt(target.Position, worldUp);
        public static void LookAt(this SceneObject obj, SceneObject target) => obj.Transform.LookAt(target.Transform.Position);
        public static void LookAt(this SceneObject obj, SceneObject target, Vector3 worldUp) => obj.Transform.LookAt(target.Transform.Position, worldUp);
        public static void LookAt(this SceneObject obj, Vector3 worldPosition) => obj.Transform.LookAt(worldPosition);
        public static void LookAt(this SceneObject obj, Vector3 worldPosition, Vector3 worldUp) => obj.Transform.LookAt(worldPosition, worldUp);

        public static void SetLayerRecursively(this SceneObject obj, int layer)
        {
            obj.Layer = layer;
            // Goes down through every child whether active or not, and overwrites any layer a
            // descendant had.
            foreach (var c in obj.Transform.Children) c.Owner.SetLayerRecursively(layer);
        }

        /// <summary>
        /// Looks the name up once and hands the number to the recursive overload, so the lookup is
        /// not repeated per node.
        /// </summary>
        public static void SetLayerRecursively(this SceneObject obj, string layerName) => obj.SetLayerRecursively(Layers.NameToLayer(layerName));

        public static void SetLayer(SceneObject gameobject, string layerName, bool includeChild)
        {
            if (includeChild) gameobject.SetLayerRecursively(layerName);
            else gameobject.Layer = Layers.NameToLayer(layerName);
        }

        public static float GetGlobalScaleX(this SceneObject obj) => obj.GetGlobalScale().X;
        public static float GetGlobalScaleY(this SceneObject obj) => obj.GetGlobalScale().Y;
        public static float GetGlobalScaleZ(this SceneObject obj) => obj.GetGlobalScale().Z;

        /// <summary>The product of the local scales up to the root.</summary>
        public static Vector3 GetGlobalScale(this SceneObject obj)
        {
            // Multiplies axis by axis and ignores rotation. A local scale of (2, 1, 1) under a
            // parent of (3, 3, 3) gives (6, 3, 3).
            var s = Vector3.One;
            for (var t = obj.Transform; t is not null; t = t.Parent) s *= t.LocalScale;
            return s;
        }

        public static void CenterOnChildren(this SceneObject obj) => obj.Transform.CenterOnChildren();

        public static List<Vector3> ToVector3(this IEnumerable<SceneObject> gos)
        {
            var result = new List<Vector3>();
            foreach (var g in gos) result.Add(g.Transform.Position);
            return result;
        }

        /// <summary>
        /// A null entry in Components is what counts as a missing script.
        /// </summary>
        public static bool HasMissingScript(this SceneObject obj)
        {
            foreach (var c in obj.Components) if (c is null) return true;
            return false;
        }

        public static void DontDestroyOnLoad(this SceneObject obj) => obj.KeepAcrossLoads();

        public static void DestroyObject(this SceneObject obj) => SceneObject.Destroy(obj);

        /// <summary>Destroys every child at once, always taking child 0, as many times as there were children.</summary>
        public static void DestroyAllChild(this Transform transform)
        {
            // The count is fixed up front, so children added during the loop do not prolong it.
            // The second loop condition ends it early if children disappear by other means, which
            // keeps GetChild(0) valid.
            int count = transform.ChildCount;
            for (int i = 0; i < count && transform.ChildCount > 0; i++)
            {
                var child = transform.GetChild(0);
                // A destroyed child may stay listed until the world forgets it; take it out so child 0 moves on.
                child.SetParent(null, keepWorld: true);
                SceneObject.Destroy(child.Owner);
            }
        }

        /// <summary>Sets the local scale so that the node's world scale becomes <paramref name="desiredScale"/>.</summary>
        public static void SetToGlobal(Transform trans, Vector3 desiredScale) => SetToGlobal(trans, false, desiredScale);

        public static void SetToGlobal(Transform trans, bool bSetScaleOnGlobalAxes, Vector3 desiredScale)
        {
            if (bSetScaleOnGlobalAxes)
            {
                // The world-to-local matrix of the parent turns the world axes' lengths into local ones.
                var m = trans.Parent?.WorldToLocal ?? Matrix4x4.Identity;
                // TransformNormal leaves out the matrix's translation, so the parent's position
                // has no effect. Under an unrotated parent of scale 2, a desired 6 becomes a
                // vector of length 3, which is the local scale set below.
                var x = Vector3.TransformNormal(new Vector3(desiredScale.X, 0, 0), m);
                var y = Vector3.TransformNormal(new Vector3(0, desiredScale.Y, 0), m);
                var z = Vector3.TransformNormal(new Vector3(0, 0, desiredScale.Z), m);
                trans.LocalScale = new Vector3(x.Length(), y.Length(), z.Length());
                return;
            }
            // Divides the parent's scale out per axis: a desired 6 under a parent scale of 2 gives
            // a local 3. Without a parent the divisor is one and the desired scale is used as it
            // is.
            var parent = trans.Parent?.LossyScale ?? Vector3.One;
            trans.LocalScale = new Vector3(Div(desiredScale.X, parent.X), Div(desiredScale.Y, parent.Y), Div(desiredScale.Z, parent.Z));
        }

        /// <summary>
        /// When the divisor is practically zero, returns the dividend unchanged, so the scale does
        /// not become infinite or NaN.
        /// </summary>
        private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }
}

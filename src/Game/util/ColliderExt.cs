/*
 * Helper methods for colliders, physics bodies, camera culling masks, layer masks and position
 * searches. The four ranked collider lookups share ByDistance, which builds a fully sorted list,
 * and then take one element of it; the two with an index go through AtOrFirst. The string
 * overloads on Camera turn a layer name into a one-bit mask and hand it to the int overloads,
 * where the bit arithmetic is done. The array and list searches pass the position of their origin
 * to Proximity, which filters in input order and returns a new list. No state is kept here between
 * calls.
 */
using System.Numerics;
using Slidefire.Engine;

namespace KestrovaExtension
{
    public static partial class ColliderExt
    {
        /// <summary>Colliders ordered by squared distance from their node to the point; ties keep their input order.</summary>
        private static List<Collider> ByDistance(IEnumerable<Collider> colliders, Vector3 originPosition, bool furthest)
        {
            // Copying first means the input is enumerated once, so a lazy sequence cannot yield
            // different colliders between measuring and sorting.
            var list = new List<Collider>(colliders);
            var keys = new float[list.Count];
            // Squared distance ranks the same as distance and saves a square root: distances 3 and
            // 5 become keys 9 and 25.
            for (int i = 0; i < list.Count; i++) keys[i] = Vector3.DistanceSquared(list[i].Transform.Position, originPosition);
            // Indexes are sorted instead of colliders, so that keys[i] and list[i] stay paired and
            // each position is read once.
            var order = Enumerable.Range(0, list.Count).ToArray();
            // A stable sort, so equal distances stay in input order.
            var sorted = furthest ? order.OrderByDescending(i => keys[i]) : order.OrderBy(i => keys[i]);
            // The ordering is deferred; it runs here, when ToList pulls the indexes through.
            return sorted.Select(i => list[i]).ToList();
        }

        /// <summary>
        /// Gives null for an empty sequence.
        /// </summary>
        public static Collider? GetClosestCollider(IEnumerable<Collider> colliders, Vector3 originPosition) =>
            ByDistance(colliders, originPosition, false).FirstOrDefault();

        /// <summary>
        /// The descending sort is stable too, so among equally far colliders the earliest in the
        /// input wins, as it does for the closest.
        /// </summary>
        public static Collider? GetFurthestCollider(IEnumerable<Collider> colliders, Vector3 originPosition) =>
            ByDistance(colliders, originPosition, true).FirstOrDefault();

        /// <summary>The collider at place <paramref name="n"/> (from 0) of the nearest-first order; the first when n is out of range.</summary>
        public static Collider? GetNClosestCollider(IEnumerable<Collider> colliders, Vector3 originPosition, int n) =>
            AtOrFirst(ByDistance(colliders, originPosition, false), n);

        /// <summary>
        /// Counts from 0 at the farthest; an n out of range falls back to the farthest collider.
        /// </summary>
        public static Collider? GetNFurthestCollider(IEnumerable<Collider> colliders, Vector3 originPosition, int n) =>
            AtOrFirst(ByDistance(colliders, originPosition, true), n);

        /// <summary>
        /// The cast to uint turns a negative n into a huge number, so one comparison covers both
        /// ends. With three colliders, n = 2 gives the last, while n = 3 or n = -1 gives the first.
        /// </summary>
        private static Collider? AtOrFirst(List<Collider> list, int n) =>
            list.Count == 0 ? null : (uint)n < (uint)list.Count ? list[n] : list[0];

        /// <summary>
        /// Builds a new list in input order, so a later change of tag does not alter a list already
        /// returned.
        /// </summary>
        public static List<Collider> FilterCollider(IEnumerable<Collider> colliders, string filterTag) =>
            colliders.Where(c => c.Owner.Tag == filterTag).ToList();

        public static void DisableAllColliders(this IEnumerable<Collider> colliders)
        {
            foreach (var c in colliders) c.Enabled = false;
        }

        public static void EnableAllColliders(this IEnumerable<Collider> colliders)
        {
            foreach (var c in colliders) c.Enabled = true;
        }

        public static void SetAllCollidersTrigger(this IEnumerable<Collider> colliders, bool isTrigger)
        {
            foreach (var c in colliders) c.IsTrigger = isTrigger;
        }
    }

    public static partial class RigidbodyExt
    {
        /// <summary>
        /// Clears linear velocity only, so a spinning body keeps spinning; StopMovement clears
        /// both.
        /// </summary>
        public static void ResetVelocity(this PhysicsBody body) => body.Velocity = Vector3.Zero;

        public static void StopMovement(this PhysicsBody body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        public static void SetKinematic(this PhysicsBody body, bool isKinematic) => body.IsKinematic = isKinematic;

        public static void SetConstraints(this PhysicsBody body, BodyConstraints constraints) => body.Constraints = constraints;

        /// <summary>Clears the constraints, then combines the list bit by bit.</summary>
        public static void SetConstraints(this PhysicsBody body, IEnumerable<BodyConstraints> constraints)
        {
            // Starting from None drops whatever the body had, so an empty sequence leaves it
            // unconstrained.
            var all = BodyConstraints.None;
            foreach (var c in constraints) all |= c;
            body.Constraints = all;
        }

        public static void RemoveConstraints(this PhysicsBody body, IEnumerable<BodyConstraints> constraints)
        {
            // Starting from the current value keeps constraints that are not listed. Removing
            // 0b0010 from 0b0111 leaves 0b0101, and removing an unset bit changes nothing.
            var all = body.Constraints;
            foreach (var c in constraints) all &= ~c;
            body.Constraints = all;
        }

        /// <summary>0.5 x mass x squared speed.</summary>
        public static float KineticEnergy(this PhysicsBody body) => 0.5f * body.Mass * body.Velocity.LengthSquared();
    }

    public static partial class CameraExt
    {
        public static void LayerCullingShow(this Camera cam, int layerMask) => cam.CullingMask |= layerMask;
        /// <summary>
        /// The name becomes a single bit: layer 3 gives the mask 8.
        /// </summary>
        public static void LayerCullingShow(this Camera cam, string layer) => cam.LayerCullingShow(1 << Layers.NameToLayer(layer));
        public static void LayerCullingHide(this Camera cam, int layerMask) => cam.CullingMask &= ~layerMask;
        public static void LayerCullingHide(this Camera cam, string layer) => cam.LayerCullingHide(1 << Layers.NameToLayer(layer));
        /// <summary>
        /// XOR flips each layer of the mask by itself, so a mixed mask swaps: 0b0110 toggled with
        /// 0b0011 becomes 0b0101.
        /// </summary>
        public static void LayerCullingToggle(this Camera cam, int layerMask) => cam.CullingMask ^= layerMask;
        public static void LayerCullingToggle(this Camera cam, string layer) => cam.LayerCullingToggle(1 << Layers.NameToLayer(layer));

        /// <summary>Shows the layer when it is hidden and <paramref name="isOn"/>; hides it when it is shown and not.</summary>
        public static void LayerCullingToggle(this Camera cam, int layerMask, bool isOn)
        {
            bool shown = cam.LayerCullingIncludes(layerMask);
            if (!shown && isOn) cam.LayerCullingShow(layerMask);
            else if (shown && !isOn) cam.LayerCullingHide(layerMask);
        }

        public static void LayerCullingToggle(this Camera cam, string layer, bool isOn) => cam.LayerCullingToggle(1 << Layers.NameToLayer(layer), isOn);

        /// <summary>
        /// True as soon as one layer of the mask is shown, and false for a mask of 0. The toggle
        /// with isOn relies on this test.
        /// </summary>
        public static bool LayerCullingIncludes(this Camera cam, int layerMask) => (cam.CullingMask & layerMask) != 0;
        public static bool LayerCullingIncludes(this Camera cam, string layer) => cam.LayerCullingIncludes(1 << Layers.NameToLayer(layer));
    }
}

namespace Kestrova
{
    public static partial class LayerExtension
    {
        /// <summary>The mask holds exactly that layer.</summary>
        public static void SetLayer(ref this LayerMask layerMask, string layerName) => layerMask = new LayerMask(1 << Layers.NameToLayer(layerName));

        /// <summary>The mask holds every layer but that one.</summary>
        public static void IgnoreLayer(ref this LayerMask layerMask, string layerName) => layerMask = new LayerMask(~(1 << Layers.NameToLayer(layerName)));
    }

    public static partial class ArrayExt
    {
        /// <summary>The elements within <paramref name="radius"/> of the origin, in three dimensions or on the ground plane.</summary>
        public static List<T> FindNearestWithinRadius<T>(this T[] array, Transform origin, float radius, bool controlYPosition = true) =>
            Proximity.WithinRadius(array, origin.Position, radius, controlYPosition);

        /// <summary>The elements inside the box of that size centred on the origin.</summary>
        public static List<T> FindNearestWithinRectangle<T>(this T[] array, Transform origin, Vector3 size) =>
            Proximity.WithinBox(array, origin.Position, size);
    }

    public static partial class ListExt
    {
        public static List<T> FindNearestWithinRadius<T>(this List<T> list, Transform origin, float radius, bool controlYPosition = true) =>
            Proximity.WithinRadius(list, origin.Position, radius, controlYPosition);

        public static List<T> FindNearestWithinRectangle<T>(this List<T> list, Transform origin, Vector3 size) =>
            Proximity.WithinBox(list, origin.Position, size);
    }

    internal static class Proximity
    {
        /// <summary>
        /// The type is tested per item, so an array of a common base type may mix these kinds. A
        /// null item matches no type pattern and ends in the exception.
        /// </summary>
        internal static Vector3 PositionOf<T>(T item) => item switch
        {
            SceneObject o => o.Transform.Position,
            Component c => c.Transform.Position,
            Transform t => t.Position,
            Vector3 v => v,
            _ => throw new ArgumentException("Proximity searches take scene objects, components, nodes or points, not " + typeof(T).Name),
        };

        internal static List<T> WithinRadius<T>(IEnumerable<T> items, Vector3 origin, float radius, bool controlYPosition)
        {
            var result = new List<T>();
            // Comparing squares avoids a root per item. Radius 3 keeps squared distances up to and
            // including 9.
            float r2 = radius * radius;
            foreach (var item in items)
            {
                var d = PositionOf(item) - origin;
                // Dropping the height difference turns the sphere into an endless vertical
                // cylinder.
                if (!controlYPosition) d.Y = 0f;
                if (d.LengthSquared() <= r2) result.Add(item);
            }
            return result;
        }

        internal static List<T> WithinBox<T>(IEnumerable<T> items, Vector3 origin, Vector3 size)
        {
            var result = new List<T>();
            // The size is the full edge length, so a size of 4 reaches 2 to each side. The box
            // follows the world axes, since the origin's rotation is not passed in.
            var half = size * 0.5f;
            foreach (var item in items)
            {
                var d = Vector3.Abs(PositionOf(item) - origin);
                if (d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z) result.Add(item);
            }
            return result;
        }
    }
}

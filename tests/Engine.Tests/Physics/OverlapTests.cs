/*
 * Tests sphere overlap queries: where touching begins, which colliders the mask and trigger filter
 * let through, and how switched-off colliders are left out. A query replaces the contents of the
 * shared result list and returns the number found. Results are compared by sorted name, so the
 * order in which colliders are found does not matter.
 */
using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class OverlapTests : PhysicsCase
{
    private readonly List<Collider> found = new();


    public enum Shape { Box, TurnedBox, Sphere, Capsule }

    /// <summary>A query sphere of radius 1 at the given distance along x from a shape whose surface is 0.5 from its centre (0.707 for the turned box's corner).</summary>
    [Theory]
    [InlineData(Shape.Box, 1.5f, true)]
    [InlineData(Shape.Box, 1.501f, false)]
    [InlineData(Shape.Sphere, 1.5f, true)]
    [InlineData(Shape.Sphere, 1.501f, false)]
    [InlineData(Shape.Capsule, 1.5f, true)]
    [InlineData(Shape.Capsule, 1.501f, false)]
    [InlineData(Shape.TurnedBox, 1.70f, true)]
    [InlineData(Shape.TurnedBox, 1.72f, false)]
    public void SphereTouchingTheSurfaceCounts(Shape shape, float distance, bool expected)
    {
        Collider c = shape switch
        {
            Shape.Sphere => Add<SphereCollider>("s", Vector3.Zero),
            Shape.Capsule => Add<CapsuleCollider>("s", Vector3.Zero),
            _ => Cube("s", Vector3.Zero),
        };
        // Turning by 45 degrees points a corner along x, at the square root of 0.5, about 0.707.
        // Touching then ends at 1.707, between the tested 1.70 and 1.72.
        if (shape == Shape.TurnedBox) c.Transform.EulerAngles = new Vector3(0, 45, 0);

        int n = PhysicsWorld.OverlapSphere(new Vector3(distance, 0, 0), 1f, Layers.Everything, found);

        Assert.Equal(expected ? 1 : 0, n);
        // No mask is passed, so the default one must cover both Layers.Way, used by Cube, and
        // Layers.Default, used by Add.
        Assert.Equal(expected, PhysicsWorld.CheckSphere(new Vector3(distance, 0, 0), 1f));
    }

    [Fact]
    public void OverlapFiltersByMaskAndTriggersAndReportsEachColliderOnce()
    {
        // A cube spanning several grid columns must still be listed once.
        var wide = Cube("wide", Vector3.Zero);
        wide.Size = new Vector3(9, 1, 9);
        Cube("wall", new Vector3(1, 0, 0), Layers.Wall);
        Add<SphereCollider>("pickup", new Vector3(-1, 0, 0), Layers.Collectable, trigger: true);
        Cube("far", new Vector3(30, 0, 0));
        // A stale entry: if the query appended instead of replacing, "wide" would be listed twice.
        found.Add(wide);

        PhysicsWorld.OverlapSphere(Vector3.Zero, 3f, Layers.Everything, found);
        Assert.Equal(new[] { "pickup", "wall", "wide" }, Sorted(found));

        PhysicsWorld.OverlapSphere(Vector3.Zero, 3f, Layers.Everything, found, TriggerFilter.Ignore);
        Assert.Equal(new[] { "wall", "wide" }, Sorted(found));

        // "wide" is on the Way layer and drops out, while the pickup stays because triggers are
        // included unless filtered.
        PhysicsWorld.OverlapSphere(Vector3.Zero, 3f, Layers.MaskOf(Layers.Collectable, Layers.Wall), found);
        Assert.Equal(new[] { "pickup", "wall" }, Sorted(found));

        // A sphere reaching over the whole level takes the every-collider path.
        Assert.Equal(4, PhysicsWorld.OverlapSphere(Vector3.Zero, 500f, Layers.Everything, found));
        // The centre lies inside "wide", so a negative radius must be refused; squaring it would
        // turn it into a valid reach.
        Assert.Equal(0, PhysicsWorld.OverlapSphere(Vector3.Zero, -1f, Layers.Everything, found));
    }

    [Fact]
    public void PickupsWithinReachOfEachOtherFindOneAnother()
    {
        // Pickups on neighbouring cubes (1.02 apart) with 0.3 trigger spheres link within 0.75; the next one along does not.
        for (int i = 0; i < 3; i++)
        {
            var s = Add<SphereCollider>($"p{i}", new Vector3(i * 1.02f, 0.6f, 0), Layers.Collectable, trigger: true);
            s.Radius = 0.3f;
        }

        // The reach is 0.75 + 0.3 = 1.05, which takes in p1 at 1.02 but not p2 at 2.04.
        PhysicsWorld.OverlapSphere(new Vector3(0, 0.6f, 0), 0.75f, Layers.Everything, found);

        Assert.Equal(new[] { "p0", "p1" }, Sorted(found));
    }

    [Fact]
    public void InactiveAndDisabledCollidersAreNotFound()
    {
        var a = Cube("a", Vector3.Zero);
        var b = Cube("b", new Vector3(0.5f, 0, 0));
        // One is switched off by its component and the other by its owner; both stand within the
        // query sphere, so nothing but the switches can hide them.
        a.Enabled = false;
        b.Owner.SetActive(false);
        Assert.Equal(0, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, Layers.Everything, found));

        a.Enabled = true;
        SceneObject.Destroy(b.Owner);
        // The query runs while the arguments are evaluated, so the list is already refilled when
        // Sorted reads it, and the returned count is checked against its length.
        Assert.Equal(new[] { "a" }, Sorted(found, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, Layers.Everything, found)));
    }

    /// <summary>
    /// The default of -1 skips the count check, since no list has a negative length.
    /// </summary>
    private static string[] Sorted(List<Collider> list, int expectedCount = -1)
    {
        if (expectedCount >= 0) Assert.Equal(expectedCount, list.Count);
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Name;
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}

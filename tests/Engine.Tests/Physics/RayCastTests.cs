/*
 * Tests ray queries against rows of cubes, round and turned shapes, moving bodies and a level
 * moved through its parents. RayCast gives the nearest hit, while RayCastAll refills the caller's
 * list from near to far and returns its count. Most scenes lie along the x axis with unit cubes,
 * so a cube centred at x is entered at x - 0.5 and expected distances can be worked out by hand.
 * Several tests query, change the scene and query again, to show that no outdated placement is
 * used.
 */
using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class RayCastTests : PhysicsCase
{
    private readonly List<RayHit> hits = new();


    /// <summary>Cubes at x = 1..8 (unit spacing), x = 4 missing, x = 6 on the wall layer; made far end first.</summary>
    private static void BuildRowWithGap()
    {
        // Building from the far end makes creation order the reverse of the expected order, so a
        // query that forgot to sort would fail.
        for (int i = 8; i >= 1; i--)
        {
            if (i == 4) continue;
            Cube($"c{i}", new Vector3(i, 0, 0), i == 6 ? Layers.Wall : Layers.Way);
        }
    }

    [Theory]
    [InlineData(30f, true, new[] { "c1", "c2", "c3", "c5", "c6", "c7", "c8" })]
    [InlineData(30f, false, new[] { "c1", "c2", "c3", "c5", "c7", "c8" })]
    [InlineData(2.5f, true, new[] { "c1", "c2", "c3" })] // the limit reaches c3's face exactly
    [InlineData(2.49f, true, new[] { "c1", "c2" })]
    [InlineData(0f, true, new string[0])]
    public void RayThroughARowReportsEveryHitNearestFirst(float length, bool withWalls, string[] expected)
    {
        BuildRowWithGap();
        int mask = withWalls ? Layers.MaskOf(Layers.Way, Layers.Wall) : Layers.MaskOf(Layers.Way);

        int n = PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitX, length, mask, hits);

        Assert.Equal(expected, Names(hits));
        Assert.Equal(expected.Length, n);
        foreach (var h in hits)
        {
            float x = h.Collider.Transform.Position.X;
            // The ray starts at the origin, so the distance equals the x of the near face: c5 is
            // entered at 4.5.
            Assert.Equal(x - 0.5f, h.Distance, 4);
            Assert.Equal(new Vector3(x - 0.5f, 0, 0), h.Point);
            Assert.Equal(-Vector3.UnitX, h.Normal);
        }
    }

    [Fact]
    public void RayFromInsideACubeSkipsThatCubeAndReusesTheCallersList()
    {
        BuildRowWithGap();
        hits.Add(default); // stale content from an earlier use must go

        // The ray starts at the centre of c2, with c1 behind it. The first face ahead belongs to
        // c3 at 2.5, a distance of 0.5.
        PhysicsWorld.RayCastAll(new Vector3(2, 0, 0), Vector3.UnitX, 30f, Layers.Everything, hits);

        Assert.Equal(new[] { "c3", "c5", "c6", "c7", "c8" }, Names(hits));
        Assert.Equal(0.5f, hits[0].Distance, 5);
    }

    [Fact]
    public void NearestHitHonoursMaskAndTriggerFilter()
    {
        BuildRowWithGap();
        // Lies on the ray's line but behind its start, so it must not be reported.
        Add<SphereCollider>("behind", new Vector3(-3, 0, 0), Layers.Collectable, trigger: true);
        var trigger = Add<BoxCollider>("area", new Vector3(0.25f, 0, 0), Layers.Way, trigger: true);
        // The trigger becomes a thin slab from 0.2 to 0.3, in front of c1's face at 0.5; ignoring
        // triggers must therefore uncover c1.
        trigger.Size = new Vector3(0.1f, 1, 1);

        Assert.True(PhysicsWorld.RayCast(new Vector3(-0.5f, 0, 0), Vector3.UnitX, out var withTriggers, 30f, Layers.Everything));
        Assert.Equal("area", withTriggers.Collider.Name);
        Assert.True(PhysicsWorld.RayCast(new Vector3(-0.5f, 0, 0), Vector3.UnitX, out var solid, 30f, Layers.Everything, TriggerFilter.Ignore));
        Assert.Equal("c1", solid.Collider.Name);
        // The start is inside c6, which is also on the wall layer and so outside the mask; c7 is
        // the next cube ahead.
        Assert.True(PhysicsWorld.RayCast(new Vector3(5.8f, 0, 0), Vector3.UnitX, out var wayOnly, 30f, Layers.MaskOf(Layers.Way)));
        Assert.Equal("c7", wayOnly.Collider.Name);
        // The start is beyond c8's far face at 8.5, so nothing lies ahead.
        Assert.False(PhysicsWorld.RayCast(new Vector3(9, 0, 0), Vector3.UnitX, out _, 30f));
        // The sphere "behind" begins at -2.5, past the limit of 2.
        Assert.False(PhysicsWorld.RayCast(Vector3.Zero, -Vector3.UnitX, out _, 2f));
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)] // inside the turned box's bounds, outside the box itself
    public void TurnedBoxIsHitAsAnOrientedBox(float offset, bool expectHit)
    {
        var box = Cube("diamond", new Vector3(5, 0, 0));
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var along = Vector3.Normalize(new Vector3(1, 0, 1));
        var across = Vector3.Normalize(new Vector3(1, 0, -1));
        // The ray runs square to one pair of the turned box's faces, shifted sideways by the
        // offset. The half width is 0.5, so 0.4 hits and 0.6 misses, although the axis-aligned
        // bounds reach 0.707 along x and z.
        var origin = new Vector3(5, 0, 0) + across * offset - along * 10f;

        bool hit = PhysicsWorld.RayCast(origin, along, out var h, 30f);

        Assert.Equal(expectHit, hit);
        // The start is 10 back from the centre and the face lies 0.5 before it.
        if (expectHit) Assert.Equal(9.5f, h.Distance, 4);
    }

    public enum Shape { Sphere, ScaledSphere, CapsuleUpright, CapsuleFromAbove, CapsuleAlongX }

    [Theory]
    [InlineData(Shape.Sphere, 2.5f)]
    [InlineData(Shape.ScaledSphere, 2f)]
    [InlineData(Shape.CapsuleUpright, 2.5f)]
    [InlineData(Shape.CapsuleFromAbove, 4f)]
    [InlineData(Shape.CapsuleAlongX, 2f)]
    public void RoundShapesAreEnteredAtTheirSurface(Shape shape, float expected)
    {
        var at = new Vector3(3, 0, 0);
        Vector3 origin = Vector3.Zero, dir = Vector3.UnitX;
        switch (shape)
        {
            case Shape.Sphere:
                Add<SphereCollider>("s", at);
                break;
            case Shape.ScaledSphere:
                // The x scale of 2 doubles the radius from 0.5 to 1, so the surface is met at 3 -
                // 1 = 2.
                Add<SphereCollider>("s", at).Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            case Shape.CapsuleUpright:
                Add<CapsuleCollider>("s", at);
                break;
            case Shape.CapsuleFromAbove:
                Add<CapsuleCollider>("s", at);
                // Falling from y = 5, the ray meets the top at y = 1 after 4, so the capsule's
                // half height is 1. From the side it is met at 2.5, which shows a radius of 0.5.
                origin = new Vector3(3, 5, 0);
                dir = -Vector3.UnitY;
                break;
            case Shape.CapsuleAlongX:
                // Lying along the ray, the capsule puts its rounded end first, at 3 - 1 = 2,
                // instead of its side at 2.5.
                Add<CapsuleCollider>("s", at).Direction = CapsuleAxis.X;
                break;
        }

        Assert.True(PhysicsWorld.RayCast(origin, dir, out var h, 30f));
        Assert.Equal(expected, h.Distance, 4);
    }

    [Fact]
    public void CubesMovedWithTheirParentAreFoundAtTheirNewPlace()
    {
        var root = new SceneObject("Level");
        var ways = new SceneObject("Ways", root.Transform);
        for (int i = 1; i <= 3; i++) Cube($"c{i}", new Vector3(i, 0, 0), parent: ways.Transform);
        // Querying before the move proves that the cubes are known at their old place, so the
        // later zero shows that the move took them away from there.
        Assert.Equal(3, PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitX, 30f, Layers.Everything, hits));

        // The level is re-pivoted and attached ahead, as level building does.
        root.Transform.Position = new Vector3(0, 0, 40);

        Assert.Equal(0, PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitX, 30f, Layers.Everything, hits));
        Assert.Equal(3, PhysicsWorld.RayCastAll(new Vector3(0, 0, 40), Vector3.UnitX, 30f, Layers.Everything, hits));

        // Switching off a parent must hide the cubes below it, though none of them is switched off
        // itself.
        ways.SetActive(false);
        Assert.Equal(0, PhysicsWorld.RayCastAll(new Vector3(0, 0, 40), Vector3.UnitX, 30f, Layers.Everything, hits));

        // Re-parented while inactive, then shown again: found under the new parent only.
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(100, 0, 0);
        // Without keepWorld the local position is kept, so the cubes land at x = 101 to 103 and z
        // = 0, not at their former z = 40.
        ways.Transform.SetParent(other.Transform, keepWorld: false);
        ways.SetActive(true);
        Assert.Equal(3, PhysicsWorld.RayCastAll(new Vector3(100, 0, 0), Vector3.UnitX, 30f, Layers.Everything, hits));
    }

    [Fact]
    public void MovingCollidersAreHitInFrontOfAndBehindTheLevel()
    {
        BuildRowWithGap();
        var front = Add<SphereCollider>("front", new Vector3(0.3f, 0, 0), Layers.Enemy, body: true);
        front.Radius = 0.1f;
        // Sits in the gap left by the missing c4, with its near surface at 3.55, just past c3's
        // far face at 3.5.
        Add<SphereCollider>("behind", new Vector3(3.6f, 0, 0), Layers.Enemy, body: true).Radius = 0.05f;

        Assert.True(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitX, out var first, 30f, Layers.Everything));
        Assert.Equal("front", first.Collider.Name);
        Assert.Equal(0.2f, first.Distance, 4);

        // Once the front one moves away, the nearest cube hides the one further along.
        front.Transform.Position = new Vector3(0.3f, 5, 0);
        Assert.True(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitX, out var cube, 30f, Layers.Everything));
        Assert.Equal("c1", cube.Collider.Name);

        // The limit of 4 takes in the small sphere but stops before c5's face at 4.5. Bodies and
        // level cubes must come out in one list ordered by distance.
        PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitX, 4f, Layers.Everything, hits);
        Assert.Equal(new[] { "c1", "c2", "c3", "behind" }, Names(hits));
    }

    [Fact]
    public void EndlessRayOverAFarApartWorldFindsBothEnds()
    {
        Cube("near", new Vector3(2, 0, 0));
        Cube("far", new Vector3(5000, 0, 0));

        // An endless length must still let the query finish, and the wide empty stretch must not
        // end the search early.
        PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, Layers.Everything, hits);

        Assert.Equal(new[] { "near", "far" }, Names(hits));
    }

    /// <summary>
    /// The rows give a zero direction, a negative length, a NaN direction and a NaN length. NaN
    /// makes ordinary comparisons false, so a plain "less than" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 30f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(float.NaN, 0f, 0f, 30f)]
    [InlineData(1f, 0f, 0f, float.NaN)]
    public void DegenerateRaysHitNothing(float dx, float dy, float dz, float length)
    {
        // Stands straight ahead on x, so the rows with a valid direction would hit it if their
        // length were accepted.
        Cube("c", new Vector3(2, 0, 0));

        Assert.Equal(0, PhysicsWorld.RayCastAll(Vector3.Zero, new Vector3(dx, dy, dz), length, Layers.Everything, hits));
        Assert.False(PhysicsWorld.RayCast(Vector3.Zero, new Vector3(dx, dy, dz), out _, length));
    }

    [Fact]
    public void SizeChangedAtRunTimeIsSeenByTheNextQuery()
    {
        var box = Cube("c", new Vector3(3, 0, 0));
        // At z = 1 the ray passes beyond the cube's side at z = 0.5. This query also makes the
        // engine answer once with the old size.
        Assert.False(PhysicsWorld.RayCast(new Vector3(0, 0, 1), Vector3.UnitX, out _, 30f));

        // A depth of 3 moves the side out to z = 1.5, across the ray, while the near face stays at
        // x = 2.5.
        box.Size = new Vector3(1, 1, 3);

        Assert.True(PhysicsWorld.RayCast(new Vector3(0, 0, 1), Vector3.UnitX, out var h, 30f));
        Assert.Equal(2.5f, h.Distance, 4);
    }
}

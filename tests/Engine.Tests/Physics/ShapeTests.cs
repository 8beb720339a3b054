using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>The shapes as queries see them: where rays enter and miss, the normals, and the bounds.</summary>
public class ShapeTests : PhysicsCase
{
    private readonly List<Collider> found = new();
    private readonly List<RayHit> hits = new();

    public enum Round { Sphere, Capsule }

    private static Collider Make(Round shape) => shape == Round.Sphere
        ? Add<SphereCollider>("s", Vector3.Zero)
        : Add<CapsuleCollider>("s", Vector3.Zero);

    /// <summary>Rays along x at a height and depth: inside the shape's bounds in every case, through the shape only where expected.</summary>
    [Theory]
    [InlineData(Round.Sphere, 0.45f, 0.45f, false)]   // the bounds' corner, 0.64 from the centre
    [InlineData(Round.Sphere, 0.3f, 0.3f, true)]
    [InlineData(Round.Capsule, 0.9f, 0.45f, false)]  // beside the top cap, 0.6 from its centre
    [InlineData(Round.Capsule, 0.9f, 0.2f, true)]
    [InlineData(Round.Capsule, 0f, 0.45f, true)]     // the straight part
    public void A_ray_through_the_bounds_hits_only_the_shape(Round shape, float y, float z, bool expected)
    {
        var c = Make(shape);
        var origin = new Vector3(-3f, y, z);

        Assert.Equal(expected, PhysicsWorld.RayCast(origin, Vector3.UnitX, out _, 10f));
        Assert.Equal(expected ? 1 : 0, PhysicsWorld.RayCastAll(origin, Vector3.UnitX, 10f, Layers.Everything, hits));
        Assert.Equal(expected, c.RayCast(origin, Vector3.UnitX, 10f, out _));
    }

    [Theory]
    [InlineData(Round.Sphere, -3f, 0.3f, 0f, 1f, 0f, 0f, -0.4f, 0.3f, 0f, -0.8f, 0.6f, 0f)]
    [InlineData(Round.Capsule, -3f, 0.3f, 0f, 1f, 0f, 0f, -0.5f, 0.3f, 0f, -1f, 0f, 0f)]
    [InlineData(Round.Capsule, 0.3f, 5f, 0f, 0f, -1f, 0f, 0.3f, 0.9f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(Round.Capsule, 0f, -5f, 0.4f, 0f, 1f, 0f, 0f, -0.8f, 0.4f, 0f, -0.6f, 0.8f)]
    public void Round_shapes_give_the_point_and_normal_where_the_ray_enters(Round shape,
        float ox, float oy, float oz, float dx, float dy, float dz, float px, float py, float pz, float nx, float ny, float nz)
    {
        Make(shape);
        Assert.True(PhysicsWorld.RayCast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 10f));
        Near(new Vector3(px, py, pz), hit.Point);
        Near(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Theory]
    [InlineData(CapsuleAxis.Y, 1f, 0.5f, 1f, 2.5f, 1.5f, 3f, 3.5f)]
    [InlineData(CapsuleAxis.X, 1f, 0f, 1.5f, 2.5f, 2f, 2.5f, 3.5f)]
    [InlineData(CapsuleAxis.Z, 1f, 0.5f, 1.5f, 2f, 1.5f, 2.5f, 4f)]
    [InlineData(CapsuleAxis.Y, 2f, 0.5f, 0f, 2.5f, 1.5f, 4f, 3.5f)]   // stretched twice along its axis: ends at 2 from the centre
    public void Capsule_bounds_reach_both_ends(CapsuleAxis axis, float axisScale, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var c = Add<CapsuleCollider>("c", new Vector3(1f, 2f, 3f));
        c.Direction = axis;
        if (axisScale != 1f) c.Transform.LocalScale = new Vector3(1f, axisScale, 1f);

        Near(new Vector3(minX, minY, minZ), c.BoundsMin);
        Near(new Vector3(maxX, maxY, maxZ), c.BoundsMax);
    }

    [Theory]
    [InlineData(1f, 2f, 1f, 3f, 0f, -1f)]      // scaled by the object: half of 2
    [InlineData(2f, 2f, 1f, 3f, 0f, -2f)]      // its own size and the object's scale multiply
    [InlineData(1f, 2f, 1f, 3f, 90f, -1.5f)]   // turned a quarter: the z scale faces the ray
    public void A_scaled_box_is_half_its_scaled_size_each_way(float sizeX, float scaleX, float scaleY, float scaleZ, float turn, float entered)
    {
        var box = Cube("b", Vector3.Zero);
        box.Size = new Vector3(sizeX, 1f, 1f);
        box.Transform.LocalScale = new Vector3(scaleX, scaleY, scaleZ);
        box.Transform.EulerAngles = new Vector3(0f, turn, 0f);

        Assert.True(PhysicsWorld.RayCast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, out var hit, 20f));
        Assert.Equal(entered, hit.Point.X, 3);
        Assert.Equal(-entered, box.BoundsMax.X, 3);
    }

    /// <summary>Radii that do not add up to 1, so a test of the sum against the squared sum shows.</summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0.49f, true)]
    [InlineData(0.3f, 0.2f, 0.51f, false)]
    [InlineData(0.7f, 0.6f, 1.29f, true)]
    [InlineData(0.7f, 0.6f, 1.31f, false)]
    public void Capsules_touch_when_their_axes_are_as_close_as_their_radii_add_up(float ra, float rb, float apart, bool touching)
    {
        var log = new List<string>();
        var a = Add<CapsuleCollider>("a", Vector3.Zero, trigger: true, body: true, log: log);
        a.Radius = ra;
        var b = Add<CapsuleCollider>("b", new Vector3(apart, 0f, 0f), log: log);
        b.Radius = rb;

        new HeadlessDriver(GameTime.FixedDelta).Step();
        Assert.Equal(touching, log.Contains("a+b"));
        // The same sum for a sphere query of a's radius against the capsule b (a itself is a trigger, left out).
        Assert.Equal(touching, PhysicsWorld.CheckSphere(Vector3.Zero, ra, triggers: TriggerFilter.Ignore));
        Assert.Equal(touching ? 1 : 0, PhysicsWorld.OverlapSphere(Vector3.Zero, ra, Layers.Everything, found, TriggerFilter.Ignore));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

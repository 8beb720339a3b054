using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Static colliders listed and unlisted in any order, many to a column and some across several
/// columns: every query must still find exactly the colliders that stand there.
/// </summary>
public class GridListingTests : PhysicsCase
{
    private readonly List<Collider> found = new();
    private readonly List<RayHit> hits = new();


    [Theory]
    [InlineData(1, 0.2f)]   // most cubes share a handful of columns
    [InlineData(2, 1.02f)]  // level spacing
    [InlineData(3, 3.5f)]   // wide cubes over several columns each
    public void QueriesFindWhatStandsAfterAnyOrderOfSwitchingOnAndOff(int seed, float spread)
    {
        var rng = new Random(seed);
        var cubes = new List<BoxCollider>();
        for (int i = 0; i < 120; i++)
        {
            var c = Cube("c" + i, new Vector3(rng.Next(8) * spread, 0f, rng.Next(8) * spread));
            if (spread > 3f) c.Transform.LocalScale = new Vector3(1f + rng.Next(4), 1f, 1f + rng.Next(3));
            cubes.Add(c);
        }
        for (int round = 0; round < 400; round++)
        {
            var c = cubes[rng.Next(cubes.Count)];
            switch (rng.Next(3))
            {
                case 0: c.Owner.SetActive(!c.Owner.ActiveSelf); break;
                case 1: c.Enabled = !c.Enabled; break;
                default: c.Transform.Position = new Vector3(rng.Next(8) * spread, 0f, rng.Next(8) * spread); break;
            }
            if (round % 20 != 0) continue;
            var at = new Vector3(rng.Next(8) * spread, 0f, rng.Next(8) * spread);
            PhysicsWorld.OverlapSphere(at, spread, Layers.Everything, found);
            Assert.Equal(Expected(cubes, c => c.IsInWorld && Touches(c, at, spread)), Sorted(found));

            var from = new Vector3(-5f, 0f, at.Z);
            PhysicsWorld.RayCastAll(from, Vector3.UnitX, 100f, Layers.Everything, hits);
            Assert.Equal(Expected(cubes, c => c.IsInWorld && c.BoundsMin.Z <= at.Z && c.BoundsMax.Z >= at.Z), Sorted(hits.ConvertAll(h => h.Collider)));
        }
    }

    /// <summary>
    /// A level big enough that rays walk the grid's columns and overlaps read them (a small world
    /// is simply tested collider by collider), laid out across the origin so that negative
    /// columns are walked too. Every answer must match testing each cube on its own.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f, 3.3f, -1f, 0f, 0f)]      // along minus x
    [InlineData(-25f, 0f, -7.1f, 1f, 0f, 0f)]
    [InlineData(4.4f, 0f, 25f, 0f, 0f, -1f)]      // along minus z
    [InlineData(-9.2f, 0f, -25f, 0f, 0f, 1f)]     // along z
    [InlineData(25f, 0.2f, 22f, -1f, 0f, -0.9f)]  // slanting across both
    [InlineData(-3.3f, 6f, 12.5f, 0.1f, -0.5f, -1f)] // falling onto the floor from above
    public void Rays_and_overlaps_over_a_big_level_agree_with_each_cube_asked_alone(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var cubes = new List<Collider>();
        for (int i = 0; i < 40; i++)
            for (int j = 0; j < 40; j++)
                if ((i * 7 + j * 3) % 5 != 0) cubes.Add(Cube("c" + i + "," + j, new Vector3(-20f + i * 1.02f, 0f, -20f + j * 1.02f)));
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));

        var expected = new List<(float Distance, string Name)>();
        foreach (var c in cubes)
            if (c.RayCast(origin, dir, 80f, out var h)) expected.Add((h.Distance, c.Name));
        expected.Sort();
        Assert.NotEmpty(expected);

        Assert.True(PhysicsWorld.RayCast(origin, dir, out var nearest, 80f));
        Assert.Equal(expected[0].Distance, nearest.Distance, 4);
        PhysicsWorld.RayCastAll(origin, dir, 80f, Layers.Everything, hits);
        Assert.Equal(expected.Select(e => e.Name).Order(StringComparer.Ordinal), hits.Select(h => h.Collider.Name).Order(StringComparer.Ordinal));

        // Overlaps along the ray's way, on both sides of the origin.
        for (float t = 0f; t < 60f; t += 7.5f)
        {
            var at = origin + dir * t;
            PhysicsWorld.OverlapSphere(at, 1.7f, Layers.Everything, found);
            Assert.Equal(Expected(cubes, c => Touches(c, at, 1.7f)), Sorted(found));
        }
    }

    [Fact]
    public void AColumnOnceFullStillLetsARayPassAboveWhatIsLeft()
    {
        var low = Cube("low", new Vector3(0.5f, 0f, 0.5f));
        var high = Cube("high", new Vector3(0.5f, 6f, 0.5f));
        high.Owner.SetActive(false);

        Assert.False(PhysicsWorld.RayCast(new Vector3(-3f, 6f, 0.5f), Vector3.UnitX, out _, 10f));
        Assert.True(PhysicsWorld.RayCast(new Vector3(-3f, 0f, 0.5f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(low, hit.Collider);
    }

    private static bool Touches(Collider c, Vector3 at, float r) => Vector3.DistanceSquared(c.ClosestPoint(at), at) <= r * r;

    private static string[] Expected<T>(List<T> cubes, Func<Collider, bool> stands) where T : Collider =>
        Sorted(cubes.Where(c => stands(c)).Cast<Collider>().ToList());

    private static string[] Sorted(List<Collider> colliders)
    {
        var names = colliders.Select(c => c.Name).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}

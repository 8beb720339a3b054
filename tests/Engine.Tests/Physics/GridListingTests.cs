using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Static colliders listed and unlisted in any order, many to a column and some across several
/// columns: every query must still find exactly the colliders that stand there.
/// </summary>
public class GridListingTests
{
    private readonly List<Collider> found = new();
    private readonly List<RayHit> hits = new();

    public GridListingTests() => EngineRuntime.Reset();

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

    private static string[] Expected(List<BoxCollider> cubes, Func<Collider, bool> stands) =>
        Sorted(cubes.Where(stands).Cast<Collider>().ToList());

    private static string[] Sorted(List<Collider> colliders)
    {
        var names = colliders.Select(c => c.Name).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}

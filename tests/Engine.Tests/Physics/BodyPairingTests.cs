using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Many moving triggers meet each other through a grid laid over them, few by a sweep along x:
/// the two must give the same enters and exits in the same order, step after step.
/// </summary>
public class BodyPairingTests : PhysicsCase
{

    /// <summary>The trigger log of a fight of movers along a long road, paired the grid's way from <paramref name="gridFrom"/> bodies on.</summary>
    private static List<string> Fight(int gridFrom, int movers, float spreadZ, bool oneHuge, int[] layers)
    {
        EngineRuntime.Reset();
        PhysicsWorld.BodyGridFrom = gridFrom;
        var log = new List<string>();
        var driver = new HeadlessDriver(GameTime.FixedDelta, seed: 3);
        var rng = new Random(7);
        var spheres = new List<SphereCollider>();
        for (int k = 0; k < movers; k++)
        {
            var at = new Vector3((float)rng.NextDouble() * 12f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * spreadZ);
            var s = Add<SphereCollider>("m" + k, at, layers[k % layers.Length], trigger: true, body: true, log: log);
            // Mostly small, a few radar-sized, one wider than the whole road when asked.
            s.Radius = oneHuge && k == 0 ? 400f : k % 9 == 0 ? 4f : 0.3f + (float)rng.NextDouble() * 0.6f;
            spheres.Add(s);
        }
        for (int step = 0; step < 40; step++)
        {
            for (int k = 0; k < spheres.Count; k++)
            {
                var t = spheres[k].Transform;
                t.Position += new Vector3(k % 3 == 0 ? 0.35f : -0.1f, 0f, k % 2 == 0 ? 0.25f : -0.4f);
            }
            driver.Step();
        }
        // A copy: the next fight's reset still tells these triggers that they parted.
        return new List<string>(log);
    }

    [Theory]
    [InlineData(200, 60f, false)]
    [InlineData(200, 400f, false)]
    [InlineData(120, 30f, true)]
    public void The_grid_finds_the_pairs_the_sweep_finds_in_the_same_order(int movers, float spreadZ, bool oneHuge)
    {
        int[] layers = [Layers.Default, Layers.Collectable, Layers.Way];
        int usual = PhysicsWorld.BodyGridFrom;
        List<string> swept, gridded;
        try
        {
            swept = Fight(int.MaxValue, movers, spreadZ, oneHuge, layers);
            gridded = Fight(1, movers, spreadZ, oneHuge, layers);
        }
        finally
        {
            PhysicsWorld.BodyGridFrom = usual;
        }

        Assert.True(swept.Count > 100, $"only {swept.Count} trigger events: the fight is too thin to compare");
        Assert.Equal(swept, gridded);
    }
}

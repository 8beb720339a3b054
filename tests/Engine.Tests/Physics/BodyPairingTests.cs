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

    // Movers put back at the far end of the road (bullets wrapping round) jump through the order
    // by lowest x: each step, both ways of pairing must hear exactly the pairs that touch.
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1)]
    public void Movers_that_jump_far_are_paired_with_exactly_what_they_touch(int gridFrom)
    {
        int usual = PhysicsWorld.BodyGridFrom;
        PhysicsWorld.BodyGridFrom = gridFrom;
        try
        {
            var log = new List<string>();
            var driver = new HeadlessDriver(GameTime.FixedDelta, seed: 5);
            var rng = new Random(11);
            var spheres = new List<SphereCollider>();
            for (int k = 0; k < 90; k++)
            {
                var at = new Vector3((float)rng.NextDouble() * 20f, 1f, (float)rng.NextDouble() * 6f);
                var s = Add<SphereCollider>("m" + k.ToString("00"), at, trigger: true, body: true, log: log);
                s.Radius = 0.3f + (float)rng.NextDouble() * 0.5f;
                spheres.Add(s);
            }
            var touching = new HashSet<string>();
            int enters = 0;
            for (int step = 0; step < 120; step++)
            {
                for (int k = 0; k < spheres.Count; k++)
                {
                    var t = spheres[k].Transform;
                    var p = t.Position + new Vector3(k % 4 == 0 ? 0.9f : 0.2f, 0f, k % 2 == 0 ? 0.05f : -0.05f);
                    // Past the end of the road, back to its start: from last by x to first.
                    if (p.X > 20f) p.X -= 20f;
                    t.Position = p;
                }
                driver.Step();
                // New pairs are heard in the order of the lower of their lowest x.
                float last = float.NegativeInfinity;
                foreach (var entry in log)
                {
                    int at = entry.IndexOfAny(['+', '-']);
                    string self = entry[..at], other = entry[(at + 1)..];
                    if (entry[at] == '+')
                    {
                        float low = MathF.Min(Named(spheres, self).BoundsMin.X, Named(spheres, other).BoundsMin.X);
                        Assert.True(low >= last, $"{entry} heard after a pair lower along x");
                        last = low;
                    }
                    // Each side hears the pair: book it once, from the side first by name.
                    if (string.CompareOrdinal(self, other) > 0) continue;
                    string pair = self + "|" + other;
                    if (entry[at] == '+') { Assert.True(touching.Add(pair), $"{entry} twice"); enters++; }
                    else Assert.True(touching.Remove(pair), $"{entry} without an enter");
                }
                log.Clear();
                var expected = new List<string>();
                for (int a = 0; a < spheres.Count; a++)
                {
                    for (int b = a + 1; b < spheres.Count; b++)
                    {
                        if (ShapeMath.Overlaps(spheres[a].Shape, spheres[b].Shape)) expected.Add(spheres[a].Owner.Name + "|" + spheres[b].Owner.Name);
                    }
                }
                expected.Sort(StringComparer.Ordinal);
                Assert.Equal(string.Join(",", expected), string.Join(",", touching.Order(StringComparer.Ordinal)));
            }
            Assert.True(enters > 100, $"only {enters} enters: too few meetings to tell");
        }
        finally
        {
            PhysicsWorld.BodyGridFrom = usual;
        }
    }

    private static SphereCollider Named(List<SphereCollider> spheres, string name) => spheres[int.Parse(name.AsSpan(1))];
}

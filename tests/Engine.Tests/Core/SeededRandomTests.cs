/*
 * Holds the engine's reseedable generator to the exact sequence of System.Random with the same
 * seed, and checks that reseeding the shared GameRandom makes no garbage. Callers can therefore
 * reseed one instance where they would otherwise create a new Random.
 */
using Slidefire.Engine;

namespace Engine.Tests.Core;

public class SeededRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-5)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_seed_gives_the_numbers_a_seeded_platform_generator_gives(int seed)
    {
        var expected = new Random(seed);
        var ours = new SeededRandom();
        // Drawn from a table used before: a new seed must leave nothing of the old one.
        ours.Reseed(seed ^ 0x5A5A);
        ours.NextDouble();
        ours.Reseed(seed);
        Span<byte> a = stackalloc byte[16], b = stackalloc byte[16];
        for (int i = 0; i < 400; i++)
        {
            // Mixes the kinds of draw on one sequence. If one kind used up more or fewer numbers
            // than the platform's does, the draws after it would differ too.
            switch (i % 5)
            {
                case 0: Assert.Equal(expected.NextDouble(), ours.NextDouble()); break;
                case 1: Assert.Equal(expected.Next(0, 1000), ours.Next(0, 1000)); break;
                case 2: Assert.Equal(expected.Next(-360, 360), ours.Next(-360, 360)); break;
                // This range is wider than int.MaxValue, so its width overflows an int and has to
                // be handled apart.
                case 3: Assert.Equal(expected.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue)); break;
                default:
                    expected.NextBytes(a);
                    ours.NextBytes(b);
                    Assert.True(a.SequenceEqual(b));
                    break;
            }
        }
    }

    [Fact]
    public void Seeding_the_shared_generator_again_and_again_allocates_nothing()
    {
        try
        {
            GameRandom.Seed(1);
            // A first seed and draw before measuring keep one-time setup out of the count.
            GameRandom.Range(0, 10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int sum = 0;
            for (int i = 0; i < 100; i++)
            {
                GameRandom.Seed(GameRandom.NewGuid().GetHashCode());
                sum += GameRandom.Range(0, 360);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // The upper bound is exclusive, so a draw is at most 359.
            Assert.InRange(sum, 0, 100 * 359);
        }
        finally
        {
            GameRandom.Reset();
        }
    }
}
